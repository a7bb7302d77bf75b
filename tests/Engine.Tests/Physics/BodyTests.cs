/*
 * Checks that Rigidbody, its colliders and the Aether physics world stay in step with the objects'
 * transforms. Each test creates its own GameTestHost, builds objects with the PhysicsScene
 * helpers, and advances time with Steps, where 50 steps make one simulated second. The simulation
 * is flat: the body's x and y are the world's x and z, and height, pitch and roll live only in the
 * transform. Yaw is in degrees and grows from +z toward +x, while the body's angle is in radians
 * and grows the other way, so signs matter throughout.
 */
using System.Numerics;
using LotPilot.Engine.Testing;
using static LotPilot.Engine.Tests.Physics.PhysicsScene;

namespace LotPilot.Engine.Tests.Physics;

public sealed class BodyTests
{
    /// <summary>
    /// Compares by distance, so the errors on the three axes count together against one tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Yaw_maps_to_the_body_angle_and_a_turning_body_turns_its_transform_the_same_way()
    {
        using var host = new GameTestHost();
        var car = Box("Car", Vector3.Zero, new Vector3(2, 1, 4), RigidbodyType.Dynamic, yaw: 90f);
        var rb = car.GetComponent<Rigidbody>()!;
        host.Steps(1);

        // At yaw 90 the body's forward (its local +y, our +z) points along world +x.
        var forward = rb.Body.GetWorldVector(new nkast.Aether.Physics2D.Common.Vector2(0, 1));
        Assert.Equal(1f, forward.X, 4);
        Assert.Equal(0f, forward.Y, 4);
        // Same turn, opposite sign: yaw 90 is a body angle of minus a quarter turn.
        Assert.Equal(-MathF.PI / 2f, rb.Body.Rotation, 4);

        // 45 degrees a second for one second, with drag off so that nothing is lost: yaw goes from
        // 90 to 135.
        rb.angularVelocity = 45f;
        rb.angularDrag = 0f;
        Assert.Equal(45f, rb.angularVelocity, 3);
        host.Steps(50);

        // Another 45 degrees the positive way: +z turns toward +x, so forward now points between +x and -z.
        Assert.Equal(135f, car.transform.eulerAngles.Y, 1);
        Near(Vector3.Normalize(new Vector3(1, 0, -1)), car.transform.forward);
    }

    [Fact]
    public void Pose_written_back_keeps_height_pitch_and_roll()
    {
        using var host = new GameTestHost();
        var car = Box("Car", Vector3.Zero, new Vector3(2, 1, 4), RigidbodyType.Dynamic);
        car.transform.SetPositionAndRotation(new Vector3(0, 0.7f, 0), VectorMath.Euler(5f, 30f, -3f));
        var rb = car.GetComponent<Rigidbody>()!;
        // The upward 5 has no place in the flat simulation and is dropped, as the check below
        // shows.
        rb.velocity = new Vector3(2, 5, 0);
        rb.drag = 0f;
        Assert.Equal(new Vector3(2, 0, 0), rb.velocity);

        host.Steps(50);

        // One second at 2 moves x to 2, while the height of 0.7 must come through the write-back
        // untouched.
        Near(new Vector3(2, 0.7f, 0), car.transform.position, 1e-2f);
        var euler = car.transform.eulerAngles;
        Assert.Equal(5f, euler.X, 2);
        Assert.Equal(30f, euler.Y, 2);
        // Angles are reported from 0 to 360, so the roll of -3 reads as 357.
        Assert.Equal(357f, euler.Z, 2);
    }

