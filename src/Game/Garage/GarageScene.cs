using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Garage;

/// <summary>
/// The garage scene (build index 2): a showroom with the vehicle on a lit platform before a curved
/// backdrop, the orbit camera, the canvas with its top bar, screen and popup layers, the part pictures,
/// and the <see cref="GarageManager"/> with its fields wired.
/// </summary>
public static class GarageScene
{
    /// <summary>Sorting order of the garage canvas: above the 3D view, below the loading overlay.</summary>
    public const int CanvasSortingOrder = 10;

    /// <summary>Height of the platform's top: where every vehicle stands.</summary>
    public const float PlatformHeight = 0.16f;

    public const float PlatformRadius = 3.6f;

    /// <summary>
    /// The smallest canvas, in canvas units, the garage's screens still work in: their panels keep to the
    /// corners around the vehicle, and the ones that would meet shrink first.
    /// </summary>
    public static readonly Vector2 CanvasLeast = new(1520f, 855f);

    /// <summary>The garage's template list, one entry per screen kind at the position of its value.</summary>
    public static UIPrefabs<GarageManager.UIPrefabNames>[] Templates() =>
    [
        new(GarageManager.UIPrefabNames.None, null),
        new(GarageManager.UIPrefabNames.Modification, UIModification.Template),
        new(GarageManager.UIPrefabNames.CarShop, UIGarage.Template),
        new(GarageManager.UIPrefabNames.ModificationVehicleSetup, UIModificationVehicleSetup.Template),
        new(GarageManager.UIPrefabNames.ModificationColor, UIModificationColor.Template),
        new(GarageManager.UIPrefabNames.ModificationRim, UIModificationRim.Template),
        new(GarageManager.UIPrefabNames.ModificationSpoiler, UIModificationSpoiler.Template),
        new(GarageManager.UIPrefabNames.ModificationRoof, UIModificationRoof.Template),
        new(GarageManager.UIPrefabNames.ModificationSensor, UIModificationSensor.Template),
        new(GarageManager.UIPrefabNames.ModificationPlate, UIModificationPlate.Template),
        new(GarageManager.UIPrefabNames.PopupBuy, UIPopupBuy.Template),
        new(GarageManager.UIPrefabNames.PopupAdsFailed, UIPopupAdsFailed.Template),
    ];

    public static void Build(Runtime runtime)
    {
        var showroom = BuildShowroom();

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(5f, 2.5f, -6f);
        cameraObject.transform.rotation = VectorMath.Euler(18f, -15f, 0f);
        cameraObject.AddComponent<Camera>().fieldOfView = 45f;
        var orbit = cameraObject.AddComponent<UICameraController>();
        orbit.target = showroom.Spot;
        // The vehicles are a few metres long; the orbit keeps the whole car in view at its farthest and
        // lets the player come up to a wheel at its nearest.
        orbit.distance = 7.2f;
        orbit.minDistance = 3.2f;
        orbit.maxDistance = 11f;
        orbit.yOffset = 0.75f;
        orbit.pinchSpeed = 0.05f;

        var canvas = Ui.Canvas("GarageCanvas", CanvasSortingOrder);
        canvas.GetComponent<CanvasScaler>()!.minimumCanvasSize = CanvasLeast;
        var safe = Ui.SafeArea(canvas);
        canvas.gameObject.AddComponent<UICanvasHelper>();
        var screens = Ui.Container(safe, "UIPrefabCreateTransform");
        var vehicles = ParkScene.CatalogueVehicles(runtime.Resources);
        var top = GarageTopBar.Build(safe, vehicles.Length);
        GarageStyle.Round(safe, "HomeButton", "◀", () => ChangeScene(GameScenes.Start), Anchor.TopLeft, new Vector2(18f, 18f), 84f, GarageStyle.Neutral);
        var popups = Ui.Container(canvas, "UIPopupPrefabCreateTransform");

        var pictures = PartPictures.Build(runtime);

        var manager = new GameObject("GarageManager").AddComponent<GarageManager>();
        manager.UIPrefab = Templates();
        manager.UIPrefabCreateTransform = screens.transform;
        manager.UIPopupPrefabCreateTransform = popups.transform;
        manager.Vehicles = vehicles;
        manager.VehicleSpawnPoint = showroom.Spot;
        manager.VolumetricLightOne = showroom.LightOne;
        manager.VolumetricLightTwo = showroom.LightTwo;
        manager.TopBar = top;
        manager.CameraController = orbit;
        manager.RimSprites = pictures.Rims;
        manager.RoofSprites = pictures.Roofs;
        manager.SpoilerSprites = pictures.Spoilers;
    }

