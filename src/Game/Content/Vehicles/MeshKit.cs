using System.Collections.Concurrent;
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Content.Vehicles;

/// <summary>
/// Joins procedural shapes into one mesh, each placed by a rotation and translation (no mirroring, so
/// the winding stays outward), so a rim or a roof box is drawn as one mesh per material.
/// </summary>
internal sealed class MeshKit
{
    private readonly MeshBuilder _builder = new();

    public bool IsEmpty => _builder.VertexCount == 0;

    public MeshKit Add(Mesh shape, Vector3 position, Quaternion rotation)
    {
        var matrix = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        int start = _builder.VertexCount;
        for (int i = 0; i < shape.vertices.Length; i++)
        {
            var normal = Vector3.Normalize(Vector3.TransformNormal(shape.normals[i], matrix));
            var uv = i < shape.uv.Length ? shape.uv[i] : Vector2.Zero;
            _builder.Vertex(Vector3.Transform(shape.vertices[i], matrix), normal, uv);
        }

        var t = shape.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
            _builder.Triangle(start + t[i], start + t[i + 1], start + t[i + 2]);
        return this;
    }

    public MeshKit Add(Mesh shape, Vector3 position) => Add(shape, position, Quaternion.Identity);

    public MeshKit Box(Vector3 center, Vector3 size) => Add(MeshFactory.Box(size), center);

    public MeshKit Box(Vector3 center, Vector3 size, Quaternion rotation) => Add(MeshFactory.Box(size), center, rotation);

    public Mesh ToMesh(string name) => _builder.ToMesh(name);

    /// <summary>Meshes shared by every vehicle built in this process: shapes depend only on their key.</summary>
    private static readonly ConcurrentDictionary<string, Mesh> s_cache = new(StringComparer.Ordinal);

    public static Mesh Cached(string key, Func<Mesh> build) => s_cache.GetOrAdd(key, _ => build());

    /// <summary>A rotation about x (pitch), y (yaw) or z (roll), in degrees.</summary>
    public static Quaternion Euler(float x, float y, float z) => VectorMath.Euler(x, y, z);
}

/// <summary>Small helpers for the vehicles' scene objects: a renderer on a new child, materials.</summary>
internal static class Parts
{
    public static GameObject Solid(string name, Transform parent, Mesh mesh, Material material, Vector3 localPosition = default, Quaternion? localRotation = null)
    {
        var go = GameObject.Create(name, parent, localPosition);
        if (localRotation is { } r)
            go.transform.localRotation = r;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.sharedMaterial = material;
        return go;
    }

    public static MeshRenderer AddRenderer(GameObject go, Mesh mesh, Material material)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.sharedMaterial = material;
        return renderer;
    }

    public static Material Paint(string name, Color color, float smoothness = 0.75f, float metallic = 0.35f)
        => new(name) { color = color, smoothness = smoothness, metallic = metallic };

    public static Material Matte(string name, Color color, float smoothness = 0.15f) => new(name) { color = color, smoothness = smoothness };

    public static Material Glass(string name = "Glass") => new(name) { color = new Color(0.07f, 0.09f, 0.12f, 1f), smoothness = 0.95f, metallic = 0.2f };

    public static Material Glow(string name, Color color, float strength) => new(name) { color = color, emissionColor = new Color(color.r * strength, color.g * strength, color.b * strength, 1f), smoothness = 0.9f };

    public static Material Chrome(string name, Color color) => new(name) { color = color, smoothness = 0.9f, metallic = 0.9f };
}
