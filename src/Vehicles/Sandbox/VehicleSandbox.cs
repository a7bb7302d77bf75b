/*
 * Builds a walled test lot entirely in code and lets the keyboard change what is being tried in
 * it. Build runs from top to bottom, making the scenery, vehicles, waypoints, traffic, camera and
 * controls through the helpers below it. SandboxKeys then works on static state, VehicleSettings
 * and VehicleSceneManager.activePlayerVehicle, and draws a caption from it. It finds the two
 * player vehicles by the object names given in Build, so those names must agree.
 */
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Vehicles;

/// <summary>
/// A test lot for trying the vehicle package by hand: the hatchback (driven), the truck, a trailer,
/// two traffic cars on a loop, the chase camera and the on-screen controls. Keys: K cycles the control
/// kind (keyboard, then each mobile kind), V swaps hatchback and truck, B cycles the behaviour preset.
/// </summary>
public static class VehicleSandbox
{
    public const float LotSize = 90f;

    /// <summary>The sandbox as a scene at a build index of the caller's choice.</summary>
    public static SceneDefinition Scene(int buildIndex) => new(buildIndex, "VehicleSandbox", Build);

    public static void Build(Runtime runtime)
    {
        var sun = new GameObject("Sun");
        sun.transform.rotation = VectorMath.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().type = LightType.Directional;

        var ground = new GameObject("Ground");
        // The slab is 0.1 thick and centred at −0.05, which puts its top at y = 0, the height the
        // vehicles are placed at.
        Model(ground.transform, "Asphalt", new Vector3(LotSize, 0.1f, LotSize), new Vector3(0f, -0.05f, 0f), new Color(0.32f, 0.33f, 0.35f));
        float half = LotSize / 2f;
        // The walls are 1 thick and centred on the edge of the ground, so their inner faces stand
        // at 44.5.
        Wall("WallNorth", new Vector3(0f, 0.5f, half), new Vector3(LotSize, 1f, 1f));
        Wall("WallSouth", new Vector3(0f, 0.5f, -half), new Vector3(LotSize, 1f, 1f));
        Wall("WallEast", new Vector3(half, 0.5f, 0f), new Vector3(1f, 1f, LotSize));
        Wall("WallWest", new Vector3(-half, 0.5f, 0f), new Vector3(1f, 1f, LotSize));

        var car = Vehicle("Hatchback", VehicleParameters.Hatchback, new Vector3(-6f, 0f, -20f), 0f, new Color(0.85f, 0.2f, 0.15f));
        Vehicle("Truck", VehicleParameters.Truck, new Vector3(6f, 0f, -20f), 0f, new Color(0.95f, 0.95f, 0.9f));
        // The trailer has the hatchback's x and, like it, no turn, so it stands straight behind
        // it, 10 between centres.
        Trailer(new Vector3(-6f, 0f, -30f));
        VehicleSceneManager.activePlayerVehicle = car;

        // Two traffic cars on a loop round the middle of the lot, a quarter apart.
        var loop = new List<Transform>();
        float r = 25f;
        for (int i = 0; i < 8; i++)
        {
            // The angle runs from +z toward +x about a centre at z = 5: waypoint 0 is at (0, 30),
            // 2 at (25, 5) and 4 at (0, −20).
            float a = i / 8f * MathF.PI * 2f;
            var w = new GameObject($"Waypoint{i}");
            w.transform.position = new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r + 5f);
            loop.Add(w.transform);
        }

        for (int i = 0; i < 2; i++)
        {
            // The cars start at waypoints 0 and 4 of 8, on opposite sides of the loop.
            int start = i * 4;
            var at = loop[start].position;
            // Adding 90° to the waypoint's angle faces the car along the circle: at waypoint 0 it
            // looks toward +x, at waypoint 4 toward −x.
            var traffic = Vehicle($"Traffic{i}", VehicleParameters.Hatchback, at, (start / 8f * 360f) + 90f, new Color(0.2f, 0.45f, 0.9f));
            var driver = traffic.gameObject.AddComponent<TrafficDriver>();
            driver.waypoints.AddRange(loop);
            // The car already stands on its start waypoint, so it heads for the one after; the
            // remainder wraps the last index to 0.
            driver.currentWaypoint = (start + 1) % loop.Count;
            driver.speedLimit = 25f;
        }

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.AddComponent<VehicleCamera>();

