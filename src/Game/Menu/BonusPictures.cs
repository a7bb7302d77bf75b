using System.Collections;
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Menu;

/// <summary>
/// The pictures of the bonus tiles, found under "Textures/BonusSS/" by each bonus level's picture name:
/// each is drawn from the bonus vehicle's own model by a small studio camera in the menu scene.
/// </summary>
public static class BonusPictures
{
    public const string PathPrefix = "Textures/BonusSS/";

    public const int Width = 384;
    public const int Height = 256;

    /// <summary>Where the studios stand: far below the menu's (empty) world, one every 40 m.</summary>
    private static readonly Vector3 s_studioOrigin = new(0f, -400f, 0f);

    /// <summary>Registers a picture for every bonus level of the catalogue that names one and has a vehicle; once per run.</summary>
    public static void Register(ResourceRegistry resources, ParkSystem catalogue)
    {
        foreach (var (name, _) in BonusVehicles(catalogue))
        {
            if (resources.FindAsset<Texture>(PathPrefix + name) is not null)
                continue;
            var picture = new RenderTexture(Width, Height) { name = PathPrefix + name };
            resources.RegisterAsset(PathPrefix + name, () => picture);
        }
    }

    /// <summary>The bonus levels' picture names with their vehicle templates, each name once.</summary>
    public static IEnumerable<(string Name, Template Vehicle)> BonusVehicles(ParkSystem catalogue)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var category in catalogue.gameModeCategory)
        {
            foreach (var chapter in category?.chapters ?? [])
            {
                foreach (var level in chapter?.levels ?? [])
                {
                    if (level is { BONUSLEVEL: true, BonusVehicle: { } vehicle } && level.BonusSpriteBGName.Length > 0 && seen.Add(level.BonusSpriteBGName))
                        yield return (level.BonusSpriteBGName, vehicle);
                }
            }
        }
    }

    /// <summary>
    /// Builds one studio per picture in the current scene, one a frame and none on the scene's first frame: a
    /// display copy of the vehicle (its meshes only, nothing that drives, collides or writes a record) and a
    /// camera that draws it into the picture once. The pictures show only on the chapter pages, so the main
    /// menu's first frame does not wait for the bonus vehicles' models.
    /// </summary>
    public static IEnumerator BuildStudios(ParkSystem catalogue)
    {
        int i = 0;
        foreach (var (name, vehicle) in BonusVehicles(catalogue))
        {
            yield return null;
            if (Resources.Load<Texture>(PathPrefix + name) is not RenderTexture picture)
                continue;
            var origin = s_studioOrigin + new Vector3(40f * i++, 0f, 0f);
            var studio = new GameObject("BonusStudio_" + name);
            studio.transform.position = origin;
            var floor = GameObject.Create("Floor", studio.transform, Vector3.Zero);
            var floorRenderer = floor.AddComponent<MeshRenderer>();
            floorRenderer.mesh = MeshFactory.Plane(30f, 30f);
            floorRenderer.sharedMaterial = new Material("StudioFloor") { color = new Color(0.3f, 0.24f, 0.42f, 1f) };

            var model = DisplayCopy(vehicle, studio.transform);
            float length = Math.Max(4f, model.Length);
            var camera = GameObject.Create("Camera", studio.transform, new Vector3(length * 0.75f, length * 0.42f, length * 0.95f));
            camera.transform.LookAt(origin + new Vector3(0f, 0.9f, 0f));
            var cam = camera.AddComponent<Camera>();
            cam.fieldOfView = 40f;
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = new Color(0.32f, 0.2f, 0.48f, 1f);
            cam.targetTexture = picture;
            picture.MarkDirty();
        }
    }

    internal readonly record struct Model(GameObject Root, float Length);

    /// <summary>Copies the visible meshes of a vehicle template, placed as on the vehicle, under <paramref name="parent"/>.</summary>
    internal static Model DisplayCopy(Template vehicle, Transform parent)
    {
        var source = EngineObject.Instantiate(vehicle, new Vector3(0f, -2000f, 0f), Quaternion.Identity);
        var root = GameObject.Create("Model", parent, Vector3.Zero);
        float minZ = 0f, maxZ = 0f;
        foreach (var renderer in source.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.gameObject.activeInHierarchy || renderer.mesh is null)
                continue;
            var local = renderer.transform.position - source.transform.position;
            var copy = GameObject.Create(renderer.gameObject.name, root.transform, local);
            copy.transform.rotation = renderer.transform.rotation;
            copy.transform.localScale = renderer.transform.lossyScale;
            var mr = copy.AddComponent<MeshRenderer>();
            mr.mesh = renderer.mesh;
            mr.sharedMaterial = renderer.sharedMaterial;
            minZ = Math.Min(minZ, local.Z);
            maxZ = Math.Max(maxZ, local.Z);
        }

        source.SetActive(false);
        EngineObject.Destroy(source);
        return new Model(root, maxZ - minZ + 2f);
    }
}