    [Theory]
    [InlineData(RigidbodyType.Static, 0f)]
    [InlineData(RigidbodyType.Kinematic, 0f)]
    [InlineData(RigidbodyType.Dynamic, 5f)]
    public void Forces_move_only_dynamic_bodies_by_their_mass(RigidbodyType type, float expectedSpeed)
    {
        using var host = new GameTestHost();
        var go = Box("Crate", Vector3.Zero, new Vector3(1, 1, 2), type);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.mass = 2f;
        rb.drag = 0f;
        host.Steps(1);
        if (type == RigidbodyType.Dynamic)
            Assert.Equal(2f, rb.Body.Mass, 3);

        for (int i = 0; i < 50; i++)
        {
            // A force acts for one step only, so it has to be added again before each.
            rb.AddForce(new Vector3(0, 0, 10));
            host.Steps(1);
        }

        // 10 N on 2 kg for one second.
        Assert.Equal(expectedSpeed, rb.velocity.Z, 2);
        // From rest under constant acceleration, the distance after one second is half the final
        // speed: 2.5 for the dynamic crate and 0 for the others.
        Assert.Equal(expectedSpeed * 0.5f, go.transform.position.Z, 1);
    }

    [Fact]
    public void Torque_and_off_centre_forces_turn_the_positive_way()
    {
        using var host = new GameTestHost();
        var rb = Box("Crate", Vector3.Zero, new Vector3(1, 1, 1), RigidbodyType.Dynamic).GetComponent<Rigidbody>()!;
        host.Steps(1);

        // An impulse changes the spin at once, so no step is needed before the check.
        rb.AddTorque(1f, ForceMode.Impulse);
        Assert.True(rb.angularVelocity > 0f);

        rb.angularVelocity = 0f;
        // Pushing the front (+z) toward +x turns +z toward +x.
        rb.AddForceAtPosition(new Vector3(1, 0, 0), new Vector3(0, 0, 0.5f), ForceMode.Impulse);
        Assert.True(rb.angularVelocity > 0f);
        // The velocity at a point is the body's own plus the part due to spin, which is the
        // angular speed in radians times the lever arm of 0.5. For a point ahead of the centre
        // that part runs along +x.
        Near(rb.velocity + new Vector3(rb.angularVelocity * Mathf.Deg2Rad * 0.5f, 0, 0), rb.GetPointVelocity(new Vector3(0, 0, 0.5f)));
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_a_dynamic_one()
    {
        using var host = new GameTestHost();
        var pusher = Box("Pusher", new Vector3(-2, 0, 0), new Vector3(1, 1, 3), RigidbodyType.Kinematic);
        var crate = Box("Crate", new Vector3(0, 0, 0), new Vector3(1, 1, 1), RigidbodyType.Dynamic);
        host.Steps(5);
        // Nothing touches the crate yet: the pusher's face is at x -1.5 and the crate's at -0.5.
        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping() || crate.transform.position.X == 0f);

        // 60 moves of 0.05 carry the pusher 3 units, from x -2 to 1.
        for (int i = 0; i < 60; i++)
        {
            pusher.transform.position += new Vector3(0.05f, 0, 0);
            host.Steps(1);
        }

        Assert.Equal(1f, pusher.GetComponent<Rigidbody>()!.position.X, 3);
        // The pusher's face ends at x 1.5, which puts the centre of a crate 1 wide at about 2. The
        // limit of 1.9 leaves room for a slight overlap at the contact.
        Assert.True(crate.transform.position.X > 1.9f, $"crate at {crate.transform.position}");

        var kinematic = pusher.GetComponent<Rigidbody>()!;
        // The move is only requested here and carried out by the next step, so the position still
        // reads 1 right after it.
        kinematic.MovePosition(new Vector3(1, 0, 2));
        Assert.Equal(1f, kinematic.position.X, 3);
        host.Steps(1);
        Near(new Vector3(1, 0, 2), pusher.transform.position);
        Assert.Equal(Vector3.Zero, kinematic.velocity);
    }

