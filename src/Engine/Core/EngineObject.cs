namespace LotPilot.Engine;

/// <summary>
/// Base of everything the runtime owns (game objects and components). A destroyed object compares
/// equal to null, so a static <c>Instance</c> that points at a destroyed singleton reads as empty.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId = 1;

    protected EngineObject()
    {
        InstanceId = s_nextId++;
    }

    public int InstanceId { get; }

    /// <summary>True once the runtime has removed the object at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull)
            return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => InstanceId;

    // The statics (Instantiate, Destroy, Find...) that every component calls unqualified.

    public static GameObject Instantiate(Template template) => Runtime.CurrentOrThrow.Instantiate(template, null, null, null);

    public static GameObject Instantiate(Template template, Transform? parent) => Runtime.CurrentOrThrow.Instantiate(template, null, null, parent);

    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => Runtime.CurrentOrThrow.Instantiate(template, position, rotation, parent);

    /// <summary>Removes the object (or component) at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj) => Runtime.Current?.Destroy(obj, 0f);

    /// <summary>Removes the object after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay) => Runtime.Current?.Destroy(obj, delay);

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is not null)
            go.transform.root.gameObject.KeepAcrossLoads = true;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Runtime.CurrentOrThrow.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Runtime.CurrentOrThrow.FindObjectsOfType<T>(includeInactive);
}
