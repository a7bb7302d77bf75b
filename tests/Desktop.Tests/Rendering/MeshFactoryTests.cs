/*
 * Checks the meshes MeshFactory generates by their properties, not against stored vertex lists.
 * Shapes names the cases, Build turns a name into a mesh, and both theories run over all the
 * names: one checks winding, normals and array lengths, the other looks for open edges. The last
 * test measures bounds, texture coordinates and the narrowed cabin. A new shape needs an entry in
 * Shapes and an arm in Build, which throws on an unknown name.
 */
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Desktop.Tests.Rendering;

public class MeshFactoryTests
{
    public static TheoryData<string> Shapes => new() { "box", "plane", "cylinderY", "cylinderX", "cylinderZ", "sphere", "capsule", "tyre", "torus", "extrude", "extrudeClockwise", "extrudeRounded", "extrudeRoundedCabin", "roundedBox" };

    /// <summary>
    /// The points run counter-clockwise with z to the right and y up, so the reversed copies in
    /// Build supply the clockwise order. The extremes, z ±2.2 and y 0.3 to 1.5, reappear in the
    /// expected bounds below.
    /// </summary>
    private static readonly Vector2[] CarProfile =
    {
        // A car seen from its side in (z, y): bonnet, windscreen, roof, rear window, boot; concave at the cabin.
        new(-2.2f, 0.3f), new(2.2f, 0.3f), new(2.2f, 0.9f), new(0.9f, 1.0f), new(0.4f, 1.5f),
        new(-1.2f, 1.5f), new(-1.7f, 1.0f), new(-2.2f, 0.95f),
    };

