/*
 * Runs a car component inside a headless game host and checks what keys, a gamepad and settings do
 * to it. Most tests follow one path: create a GameTestHost, spawn cars through TestVehicles, let a
 * frame pass, change input or fields, advance simulated time, then assert on the car or its
 * Dynamics. Input persists in the host, so a key stays held until KeyUp and can span several
 * phases of a test. VehicleSettings and VehicleSceneManager are static and shared, which is why
 * one test checks that a second host finds them at their defaults.
 */
using System.Numerics;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Vehicles;

namespace LotPilot.Vehicles.Tests.Components;

public class VehicleControllerTests
{
    [Fact]
    public void The_keyboard_drives_the_player_vehicle_the_way_the_lever_says_and_the_brake_only_brakes()
    {
        using var host = new GameTestHost();
        var car = TestVehicles.Car(player: true);
        host.Frame();

        host.KeyDown(KeyCode.W);
        host.RunSeconds(3f);
        Assert.True(car.speed > 20f, $"speed {car.speed:0.0}");
        Assert.True(car.transform.position.Z > 5f, "gas drives toward the car's forward, +z");
        // Even at full gas the revs must stay between the template's idle speed and the car's own
        // limit.
        Assert.InRange(car.engineRPM, VehicleParameters.Hatchback.IdleRpm, car.maxEngineRPM);

        host.KeyUp(KeyCode.W);
        // The stop uses the arrow key after driving off with W, so both key sets are exercised
        // across the test.
        host.KeyDown(KeyCode.DownArrow);
        Assert.True(host.RunUntil(() => car.isStanding, 600));
        // The brake stays held for two more seconds after the stop, because a brake that also
        // reversed would only show itself once the car is standing.
        host.RunSeconds(2f);
        Assert.True(car.isStanding, "the brake drove the car backwards");
        host.KeyUp(KeyCode.DownArrow);

        // The lever moves while the car stands, and then the gas key drives backwards: speed is
        // signed, so reversing reads below zero and direction becomes -1.
        car.gear = VehicleGear.Reverse;
        host.KeyDown(KeyCode.UpArrow);
        Assert.True(host.RunUntil(() => car.speed < -3f, 600));
        Assert.Equal(-1, car.direction);
        host.KeyUp(KeyCode.UpArrow);

        // The arcade habit: a held brake at a standstill reverses in drive.
        car.gear = VehicleGear.Drive;
        car.brakeReverses = true;
        host.KeyDown(KeyCode.S);
        Assert.True(host.RunUntil(() => car.speed < -3f, 900));
        host.KeyUp(KeyCode.S);
    }

    [Fact]
    public void Shift_halves_the_key_gas_which_presses_in_over_a_moment()
    {
        using var host = new GameTestHost();
        var car = TestVehicles.Car(player: true);
        host.Frame();
        host.KeyDown(KeyCode.W);
        host.Frame();
        // One frame of a held key gives only a sliver of gas, so the input ramps up instead of
        // jumping to 1. After a second it must be exactly 1, which means the ramp ends at full gas
        // without overshooting.
        Assert.InRange(car.throttleInput, 0.01f, 0.1f);
        host.RunSeconds(1f);
        Assert.Equal(1f, car.throttleInput);

        host.KeyDown(KeyCode.LeftShift);
        host.Frame();
        // The ramp applies only to pressing in. With W still held, Shift drops the gas to CreepGas
        // within a single frame, and letting go of W drops it to 0 just as fast.
        Assert.Equal(VehicleControls.CreepGas, car.throttleInput);
        host.KeyUp(KeyCode.W);
        host.Frame();
        Assert.Equal(0f, car.throttleInput);
    }

    [Fact]
    public void Key_steering_ramps_like_an_analogue_stick_and_turns_the_car_and_its_wheels()
    {
        using var host = new GameTestHost();
        var car = TestVehicles.Car(player: true);
        host.Frame();
        host.KeyDown(KeyCode.W);
        host.KeyDown(KeyCode.D);
        host.Frame();
        // Steering builds up over time like the gas: a fraction after one frame, full lock within
        // two seconds, and exactly 0 again half a second after release.
        Assert.InRange(car.steerInput, 0.01f, 0.2f);
        host.RunSeconds(2f);
        Assert.Equal(1f, car.steerInput);
        // Yaw is read in the range 0 to 360, so a right turn gives a small positive angle while a
        // left turn of 30° would read 330. The upper bound of 180 is what tells the two apart.
        Assert.True(car.transform.eulerAngles.Y is > 10f and < 180f, $"yaw {car.transform.eulerAngles.Y:0.0}: D turns right");

        var frontLeft = car.transform.Find("WheelFL")!;
        var rearLeft = car.transform.Find("WheelRL")!;
        // Only the front wheels steer: the front axle must be visibly turned while the rear axle
        // stays at 0 to two decimals.
        Assert.InRange(AxleYaw(frontLeft), 5f, 40f);
        Assert.Equal(0f, AxleYaw(rearLeft), 2);
        // The rear wheel must have rolled, otherwise its zero yaw would also pass for a wheel
        // model that is not animated at all.
        Assert.NotEqual(Quaternion.Identity, rearLeft.localRotation);

        host.KeyUp(KeyCode.D);
        host.RunSeconds(0.5f);
        Assert.Equal(0f, car.steerInput);
    }

