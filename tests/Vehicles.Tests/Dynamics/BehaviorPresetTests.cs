/*
 * Compares the behaviour presets by how the same hatchback corners under each of them. Skidpad
 * drives a headless HandlingRig at full lock and returns the peak rear slip and lateral
 * acceleration, and the tests compare those figures between the simulator preset and the others.
 * The preset indices are pinned as well.
 */
using LotPilot.Vehicles;

namespace LotPilot.Vehicles.Tests.Dynamics;

public class BehaviorPresetTests
{
    [Theory]
    [InlineData(GameBehaviorType.Simulator, 0)]
    [InlineData(GameBehaviorType.Racing, 1)]
    [InlineData(GameBehaviorType.Drift, 2)]
    [InlineData(GameBehaviorType.SemiArcade, 3)]
    [InlineData(GameBehaviorType.Fun, 4)]
    public void Presets_keep_the_stored_index(GameBehaviorType type, int index)
    {
        Assert.Equal(index, (int)type);
        Assert.Equal(type, (GameBehaviorType)index);
        // The result is discarded; the call only has to succeed, so a type without a preset that
        // makes For throw fails here.
        _ = VehicleBehavior.For(type);
    }

    /// <summary>Full lock at 50 km/h with the throttle holding speed; the rear slip and the cornering force it settles to.</summary>
    private static (float RearSlip, float LateralAcceleration) Skidpad(GameBehaviorType type)
    {
        var rig = new HandlingRig(VehicleParameters.Hatchback, VehicleBehavior.For(type));
        rig.Launch(50f);
        float slip = 0f;
        float lateral = 0f;
        for (int i = 0; i < 200; i++)
        {
            rig.HoldSpeed(50f);
            rig.Vehicle.Steer = 1f;
            rig.Step();
            // The first 100 steps cover the turn-in and are thrown away. The peaks come from the
            // last 100, once the car has had time to settle.
            if (i < 100)
                continue;
            slip = MathF.Max(slip, MathF.Abs(rig.Vehicle.RearSlipAngle));
            // Lateral acceleration in a steady turn is yaw rate times forward speed: 0.5 rad/s at
            // 13.9 m/s gives about 6.9 m/s².
            lateral = MathF.Max(lateral, MathF.Abs(rig.Body.AngularVelocity * rig.Vehicle.ForwardSpeed));
        }

        return (slip, lateral);
    }

    [Fact]
    public void Drift_lets_the_rear_slide_where_the_simulator_grips()
    {
        var simulator = Skidpad(GameBehaviorType.Simulator);
        var drift = Skidpad(GameBehaviorType.Drift);
        Assert.True(simulator.RearSlip < VehicleParameters.Hatchback.DriftSlipAngle, $"simulator rear slip {simulator.RearSlip:0.0}°");
        Assert.True(drift.RearSlip > 2f * VehicleParameters.Hatchback.DriftSlipAngle, $"drift rear slip {drift.RearSlip:0.0}°");
    }

    [Theory]
    [InlineData(GameBehaviorType.Racing)]
    [InlineData(GameBehaviorType.SemiArcade)]
    [InlineData(GameBehaviorType.Fun)]
    public void Grippier_presets_corner_harder_than_the_simulator(GameBehaviorType type)
    {
        var simulator = Skidpad(GameBehaviorType.Simulator);
        var preset = Skidpad(type);
        // The 5% margin keeps a preset that merely equals the simulator from passing.
        Assert.True(preset.LateralAcceleration > simulator.LateralAcceleration * 1.05f,
            $"{type}: {preset.LateralAcceleration:0.00} m/s² vs {simulator.LateralAcceleration:0.00} m/s²");
    }
}
