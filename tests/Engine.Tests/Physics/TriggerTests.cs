/*
 * Checks when overlaps with trigger colliders turn into enter, stay and exit callbacks, counted
 * per fixed step. Each test creates its own GameTestHost first, builds boxes or circles in it, and
 * attaches a Recorder before stepping so that the first enter is logged. After Steps or RunFrames
 * it compares the log, whose entries read like "enter Bay", with the expected counts or order.
 * Moving, destroying, disabling or relayering an object between steps must show up in the
 * callbacks that follow.
 */
using System.Numerics;
using LotPilot.Engine.Testing;
using static LotPilot.Engine.Tests.Physics.PhysicsScene;

namespace LotPilot.Engine.Tests.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void Stay_comes_once_every_fixed_step_while_overlapping_even_after_the_body_falls_asleep()
    {
        using var host = new GameTestHost();
        var bay = Box("Bay", Vector3.Zero, new Vector3(4, 1, 6), trigger: true);
        var bayLog = bay.AddComponent<Recorder>();
        var car = Box("Car", new Vector3(0, 0, 1), new Vector3(1.8f, 1, 4.5f), RigidbodyType.Dynamic);
        var carLog = car.AddComponent<Recorder>();
        var counter = new GameObject("counter").AddComponent<StepCounter>();

        host.RunFrames(180);

        Assert.True(car.GetComponent<Rigidbody>()!.IsSleeping());
        Assert.Equal(1, bayLog.Count("enter"));
        // An overlap gets a stay in the very step that reports its enter, so the stays equal the
        // steps and are not one short.
        Assert.Equal(counter.Steps, bayLog.Count("stay"));
        Assert.Equal(counter.Steps, carLog.Count("stay"));
        Assert.Equal(["enter Bay", "stay Bay"], carLog.Events.Take(2));

        // The bay ends at x = 2 and the moved car starts at 20 - 0.9 = 19.1, so the overlap is
        // gone and exit must follow even though the body was asleep.
        car.transform.position = new Vector3(20, 0, 0);
        host.RunFrames(30);

        Assert.Equal(1, bayLog.Count("exit"));
        Assert.Equal(1, carLog.Count("exit"));
        Assert.Equal("exit Car", bayLog.Events[^1]);
    }

    /// <summary>
    /// The three steps before the change give three stays. Disabling or deactivating acts at once
    /// and leaves the count at 3, while a destroyed object or rigidbody still takes part in one
    /// more step, which makes 4.
    /// </summary>
    [Theory]
    [InlineData("destroy object", 4)]
    [InlineData("disable collider", 3)]
    [InlineData("deactivate object", 3)]
    [InlineData("destroy rigidbody", 4)]
    public void Exit_comes_once_when_the_other_side_goes_away(string how, int stays)
    {
        using var host = new GameTestHost();
        var bay = Box("Bay", Vector3.Zero, new Vector3(4, 1, 6), trigger: true);
        var bayLog = bay.AddComponent<Recorder>();
        var car = Box("Car", Vector3.Zero, new Vector3(1.8f, 1, 4.5f), RigidbodyType.Dynamic);
        host.Steps(3);
        Assert.Equal(1, bayLog.Count("enter"));

        switch (how)
        {
            case "destroy object":
                EngineObject.Destroy(car);
                break;
            case "disable collider":
                car.GetComponent<BoxCollider>()!.enabled = false;
                break;
            case "deactivate object":
                car.SetActive(false);
                break;
            default:
                // Without its body the car is a static collider, and static against static never reports.
                EngineObject.Destroy(car.GetComponent<Rigidbody>());
                break;
        }

        host.Steps(5);

        Assert.Equal(1, bayLog.Count("exit"));
        // Destroying takes effect at the end of the frame, after that frame's step.
        Assert.Equal(stays, bayLog.Count("stay"));
        Assert.Equal(1, bayLog.Count("enter"));
    }

    [Fact]
    public void A_child_collider_reports_its_own_name_and_tag_to_both_sides_and_to_its_body()
    {
        using var host = new GameTestHost();
        var bay = Box("Bay", new Vector3(10, 0, 0), new Vector3(2, 1, 2), trigger: true);
        bay.tag = "Finish";
        var bayLog = bay.AddComponent<Recorder>();

        var car = Box("Car", Vector3.Zero, new Vector3(1.8f, 1, 4.5f), RigidbodyType.Dynamic);
        var carLog = car.AddComponent<Recorder>();
        var corner = Box("CornerFL", new Vector3(-0.9f, 0, 2.45f), new Vector3(0.4f, 0.2f, 0.4f), trigger: true, parent: car.transform);
        corner.tag = "Marker";
        var cornerLog = corner.AddComponent<Recorder>();
        host.Steps(1);
        // The child has no rigidbody of its own, so its trigger becomes a sensor fixture on the
        // car's body, next to the car's solid box.
        Assert.Single(car.GetComponent<Rigidbody>()!.Body.FixtureList, f => f.IsSensor);
        Assert.Same(car.GetComponent<Rigidbody>(), corner.GetComponent<BoxCollider>()!.attachedRigidbody);

        // Only the front-left corner reaches into the bay.
        car.transform.SetPositionAndRotation(new Vector3(10.5f, 0, -3.4f), Quaternion.Identity);
        // In z the bay runs from -1 to 1. The car's own box ends at -3.4 + 2.25 = -1.15 and falls
        // short of it, while the corner spans -1.15 to -0.75 and overlaps by 0.25.
        host.Steps(2);

        var other = Assert.Single(bayLog.Others);
        Assert.Equal("CornerFL", other.name);
        Assert.Equal("Marker", other.tag);
        Assert.Same(car.GetComponent<Rigidbody>(), other.attachedRigidbody);
        // Two steps give one enter and two stays, and the car receives the same callbacks as the
        // corner because it holds the rigidbody.
        Assert.Equal(["enter Bay", "stay Bay", "stay Bay"], cornerLog.Events);
        Assert.Equal(["enter Bay", "stay Bay", "stay Bay"], carLog.Events);
    }

    /// <summary>
    /// The cone spans x 1.3 to 1.7, inside the zone's radius of 2, so the shapes overlap in each
    /// row and only the body types decide. Two kinematic bodies report as well, though neither is
    /// dynamic.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyType.Static, RigidbodyType.Static, false)]
    [InlineData(RigidbodyType.Kinematic, RigidbodyType.Static, true)]
    [InlineData(RigidbodyType.Static, RigidbodyType.Kinematic, true)]
    [InlineData(RigidbodyType.Kinematic, RigidbodyType.Kinematic, true)]
    [InlineData(RigidbodyType.Dynamic, RigidbodyType.Static, true)]
    public void A_trigger_reports_when_one_side_has_a_non_static_body(RigidbodyType triggerBody, RigidbodyType otherBody, bool reports)
    {
        using var host = new GameTestHost();
        var zone = Circle("Zone", Vector3.Zero, 2f, triggerBody, trigger: true);
        var log = zone.AddComponent<Recorder>();
        Box("Cone", new Vector3(1.5f, 0, 0), new Vector3(0.4f, 1, 0.4f), otherBody);

        host.Steps(2);

        Assert.Equal(reports ? 1 : 0, log.Count("enter"));
    }

    [Fact]
    public void Layers_set_to_ignore_each_other_do_not_trigger()
    {
        using var host = new GameTestHost();
        // The Engine prefix is needed: plain Physics would resolve to the namespace of these tests
        // instead of the class.
        Engine.Physics.IgnoreLayerCollision(8, 9);
        var zone = Box("Zone", Vector3.Zero, new Vector3(4, 1, 4), trigger: true);
        zone.layer = 8;
        var log = zone.AddComponent<Recorder>();
        var car = Box("Car", Vector3.Zero, Vector3.One, RigidbodyType.Dynamic);
        car.layer = 9;

        host.Steps(2);
        Assert.Empty(log.Events);
        // Set as (8, 9) and read as (9, 8): the order of the pair does not matter.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(9, 8));

        // The car has not moved, so a pair that the layers kept silent must begin with an enter
        // once they allow it.
        car.layer = 10;
        host.Steps(1);
        Assert.Equal(["enter Car", "stay Car"], log.Events);
    }

    /// <summary>
    /// Changes the scene from inside a callback: it marks the car for destruction, creates a new
    /// trigger in the pickup's place and switches the car's collider off, all before the callback
    /// returns.
    /// </summary>
    private sealed class Despawner : Component
    {
        public GameObject? Spawned;

        protected internal override void OnTriggerEnter(Collider other)
        {
            // The spawned box enters the pickup too. Without this check it would be destroyed and
            // replaced again on its own enter.
            if (other.name != "Car")
                return;
            EngineObject.Destroy(other.gameObject);
            // Dynamic, because the pickup is static and two static colliders would not report each
            // other.
            Spawned = Box("Spawned", transform.position, Vector3.One, RigidbodyType.Dynamic, trigger: true);
            other.enabled = false;
        }
    }

    [Fact]
    public void Callbacks_may_destroy_create_and_disable_colliders()
    {
        using var host = new GameTestHost();
        var pickup = Box("Pickup", Vector3.Zero, new Vector3(2, 1, 2), trigger: true);
        var despawner = pickup.AddComponent<Despawner>();
        var log = pickup.AddComponent<Recorder>();
        Box("Car", Vector3.Zero, Vector3.One, RigidbodyType.Dynamic);

        host.Steps(4);

        Assert.Null(GameObject.Find("Car"));
        Assert.NotNull(despawner.Spawned);
        // The spawned trigger overlaps the pickup from the next step on; the car left once.
        Assert.Equal(1, log.Count("exit"));
        Assert.Equal(1, log.Events.Count(e => e == "enter Spawned"));
    }
}
