using LotPilot.Engine;

namespace LotPilot.Game;

/// <summary>
/// What the park HUD hands to the vehicle package (controller kind, mobile controller kind, behaviour
/// preset) and reads from it (the active player vehicle's engine speed). Kept in one place so the HUD
/// does not care how the package is reached.
/// </summary>
public static class HudVehicleLink
{
    /// <summary>The package's mobile controller kinds.</summary>
    public const int TouchScreen = 0;
    public const int Gyro = 1;
    public const int SteeringWheel = 2;
    public const int Joystick = 3;

    static HudVehicleLink() => StaticRegistry.Register(Reset);

    public static bool MobileController { get; private set; }
    public static int MobileControllerKind { get; private set; } = TouchScreen;
    public static int BehaviourPreset { get; private set; }

    /// <summary>The active player vehicle's engine RPM and maximum RPM, or null when there is none.</summary>
    public static Func<(float Rpm, float MaxRpm)?> ActiveVehicleEngine { get; set; } = PlayerVehicleEngine;

    public static void SetMobileController(int kind)
    {
        MobileController = true;
        MobileControllerKind = kind;
        VehicleBridge.SetControllerKind(1);
        VehicleBridge.SetMobileKind(kind);
    }

    /// <summary>Keeps the package's controller kind on mobile without changing the mobile kind.</summary>
    public static void KeepMobileController()
    {
        MobileController = true;
        VehicleBridge.SetControllerKind(1);
    }

    public static void SetBehaviourPreset(int preset)
    {
        BehaviourPreset = preset;
        VehicleBridge.SetBehaviourPreset(preset);
    }

    private static (float Rpm, float MaxRpm)? PlayerVehicleEngine()
        => VehicleBridge.ActivePlayerVehicle is { } vehicle ? (VehicleBridge.EngineRpm(vehicle), VehicleBridge.MaxRpm(vehicle)) : null;

    private static void Reset()
    {
        MobileController = false;
        MobileControllerKind = TouchScreen;
        BehaviourPreset = 0;
        ActiveVehicleEngine = PlayerVehicleEngine;
    }
}
