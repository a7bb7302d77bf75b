namespace LotPilot.Game.Device;

/// <summary>
/// The settings that let more players play, and the ghost of the best run, as the store keeps them:
/// each switch with its first-run value, the UI scale with its range.
/// </summary>
public static class AccessibilitySettings
{
    /// <summary>A translucent car replays the level's best run beside the player.</summary>
    public static readonly SwitchSetting Ghost = new("GhostIndex", true);

    /// <summary>A tap on the gas holds a creeping pace until the next tap, for players who cannot hold a key.</summary>
    public static readonly SwitchSetting LatchingGas = new("LatchingGasIndex", false);

    /// <summary>Bay and warning colours from a palette that reads with any colour vision, with a pattern besides.</summary>
    public static readonly SwitchSetting ColourSafe = new("ColourSafeIndex", false);

    /// <summary>A short shake of the chase camera when the car strikes something.</summary>
    public static readonly SwitchSetting CameraShake = new("CameraShakeIndex", true);

    /// <summary>Flashing lights and blinking warnings; off, they hold steady.</summary>
    public static readonly SwitchSetting Flashing = new("FlashingIndex", true);

    /// <summary>The size of every screen's UI, in percent.</summary>
    public static readonly IntSetting UiScale = IntSetting.Between("UiScaleIndex", whenInvalid: 100, whenMissing: 100, MinUiScale, MaxUiScale);

    public const int MinUiScale = 80;
    public const int MaxUiScale = 150;
    public const int UiScaleStep = 10;

    static AccessibilitySettings() => LotPilot.Engine.StaticRegistry.Register(static () =>
    {
        FlashingEnabled = true;
        ColourSafeEnabled = false;
        CameraShakeEnabled = true;
    });

    /// <summary>The switches as last applied, for what reads them every frame.</summary>
    public static bool FlashingEnabled { get; private set; } = true;

    public static bool ColourSafeEnabled { get; private set; }

    /// <summary>Whether a camera may shake (for impacts); off, every shake is skipped.</summary>
    public static bool CameraShakeEnabled { get; private set; } = true;

    /// <summary>Puts the stored choices to work: the bindings, the latching gas, the UI scale and the switches.</summary>
    public static void Apply()
    {
        KeyBindingStore.Load();
        LotPilot.Vehicles.ControlBindings.latchingGas = LatchingGas.Read();
        LotPilot.Engine.CanvasScaler.userScale = UiScale.Read() / 100f;
        FlashingEnabled = Flashing.Read();
        LotPilot.Engine.TouchScreenKeyboard.caretBlinks = FlashingEnabled;
        ColourSafeEnabled = ColourSafe.Read();
        CameraShakeEnabled = CameraShake.Read();
    }
}
