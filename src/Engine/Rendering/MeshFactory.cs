using System.Numerics;

namespace LotPilot.Engine;

/// <summary>An axis of a mesh's local space, for shapes that have one (cylinders, tyres).</summary>
public enum MeshAxis
{
    X,
    Y,
    Z,
}

/// <summary>
/// Collects vertices and triangles for a procedural mesh.
/// <para>
/// Winding convention: a front face runs counter-clockwise on screen when seen from outside, so for a
/// triangle (a, b, c) the outward normal is <c>Vector3.Cross(c - a, b - a)</c> in the engine's left-handed
/// axes (x right, y up, z forward). The desktop renderer culls the other side. Quads are given in the
/// same order: counter-clockwise seen from outside. Texture coordinates have v = 0 at the bottom of a picture.
/// </para>
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _triangles = new();

    public int VertexCount => _vertices.Count;

    /// <summary>Adds one vertex and returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        return _vertices.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices, counter-clockwise seen from outside.</summary>
    public void Triangle(int a, int b, int c)
    {
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>Adds a quad of existing vertices, counter-clockwise seen from outside.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A flat quad with its own four vertices, counter-clockwise seen from outside; UVs run (0,0)→(u,0)→(u,v)→(0,v).</summary>
    public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float uMax = 1f, float vMax = 1f)
    {
        var n = SafeNormalize(Vector3.Cross(c - a, b - a));
        int i0 = Vertex(a, n, new Vector2(0, 0));
        int i1 = Vertex(b, n, new Vector2(uMax, 0));
        int i2 = Vertex(c, n, new Vector2(uMax, vMax));
        int i3 = Vertex(d, n, new Vector2(0, vMax));
        Quad(i0, i1, i2, i3);
    }

    /// <summary>A flat quad of four corners in either order around it, wound to face <paramref name="normal"/>; u runs u0→u1 along a→d.</summary>
    public void QuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, float u0 = 0f, float u1 = 1f)
    {
        int i0 = Vertex(a, normal, new Vector2(u0, 0));
        int i1 = Vertex(b, normal, new Vector2(u0, 1));
        int i2 = Vertex(c, normal, new Vector2(u1, 1));
        int i3 = Vertex(d, normal, new Vector2(u1, 0));
        if (Vector3.Dot(Vector3.Cross(c - a, b - a), normal) >= 0f)
            Quad(i0, i1, i2, i3);
        else
            Quad(i0, i3, i2, i1);
    }

    public Vector3 PositionOf(int index) => _vertices[index];

    public Vector3 NormalOf(int index) => _normals[index];

    /// <summary>Adds a triangle of existing vertices, wound so that it faces the way their normals point.</summary>
    public void TriangleFacingNormals(int a, int b, int c)
    {
        var geometric = Vector3.Cross(_vertices[c] - _vertices[a], _vertices[b] - _vertices[a]);
        if (Vector3.Dot(geometric, _normals[a] + _normals[b] + _normals[c]) >= 0f)
            Triangle(a, b, c);
        else
            Triangle(a, c, b);
    }

    /// <summary>Copies the collected data into a mesh (a new one unless given) and marks it changed.</summary>
    public Mesh ToMesh(string name, Mesh? into = null)
    {
        var mesh = into ?? new Mesh(name);
        mesh.name = name;
        mesh.vertices = _vertices.ToArray();
        mesh.normals = _normals.ToArray();
        mesh.uv = _uv.ToArray();
        mesh.triangles = _triangles.ToArray();
        mesh.MarkChanged();
        return mesh;
    }

    internal static Vector3 SafeNormalize(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-12f ? v / l : Vector3.UnitY;
    }
}

