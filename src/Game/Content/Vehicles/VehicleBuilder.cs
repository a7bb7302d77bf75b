using System.Numerics;
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Content.Vehicles;

/// <summary>
/// Builds a drivable vehicle from its definition: body, rigidbody and collider, the vehicle package's
/// controller, wheels with their rims, roof parts, spoilers, parking sensors, plates, headlights with
/// their projected beams, the four corner markers the bays look for, and the tuning system that applies
/// the player's record.
/// </summary>
public static class VehicleBuilder
{
    public const string SensorParentName = "SensorParent";
    public const string PlateParentName = "PlateParent";
    public const string RoofParentName = "RoofParent";
    public const string SpoilerParentName = "SpoilerParent";
    public const string ProjectorsName = "CarFrontLightProjectors";

    /// <summary>The corner markers' names, as the bay detector matches them.</summary>
    public static readonly string[] CornerMarkerNames = { "FrontLeftTrigger", "FrontRightTrigger", "BackLeftTrigger", "BackRightTrigger" };

    /// <summary>The sensor groups under the sensor parent, in child order: front pair, side pair, back pair.</summary>
    public static readonly string[] SensorGroupNames =
    {
        VehicleSensorSystem.FrontRightName, VehicleSensorSystem.FrontLeftName,
        "VehicleRayControllerSideRight", "VehicleRayControllerSideLeft",
        VehicleSensorSystem.BackRightName, VehicleSensorSystem.BackLeftName,
    };

    public static GameObject Build(VehicleDefinition def)
    {
        var p = def.Physics;
        var shape = VehicleBodyShape.For(def);
        var root = new GameObject(def.Name) { tag = "Player" };
        root.AddComponent<Rigidbody>();
        var body = root.AddComponent<BoxCollider>();
        body.size = new Vector3(p.Width, def.Height, shape.ColliderFront - shape.ColliderBack);
        body.center = new Vector3(0f, def.Height / 2f, (shape.ColliderFront + shape.ColliderBack) / 2f);

        var controller = root.AddComponent<VehicleController>();
        controller.parameters = p.ToParameters(def.Name);
        controller.steeringHelper = def.SteeringHelper;
        controller.steerHelperLinearVelStrength = def.SteerHelperLinearVelStrength;
        controller.steerHelperAngularVelStrength = def.SteerHelperAngularVelStrength;
        if (def.HitchOffset != 0f)
            controller.hitchOffset = def.HitchOffset;

        var paint = Parts.Paint("BodyPaint", def.Color);
        BuildBody(root.transform, def.Name, shape, paint, CargoColor(def));
        var wheels = BuildWheels(root.transform, controller, def);
        var (lowGlow, highGlow) = BuildLights(root.transform, shape);
        controller.lowBeamLights = lowGlow;
        controller.highBeamLights = highGlow;
        controller.reverseLights = BuildReversingLamps(root.transform, shape);

        Transform? roofParent = null;
        if (def.Roofs && shape.RoofMount is { } roofAt)
        {
            roofParent = GameObject.Create(RoofParentName, root.transform, roofAt).transform;
            RoofVariants.AddTo(roofParent, def.Name, shape.RoofLength, shape.RoofWidth);
        }

        Transform? spoilerParent = null;
        if (def.Spoilers && shape.SpoilerMount is { } spoilerAt)
        {
            spoilerParent = GameObject.Create(SpoilerParentName, root.transform, spoilerAt).transform;
            SpoilerVariants.AddTo(spoilerParent, def.Name, shape.SpoilerWidth);
        }

        var sensorParent = BuildSensors(root.transform, def.Name, shape);
        var plates = BuildPlates(root.transform, def.Name, shape);
        BuildCornerMarkers(root.transform, p.Length, p.Width);
        if (shape.DriverEye is { } eye)
            GameObject.Create(VehicleCamera.DriverEyeName, root.transform, eye);

        root.AddComponent<VehicleSensorSystem>().SensorParent = sensorParent;
        var tuning = root.AddComponent<VehicleTuningSystem>();
        tuning.Wheels = wheels;
        tuning.RoofParent = roofParent;
        tuning.SpoilerParent = spoilerParent;
        tuning.SensorParent = sensorParent;
        tuning.PlateParent = plates;
        tuning.VehicleSaveName = def.VehicleSaveName;
        tuning.DefaultMyColor = def.Color;
        tuning.VehicleBodyMaterials = new[] { paint };
        tuning.MaxFuel = def.MaxFuel;
        tuning.CurrentFuel = def.MaxFuel;
        tuning.VEHICLEPRICE = def.VEHICLEPRICE;
        tuning.isBuyVehicle = def.isBuyVehicle;
        tuning.DefaultRimIndex = def.DefaultRimIndex;
        return root;
    }

