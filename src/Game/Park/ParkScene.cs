using System.Numerics;
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Park;

/// <summary>
/// The park scene (build index 3): a lit parking lot, the camera, the HUD canvas with its screen and
/// popup layers, and the <see cref="ParkManager"/> with its fields wired. Also registers the templates
/// the park places by path: the bays, the obstacle sets and the level props.
/// </summary>
public static class ParkScene
{
    /// <summary>Path of the standard bay template.</summary>
    public const string BayTemplatePath = "ParkTrigger";

    /// <summary>Bay size: x is the width, z the length, metres.</summary>
    public static readonly Vector3 BaySize = new(3f, 0.1f, 6f);

    /// <summary>The chase camera's distance behind and height above the vehicle, metres; bonus levels set their own.</summary>
    public const float ChaseDistance = 7.5f;
    public const float ChaseHeight = 3.6f;

    /// <summary>
    /// The arrow over an empty bay hangs this high: its head from 0.6 m below to its shaft's top 1.1 m above,
    /// all within <see cref="ArrowReach"/> of a middle <see cref="ArrowMiddle"/> above the height.
    /// </summary>
    public const float ArrowHeight = 2.6f;
    public const float ArrowMiddle = 0.25f;
    public const float ArrowReach = 0.9f;

    /// <summary>The bay marking's colours: nothing inside, partly inside, fully inside.</summary>
    public static Color[] BayColours =>
    [
        new Color(0.95f, 0.95f, 0.92f, 0.35f),
        new Color(1f, 0.72f, 0.12f, 0.55f),
        new Color(0.22f, 0.9f, 0.32f, 0.6f),
    ];

    /// <summary>The bay for the light truck of the bonus levels.</summary>
    public const string TruckBayPath = "ParkTrigger/TruckBay";

    /// <summary>The bay for the lorry: a dock bay.</summary>
    public const string LorryBayPath = "ParkTrigger/LorryBay";

    /// <summary>The long bay of the trailer levels, for a car with its trailer behind it.</summary>
    public const string TrailerBayPath = "ParkTrigger/TrailerBay";

    /// <summary>The wide pad of the drift level: the vehicle slides in with park engaged.</summary>
    public const string DriftBayPath = "ParkTrigger/DriftBay";

    /// <summary>A level's traffic zone: wakes the nearest traffic car placed before it when the player drives in.</summary>
    public const string TrafficWakeZonePath = "Props/TrafficWakeZone";

    /// <summary>A car trailer that couples when the player backs up to it, with a painted target at its coupling.</summary>
    public const string HitchTrailerPath = "Props/HitchTrailer";

    /// <summary>Bay sizes by template path: x the width, z the length.</summary>
    public static readonly IReadOnlyDictionary<string, Vector3> BaySizes = new Dictionary<string, Vector3>(StringComparer.Ordinal)
    {
        [BayTemplatePath] = BaySize,
        [TruckBayPath] = new(3.4f, 0.1f, 8.4f),
        [LorryBayPath] = new(3.8f, 0.1f, 8f),
        [TrailerBayPath] = new(3.4f, 0.1f, 11f),
        [DriftBayPath] = new(8f, 0.1f, 12f),
    };

