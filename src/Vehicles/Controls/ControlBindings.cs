using LotPilot.Engine;

namespace LotPilot.Vehicles;

/// <summary>
/// What the player can do with a key or a gamepad button while driving. Stored bindings are kept by
/// position: a new action goes at the end, where a save from before it simply has nothing yet.
/// </summary>
public enum DriveAction
{
    Gas,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    Creep,
    LowBeam,
    HighBeam,
    Hitch,
    GearDrive,
    GearPark,
    GearReverse,
}

/// <summary>
/// Which keys and gamepad buttons do each <see cref="DriveAction"/>: two keys and one button per action,
/// any of them free. The game loads the player's choice into it; the vehicle controls and the gear
/// lever read it. Cleared back to the defaults when a new runtime starts.
/// </summary>
public static class ControlBindings
{
    public const int KeySlots = 2;

    /// <summary>No gamepad button.</summary>
    public const int NoButton = -1;

    public static readonly int ActionCount = Enum.GetValues<DriveAction>().Length;

    private static readonly KeyCode[] s_keys = new KeyCode[ActionCount * KeySlots];
    private static readonly int[] s_buttons = new int[ActionCount];

    static ControlBindings()
    {
        ResetToDefaults();
        latchingGas = false;
        StaticRegistry.Register(static () =>
        {
            ResetToDefaults();
            latchingGas = false;
        });
    }

    /// <summary>A tap on the gas holds a creeping pace until the next tap (or the brake) lets it go.</summary>
    public static bool latchingGas { get; set; }

    public static KeyCode Key(DriveAction action, int slot) => s_keys[(int)action * KeySlots + slot];

    public static void SetKey(DriveAction action, int slot, KeyCode key) => s_keys[(int)action * KeySlots + slot] = key;

    public static int Button(DriveAction action) => s_buttons[(int)action];

    public static void SetButton(DriveAction action, int button) => s_buttons[(int)action] = button;

    public static KeyCode DefaultKey(DriveAction action, int slot) => (action, slot) switch
    {
        (DriveAction.Gas, 0) => KeyCode.W,
        (DriveAction.Gas, 1) => KeyCode.UpArrow,
        (DriveAction.Brake, 0) => KeyCode.S,
        (DriveAction.Brake, 1) => KeyCode.DownArrow,
        (DriveAction.SteerLeft, 0) => KeyCode.A,
        (DriveAction.SteerLeft, 1) => KeyCode.LeftArrow,
        (DriveAction.SteerRight, 0) => KeyCode.D,
        (DriveAction.SteerRight, 1) => KeyCode.RightArrow,
        (DriveAction.Handbrake, 0) => KeyCode.Space,
        (DriveAction.Creep, 0) => KeyCode.LeftShift,
        (DriveAction.Creep, 1) => KeyCode.RightShift,
        (DriveAction.LowBeam, 0) => KeyCode.L,
        (DriveAction.HighBeam, 0) => KeyCode.H,
        (DriveAction.Hitch, 0) => KeyCode.T,
        (DriveAction.GearDrive, 0) => KeyCode.Alpha1,
        (DriveAction.GearPark, 0) => KeyCode.Alpha2,
        (DriveAction.GearReverse, 0) => KeyCode.Alpha3,
        _ => KeyCode.None,
    };

    public static int DefaultButton(DriveAction action) => action switch
    {
        DriveAction.Handbrake => (int)GamepadButton.South,
        DriveAction.LowBeam => (int)GamepadButton.North,
        DriveAction.Hitch => (int)GamepadButton.West,
        DriveAction.GearDrive => (int)GamepadButton.DpadUp,
        DriveAction.GearPark => (int)GamepadButton.East,
        DriveAction.GearReverse => (int)GamepadButton.DpadDown,
        _ => NoButton,
    };

    public static void ResetToDefaults()
    {
        for (int a = 0; a < ActionCount; a++)
        {
            for (int slot = 0; slot < KeySlots; slot++)
                s_keys[a * KeySlots + slot] = DefaultKey((DriveAction)a, slot);
            s_buttons[a] = DefaultButton((DriveAction)a);
        }
    }

    /// <summary>True while any key or the button of <paramref name="action"/> is held.</summary>
    public static bool Held(DriveAction action)
    {
        int a = (int)action;
        for (int slot = 0; slot < KeySlots; slot++)
        {
            var key = s_keys[a * KeySlots + slot];
            if (key != KeyCode.None && Input.GetKey(key))
                return true;
        }

        return s_buttons[a] >= 0 && Input.GetGamepadButton((GamepadButton)s_buttons[a]);
    }

    /// <summary>True on the frame a key or the button of <paramref name="action"/> goes down.</summary>
    public static bool Pressed(DriveAction action)
    {
        int a = (int)action;
        for (int slot = 0; slot < KeySlots; slot++)
        {
            var key = s_keys[a * KeySlots + slot];
            if (key != KeyCode.None && Input.GetKeyDown(key))
                return true;
        }

        return s_buttons[a] >= 0 && Input.GetGamepadButtonDown((GamepadButton)s_buttons[a]);
    }
}
