/*
 * Checks raycasts, circle overlaps and layer names. The query tests share the scene from
 * BuildCorridor, three boxes in a row along +z, and differ in mask, range and whether triggers
 * count. Each box is 1 deep, so a ray from the origin meets it 0.5 before its centre, at 2.5, 5.5
 * or 9.5. Queries run straight after building, with no step in between, so they must see new
 * colliders at once.
 */
using System.Numerics;
using LotPilot.Engine.Testing;
using static LotPilot.Engine.Tests.Physics.PhysicsScene;

namespace LotPilot.Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// A layer number, not a mask: queries take 1 &lt;&lt; 8, which is 256.
    /// </summary>
    private const int Walls = 8;

    /// <summary>Along +z from the origin: a trigger at 3, a wall on the Walls layer at 6, a plain wall at 10.</summary>
    private static void BuildCorridor()
    {
        LayerMask.Define(Walls, "Walls");
        Box("Trigger", new Vector3(0, 0, 3), new Vector3(4, 1, 1), trigger: true);
        Box("WallA", new Vector3(0, 0, 6), new Vector3(4, 1, 1)).layer = Walls;
        // The only box here with a Rigidbody, which lets the raycast test check when hit.rigidbody
        // is set.
        Box("WallB", new Vector3(0, 0, 10), new Vector3(4, 1, 1), RigidbodyType.Kinematic);
    }

    /// <summary>
    /// A range of 5 ends short of WallA's face at 5.5 and the trigger is not counted, so nothing is
    /// found. A mask of 0 selects no layer and finds nothing either.
    /// </summary>
    [Theory]
    [InlineData(Engine.Physics.AllLayers, float.PositiveInfinity, false, "WallA", 5.5f)]
    [InlineData(Engine.Physics.AllLayers, float.PositiveInfinity, true, "Trigger", 2.5f)]
    [InlineData(~(1 << Walls), float.PositiveInfinity, false, "WallB", 9.5f)]
    [InlineData(1 << Walls, 20f, true, "WallA", 5.5f)]
    [InlineData(Engine.Physics.AllLayers, 5f, false, null, 0f)]
    [InlineData(0, float.PositiveInfinity, true, null, 0f)]
    public void Raycasts_respect_mask_distance_and_triggers(int mask, float maxDistance, bool hitTriggers, string? expected, float distance)
    {
        using var host = new GameTestHost();
        BuildCorridor();

        // The ray's height and slope do not matter: it runs in the ground plane.
        bool found = Engine.Physics.Raycast(new Vector3(0, 1.5f, 0), new Vector3(0, -3, 2), out var hit, maxDistance, mask, hitTriggers);

        Assert.Equal(expected is not null, found);
        // The overload without hit details must give the same answer.
        Assert.Equal(found, Engine.Physics.Raycast(new Vector3(0, 1.5f, 0), new Vector3(0, -3, 2), maxDistance, mask, hitTriggers));
        if (!found)
            return;
        Assert.Equal(expected, hit.collider.name);
        Assert.Equal(distance, hit.distance, 3);
        // The point keeps the ray's starting height of 1.5, although the direction slopes down.
        Assert.Equal(new Vector3(0, 1.5f, distance), hit.point, new Vector3Tolerance(1e-3f));
        Assert.Equal(new Vector3(0, 0, -1), hit.normal, new Vector3Tolerance(1e-3f));
        Assert.Same(hit.collider.transform, hit.transform);
        Assert.Equal(expected == "WallB", hit.rigidbody is not null);
    }

    [Fact]
    public void A_ray_starting_inside_a_shape_does_not_hit_it_and_RaycastAll_lists_nearest_first()
    {
        using var host = new GameTestHost();
        BuildCorridor();

        // Starts at the centre of WallA, so the next wall is the first hit.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 0, 6), Vector3.UnitZ, out var hit));
        Assert.Equal("WallB", hit.collider.name);

        var all = Engine.Physics.RaycastAll(new Vector3(0, 0, 0), Vector3.UnitZ, hitTriggers: true);
        Assert.Equal(["Trigger", "WallA", "WallB"], all.Select(h => h.collider.name));
        // A ray straight up has no direction in the ground plane, so it hits nothing.
        Assert.Empty(Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitY));
    }

    [Fact]
    public void Overlap_circle_finds_touching_colliders_by_mask_and_trigger_choice()
    {
        using var host = new GameTestHost();
        BuildCorridor();
        Circle("Cone", new Vector3(2.5f, 0, 6), 0.25f);

        // Sorted by name, so the checks do not depend on the order in which colliders are found.
        string[] Names(Collider[] found) => found.Select(c => c.name).Order().ToArray();

        // The circle reaches x 2.5. The cone starts at 2.25 and WallA ends at 2, so both are
        // touched.
        Assert.Equal(["Cone", "WallA"], Names(Engine.Physics.OverlapCircle(new Vector3(1.5f, 0, 6), 1f)));
        Assert.Equal(["Cone"], Names(Engine.Physics.OverlapSphere(new Vector3(1.5f, 0, 6), 1f, ~(1 << Walls))));
        // The circle reaches back to z 3.3, inside the trigger, which ends at 3.5, and forward
        // only to 4.7, short of WallA.
        Assert.Equal(["Trigger"], Names(Engine.Physics.OverlapCircle(new Vector3(0, 0, 4), 0.7f, hitTriggers: true)));
        Assert.Empty(Engine.Physics.OverlapCircle(new Vector3(0, 0, 4), 0.7f));

        // Two colliders match here but the buffer holds one, so the count must stop at its length.
        var buffer = new Collider[1];
        Assert.Equal(1, Engine.Physics.OverlapCircleNonAlloc(new Vector3(1.5f, 0, 6), 1f, buffer));
        Assert.NotNull(buffer[0]);
    }

    [Fact]
    public void Layer_names_resolve_both_ways_and_built_in_ones_are_fixed()
    {
        LayerMask.Define(Walls, "Walls");
        Assert.Equal(Walls, LayerMask.NameToLayer("Walls"));
        Assert.Equal("Ignore Raycast", LayerMask.LayerToName(2));
        // An unknown name adds no bit and raises no error: 256 + 16 = 272.
        Assert.Equal((1 << Walls) | (1 << 4), LayerMask.GetMask("Walls", "Water", "No such layer"));
        Assert.Equal(-1, LayerMask.NameToLayer("No such layer"));
        Assert.Throws<ArgumentException>(() => LayerMask.Define(0, "Ground"));
        // The name already belongs to layer 8, and a name may stand for one layer only.
        Assert.Throws<ArgumentException>(() => LayerMask.Define(9, "Walls"));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.Define(31, "Top"));
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors that lie within the given distance of each other.
    /// </summary>
    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash, and with a tolerance only a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
