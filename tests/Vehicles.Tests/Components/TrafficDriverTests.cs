/*
 * Lets a traffic driver steer a test car through simulated time and judges it by where the car
 * ends up and how fast it goes. Each test adds the driver to a car, sets its limit, waypoints or
 * target, and then runs the host without any key input. The cases cover looping, speed limiting,
 * braking for obstacles and chasing.
 */
using System.Numerics;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Vehicles;

namespace LotPilot.Vehicles.Tests.Components;

public class TrafficDriverTests
{
    private static TrafficDriver Driver(VehicleController car)
    {
        var d = car.gameObject.AddComponent<TrafficDriver>();
        return d;
    }

    [Fact]
    public void It_drives_its_waypoint_loop_in_order_at_its_speed_limit()
    {
        using var host = new GameTestHost();
        var car = TestVehicles.Car("Traffic");
        var ai = Driver(car);
        ai.speedLimit = 25f;
        ai.waypoints.Add(TestVehicles.Marker("A", new Vector3(0f, 0f, 30f)));
        ai.waypoints.Add(TestVehicles.Marker("B", new Vector3(30f, 0f, 30f)));
        ai.waypoints.Add(TestVehicles.Marker("C", new Vector3(30f, 0f, 0f)));
        ai.waypoints.Add(TestVehicles.Marker("D", new Vector3(0f, 0f, -5f)));

        var visited = new List<int>();
        float fastest = 0f;
        host.RunUntil(() =>
        {
            // The index is noted only when it changes, so the list holds the order of waypoints
            // rather than one entry per frame.
            if (visited.Count == 0 || visited[^1] != ai.currentWaypoint)
                visited.Add(ai.currentWaypoint);
            fastest = MathF.Max(fastest, car.speed);
            return ai.laps >= 2;
        }, 60 * 120);

        // The result of RunUntil is not checked, so this line is what fails if the frame cap of
        // 7200 is reached first.
        Assert.Equal(2, ai.laps);
        // Two laps of four waypoints give eight entries, and the ninth is the return to index 0
        // that closes the second lap.
        Assert.Equal(new[] { 0, 1, 2, 3, 0, 1, 2, 3, 0 }, visited.Take(9));
        Assert.InRange(fastest, 20f, 27f);
    }

    [Fact]
    public void Without_the_speed_limit_it_goes_faster()
    {
        // Each call has its own host, disposed on return, so the limited and unlimited runs share
        // no scene. The value returned is the speed at the end of the 12 seconds.
        float Fastest(bool limit)
        {
            using var host = new GameTestHost();
            var car = TestVehicles.Car("Traffic");
            var ai = Driver(car);
            ai.speedLimit = 30f;
            ai.limitSpeed = limit;
            ai.waypoints.Add(TestVehicles.Marker("Far", new Vector3(0f, 0f, 400f)));
            host.RunSeconds(12f);
            return car.speed;
        }

        Assert.InRange(Fastest(true), 27f, 32f);
        Assert.True(Fastest(false) > 60f);
    }

    [Fact]
    public void It_brakes_for_an_obstacle_within_its_detector_radius()
    {
        using var host = new GameTestHost();
        var car = TestVehicles.Car("Traffic");
        var ai = Driver(car);
        ai.speedLimit = 30f;
        ai.detectorRadius = 15f;
        // The waypoint lies behind the wall, so only the obstacle can make the car stop.
        ai.waypoints.Add(TestVehicles.Marker("Beyond", new Vector3(0f, 0f, 200f)));
        TestVehicles.Wall(new Vector3(0f, 0f, 60f), new Vector3(8f, 2f, 1f));
        host.RunSeconds(20f);

        Assert.Equal(0f, car.speed, 0);
        // The wall's near face is at 59.5, and the car's nose is half its length ahead of its
        // centre; the difference is the free space left.
        float gap = 60f - 0.5f - (car.transform.position.Z + VehicleParameters.Hatchback.Length / 2f);
        Assert.InRange(gap, 0.5f, ai.detectorRadius);
        Assert.True(ai.obstacleDistance < ai.detectorRadius);
    }

    [Fact]
    public void It_chases_a_target_and_stops_short_of_it()
    {
        using var host = new GameTestHost();
        var car = TestVehicles.Car("Chaser");
        var ai = Driver(car);
        ai.behavior = TrafficBehavior.ChaseTarget;
        // The target is about 35 m away and 45 degrees off the car's heading, so the car has to
        // turn as well as stop.
        ai.target = TestVehicles.Marker("Prey", new Vector3(25f, 0f, 25f));
        host.RunSeconds(20f);

        float distance = Vector3.Distance(car.transform.position, ai.target.position);
        Assert.InRange(distance, 1f, 8f);
        // Speed is negative in reverse, so the absolute value also rules out a car still backing
        // up.
        Assert.True(MathF.Abs(car.speed) < 1f);
    }
}
