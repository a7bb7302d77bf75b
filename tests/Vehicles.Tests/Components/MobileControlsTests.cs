/*
 * Drives a car through the on-screen controls by faking touches and pointer moves, one test for
 * each control scheme and one for the buttons and visibility. Drive sets the scheme, builds the
 * controls and the player's car, and lets two frames pass; the tests then find controls by name,
 * press them at their screen position and read the car's inputs. The settings are static and
 * shared by the whole assembly, which runs its tests one at a time.
 */
using System.Numerics;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Vehicles;

namespace LotPilot.Vehicles.Tests.Components;

public class MobileControlsTests
{
    /// <summary>
    /// The host comes first because the objects are created in its runtime, and the scheme is set
    /// before the controls are built. The caller owns the returned host and must dispose of it.
    /// </summary>
    private static (GameTestHost Host, VehicleController Car, MobileControls Controls) Drive(MobileControllerType kind)
    {
        var host = new GameTestHost();
        VehicleSettings.controllerType = ControllerType.Mobile;
        VehicleSettings.mobileController = kind;
        var controls = MobileControls.Build();
        var car = TestVehicles.Car(player: true);
        host.RunFrames(2);
        return (host, car, controls);
    }

    /// <summary>
    /// Fails with the control's name when it is missing or has no rectangle, which is easier to
    /// trace than a null later on.
    /// </summary>
    private static Rect RectOf(GameTestHost host, string name)
        => host.Runtime.UI.ScreenRectOf(GameObject.Find(name) ?? throw new InvalidOperationException($"no {name}"))
            ?? throw new InvalidOperationException($"{name} has no rectangle");

    /// <summary>
    /// The slot is the place in the touch array, while the id identifies the finger from frame to
    /// frame. The touch count only grows here, so a test has to set it back to 0 itself.
    /// </summary>
    private static void Finger(GameTestHost host, int slot, int id, Vector2 position, TouchPhase phase)
    {
        var s = host.Input.State;
        s.Touches[slot] = new Touch { fingerId = id, position = position, phase = phase };
        s.TouchCount = Math.Max(s.TouchCount, slot + 1);
    }

    [Fact]
    public void Touch_pedals_and_arrows_drive_with_two_fingers_at_once()
    {
        var (host, car, _) = Drive(MobileControllerType.TouchScreen);
        using var _host = host;
        var gas = RectOf(host, "Gas").center;
        var right = RectOf(host, "SteerRight").center;
        Finger(host, 0, 1, gas, TouchPhase.Began);
        Finger(host, 1, 2, right, TouchPhase.Began);
        host.Frame();
        // Began lasts a single frame; from then on a resting finger has to report Stationary.
        Finger(host, 0, 1, gas, TouchPhase.Stationary);
        Finger(host, 1, 2, right, TouchPhase.Stationary);
        host.RunSeconds(2f);
        Assert.True(car.speed > 10f, $"speed {car.speed:0.0}");
        Assert.Equal(1f, car.steerInput);

        Finger(host, 0, 1, gas, TouchPhase.Ended);
        Finger(host, 1, 2, right, TouchPhase.Ended);
        // The Ended phase needs one frame to be seen before the touches are removed.
        host.Frame();
        host.Input.State.TouchCount = 0;
        host.RunSeconds(0.5f);
        Assert.Equal(0f, car.throttleInput);
        Assert.Equal(0f, car.steerInput);
    }

    [Fact]
    public void The_wheel_turns_with_a_drag_round_its_centre_and_springs_back()
    {
        var (host, car, controls) = Drive(MobileControllerType.SteeringWheel);
        using var _host = host;
        var wheel = RectOf(host, "SteeringWheel");
        // Screen y grows downwards, so -120 is above the centre. Going from top to right is a
        // quarter turn clockwise, hence the 90 degrees expected below.
        var top = wheel.center + new Vector2(0f, -120f);
        var side = wheel.center + new Vector2(120f, 0f);
        host.PointerDown(top);
        // An intermediate point at (80, -40) from the centre, off the circle, so the final angle
        // must depend on direction and not on distance from the centre.
        host.PointerMove(Vector2.Lerp(top, side, 0.5f) + new Vector2(20f, 20f));
        host.PointerMove(side);
        host.Frame();
        Assert.Equal(90f, controls.steeringWheel.angle, 0);
        // Steering is the share of the wheel's full lock, so 90 degrees gives 90 / maxAngle.
        Assert.Equal(90f / controls.steeringWheel.maxAngle, car.steerInput, 2);

        host.PointerUp(side);
        host.RunSeconds(0.5f);
        Assert.Equal(0f, controls.steeringWheel.angle);
        Assert.Equal(0f, car.steerInput);
    }

    [Fact]
    public void The_joystick_steers_sideways_and_drives_up()
    {
        var (host, car, controls) = Drive(MobileControllerType.Joystick);
        using var _host = host;
        var stick = RectOf(host, "Joystick");
        host.PointerDown(stick.center);
        // Right and up by 0.3 of the size. Measured against half the width that is 0.6, the middle
        // of the range asserted below.
        host.PointerMove(stick.center + new Vector2(stick.width * 0.3f, -stick.height * 0.3f));
        host.RunSeconds(1.5f);
        Assert.InRange(controls.joystick.axis.X, 0.5f, 0.7f);
        Assert.InRange(car.steerInput, 0.5f, 0.7f);
        Assert.True(car.speed > 3f);
        host.PointerUp(stick.center);
        // No frame runs between the release and this check, so the stick has to centre at once.
        Assert.Equal(Vector2.Zero, controls.joystick.axis);
    }

    [Fact]
    public void Tilt_follows_the_pointer_across_the_screen()
    {
        var (host, car, _) = Drive(MobileControllerType.Gyro);
        using var _host = host;
        // Three quarters of 1920 is x = 1440, right of the middle, and steers right by 0.75. The
        // left edge below gives full left, -1.
        host.PointerMove(new Vector2(1920f * 0.75f, 300f));
        host.Frame();
        Assert.Equal(0.75f, car.steerInput, 2);
        host.PointerMove(new Vector2(0f, 300f));
        host.Frame();
        Assert.Equal(-1f, car.steerInput);
    }

    [Fact]
    public void Handbrake_and_lights_buttons_work_and_only_the_chosen_set_shows()
    {
        var (host, car, controls) = Drive(MobileControllerType.SteeringWheel);
        using var _host = host;
        Assert.True(controls.sets[(int)MobileControllerType.SteeringWheel].activeSelf);
        Assert.False(controls.sets[(int)MobileControllerType.TouchScreen].activeSelf);

        host.PointerDown(RectOf(host, "Handbrake").center);
        host.Frame();
        // The handbrake acts only while held and drops to 0 on release, whereas the lights button
        // below takes a full click and stays on.
        Assert.Equal(1f, car.handbrakeInput);
        host.PointerUp(RectOf(host, "Handbrake").center);
        host.Frame();
        Assert.Equal(0f, car.handbrakeInput);

        host.Click("Lights");
        host.Frame();
        Assert.True(car.lowBeamHeadLightsOn);

        // Switching to the keyboard while running hides the whole set of controls on the next
        // frame.
        VehicleSettings.controllerType = ControllerType.Keyboard;
        host.Frame();
        Assert.False(controls.root.activeSelf);
        Assert.Null(GameObject.Find("Gas"));
    }
}
