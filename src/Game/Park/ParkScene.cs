using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game;

/// <summary>
/// The park scene (build index 3): a lit parking lot, the camera, the HUD canvas with its screen and
/// popup layers, and the <see cref="ParkManager"/> with its fields wired. Also registers the templates
/// the park places by path: the standard bay and the obstacle sets.
/// </summary>
public static class ParkScene
{
    /// <summary>Path of the standard bay template.</summary>
    public const string BayTemplatePath = "ParkTrigger";

    /// <summary>Bay size: x is the width, z the length, metres.</summary>
    public static readonly Vector3 BaySize = new(2.8f, 0.1f, 5.5f);

    /// <summary>The bay marking's colours: nothing inside, partly inside, fully inside.</summary>
    public static Color[] BayColours =>
    [
        new Color(0.95f, 0.95f, 0.92f, 0.35f),
        new Color(1f, 0.72f, 0.12f, 0.55f),
        new Color(0.22f, 0.9f, 0.32f, 0.6f),
    ];

    /// <summary>Half the side of the square lot; the kerbs stand on its edge.</summary>
    public const float LotHalfSize = 30f;

    private static readonly Vector3 ParkedCarSize = new(1.8f, 1.4f, 4.4f);

    /// <summary>The obstacle sets by path: where each parked car of the set stands (centre x, z and heading).</summary>
    public static readonly IReadOnlyDictionary<string, (float X, float Z, float Yaw)[]> ObstacleSets = new Dictionary<string, (float, float, float)[]>
    {
        ["ParkObstacles/Chapter1/Row1"] = [(-6.2f, 8f, 0f), (-3.1f, 8f, 0f), (3.1f, 8f, 0f), (6.2f, 8f, 0f)],
        ["ParkObstacles/Chapter1/Row2"] = [(0f, 8f, 0f), (2.9f, 8f, 0f), (9.1f, 8f, 0f), (12.2f, 8f, 180f)],
        ["ParkObstacles/Chapter1/Row3"] = [(-12.2f, -14f, 180f), (-9.1f, -14f, 0f), (-2.9f, -14f, 180f), (0.2f, -22f, 90f)],
    };

    /// <summary>Registers the park's templates; call before the level catalogue is read, so its references resolve.</summary>
    public static void RegisterTemplates(ResourceRegistry resources)
    {
        resources.Register(BayTemplatePath, BuildBay);
        foreach (var (path, cars) in ObstacleSets)
            resources.Register(path, () => BuildObstacleSet(path[(path.LastIndexOf('/') + 1)..], cars));
    }

    /// <summary>The vehicle template names by catalogue index: the templates registered under "Vehicle/", in registration order.</summary>
    public static string[] VehicleNames(ResourceRegistry resources)
        => resources.TemplatePaths.Where(p => p.StartsWith("Vehicle/", StringComparison.Ordinal)).Select(p => p["Vehicle/".Length..]).ToArray();

    /// <summary>
    /// The vehicle catalogue's template names when its templates are registered (the game); otherwise
    /// the templates registered under "Vehicle/" (small test fixtures that bring their own cars).
    /// </summary>
    public static string[] CatalogueVehicles(ResourceRegistry resources)
    {
        var names = VehicleCatalogue.VehiclesArray();
        return names.Length > 0 && Array.TrueForAll(names, n => resources.Find("Vehicle/" + n) is not null) ? names : VehicleNames(resources);
    }

    /// <summary>Builds the scene's objects.</summary>
    public static void Build(Runtime runtime)
    {
        BuildLot();

        var sun = new GameObject("Sun");
        sun.transform.rotation = VectorMath.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.1f;
        light.color = new Color(1f, 0.97f, 0.9f, 1f);

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0f, 16f, -30f);
        cameraObject.transform.rotation = VectorMath.Euler(28f, 0f, 0f);
        cameraObject.AddComponent<Camera>().fieldOfView = 55f;
        var chaseCamera = VehicleBridge.AddChaseCamera(cameraObject);

        var hud = ParkScreens.BuildHud();
        var gear = ParkGearControl.Build(hud.GearSlot, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        ParkDrivingControls.Build();

        var manager = new GameObject("ParkManager").AddComponent<ParkManager>();
        ParkScreens.Wire(manager, hud);
        manager.UIPParkGearControl = gear;
        manager.carCamera = chaseCamera;
        manager.Vehicles = CatalogueVehicles(runtime.Resources);
        manager.parkSceneData.ParkTriggerController = runtime.Resources.Find(BayTemplatePath);
    }

