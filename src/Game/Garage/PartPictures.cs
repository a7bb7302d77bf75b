using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Garage;

/// <summary>
/// The pictures of the part shops, rendered from the very part models the vehicles carry: a small
/// studio far outside the showroom holds one copy of every rim, roof and spoiler variant, each with its
/// own camera drawing it once into a picture. A picture thus always shows the part it sells.
/// </summary>
public static class PartPictures
{
    public const int PictureSize = 192;

    /// <summary>Far enough from the showroom that no garage camera ever sees the studio.</summary>
    public static readonly Vector3 StudioOrigin = new(4000f, 0f, 4000f);

    private const float Spacing = 4f;

    public sealed record Set(RenderTexture[] Rims, RenderTexture[] Roofs, RenderTexture[] Spoilers);

    public static Set Build(Runtime runtime)
    {
        var studio = new GameObject("PartStudio");
        studio.transform.position = StudioOrigin;
        var rims = new RenderTexture[RimVariants.Count];
        var roofs = new RenderTexture[RoofVariants.Count];
        var spoilers = new RenderTexture[SpoilerVariants.Count];
        var rubber = new Material("StudioTyre") { color = new Color(0.06f, 0.06f, 0.065f, 1f), smoothness = 0.2f };
        var body = new Material("StudioBody") { color = new Color(0.55f, 0.58f, 0.63f, 1f), smoothness = 0.6f, metallic = 0.3f };
        const float wheelRadius = 0.34f, wheelWidth = 0.22f;
        var tyre = MeshKit.Cached($"tyre+well/{wheelRadius:0.###}/{wheelWidth:0.###}", () => RimVariants.TyreMesh(wheelRadius, wheelWidth));
        var roofSlab = MeshFactory.RoundedBox(new Vector3(1.4f, 0.12f, 2f), 0.05f);
        var trunk = MeshFactory.RoundedBox(new Vector3(1.6f, 0.14f, 0.9f), 0.05f);

        for (int k = 0; k < rims.Length; k++)
        {
            var station = Station(studio.transform, "Rim" + k, new Vector3(k * Spacing, 0f, 0f));
            var wheel = GameObject.Create("Wheel", station);
            Parts.AddRenderer(wheel, tyre, rubber);
            RimVariants.AddTo(wheel.transform, wheelRadius, wheelWidth, leftSide: false);
            ShowOnly(wheel.transform, k);
            rims[k] = Picture(station, "RimPicture" + k, new Vector3(1.05f, 0.12f, 0.35f), Vector3.Zero);
        }

        for (int k = 0; k < roofs.Length; k++)
        {
            var station = Station(studio.transform, "Roof" + k, new Vector3(k * Spacing, 0f, 10f));
            Parts.Solid("Roof", station, roofSlab, body, new Vector3(0f, -0.06f, 0f));
            var parent = GameObject.Create("Parts", station);
            RoofVariants.AddTo(parent.transform, "studio", 1.9f, 1.3f);
            ShowOnly(parent.transform, k);
            roofs[k] = Picture(station, "RoofPicture" + k, new Vector3(1.8f, 1.5f, 1.9f), new Vector3(0f, 0.1f, 0f));
        }

        for (int k = 0; k < spoilers.Length; k++)
        {
            var station = Station(studio.transform, "Spoiler" + k, new Vector3(k * Spacing, 0f, 20f));
            Parts.Solid("Trunk", station, trunk, body, new Vector3(0f, -0.07f, -0.3f));
            var parent = GameObject.Create("Parts", station);
            SpoilerVariants.AddTo(parent.transform, "studio", 1.5f);
            ShowOnly(parent.transform, k);
            spoilers[k] = Picture(station, "SpoilerPicture" + k, new Vector3(1.4f, 0.9f, -1.9f), new Vector3(0f, 0.15f, -0.35f));
        }

        studio.AddComponent<PartStudio>();
        return new Set(rims, roofs, spoilers);
    }

    private static Transform Station(Transform studio, string name, Vector3 offset)
        => GameObject.Create(name, studio, offset).transform;

    /// <summary>A camera at <paramref name="eye"/> looking at <paramref name="look"/> (both station-local) that draws once into a new picture.</summary>
    private static RenderTexture Picture(Transform station, string name, Vector3 eye, Vector3 look)
    {
        var texture = new RenderTexture(PictureSize, PictureSize) { name = name };
        var go = GameObject.Create(name, station, eye);
        go.transform.LookAt(station.TransformPoint(look));
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 32f;
        camera.nearClipPlane = 0.05f;
        camera.farClipPlane = Spacing * 0.9f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.86f, 0.88f, 0.92f, 1f);
        camera.depth = -10f;
        camera.targetTexture = texture;
        texture.MarkDirty();
        return texture;
    }

    private static void ShowOnly(Transform parent, int index)
    {
        for (int i = 0; i < parent.childCount; i++)
            parent.GetChild(i).gameObject.SetActive(i == index);
    }
}

/// <summary>
/// Puts the studio away once its cameras have drawn: the pictures keep what was drawn, and neither the
/// parts nor the cameras cost anything afterwards.
/// </summary>
internal sealed class PartStudio : Component
{
    /// <summary>Frames the studio stays up: its pictures are drawn in the first frame's draw pass.</summary>
    public const int FramesShown = 3;

    private int _frames;

    protected override void Update()
    {
        if (++_frames >= FramesShown)
            gameObject.SetActive(false);
    }
}
