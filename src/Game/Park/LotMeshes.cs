using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game;

/// <summary>The few plain meshes the lot is made of: boxes and flat rectangles, centred, counter-clockwise seen from outside.</summary>
internal static class LotMeshes
{
    public static Mesh Box(Vector3 size)
    {
        var h = size / 2f;
        var vertices = new List<Vector3>(24);
        var normals = new List<Vector3>(24);
        var uv = new List<Vector2>(24);
        var triangles = new List<int>(36);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return Build("Box", vertices, normals, uv, triangles);

        // u × v (in System.Numerics' sense) points inward, which is counter-clockwise seen from outside in y-up, z-forward space.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            int start = vertices.Count;
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            vertices.AddRange([c - du - dv, c + du - dv, c + du + dv, c - du + dv]);
            normals.AddRange([n, n, n, n]);
            uv.AddRange([new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1)]);
            triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
    }

    /// <summary>A flat rectangle in the x–z plane facing up: <paramref name="width"/> along x, <paramref name="depth"/> along z.</summary>
    public static Mesh Plane(float width, float depth, float tilesU = 1f, float tilesV = 1f)
    {
        float hw = width / 2f, hd = depth / 2f;
        var up = Vector3.UnitY;
        return Build("Plane",
            [new(-hw, 0, -hd), new(hw, 0, -hd), new(hw, 0, hd), new(-hw, 0, hd)],
            [up, up, up, up],
            [new(0, 0), new(tilesU, 0), new(tilesU, tilesV), new(0, tilesV)],
            [0, 1, 2, 0, 2, 3]);
    }

    private static Mesh Build(string name, List<Vector3> vertices, List<Vector3> normals, List<Vector2> uv, List<int> triangles)
    {
        var mesh = new Mesh(name)
        {
            vertices = vertices.ToArray(),
            normals = normals.ToArray(),
            uv = uv.ToArray(),
            triangles = triangles.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }
}