        MobileControls.Build();
        new GameObject("SandboxKeys").AddComponent<SandboxKeys>();
    }

    private static VehicleController Vehicle(string name, VehicleParameters parameters, Vector3 position, float yaw, Color paint)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(position, VectorMath.Euler(0f, yaw, 0f));
        go.AddComponent<Rigidbody>();
        go.AddComponent<BoxCollider>().size = new Vector3(parameters.Width, 1.4f, parameters.Length);
        // Mass decides the shape: above 3000 the body is 2.6 high and the cabin sits a quarter of
        // the length forward, otherwise 1.0 high with the cabin just behind the middle. The
        // collider stays 1.4 high either way.
        float bodyHeight = parameters.Mass > 3000f ? 2.6f : 1.0f;
        Model(go.transform, "Body", new Vector3(parameters.Width, bodyHeight, parameters.Length), new Vector3(0f, parameters.WheelRadius + bodyHeight / 2f, 0f), paint);
        Model(go.transform, "Cabin", new Vector3(parameters.Width * 0.85f, 0.6f, parameters.Length * 0.45f),
            new Vector3(0f, parameters.WheelRadius + bodyHeight + 0.3f, parameters.Mass > 3000f ? parameters.Length * 0.25f : -0.1f), paint * 0.8f);
        for (int i = 0; i < VehicleDynamics.WheelCount; i++)
        {
            // Even indices go to −x and odd to +x, the first two in front and the rest behind. The
            // same index picks the name from WheelModelNames, so places and names must keep one
            // order.
            float x = (i % 2 == 0 ? -1f : 1f) * parameters.Track / 2f;
            float z = (i < 2 ? 1f : -1f) * parameters.Wheelbase / 2f;
            var wheel = GameObject.Create(VehicleController.WheelModelNames[i], go.transform, new Vector3(x, parameters.WheelRadius, z));
            // Tyre and hub are children of the wheel object, so they move with it. The hub stripe
            // is 0.02 wider than the tyre and shows on both sides.
            Model(wheel.transform, "Tyre", new Vector3(0.25f, parameters.WheelRadius * 2f, parameters.WheelRadius * 2f), Vector3.Zero, new Color(0.08f, 0.08f, 0.08f));
            // A light stripe shows the wheel turning.
            Model(wheel.transform, "Hub", new Vector3(0.27f, parameters.WheelRadius * 0.4f, parameters.WheelRadius * 1.6f), Vector3.Zero, new Color(0.7f, 0.7f, 0.72f));
        }

        var lowBeams = GameObject.Create("LowBeams", go.transform, new Vector3(0f, 0.7f, parameters.Length / 2f));
        lowBeams.AddComponent<Light>().type = LightType.Spot;
        var highBeams = GameObject.Create("HighBeams", go.transform, new Vector3(0f, 0.8f, parameters.Length / 2f));
        var high = highBeams.AddComponent<Light>();
        high.type = LightType.Spot;
        high.range = 40f;
        // Both beams start switched off; the controller gets the objects that hold the lights, not
        // the lights themselves.
        lowBeams.SetActive(false);
        highBeams.SetActive(false);

        var c = go.AddComponent<VehicleController>();
        c.parameters = parameters;
        c.lowBeamLights = lowBeams;
        c.highBeamLights = highBeams;
        // The sandbox has no gear lever: a held brake reverses, as arcade players know it.
        c.brakeReverses = true;
        return c;
    }

    private static void Trailer(Vector3 position)
    {
        var parameters = TrailerParameters.Standard;
        var go = new GameObject("Trailer");
        go.transform.position = position;
        go.AddComponent<Rigidbody>();
        go.AddComponent<BoxCollider>().size = new Vector3(parameters.Width, 1f, parameters.Length);
        Model(go.transform, "Bed", new Vector3(parameters.Width, 0.8f, parameters.Length), new Vector3(0f, 0.8f, 0f), new Color(0.4f, 0.42f, 0.3f));
        // The drawbar fills the gap from the bed's front edge to the coupling. With a length of 3
        // and a hitch offset of 2.5 it would be 1 long, centred at 2. The offset must exceed half
        // the length.
        Model(go.transform, "Drawbar", new Vector3(0.12f, 0.12f, parameters.HitchOffset - parameters.Length / 2f), new Vector3(0f, 0.45f, (parameters.HitchOffset + parameters.Length / 2f) / 2f), new Color(0.2f, 0.2f, 0.2f));
        go.AddComponent<VehicleTrailer>().parameters = parameters;
    }

    private static void Wall(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        Model(go.transform, "Model", size, Vector3.Zero, new Color(0.75f, 0.72f, 0.6f));
    }

    /// <summary>
    /// Adds only something to draw; callers that need a collider add it to the parent. Each call
    /// makes its own material, so parts do not share a colour.
    /// </summary>
    private static void Model(Transform parent, string name, Vector3 size, Vector3 localPosition, Color color)
    {
        var go = GameObject.Create(name, parent, localPosition);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = MeshFactory.Box(size);
        renderer.sharedMaterial = new Material(name) { color = color };
    }
}