    /// <summary>Steer angle of a wheel model from its axle (local x), which the rolling leaves alone.</summary>
    private static float AxleYaw(Transform wheel)
    {
        // Rolling spins the wheel about its own x axis and so leaves that axis in place, while
        // steering by an angle a moves it to (cos a, 0, -sin a). Negating z recovers a: at 30° the
        // axle is (0.87, 0, -0.5) and Atan2(0.5, 0.87) gives 30, positive to the right.
        var axle = Vector3.Transform(Vector3.UnitX, wheel.localRotation);
        return MathF.Atan2(-axle.Z, axle.X) * Mathf.Rad2Deg;
    }

    [Fact]
    public void With_control_disabled_or_the_engine_killed_the_keys_do_not_drive()
    {
        using var host = new GameTestHost();
        var car = TestVehicles.Car(player: true);
        host.Frame();
        var start = car.transform.position;

        car.canControl = false;
        // W is pressed once and held to the end, so each phase differs only in canControl or the
        // engine state, and the final drive-off needs no new key press.
        host.KeyDown(KeyCode.W);
        host.RunSeconds(2f);
        Assert.True(Vector3.Distance(start, car.transform.position) < 0.01f);

        car.canControl = true;
        // Control is back on here, so a car that stays put is held by the stopped engine alone.
        car.KillEngine();
        host.RunSeconds(2f);
        Assert.False(car.engineRunning);
        Assert.True(Vector3.Distance(start, car.transform.position) < 0.01f);

        car.StartEngine();
        host.RunSeconds(2f);
        Assert.True(car.speed > 10f);
    }

    [Fact]
    public void Lights_toggle_with_L_and_H_and_show_their_objects()
    {
        using var host = new GameTestHost();
        var car = TestVehicles.Car(player: true);
        // The light objects are assigned before the first frame, after which the low beam object
        // must already be inactive because its lights start switched off.
        car.lowBeamLights = GameObject.Create("LowBeams", car.transform);
        car.highBeamLights = GameObject.Create("HighBeams", car.transform);
        host.Frame();
        Assert.False(car.lowBeamLights.activeSelf);

        host.Press(KeyCode.L);
        Assert.True(car.lowBeamHeadLightsOn);
        Assert.True(car.lowBeamLights.activeSelf);
        host.Press(KeyCode.H);
        Assert.True(car.highBeamHeadLightsOn);
        // The second L switches off the low beams only. The high beam object must stay active, so
        // the two switches are independent.
        host.Press(KeyCode.L);
        Assert.False(car.lowBeamHeadLightsOn);
        Assert.False(car.lowBeamLights.activeSelf);
        Assert.True(car.highBeamLights.activeSelf);
    }

    [Fact]
    public void Only_the_active_player_vehicle_listens_to_the_keys()
    {
        using var host = new GameTestHost();
        var player = TestVehicles.Car("Player", player: true);
        // The parked car stands six metres to the side, so the two do not touch and any speed it
        // shows would come from the keys.
        var parked = TestVehicles.Car("Parked", new Vector3(6f, 0f, 0f));
        host.Frame();
        host.KeyDown(KeyCode.W);
        host.RunSeconds(2f);
        Assert.True(player.speed > 5f);
        Assert.Equal(0f, parked.speed, 2);

        // Changing the active vehicle while W is still down must hand the held key over at once,
        // without a new press.
        VehicleSceneManager.activePlayerVehicle = parked;
        host.RunSeconds(2f);
        Assert.True(parked.speed > 5f);
        // Only the pedal of the former player car is checked, since it may still be coasting after
        // two seconds.
        Assert.Equal(0f, player.throttleInput);
    }