    /// <summary>Registers the park's templates; call before the level catalogue is read, so its references resolve.</summary>
    public static void RegisterTemplates(ResourceRegistry resources)
    {
        foreach (var (path, size) in BaySizes)
        {
            var bay = size;
            resources.Register(path, () => BuildBay(bay));
        }

        ParkObstacles.Register(resources);
        resources.Register(TrafficWakeZonePath, BuildTrafficWakeZone);
        resources.Register(HitchTrailerPath, BuildHitchTrailer);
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

    /// <summary>Builds the scene's objects on the lot of the level the store names.</summary>
    public static void Build(Runtime runtime)
    {
        var (lot, variant) = ParkLots.LotAndVariantForStoredLevel();
        Build(runtime, lot, variant);
    }

    /// <summary>Builds the scene's objects on a given lot, by day or in its variant.</summary>
    public static void Build(Runtime runtime, LotKind lotKind, LotVariant variant = LotVariant.Day)
    {
        var lot = Lots.Build(lotKind, LotDressing.Scenery, variant);

        var start = lot.Anchor(LotAnchors.PlayerStart);
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = start.position - start.forward * 7f + new Vector3(0f, 3.5f, 0f);
        cameraObject.transform.rotation = start.rotation * VectorMath.Euler(18f, 0f, 0f);
        var drivingCamera = cameraObject.AddComponent<Camera>();
        drivingCamera.fieldOfView = 55f;
        var chaseCamera = VehicleBridge.AddChaseCamera(cameraObject);
        // Higher and further back than a road camera: a parking player needs to see the bay beyond the
        // car, the cars either side of it and, on trailer levels, past the trailer.
        VehicleBridge.SetCameraDistanceHeight(chaseCamera, ChaseDistance, ChaseHeight);
        VehicleBridge.SetCameraBlockers(chaseCamera, lot.Sight);

        var (hud, gear, controls) = BuildHud();
        KeepHudLayout(hud.Canvas.gameObject, controls.gameObject);
        FrameRateMonitor.Build();
        DrivingAids.Build(hud, drivingCamera);

        ParkRunRecorder.Create();
        var manager = new GameObject("ParkManager").AddComponent<ParkManager>();
        ParkScreens.Wire(manager, hud);
        manager.UIPParkGearControl = gear;
        manager.carCamera = chaseCamera;
        manager.Vehicles = CatalogueVehicles(runtime.Resources);
        manager.AIBodyMatList = PropTemplates.TrafficPaintList();
        manager.parkSceneData.ParkTriggerController = runtime.Resources.Find(BayTemplatePath);
        if (variant == LotVariant.Night)
            manager.gameObject.AddComponent<NightHeadlights>();
        if (variant == LotVariant.Rain)
        {
            manager.gameObject.AddComponent<WetGrip>();
            RainCurtain.AddTo(cameraObject);
        }
        AutoParkDemo.OnParkBuilt();
    }

    /// <summary>
    /// The HUD's right column (fuel, gear lever, pedals) needs nearly the whole designed height: a larger
    /// UI scale grows the HUD only as far as that column still fits the screen.
    /// </summary>
    private static void KeepHudLayout(params GameObject[] canvases)
    {
        foreach (var canvas in canvases)
        {
            var scaler = canvas.GetComponent<CanvasScaler>() ?? canvas.GetComponentInChildren<CanvasScaler>();
            if (scaler is not null)
                scaler.minimumCanvasSize = new Vector2(1700f, 1000f);
        }
    }

    /// <summary>The park's HUD as the player sees it: the canvas with its screen layers, the gear lever in its slot and the on-screen driving controls.</summary>
    public static (ParkHud Hud, ParkGearControl Gear, MobileControls Controls) BuildHud()
    {
        var hud = ParkScreens.BuildHud();
        var gear = ParkGearControl.Build(hud.GearSlot, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var controls = ParkDrivingControls.Build(hud.UIParkMainObject);
        return (hud, gear, controls);
    }

    /// <summary>The standard bay: a flat trigger the size of a car bay, its painted marking, its lines and the arrow above it.</summary>
    public static GameObject BuildBay() => BuildBay(BaySize);

    /// <summary>A bay of another size (x the width, z the length), for the long vehicles of some levels.</summary>
    public static GameObject BuildBay(Vector3 size)
    {
        var bay = new GameObject("ParkTrigger");
        var volume = bay.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(size.X, 1f, size.Z);
        bay.AddComponent<ParkGizmos>().size = size;

        var area = GameObject.Create("UIParkArea", bay.transform, new Vector3(0f, 0.015f, 0f));
        var marking = Renderer(area, MeshFactory.Plane(size.X, size.Z), BayColours[0], castShadows: false);
        marking.material.unlit = true;
        marking.material.transparent = true;

        const float line = 0.12f;
        var paint = new Color(0.96f, 0.96f, 0.94f, 1f);
        Line(bay.transform, "LineLeft", new Vector3(-size.X / 2f, 0.02f, 0f), new Vector3(line, 0.01f, size.Z), paint);
        Line(bay.transform, "LineRight", new Vector3(size.X / 2f, 0.02f, 0f), new Vector3(line, 0.01f, size.Z), paint);
        Line(bay.transform, "LineBack", new Vector3(0f, 0.02f, size.Z / 2f), new Vector3(size.X + line, 0.01f, line), paint);

        var arrow = GameObject.Create("ParkAreaUpArrow", bay.transform, new Vector3(0f, ArrowHeight, 0f));
        var arrowColour = new Color(0.2f, 0.85f, 0.35f, 1f);
        Renderer(GameObject.Create("Shaft", arrow.transform, new Vector3(0f, 0.55f, 0f)), MeshFactory.Box(new Vector3(0.3f, 1.1f, 0.3f)), arrowColour).material.unlit = true;
        var head = GameObject.Create("Head", arrow.transform, new Vector3(0f, -0.1f, 0f));
        head.transform.localRotation = VectorMath.Euler(0f, 0f, 45f);
        Renderer(head, MeshFactory.Box(new Vector3(0.7f, 0.7f, 0.3f)), arrowColour).material.unlit = true;

        var detector = bay.AddComponent<ParkTriggerController>();
        detector.ParkAreaUpArrow = arrow;
        detector.ParkAreaMarking = marking;
        detector.uiColorList = BayPattern.Colours(BayColours);
        BayPattern.Add(bay, size, marking, detector.uiColorList);
        return bay;
    }

    private static void Line(Transform parent, string name, Vector3 position, Vector3 size, Color colour)
        => Renderer(GameObject.Create(name, parent, position), MeshFactory.Box(size), colour, castShadows: false);

    /// <summary>
    /// A level's traffic zone, 12 m across and 8 m deep: the traffic car it wakes is the nearest one
    /// the level placed before it.
    /// </summary>
    public static GameObject BuildTrafficWakeZone()
    {
        var zone = new GameObject("TrafficWakeZone") { tag = LotKit.NonObstacleTag };
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(12f, 2f, 8f);
        zone.AddComponent<TrafficWakeLink>();
        zone.AddComponent<ParkTriggerCarManager>();
        return zone;
    }

    /// <summary>The car trailer of the hitching level, with its painted target where the vehicle's hitch must stop.</summary>
    public static GameObject BuildHitchTrailer()
    {
        var def = VehicleCatalogue.FindTrailer("CarTrailer") ?? throw new InvalidOperationException("The vehicle data has no CarTrailer.");
        var trailer = TrailerBuilder.Build(def);
        trailer.name = "HitchTrailer";
        var guide = GameObject.Create("HitchGuide", trailer.transform, new Vector3(0f, 0.03f, def.HitchOffset));
        // A ring round the coupling and a lane ahead of it where the vehicle backs in.
        var ring = Renderer(GameObject.Create("Ring", guide.transform), MeshFactory.Torus(0.6f, 0.06f, 24, 6), new Color(1f, 0.82f, 0.1f, 1f), castShadows: false);
        ring.transform.localScale = new Vector3(1f, 0.3f, 1f);
        ring.material.unlit = true;
        var lane = Renderer(GameObject.Create("Lane", guide.transform, new Vector3(0f, 0f, 3.1f)), MeshFactory.Plane(2.2f, 5f), new Color(1f, 0.82f, 0.1f, 0.3f), castShadows: false);
        lane.material.unlit = true;
        lane.material.transparent = true;
        var assist = trailer.AddComponent<TrailerHitchAssist>();
        assist.guide = guide;
        return trailer;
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
