using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Menu;

/// <summary>
/// A picture of every catalogue vehicle, found under "Textures/Vehicles/" by template name and held by the
/// menu as <c>VehiclesSaveNameIcon</c> (the luck wheel shows the vehicle it awards). Each is drawn once
/// from the vehicle's own model, in its own paint with its default rims, by a small studio in the menu scene.
/// </summary>
public static class VehiclePictures
{
    public const string PathPrefix = "Textures/Vehicles/";

    public const int Width = 384;
    public const int Height = 256;

    /// <summary>High above the menu's (empty) world, where no other camera looks; one studio every 100 m.</summary>
    private static readonly Vector3 s_studioOrigin = new(0f, 400f, 0f);

    private const float Spacing = 100f;

    /// <summary>
    /// The pictures by catalogue index, registered once per run, and a studio in the current scene that
    /// draws them, one vehicle a frame so that building the models never holds up a single frame for long.
    /// </summary>
    public static Texture?[] Build(ResourceRegistry resources)
    {
        var entries = VehicleCatalogue.Entries;
        var pictures = new RenderTexture[entries.Count];
        for (int i = 0; i < entries.Count; i++)
        {
            string path = PathPrefix + entries[i].Name;
            if (resources.FindAsset<Texture>(path) is not RenderTexture picture)
            {
                picture = new RenderTexture(Width, Height) { name = path };
                var registered = picture;
                resources.RegisterAsset(path, () => registered);
            }

            pictures[i] = picture;
        }

        var studio = new GameObject("VehicleStudio");
        studio.transform.position = s_studioOrigin;
        studio.AddComponent<VehicleStudio>().Pictures = pictures;
        return [.. pictures];
    }

    /// <summary>The menu's picture of catalogue vehicle <paramref name="index"/> (drawn by its studio a vehicle a frame), or null.</summary>
    public static Texture? Of(int index)
    {
        var menu = MenuManager.Live;
        if (menu is null || index < 0 || index >= menu.VehiclesSaveNameIcon.Length)
            return null;
        return menu.VehiclesSaveNameIcon[index];
    }

    /// <summary>
    /// Builds the station of vehicle <paramref name="index"/>: a floor, the display model and its camera.
    /// A vehicle whose definition cannot be drawn keeps a blank picture rather than stopping the menu.
    /// </summary>
    internal static void BuildStation(Transform studio, int index, RenderTexture picture)
    {
        var def = VehicleCatalogue.Entries[index];
        var station = GameObject.Create("Station_" + def.Name, studio, new Vector3(index * Spacing, 0f, 0f));
        Parts.Solid("Floor", station.transform, s_floorMesh.Value, s_floorMaterial.Value);
        try
        {
            VehicleBuilder.BuildDisplayModel(def, station.transform);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Debug.LogWarning($"The picture of '{def.Name}' stays blank: {e.Message}");
            return;
        }

        Camera(station.transform, def, picture);
    }

    private static readonly Lazy<Mesh> s_floorMesh = new(() => MeshFactory.Plane(16f, 16f));
    /// <summary>The studio's backdrop, the colour round every vehicle picture.</summary>
    public static readonly Color Backdrop = new(0.2f, 0.24f, 0.33f, 1f);

    private static readonly Lazy<Material> s_floorMaterial = new(() => new Material("VehicleStudioFloor") { color = new Color(0.34f, 0.38f, 0.46f, 1f) });

    /// <summary>A front three-quarter view from a distance that fits the vehicle's length into the picture.</summary>
    private static void Camera(Transform station, VehicleDefinition def, RenderTexture picture)
    {
        float length = Math.Max(3.5f, def.Physics.Length);
        var look = new Vector3(0f, def.Height * 0.42f, 0f);
        var eye = Vector3.Normalize(new Vector3(0.78f, 0.36f, 0.9f)) * (length * 1.55f) + look;
        var go = GameObject.Create("Camera", station, eye);
        go.transform.LookAt(station.TransformPoint(look));
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 30f;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = Spacing * 0.3f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Backdrop;
        camera.depth = -10f;
        camera.targetTexture = picture;
        picture.MarkDirty();
    }
}

/// <summary>
/// Builds the vehicle studio's stations one a frame, then puts the studio away once the last camera has
/// drawn: the pictures keep what was drawn, and the models cost nothing afterwards.
/// </summary>
internal sealed class VehicleStudio : Component
{
    /// <summary>Frames the studio waits before its first station: the menu's own first pictures come first.</summary>
    public const int StartDelayFrames = 8;

    public RenderTexture[] Pictures = [];

    private int _built;
    private int _framesAfter;
    private int _waited;

    protected override void Update()
    {
        if (_waited < StartDelayFrames)
        {
            _waited++;
            return;
        }

        if (_built < Pictures.Length)
        {
            VehiclePictures.BuildStation(transform, _built, Pictures[_built]);
            _built++;
            return;
        }

        if (++_framesAfter >= PartStudio.FramesShown)
            gameObject.SetActive(false);
    }
}
