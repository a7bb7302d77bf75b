using System.Numerics;
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Park.Props;

/// <summary>
/// The drawn parts of the lot props: a compact car body (lower body in paint, glass cabin, roof,
/// black trim, lamps) on four wheels, a police light bar, the barrier gate and the camera pole. The
/// meshes are made once per process and shared by every placed copy.
/// </summary>
internal static class PropModels
{
    private static readonly Lazy<CarMeshes> s_car = new(BuildCar);
    private static readonly Lazy<Texture2D> s_wheelTexture = new(DrawWheel);
    private static readonly Lazy<Texture2D> s_armTexture = new(DrawArmStripes);

    /// <summary>Paints traffic cars are made in, and the list a park scene hands the paint randomiser.</summary>
    public static readonly Color[] TrafficPaints =
    {
        new(0.78f, 0.12f, 0.1f), new(0.12f, 0.3f, 0.62f), new(0.9f, 0.9f, 0.88f), new(0.15f, 0.15f, 0.17f),
        new(0.55f, 0.57f, 0.6f), new(0.1f, 0.42f, 0.3f), new(0.92f, 0.62f, 0.12f), new(0.35f, 0.2f, 0.45f),
    };

    public static Material Paint(Color c) => new("CarPaint") { color = c, smoothness = 0.75f, metallic = 0.3f };

    /// <summary>
    /// A car model under <paramref name="root"/> sized for <paramref name="parameters"/>: returns the body
    /// renderer (the one the paint randomiser repaints).
    /// </summary>
    public static MeshRenderer Car(Transform root, VehicleParameters parameters, Material paint)
    {
        var m = s_car.Value;
        var scale = new Vector3(parameters.Width / 1.75f, 1f, parameters.Length / 4f);
        var body = Part(root, "Body", m.Body, paint, scale);
        Part(root, "Glass", m.Glass, new Material("CarGlass") { color = new Color(0.16f, 0.2f, 0.26f), smoothness = 0.95f }, scale);
        Part(root, "Trim", m.Trim, new Material("CarTrim") { color = new Color(0.07f, 0.07f, 0.08f), smoothness = 0.2f }, scale);
        Part(root, "HeadLamps", m.HeadLamps, new Material("HeadLamp") { color = new Color(1f, 0.98f, 0.9f), emissionColor = new Color(0.5f, 0.48f, 0.42f), smoothness = 0.9f }, scale).castShadows = false;
        Part(root, "TailLamps", m.TailLamps, new Material("TailLamp") { color = new Color(0.7f, 0.05f, 0.05f), emissionColor = new Color(0.45f, 0.02f, 0.02f), smoothness = 0.9f }, scale).castShadows = false;

        var wheelMaterial = new Material("Wheel") { color = Color.White, mainTexture = s_wheelTexture.Value, smoothness = 0.25f };
        var wheelMesh = m.Wheel;
        for (int i = 0; i < VehicleDynamics.WheelCount; i++)
        {
            float x = (i % 2 == 0 ? -1f : 1f) * parameters.Track / 2f;
            float z = (i < 2 ? 1f : -1f) * parameters.Wheelbase / 2f;
            var wheel = GameObject.Create(VehicleController.WheelModelNames[i], root, new Vector3(x, parameters.WheelRadius, z));
            wheel.transform.localScale = new Vector3(1f, parameters.WheelRadius / 0.3f, parameters.WheelRadius / 0.3f);
            var r = wheel.AddComponent<MeshRenderer>();
            r.mesh = wheelMesh;
            r.sharedMaterial = wheelMaterial;
        }

        return body;
    }

    /// <summary>
    /// Parked cars gathered by material: every car added lands in the same handful of meshes (one body
    /// mesh per paint), so a row of parked cars costs a few draws rather than nine each.
    /// </summary>
    public sealed class ParkedCarBatch
    {
        private readonly Dictionary<int, MeshBatch> _bodies = new();
        private readonly MeshBatch _glass = new();
        private readonly MeshBatch _trim = new();
        private readonly MeshBatch _head = new();
        private readonly MeshBatch _tail = new();
        private readonly MeshBatch _wheels = new();

