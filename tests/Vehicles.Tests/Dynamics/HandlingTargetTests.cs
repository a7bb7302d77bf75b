/*
 * Holds the car and truck templates to measured handling limits: acceleration, braking, turning,
 * top speed, coming to rest, and behaviour with control or engine off. Standard figures come from
 * HandlingSheet, while the other tests drive a HandlingRig step by step, setting inputs that stay
 * in force until changed and watching speed, heading or body velocity. Thresholds are bands or
 * ratios rather than exact values, so tuning can move within them.
 */
using LotPilot.Vehicles;

namespace LotPilot.Vehicles.Tests.Dynamics;

/// <summary>The handling a player should be able to trust, measured on the headless rig.</summary>
public class HandlingTargetTests
{
    private static readonly VehicleParameters Hatchback = VehicleParameters.Hatchback;
    private static readonly VehicleParameters Truck = VehicleParameters.Truck;

    /// <summary>
    /// The first column is a key for the switch in the test below. A new row needs a matching arm
    /// there, or the test throws ArgumentException.
    /// </summary>
    public static TheoryData<string, float, float> HatchbackTargets => new()
    {
        { "0-50 s", 3f, 6f },
        { "brake50 m", 8f, 15f },
        { "turn m", 9f, 12f },
    };

    [Theory]
    [MemberData(nameof(HatchbackTargets))]
    public void Hatchback_meets_its_handling_targets(string figure, float min, float max)
    {
        float value = figure switch
        {
            "0-50 s" => HandlingSheet.TimeToSpeed(Hatchback, 50f),
            "brake50 m" => HandlingSheet.BrakingDistance(Hatchback, 50f),
            "turn m" => HandlingSheet.TurningCircle(Hatchback),
            _ => throw new ArgumentException(figure),
        };
        Assert.InRange(value, min, max);
    }

    [Fact]
    public void On_a_wet_road_a_stop_from_fifty_takes_more_room()
    {
        float dry = HandlingSheet.BrakingDistance(Hatchback, 50f);
        float wet = HandlingSheet.BrakingDistance(Hatchback, 50f, surfaceGrip: 0.75f);
        // If grip alone set the distance, 0.75 of it would make the stop 1/0.75, or about 1.33
        // times, as long. Asking for 1.1 times leaves room for other effects on the stop.
        Assert.True(wet > dry * 1.1f, $"a wet stop from 50 takes {wet:0.0} m, a dry one {dry:0.0} m");
    }

    [Theory]
    [InlineData("hatchback", 60f)]
    [InlineData("hatchback", 120f)]
    [InlineData("truck", 60f)]
    public void Top_speed_setting_is_held_within_five_percent(string template, float topSpeed)
    {
        var parameters = template == "truck" ? Truck : Hatchback;
        var rig = new HandlingRig(parameters);
        rig.Vehicle.TopSpeed = topSpeed;
        rig.Vehicle.Throttle = 1f;
        // The peak and the final speed are both checked: the peak catches an overshoot on the way
        // up, the final value a limiter that lets the speed sag afterwards. For a setting of 60
        // both must lie between 57 and 63.
        float highest = 0f;
        for (int i = 0; i < 3000; i++)
        {
            rig.Step();
            highest = MathF.Max(highest, rig.Vehicle.Speed);
        }

        Assert.InRange(highest, topSpeed * 0.95f, topSpeed * 1.05f);
        Assert.InRange(rig.Vehicle.Speed, topSpeed * 0.95f, topSpeed * 1.05f);
    }

