using System.Globalization;
using LotPilot.Engine;

namespace LotPilot.Game.Device;

/// <summary>
/// The player's stored settings in one place, each with its default and the values the game can use.
/// The store may hold anything (an old version's value, a hand-edited file, a damaged row), so every read
/// goes through here: a value the game cannot use falls back to the default and says so in one log line,
/// and the stored value itself is left alone until the player chooses again.
/// </summary>
public static class GameSettings
{
    /// <summary>Display quality: 0 low (1280 wide), 1 medium (1920 wide), 2 native. A missing key reads as 0, like any missing int; the first run stores 1.</summary>
    public static readonly IntSetting QualityIndex = IntSetting.OneOf("QualityIndex", whenInvalid: 1, whenMissing: 0, 0, 1, 2);

    /// <summary>Target frame rate: 30 or 60.</summary>
    public static readonly IntSetting FPSIndex = IntSetting.OneOf("FPSIndex", whenInvalid: 60, whenMissing: 60, 30, 60);

    /// <summary>Driving control: 0 steering wheel, 1 arrows, 2 tilt, 3 slider.</summary>
    public static readonly IntSetting DriveControlIndex = IntSetting.OneOf("DriveControlIndex", whenInvalid: 1, whenMissing: 0, 0, 1, 2, 3);

    /// <summary>The screen size measured at first run; 0 stands for "not measured", and the window's size is used.</summary>
    public static readonly IntSetting ScreenWidth = IntSetting.Between("ScreenWidth", whenInvalid: 0, whenMissing: 0, MinScreenSide, MaxScreenSide);

    /// <inheritdoc cref="ScreenWidth"/>
    public static readonly IntSetting ScreenHeight = IntSetting.Between("ScreenHeight", whenInvalid: 0, whenMissing: 0, MinScreenSide, MaxScreenSide);

    public const int MinScreenSide = 120;
    public const int MaxScreenSide = 16384;

    /// <summary>
    /// The stored screen size, or (0, 0) when it is missing or unusable: either side out of range, or a
    /// shape no screen has (beyond 1:8), which would make a render target of zero or a million pixels high.
    /// </summary>
    public static (int Width, int Height) ReadScreenSize(string widthKey, string heightKey)
    {
        int width = ScreenWidth.Read(widthKey);
        int height = ScreenHeight.Read(heightKey);
        if (width == 0 || height == 0)
            return (0, 0);
        float aspect = (float)height / width;
        if (aspect < 0.125f || aspect > 8f)
        {
            Debug.LogWarning($"The stored screen size {width}x{height} is not a usable shape; the window's size is used.");
            return (0, 0);
        }

        return (width, height);
    }
}

/// <summary>An int setting: its key, the values it may take, and what stands in for a missing or unusable one.</summary>
public sealed class IntSetting
{
    private readonly int[]? _allowed;
    private readonly int _min;
    private readonly int _max;

    private IntSetting(string key, int whenInvalid, int whenMissing, int[]? allowed, int min, int max)
    {
        Key = key;
        Default = whenInvalid;
        WhenMissing = whenMissing;
        _allowed = allowed;
        _min = min;
        _max = max;
    }

    /// <summary>The key the game uses unless a scene names another.</summary>
    public string Key { get; }

    /// <summary>What an unusable stored value falls back to.</summary>
    public int Default { get; }

    /// <summary>What a key that was never written reads as (not an error, so not logged).</summary>
    public int WhenMissing { get; }

    public static IntSetting OneOf(string key, int whenInvalid, int whenMissing, params int[] allowed)
        => new(key, whenInvalid, whenMissing, allowed, 0, 0);

    public static IntSetting Between(string key, int whenInvalid, int whenMissing, int min, int max)
        => new(key, whenInvalid, whenMissing, null, min, max);

    public bool IsValid(int value) => _allowed is null ? value >= _min && value <= _max : Array.IndexOf(_allowed, value) >= 0;

    /// <summary>Reads the setting from the current runtime's store under <paramref name="key"/> (or its own key).</summary>
    public int Read(string? key = null) => Read(Runtime.Current?.Store, key);

    public int Read(IPreferenceStore? store, string? key = null)
    {
        key ??= Key;
        if (store is null || !store.HasKey(key))
            return WhenMissing;

        // A value of another kind reads as the sentinel; no usable setting is int.MinValue.
        int value = store.GetInt(key, int.MinValue);
        if (value != int.MinValue && IsValid(value))
            return value;

        Debug.LogWarning($"The stored setting {key} holds {Describe(store, key, value)}, which the game cannot use; {Default} is used instead.");
        return Default;
    }

    public void Write(int value) => PlayerPrefs.SetInt(Key, value);

    private static string Describe(IPreferenceStore store, string key, int value)
    {
        if (value != int.MinValue)
            return value.ToString(CultureInfo.InvariantCulture);
        string text = store.GetString(key, "\0");
        if (text != "\0")
            return text.Length > 40 ? $"a text of {text.Length} characters" : $"the text \"{text}\"";
        return $"the number {store.GetFloat(key).ToString(CultureInfo.InvariantCulture)}";
    }
}
