using System.Numerics;
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Park;

/// <summary>One thing of an obstacle set: what it is, where it stands and (for a car) its paint.</summary>
[Serializable]
public sealed class ObstacleItem
{
    /// <summary>One of <see cref="ParkObstacles.Kinds"/>: a parked car by size, a cone or a barrier.</summary>
    public string kind = "";

    public float x;
    public float z;

    /// <summary>Heading in degrees; a car faces along it, a barrier runs along it.</summary>
    public float yaw;

    /// <summary>Paint of a car, an index into the traffic paints.</summary>
    public int paint;
}

/// <summary>An obstacle set as designed: its path under "ParkObstacles/", the lot it is laid out for, and its things.</summary>
[Serializable]
public sealed class ObstacleSetDefinition
{
    /// <summary>"Chapter&lt;n&gt;/&lt;name&gt;": the folder is the chapter number the set serves.</summary>
    public string path = "";

    /// <summary>The lot the positions belong to, a <see cref="LotKind"/> by name.</summary>
    public string lot = "";

    public ObstacleItem[] items = [];

    /// <summary>The set's name, as levels write it in their obstacle fields.</summary>
    public string Name => path[(path.LastIndexOf('/') + 1)..];
}

[Serializable]
public sealed class ObstacleSetFile
{
    public ObstacleSetDefinition[] sets = [];
}

/// <summary>
/// The obstacle sets of the levels, from the data file <see cref="FileName"/>: parked cars, cones and
/// barriers at their designed places, each set a template under "ParkObstacles/" that the park places
/// where it was designed. Every thing is a solid obstacle, so touching one is a crash.
/// </summary>
public static class ParkObstacles
{
    public const string FileName = "ParkObstacles.json";
    public const string PathPrefix = "ParkObstacles/";

    /// <summary>What an obstacle item can be, with its footprint (width across its heading, length along it) and height.</summary>
    public static IReadOnlyDictionary<string, Vector3> Kinds { get; } = new Dictionary<string, Vector3>(StringComparer.Ordinal)
    {
        ["Compact"] = new(1.75f, 1.45f, 4.0f),
        ["Sedan"] = new(1.8f, 1.45f, 4.6f),
        ["Suv"] = new(1.92f, 1.45f, 4.75f),
        ["Van"] = new(1.96f, 1.45f, 5.0f),
        ["Cone"] = new(0.4f, 0.75f, 0.4f),
        ["Barrier"] = new(0.5f, 0.8f, 2.0f),
        ["Trolley"] = new(0.6f, 1.0f, 0.95f),
    };

    private static readonly Lazy<ObstacleSetFile> s_file = new(() => JsonUtility.FromJson<ObstacleSetFile>(GameContent.ReadText(FileName)));

    public static ObstacleSetFile File => s_file.Value;

    /// <summary>The set registered under a full path ("ParkObstacles/Chapter1/Row"), or null.</summary>
    public static ObstacleSetDefinition? Find(string templatePath)
        => Array.Find(File.sets, s => PathPrefix + s.path == templatePath);

    public static void Register(ResourceRegistry resources)
    {
        foreach (var set in File.sets)
        {
            var def = set;
            // The template is named by its whole path: sets in different chapter folders may share a name.
            resources.Register(PathPrefix + def.path, new Template(PathPrefix + def.path, () => Build(def)));
        }
    }

