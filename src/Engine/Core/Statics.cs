using System.Reflection;

namespace LotPilot.Engine;

/// <summary>
/// Clears the static <c>Instance</c> fields of components when a new runtime starts, so that a test
/// (or a restart) never sees a singleton of a previous run.
/// </summary>
public static class StaticRegistry
{
    private static readonly List<Action> s_resets = new();
    private static readonly HashSet<Assembly> s_scanned = new();
    private static readonly List<FieldInfo> s_fields = new();

    /// <summary>Registers an extra reset for statics that are not component <c>Instance</c> fields.</summary>
    public static void Register(Action reset)
    {
        lock (s_resets)
            s_resets.Add(reset);
    }

    internal static void ResetAll()
    {
        lock (s_resets)
        {
            ScanLoadedAssemblies();
            foreach (var f in s_fields)
                f.SetValue(null, null);
            foreach (var r in s_resets)
                r();
        }
    }

    private static void ScanLoadedAssemblies()
    {
        var engine = typeof(Component).Assembly;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic || !s_scanned.Add(asm))
                continue;
            if (asm != engine && !asm.GetReferencedAssemblies().Any(r => r.Name == engine.GetName().Name))
                continue;
            Type[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t is not null).ToArray()!;
            }

            foreach (var t in types)
            {
                if (t.IsGenericTypeDefinition)
                    continue;
                var field = t.GetField("Instance", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic);
                if (field is not null && !field.IsInitOnly && !field.IsLiteral && !field.FieldType.IsValueType)
                    s_fields.Add(field);
            }
        }
    }
}

/// <summary>The persistent-singleton rule: the first live instance registers and survives loads; later ones remove themselves.</summary>
public static class PersistentSingleton
{
    /// <summary>
    /// Call from Awake. Returns true when <paramref name="self"/> became the instance; false when another
    /// live instance exists, in which case the own object is destroyed. Either way the object is kept across loads.
    /// </summary>
    public static bool Claim<T>(T self, ref T? instance) where T : Component
    {
        EngineObject.DontDestroyOnLoad(self.gameObject);
        if (instance is not null && !instance.IsDestroyed && !ReferenceEquals(instance, self))
        {
            EngineObject.Destroy(self.gameObject);
            return false;
        }

        instance = self;
        return true;
    }
}
