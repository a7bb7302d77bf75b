/*
 * Checks how lever, pedals and the arcade habit decide the car's direction, how Park stops and
 * holds it, and how gently it moves at parking speeds. The lever tests set inputs on a
 * HandlingRig's vehicle, step it and read back speed, direction or position. The parking-speed
 * test takes its figures from HandlingSheet instead and covers each vehicle template.
 */
using LotPilot.Vehicles;

namespace LotPilot.Vehicles.Tests.Dynamics;

/// <summary>The selector lever and the feel at parking speeds, on the headless rig.</summary>
public class GearboxTests
{
    private const int Forward = 1;
    private const int Still = 0;
    private const int Backward = -1;

    /// <summary>
    /// The lamps follow the selected direction, not the motion: Reverse with the brake held stands
    /// still with its lamps lit. The habit swaps the brake's role only in Drive here, and the gas
    /// still goes forward with it on.
    /// </summary>
    public static TheoryData<VehicleGear, bool, bool, int, bool> GearTable => new()
    {
        // gear, gas (else brake), arcade habit, which way the car goes, reversing lamps
        { VehicleGear.Drive, true, false, Forward, false },
        { VehicleGear.Drive, false, false, Still, false },
        { VehicleGear.Reverse, true, false, Backward, true },
        { VehicleGear.Reverse, false, false, Still, true },
        { VehicleGear.Neutral, true, false, Still, false },
        { VehicleGear.Park, true, false, Still, false },
        { VehicleGear.Drive, false, true, Backward, true },
        { VehicleGear.Drive, true, true, Forward, false },
    };

    [Theory]
    [MemberData(nameof(GearTable))]
    public void The_lever_decides_which_way_the_gas_drives_and_the_brake_only_brakes(VehicleGear gear, bool gas, bool arcade, int way, bool lamps)
    {
        var rig = new HandlingRig(VehicleParameters.Hatchback);
        rig.Vehicle.Gear = gear;
        rig.Vehicle.BrakeReverses = arcade;
        // Exactly one pedal is fully down in each row, so a row tests either the gas or the brake
        // and never a mix.
        rig.Vehicle.Throttle = gas ? 1f : 0f;
        rig.Vehicle.Brake = gas ? 0f : 1f;
        rig.Run(2f);

        float speed = rig.Vehicle.Speed;
        // Speeds within 1 km/h of zero count as still, so 0.4 maps to Still while -1.5 maps to
        // Backward.
        int moved = speed > 1f ? Forward : speed < -1f ? Backward : Still;
        Assert.True(way == moved, $"{gear} speed {speed:0.0} km/h");
        Assert.Equal(lamps, rig.Vehicle.IsReversing);
    }

    [Fact]
    public void The_arcade_habit_returns_to_forward_on_the_gas_once_stopped()
    {
        // The nested initializer sets properties on the vehicle the rig has already built; it does
        // not replace it.
        var rig = new HandlingRig(VehicleParameters.Hatchback) { Vehicle = { BrakeReverses = true, Brake = 1f } };
        Assert.True(rig.RunUntil(r => r.Vehicle.Speed < -20f, 15f));

        rig.Vehicle.Brake = 0f;
        rig.Vehicle.Throttle = 1f;
        rig.Step();
        // One step after the pedals swap, the car is still rolling back at about 20 km/h, so the
        // direction must still be -1. It may turn to 1 only later, and forward speed follows.
        Assert.Equal(-1, rig.Vehicle.Direction);
        Assert.True(rig.RunUntil(r => r.Vehicle.Direction == 1, 5f));
        Assert.True(rig.RunUntil(r => r.Vehicle.Speed > 10f, 5f));
    }

    [Theory]
    [InlineData(9f)]
    [InlineData(60f)]
    [InlineData(-20f)]
    public void Park_brakes_to_a_standstill_from_any_speed_and_holds_without_control(float kmh)
    {
        var rig = new HandlingRig(VehicleParameters.Hatchback);
        rig.Launch(kmh);
        rig.Vehicle.Gear = VehicleGear.Park;
        // Control is switched off to show that Park brakes by itself, without any driver input.
        rig.Vehicle.ControlEnabled = false;
        var start = rig.Position;

        Assert.True(rig.RunUntil(r => r.Vehicle.IsStanding, 5f), $"still at {rig.Vehicle.Speed:0.0} km/h");
        float stoppedIn = (rig.Position - start).Length();
        // About a full brake stop: v² / 2a with a above 6 m/s².
        float v = kmh / 3.6f;
        // The speed is squared, so the reversing case needs no special handling. From 60 km/h, v
        // is 16.7 m/s and the car must stop within 23.1 + 0.3 m; from 9 km/h the limit is about
        // 0.8 m, where the fixed 0.3 m matters most.
        Assert.True(stoppedIn < v * v / 12f + 0.3f, $"stopped in {stoppedIn:0.00} m");

        rig.Vehicle.Throttle = 1f;
        rig.Vehicle.ControlEnabled = true;
        var parked = rig.Position;
        rig.Run(3f);
        Assert.True((rig.Position - parked).Length() < 0.01f, "park let the gas move the car");
    }

    /// <summary>
    /// Cases carry the template's name, which the test uses to look the template up again. Single
    /// requires names to be unique, and a new template is covered automatically.
    /// </summary>
    public static TheoryData<string> Templates => new(VehicleParameters.Templates.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_released_gas_slows_a_manoeuvring_car_a_short_tap_moves_it_a_metre_or_two_and_reverse_is_no_stronger(string name)
    {
        var parameters = VehicleParameters.Templates.Single(t => t.Name == name);
        foreach (float kmh in new[] { 19f, 10f, 5f })
        {
            float slowed = HandlingSheet.ReleasedGasDeceleration(parameters, kmh);
            Assert.True(slowed >= 1.5f, $"{name} from {kmh} km/h slows at {slowed:0.00} m/s²");
        }

        // One second on the gas key, then off: a metre or two, not a run across the lot.
        Assert.InRange(HandlingSheet.KeyTapDistance(parameters, 1f), 0.8f, 2.5f);

        float forward = HandlingSheet.KeyTapDistance(parameters, 1.5f, coast: false);
        float backward = HandlingSheet.KeyTapDistance(parameters, 1.5f, VehicleGear.Reverse, coast: false);
        // Reverse may go at most 2% further than forward: if forward covers 2.00 m, backward may
        // cover 2.04 m.
        Assert.True(backward <= forward * 1.02f, $"{name}: 1.5 s of gas goes {forward:0.00} m forwards, {backward:0.00} m backwards");
    }
}