    /// <summary>Starts the loading overlay and loads the scene of <paramref name="index"/>: the garage screens' leave buttons.</summary>
    public static void ChangeScene(int index)
    {
        UILoadingManager.Instance?.StartLoadingAnim();
        SceneManager.LoadScene(index);
    }

    private sealed record Showroom(Transform Spot, GameObject LightOne, GameObject LightTwo);

    private static Showroom BuildShowroom()
    {
        var root = new GameObject("Showroom");
        var settings = RenderSettings.Current;
        settings.skyTop = new Color(0.05f, 0.06f, 0.08f, 1f);
        settings.skyHorizon = new Color(0.12f, 0.13f, 0.16f, 1f);
        settings.ambientLight = new Color(0.36f, 0.38f, 0.44f, 1f);
        settings.fog = false;

        var floor = Renderer(root.transform, "Floor", MeshFactory.Plane(80f, 80f), new Material("ShowroomFloor")
        {
            color = new Color(0.16f, 0.17f, 0.2f, 1f),
            smoothness = 0.85f,
            metallic = 0.1f,
        });
        floor.castShadows = false;

        // The platform: a low disc with a glowing ring round its edge and a darker inner plate.
        var platform = Renderer(root.transform, "Platform", MeshFactory.Cylinder(PlatformRadius, PlatformHeight, 64), new Material("Platform")
        {
            color = new Color(0.28f, 0.3f, 0.34f, 1f),
            smoothness = 0.7f,
            metallic = 0.4f,
        }, new Vector3(0f, PlatformHeight / 2f, 0f));
        platform.castShadows = false;
        var ring = Renderer(root.transform, "PlatformRing", MeshFactory.Torus(PlatformRadius, 0.05f, 96, 8),
            new Material("PlatformRing") { color = new Color(0.3f, 0.7f, 1f, 1f), emissionColor = new Color(0.3f, 0.75f, 1.2f, 1f), unlit = true },
            new Vector3(0f, PlatformHeight, 0f));
        ring.castShadows = false;
        ring.transform.localScale = new Vector3(1f, 0.4f, 1f);
        var plate = Renderer(root.transform, "PlatformPlate", MeshFactory.Cylinder(PlatformRadius - 0.35f, 0.01f, 64), new Material("PlatformPlate")
        {
            color = new Color(0.2f, 0.21f, 0.25f, 1f),
            smoothness = 0.9f,
            metallic = 0.5f,
        }, new Vector3(0f, PlatformHeight + 0.005f, 0f));
        plate.castShadows = false;

        BuildBackdrop(root.transform);

        var sun = GameObject.Create("KeyLight", root.transform);
        sun.transform.localRotation = VectorMath.Euler(62f, 35f, 0f);
        var key = sun.AddComponent<Light>();
        key.type = LightType.Directional;
        key.color = new Color(1f, 0.97f, 0.92f, 1f);
        key.intensity = 1.05f;
        key.shadows = true;

        var lightOne = DecorativeLight(root.transform, "VolumetricLightOne", new Vector3(-5.5f, 0f, 4.5f), new Color(0.35f, 0.6f, 1f, 1f));
        var lightTwo = DecorativeLight(root.transform, "VolumetricLightTwo", new Vector3(5.5f, 0f, 4.5f), new Color(1f, 0.55f, 0.3f, 1f));

        var spot = GameObject.Create("VehicleSpawnPoint", root.transform, new Vector3(0f, PlatformHeight, 0f));
        spot.transform.rotation = VectorMath.Euler(0f, 150f, 0f);
        return new Showroom(spot.transform, lightOne, lightTwo);
    }