    [Fact]
    public void Child_colliders_are_fixtures_of_the_parent_body_scaled_and_offset_and_follow_hierarchy_changes()
    {
        using var host = new GameTestHost();
        var car = new GameObject("Car");
        car.transform.eulerAngles = new Vector3(0, 90, 0);
        var rb = car.AddComponent<Rigidbody>();
        // The bumper has no Rigidbody of its own, so its box joins the car's body. The local scale
        // doubles its width from 1 to 2.
        var bumper = Box("Bumper", new Vector3(0, 0, 2), new Vector3(1, 1, 0.5f), parent: car.transform);
        bumper.transform.localScale = new Vector3(2, 1, 1);
        host.Steps(1);

        // The car faces +x, so its bumper sits at x = 2 and reaches 1 m either side in z.
        Assert.Same(rb, bumper.GetComponent<BoxCollider>()!.attachedRigidbody);
        // The bounds are flat, with world z in their Y, hence the rebuilt vectors below.
        var bounds = bumper.GetComponent<BoxCollider>()!.bounds;
        Near(new Vector3(1.75f, 0, -1f), new Vector3(bounds.min.X, 0, bounds.min.Y), 2e-2f);
        Near(new Vector3(2.25f, 0, 1f), new Vector3(bounds.max.X, 0, bounds.max.Y), 2e-2f);

        // No step runs between this move and the raycast, so the query itself has to pick up the
        // new offset. The front face is then at 3 + 0.25 = 3.25.
        bumper.transform.localPosition = new Vector3(0, 0, 3);
        Assert.True(Engine.Physics.Raycast(new Vector3(10, 0, 0), new Vector3(-1, 0, 0), out var hit));
        Assert.Equal(3.25f, hit.point.X, 2);
        Assert.Same(rb, hit.rigidbody);

        // Taken out of the car, the bumper becomes a static collider of its own; put back, a fixture again.
        bumper.transform.SetParent(null);
        host.Steps(1);
        Assert.Null(bumper.GetComponent<BoxCollider>()!.attachedRigidbody);
        // The car keeps its body even when no shape is left on it.
        Assert.Empty(rb.Body.FixtureList);
        bumper.transform.SetParent(car.transform);
        host.Steps(1);
        Assert.Single(rb.Body.FixtureList);
    }

    [Fact]
    public void Mass_is_spread_over_all_solid_colliders_and_sensors_weigh_nothing()
    {
        using var host = new GameTestHost();
        var car = Box("Car", Vector3.Zero, new Vector3(2, 1, 4), RigidbodyType.Dynamic);
        var rb = car.GetComponent<Rigidbody>()!;
        rb.mass = 1500f;
        // Mass is shared by area: the hitch has 2 of 10 m² and so gets 300 of the 1500 kg. The
        // marker's 9 m² must not count, or the centre of mass would move forward instead of back.
        Box("Trailer hitch", new Vector3(0, 0, -3), new Vector3(1, 1, 2), parent: car.transform);
        Box("Marker", new Vector3(0, 0, 5), new Vector3(3, 1, 3), trigger: true, parent: car.transform);
        host.Steps(1);

        Assert.Equal(1500f, rb.Body.Mass, 1);
        // 8 m² at z 0 and 2 m² at z -3: the centre of mass moves back to z -0.6.
        Assert.Equal(-0.6f, rb.centerOfMass.Z, 3);

        // A centre set by hand must stay where it is when the mass changes afterwards.
        rb.centerOfMass = new Vector3(0, 0, 0.5f);
        rb.mass = 1000f;
        Assert.Equal(1000f, rb.Body.Mass, 1);
        Assert.Equal(0.5f, rb.centerOfMass.Z, 3);
    }

