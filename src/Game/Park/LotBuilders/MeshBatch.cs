using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Park.LotBuilders;

/// <summary>
/// Gathers many placed shapes of one material into one mesh, so a lot draws as a few dozen meshes
/// rather than hundreds: every renderer costs a draw call (and a shadow pass) in software rendering.
/// Boxes and quads get texture coordinates in metres divided by <see cref="UvTile"/>, so a texture
/// keeps its scale whatever the size of the shape.
/// </summary>
internal sealed class MeshBatch
{
    private readonly MeshBuilder _b = new();

    public MeshBatch(float uvTile = 1f) => UvTile = uvTile;

    /// <summary>Metres covered by one repeat of the texture.</summary>
    public float UvTile { get; }

    public bool IsEmpty => _b.VertexCount == 0;

    /// <summary>Adds a copy of a mesh, scaled, turned and moved.</summary>
    public void Add(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        int start = _b.VertexCount;
        bool mirrored = scale.X * scale.Y * scale.Z < 0f;
        for (int i = 0; i < mesh.vertices.Length; i++)
        {
            var p = Vector3.Transform(mesh.vertices[i] * scale, rotation) + position;
            var n = Vector3.Normalize(Vector3.Transform(mesh.normals[i] / scale, rotation));
            _b.Vertex(p, n, mesh.uv.Length > i ? mesh.uv[i] : Vector2.Zero);
        }

        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            if (mirrored)
                _b.Triangle(start + t[i], start + t[i + 2], start + t[i + 1]);
            else
                _b.Triangle(start + t[i], start + t[i + 1], start + t[i + 2]);
        }
    }

    public void Add(Mesh mesh, Vector3 position, float yaw = 0f, float scale = 1f)
        => Add(mesh, position, VectorMath.Euler(0f, yaw, 0f), new Vector3(scale));

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="center"/>, turned by <paramref name="yaw"/> degrees.</summary>
    public void Box(Vector3 center, Vector3 size, float yaw = 0f, bool bottom = false)
        => Box(center, size, VectorMath.Euler(0f, yaw, 0f), bottom);

    public void Box(Vector3 center, Vector3 size, Quaternion rotation, bool bottom = false)
    {
        var h = size / 2f;
        Face(center, rotation, Vector3.UnitX, Vector3.UnitY, h.X, h.Z, h.Y);
        Face(center, rotation, -Vector3.UnitX, Vector3.UnitY, h.X, h.Z, h.Y);
        Face(center, rotation, Vector3.UnitY, Vector3.UnitZ, h.Y, h.X, h.Z);
        if (bottom)
            Face(center, rotation, -Vector3.UnitY, -Vector3.UnitZ, h.Y, h.X, h.Z);
        Face(center, rotation, Vector3.UnitZ, Vector3.UnitY, h.Z, h.X, h.Y);
        Face(center, rotation, -Vector3.UnitZ, Vector3.UnitY, h.Z, h.X, h.Y);
    }

    /// <summary>A flat rectangle facing up at height <paramref name="y"/>: painted lines, patches, grass.</summary>
    public void Ground(Vector3 center, float width, float length, float yaw = 0f, float y = 0f)
    {
        var q = VectorMath.Euler(0f, yaw, 0f);
        var c = new Vector3(center.X, y, center.Z);
        var hx = Vector3.Transform(new Vector3(width / 2f, 0f, 0f), q);
        var hz = Vector3.Transform(new Vector3(0f, 0f, length / 2f), q);
        int start = _b.VertexCount;
        var corners = new[] { c - hx - hz, c + hx - hz, c + hx + hz, c - hx + hz };
        foreach (var p in corners)
            _b.Vertex(p, Vector3.UnitY, new Vector2(p.X / UvTile, p.Z / UvTile));
        _b.Quad(start, start + 1, start + 2, start + 3);
    }

    /// <summary>A straight painted line from <paramref name="a"/> to <paramref name="b"/> on the ground.</summary>
    public void Line(Vector3 a, Vector3 b, float width, float y)
    {
        var d = b - a;
        d.Y = 0f;
        float len = d.Length();
        if (len < 1e-4f)
            return;
        Ground((a + b) / 2f, width, len, VectorMath.Yaw(d), y);
    }

    /// <summary>Turns the gathered shapes into a renderer under <paramref name="parent"/>; null when nothing was added.</summary>
    public GameObject? Emit(string name, Transform parent, Material material, bool castShadows = true, bool receiveShadows = true)
    {
        if (IsEmpty)
            return null;
        var go = GameObject.Create(name, parent);
        go.tag = "NonObstacle";
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = _b.ToMesh(name);
        r.sharedMaterial = material;
        r.castShadows = castShadows;
        r.receiveShadows = receiveShadows;
        return go;
    }

    public Mesh ToMesh(string name) => _b.ToMesh(name);

    private void Face(Vector3 center, Quaternion q, Vector3 n, Vector3 u, float d, float halfRight, float halfUp)
    {
        var r = Vector3.Cross(n, u);
        var wn = Vector3.Transform(n, q);
        var wr = Vector3.Transform(r, q);
        var wu = Vector3.Transform(u, q);
        var c = center + wn * d;
        var a = c - wr * halfRight - wu * halfUp;
        var b = c + wr * halfRight - wu * halfUp;
        var cc = c + wr * halfRight + wu * halfUp;
        var dd = c - wr * halfRight + wu * halfUp;
        // Top and bottom faces tile by world position so neighbouring boxes line up; sides by their own size.
        if (MathF.Abs(wn.Y) > 0.9f)
        {
            int s = _b.VertexCount;
            foreach (var p in new[] { a, b, cc, dd })
                _b.Vertex(p, wn, new Vector2(p.X / UvTile, p.Z / UvTile));
            _b.Quad(s, s + 1, s + 2, s + 3);
        }
        else
        {
            _b.FlatQuad(a, b, cc, dd, 2f * halfRight / UvTile, 2f * halfUp / UvTile);
        }
    }
}
