using System.Numerics;
using LotPilot.Engine;
using LotPilot.Vehicles;
using Random = LotPilot.Engine.Random;

namespace LotPilot.Game.Park.Props;

/// <summary>
/// The lot props as templates under "Props/", so a level can place them as extra objects and a lot
/// can dress itself: the barrier gate, the security camera pole, the waiting and the patrolling police
/// car, and the traffic car that joins the lot's waypoint loop.
/// </summary>
public static class PropTemplates
{
    public const string BarrierGate = "Props/BarrierGate";
    public const string CameraPole = "Props/CameraPole";
    public const string PoliceCar = "Props/PoliceCar";
    public const string PolicePatrol = "Props/PolicePatrol";
    public const string TrafficCar = "Props/TrafficCar";
    public const string TrafficZone = "Props/TrafficZone";

    /// <summary>Tag of traffic cars; it contains "AI", which barriers and the bay rules look for.</summary>
    public const string TrafficTag = "AICar";

    /// <summary>Tag of police cars; it contains "AI" too.</summary>
    public const string PoliceTag = "AIPolice";

    /// <summary>Metres from the lane's centre to the barrier's hinge; the arm spans the lane from there.</summary>
    public const float GateHalfWidth = 4.4f;

    public static IReadOnlyList<string> Paths { get; } = [BarrierGate, CameraPole, PoliceCar, PolicePatrol, TrafficCar, TrafficZone];

    public static void Register(ResourceRegistry resources)
    {
        resources.Register(BarrierGate, BuildBarrierGate);
        resources.Register(CameraPole, BuildCameraPole);
        resources.Register(PoliceCar, () => BuildPoliceCar(patrol: false));
        resources.Register(PolicePatrol, () => BuildPoliceCar(patrol: true));
        resources.Register(TrafficCar, BuildTrafficCar);
        resources.Register(TrafficZone, BuildTrafficZone);
    }

    /// <summary>The paints a park scene hands to <see cref="ParkManager.AIBodyMatList"/> for its traffic.</summary>
    public static Material[] TrafficPaintList()
    {
        var list = new Material[PropModels.TrafficPaints.Length];
        for (int i = 0; i < list.Length; i++)
            list[i] = PropModels.Paint(PropModels.TrafficPaints[i]);
        return list;
    }

    /// <summary>
    /// A barrier across a 9 m lane: its origin is the lane's centre, local +z the way in. The housing
    /// stands at the left (−x) with the hinge; the arm reaches across to a rest post. The trigger zone
    /// reaches 5 m either side of the arm so the arm is up before a car at walking pace arrives.
    /// </summary>
    private static GameObject BuildBarrierGate()
    {
        var root = new GameObject("BarrierGate") { tag = "NonObstacle" };
        var zone = root.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(2f * GateHalfWidth, 2f, 10f);

        var yellow = new Material("GateHousing") { color = new Color(0.95f, 0.72f, 0.1f), smoothness = 0.5f };
        var grey = new Material("GateMetal") { color = new Color(0.32f, 0.33f, 0.35f), smoothness = 0.5f };
        var housing = new MeshBatch();
        housing.Box(new Vector3(-GateHalfWidth - 0.3f, 0.55f, 0f), new Vector3(0.5f, 1.1f, 0.5f));
        housing.Box(new Vector3(-GateHalfWidth - 0.3f, 1.12f, 0f), new Vector3(0.56f, 0.06f, 0.56f));
        var fittings = new MeshBatch();
        fittings.Box(new Vector3(-GateHalfWidth - 0.3f, 0.03f, 0f), new Vector3(0.8f, 0.06f, 0.8f));
        fittings.Box(new Vector3(GateHalfWidth + 0.1f, 0.42f, 0f), new Vector3(0.14f, 0.84f, 0.14f));
        fittings.Box(new Vector3(GateHalfWidth + 0.1f, 0.86f, 0f), new Vector3(0.3f, 0.06f, 0.18f));
        PropModels.Part(root.transform, "Housing", housing.ToMesh("GateHousing"), yellow, Vector3.One);
        PropModels.Part(root.transform, "Fittings", fittings.ToMesh("GateFittings"), grey, Vector3.One);
        Solid(root.transform, "HousingCollider", new Vector3(-GateHalfWidth - 0.3f, 0f, 0f), new Vector3(0.6f, 1.2f, 0.6f));
        Solid(root.transform, "RestPostCollider", new Vector3(GateHalfWidth + 0.1f, 0f, 0f), new Vector3(0.2f, 0.9f, 0.2f));

        // The hinge turns the arm's frame so that a yaw of the arm lifts it: its local y runs along the road.
        var hinge = GameObject.Create("ArmHinge", root.transform, new Vector3(-GateHalfWidth, 0.88f, 0f));
        hinge.transform.localRotation = VectorMath.Euler(90f, 0f, 0f);
        var arm = GameObject.Create("Arm", hinge.transform);
        PropModels.Arm(arm.transform, 2f * GateHalfWidth + 0.1f);

        var barrier = root.AddComponent<SecurityAutomaticBarier>();
        barrier.dynamicBarrier = arm;
        barrier.openAngle = 85f;
        return root;
    }

