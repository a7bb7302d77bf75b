namespace LotPilot.Engine;

/// <summary>A scene: a build index, a name and the code that builds its objects.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(int buildIndex, string name, Action<Runtime> build)
    {
        BuildIndex = buildIndex;
        Name = name;
        Build = build;
    }

    public int BuildIndex { get; }
    public string Name { get; }
    public Action<Runtime> Build { get; }
}

public readonly record struct Scene(int buildIndex, string name)
{
    public bool IsValid => buildIndex >= 0;
}

public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(int index) => BuildIndex = index;

    public int BuildIndex { get; }

    public bool allowSceneActivation { get; set; } = true;

    internal void Finish() => Complete();
}

/// <summary>Loads scenes by build index; a load takes effect at the start of the next frame.</summary>
public static class SceneManager
{
    private static SceneDirector D => Runtime.CurrentOrThrow.Scenes;

    /// <summary>Raised after a new scene's objects have run Awake, with the scene's build index.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => D.SceneLoaded += value;
        remove => D.SceneLoaded -= value;
    }

    public static void LoadScene(int buildIndex) => D.Request(buildIndex);

    public static SceneLoadOperation LoadSceneAsync(int buildIndex) => D.Request(buildIndex);

    public static Scene GetActiveScene() => D.Active;

    public static int sceneCountInBuildSettings => D.Count;
}

/// <summary>A runtime's scenes: the registered definitions, the active one and the pending change.</summary>
public sealed class SceneDirector
{
    private readonly Dictionary<int, SceneDefinition> _scenes = new();
    private readonly Runtime _runtime;
    private SceneLoadOperation? _pending;

    internal SceneDirector(Runtime runtime) => _runtime = runtime;

    internal event Action<Scene>? SceneLoaded;

    public Scene Active { get; private set; } = new(-1, "");

    public int Count => _scenes.Count;

    public bool HasPending => _pending is not null;

    public void Register(SceneDefinition scene) => _scenes[scene.BuildIndex] = scene;

    /// <summary>True when a scene is registered under <paramref name="buildIndex"/>.</summary>
    public bool Has(int buildIndex) => _scenes.ContainsKey(buildIndex);

    public void Register(int index, string name, Action<Runtime> build) => Register(new SceneDefinition(index, name, build));

    internal SceneLoadOperation Request(int index)
    {
        if (!_scenes.ContainsKey(index))
        {
            Debug.LogError($"Scene {index} is not registered; the load is ignored.");
            var failed = new SceneLoadOperation(index);
            failed.Finish();
            return failed;
        }

        _pending = new SceneLoadOperation(index);
        return _pending;
    }

    /// <summary>Applies a pending load: old objects go, the new scene is built, Awake runs, then sceneLoaded.</summary>
    /// <summary>Builds the requested scene, if one is; true when it did.</summary>
    internal bool ApplyPending()
    {
        // Kept apart from Load: the build lambda's closure would otherwise be allocated on every frame.
        if (_pending is null)
            return false;
        Load(_pending);
        return true;
    }

    private void Load(SceneLoadOperation op)
    {
        _pending = null;
        var def = _scenes[op.BuildIndex];
        _runtime.DestroySceneObjects();
        Active = new Scene(def.BuildIndex, def.Name);
        _runtime.BuildDeferred(() => def.Build(_runtime));
        var handlers = SceneLoaded;
        handlers?.Invoke(Active);
        op.Finish();
    }
}