    /// <summary>
    /// The vehicle as a picture shows it, under <paramref name="parent"/>: its body in its own paint and its
    /// wheels with the default rim, and nothing that drives, collides or reads and writes a record.
    /// </summary>
    public static GameObject BuildDisplayModel(VehicleDefinition def, Transform parent)
    {
        var p = def.Physics;
        var shape = VehicleBodyShape.For(def);
        var root = GameObject.Create(def.Name, parent);
        BuildBody(root.transform, def.Name, shape, Parts.Paint("BodyPaint", def.Color), CargoColor(def));
        var tyre = MeshKit.Cached($"tyre+well/{p.WheelRadius:0.###}/{def.WheelWidth:0.###}", () => RimVariants.TyreMesh(p.WheelRadius, def.WheelWidth));
        var rubber = Parts.Matte("Tyre", new Color(0.06f, 0.06f, 0.065f), 0.2f);
        int rim = Math.Clamp(def.DefaultRimIndex, 0, RimVariants.Count - 1);
        for (int i = 0; i < VehicleDynamics.WheelCount; i++)
        {
            bool front = i is VehicleDynamics.FrontLeft or VehicleDynamics.FrontRight;
            bool left = i is VehicleDynamics.FrontLeft or VehicleDynamics.RearLeft;
            var at = new Vector3((left ? -1f : 1f) * (p.Track / 2f), p.WheelRadius, (front ? 1f : -1f) * (p.Wheelbase / 2f));
            var wheel = GameObject.Create(VehicleController.WheelModelNames[i], root.transform, at);
            Parts.AddRenderer(wheel, tyre, rubber);
            RimVariants.AddOne(wheel.transform, rim, p.WheelRadius, def.WheelWidth, left);
        }

        return root;
    }

    /// <summary>The load box of a truck and the police livery keep their own colour; paint is for the rest.</summary>
    private static Color CargoColor(VehicleDefinition def) => def.Style switch
    {
        VehicleBodyStyle.BoxTruck => new Color(0.9f, 0.9f, 0.91f),
        VehicleBodyStyle.Police => new Color(0.95f, 0.95f, 0.96f),
        _ => def.Color,
    };

    internal static void BuildBody(Transform root, string key, VehicleBodyShape shape, Material paint, Color cargo)
    {
        var bodyObject = GameObject.Create("Body", root);
        foreach (BodyMaterial kind in Enum.GetValues<BodyMaterial>())
        {
            var mesh = MeshKit.Cached($"{key}/body/{kind}", () => shape.BuildMesh(kind) ?? new Mesh("Empty"));
            if (mesh.vertices.Length == 0)
                continue;
            var material = kind switch
            {
                BodyMaterial.Paint => paint,
                BodyMaterial.Glass => Parts.Glass(),
                BodyMaterial.Trim => Parts.Matte("Trim", new Color(0.12f, 0.12f, 0.13f), 0.35f),
                BodyMaterial.Chrome => Parts.Chrome("Chrome", new Color(0.6f, 0.62f, 0.65f)),
                BodyMaterial.Chassis => Parts.Matte("Chassis", new Color(0.16f, 0.16f, 0.17f)),
                BodyMaterial.Cargo => Parts.Paint("Cargo", cargo, 0.45f, 0.1f),
                BodyMaterial.Headlight => Parts.Glow("HeadlightLens", new Color(0.95f, 0.95f, 0.9f), 0.35f),
                BodyMaterial.Beacon => Parts.Glow("BeaconLens", new Color(0.1f, 0.3f, 0.95f), 0.9f),
                _ => Parts.Glow("TaillightLens", new Color(0.8f, 0.05f, 0.05f), 0.6f),
            };
            Parts.Solid(kind.ToString(), bodyObject.transform, mesh, material);
        }
    }

