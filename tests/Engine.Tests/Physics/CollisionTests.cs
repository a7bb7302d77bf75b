/*
 * Checks what happens when bodies meet: where they stop, which objects receive OnCollisionEnter,
 * and when a contact is skipped or missed. Scenes are built with the PhysicsScene helpers, and a
 * Recorder on either side logs the callbacks while Steps advances the simulation. The expected
 * positions follow from the box sizes, since a box reaches half its size from its centre.
 */
using System.Numerics;
using LotPilot.Engine.Testing;
using static LotPilot.Engine.Tests.Physics.PhysicsScene;

namespace LotPilot.Engine.Tests.Physics;

public sealed class CollisionTests
{
    /// <summary>
    /// Adds its force again in each fixed step, which keeps the crate pressed against the wall
    /// after the impact. It needs a Rigidbody on the same object.
    /// </summary>
    private sealed class Pusher : Component
    {
        public Vector3 Force;

        protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Force);
    }

    [Fact]
    public void A_box_pushed_into_a_wall_stops_there_and_both_sides_hear_of_it_once()
    {
        using var host = new GameTestHost();
        var wall = Box("Wall", new Vector3(0, 0, 5), new Vector3(10, 2, 1));
        var wallLog = wall.AddComponent<Recorder>();
        var crate = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, RigidbodyType.Dynamic);
        var crateLog = crate.AddComponent<Recorder>();
        var rb = crate.GetComponent<Rigidbody>()!;
        rb.mass = 10f;
        rb.velocity = new Vector3(0, 0, 5);
        crate.AddComponent<Pusher>().Force = new Vector3(0, 0, 50);

        host.Steps(150);

        // The wall's near face is at z 4.5 and the crate reaches 0.5 ahead of its centre, so it
        // rests at 4.
        Assert.Equal(4f, crate.transform.position.Z, 1);
        Assert.True(MathF.Abs(rb.velocity.Z) < 0.05f, $"still moving at {rb.velocity}");
        // The contact lasts until the end of the run, yet each side may hear of it only once.
        Assert.Equal(["collision Wall"], crateLog.Events);
        Assert.Equal(["collision Crate"], wallLog.Events);

        var hit = crateLog.Collisions[0];
        Assert.Same(wall.GetComponent<BoxCollider>(), hit.collider);
        Assert.Equal(4.5f, hit.point.Z, 1);
        // The flat simulation knows no height; 0.5 is the crate's own y.
        Assert.Equal(0.5f, hit.point.Y);
        // The normal points from the other collider toward the receiver: -z for the crate, +z for
        // the wall.
        Assert.Equal(-1f, hit.normal.Z, 3);
        // The impact reads positive along the normal, seen from either side.
        Assert.True(Vector3.Dot(hit.normal, hit.relativeVelocity) > 4.5f, $"relative velocity {hit.relativeVelocity}");
        var seenByWall = wallLog.Collisions[0];
        Assert.Equal(1f, seenByWall.normal.Z, 3);
        Assert.True(Vector3.Dot(seenByWall.normal, seenByWall.relativeVelocity) > 4.5f);
    }

    [Fact]
    public void A_child_collider_reports_itself_and_its_body_object_hears_too()
    {
        using var host = new GameTestHost();
        Box("Wall", new Vector3(0, 0, 5), new Vector3(10, 2, 1));
        var car = new GameObject("Car");
        var rb = car.AddComponent<Rigidbody>();
        var carLog = car.AddComponent<Recorder>();
        var bumper = Box("Bumper", new Vector3(0, 0, 1), new Vector3(2, 1, 0.5f), parent: car.transform);
        bumper.tag = "Bumper";
        var bumperLog = bumper.AddComponent<Recorder>();
        var wallLog = GameObject.Find("Wall")!.AddComponent<Recorder>();
        rb.velocity = new Vector3(0, 0, 4);

        host.Steps(80);

        // The touching collider belongs to the bumper but the body belongs to the car, so both
        // objects get the event.
        Assert.Equal(["collision Wall"], carLog.Events);
        Assert.Equal(["collision Wall"], bumperLog.Events);
        var other = Assert.Single(wallLog.Collisions).collider;
        Assert.Equal("Bumper", other.tag);
        Assert.Same(rb, other.attachedRigidbody);
    }

    [Fact]
    public void Ignored_layers_pass_through_each_other()
    {
        using var host = new GameTestHost();
        // The two layers are ignored before either object exists, so no contact can arise first.
        Engine.Physics.IgnoreLayerCollision(11, 12);
        var wall = Box("Wall", new Vector3(0, 0, 3), new Vector3(10, 1, 1));
        wall.layer = 11;
        var crate = Box("Crate", Vector3.Zero, Vector3.One, RigidbodyType.Dynamic);
        crate.layer = 12;
        var log = crate.AddComponent<Recorder>();
        crate.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, 5);

        host.Steps(50);

        // The wall covers z 2.5 to 3.5, so a crate beyond 4.5 has gone right through it.
        Assert.True(crate.transform.position.Z > 4.5f);
        Assert.Empty(log.Events);
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Discrete, true)]
    [InlineData(CollisionDetectionMode.Continuous, false)]
    public void Only_continuous_detection_keeps_a_fast_small_body_from_passing_a_thin_wall(CollisionDetectionMode mode, bool passes)
    {
        using var host = new GameTestHost();
        Box("Fence", new Vector3(0, 0, 2), new Vector3(10, 1, 0.05f));
        var bolt = Box("Bolt", Vector3.Zero, new Vector3(0.1f, 0.1f, 0.1f), RigidbodyType.Dynamic);
        var rb = bolt.GetComponent<Rigidbody>()!;
        rb.collisionDetectionMode = mode;
        // 90 units a second is 1.8 a step, so the bolt is tested near z 0, 1.8 and 3.6. The fence,
        // 0.05 thick at z 2, lies between two of these positions, and only a check along the path
        // can find it.
        rb.velocity = new Vector3(0, 0, 90);

        host.Steps(5);

        Assert.Equal(passes, bolt.transform.position.Z > 2f);
    }
}
