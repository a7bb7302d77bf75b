/*
 * Drives VehicleDynamics through a HandlingRig and checks what comes out: gears and engine speed,
 * steering geometry, wheel spin, memory use, refusal of bad parameters, and the torque curve. Most
 * cases build a fresh rig on the Hatchback parameters, set inputs such as Throttle, Steer or
 * Handbrake on rig.Vehicle, advance time and read the state back. Inputs keep their value until
 * changed, so a case sets them once and then steps. The torque curve is tested alone, without a
 * rig.
 */
using LotPilot.Vehicles;

namespace LotPilot.Vehicles.Tests.Dynamics;

public class VehicleDynamicsTests
{
    [Fact]
    public void The_gearbox_climbs_through_the_gears_and_keeps_the_engine_under_its_limit()
    {
        var rig = new HandlingRig(VehicleParameters.Hatchback);
        rig.Vehicle.Throttle = 1f;
        int highestGear = 0;
        float highestRpm = 0f;
        bool shifted = false;
        // Steps of 20 ms make this 40 s at full throttle. The peaks are kept for the whole run
        // because a shift or an engine speed over the limit could come and go between two later
        // readings.
        for (int i = 0; i < 2000; i++)
        {
            rig.Step();
            highestGear = Math.Max(highestGear, rig.Vehicle.CurrentGear);
            highestRpm = MathF.Max(highestRpm, rig.Vehicle.EngineRpm);
            shifted |= rig.Vehicle.IsShifting;
        }

        // Gears count from zero, so index 3 is fourth gear; the message adds one to print it as a
        // driver would say it.
        Assert.True(highestGear >= 3, $"top gear reached: {highestGear + 1}");
        Assert.True(shifted);
        Assert.True(highestRpm <= VehicleParameters.Hatchback.MaxRpm);

        // Coasting down again, it drops back to first gear.
        rig.Vehicle.Throttle = 0f;
        rig.Vehicle.Brake = 1f;
        rig.RunUntil(r => r.Vehicle.Speed < 5f, 30f);
        // The extra half second lets a downshift still under way finish before the gear is read.
        rig.Run(0.5f);
        Assert.Equal(0, rig.Vehicle.CurrentGear);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Ackermann_turns_the_inner_front_wheel_further_and_leaves_the_rear_straight(float steer)
    {
        var rig = new HandlingRig(VehicleParameters.Hatchback);
        rig.Vehicle.Steer = steer;
        // One second is long enough for the steering to reach full lock, which the SteerAngle
        // check below relies on.
        rig.Run(1f);
        var v = rig.Vehicle;
        // Positive steer is a right turn, so the front right wheel is the inner one; for negative
        // steer the pair swaps.
        float inner = v.WheelSteerAngle(steer > 0 ? VehicleDynamics.FrontRight : VehicleDynamics.FrontLeft);
        float outer = v.WheelSteerAngle(steer > 0 ? VehicleDynamics.FrontLeft : VehicleDynamics.FrontRight);
        Assert.Equal(MathF.Sign(steer), MathF.Sign(outer));
        Assert.True(MathF.Abs(inner) > MathF.Abs(outer) + 2f, $"inner {inner:0.0}°, outer {outer:0.0}°");
        Assert.Equal(VehicleParameters.Hatchback.MaxSteerAngle * steer, v.SteerAngle, 2);
        Assert.Equal(0f, v.WheelSteerAngle(VehicleDynamics.RearLeft));

        // Both wheels point at one centre on the rear axle line.
        float wheelbase = VehicleParameters.Hatchback.Wheelbase;
        float track = VehicleParameters.Hatchback.Track;
        // A wheel turned by angle a rolls round a centre wheelbase / tan(a) to its side; at 45°
        // the radius equals the wheelbase. If both wheels share that centre, their radii differ by
        // exactly the track.
        float innerRadius = wheelbase / MathF.Tan(MathF.Abs(inner) * MathF.PI / 180f);
        float outerRadius = wheelbase / MathF.Tan(MathF.Abs(outer) * MathF.PI / 180f);
        Assert.Equal(track, outerRadius - innerRadius, 2);
    }

    [Fact]
    public void Steering_turns_the_car_the_way_the_input_says_and_the_lock_shrinks_with_speed()
    {
        var right = new HandlingRig(VehicleParameters.Hatchback);
        right.Vehicle.Steer = 1f;
        for (int i = 0; i < 150; i++)
        {
            // The speed is held anew before each step, so the heading gained over these 3 s comes
            // from a steady pace.
            right.HoldSpeed(20f);
            right.Step();
        }

        Assert.True(right.Heading > 20f, $"heading {right.Heading:0.0}");
        Assert.True(right.Position.X > 1f, "a right turn from +z goes toward +x");

        var fast = new HandlingRig(VehicleParameters.Hatchback);
        fast.Launch(100f);
        fast.Vehicle.Steer = 1f;
        fast.Run(0.5f);
        Assert.True(fast.Vehicle.SteerAngle < VehicleParameters.Hatchback.MaxSteerAngle * 0.6f);
    }

    [Fact]
    public void Wheels_roll_with_the_road_and_the_locked_rear_wheels_stop()
    {
        var rig = new HandlingRig(VehicleParameters.Hatchback);
        rig.Launch(36f);
        rig.Step();
        float rolled = rig.Vehicle.WheelSpinAngle(VehicleDynamics.FrontLeft);
        // 10 m/s on a 0.3 m wheel is 33 rad/s: about 38° in one 20 ms step.
        Assert.InRange(rolled, 30f, 45f);

        rig.Vehicle.Handbrake = 1f;
        // Read after the handbrake is set but before any step, so the exact comparison below
        // demands that the wheel stands still from the first of the ten steps on.
        float rear = rig.Vehicle.WheelSpinAngle(VehicleDynamics.RearLeft);
        rig.Run(0.2f);
        Assert.Equal(rear, rig.Vehicle.WheelSpinAngle(VehicleDynamics.RearLeft));
    }

    [Fact]
    public void A_step_allocates_nothing()
    {
        var rig = new HandlingRig(VehicleParameters.Hatchback);
        rig.Vehicle.Throttle = 1f;
        rig.Vehicle.Steer = 0.5f;
        rig.Vehicle.SteeringHelper = true;
        rig.Vehicle.SteerHelperLinearStrength = 0.1f;
        rig.Vehicle.SteerHelperAngularStrength = 0.1f;
        // A second of driving first, so that allocations made only on first use fall before the
        // baseline is read.
        rig.Run(1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++)
        {
            // The handbrake is on for the first 20 steps of each 100, so the 500 steps cover both
            // locked and rolling rear wheels, with five changes each way at most.
            rig.Vehicle.Handbrake = i % 100 < 20 ? 1f : 0f;
            rig.Vehicle.Step(HandlingRig.StepTime);
            rig.World.Step(HandlingRig.StepTime);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Each entry spoils one value of an otherwise valid car, so a refusal can be put down to that
    /// value.
    /// </summary>
    public static TheoryData<string, Func<VehicleParameters, VehicleParameters>> BrokenParameters => new()
    {
        { "no mass", s => s with { Mass = 0f } },
        { "no gears", s => s with { GearRatios = Array.Empty<float>() } },
        { "shift points upside down", s => s with { ShiftUpRpm = 1500f } },
        { "centre of mass outside the axles", s => s with { CenterOfMassForward = 2f } },
        { "steering past 60°", s => s with { MaxSteerAngle = 75f } },
    };

    [Theory]
    [MemberData(nameof(BrokenParameters))]
    public void Parameters_that_make_no_sense_are_refused(string why, Func<VehicleParameters, VehicleParameters> breakIt)
    {
        var broken = breakIt(VehicleParameters.Hatchback);
        // Assert.Throws accepts the exact type only: a derived exception such as
        // ArgumentOutOfRangeException would fail here.
        var e = Assert.Throws<ArgumentException>(() => new HandlingRig(broken));
        Assert.False(string.IsNullOrEmpty(e.Message), why);
    }

    [Fact]
    public void The_torque_curve_interpolates_between_points_and_is_flat_outside()
    {
        var curve = new TorqueCurve((1000f, 100f), (3000f, 200f));
        Assert.Equal(100f, curve.Evaluate(500f));
        // 2000 lies halfway from 1000 to 3000, so the result is 100 + 0.5 × (200 − 100) = 150.
        Assert.Equal(150f, curve.Evaluate(2000f));
        Assert.Equal(200f, curve.Evaluate(9000f));
        Assert.Throws<ArgumentException>(() => new TorqueCurve((2000f, 1f), (1000f, 1f)));
    }
}
