/*
 * Runs one complete parking manoeuvre in a simulated game: a planner finds the path, the pilot
 * steers a physical car along it, and a contact log records whatever the car hits. Build makes the
 * walls and the planner's grid from the same list, so the planner knows of exactly the boxes the
 * car can touch. The host then advances frames until the pilot arrives or fails, and the final
 * pose, gear and log are checked.
 */
using System.Numerics;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Vehicles.Planning;
using LotPilot.Vehicles.Tests.Components;

namespace LotPilot.Vehicles.Tests.Planning;

/// <summary>The pilot driving the real controller and its dynamics, among solid boxes that the physics reports touching.</summary>
public sealed class AutoParkPilotTests
{
    private sealed class ContactLog : Component
    {
        /// <summary>
        /// Names rather than a count, so a failed check shows which boxes were hit.
        /// </summary>
        public readonly List<string> Contacts = new();

        protected override void OnCollisionEnter(Collision collision) => Contacts.Add(collision.gameObject.name);
    }

    private static readonly VehicleFootprint Car = VehicleFootprint.Of(VehicleParameters.Hatchback);

    /// <summary>Boxes as solid scene objects and as the planner's grid, from one list.</summary>
    private static OccupancyGrid Build((Vector3 At, Vector3 Size)[] boxes, float minX, float minZ, float maxX, float maxZ)
    {
        var grid = new OccupancyGrid(minX, minZ, maxX, maxZ);
        foreach (var (at, size) in boxes)
        {
            TestVehicles.Wall(at, size).name = $"Box({at.X}, {at.Z})";
            // AddBox takes half extents, so a 1.8 by 4.4 box goes in as 0.9 and 2.2; height plays
            // no part in the grid.
            grid.AddBox(at.X, at.Z, size.X / 2f, size.Z / 2f, 0f);
        }

        return grid.Seal();
    }

    [Fact]
    public void The_pilot_backs_the_real_car_into_a_bay_between_two_cars_without_a_touch_and_parks()
    {
        using var host = new GameTestHost();
        var grid = Build(
        [
            (new Vector3(-3f, 0f, 6f), new Vector3(1.8f, 1.4f, 4.4f)),
            (new Vector3(3f, 0f, 6f), new Vector3(1.8f, 1.4f, 4.4f)),
            (new Vector3(0f, 0f, 9f), new Vector3(30f, 1f, 0.5f)),
            (new Vector3(0f, 0f, -3.5f), new Vector3(30f, 1f, 0.5f)),
        ], -15f, -5f, 15f, 10f);
        var car = TestVehicles.Car(position: new Vector3(-10f, 0f, 0.5f), yaw: 90f);
        var log = car.gameObject.AddComponent<ContactLog>();
        // The parked cars' inner sides are at x = −2.1 and 2.1, leaving 4.2 m. Yaw 180 points the
        // nose to −z, toward the aisle, so the car has to back in.
        var bay = Pose.FromDegrees(0f, 6f, 180f);
        var planner = new ParkingPlanner(grid, Car);
        // The pilot calls this with the pose to plan from, again on a replan. The bay is a body
        // centre while paths run through rear-axle points, hence the conversion.
        var pilot = new AutoParkPilot(Car, from => planner.Plan(from, [Car.RearAxleOf(bay)]).Path);
        car.autopilot = pilot;

        // Failure ends the wait too, so the result alone does not mean success; the check below
        // tests both.
        bool arrived = host.RunUntil(() => pilot.Arrived || pilot.Failed, maxFrames: 60 * 60);

        var p = car.rigidbody.position;
        Assert.True(arrived && !pilot.Failed, $"the pilot stopped at ({p.X:0.00}, {p.Z:0.00}) failed: {pilot.Failed}, replans {pilot.Replans}");
        Assert.Empty(log.Contacts);
        Assert.Equal(VehicleGear.Park, car.gear);
        Assert.Contains(pilot.Path!.Points, q => q.Direction < 0);
        // Well inside the 3 m by 6 m bay: the body's corners have 0.6 m to spare sideways.
        Assert.InRange(p.X, -0.45f, 0.45f);
        Assert.InRange(p.Z, 6f - 0.8f, 6f + 0.8f);
        var forward = Vector3.Transform(VectorMath.Forward, car.rigidbody.rotation);
        // A Z below −0.99 allows about 8° off straight.
        Assert.True(forward.Z < -0.99f, $"the car faces ({forward.X:0.00}, {forward.Z:0.00}), not out of the bay");
        host.RunSeconds(1f);
        Assert.True(car.isStanding);
    }
}