    [Fact]
    public void A_destroyed_body_leaves_the_world()
    {
        using var host = new GameTestHost();
        var crate = Box("Crate", Vector3.Zero, Vector3.One, RigidbodyType.Dynamic);
        Box("Wall", new Vector3(0, 0, 5), new Vector3(10, 1, 1));
        host.Steps(1);
        var world = host.Runtime.Physics.World;
        // The wall has no Rigidbody, yet its collider needs a body in the world, so there are two.
        Assert.Equal(2, world.BodyList.Count);

        EngineObject.Destroy(crate);
        host.Steps(2);

        Assert.Single(world.BodyList);
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 4f));
        // The wall's near face is at z 4.5, which is 9.5 from the start of the ray and so within
        // its reach of 10.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 10f));
    }

    [Fact]
    public void A_disabled_rigidbody_leaves_its_colliders_static_until_enabled_again()
    {
        using var host = new GameTestHost();
        var crate = Box("Crate", Vector3.Zero, Vector3.One, RigidbodyType.Dynamic);
        var rb = crate.GetComponent<Rigidbody>()!;
        host.Steps(1);

        rb.enabled = false;
        host.Steps(1);
        Assert.False(rb.Body.Enabled);
        Assert.Null(crate.GetComponent<BoxCollider>()!.attachedRigidbody);

        // Moved while the body is disabled, so enabling must take the pose from the transform. One
        // second at speed 1 then leads from 3 to 4.
        crate.transform.position = new Vector3(3, 0, 0);
        rb.enabled = true;
        rb.velocity = new Vector3(1, 0, 0);
        host.Steps(50);
        Assert.Equal(4f, crate.transform.position.X, 1);
    }

    [Theory]
    [InlineData("square", 1, false)]
    [InlineData("L shape", 2, false)]
    [InlineData("ten-sided", 2, false)]
    [InlineData("two points", 0, true)]
    [InlineData("bow tie", 0, true)]
    public void Polygons_are_used_whole_split_or_refused(string shape, int minimumFixtures, bool refused)
    {
        using var host = new GameTestHost();
        // The L shape is concave and the ten-sided one has more corners than a single fixture
        // takes, so both need at least two. Two points enclose no area, and in the bow tie the
        // first and third edges cross at (0.5, 0.5).
        Vector2[] points = shape switch
        {
            "square" => [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)],
            "L shape" => [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)],
            "ten-sided" => Enumerable.Range(0, 10).Select(i => new Vector2(MathF.Cos(i * MathF.Tau / 10), MathF.Sin(i * MathF.Tau / 10))).ToArray(),
            "two points" => [new(0, 0), new(1, 0)],
            _ => [new(0, 0), new(1, 1), new(1, 0), new(0, 1)],
        };
        var go = new GameObject("Island");
        var polygon = go.AddComponent<PolygonCollider>();
        polygon.SetPoints(points);
        host.Steps(1);

        Assert.True(polygon.fixtures.Count >= minimumFixtures);
        Assert.Equal(refused, polygon.fixtures.Count == 0);
        // A refusal must be logged under the object's name and collider type, and an accepted
        // shape must leave no such entry.
        Assert.Equal(refused, host.Runtime.Log.Contains("Island (PolygonCollider)"));
    }

    [Theory]
    [InlineData(RigidbodyInterpolation.None, false)]
    [InlineData(RigidbodyInterpolation.Interpolate, true)]
    public void Interpolation_moves_a_body_every_frame_when_frames_and_steps_do_not_line_up(RigidbodyInterpolation mode, bool smooth)
    {
        using var host = new GameTestHost();
        var car = Box("Car", Vector3.Zero, new Vector3(2, 1, 4), RigidbodyType.Dynamic);
        var rb = car.GetComponent<Rigidbody>()!;
        rb.interpolation = mode;
        rb.drag = 0f;
        rb.velocity = new Vector3(12, 0, 0);
        // Lets the motion settle before measuring, so that the first frames do not count.
        host.RunFrames(10);

        var moves = new List<float>();
        // A step moves the body 12 × 0.02 = 0.24 units. Without interpolation a frame therefore
        // moves 0.24 or nothing, and both miss 0.2 by more than the 0.02 allowed below.
        for (int i = 0; i < 60; i++)
        {
            float before = car.transform.position.X;
            host.Frame();
            moves.Add(car.transform.position.X - before);
        }

        // 12 m/s at 60 frames a second is 0.2 m a frame; without interpolation every sixth frame has no step.
        Assert.Equal(smooth, moves.All(m => MathF.Abs(m - 0.2f) < 0.02f));
        Assert.Equal(12f, moves.Sum(), 0);
        // With interpolation the shown position may trail the simulated one by up to a step, 0.24.
        // Without it the two agree.
        Assert.Equal(rb.position.X, car.transform.position.X, smooth ? 0.25f : 1e-4f);
    }
}