    /// <summary>A 4 m pole with a camera head that pans about the pole; the pole is solid.</summary>
    private static GameObject BuildCameraPole()
    {
        var root = new GameObject("CameraPole") { tag = "Obstacle" };
        var grey = new Material("CameraPoleMetal") { color = new Color(0.55f, 0.56f, 0.58f), smoothness = 0.5f };
        var white = new Material("CameraHousing") { color = new Color(0.92f, 0.92f, 0.9f), smoothness = 0.6f };
        var dark = new Material("CameraLens") { color = new Color(0.05f, 0.05f, 0.07f), smoothness = 0.95f };
        var pole = new MeshBatch();
        pole.Add(MeshFactory.Cylinder(0.07f, 4f, 8), new Vector3(0f, 2f, 0f));
        pole.Box(new Vector3(0f, 0.05f, 0f), new Vector3(0.35f, 0.1f, 0.35f));
        PropModels.Part(root.transform, "Pole", pole.ToMesh("CameraPole"), grey, Vector3.One);
        root.AddComponent<BoxCollider>().size = new Vector3(0.35f, 4f, 0.35f);

        var pivot = GameObject.Create("Pivot", root.transform, new Vector3(0f, 4f, 0f));
        var head = new MeshBatch();
        head.Box(new Vector3(0f, -0.05f, 0.25f), new Vector3(0.06f, 0.1f, 0.5f));
        head.Box(new Vector3(0f, -0.18f, 0.45f), new Vector3(0.2f, 0.18f, 0.42f), VectorMath.Euler(18f, 0f, 0f));
        PropModels.Part(pivot.transform, "Head", head.ToMesh("CameraHead"), white, Vector3.One);
        var lens = new MeshBatch();
        lens.Box(new Vector3(0f, -0.25f, 0.67f), new Vector3(0.14f, 0.12f, 0.04f), VectorMath.Euler(18f, 0f, 0f));
        PropModels.Part(pivot.transform, "Lens", lens.ToMesh("CameraLens"), dark, Vector3.One).castShadows = false;

        var rotate = root.AddComponent<SecurityCameraRotate>();
        rotate.horizontalPivot = pivot.transform;
        rotate.maxPan = 60f;
        rotate.speed = 12f;
        rotate.randomMinTime = 0f;
        rotate.randomMaxTime = 6f;
        return root;
    }

    /// <summary>A traffic car: a compact on the AI driver, kept to 20 km/h, with a random paint.</summary>
    private static GameObject BuildTrafficCar()
    {
        var paint = PropModels.Paint(PropModels.TrafficPaints[Random.Range(0, PropModels.TrafficPaints.Length)]);
        var (root, driver, body) = Car("TrafficCar", TrafficTag, paint);
        driver.speedLimit = 20f;
        root.AddComponent<TrafficRouteFollower>();
        root.AddComponent<AIMaterialController>().bodyPaintMesh = body;
        return root;
    }

    /// <summary>
    /// A zone 8 m square that wakes a hidden traffic car when the player drives in: the car waits 16 m
    /// ahead (local +z), facing the zone, and on waking joins the lot's loop from where it stands.
    /// </summary>
    private static GameObject BuildTrafficZone()
    {
        var root = new GameObject("TrafficZone") { tag = "NonObstacle" };
        var zone = root.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(8f, 2f, 8f);
        var car = BuildTrafficCar();
        car.transform.SetParent(root.transform, false);
        car.transform.localPosition = new Vector3(0f, 0f, 16f);
        car.transform.localRotation = VectorMath.Euler(0f, 180f, 0f);
        var manager = root.AddComponent<ParkTriggerCarManager>();
        manager.AIVehicle = car;
        manager.isAI = false;
        return root;
    }

    /// <summary>
    /// A police car with its detection zone (14 m wide, reaching 18 m ahead): it waits where it is
    /// placed, or with <paramref name="patrol"/> joins the lot's loop, until the player drives into
    /// the zone.
    /// </summary>
    private static GameObject BuildPoliceCar(bool patrol)
    {
        var paint = new Material("PolicePaint") { color = new Color(0.93f, 0.94f, 0.95f), smoothness = 0.8f, metallic = 0.2f };
        var (root, driver, _) = Car(patrol ? "PolicePatrol" : "PoliceCar", PoliceTag, paint);
        driver.speedLimit = 18f;
        var stripe = new MeshBatch();
        foreach (float s in new[] { -1f, 1f })
            stripe.Box(new Vector3(s * 0.88f, 0.68f, 0f), new Vector3(0.02f, 0.16f, 3.6f));
        PropModels.Part(root.transform, "Stripe", stripe.ToMesh("PoliceStripe"), new Material("PoliceStripe") { color = new Color(0.1f, 0.22f, 0.6f), smoothness = 0.6f }, Vector3.One);
        var (blue, red) = PropModels.LightBar(root.transform);
        var bar = root.AddComponent<PoliceLightBar>();
        bar.driver = driver;
        bar.blue = blue;
        bar.red = red;
        if (patrol)
            root.AddComponent<TrafficRouteFollower>();

        var zone = GameObject.Create("PoliceZone", root.transform, new Vector3(0f, 0f, 6f));
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(14f, 2f, 24f);
        zone.AddComponent<AIPoliceDetector>().PoliceActive = true;
        return root;
    }

    private static (GameObject Root, TrafficDriver Driver, MeshRenderer Body) Car(string name, string tag, Material paint)
    {
        var parameters = VehicleParameters.Hatchback;
        var root = new GameObject(name) { tag = tag };
        root.AddComponent<Rigidbody>();
        root.AddComponent<BoxCollider>().size = new Vector3(parameters.Width, 1.4f, parameters.Length);
        var body = PropModels.Car(root.transform, parameters, paint);
        var controller = root.AddComponent<VehicleController>();
        controller.parameters = parameters;
        var driver = root.AddComponent<TrafficDriver>();
        return (root, driver, body);
    }

    private static void Solid(Transform parent, string name, Vector3 center, Vector3 size)
    {
        var go = GameObject.Create(name, parent, center);
        go.tag = "Obstacle";
        go.AddComponent<BoxCollider>().size = size;
    }
}
