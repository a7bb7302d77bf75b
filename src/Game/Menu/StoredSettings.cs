using System.Globalization;
using LotPilot.Engine;

namespace LotPilot.Game.Menu;

/// <summary>An on/off switch in the store: "1" on, "0" off, tested by substring as the sound manager does.</summary>
public sealed record SwitchSetting(string Key, bool Default)
{
    public bool Read()
    {
        var text = PlayerPrefs.GetString(Key);
        return text.Length == 0 ? Default : text.Contains('1', StringComparison.Ordinal);
    }

    public void Write(bool on) => PlayerPrefs.SetString(Key, on ? "1" : "0");
}

/// <summary>
/// The player's settings as the store keeps them, each with its first-run value and its valid range:
/// the first run, the settings screen and the menu's start all read these, so they cannot disagree.
/// </summary>
public static class StoredSettings
{
    // The key strings are the configuration holder's key names.
    private static readonly AppValueController s_keys = new();

    public static IntSetting Quality => GameSettings.QualityIndex;
    public static IntSetting FrameRate => GameSettings.FPSIndex;

    /// <summary>0 steering wheel, 1 arrows, 2 tilt (offered by no screen), 3 slider.</summary>
    public static IntSetting DriveControl => GameSettings.DriveControlIndex;

    /// <summary>0 in a window, 1 full screen (borderless, never a change of the monitor's mode).</summary>
    public static readonly IntSetting FullScreen = IntSetting.OneOf("FullScreenIndex", whenInvalid: 0, whenMissing: 0, 0, 1);

    public static readonly SwitchSetting Effects = new(s_keys.EffectIndexText, true);
    public static readonly SwitchSetting Music = new(s_keys.MusicIndexText, true);

    /// <summary>The player's choice of language, "tr" or "en"; empty follows the device.</summary>
    public const string LanguageChoiceKey = "LanguageChoice";
}