/// <summary>
/// Procedural meshes with normals and UVs, centred on their local origin unless said otherwise. Triangles
/// follow the <see cref="MeshBuilder"/> winding convention (counter-clockwise seen from outside).
/// </summary>
public static class MeshFactory
{
    /// <summary>A box of the given size, centred; each face has its own vertices and UVs 0..1.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size / 2f;
        AddBoxFaces(b, Vector3.Zero, h);
        return b.ToMesh("Box");
    }

    /// <summary>
    /// A flat rectangle in the x–z plane facing up, centred, <paramref name="width"/> along x and
    /// <paramref name="depth"/> along z. UVs run 0..tilesU and 0..tilesV so a texture repeats.
    /// </summary>
    public static Mesh Plane(float width, float depth, float tilesU = 1f, float tilesV = 1f)
    {
        var b = new MeshBuilder();
        float hw = width / 2f, hd = depth / 2f;
        // Seen from above (looking down -y, z up on screen, x right), counter-clockwise.
        b.FlatQuad(new Vector3(-hw, 0, -hd), new Vector3(hw, 0, -hd), new Vector3(hw, 0, hd), new Vector3(-hw, 0, hd), tilesU, tilesV);
        return b.ToMesh("Plane");
    }

    /// <summary>A closed cylinder of <paramref name="height"/> along <paramref name="axis"/>, centred, with smooth sides and flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, MeshAxis axis = MeshAxis.Y)
    {
        var b = new MeshBuilder();
        AddLathe(b, new[] { new Vector2(0, -height / 2f), new Vector2(radius, -height / 2f), new Vector2(radius, height / 2f), new Vector2(0, height / 2f) }, segments);
        return Orient(b.ToMesh("Cylinder"), axis);
    }

    /// <summary>A UV sphere with <paramref name="segments"/> around and half as many rings, centred.</summary>
    public static Mesh Sphere(float radius, int segments = 24)
    {
        segments = Math.Max(segments, 4);
        int rings = Math.Max(segments / 2, 2);
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;
            float phi = v * MathF.PI;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float theta = u * MathF.PI * 2f;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                b.Vertex(n * radius, n, new Vector2(u, 1f - v));
            }
        }

        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int top0 = r * row + s, top1 = top0 + 1;
                int bottom0 = top0 + row, bottom1 = bottom0 + 1;
                // Theta grows to the viewer's left seen from outside (x = sin, z = cos), so walk it backwards.
                if (r != 0)
                    b.Triangle(top0, top1, bottom1);
                if (r != rings - 1)
                    b.Triangle(top0, bottom1, bottom0);
            }
        }

        return b.ToMesh("Sphere");
    }

    /// <summary>A capsule along y: a cylinder of <paramref name="height"/> overall with hemispherical ends.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24)
    {
        int quarter = Math.Max(segments / 4, 2);
        float half = Math.Max(height / 2f - radius, 0f);
        var profile = new List<Vector2>();
        for (int i = 0; i <= quarter; i++)
        {
            float a = -MathF.PI / 2f + i / (float)quarter * MathF.PI / 2f;
            profile.Add(new Vector2(MathF.Cos(a) * radius, -half + MathF.Sin(a) * radius));
        }

        for (int i = 0; i <= quarter; i++)
        {
            float a = i / (float)quarter * MathF.PI / 2f;
            profile.Add(new Vector2(MathF.Cos(a) * radius, half + MathF.Sin(a) * radius));
        }

        var b = new MeshBuilder();
        AddLathe(b, profile.ToArray(), segments, smooth: true);
        return b.ToMesh("Capsule");
    }

    /// <summary>
    /// A tyre: a cylinder along <paramref name="axis"/> (x by default, as a wheel on a car) whose edges are
    /// bevelled by <paramref name="bevel"/> metres, with flat side walls.
    /// </summary>
    public static Mesh Tyre(float radius, float width, float bevel = 0.04f, int segments = 24, MeshAxis axis = MeshAxis.X)
    {
        float h = width / 2f;
        bevel = Math.Clamp(bevel, 0f, Math.Min(h, radius) * 0.9f);
        var profile = new[]
        {
            new Vector2(0, -h),
            new Vector2(radius - bevel, -h),
            new Vector2(radius, -h + bevel),
            new Vector2(radius, h - bevel),
            new Vector2(radius - bevel, h),
            new Vector2(0, h),
        };
        var b = new MeshBuilder();
        AddLathe(b, profile, segments);
        return Orient(b.ToMesh("Tyre"), axis);
    }

    /// <summary>A torus in the x–z plane around y: <paramref name="radius"/> to the tube's centre, tube radius <paramref name="tube"/>.</summary>
    public static Mesh Torus(float radius, float tube, int segments = 32, int sides = 12)
    {
        var b = new MeshBuilder();
        for (int s = 0; s <= segments; s++)
        {
            float u = s / (float)segments;
            float theta = -u * MathF.PI * 2f;
            var dir = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
            for (int t = 0; t <= sides; t++)
            {
                float v = t / (float)sides;
                float phi = v * MathF.PI * 2f;
                var n = dir * MathF.Cos(phi) + Vector3.UnitY * MathF.Sin(phi);
                b.Vertex(dir * radius + n * tube, n, new Vector2(u, v));
            }
        }

        int row = sides + 1;
        for (int s = 0; s < segments; s++)
        {
            for (int t = 0; t < sides; t++)
            {
                int a = s * row + t;
                b.Quad(a, a + row, a + row + 1, a + 1);
            }
        }

        return b.ToMesh("Torus");
    }

    /// <summary>
    /// Extrudes a closed profile polygon, given in local (z, y), along x over <paramref name="width"/>
    /// (centred on x = 0): a car body seen from its side. The polygon may be concave and in either
    /// orientation; side walls get flat normals and the two ends are filled.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> profile, float width)
    {
        if (profile.Count < 3)
            throw new ArgumentException("An extruded profile needs at least three points.", nameof(profile));
        var points = new List<Vector2>(profile);
        if (SignedArea(points) < 0f)
            points.Reverse();
        // Now counter-clockwise in the (z, y) plane.
        float hx = width / 2f;
        var b = new MeshBuilder();
        float perimeter = 0f;
        for (int i = 0; i < points.Count; i++)
            perimeter += Vector2.Distance(points[i], points[(i + 1) % points.Count]);

        float run = 0f;
        for (int i = 0; i < points.Count; i++)
        {
            var p0 = points[i];
            var p1 = points[(i + 1) % points.Count];
            var edge = p1 - p0;
            float len = edge.Length();
            if (len < 1e-6f)
                continue;
            float u0 = run / perimeter, u1 = (run + len) / perimeter;
            run += len;
            // A counter-clockwise outline has its inside on the left, so the outward normal is the edge turned right.
            var n = Vector3.Normalize(new Vector3(0, -edge.X, edge.Y));
            b.QuadFacing(new Vector3(-hx, p0.Y, p0.X), new Vector3(hx, p0.Y, p0.X), new Vector3(hx, p1.Y, p1.X), new Vector3(-hx, p1.Y, p1.X), n, u0, u1);
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        var ears = Triangulate(points);
        foreach (float side in new[] { -1f, 1f })
        {
            var n = new Vector3(side, 0, 0);
            int start = b.VertexCount;
            foreach (var p in points)
            {
                var uv = (p - min) / Vector2.Max(max - min, new Vector2(1e-6f));
                b.Vertex(new Vector3(side * hx, p.Y, p.X), n, uv);
            }

            foreach (var (i, j, k) in ears)
            {
                if (IsOutward(b, start + i, start + j, start + k, n))
                    b.Triangle(start + i, start + j, start + k);
                else
                    b.Triangle(start + i, start + k, start + j);
            }
        }

        return b.ToMesh("Extrude");
    }

    /// <summary>
    /// Extrudes a closed profile in local (z, y) along x like <see cref="Extrude"/>, with the edges round its
    /// outline rounded off by <paramref name="bevel"/> metres in <paramref name="bevelSteps"/> facets, and the
    /// two sides drawn in by <paramref name="tumblehome"/> metres for every metre of height above
    /// <paramref name="tumbleFrom"/>, so that a car's cabin narrows towards its roof. Corners of the profile
    /// gentler than <paramref name="creaseDegrees"/> are shaded smooth, so a profile sampled along a curve
    /// reads as a curve rather than as facets. The bevel should stay well under the profile's smallest feature.
    /// </summary>
    public static Mesh ExtrudeRounded(IReadOnlyList<Vector2> profile, float width, float bevel, int bevelSteps = 2, float tumblehome = 0f, float tumbleFrom = 0f, float creaseDegrees = 35f)
    {
        var p = CleanOutline(profile);
        bevel = Math.Clamp(bevel, 0f, width * 0.45f);
        var shape = new RoundedExtrusion(p, width, bevel, bevel > 0f ? Math.Max(1, bevelSteps) : 0, tumblehome, tumbleFrom, MathF.Cos(creaseDegrees * Mathf.Deg2Rad));
        var b = new MeshBuilder();
        shape.AddBand(b);
        shape.AddSides(b);
        return b.ToMesh("ExtrudeRounded");
    }

    /// <summary>The profile without repeated points or a closing duplicate, counter-clockwise.</summary>
    private static List<Vector2> CleanOutline(IReadOnlyList<Vector2> profile)
    {
        var p = new List<Vector2>(profile.Count);
        foreach (var point in profile)
        {
            if (p.Count == 0 || Vector2.DistanceSquared(p[^1], point) > 1e-8f)
                p.Add(point);
        }

        if (p.Count > 1 && Vector2.DistanceSquared(p[0], p[^1]) <= 1e-8f)
            p.RemoveAt(p.Count - 1);
        if (p.Count < 3)
            throw new ArgumentException("An extruded profile needs at least three points.", nameof(profile));
        if (SignedArea(p) < 0f)
            p.Reverse();
        return p;
    }

    /// <summary>
    /// The geometry of one <see cref="ExtrudeRounded"/> shape: the outline's edge and corner normals, the
    /// rounded band round the outline, and the two flat sides.
    /// </summary>
    private sealed class RoundedExtrusion
    {
        private readonly List<Vector2> _p;
        private readonly float _width;
        private readonly float _bevel;
        private readonly int _steps;
        private readonly float _tumblehome;
        private readonly float _tumbleFrom;
        private readonly Vector2[] _edgeNormal;
        private readonly Vector2[] _mitre;
        private readonly Vector2[] _cornerNormal;
        private readonly bool[] _smooth;

        public RoundedExtrusion(List<Vector2> p, float width, float bevel, int steps, float tumblehome, float tumbleFrom, float creaseCos)
        {
            _p = p;
            _width = width;
            _bevel = bevel;
            _steps = steps;
            _tumblehome = tumblehome;
            _tumbleFrom = tumbleFrom;
            int n = p.Count;

            // Outward normals of the edges (a counter-clockwise outline has its inside on the left), and at each
            // corner the mitre that insets both neighbouring edges by the same distance.
            _edgeNormal = new Vector2[n];
            for (int i = 0; i < n; i++)
            {
                var e = p[(i + 1) % n] - p[i];
                _edgeNormal[i] = Vector2.Normalize(new Vector2(e.Y, -e.X));
            }

            _mitre = new Vector2[n];
            _cornerNormal = new Vector2[n];
            _smooth = new bool[n];
            for (int i = 0; i < n; i++)
            {
                var before = _edgeNormal[(i + n - 1) % n];
                var after = _edgeNormal[i];
                var sum = before + after;
                var m = sum.LengthSquared() < 1e-10f ? after : Vector2.Normalize(sum);
                _mitre[i] = m / Math.Max(Vector2.Dot(m, after), 0.4f);
                _cornerNormal[i] = m;
                _smooth[i] = Vector2.Dot(before, after) >= creaseCos;
            }
        }

        /// <summary>The rounded band round the outline, one strip of quads per edge.</summary>
        public void AddBand(MeshBuilder b)
        {
            int n = _p.Count;
            int ring = 2 * (_steps + 1);
            for (int e = 0; e < n; e++)
            {
                int[] ends = { e, (e + 1) % n };
                int start = b.VertexCount;
                foreach (int i in ends)
                {
                    var outline = _smooth[i] ? _cornerNormal[i] : _edgeNormal[e];
                    for (int c = 0; c < ring; c++)
                    {
                        float side = c <= _steps ? -1f : 1f;
                        int k = c <= _steps ? _steps - c : c - _steps - 1;
                        var at = RingPoint(i, k, side);
                        b.Vertex(at, RingNormal(outline, k, side, at.Y), Vector2.Zero);
                    }
                }

                for (int c = 0; c + 1 < ring; c++)
                {
                    int a0 = start + c, a1 = start + c + 1, b0 = start + ring + c, b1 = start + ring + c + 1;
                    b.TriangleFacingNormals(a0, a1, b1);
                    b.TriangleFacingNormals(a0, b1, b0);
                }
            }
        }

        /// <summary>The flat sides: the outline inset by the bevel.</summary>
        public void AddSides(MeshBuilder b)
        {
            int n = _p.Count;
            var inset = new List<Vector2>(n);
            for (int i = 0; i < n; i++)
                inset.Add(_p[i] - _mitre[i] * _bevel);
            var ears = Triangulate(SignedArea(inset) > 0f ? inset : _p);
            foreach (float side in new[] { -1f, 1f })
            {
                int start = b.VertexCount;
                for (int i = 0; i < n; i++)
                {
                    var at = RingPoint(i, _steps, side);
                    b.Vertex(at, SideNormal(side, at.Y), Vector2.Zero);
                }

                foreach (var (i, j, k) in ears)
                    b.TriangleFacingNormals(start + i, start + j, start + k);
            }
        }

        private float HalfWidth(float y) => _width / 2f - Math.Max(0f, y - _tumbleFrom) * _tumblehome;

        private Vector3 SideNormal(float side, float y) => Vector3.Normalize(new Vector3(side, y > _tumbleFrom ? _tumblehome : 0f, 0f));

        // Step k of the rounding on one side: k = 0 where the outline's band ends, k = steps on the flat side.
        private Vector3 RingPoint(int i, int k, float side)
        {
            float angle = _steps == 0 ? 0f : k / (float)_steps * MathF.PI / 2f;
            var q = _p[i] - _mitre[i] * (_bevel * (1f - MathF.Cos(angle)));
            return new Vector3(side * (HalfWidth(q.Y) - _bevel + _bevel * MathF.Sin(angle)), q.Y, q.X);
        }

        private Vector3 RingNormal(Vector2 outline, int k, float side, float y)
        {
            float angle = _steps == 0 ? 0f : k / (float)_steps * MathF.PI / 2f;
            return Vector3.Normalize(new Vector3(0f, outline.Y, outline.X) * MathF.Cos(angle) + SideNormal(side, y) * MathF.Sin(angle));
        }
    }

    /// <summary>A box with rounded vertical edges (radius in x–z), as a softer body panel or bollard base.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int cornerSegments = 4)
    {
        float hx = size.X / 2f, hz = size.Z / 2f;
        radius = Math.Clamp(radius, 0f, Math.Min(hx, hz));
        var outline = new List<Vector2>();
        var corners = new[] { new Vector2(hx - radius, hz - radius), new Vector2(-hx + radius, hz - radius), new Vector2(-hx + radius, -hz + radius), new Vector2(hx - radius, -hz + radius) };
        for (int c = 0; c < 4; c++)
        {
            for (int i = 0; i <= cornerSegments; i++)
            {
                float a = (c + i / (float)cornerSegments) * MathF.PI / 2f;
                outline.Add(corners[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        }

        // Extrude works in (z, y) along x; build in (x, z) along y by extruding and turning the result.
        var m = Extrude(outline.ConvertAll(p => new Vector2(p.Y, p.X)), size.Y);
        // Profile (z, x) extruded along x: map local (x, y, z) to (y, x, z) — a reflection, so winding flips.
        for (int i = 0; i < m.vertices.Length; i++)
        {
            var v = m.vertices[i];
            m.vertices[i] = new Vector3(v.Y, v.X, v.Z);
            var n = m.normals[i];
            m.normals[i] = new Vector3(n.Y, n.X, n.Z);
        }

        FlipWinding(m);
        m.name = "RoundedBox";
        m.MarkChanged();
        return m;
    }

    /// <summary>Adds the six faces of an axis-aligned box to a builder (for composite meshes).</summary>
    public static void AddBoxFaces(MeshBuilder b, Vector3 center, Vector3 halfExtents)
    {
        var h = halfExtents;
        Face(b, center, Vector3.UnitX, Vector3.UnitY, h.X, h.Z, h.Y);
        Face(b, center, -Vector3.UnitX, Vector3.UnitY, h.X, h.Z, h.Y);
        Face(b, center, Vector3.UnitY, Vector3.UnitZ, h.Y, h.X, h.Z);
        Face(b, center, -Vector3.UnitY, -Vector3.UnitZ, h.Y, h.X, h.Z);
        Face(b, center, Vector3.UnitZ, Vector3.UnitY, h.Z, h.X, h.Y);
        Face(b, center, -Vector3.UnitZ, Vector3.UnitY, h.Z, h.X, h.Y);
    }

    /// <summary>One face: outward normal n at distance d, seen from outside with "up" u; half sizes along right and up.</summary>
    private static void Face(MeshBuilder b, Vector3 center, Vector3 n, Vector3 u, float d, float halfRight, float halfUp)
    {
        // Seen from outside the viewer looks along -n; in left-handed axes its right is Cross(up, forward).
        var r = Vector3.Cross(n, u);
        var c = center + n * d;
        b.FlatQuad(c - r * halfRight - u * halfUp, c + r * halfRight - u * halfUp, c + r * halfRight + u * halfUp, c - r * halfRight + u * halfUp);
    }

    /// <summary>
    /// Turns a profile (radius, y) from bottom to top around the y axis. Points with radius 0 close a cap.
    /// Each profile edge gets flat normals (a crease) unless <paramref name="smooth"/>.
    /// </summary>
    private static void AddLathe(MeshBuilder b, Vector2[] profile, int segments, bool smooth = false)
    {
        segments = Math.Max(segments, 3);
        for (int e = 0; e < profile.Length - 1; e++)
        {
            var p0 = profile[e];
            var p1 = profile[e + 1];
            var edge = p1 - p0;
            if (edge.LengthSquared() < 1e-12f)
                continue;
            // Outward normal in the (radius, y) plane: the edge turned clockwise.
            var flat = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            int start = b.VertexCount;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float theta = -u * MathF.PI * 2f;
                var dir = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
                var n0 = smooth ? SmoothNormal(profile, e) : flat;
                var n1 = smooth ? SmoothNormal(profile, e + 1) : flat;
                b.Vertex(dir * p0.X + Vector3.UnitY * p0.Y, MeshBuilder.SafeNormalize(dir * n0.X + Vector3.UnitY * n0.Y), new Vector2(u, e / (float)(profile.Length - 1)));
                b.Vertex(dir * p1.X + Vector3.UnitY * p1.Y, MeshBuilder.SafeNormalize(dir * n1.X + Vector3.UnitY * n1.Y), new Vector2(u, (e + 1) / (float)(profile.Length - 1)));
            }

            for (int s = 0; s < segments; s++)
            {
                int a = start + s * 2;
                int lower0 = a, upper0 = a + 1, lower1 = a + 2, upper1 = a + 3;
                // Theta runs backwards, so s → s+1 goes to the right seen from outside.
                if (p0.X > 1e-6f)
                    b.Triangle(lower0, lower1, upper1);
                if (p1.X > 1e-6f)
                    b.Triangle(lower0, upper1, upper0);
            }
        }
    }

    private static Vector2 SmoothNormal(Vector2[] profile, int i)
    {
        var sum = Vector2.Zero;
        if (i > 0)
        {
            var e = profile[i] - profile[i - 1];
            sum += Vector2.Normalize(new Vector2(e.Y, -e.X));
        }

        if (i < profile.Length - 1)
        {
            var e = profile[i + 1] - profile[i];
            sum += Vector2.Normalize(new Vector2(e.Y, -e.X));
        }

        return sum.LengthSquared() < 1e-12f ? Vector2.UnitX : Vector2.Normalize(sum);
    }

    /// <summary>Turns a y-axis mesh so its axis is the given one (a rotation, so winding is kept).</summary>
    private static Mesh Orient(Mesh m, MeshAxis axis)
    {
        if (axis == MeshAxis.Y)
            return m;
        var q = axis == MeshAxis.X
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f)
            : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        for (int i = 0; i < m.vertices.Length; i++)
        {
            m.vertices[i] = Vector3.Transform(m.vertices[i], q);
            m.normals[i] = Vector3.Transform(m.normals[i], q);
        }

        m.MarkChanged();
        return m;
    }

    private static void FlipWinding(Mesh m)
    {
        var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
            (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
    }

    private static bool IsOutward(MeshBuilder b, int i, int j, int k, Vector3 n)
    {
        var geometric = Vector3.Cross(b.PositionOf(k) - b.PositionOf(i), b.PositionOf(j) - b.PositionOf(i));
        return Vector3.Dot(geometric, n) >= 0f;
    }

    private static float SignedArea(List<Vector2> p)
    {
        float a = 0f;
        for (int i = 0; i < p.Count; i++)
        {
            var p0 = p[i];
            var p1 = p[(i + 1) % p.Count];
            a += p0.X * p1.Y - p1.X * p0.Y;
        }

        return a / 2f;
    }

    /// <summary>Ear clipping of a simple counter-clockwise polygon; returns index triples.</summary>
    private static List<(int, int, int)> Triangulate(List<Vector2> p)
    {
        var result = new List<(int, int, int)>();
        var idx = Enumerable.Range(0, p.Count).ToList();
        int guard = 0;
        while (idx.Count > 3 && guard++ < 10000)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int i0 = idx[(i + idx.Count - 1) % idx.Count], i1 = idx[i], i2 = idx[(i + 1) % idx.Count];
                var a = p[i0];
                var b = p[i1];
                var c = p[i2];
                if (Cross(b - a, c - b) <= 1e-9f)
                    continue;
                bool inside = false;
                foreach (int j in idx)
                {
                    if (j == i0 || j == i1 || j == i2)
                        continue;
                    if (PointInTriangle(p[j], a, b, c))
                    {
                        inside = true;
                        break;
                    }
                }

                if (inside)
                    continue;
                result.Add((i0, i1, i2));
                idx.RemoveAt(i);
                clipped = true;
                break;
            }

            if (!clipped)
            {
                // Degenerate input (collinear points or a self-touching outline): fan the rest.
                for (int i = 1; i < idx.Count - 1; i++)
                    result.Add((idx[0], idx[i], idx[i + 1]));
                return result;
            }
        }

        if (idx.Count == 3)
            result.Add((idx[0], idx[1], idx[2]));
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool PointInTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        return d1 >= 0 && d2 >= 0 && d3 >= 0;
    }
}