    /// <summary>The set's things: one solid collider each, drawn as a few merged meshes.</summary>
    public static GameObject Build(ObstacleSetDefinition def)
    {
        var root = new GameObject(def.Name) { tag = LotKit.NonObstacleTag };
        var colliders = GameObject.Create("Colliders", root.transform).transform;
        var cars = new PropModels.ParkedCarBatch();
        var cones = new MeshBatch();
        var coneBands = new MeshBatch();
        var barriers = new MeshBatch(1f);
        var trolleys = new MeshBatch();
        foreach (var item in def.items)
        {
            if (!Kinds.TryGetValue(item.kind, out var size))
                throw new FormatException($"Obstacle set '{def.path}': '{item.kind}' is not an obstacle; use {string.Join(", ", Kinds.Keys)}.");
            var at = new Vector3(item.x, 0f, item.z);
            var solid = GameObject.Create(item.kind, colliders, at);
            solid.transform.localRotation = VectorMath.Euler(0f, item.yaw, 0f);
            solid.tag = LotKit.ObstacleTag;
            solid.AddComponent<BoxCollider>().size = size;
            solid.AddComponent<BlobShadow>().size = new Vector2(size.X, size.Z);
            switch (item.kind)
            {
                case "Cone":
                    cones.Add(ConeMesh.Value, at, item.yaw);
                    coneBands.Box(at + new Vector3(0f, 0.42f, 0f), new Vector3(0.2f, 0.1f, 0.2f), item.yaw + 45f);
                    break;
                case "Trolley":
                    Trolley(trolleys, at, item.yaw);
                    break;
                case "Barrier":
                    // A low concrete block with red and white faces, as road works use.
                    barriers.Box(at + new Vector3(0f, size.Y / 2f, 0f), new Vector3(size.X, size.Y, size.Z), item.yaw);
                    break;
                default:
                    cars.Add(CarParameters(item.kind, size), at, item.yaw, item.paint);
                    break;
            }
        }

        var art = GameObject.Create("Art", root.transform).transform;
        cars.Emit(art);
        cones.Emit("Cones", art, new Material("ConeOrange") { color = new Color(1f, 0.42f, 0.08f), smoothness = 0.45f });
        coneBands.Emit("ConeBands", art, new Material("ConeBand") { color = new Color(0.96f, 0.96f, 0.94f), smoothness = 0.5f });
        trolleys.Emit("Trolleys", art, new Material("TrolleyWire") { color = new Color(0.72f, 0.74f, 0.78f), smoothness = 0.7f });
        barriers.Emit("Barriers", art, new Material("Barrier") { color = Color.White, mainTexture = LotArt.Hazard, smoothness = 0.3f });
        // The merged meshes span the gaps between the things; each thing has its own blob above.
        foreach (var r in art.gameObject.GetComponentsInChildren<MeshRenderer>(true))
            r.castBlobShadow = false;
        return root;
    }

    /// <summary>A shopping trolley left in a bay: a wire basket on a frame with four castors, its handle at local −z.</summary>
    private static void Trolley(MeshBatch b, Vector3 at, float yaw)
    {
        var q = VectorMath.Euler(0f, yaw, 0f);
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), q);
        b.Box(P(0f, 0.72f, 0.05f), new Vector3(0.56f, 0.42f, 0.8f), yaw);
        b.Box(P(0f, 0.3f, 0.05f), new Vector3(0.5f, 0.04f, 0.85f), yaw);
        b.Box(P(0f, 1.0f, -0.42f), new Vector3(0.56f, 0.05f, 0.05f), yaw);
        foreach (float x in new[] { -0.22f, 0.22f })
        {
            foreach (float z in new[] { -0.35f, 0.4f })
                b.Box(P(x, 0.06f, z), new Vector3(0.05f, 0.12f, 0.1f), yaw);
        }
    }

    private static VehicleParameters CarParameters(string kind, Vector3 size) => new()
    {
        Name = kind,
        Width = size.X,
        Length = size.Z,
        Wheelbase = size.Z * 0.62f,
        Track = size.X * 0.86f,
        WheelRadius = kind is "Suv" or "Van" ? 0.36f : 0.3f,
    };

    /// <summary>A traffic cone: a square foot and a tapering body, 0.75 m tall.</summary>
    private static readonly Lazy<Mesh> ConeMesh = new(() =>
    {
        var batch = new MeshBatch();
        batch.Box(new Vector3(0f, 0.02f, 0f), new Vector3(0.4f, 0.04f, 0.4f));
        batch.Add(Cone(0.15f, 0.03f, 0.7f, 12), new Vector3(0f, 0.04f, 0f));
        return batch.ToMesh("Cone");
    });

    private static Mesh Cone(float bottom, float top, float height, int segments)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        float slope = (bottom - top) / height;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var n = Vector3.Normalize(dir + new Vector3(0f, slope, 0f));
            vertices.Add(dir * bottom);
            vertices.Add(dir * top + new Vector3(0f, height, 0f));
            normals.Add(n);
            normals.Add(n);
            uv.Add(new Vector2(i / (float)segments, 0f));
            uv.Add(new Vector2(i / (float)segments, 1f));
            if (i < segments)
            {
                int b = i * 2;
                triangles.AddRange([b, b + 1, b + 2, b + 2, b + 1, b + 3]);
            }
        }

        var mesh = new Mesh("ConeBody")
        {
            vertices = [.. vertices],
            normals = [.. normals],
            uv = [.. uv],
            triangles = [.. triangles],
        };
        mesh.MarkChanged();
        return mesh;
    }
}