        /// <summary>A car sized for <paramref name="parameters"/> standing at <paramref name="position"/>, facing <paramref name="yaw"/>, in paint <paramref name="paint"/> of <see cref="TrafficPaints"/>.</summary>
        public void Add(VehicleParameters parameters, Vector3 position, float yaw, int paint)
        {
            var m = s_car.Value;
            var q = VectorMath.Euler(0f, yaw, 0f);
            var scale = new Vector3(parameters.Width / 1.75f, 1f, parameters.Length / 4f);
            int index = ((paint % TrafficPaints.Length) + TrafficPaints.Length) % TrafficPaints.Length;
            if (!_bodies.TryGetValue(index, out var body))
                _bodies[index] = body = new MeshBatch();
            body.Add(m.Body, position, q, scale);
            _glass.Add(m.Glass, position, q, scale);
            _trim.Add(m.Trim, position, q, scale);
            _head.Add(m.HeadLamps, position, q, scale);
            _tail.Add(m.TailLamps, position, q, scale);
            var wheelScale = new Vector3(1f, parameters.WheelRadius / 0.3f, parameters.WheelRadius / 0.3f);
            for (int i = 0; i < VehicleDynamics.WheelCount; i++)
            {
                float x = (i % 2 == 0 ? -1f : 1f) * parameters.Track / 2f;
                float z = (i < 2 ? 1f : -1f) * parameters.Wheelbase / 2f;
                _wheels.Add(m.Wheel, position + Vector3.Transform(new Vector3(x, parameters.WheelRadius, z), q), q, wheelScale);
            }
        }

        /// <summary>Emits the gathered meshes as renderers under <paramref name="parent"/>.</summary>
        public void Emit(Transform parent)
        {
            foreach (var (paint, body) in _bodies)
                body.Emit("ParkedBody" + paint.ToString(System.Globalization.CultureInfo.InvariantCulture), parent, Paint(TrafficPaints[paint]));
            _glass.Emit("ParkedGlass", parent, new Material("CarGlass") { color = new Color(0.16f, 0.2f, 0.26f), smoothness = 0.95f });
            _trim.Emit("ParkedTrim", parent, new Material("CarTrim") { color = new Color(0.07f, 0.07f, 0.08f), smoothness = 0.2f });
            // Parked cars have their lamps off: plain lenses, no glow.
            _head.Emit("ParkedHeadLamps", parent, new Material("HeadLampOff") { color = new Color(0.85f, 0.85f, 0.82f), smoothness = 0.9f }, castShadows: false);
            _tail.Emit("ParkedTailLamps", parent, new Material("TailLampOff") { color = new Color(0.55f, 0.05f, 0.05f), smoothness = 0.9f }, castShadows: false);
            _wheels.Emit("ParkedWheels", parent, new Material("Wheel") { color = Color.White, mainTexture = s_wheelTexture.Value, smoothness = 0.25f });
        }
    }

    /// <summary>The roof light bar of a police car: a blue and a red lamp that <see cref="PoliceLightBar"/> flashes.</summary>
    public static (MeshRenderer Blue, MeshRenderer Red) LightBar(Transform root)
    {
        var m = s_car.Value;
        Part(root, "LightBarBase", m.LightBarBase, new Material("LightBarBase") { color = new Color(0.1f, 0.1f, 0.12f) }, Vector3.One);
        var blue = Part(root, "LightBarBlue", m.LightBarLeft, new Material("LightBarBlue") { color = new Color(0.15f, 0.3f, 1f), emissionColor = new Color(0.05f, 0.1f, 0.35f), smoothness = 0.9f }, Vector3.One);
        var red = Part(root, "LightBarRed", m.LightBarRight, new Material("LightBarRed") { color = new Color(1f, 0.12f, 0.1f), emissionColor = new Color(0.35f, 0.04f, 0.03f), smoothness = 0.9f }, Vector3.One);
        blue.castShadows = false;
        red.castShadows = false;
        return (blue, red);
    }

    /// <summary>The barrier's striped arm, reaching <paramref name="length"/> metres along local +x of its parent.</summary>
    public static void Arm(Transform arm, float length)
    {
        // Under the hinge, local y is the road's direction and local z points down.
        var mesh = new MeshBatch(1f);
        mesh.Box(new Vector3(length / 2f, 0f, 0f), new Vector3(length, 0.1f, 0.14f));
        var r = arm.gameObject.AddComponent<MeshRenderer>();
        r.mesh = mesh.ToMesh("BarrierArm");
        r.sharedMaterial = new Material("BarrierArm") { color = Color.White, mainTexture = s_armTexture.Value, smoothness = 0.5f };
    }