    [Fact]
    public void A_connected_gamepad_drives_and_steers()
    {
        using var host = new GameTestHost();
        var car = TestVehicles.Car(player: true);
        host.Frame();
        host.Input.State.GamepadConnected = true;
        host.Input.State.GamepadAxes[(int)GamepadAxis.RightTrigger] = 1f;
        host.Input.State.GamepadAxes[(int)GamepadAxis.LeftX] = -0.6f;
        host.RunSeconds(2f);
        Assert.True(car.speed > 10f);
        Assert.True(car.steerInput < -0.4f);
        // A left turn wraps below zero, so -20° reads as 340 and lands above 180.
        Assert.True(car.transform.eulerAngles.Y > 180f, "stick left turns left");
    }

    [Fact]
    public void The_game_settings_shape_the_drive()
    {
        using var host = new GameTestHost();
        var car = TestVehicles.Car(player: true);
        // These fields are set before the first frame. The speed must then settle within 2 of the
        // 40 limit, and the other three must arrive unchanged in Dynamics, which does the driving.
        car.maxspeed = 40f;
        car.finalRatio = 3.9f;
        car.brakeTorque = 500f;
        car.clutchInertia = 0.1f;
        host.Frame();
        host.KeyDown(KeyCode.W);
        host.RunSeconds(15f);
        Assert.InRange(car.speed, 38f, 42f);
        Assert.Equal(3.9f, car.Dynamics.FinalDrive);
        Assert.Equal(500f, car.Dynamics.BrakeTorque);
        Assert.Equal(0.1f, car.Dynamics.ClutchInertia);
    }

    [Fact]
    public void The_behaviour_preset_supplies_the_helper_until_the_vehicle_sets_its_own()
    {
        using var host = new GameTestHost();
        VehicleSettings.behaviorType = GameBehaviorType.Fun;
        var car = TestVehicles.Car();
        var own = TestVehicles.Car("Own", new Vector3(6f, 0f, 0f));
        // Assigning the helper on the vehicle overrides the preset, even when the assigned value
        // is false. The other car leaves it alone and takes the preset's value.
        own.steeringHelper = false;
        host.RunFrames(3);
        Assert.True(car.steeringHelper);
        Assert.Equal(VehicleBehavior.For(GameBehaviorType.Fun), car.Dynamics.Behavior);
        Assert.True(car.Dynamics.SteeringHelper);
        Assert.False(own.Dynamics.SteeringHelper);

        // A preset changed at run time must reach existing cars too: the car that never set its
        // helper follows Drift and loses it.
        VehicleSettings.behaviorType = GameBehaviorType.Drift;
        host.RunFrames(3);
        Assert.Equal(VehicleBehavior.For(GameBehaviorType.Drift), car.Dynamics.Behavior);
        Assert.False(car.steeringHelper);
    }

    [Fact]
    public void Settings_and_the_player_vehicle_start_clean_in_every_runtime()
    {
        // The first host is disposed at the end of this block, before the second is created. The
        // three values set here all differ from the defaults asserted below, so a leftover would
        // be noticed.
        using (var first = new GameTestHost())
        {
            VehicleSettings.controllerType = ControllerType.Mobile;
            VehicleSettings.mobileController = MobileControllerType.Joystick;
            VehicleSettings.behaviorType = GameBehaviorType.Racing;
            TestVehicles.Car(player: true);
        }

        using var second = new GameTestHost();
        Assert.Equal(ControllerType.Keyboard, VehicleSettings.controllerType);
        Assert.Equal(MobileControllerType.TouchScreen, VehicleSettings.mobileController);
        Assert.Equal(GameBehaviorType.Simulator, VehicleSettings.behaviorType);
        Assert.Null(VehicleSceneManager.activePlayerVehicle);
        Assert.Empty(VehicleSceneManager.allVehicles);
    }

    /// <summary>
    /// The numeric values are pinned because they serve as stored indices; reordering or inserting
    /// enum members would change their meaning.
    /// </summary>
    [Theory]
    [InlineData(MobileControllerType.TouchScreen, 0)]
    [InlineData(MobileControllerType.Gyro, 1)]
    [InlineData(MobileControllerType.SteeringWheel, 2)]
    [InlineData(MobileControllerType.Joystick, 3)]
    public void Mobile_controller_kinds_keep_their_stored_index(MobileControllerType kind, int index)
        => Assert.Equal(index, (int)kind);

    [Fact]
    public void A_destroyed_player_vehicle_is_no_longer_active()
    {
        using var host = new GameTestHost();
        var car = TestVehicles.Car(player: true);
        host.Frame();
        EngineObject.Destroy(car.gameObject);
        // The check comes a frame after Destroy, which leaves room for the removal to be carried
        // out during that frame.
        host.Frame();
        Assert.Null(VehicleSceneManager.activePlayerVehicle);
        Assert.Empty(VehicleSceneManager.allVehicles);
    }
}