    private static void BuildLot()
    {
        var lot = new GameObject("Lot");
        var ground = GameObject.Create("Ground", lot.transform);
        Renderer(ground, LotMeshes.Plane(LotHalfSize * 2f + 20f, LotHalfSize * 2f + 20f), new Color(0.24f, 0.25f, 0.27f, 1f), castShadows: false);

        // Kerbs round the lot: solid, so running into one is a crash like any other obstacle.
        float length = LotHalfSize * 2f;
        Kerb(lot.transform, "KerbNorth", new Vector3(0f, 0.15f, LotHalfSize), new Vector3(length, 0.3f, 0.4f));
        Kerb(lot.transform, "KerbSouth", new Vector3(0f, 0.15f, -LotHalfSize), new Vector3(length, 0.3f, 0.4f));
        Kerb(lot.transform, "KerbEast", new Vector3(LotHalfSize, 0.15f, 0f), new Vector3(0.4f, 0.3f, length));
        Kerb(lot.transform, "KerbWest", new Vector3(-LotHalfSize, 0.15f, 0f), new Vector3(0.4f, 0.3f, length));
    }

    private static void Kerb(Transform parent, string name, Vector3 position, Vector3 size)
    {
        var kerb = GameObject.Create(name, parent, position);
        kerb.tag = "Obstacle";
        kerb.AddComponent<BoxCollider>().size = size;
        Renderer(kerb, LotMeshes.Box(size), new Color(0.78f, 0.76f, 0.7f, 1f));
    }

    /// <summary>The standard bay: a flat trigger the size of a car bay, its painted marking, its lines and the arrow above it.</summary>
    public static GameObject BuildBay()
    {
        var bay = new GameObject("ParkTrigger");
        var volume = bay.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(BaySize.X, 1f, BaySize.Z);
        bay.AddComponent<ParkGizmos>().size = BaySize;

        var area = GameObject.Create("UIParkArea", bay.transform, new Vector3(0f, 0.015f, 0f));
        var marking = Renderer(area, LotMeshes.Plane(BaySize.X, BaySize.Z), BayColours[0], castShadows: false);
        marking.material.unlit = true;
        marking.material.transparent = true;

        const float line = 0.12f;
        var paint = new Color(0.96f, 0.96f, 0.94f, 1f);
        Line(bay.transform, "LineLeft", new Vector3(-BaySize.X / 2f, 0.02f, 0f), new Vector3(line, 0.01f, BaySize.Z), paint);
        Line(bay.transform, "LineRight", new Vector3(BaySize.X / 2f, 0.02f, 0f), new Vector3(line, 0.01f, BaySize.Z), paint);
        Line(bay.transform, "LineBack", new Vector3(0f, 0.02f, BaySize.Z / 2f), new Vector3(BaySize.X + line, 0.01f, line), paint);

        var arrow = GameObject.Create("ParkAreaUpArrow", bay.transform, new Vector3(0f, 2.6f, 0f));
        var arrowColour = new Color(0.2f, 0.85f, 0.35f, 1f);
        Renderer(GameObject.Create("Shaft", arrow.transform, new Vector3(0f, 0.55f, 0f)), LotMeshes.Box(new Vector3(0.3f, 1.1f, 0.3f)), arrowColour).material.unlit = true;
        var head = GameObject.Create("Head", arrow.transform, new Vector3(0f, -0.1f, 0f));
        head.transform.localRotation = VectorMath.Euler(0f, 0f, 45f);
        Renderer(head, LotMeshes.Box(new Vector3(0.7f, 0.7f, 0.3f)), arrowColour).material.unlit = true;

        var detector = bay.AddComponent<ParkTriggerController>();
        detector.ParkAreaUpArrow = arrow;
        detector.ParkAreaMarking = marking;
        detector.uiColorList = BayColours;
        return bay;
    }

    private static void Line(Transform parent, string name, Vector3 position, Vector3 size, Color colour)
        => Renderer(GameObject.Create(name, parent, position), LotMeshes.Box(size), colour, castShadows: false);

    /// <summary>An obstacle set: parked cars at their designed places, each a solid box.</summary>
    public static GameObject BuildObstacleSet(string name, (float X, float Z, float Yaw)[] cars)
    {
        var set = new GameObject(name);
        var palette = new[] { new Color(0.7f, 0.12f, 0.12f, 1f), new Color(0.15f, 0.32f, 0.62f, 1f), new Color(0.85f, 0.85f, 0.82f, 1f), new Color(0.12f, 0.12f, 0.13f, 1f) };
        for (int i = 0; i < cars.Length; i++)
        {
            var (x, z, yaw) = cars[i];
            var car = GameObject.Create("ParkedCar" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), set.transform, new Vector3(x, ParkedCarSize.Y / 2f, z));
            car.transform.localRotation = VectorMath.Euler(0f, yaw, 0f);
            car.tag = "Obstacle";
            car.AddComponent<BoxCollider>().size = ParkedCarSize;
            Renderer(car, LotMeshes.Box(ParkedCarSize), palette[i % palette.Length]).material.smoothness = 0.7f;
        }

        return set;
    }

    private static MeshRenderer Renderer(GameObject go, Mesh mesh, Color colour, bool castShadows = true)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.sharedMaterial = new Material(go.name) { color = colour };
        renderer.castShadows = castShadows;
        return renderer;
    }
}
