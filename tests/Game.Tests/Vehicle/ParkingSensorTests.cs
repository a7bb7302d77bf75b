/*
 * Checks parking sensors from the single ray, through the group that takes the nearest of its
 * rays, to the system that exposes one reading per corner. The tests place colliders at known
 * distances, run frames on the host so the components update, then read the public fields.
 * Readings are distances, and 1 stands for nothing in range. Two tests use a hand-built rig; the
 * last loads a real vehicle template whose save has back sensors only.
 */
using System.Numerics;
using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Game.Tests.Vehicle;

public sealed class ParkingSensorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own host and no wall
    /// carries over from another case.
    /// </summary>
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The position is the wall's centre. At 0.2 thick, its near face lies 0.1 before it: a wall at
    /// z 0.6 stops a forward ray from the origin at 0.5.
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
        // SensorParent is assigned after AddComponent returns, so the groups can only be found
        // through it later; callers run frames before reading.
        var system = root.AddComponent<VehicleSensorSystem>();
        system.SensorParent = parent.transform;
        return (system, controller, rays);
    }

    /// <summary>A narrow wall in front of one ray of the rig only (ray 0 looks along x 0, ray 1 along x 0.5).</summary>
    private static GameObject WallBefore(int ray, float distance)
    {
        // The ray index also gives the x position, index times 0.5, which must match the ray
        // offsets in Rig.
        var wall = new GameObject("Wall" + ray);
        if (distance == 0f)
        {
            // A box's face never reports a ray that starts on it; a round post whose edge passes through the ray's start does.
            wall.transform.position = new Vector3(ray * 0.5f, 0f, 0.125f);
            // Centre z and radius are both 0.125, so the surface meets the ray's start at z 0 and
            // the expected distance is 0.
            wall.AddComponent<SphereCollider>().radius = 0.125f;
            return wall;
        }

        // Adding half the 0.2 thickness puts the near face exactly at the distance: for 0.4 the
        // centre is at 0.5 and the face at 0.4.
        wall.transform.position = new Vector3(ray * 0.5f, 0f, distance + 0.1f);
        // The width of 0.3 reaches 0.15 to each side, so the other ray, 0.5 away, passes the wall
        // by.
        wall.AddComponent<BoxCollider>().size = new Vector3(0.3f, 1f, 0.2f);
        return wall;
    }

    // Each pass: the distance of the wall before ray 0 and before ray 1, or -1 for none; then the reading.
    public static TheoryData<float[][], float[]> Passes => new()
    {
        { [[0.4f, -1f], [0.7f, -1f]], [0.4f, 0.7f] }, // the first ray backs away: the reading grows with it
        { [[0.4f, 0.3f], [0.8f, 0.9f]], [0.3f, 0.8f] },
        { [[-1f, 0.7f], [0.4f, 0.7f]], [0.7f, 0.4f] },
        { [[-1f, -1f]], [1f] },
        { [[0.3f, -1f], [-1f, -1f]], [0.3f, 1f] },
        { [[0f, -1f]], [0f] }, // touching is the nearest a reading gets, not clear
    };

    /// <summary>
    /// Passes run one after another on the same rig, so a reading that only ever shrank would fail.
    /// In the second case, hits at 0.4 and 0.3 read 0.3, then 0.8 and 0.9 read 0.8.
    /// </summary>
    [Theory]
    [MemberData(nameof(Passes))]
    public void Each_pass_reads_the_nearest_hit_of_its_rays_and_1_when_none_hits(float[][] passes, float[] readings)
    {
        var (system, group, _) = Rig();
        _host.RunFrames(1);
        var walls = new List<GameObject>();
        for (int p = 0; p < passes.Length; p++)
        {
            // The previous pass's walls must go first, or a nearer old wall would hide the new
            // one.
            foreach (var wall in walls)
                EngineObject.Destroy(wall);
            walls.Clear();
            for (int ray = 0; ray < 2; ray++)
            {
                // Zero is a real distance, touching, so only negative values mean no wall.
                if (passes[p][ray] >= 0f)
                    walls.Add(WallBefore(ray, passes[p][ray]));
            }

            _host.RunFrames(2);
            Assert.Equal(readings[p], group.distanceCalculated, 3);
            Assert.Equal(readings[p], system.VehicleRayControllerFrontRight, 3);
            for (int ray = 0; ray < 2; ray++)
            {
                Assert.Equal(passes[p][ray] >= 0f, group.SensorActive[ray]);
                // A ray that hits nothing holds 1, which lets the group take a plain minimum: 0.4
                // and 1 give 0.4.
                Assert.Equal(passes[p][ray] >= 0f ? passes[p][ray] : 1f, group.SensorDistance[ray], 3);
            }
        }

        // The rig has no back group, so that corner keeps the clear reading through all passes.
        Assert.Equal(1f, system.VehicleRayControllerBackLeft);
    }

    [Fact]
    public void Layers_decide_what_stops_a_ray_and_what_is_recorded_and_the_events_come_once_per_change()
    {
        var (_, _, rays) = Rig();
        var ray = rays[0];
        // Layers 0 and 8 stop the ray, but only objects on layer 8 are recorded as detected.
        ray.ObstructedByLayers = (1 << 0) | (1 << 8);
        ray.DetectsOnLayers = 1 << 8;
        int blocked = 0, cleared = 0;
        ray.OnObstruction.AddListener(() => blocked++);
        ray.OnClear.AddListener(() => cleared++);

        // Layer 9 is in neither mask. This wall stays in front of the others to the end, so each
        // later hit must pass through it.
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

        // The wall changes layer while it blocks the ray: it becomes recorded, yet no second
        // obstruction event may come because the ray was never clear.
        plain.layer = 8;
        // The new thickness moves the near face only from 0.5 to 0.495, so the ray stays blocked.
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
        // The save is written before the sedan is instantiated, so its sensor choice is there when
        // the vehicle sets itself up.
        VehicleSaveStore.Write("SedanSave", new VehicleData { VehicleName = "SedanSave", engineTorque = 3.3f, CurrentSensorBack = true });
        var sedan = EngineObject.Instantiate(Resources.Load("Vehicle/Sedan")!, Vector3.Zero, Quaternion.Identity);
        var system = sedan.GetComponent<VehicleSensorSystem>()!;
        float rear = -VehicleCatalogue.FindVehicle("Sedan")!.Physics.Length / 2f;
        // The wall's near face is 0.5 behind the rear end: 0.5 for the gap and 0.1 for half its
        // thickness. The range below leaves up to 0.1 for sensors set inside the body.
        Wall(new Vector3(0f, 0f, rear - 0.5f - 0.1f));
        _host.RunFrames(3);

        Assert.Equal(2, system.vehicleRayControllers.Length);
        Assert.InRange(system.VehicleRayControllerBackRight, 0.5f, 0.6f);
        Assert.InRange(system.VehicleRayControllerBackLeft, 0.5f, 0.6f);
        Assert.Equal((1f, 1f), (system.VehicleRayControllerFrontRight, system.VehicleRayControllerFrontLeft));
    }
}