    /// <summary>A curved wall of tall panels behind the platform with light strips between them.</summary>
    private static void BuildBackdrop(Transform root)
    {
        var wall = new Material("BackdropPanel") { color = new Color(0.22f, 0.23f, 0.27f, 1f), smoothness = 0.35f };
        var strip = new Material("BackdropStrip") { color = new Color(0.85f, 0.9f, 1f, 1f), emissionColor = new Color(0.9f, 0.95f, 1.1f, 1f), unlit = true };
        const float radius = 13f;
        const int panels = 15;
        var panelMesh = MeshFactory.Box(new Vector3(5.2f, 7f, 0.3f));
        var stripMesh = MeshFactory.Box(new Vector3(0.12f, 5.6f, 0.1f));
        for (int i = 0; i < panels; i++)
        {
            // From far left through the back to far right: the camera looks at the car from the front.
            float angle = -110f + i * (220f / (panels - 1));
            var rotation = VectorMath.Euler(0f, angle, 0f);
            var position = Vector3.Transform(new Vector3(0f, 3.5f, radius), rotation);
            var panel = Renderer(root, "Backdrop" + i, panelMesh, wall, position);
            panel.transform.localRotation = rotation;
            panel.castShadows = false;
            if (i % 2 == 0)
            {
                var stripPosition = Vector3.Transform(new Vector3(0f, 3.6f, radius - 0.2f), rotation);
                var s = Renderer(root, "BackdropStrip" + i, stripMesh, strip, stripPosition);
                s.transform.localRotation = rotation;
                s.castShadows = false;
            }
        }

        var ceilingRing = Renderer(root, "CeilingRing", MeshFactory.Torus(6f, 0.08f, 96, 8),
            new Material("CeilingRing") { color = Color.White, emissionColor = new Color(1f, 1f, 1f, 1f), unlit = true }, new Vector3(0f, 7.2f, 0f));
        ceilingRing.castShadows = false;
    }

    /// <summary>A light column: a translucent cone of light over a floor spot, with a point light at its foot.</summary>
    private static GameObject DecorativeLight(Transform root, string name, Vector3 at, Color color)
    {
        var go = GameObject.Create(name, root, at);
        var beam = Renderer(go.transform, "Beam", MeshFactory.Cylinder(0.9f, 7f, 24), new Material(name + "Beam")
        {
            color = color.WithAlpha(0.12f),
            emissionColor = color,
            unlit = true,
            transparent = true,
        }, new Vector3(0f, 3.5f, 0f));
        beam.castShadows = false;
        var pool = Renderer(go.transform, "Pool", MeshFactory.Cylinder(1.2f, 0.01f, 32), new Material(name + "Pool")
        {
            color = color.WithAlpha(0.35f),
            unlit = true,
            transparent = true,
        }, new Vector3(0f, 0.01f, 0f));
        pool.castShadows = false;
        var lamp = GameObject.Create("Lamp", go.transform, new Vector3(0f, 1.5f, 0f)).AddComponent<Light>();
        lamp.type = LightType.Point;
        lamp.color = color;
        lamp.intensity = 1.2f;
        lamp.range = 9f;
        lamp.shadows = false;
        return go;
    }

    private static MeshRenderer Renderer(Transform parent, string name, Mesh mesh, Material material, Vector3 position = default)
    {
        var go = GameObject.Create(name, parent, position);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.sharedMaterial = material;
        return renderer;
    }
}
