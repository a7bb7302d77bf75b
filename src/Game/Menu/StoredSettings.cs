using System.Globalization;
using LotPilot.Engine;

namespace LotPilot.Game;

/// <summary>An int setting in the store: its key, its first-run value and the values it may hold.</summary>
public sealed record IntSetting(string Key, int Default, int[] Allowed)
{
    public bool IsValid(int value) => Array.IndexOf(Allowed, value) >= 0;

    /// <summary>
    /// The stored value, or the default with a log line when the stored one is missing or not among the
    /// allowed values; the damaged value stays in the store until the player chooses again.
    /// </summary>
    public int Read()
    {
        if (!PlayerPrefs.HasKey(Key))
            return Default;
        int value = PlayerPrefs.GetInt(Key, int.MinValue);
        if (IsValid(value))
            return value;
        Debug.LogWarning($"The stored setting '{Key}' holds {(value == int.MinValue ? "no number" : value.ToString(CultureInfo.InvariantCulture))}; {Default.ToString(CultureInfo.InvariantCulture)} is used.");
        return Default;
    }

    public void Write(int value) => PlayerPrefs.SetInt(Key, value);
}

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

    public static readonly IntSetting Quality = new(s_keys.QualityIndexText, 1, [0, 1, 2]);
    public static readonly IntSetting FrameRate = new(s_keys.FPSIndexText, 60, [30, 60]);

    /// <summary>0 steering wheel, 1 arrows, 2 tilt (offered by no screen), 3 slider.</summary>
    public static readonly IntSetting DriveControl = new(s_keys.DriveControlIndexText, 1, [0, 1, 2, 3]);

    /// <summary>0 in a window, 1 full screen (borderless, never a change of the monitor's mode).</summary>
    public static readonly IntSetting FullScreen = new("FullScreenIndex", 0, [0, 1]);

    public static readonly SwitchSetting Effects = new(s_keys.EffectIndexText, true);
    public static readonly SwitchSetting Music = new(s_keys.MusicIndexText, true);

    /// <summary>The player's choice of language, "tr" or "en"; empty follows the device.</summary>
    public const string LanguageChoiceKey = "LanguageChoice";
}