    [Fact]
    public void A_car_left_alone_does_not_creep_or_jitter()
    {
        // Fresh on the lot.
        var parked = new HandlingRig(Hatchback);
        var start = parked.Position;
        parked.Run(10f);
        Assert.True((parked.Position - start).Length() < 0.01f);

        // After a drive with some steering, coasting to rest on its own.
        var rig = new HandlingRig(Hatchback);
        // Driving with some lock leaves sideways motion and yaw in the car, which is a harder
        // start for coming to rest than a straight roll.
        for (int i = 0; i < 250; i++)
        {
            rig.HoldSpeed(20f);
            rig.Vehicle.Steer = 0.3f;
            rig.Step();
        }

        // Inputs stay set between steps, so what the loop left on the pedals and the steering has
        // to be cleared before the car can coast.
        rig.Vehicle.Throttle = 0f;
        rig.Vehicle.Brake = 0f;
        rig.Vehicle.Steer = 0f;
        // Rest means both linear and angular velocity below 1e-4; checking the speed alone would
        // miss a car still turning on the spot.
        Assert.True(rig.RunUntil(r => r.Body.LinearVelocity.Length() < 1e-4f && MathF.Abs(r.Body.AngularVelocity) < 1e-4f, 30f));
        var rest = rig.Position;
        float heading = rig.Heading;
        // Keeps the largest motion seen in any step. Small shaking back and forth can cancel out
        // in position and heading, and only this peak reveals it. The car starts at no more than
        // 2e-4 in total, so the 1e-3 limit allows for some noise but not for growth.
        float liveliest = 0f;
        for (int i = 0; i < 500; i++)
        {
            rig.Step();
            liveliest = MathF.Max(liveliest, rig.Body.LinearVelocity.Length() + MathF.Abs(rig.Body.AngularVelocity));
        }

        Assert.True((rig.Position - rest).Length() < 0.01f);
        Assert.Equal(heading, rig.Heading, 3);
        Assert.True(liveliest < 1e-3f, $"still moving: {liveliest}");
    }

    [Fact]
    public void With_control_disabled_inputs_do_nothing_and_the_car_rolls_to_a_stop()
    {
        var parked = new HandlingRig(Hatchback);
        var start = parked.Position;
        parked.Vehicle.ControlEnabled = false;
        parked.Vehicle.Throttle = 1f;
        parked.Vehicle.Steer = 1f;
        parked.Run(3f);
        Assert.True((parked.Position - start).Length() < 0.01f);

        var rig = new HandlingRig(Hatchback);
        rig.Launch(30f);
        rig.Vehicle.ControlEnabled = false;
        rig.Vehicle.Throttle = 1f;
        rig.Vehicle.Steer = 1f;
        // The predicate below updates this on each call, so every speed is compared with the one
        // just before it and not with the launch speed. The 1e-3 slack absorbs rounding.
        float previous = rig.Vehicle.Speed;
        float heading = rig.Heading;
        bool stopped = rig.RunUntil(r =>
        {
            Assert.True(r.Vehicle.Speed <= previous + 1e-3f, "sped up without control");
            previous = r.Vehicle.Speed;
            return MathF.Abs(r.Vehicle.Speed) < 0.01f;
        }, 30f);
        Assert.True(stopped);
        // Full steering input is set throughout, so an unchanged heading and a steer angle of
        // exactly 0 show that the input is ignored rather than merely weakened.
        Assert.Equal(heading, rig.Heading, 1);
        Assert.Equal(0f, rig.Vehicle.SteerAngle);
    }

    [Fact]
    public void With_the_engine_off_there_is_no_drive()
    {
        var parked = new HandlingRig(Hatchback);
        var start = parked.Position;
        parked.Vehicle.EngineRunning = false;
        parked.Vehicle.Throttle = 1f;
        parked.Run(5f);
        Assert.True((parked.Position - start).Length() < 0.01f);
        Assert.Equal(0f, parked.Vehicle.EngineRpm, 1);

        var rolling = new HandlingRig(Hatchback);
        rolling.Launch(30f);
        rolling.Vehicle.EngineRunning = false;
        rolling.Vehicle.Throttle = 1f;
        rolling.Run(2f);
        // With the engine off the car must lose speed from 30 but still be rolling after two
        // seconds, so a dead engine neither drives nor locks the wheels.
        Assert.InRange(rolling.Vehicle.Speed, 1f, 29f);
    }

    [Theory]
    [InlineData("hatchback")]
    [InlineData("truck")]
    public void A_final_drive_half_a_point_higher_shortens_zero_to_fifty(string template)
    {
        var parameters = template == "truck" ? Truck : Hatchback;
        float standard = HandlingSheet.TimeToSpeed(parameters, 50f);
        // The higher ratio is passed as an argument, leaving the shared template untouched. More
        // torque at the wheels must save at least 0.05 s, so a tie or rounding noise does not
        // pass.
        float shorter = HandlingSheet.TimeToSpeed(parameters, 50f, parameters.FinalDrive + 0.5f);
        Assert.True(shorter < standard - 0.05f, $"{standard:0.00} s -> {shorter:0.00} s");
    }

