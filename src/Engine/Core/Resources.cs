namespace LotPilot.Engine;

/// <summary>
/// A named factory that builds a fresh object tree (a prefab). Its identifier is derived from its
/// name, so a stored reference resolves to the same template after a restart.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
        instanceID = StableId(name);
    }

    public string Name { get; }

    /// <summary>Stable across runs: a hash of the template name.</summary>
    public int instanceID { get; }

    public string name => Name;

    internal GameObject Build() => _build();

    /// <summary>FNV-1a over the UTF-16 code units, folded to a positive int.</summary>
    public static int StableId(string name)
    {
        uint h = 2166136261;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619;
        }

        return (int)(h & 0x7FFFFFFF) | 1;
    }

    public override string ToString() => Name;
}

/// <summary>Templates found by path ("Vehicle/Hatchback"); pictures and clips by path as well.</summary>
public static class Resources
{
    private static ResourceRegistry R => Runtime.CurrentOrThrow.Resources;

    public static Template? Load(string path) => R.Find(path);

    public static T? Load<T>(string path) where T : class => R.FindAsset<T>(path);

    /// <summary>Starts a load that completes on a later frame; yield the request in a coroutine or poll it.</summary>
    public static ResourceRequest LoadAsync(string path) => R.LoadAsync(path);

    public static void UnloadUnusedAssets() { }
}

public sealed class ResourceRequest : AsyncOperation
{
    internal ResourceRequest(string path, Template? template, object? asset, int readyFrame)
    {
        Path = path;
        Template = template;
        asset_ = asset;
        ReadyFrame = readyFrame;
    }

    private readonly object? asset_;

    public string Path { get; }
    public Template? Template { get; }
    public object? asset => isDone ? (Template as object ?? asset_) : null;
    internal int ReadyFrame { get; }

    internal void TryComplete(int frame)
    {
        if (!isDone && frame >= ReadyFrame)
            Complete();
    }
}

/// <summary>The templates and assets a runtime knows, registered by the game at start.</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Template> _byId = new();
    private readonly Dictionary<string, Func<object>> _assetFactories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly List<ResourceRequest> _pending = new();
    private readonly Runtime _runtime;

    internal ResourceRegistry(Runtime runtime) => _runtime = runtime;

    public IEnumerable<string> TemplatePaths => _templates.Keys;

    /// <summary>Registers a template under a path; the same template may also be reachable under its bare name.</summary>
    public Template Register(string path, Template template)
    {
        _templates[path] = template;
        if (_byId.TryGetValue(template.instanceID, out var clash) && clash.Name != template.Name)
            throw new InvalidOperationException($"Templates '{clash.Name}' and '{template.Name}' share an identifier; rename one.");
        _byId[template.instanceID] = template;
        return template;
    }

    public Template Register(string path, Func<GameObject> build) => Register(path, new Template(path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path, build));

    /// <summary>Registers a lazily created asset (a picture, a clip) under a path.</summary>
    public void RegisterAsset(string path, Func<object> factory) => _assetFactories[path] = factory;

    public Template? Find(string path) => _templates.TryGetValue(path, out var t) ? t : null;

    public Template? FindById(int id) => _byId.TryGetValue(id, out var t) ? t : null;

    public Template? FindByName(string name)
    {
        foreach (var t in _byId.Values)
        {
            if (t.Name == name)
                return t;
        }

        return null;
    }

    public T? FindAsset<T>(string path) where T : class
    {
        if (typeof(T) == typeof(Template))
            return Find(path) as T;
        if (_assets.TryGetValue(path, out var a))
            return a as T;
        if (_assetFactories.TryGetValue(path, out var f))
        {
            a = f();
            _assets[path] = a;
            return a as T;
        }

        return null;
    }

    internal ResourceRequest LoadAsync(string path)
    {
        var t = Find(path);
        object? asset = t is null ? FindAsset<object>(path) : null;
        var req = new ResourceRequest(path, t, asset, _runtime.Clock.FrameCount + 1);
        _pending.Add(req);
        return req;
    }

    internal void Tick()
    {
        if (_pending.Count == 0)
            return;
        int frame = _runtime.Clock.FrameCount;
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            _pending[i].TryComplete(frame);
            if (_pending[i].isDone)
                _pending.RemoveAt(i);
        }
    }
}
