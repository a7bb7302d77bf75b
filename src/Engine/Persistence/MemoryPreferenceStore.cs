/*
 * Keeps preferences in memory, each key holding one value tagged with its kind. A setter replaces
 * kind and value together, and a getter returns its default when the key is missing or the kind
 * differs, so GetFloat after SetInt yields the default. Writes are visible at once; Commit merely
 * counts.
 */
namespace LotPilot.Engine;

/// <summary>The store as tests use it: a dictionary, with the same typing rules as the SQLite store.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, (PreferenceKind Kind, object Value)> Values = new(StringComparer.Ordinal);

    /// <summary>
    /// Counts calls even when nothing changed; an override of Commit must call the base for it to
    /// advance.
    /// </summary>
    public int CommitCount { get; private set; }

    /// <summary>
    /// A live view, not a copy: later writes show through it.
    /// </summary>
    public IReadOnlyDictionary<string, (PreferenceKind Kind, object Value)> Snapshot => Values;

    public int GetInt(string key, int defaultValue = 0)
        => Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? (int)v.Value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? (float)v.Value : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? (string)v.Value : defaultValue;

    public virtual void SetInt(string key, int value) => Values[key] = (PreferenceKind.Int, value);
    public virtual void SetFloat(string key, float value) => Values[key] = (PreferenceKind.Float, value);
    public virtual void SetString(string key, string value) => Values[key] = (PreferenceKind.String, value ?? "");
    public bool HasKey(string key) => Values.ContainsKey(key);
    public virtual void DeleteKey(string key) => Values.Remove(key);
    public virtual void DeleteAll() => Values.Clear();
    public virtual void Commit() => CommitCount++;

    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
    }
}
