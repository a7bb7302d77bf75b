/*
 * Checks how the vehicle parking sensors turn wall distances into readings, from one ray through
 * its group up to the system value for that corner. The first test builds a small rig by hand and
 * moves a wall about, the second drives a single ray to check layer masks and events, and the
 * third uses a full vehicle template with a saved record. Results appear only after frames have
 * run, so the tests change the scene, run frames through the host and then assert. A reading of 1
 * means nothing was hit.
 */
using System.Numerics;
using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Game.Tests.Vehicle;

public sealed class ParkingSensorTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The box is 0.2 deep and centred on the position, so a ray along +z meets it 0.1 before the z
    /// given: a wall at 0.5 reads 0.4. It is 4 wide, which covers both rays of the rig when centred
    /// on x = 0.
    /// </summary>
    private static GameObject Wall(Vector3 at, int layer = 0)
    {
        var wall = new GameObject("Wall") { layer = layer };
        wall.transform.position = at;
        wall.AddComponent<BoxCollider>().size = new Vector3(4f, 1f, 0.2f);
        return wall;
    }

    /// <summary>A sensor system with one front-right group of two rays looking along +z, the second 0.5 m to the right.</summary>
    private (VehicleSensorSystem System, VehicleRayController Group, VehicleRaySensor[] Rays) Rig()
    {
        var root = new GameObject("Rig");
        var parent = GameObject.Create("SensorParent", root.transform);
        var group = GameObject.Create(VehicleSensorSystem.FrontRightName, parent.transform);
        var rays = new[]
        {
            GameObject.Create("Ray0", group.transform).AddComponent<VehicleRaySensor>(),
            GameObject.Create("Ray1", group.transform, new Vector3(0.5f, 0f, 0f)).AddComponent<VehicleRaySensor>(),
        };
        // Added after its rays, as the templates do, so it reads this frame's hits.
        var controller = group.AddComponent<VehicleRayController>();
        // The group carries FrontRightName and sits under SensorParent, which is how its reading
        // comes out as VehicleRayControllerFrontRight. SensorParent is set here, before any frame
        // runs.
        var system = root.AddComponent<VehicleSensorSystem>();
        system.SensorParent = parent.transform;
        return (system, controller, rays);
    }

    [Fact]
    public void A_group_reads_the_nearest_hit_holds_it_while_the_first_ray_hits_and_clears_only_through_a_miss()
    {
        var (system, group, rays) = Rig();
        _host.RunFrames(2);
        Assert.Equal(1f, group.distanceCalculated);
        Assert.Equal(new[] { 1f, 1f }, group.SensorDistance);
        Assert.Equal(new[] { false, false }, group.SensorActive);
        Assert.Equal(1f, system.VehicleRayControllerFrontRight);

        var wall = Wall(new Vector3(0f, 0f, 0.5f));
        _host.RunFrames(2);
        Assert.Equal(0.4f, group.distanceCalculated, 3);
        Assert.Equal(0.4f, system.VehicleRayControllerFrontRight, 3);
        Assert.Equal(new[] { true, true }, group.SensorActive);

        // Farther away, still seen by the first ray: the reading keeps the nearest distance.
        wall.transform.position = new Vector3(0f, 0f, 0.8f);
        _host.RunFrames(2);
        Assert.Equal(0.7f, group.SensorDistance[0], 3);
        Assert.Equal(0.4f, system.VehicleRayControllerFrontRight, 3);

        // Only the second ray sees it now: the first ray's miss resets the pass, the second sets it.
        wall.transform.position = new Vector3(2.3f, 0f, 0.8f);
        // Centred on x = 2.3, the wall spans 0.3 to 4.3, so the ray at x = 0 passes it and the ray
        // at 0.5 still hits at 0.7.
        _host.RunFrames(2);
        Assert.Equal(new[] { false, true }, group.SensorActive);
        Assert.Equal(0.7f, system.VehicleRayControllerFrontRight, 3);

        EngineObject.Destroy(wall);
        // One frame after the destroy the old reading still stands, and the next frame clears it,
        // so this pair of asserts pins down the delay exactly.
        _host.RunFrames(1);
        Assert.Equal(0.7f, system.VehicleRayControllerFrontRight, 3);
        _host.RunFrames(1);
        Assert.Equal(1f, system.VehicleRayControllerFrontRight);
        Assert.Equal(new[] { 1f, 1f }, group.SensorDistance);
        // The rig has no back group, so that corner keeps the value for nothing seen.
        Assert.Equal(1f, system.VehicleRayControllerBackLeft);
    }

    [Fact]
    public void Layers_decide_what_stops_a_ray_and_what_is_recorded_and_the_events_come_once_per_change()
    {
        var (_, _, rays) = Rig();
        var ray = rays[0];
        // Layers 0 and 8 stop the ray, but only layer 8 is recorded in detectedObjects. Layer 9 is
        // in neither mask.
        ray.ObstructedByLayers = (1 << 0) | (1 << 8);
        ray.DetectsOnLayers = 1 << 8;
        int blocked = 0, cleared = 0;
        ray.OnObstruction.AddListener(() => blocked++);
        ray.OnClear.AddListener(() => cleared++);

        // This wall stays in place to the end, nearer than the one added later, so the later hit
        // at 0.5 and the final clear both prove that the ray goes through it.
        var ignored = Wall(new Vector3(0f, 0f, 0.3f), layer: 9);
        _host.RunFrames(2);
        Assert.False(ray.isObstructed);
        Assert.Null(ray.obstructionRayHit.collider);

        var plain = Wall(new Vector3(0f, 0f, 0.6f), layer: 0);
        _host.RunFrames(3);
        Assert.True(ray.isObstructed);
        Assert.Equal(0.5f, ray.obstructionRayHit.distance, 3);
        Assert.Empty(ray.detectedObjects);
        Assert.Equal((1, 0), (blocked, cleared));

        // The same wall now counts as detected. The ray was obstructed before and still is, so no
        // further event may come.
        plain.layer = 8;
        plain.GetComponent<BoxCollider>()!.size = new Vector3(4f, 1f, 0.21f);
        _host.RunFrames(2);
        Assert.Equal(new[] { plain }, ray.detectedObjects);
        Assert.Contains(plain, ray.previousDetectedObjects);
        Assert.Equal((1, 0), (blocked, cleared));

        EngineObject.Destroy(plain);
        _host.RunFrames(3);
        Assert.Equal((1, 1), (blocked, cleared));
        Assert.Empty(ray.detectedObjectHits);
        Assert.NotNull(ignored);
    }

    [Fact]
    public void A_vehicle_with_only_back_sensors_reads_a_wall_behind_it_and_leaves_the_front_readings_alone()
    {
        VehicleTemplates.Register(_host.Runtime.Resources);
        VehicleSaveStore.Write("SedanSave", new VehicleData { VehicleName = "SedanSave", engineTorque = 3.3f, CurrentSensorBack = true });
        var sedan = EngineObject.Instantiate(Resources.Load("Vehicle/Sedan")!, Vector3.Zero, Quaternion.Identity);
        var system = sedan.GetComponent<VehicleSensorSystem>()!;
        float rear = -VehicleCatalogue.FindVehicle("Sedan")!.Physics.Length / 2f;
        // The wall's near face is 0.5 behind the rear end of the body. The asserted range of 0.5
        // to 0.6 leaves up to 0.1 for where the sensors sit on the car.
        Wall(new Vector3(0f, 0f, rear - 0.5f - 0.1f));
        _host.RunFrames(3);

        // Only CurrentSensorBack is set in the record, so just the two back groups are collected
        // and the front values stay at 1.
        Assert.Equal(2, system.vehicleRayControllers.Length);
        Assert.InRange(system.VehicleRayControllerBackRight, 0.5f, 0.6f);
        Assert.InRange(system.VehicleRayControllerBackLeft, 0.5f, 0.6f);
        Assert.Equal((1f, 1f), (system.VehicleRayControllerFrontRight, system.VehicleRayControllerFrontLeft));
    }
}