    private static GameObject[] BuildWheels(Transform root, VehicleController controller, VehicleDefinition def)
    {
        var p = def.Physics;
        var tyre = MeshKit.Cached($"tyre+well/{p.WheelRadius:0.###}/{def.WheelWidth:0.###}", () => RimVariants.TyreMesh(p.WheelRadius, def.WheelWidth));
        var rubber = Parts.Matte("Tyre", new Color(0.06f, 0.06f, 0.065f), 0.2f);
        var wheels = new GameObject[VehicleDynamics.WheelCount];
        for (int i = 0; i < wheels.Length; i++)
        {
            bool front = i is VehicleDynamics.FrontLeft or VehicleDynamics.FrontRight;
            bool left = i is VehicleDynamics.FrontLeft or VehicleDynamics.RearLeft;
            float x = (left ? -1f : 1f) * (p.Track / 2f);
            float z = (front ? 1f : -1f) * (p.Wheelbase / 2f);
            var wheel = GameObject.Create(VehicleController.WheelModelNames[i], root, new Vector3(x, p.WheelRadius, z));
            Parts.AddRenderer(wheel, tyre, rubber);
            RimVariants.AddTo(wheel.transform, p.WheelRadius, def.WheelWidth, left);
            controller.wheelModels[i] = wheel.transform;
            wheels[i] = wheel;
        }

        return wheels;
    }

    /// <summary>Lenses on the body, the glow objects the controller shows with the beams, and the projected beams.</summary>
    private static (GameObject Low, GameObject High) BuildLights(Transform root, VehicleBodyShape shape)
    {
        float l2 = shape.Length / 2f;
        float x = shape.Width / 2f - shape.HeadlightInset;
        var lens = shape.HeadlightSize;

        var glowMesh = MeshKit.Cached($"glow/{shape.Width:0.###}/{shape.HeadlightInset:0.###}/{lens.X:0.###}/{lens.Y:0.###}", () => new MeshKit()
            .Box(new Vector3(x, 0f, 0f), lens * 1.05f).Box(new Vector3(-x, 0f, 0f), lens * 1.05f).ToMesh("HeadlightGlow"));
        var low = Parts.Solid("LowBeamGlow", root, glowMesh, Parts.Glow("LowBeam", new Color(1f, 0.96f, 0.85f), 2.2f), new Vector3(0f, shape.HeadlightY, shape.HeadlightZ + 0.002f));
        var high = Parts.Solid("HighBeamGlow", root, glowMesh, Parts.Glow("HighBeam", new Color(1f, 1f, 0.95f), 3.5f), new Vector3(0f, shape.HeadlightY, shape.HeadlightZ + 0.004f));
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -shape.HeadlightPitch);
        low.transform.localRotation = tilt;
        high.transform.localRotation = tilt;
        low.SetActive(false);
        high.SetActive(false);

        var lights = GameObject.Create("HeadLights", root);
        var fake = lights.AddComponent<VehicleFakeLight>();
        var projectors = GameObject.Create(ProjectorsName, lights.transform);
        foreach (float side in new[] { -1f, 1f })
        {
            var beam = GameObject.Create(side < 0f ? "ProjectorLeft" : "ProjectorRight", projectors.transform, new Vector3(side * x, shape.HeadlightY, l2 + 0.05f));
            beam.transform.localRotation = MeshKit.Euler(9f, side * 4f, 0f);
            var projector = beam.AddComponent<Projector>();
            projector.nearClipPlane = 0.2f;
            projector.farClipPlane = 15f;
            projector.fieldOfView = 90f;
            projector.aspectRatio = 1.6f;
        }

