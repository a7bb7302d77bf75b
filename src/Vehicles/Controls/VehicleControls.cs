using LotPilot.Engine;

namespace LotPilot.Vehicles;

/// <summary>
/// What the on-screen controls ask for this frame. The widgets write it; <see cref="VehicleControls"/>
/// reads it together with the keyboard and the gamepad. Cleared when a new runtime starts.
/// </summary>
public static class MobileControlInput
{
    static MobileControlInput() => StaticRegistry.Register(Clear);

    public static float gas { get; set; }
    public static float brake { get; set; }

    /// <summary>−1 .. 1, already analogue (wheel, tilt, stick) or from the arrow buttons.</summary>
    public static float steer { get; set; }

    /// <summary>True when <see cref="steer"/> comes from buttons and wants the same smoothing as keys.</summary>
    public static bool steerIsDigital { get; set; }

    public static bool handbrake { get; set; }

    /// <summary>Set by the lights button for one frame.</summary>
    public static bool lightsPressed { get; set; }

    public static void Clear()
    {
        gas = 0f;
        brake = 0f;
        steer = 0f;
        steerIsDigital = false;
        handbrake = false;
        lightsPressed = false;
    }
}

/// <summary>
/// Reads the player's devices into the active player vehicle: the keyboard always, through the player's
/// <see cref="ControlBindings"/> (by default W/↑ gas, with Shift held half gas; S/↓ brake; A/D/←/→ steer;
/// Space handbrake; L low beam; H high beam; T hitch or unhitch a trailer), a gamepad when connected
/// (triggers and stick, and the bound buttons), and the on-screen controls when the mobile controls are chosen.
/// </summary>
public static class VehicleControls
{
    public const float GamepadDeadZone = 0.15f;

    /// <summary>How fast key steering moves toward full lock, and back to centre, per second.</summary>
    public const float KeySteerRate = 2.5f;
    public const float KeySteerReturnRate = 4f;

    /// <summary>
    /// How fast a held gas key presses the pedal down, per second. A key is all or nothing; pressing it in
    /// over a second, as a foot does, lets a short tap move the car a metre or two.
    /// </summary>
    public const float KeyGasRate = 1f;

    /// <summary>The pedal a gas key asks for while Shift is held: half gas, for creeping.</summary>
    public const float CreepGas = 0.5f;

    public static void ReadPlayerInput(VehicleController vehicle, float dt)
    {
        bool latching = ControlBindings.latchingGas;
        bool keyGas = !latching && ControlBindings.Held(DriveAction.Gas);
        bool keyBrake = ControlBindings.Held(DriveAction.Brake);
        float keySteer = (ControlBindings.Held(DriveAction.SteerRight) ? 1f : 0f) - (ControlBindings.Held(DriveAction.SteerLeft) ? 1f : 0f);
        bool creep = ControlBindings.Held(DriveAction.Creep);
        float gas = keyGas ? RampGas(vehicle.keyGas, creep ? CreepGas : 1f, dt) : 0f;
        vehicle.keyGas = gas;
        float brake = keyBrake ? 1f : 0f;
        bool handbrake = ControlBindings.Held(DriveAction.Handbrake);
        bool lights = ControlBindings.Pressed(DriveAction.LowBeam);

        // A latched gas lets go at any brake, and whenever the car is taken out of the player's hands.
        if (!latching || keyBrake || handbrake || !vehicle.canControl)
            vehicle.gasLatched = false;
        else if (ControlBindings.Pressed(DriveAction.Gas))
            vehicle.gasLatched = !vehicle.gasLatched;
        if (vehicle.gasLatched)
            gas = LatchedGas(vehicle.speed);

        float digitalSteer = keySteer;
        float analogueSteer = 0f;
        bool analogue = false;

        if (Input.gamepadConnected)
        {
            gas = MathF.Max(gas, Clamp01(Input.GetGamepadAxis(GamepadAxis.RightTrigger)));
            brake = MathF.Max(brake, Clamp01(Input.GetGamepadAxis(GamepadAxis.LeftTrigger)));
            float stick = DeadZone(Input.GetGamepadAxis(GamepadAxis.LeftX));
            if (stick != 0f && keySteer == 0f)
            {
                analogueSteer = stick;
                analogue = true;
            }

        }

        if (VehicleSettings.UsesMobileControls)
        {
            gas = MathF.Max(gas, Clamp01(MobileControlInput.gas));
            brake = MathF.Max(brake, Clamp01(MobileControlInput.brake));
            handbrake |= MobileControlInput.handbrake;
            lights |= MobileControlInput.lightsPressed;
            float touch = Math.Clamp(MobileControlInput.steer, -1f, 1f);
            if (keySteer == 0f && MobileControlInput.steerIsDigital)
            {
                digitalSteer = touch;
            }
            else if (keySteer == 0f && touch != 0f)
            {
                analogueSteer = touch;
                analogue = true;
            }
        }

        MobileControlInput.lightsPressed = false;

        vehicle.throttleInput = gas;
        vehicle.brakeInput = brake;
        vehicle.handbrakeInput = handbrake ? 1f : 0f;
        vehicle.steerInput = analogue ? analogueSteer : SmoothSteer(vehicle.steerInput, digitalSteer, dt);

        if (lights)
            vehicle.lowBeamHeadLightsOn = !vehicle.lowBeamHeadLightsOn;
        if (ControlBindings.Pressed(DriveAction.HighBeam))
            vehicle.highBeamHeadLightsOn = !vehicle.highBeamHeadLightsOn;
        if (ControlBindings.Pressed(DriveAction.Hitch))
        {
            if (vehicle.attachedTrailer is not null)
                vehicle.Unhitch();
            else
                vehicle.RequestHitch();
        }
    }

    /// <summary>The pace a latched gas holds, in km/h: a walking pace, slow enough to steer into a bay.</summary>
    public const float LatchedSpeed = 6f;

    /// <summary>The pedal that holds <see cref="LatchedSpeed"/>: eased off as the car nears it, never more than half.</summary>
    public static float LatchedGas(float speedKmh) => Math.Clamp((LatchedSpeed - MathF.Abs(speedKmh)) / 4f, 0f, 0.5f);

    /// <summary>Moves a key's gas toward <paramref name="target"/>: down at <see cref="KeyGasRate"/>, up at once.</summary>
    public static float RampGas(float current, float target, float dt)
        => current >= target ? target : MathF.Min(target, current + KeyGasRate * dt);

    /// <summary>Moves the steering toward a key's full lock at a steady rate, faster back toward centre.</summary>
    public static float SmoothSteer(float current, float target, float dt)
    {
        bool returning = target == 0f || MathF.Sign(target) != MathF.Sign(current) && current != 0f;
        float rate = returning ? KeySteerReturnRate : KeySteerRate;
        float step = rate * dt;
        return MathF.Abs(target - current) <= step ? target : current + MathF.Sign(target - current) * step;
    }

    private static float DeadZone(float v)
    {
        float a = MathF.Abs(v);
        if (a < GamepadDeadZone)
            return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (a - GamepadDeadZone) / (1f - GamepadDeadZone));
    }

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
