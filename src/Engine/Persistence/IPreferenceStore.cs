namespace LotPilot.Engine;

/// <summary>
/// Key-value store of ints, floats and strings. A missing key (or a key holding another kind) reads
/// as 0 or "". Writes become durable when <see cref="Commit"/> runs, which the runtime does at the
/// end of every frame and on exit.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Makes every write since the last commit durable, all together.</summary>
    void Commit();

    /// <summary>False while writes stay in memory only (a store that cannot be written); the game tells the player.</summary>
    bool IsSaving => true;
}

/// <summary>The kind of a stored value, as kept in the store's table.</summary>
public enum PreferenceKind
{
    Int = 0,
    Float = 1,
    String = 2,
}

/// <summary>The preference store of the current runtime: int, float and string values by key; a missing key reads as 0 or "".</summary>
public static class PlayerPrefs
{
    private static IPreferenceStore S => Runtime.CurrentOrThrow.Store;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Commit();
}