    [Fact]
    public void The_steering_helper_reduces_yaw_overshoot_after_a_swerve()
    {
        float without = SwerveOvershoot(helper: false);
        float with = SwerveOvershoot(helper: true);
        // The helper must remove more than 40% of the drift: with 10° left over without it, less
        // than 6° may remain with it.
        Assert.True(with < without * 0.6f, $"heading drift after the swerve: {without:0.00}° without the helper, {with:0.00}° with it");
    }

    /// <summary>A lane change at 60 km/h; returns how far the heading keeps turning once the wheel is straight.</summary>
    private static float SwerveOvershoot(bool helper)
    {
        var rig = new HandlingRig(Hatchback);
        rig.Vehicle.SteeringHelper = helper;
        // The strengths are the same in both runs, so only the SteeringHelper flag can account for
        // a difference.
        rig.Vehicle.SteerHelperLinearStrength = 0.1f;
        rig.Vehicle.SteerHelperAngularStrength = 0.1f;
        rig.Launch(60f);
        for (int i = 0; i < 50; i++)
        {
            rig.HoldSpeed(60f);
            // Full lock one way for 25 steps, then full lock the other way for 25.
            rig.Vehicle.Steer = i < 25 ? 1f : -1f;
            rig.Step();
        }

        rig.Vehicle.Steer = 0f;
        // The steer angle takes time to return after the input goes to 0. The heading is recorded
        // only once the wheels are straight, otherwise turning still caused by the steering would
        // count as overshoot. Speed is held inside the predicate because RunUntil does the
        // stepping here.
        rig.RunUntil(r =>
        {
            r.HoldSpeed(60f);
            return r.Vehicle.SteerAngle == 0f;
        }, 2f);
        float centred = rig.Heading;
        for (int i = 0; i < 150; i++)
        {
            rig.HoldSpeed(60f);
            rig.Step();
        }

        return MathF.Abs(rig.Heading - centred);
    }

    [Fact]
    public void A_handbrake_turn_at_40_drifts_and_a_straight_drive_never_does()
    {
        var turn = new HandlingRig(Hatchback);
        turn.Launch(40f);
        turn.Vehicle.Steer = -1f;
        turn.Vehicle.Handbrake = 1f;
        Assert.True(turn.RunUntil(r => r.Vehicle.IsDrifting, 1.5f));

        var straight = new HandlingRig(Hatchback);
        straight.Vehicle.Throttle = 1f;
        // The flag is checked after each step, so even a brief flicker during the full-gas launch
        // fails. The final speed check confirms that the run covered the range up to 120 km/h.
        for (int i = 0; i < 1500; i++)
        {
            straight.Step();
            Assert.False(straight.Vehicle.IsDrifting);
        }

        Assert.True(straight.Vehicle.Speed > 120f);
    }

    [Fact]
    public void The_truck_is_slower_turns_wider_and_brakes_longer()
    {
        var car = HandlingSheet.Measure(Hatchback);
        var truck = HandlingSheet.Measure(Truck);
        // The margins are ratios, so they scale with the car: if it needs 4 s to reach 50, the
        // truck must need more than 5.6 s.
        Assert.True(truck.ZeroToFifty > car.ZeroToFifty * 1.4f, $"0-50 {car.ZeroToFifty:0.00} vs {truck.ZeroToFifty:0.00}");
        Assert.True(truck.TurningCircle > car.TurningCircle * 1.3f, $"turn {car.TurningCircle:0.0} vs {truck.TurningCircle:0.0}");
        Assert.True(truck.BrakeFromFifty > car.BrakeFromFifty * 1.2f, $"brake {car.BrakeFromFifty:0.0} vs {truck.BrakeFromFifty:0.0}");
        Assert.True(truck.TopSpeed < car.TopSpeed);
    }

    [Fact]
    public void The_vehicle_sheet_has_one_line_per_template_with_its_figures()
    {
        var lines = HandlingSheet.Lines(VehicleParameters.Templates).ToList();
        // The count is compared first because the loop runs over the lines produced, and a missing
        // last line would otherwise go unnoticed. Lines must also keep the order of the templates.
        Assert.Equal(VehicleParameters.Templates.Count, lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            Assert.StartsWith(VehicleParameters.Templates[i].Name, lines[i]);
            foreach (var field in new[] { "0-50", " s ", "brake50", " m ", "turn", "top", "kmh" })
                Assert.Contains(field, lines[i]);
        }
    }
}