/// <summary>The sandbox's keys, and a caption saying what they do and what is chosen.</summary>
internal sealed class SandboxKeys : Component
{
    private readonly string[] _caption = new string[3];

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.K))
            NextControlKind();
        // Wraps from 4 back to 0, so the 5 must match the number of presets.
        if (Input.GetKeyDown(KeyCode.B))
            VehicleSettings.behaviorType = (GameBehaviorType)(((int)VehicleSettings.behaviorType + 1) % 5);
        if (Input.GetKeyDown(KeyCode.V))
            SwapVehicle();
    }

    private static void NextControlKind()
    {
        // The cycle enters the mobile kinds at TouchScreen, steps up by one and leaves after
        // Joystick, so the enum must run from the first to the last without gaps.
        if (VehicleSettings.controllerType == ControllerType.Keyboard)
        {
            VehicleSettings.controllerType = ControllerType.Mobile;
            VehicleSettings.mobileController = MobileControllerType.TouchScreen;
        }
        else if (VehicleSettings.mobileController == MobileControllerType.Joystick)
        {
            VehicleSettings.controllerType = ControllerType.Keyboard;
        }
        else
        {
            VehicleSettings.mobileController++;
        }
    }

    private static void SwapVehicle()
    {
        var current = VehicleSceneManager.activePlayerVehicle;
        // Anything but the hatchback, even no vehicle at all, leads to the hatchback. If the
        // object or its controller is not found, the current vehicle stays.
        var next = GameObject.Find(current?.name == "Hatchback" ? "Truck" : "Hatchback");
        VehicleSceneManager.activePlayerVehicle = next?.GetComponent<VehicleController>() ?? current;
    }

    protected override void OnGUI(IOverlay overlay)
    {
        var v = VehicleSceneManager.activePlayerVehicle;
        string kind = VehicleSettings.UsesMobileControls ? VehicleSettings.mobileController.ToString() : "Keyboard";
        _caption[0] = $"K controls: {kind}   B preset: {VehicleSettings.behaviorType}   V vehicle: {v?.name}   C camera   T unhook";
        // currentGear counts from 0, so the first gear shows as 1; a negative direction shows R
        // instead. With no active vehicle this line and the next stay empty.
        _caption[1] = v is null ? "" : $"{v.speed,6:0} km/h  {v.engineRPM,5:0} rpm  gear {(v.direction < 0 ? "R" : (v.currentGear + 1).ToString())}{(v.isDrifting ? "  DRIFT" : "")}";
        _caption[2] = v?.attachedTrailer is { } t ? $"trailer {t.hitchAngle:0}°" : "";
        overlay.DrawRect(new Rect(10f, 10f, 1100f, 100f), new Color(0f, 0f, 0f, 0.5f));
        // Lines start at 18, 48 and 78, so the last, 24 high, still ends inside the panel, whose
        // bottom is at 110.
        for (int i = 0; i < _caption.Length; i++)
            overlay.DrawText(_caption[i], new Vector2(20f, 18f + i * 30f), 24f, Color.White);
    }
}
