/*
 * Builds box meshes centred on the origin and keeps them in a static cache keyed by size. On a
 * miss, Create calls its local function Face once per side to fill four lists, then copies them
 * into a new mesh. Callers asking for one size hold the same Mesh object, so a change to it shows
 * for them all.
 */
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Vehicles;

/// <summary>Box meshes for the sandbox's stand-in models, one per size, shared.</summary>
internal static class BoxMesh
{
    private static readonly Dictionary<Vector3, Mesh> s_cache = new();

    static BoxMesh() => StaticRegistry.Register(() => s_cache.Clear());

    public static Mesh Create(Vector3 size)
    {
        if (s_cache.TryGetValue(size, out var cached))
            return cached;
        var h = size / 2f;
        // Sides share no corners, since each needs its own normal and uv: 6 × 4 = 24 vertices, 6 ×
        // 2 × 3 = 36 indices.
        var vertices = new List<Vector3>(24);
        var normals = new List<Vector3>(24);
        var uv = new List<Vector2>(24);
        var triangles = new List<int>(36);
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitX);
        Face(Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        var mesh = new Mesh("Box")
        {
            vertices = vertices.ToArray(),
            normals = normals.ToArray(),
            uv = uv.ToArray(),
            triangles = triangles.ToArray(),
        };
        mesh.MarkChanged();
        s_cache[size] = mesh;
        return mesh;

        // One face: normal n, spanned by u and v with u × v = n; its triangles wind counter-clockwise seen from outside.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            int start = vertices.Count;
            // The arguments are axis unit vectors, so each product keeps one half-size. For size
            // (2, 1, 4) the +X side gets centre (1, 0, 0), du (0, 0.5, 0) and dv (0, 0, 2).
            var centre = n * h;
            var du = u * h;
            var dv = v * h;
            vertices.Add(centre - du - dv);
            vertices.Add(centre + du - dv);
            vertices.Add(centre + du + dv);
            vertices.Add(centre - du + dv);
            for (int i = 0; i < 4; i++)
                normals.Add(n);
            uv.Add(new Vector2(0f, 0f));
            uv.Add(new Vector2(1f, 0f));
            uv.Add(new Vector2(1f, 1f));
            uv.Add(new Vector2(0f, 1f));
            triangles.Add(start);
            triangles.Add(start + 1);
            triangles.Add(start + 2);
            triangles.Add(start);
            triangles.Add(start + 2);
            triangles.Add(start + 3);
        }
    }
}