    private static Mesh Build(string shape) => shape switch
    {
        "box" => MeshFactory.Box(new Vector3(2, 1, 3)),
        "plane" => MeshFactory.Plane(10, 6, 5, 3),
        "cylinderY" => MeshFactory.Cylinder(0.5f, 2f, 16, MeshAxis.Y),
        "cylinderX" => MeshFactory.Cylinder(0.5f, 2f, 16, MeshAxis.X),
        "cylinderZ" => MeshFactory.Cylinder(0.5f, 2f, 16, MeshAxis.Z),
        "sphere" => MeshFactory.Sphere(1f, 16),
        "capsule" => MeshFactory.Capsule(0.4f, 2f, 16),
        "tyre" => MeshFactory.Tyre(0.35f, 0.25f, 0.05f, 20),
        "torus" => MeshFactory.Torus(1f, 0.25f, 24, 10),
        "extrude" => MeshFactory.Extrude(CarProfile, 1.8f),
        "extrudeClockwise" => MeshFactory.Extrude(CarProfile.Reverse().ToArray(), 1.8f),
        "extrudeRounded" => MeshFactory.ExtrudeRounded(CarProfile, 1.8f, 0.08f, 3),
        "extrudeRoundedCabin" => MeshFactory.ExtrudeRounded(CarProfile.Reverse().ToArray(), 1.8f, 0.06f, 2, tumblehome: 0.25f, tumbleFrom: 0.9f),
        "roundedBox" => MeshFactory.RoundedBox(new Vector3(1, 2, 3), 0.3f),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_is_wound_counter_clockwise_seen_from_outside(string shape)
    {
        var m = Build(shape);
        Assert.Equal(m.vertices.Length, m.normals.Length);
        Assert.Equal(m.vertices.Length, m.uv.Length);
        Assert.True(m.triangles.Length > 0 && m.triangles.Length % 3 == 0);
        Assert.True(m.Version > 0, "a new mesh is marked changed so the renderer uploads it");
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            var a = m.vertices[m.triangles[t]];
            var b = m.vertices[m.triangles[t + 1]];
            var c = m.vertices[m.triangles[t + 2]];
            // The operand order suits the left-handed world. Seen from above, with x right and z
            // up the page, origin, (1,0,0), (0,0,1) runs counter-clockwise, and z cross x gives
            // +y, towards the viewer.
            var geometric = Vector3.Cross(c - a, b - a);
            // A triangle with almost no area has no dependable direction, so it is not judged.
            if (geometric.LengthSquared() < 1e-14f)
                continue;
            // Only the sign of the dot product counts, so the sum of the three normals need not be
            // scaled to unit length.
            var shading = m.normals[m.triangles[t]] + m.normals[m.triangles[t + 1]] + m.normals[m.triangles[t + 2]];
            Assert.True(Vector3.Dot(geometric, shading) > 0f, $"{shape}: triangle {t / 3} faces inward");
        }

        foreach (var n in m.normals)
            Assert.InRange(n.Length(), 0.99f, 1.01f);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_have_no_open_edges(string shape)
    {
        // A plane is a sheet with a border, and its border edges belong to one triangle only.
        if (shape == "plane")
            return;
        var m = Build(shape);
        // Weld by position: every undirected edge of a closed surface is shared by two triangles, once each way.
        var key = new Dictionary<Vector3, int>();
        // Vertices at the same place but with different normals or texture coordinates must count
        // as one point, so positions are rounded to four decimals. A new point gets the number of
        // points known before it: 0, 1, 2 and so on.
        int Id(Vector3 v)
        {
            var r = new Vector3(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
            if (!key.TryGetValue(r, out int id))
                key[r] = id = key.Count;
            return id;
        }

        var directed = new Dictionary<(int, int), int>();
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            int[] ids = { Id(m.vertices[m.triangles[t]]), Id(m.vertices[m.triangles[t + 1]]), Id(m.vertices[m.triangles[t + 2]]) };
            for (int e = 0; e < 3; e++)
            {
                var edge = (ids[e], ids[(e + 1) % 3]);
                // A collapsed triangle with ids 4, 4, 7 leaves the edges (4,7) and (7,4), which
                // cancel each other in the comparison below.
                if (edge.Item1 == edge.Item2)
                    continue;
                directed[edge] = directed.GetValueOrDefault(edge) + 1;
            }
        }

        // A missing reverse edge counts as 0, so a hole fails. A flipped triangle fails too,
        // because it uses a shared edge twice in one direction and not at all in the other.
        foreach (var ((from, to), count) in directed)
            Assert.Equal(count, directed.GetValueOrDefault((to, from)));
    }

    [Fact]
    public void Sizes_and_axes_are_as_asked()
    {
        var box = MeshFactory.Box(new Vector3(2, 1, 3));
        Assert.Equal(new Vector3(-1, -0.5f, -1.5f), box.BoundsMin);
        Assert.Equal(new Vector3(1, 0.5f, 1.5f), box.BoundsMax);

        var wheel = MeshFactory.Tyre(0.35f, 0.25f);
        // The tyre's axle lies along x, so x spans the width and y spans twice the radius, 0.70.
        Assert.Equal(0.25f, wheel.BoundsMax.X - wheel.BoundsMin.X, 3);
        Assert.Equal(0.70f, wheel.BoundsMax.Y - wheel.BoundsMin.Y, 3);

        var body = MeshFactory.Extrude(CarProfile, 1.8f);
        // The profile's first coordinate becomes z and its second y; the width of 1.8 is centred
        // on x, giving ±0.9.
        Assert.Equal(new Vector3(-0.9f, 0.3f, -2.2f), body.BoundsMin);
        Assert.Equal(new Vector3(0.9f, 1.5f, 2.2f), body.BoundsMax);

        // Rounded edges keep the outline's size; the cabin's sides lean in above the belt.
        var rounded = MeshFactory.ExtrudeRounded(CarProfile, 1.8f, 0.08f, 3);
        Assert.Equal(new Vector3(-0.9f, 0.3f, -2.2f), rounded.BoundsMin);
        Assert.Equal(new Vector3(0.9f, 1.5f, 2.2f), rounded.BoundsMax);
        var cabin = MeshFactory.ExtrudeRounded(CarProfile, 1.8f, 0.06f, 2, tumblehome: 0.25f, tumbleFrom: 0.9f);
        float roofHalfWidth = cabin.vertices.Where(v => v.Y > 1.49f).Max(v => v.X);
        // The roof at 1.5 is 0.6 above the belt at 0.9, so each side leans in 0.6 × 0.25 = 0.15.
        // The rounding takes another 0.06, which leaves 0.69.
        Assert.Equal(0.9f - 0.6f * 0.25f - 0.06f, roofHalfWidth, 3);

        var plane = MeshFactory.Plane(10, 6, 5, 3);
        Assert.All(plane.normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(5f, plane.uv.Max(u => u.X));
        Assert.Equal(3f, plane.uv.Max(u => u.Y));
    }
}