        fake.CarFrontLightProjectors = projectors;
        fake.CarFrontLightLowProjectorMat = new Material("LowBeamProjection") { color = new Color(1f, 0.94f, 0.78f, 0.75f) };
        fake.CarFrontLightHightProjectorMat = new Material("HighBeamProjection") { color = new Color(1f, 0.98f, 0.9f, 1f) };
        return (low, high);
    }

    /// <summary>White glows over the inner part of both tail lamps, shown by the controller while the car reverses.</summary>
    private static GameObject BuildReversingLamps(Transform root, VehicleBodyShape shape)
    {
        var lens = shape.TaillightSize;
        var size = new Vector3(lens.X * 0.4f, lens.Y * 1.02f, lens.Z * 1.05f);
        float x = shape.Width / 2f - shape.TaillightInset - lens.X * 0.3f;
        var mesh = MeshKit.Cached($"reverse/{x:0.###}/{size.X:0.###}/{size.Y:0.###}/{size.Z:0.###}", () => new MeshKit()
            .Box(new Vector3(x, 0f, 0f), size).Box(new Vector3(-x, 0f, 0f), size).ToMesh("ReversingLampGlow"));
        // Just proud of the lens face, which looks backwards and leans by the tail's pitch.
        var outward = new Vector3(0f, MathF.Sin(shape.TaillightPitch), MathF.Cos(shape.TaillightPitch)) * -0.004f;
        var lamps = Parts.Solid("ReversingLamps", root, mesh, Parts.Glow("ReversingLamp", new Color(1f, 1f, 0.96f), 2.4f),
            new Vector3(0f, shape.TaillightY, shape.TaillightZ) + outward);
        lamps.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, shape.TaillightPitch);
        lamps.SetActive(false);
        return lamps;
    }

    /// <summary>
    /// Six sensor groups: two at the front corners, two on the sides, two at the back corners, each with
    /// three one-metre rays fanned from straight out to the corner. The rays start just inside the body
    /// so the vehicle's own collider, which contains their origin, never stops them.
    /// </summary>
    private static Transform BuildSensors(Transform root, string key, VehicleBodyShape shape)
    {
        var parent = GameObject.Create(SensorParentName, root).transform;
        float l2 = shape.Length / 2f;
        float front = Math.Min(l2, shape.ColliderFront) - 0.04f;
        float back = Math.Max(-l2, shape.ColliderBack) + 0.04f;
        float x = shape.Width / 2f - 0.04f;
        float y = shape.SensorY;
        var podMaterial = Parts.Matte("SensorPod", new Color(0.12f, 0.12f, 0.13f), 0.5f);

        for (int g = 0; g < 6; g++)
        {
            var group = GameObject.Create(SensorGroupNames[g], parent);
            bool right = g % 2 == 0;
            float side = right ? 1f : -1f;
            var rays = new (Vector3 At, float Yaw)[3];
            for (int r = 0; r < 3; r++)
            {
                Vector3 at;
                float yaw;
                if (g < 2)
                {
                    at = new Vector3(side * (x * 0.35f + r * x * 0.3f), y, front - r * 0.03f);
                    yaw = side * r * 30f;
                }
                else if (g < 4)
                {
                    at = new Vector3(side * x, y, (1 - r) * shape.Length * 0.2f);
                    yaw = side * 90f;
                }
                else
                {
                    at = new Vector3(side * (x * 0.35f + r * x * 0.3f), y, back + r * 0.03f);
                    yaw = 180f - side * r * 30f;
                }

                var ray = GameObject.Create($"Ray{r}", group.transform, at);
                ray.transform.localRotation = MeshKit.Euler(0f, yaw, 0f);
                ray.AddComponent<VehicleRaySensor>().Length = 1f;
                rays[r] = (at, yaw);
            }

            // The group's three pods are one mesh, set into the bumper face (or the flank) in front of their rays.
            int kind = g / 2;
            var pods = MeshKit.Cached($"{key}/sensors/{g}", () =>
            {
                var pod = MeshFactory.Cylinder(0.022f, 0.02f, 8, MeshAxis.Z);
                var kit = new MeshKit();
                foreach (var (at, yaw) in rays)
                {
                    var face = kind switch
                    {
                        0 => new Vector3(at.X, at.Y, shape.BumperFront),
                        1 => new Vector3(side * (shape.Width / 2f + 0.005f), at.Y, at.Z),
                        _ => new Vector3(at.X, at.Y, shape.BumperBack),
                    };
                    kit.Add(pod, face, MeshKit.Euler(0f, yaw, 0f));
                }

                return kit.ToMesh("SensorPods");
            });
            Parts.Solid("Pods", group.transform, pods, podMaterial);

            // After its rays, so each frame it reads the hits its rays have just found.
            group.AddComponent<VehicleRayController>();
        }

        return parent;
    }

    private static GameObject BuildPlates(Transform root, string key, VehicleBodyShape shape)
    {
        var parent = GameObject.Create(PlateParentName, root);
        var plate = parent.AddComponent<VehicleUIPlateForCar>();
        var boardMaterial = Parts.Matte("Plate", Color.White, 0.5f);
        boardMaterial.mainTexture = PlateFace.Value;
        var frontAt = new Vector3(0f, shape.FrontPlateY, shape.FrontPlateZ + 0.004f);
        var backAt = new Vector3(0f, shape.RearPlateY, shape.RearPlateZ - 0.004f);

        // Both boards are one mesh; the blue band sits at the reader's left on each: +x at the front, −x at the back.
        var boards = MeshKit.Cached($"{key}/plates", () => new MeshKit().Add(PlateBoard(bandAtPlusX: true), frontAt).Add(PlateBoard(bandAtPlusX: false), backAt).ToMesh("Plates"));
        Parts.AddRenderer(parent, boards, boardMaterial);
        var front = GameObject.Create("PlateFront", parent.transform, frontAt);
        plate.UserNamePlateFrontText = PlateText(front.transform, facingForward: true);
        var back = GameObject.Create("PlateBack", parent.transform, backAt);
        plate.UserNamePlateBackText = PlateText(back.transform, facingForward: false);
        return parent;
    }

    private const float PlateWidth = 0.52f, PlateHeight = 0.12f;

    /// <summary>A plate board whose picture runs across it, so the band of <see cref="PlateFace"/> lands at one end.</summary>
    private static Mesh PlateBoard(bool bandAtPlusX)
    {
        var board = MeshFactory.Box(new Vector3(PlateWidth, PlateHeight, 0.012f));
        for (int i = 0; i < board.vertices.Length; i++)
        {
            var v = board.vertices[i];
            float u = v.X / PlateWidth + 0.5f;
            board.uv[i] = new Vector2(bandAtPlusX ? 1f - u : u, v.Y / PlateHeight + 0.5f);
        }

        board.MarkChanged();
        return board;
    }

    /// <summary>A white plate with a blue band at its u = 0 end and a thin dark border.</summary>
    private static readonly Lazy<Texture2D> PlateFace = new(() =>
    {
        const int w = 104, h = 24;
        var tex = new Texture2D(w, h) { name = "PlateFace" };
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                bool border = x == 0 || y == 0 || x == w - 1 || y == h - 1;
                var c = border ? new Color(0.15f, 0.15f, 0.17f) : x < 10 ? new Color(0.1f, 0.25f, 0.7f) : new Color(0.96f, 0.96f, 0.94f);
                tex.SetPixel(x, y, c);
            }
        }

        tex.Apply();
        return tex;
    });

    /// <summary>A label just off the plate's face; a label reads from its −z side, so the front one turns round.</summary>
    private static TextMesh PlateText(Transform plate, bool facingForward)
    {
        var go = GameObject.Create("PlateText", plate, new Vector3(facingForward ? -0.02f : 0.02f, 0f, facingForward ? 0.008f : -0.008f));
        if (facingForward)
            go.transform.localRotation = MeshKit.Euler(0f, 180f, 0f);
        var text = go.AddComponent<TextMesh>();
        text.characterSize = 0.085f;
        text.color = new Color(0.05f, 0.05f, 0.06f);
        text.maxWidth = 0.44f;
        text.anchor = TextAnchor.MiddleCenter;
        return text;
    }

    /// <summary>
    /// Four small trigger boxes at the corners. Triggers take no part in contacts and weigh nothing, so
    /// they leave the handling alone; a bay's own trigger still reports them (the physics layer tests
    /// triggers against triggers as long as one of the two moves).
    /// </summary>
    internal static void BuildCornerMarkers(Transform root, float length, float width, bool active = true)
    {
        float x = width / 2f - 0.1f;
        float z = length / 2f - 0.1f;
        var at = new[] { new Vector3(-x, 0.4f, z), new Vector3(x, 0.4f, z), new Vector3(-x, 0.4f, -z), new Vector3(x, 0.4f, -z) };
        for (int i = 0; i < 4; i++)
        {
            var marker = GameObject.Create(CornerMarkerNames[i], root, at[i]);
            var box = marker.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(0.2f, 0.4f, 0.2f);
            marker.SetActive(active);
        }
    }
}