    public static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material material, Vector3 scale)
    {
        var go = GameObject.Create(name, parent);
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return r;
    }

    private sealed record CarMeshes(Mesh Body, Mesh Glass, Mesh Trim, Mesh HeadLamps, Mesh TailLamps, Mesh Wheel, Mesh LightBarBase, Mesh LightBarLeft, Mesh LightBarRight);

    /// <summary>A 4 m by 1.75 m compact, built to be scaled to any vehicle's length and width.</summary>
    private static CarMeshes BuildCar()
    {
        // Side silhouettes in (z, y): z forward.
        var lower = new Vector2[]
        {
            new(-1.98f, 0.3f), new(1.96f, 0.3f), new(2.02f, 0.5f), new(1.95f, 0.78f), new(1.0f, 0.95f),
            new(-1.85f, 1.0f), new(-2.02f, 0.86f), new(-2.04f, 0.45f),
        };
        var cabin = new Vector2[] { new(1.02f, 0.94f), new(0.38f, 1.38f), new(-1.15f, 1.4f), new(-1.82f, 0.99f) };
        var body = new MeshBatch();
        body.Add(MeshFactory.Extrude(lower, 1.75f), Vector3.Zero);
        body.Box(new Vector3(0f, 1.415f, -0.39f), new Vector3(1.5f, 0.06f, 1.58f));
        var glass = new MeshBatch();
        glass.Add(MeshFactory.Extrude(cabin, 1.56f), Vector3.Zero);

        var trim = new MeshBatch();
        trim.Box(new Vector3(0f, 0.38f, 2.0f), new Vector3(1.7f, 0.18f, 0.12f));
        trim.Box(new Vector3(0f, 0.4f, -2.02f), new Vector3(1.7f, 0.2f, 0.12f));
        trim.Box(new Vector3(0f, 0.33f, 0f), new Vector3(1.77f, 0.1f, 3.2f));
        foreach (float s in new[] { -1f, 1f })
        {
            trim.Box(new Vector3(s * 0.92f, 1.02f, 0.8f), new Vector3(0.14f, 0.1f, 0.16f));
            // Dark wheel arches so the wheels sit in the body.
            foreach (float z in new[] { -1.25f, 1.25f })
                trim.Box(new Vector3(s * 0.86f, 0.52f, z), new Vector3(0.06f, 0.3f, 0.78f));
        }

        var head = new MeshBatch();
        var tail = new MeshBatch();
        foreach (float s in new[] { -1f, 1f })
        {
            head.Box(new Vector3(s * 0.62f, 0.7f, 1.98f), new Vector3(0.36f, 0.12f, 0.06f));
            tail.Box(new Vector3(s * 0.66f, 0.78f, -2.03f), new Vector3(0.3f, 0.12f, 0.05f));
        }

        var wheel = MeshFactory.Tyre(0.3f, 0.21f, 0.05f, 14);

        var barBase = new MeshBatch();
        barBase.Box(new Vector3(0f, 1.47f, -0.3f), new Vector3(1.1f, 0.06f, 0.3f));
        var barLeft = new MeshBatch();
        barLeft.Box(new Vector3(-0.3f, 1.56f, -0.3f), new Vector3(0.45f, 0.12f, 0.26f));
        var barRight = new MeshBatch();
        barRight.Box(new Vector3(0.3f, 1.56f, -0.3f), new Vector3(0.45f, 0.12f, 0.26f));

        return new CarMeshes(body.ToMesh("CarBody"), glass.ToMesh("CarGlass"), trim.ToMesh("CarTrim"), head.ToMesh("HeadLamps"), tail.ToMesh("TailLamps"),
            wheel, barBase.ToMesh("LightBarBase"), barLeft.ToMesh("LightBarBlue"), barRight.ToMesh("LightBarRed"));
    }

    /// <summary>
    /// A strip picture for the tyre: the tyre's texture coordinate v runs from the hub (0) out over the
    /// side wall, across the tread and back in to the other hub (1), so the ends are the silver rims.
    /// </summary>
    private static Texture2D DrawWheel()
    {
        const int h = 64;
        var tex = new Texture2D(4, h) { name = "Lot/Wheel" };
        for (int y = 0; y < h; y++)
        {
            float v = 1f - (y + 0.5f) / h;
            var c = v < 0.1f || v > 0.9f ? new Color(0.74f, 0.75f, 0.78f)
                : v < 0.125f || v > 0.875f ? new Color(0.3f, 0.3f, 0.32f)
                : new Color(0.09f, 0.09f, 0.1f);
            for (int x = 0; x < 4; x++)
                tex.SetPixel(x, y, c);
        }

        tex.Apply();
        return tex;
    }

    /// <summary>Red and white bands, 0.5 m each, for the barrier arm.</summary>
    private static Texture2D DrawArmStripes()
    {
        var tex = new Texture2D(32, 4) { name = "Lot/ArmStripes" };
        for (int x = 0; x < 32; x++)
        {
            var c = x < 16 ? new Color(0.85f, 0.1f, 0.08f) : new Color(0.95f, 0.95f, 0.93f);
            for (int y = 0; y < 4; y++)
                tex.SetPixel(x, y, c);
        }

        tex.Apply();
        return tex;
    }
}
