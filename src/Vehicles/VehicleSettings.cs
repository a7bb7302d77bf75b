using LotPilot.Engine;

namespace LotPilot.Vehicles;

/// <summary>How the player drives: keys and gamepad only, or the on-screen controls as well.</summary>
public enum ControllerType
{
    Keyboard = 0,
    Mobile = 1,
}

/// <summary>The on-screen control sets, in the order the game stores them.</summary>
public enum MobileControllerType
{
    /// <summary>Left and right arrows with gas and brake pedals.</summary>
    TouchScreen = 0,

    /// <summary>Tilting the device steers (on the desktop the pointer's horizontal position stands in).</summary>
    Gyro = 1,

    /// <summary>A wheel dragged around its centre that springs back.</summary>
    SteeringWheel = 2,

    /// <summary>One stick: sideways steers, up is gas, down is brake.</summary>
    Joystick = 3,
}

/// <summary>
/// The vehicle package's global settings. Plain statics, cleared back to their defaults whenever a new
/// runtime starts so that one test never sees another's choices.
/// </summary>
public static class VehicleSettings
{
    static VehicleSettings() => StaticRegistry.Register(Reset);

    private static GameBehaviorType s_behaviorType;

    public static ControllerType controllerType { get; set; }

    public static MobileControllerType mobileController { get; set; }

    /// <summary>The handling preset every vehicle drives with.</summary>
    public static GameBehaviorType behaviorType
    {
        get => s_behaviorType;
        set
        {
            if (s_behaviorType == value)
                return;
            s_behaviorType = value;
            BehaviorVersion++;
        }
    }

    /// <summary>Changes whenever the preset does, so vehicles can pick a new one up.</summary>
    public static int BehaviorVersion { get; private set; }

    /// <summary>The current preset's values.</summary>
    public static VehicleBehavior behavior => VehicleBehavior.For(s_behaviorType);

    public static bool UsesMobileControls => controllerType == ControllerType.Mobile;

    private static void Reset()
    {
        controllerType = ControllerType.Keyboard;
        mobileController = MobileControllerType.TouchScreen;
        s_behaviorType = GameBehaviorType.Simulator;
        BehaviorVersion++;
    }
}
