/*
 * Drives component lifecycles through a few shared lists. Added or reactivated components reach
 * Activate, at once or through the Awake queue while a tree is being built. Activate runs Awake
 * and OnEnable and queues Start, and RunStarts then enters the component in the update lists that
 * Frame walks. Destroy only queues its target; EndFrame carries the destruction out and compacts
 * the lists. Frame makes its runtime the current one while it runs, so static lookups from
 * components reach the right instance.
 */
using System.Numerics;

namespace LotPilot.Engine;

/// <summary>The outside world a runtime talks to. Tests fill it with fakes; the desktop with the real thing.</summary>
public sealed class RuntimeServices
{
    public IPreferenceStore Store { get; init; } = new MemoryPreferenceStore();
    public IDevice Device { get; init; } = new FakeDevice();
    public IDisplay Display { get; init; } = new HeadlessDisplay();
    public IInputSource Input { get; init; } = new ScriptedInput();
    public IAudioDevice Audio { get; init; } = new SilentAudioDevice();
    public IAdvertisingService Ads { get; init; } = new NoAdvertising();
    public IAnalyticsService Analytics { get; init; } = new RecordingAnalytics();
    public ITextMeasurer TextMeasurer { get; init; } = new ApproximateTextMeasurer();
    /// <summary>
    /// May be null; Frame then runs as usual and skips the drawing calls.
    /// </summary>
    public IRenderBackend? Renderer { get; init; }
    public int Seed { get; init; } = 12345;

    /// <summary>When true (tests), an exception in a component is rethrown instead of logged.</summary>
    public bool RethrowExceptions { get; init; }

    /// <summary>
    /// Spreads a scene's start over three frames: one builds it, the next runs its components' Start, the
    /// third is its first full frame. Each stays short enough for the window to keep its pace while the
    /// loading overlay covers the scene; the desktop program turns it on, tests keep a scene whole in one frame.
    /// </summary>
    public bool SpreadSceneStarts { get; init; }
}

/// <summary>
/// The component runtime: owns the objects, the clock, the scenes and every subsystem, and runs one
/// frame at a time in a fixed order: input, pending scene change, Start, fixed steps (FixedUpdate,
/// physics, callbacks), Update, coroutines, LateUpdate, draw, end-of-frame coroutines, destroys, store commit.
/// </summary>
public sealed class Runtime : IDisposable
{
    private readonly List<GameObject> _roots = new();
    /// <summary>
    /// Enabled components whose Start has not run. Activate fills it and RunStarts empties it.
    /// </summary>
    private readonly List<Component> _pendingStart = new();
    /// <summary>
    /// A reused copy of the pending list, so a Start that queues more components does not change
    /// the list being walked.
    /// </summary>
    private readonly List<Component> _startSnapshot = new();
    /// <summary>
    /// Components enter the three update lists in RunStarts, not when added, so none is updated
    /// before its Start was due.
    /// </summary>
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _guiComponents = new();
    private readonly List<EngineObject> _destroyQueue = new();
    /// <summary>
    /// Targets with the Clock.Time at which they fall due; they stay fully alive until then.
    /// </summary>
    private readonly List<(EngineObject Target, float At)> _delayedDestroys = new();
    private readonly List<Component> _awakeQueue = new();
    /// <summary>
    /// A depth instead of a flag, because builds can nest; Awake is held back while it is above
    /// zero.
    /// </summary>
    private int _deferAwakeDepth;
    /// <summary>
    /// Scaled game time not yet used up by fixed steps, carried from frame to frame.
    /// </summary>
    private float _fixedAccumulator;
    private bool _disposed;

    public Runtime(RuntimeServices? services = null)
    {
        services ??= new RuntimeServices();
        Services = services;
        // The old runtime must go before Current is set below, because its Dispose sets Current to
        // itself and then clears it.
        if (Current is not null && !Current._disposed)
            Current.Dispose();
        StaticRegistry.ResetAll();
        // Set before the subsystems are created, so a static lookup during their construction
        // finds this runtime, with the later properties still null.
        Current = this;
        Clock = new Clock();
        // The generator is seeded from the services, so two runtimes with the same seed produce
        // the same random sequence.
        Random = new RandomSource(services.Seed);
        Log = new EngineLog();
        Resources = new ResourceRegistry(this);
        Coroutines = new CoroutineScheduler(this);
        Scenes = new SceneDirector(this);
        InputFrame = new InputFrame();
        Rendering = new RenderWorld();
        Physics = new PhysicsWorld(this);
        UI = new UiSystem(this);
    }

    /// <summary>The runtime of this process (one at a time).</summary>
    public static Runtime? Current { get; private set; }

    internal static Runtime CurrentOrThrow => Current ?? throw new InvalidOperationException("No runtime is running.");

    public RuntimeServices Services { get; }
    public Clock Clock { get; }
    public RandomSource Random { get; }
    public EngineLog Log { get; }
    public ResourceRegistry Resources { get; }
    public CoroutineScheduler Coroutines { get; }
    public SceneDirector Scenes { get; }
    public InputFrame InputFrame { get; }
    public RenderWorld Rendering { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem UI { get; }
    public IPreferenceStore Store => Services.Store;
    public IDevice Device => Services.Device;
    public IDisplay Display => Services.Display;
    public IAudioDevice Audio => Services.Audio;
    public IAdvertisingService Ads => Services.Ads;
    public IAnalyticsService Analytics => Services.Analytics;
    public bool QuitRequested { get; private set; }
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Objects alive now (roots and descendants), for tests and diagnostics.</summary>
    public int ObjectCount
    {
        get
        {
            // Inactive objects count too, and so do objects queued for destruction until the queue
            // is processed.
            int n = 0;
            foreach (var r in _roots)
                n += Count(r.transform);
            return n;

            static int Count(Transform t)
            {
                int c = 1;
                for (int i = 0; i < t.childCount; i++)
                    c += Count(t.GetChild(i));
                return c;
            }
        }
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        // Remembered so that EndFrame can restore it when another runtime was current; if none
        // was, this one stays current.
        var previous = Current;
        Current = this;
        Clock.Advance(unscaledDelta);

        InputFrame.Advance(Services.Input);
        UI.ProcessInput();

        bool built = Scenes.ApplyPending();
        Resources.Tick();
        // With spreading on, the frame that builds sets _startsDue and stops early. The next finds
        // built false, clears the flag, runs the Starts and stops as well, and the third passes
        // this test. Another scene built in the second frame begins the wait again.
        if (Services.SpreadSceneStarts && (built || _startsDue))
        {
            // The rest of this frame waits: the screen keeps its last picture, under the loading overlay.
            _startsDue = built;
            if (!built)
            {
                RunStarts();
                Services.Renderer?.Prepare(this);
            }

            // Even a shortened frame carries out queued destroys, commits the store and restores
            // Current.
            EndFrame(previous);
            return;
        }

        RunStarts();

        // Shortened frames return before this line, so their time is not simulated later.
        _fixedAccumulator += Clock.DeltaTime;
        float fixedDt = Clock.FixedDeltaTime;
        int steps = 0;
        // The small slack allows a step when rounding leaves the sum just short of one. With a
        // step of 0.02, an accumulator of 0.05 gives two steps and keeps 0.01. At most 8 steps run
        // per frame, so slow steps cannot pile up more and more work.
        while (_fixedAccumulator >= fixedDt - 1e-6f && steps < 8)
        {
            _fixedAccumulator -= fixedDt;
            steps++;
            Clock.FixedStepCount++;
            Clock.InFixedStep = true;
            try
            {
                // Runs before the physics step, so what components set here is in place when the
                // step is computed.
                Call(_fixedUpdaters, static c => c.FixedUpdate());
                Physics.Step(fixedDt);
            }
            finally
            {
                // In a finally block so that a rethrown exception cannot leave the flag set for
                // later code.
                Clock.InFixedStep = false;
            }
        }

        // Drops a backlog the step limit left behind. With 0.5 accumulated and a step of 0.02, 8
        // steps use 0.16 and the remaining 0.34 is discarded, so the game slows down instead of
        // catching up.
        if (_fixedAccumulator > fixedDt)
            _fixedAccumulator = 0f;
        // The share of the next step already elapsed, which lets physics place bodies between
        // steps: 0.01 left of 0.02 gives 0.5.
        Clock.FixedStepFraction = _fixedAccumulator / fixedDt;
        Physics.Interpolate(Clock.FixedStepFraction);

        Call(_updaters, static c => c.Update());
        Coroutines.Tick(endOfFrame: false);
        Call(_lateUpdaters, static c => c.LateUpdate());
        // Targets due now join the destroy queue here and are gone by the end of this same frame.
        TickDelayedDestroys();
        Audio.Update();

        // Comes after LateUpdate and before drawing, so the picture shows what this frame's
        // components changed.
        UI.Layout();
        Services.Renderer?.Render(this);

        Coroutines.Tick(endOfFrame: true);
        EndFrame(previous);
    }

    /// <summary>
    /// True from the frame that built a scene until the next, which runs its Starts; used only when
    /// starts are spread.
    /// </summary>
    private bool _startsDue;

    private void EndFrame(Runtime? previous)
    {
        // Destroys come first so that anything an OnDestroy writes to the store is committed in
        // the same frame.
        ProcessDestroys();
        CommitStore();
        Current = previous ?? this;
    }

    /// <summary>Commits the store; a failing disk is logged, never thrown into the frame loop.</summary>
    public void CommitStore()
    {
        // With RethrowExceptions set the filter is false, and the exception does leave this
        // method.
        try
        {
            Store.Commit();
        }
        catch (Exception e) when (!Services.RethrowExceptions)
        {
            Debug.LogError($"Saving progress failed: {e.Message}");
        }
    }

    /// <summary>Sends the application pause notification to every component that listens for it.</summary>
    public void ApplicationPause(bool paused)
    {
        foreach (var c in AllComponents())
        {
            if (c.Hooks.ApplicationPause && c.isActiveAndEnabled)
                SafeCall(c, paused, static (x, p) => x.OnApplicationPause(p));
        }
    }

    /// <summary>Runs OnGUI of every listening component (the backend calls this while drawing overlays).</summary>
    public void DrawOverlays(IOverlay overlay)
    {
        for (int i = 0; i < _guiComponents.Count; i++)
        {
            var c = _guiComponents[i];
            // The list holds components with either drawing hook, so the wanted one is tested
            // again.
            if (c.Hooks.OnGUI && c.isActiveAndEnabled)
                SafeCall(c, overlay, static (x, o) => x.OnGUI(o));
        }
    }

    /// <summary>Runs OnDrawGizmos of every listening component.</summary>
    public void DrawGizmos(IGizmos gizmos)
    {
        for (int i = 0; i < _guiComponents.Count; i++)
        {
            var c = _guiComponents[i];
            if (c.Hooks.OnDrawGizmos && c.isActiveAndEnabled)
                SafeCall(c, gizmos, static (x, g) => x.OnDrawGizmos(g));
        }
    }

    public IEnumerable<Component> AllComponents()
    {
        // An explicit stack gives parents before children. Children are pushed in reverse and so
        // come out first to last, while roots come out last to first. Inactive objects are
        // included; callers filter them.
        var stack = new Stack<Transform>();
        foreach (var r in _roots.ToArray())
            stack.Push(r.transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            // Copied because the caller runs between yields and may add or remove components on
            // this object.
            foreach (var c in t.gameObject.Components.ToArray())
                yield return c;
            for (int i = t.childCount - 1; i >= 0; i--)
                stack.Push(t.GetChild(i));
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        // Set before the teardown, so a Dispose call made from an OnDestroy returns at once.
        _disposed = true;
        try
        {
            // OnDestroy callbacks may use static lookups, so this runtime has to be current while
            // they run.
            Current = this;
            // Takes every root, including those kept across scene loads. The list is copied
            // because each destroyed root removes itself from it.
            foreach (var root in _roots.ToArray())
                DestroyImmediate(root);
            CommitStore();
            Physics.Dispose();
        }
        finally
        {
            if (Current == this)
                Current = null;
        }
    }

    // ---- objects -------------------------------------------------------------------------

    internal void RegisterRoot(GameObject go)
    {
        // A root listed twice would be counted and searched twice.
        if (!_roots.Contains(go))
            _roots.Add(go);
    }

    internal void UnregisterRoot(GameObject go) => _roots.Remove(go);

    /// <summary>Runs <paramref name="build"/> with Awake held back until the whole tree exists.</summary>
    public void BuildDeferred(Action build)
    {
        _deferAwakeDepth++;
        try
        {
            build();
        }
        finally
        {
            _deferAwakeDepth--;
        }

        // Only the outermost build releases the queue; an inner one leaves its components to it.
        if (_deferAwakeDepth == 0)
            FlushAwakeQueue();
    }

    internal GameObject Instantiate(Template template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        GameObject go = null!;
        _deferAwakeDepth++;
        try
        {
            go = template.Build();
            // Parented first, because the position and rotation below are set in world space and
            // joining a parent would otherwise move the object afterwards. A missing value keeps
            // what the object has under its parent.
            if (parent is not null)
                go.transform.SetParent(parent, false);
            if (position.HasValue || rotation.HasValue)
                go.transform.SetPositionAndRotation(position ?? go.transform.position, rotation ?? go.transform.rotation);
        }
        finally
        {
            _deferAwakeDepth--;
        }

        // Awake thus sees the final parent and pose. Inside an outer build this is skipped, and
        // the object is returned before its Awake has run.
        if (_deferAwakeDepth == 0)
            FlushAwakeQueue();
        return go;
    }

    private void FlushAwakeQueue()
    {
        // Awake and OnEnable may create further objects; those join the queue and run in turn.
        for (int i = 0; i < _awakeQueue.Count; i++)
        {
            var c = _awakeQueue[i];
            // Checked now and not when queued, as the build may have switched the object off. Such
            // a component leaves the queue and is activated when its object becomes active.
            if (!c.IsDestroyed && c.gameObject.activeInHierarchy)
                Activate(c);
        }

        _awakeQueue.Clear();
    }

    internal void OnComponentAdded(Component c)
    {
        if (_deferAwakeDepth > 0)
        {
            _awakeQueue.Add(c);
            return;
        }

        if (c.gameObject.activeInHierarchy)
            Activate(c);
    }

    /// <summary>First activation runs Awake; every activation while enabled runs OnEnable and queues Start.</summary>
    private void Activate(Component c)
    {
        if (!c.AwakeCalled)
        {
            // Set before the call, so a nested activation from within Awake cannot run it a second
            // time.
            c.AwakeCalled = true;
            SafeCall(c, static x => x.Awake());
            // Awake may have destroyed the component or switched its object off, and OnEnable must
            // not follow then.
            if (c.IsDestroyed || !c.gameObject.activeInHierarchy)
                return;
            if (c.Hooks.OnGUI || c.Hooks.OnDrawGizmos)
                _guiComponents.Add(c);
        }

        if (c.enabled && !c.EnabledCalled)
        {
            // This flag pairs the callbacks: OnEnable is not repeated until Deactivate has cleared
            // it.
            c.EnabledCalled = true;
            SafeCall(c, static x => x.OnEnable());
            // A component disabled and enabled again before its Start is still in the list, so it
            // must not be added twice.
            if (!c.StartCalled && !_pendingStart.Contains(c))
                _pendingStart.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        // A component that never got OnEnable gets no OnDisable either. It stays in the update
        // lists, where callers skip it while it is disabled.
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            SafeCall(c, static x => x.OnDisable());
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        // Under an inactive object only the component's own setting changes; Activate reads it
        // once the object becomes active.
        if (!c.gameObject.activeInHierarchy || c.IsDestroyed)
            return;
        if (c.enabled)
            Activate(c);
        else
            Deactivate(c);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        // Stopped before any OnDisable runs; the recursion below does the same for each child that
        // was active.
        if (!active)
            Coroutines.StopAllOf(go);
        // Copied because OnEnable and OnDisable may add or remove components.
        foreach (var c in go.Components.ToArray())
        {
            if (c.IsDestroyed)
                continue;
            if (active)
            {
                if (_deferAwakeDepth > 0)
                    _awakeQueue.Add(c);
                else
                    Activate(c);
            }
            else
            {
                Deactivate(c);
            }
        }

        for (int i = 0; i < go.transform.childCount; i++)
        {
            var child = go.transform.GetChild(i).gameObject;
            // A child switched off by its own flag was inactive before and stays so, and its
            // subtree needs no callbacks.
            if (child.activeSelf)
                OnHierarchyActiveChanged(child, active);
        }
    }

    internal void OnParentChanged(GameObject go) => Physics.OnHierarchyChanged(go);

    private void RunStarts()
    {
        if (_pendingStart.Count == 0)
            return;
        // Components queued by a Start wait for the next call, normally in the next frame.
        _startSnapshot.Clear();
        _startSnapshot.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (var c in _startSnapshot)
        {
            if (c.IsDestroyed || c.StartCalled)
                continue;
            // Dropping it here loses nothing: StartCalled is still false, so the next Activate
            // queues it again.
            if (!c.isActiveAndEnabled)
            {
                // Disabled before its first frame: it starts when enabled again.
                continue;
            }

            c.StartCalled = true;
            // Joined before Start is called, so the order of starting is also the order of
            // updating, and a Start whose exception is logged does not keep the component from
            // being updated.
            if (c.Hooks.Update)
                _updaters.Add(c);
            if (c.Hooks.LateUpdate)
                _lateUpdaters.Add(c);
            if (c.Hooks.FixedUpdate)
                _fixedUpdaters.Add(c);
            SafeCall(c, static x => x.Start());
        }
    }

    internal void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        if (delay > 0f)
        {
            // Only noted here. At time 10 with a delay of 2, the target is queued in the first
            // full frame whose time is at least 12.
            _delayedDestroys.Add((obj, Clock.Time + delay));
            return;
        }

        if (obj is GameObject go)
        {
            // Repeated requests for an object are dropped here. A component may be queued twice,
            // but DestroyComponent returns early the second time.
            if (go.DestroyPending)
                return;
            go.DestroyPending = true;
        }

        _destroyQueue.Add(obj);
    }

    private void TickDelayedDestroys()
    {
        // Walked backwards so that removing an entry does not shift those still to be visited.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (Clock.Time >= _delayedDestroys[i].At)
            {
                Destroy(_delayedDestroys[i].Target, 0f);
                _delayedDestroys.RemoveAt(i);
            }
        }
    }

    private void ProcessDestroys()
    {
        if (_destroyQueue.Count == 0)
            return;
        // OnDestroy may destroy more objects; they are handled in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject go:
                    DestroyImmediate(go);
                    break;
                case Component c:
                    DestroyComponent(c);
                    break;
            }
        }

        _destroyQueue.Clear();
        // Runs once after the whole queue instead of after each object, since it scans five lists.
        CompactLists();
    }

    /// <summary>
    /// The update loops merely skip destroyed components, so without this the lists would keep them
    /// and grow.
    /// </summary>
    private void CompactLists()
    {
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
        _guiComponents.RemoveAll(static c => c.IsDestroyed);
        _pendingStart.RemoveAll(static c => c.IsDestroyed);
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        Deactivate(c);
        // OnDestroy is only owed to a component whose Awake ran.
        if (c.AwakeCalled)
            SafeCall(c, static x => x.OnDestroy());
        // Marked after both callbacks, so OnDisable and OnDestroy can still find the component
        // through lookups.
        c.IsDestroyed = true;
        c.gameObject.RemoveComponent(c);
        Coroutines.StopAll(c);
    }

    internal void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed)
            return;
        // Children go before their parent, and backwards, because each one detaches itself from
        // the parent as it is destroyed.
        for (int i = go.transform.childCount - 1; i >= 0; i--)
            DestroyImmediate(go.transform.GetChild(i).gameObject);
        foreach (var c in go.Components.ToArray())
        {
            if (c.IsDestroyed)
                continue;
            Deactivate(c);
            if (c.AwakeCalled)
                SafeCall(c, static x => x.OnDestroy());
            c.IsDestroyed = true;
            Coroutines.StopAll(c);
        }

        // Set after the callbacks, so the object does not yet count as destroyed while its
        // components clean up.
        go.IsDestroyed = true;
        go.transform.DetachFromParentOnDestroy();
        // Has no effect for a child, which is not in the root list.
        _roots.Remove(go);
    }

    internal void DestroySceneObjects()
    {
        foreach (var root in _roots.ToArray())
        {
            // Only the root's flag is read, so a descendant shares the fate of its root.
            if (!root.KeepAcrossLoads)
                DestroyImmediate(root);
        }

        CompactLists();
    }

    // ---- queries -------------------------------------------------------------------------

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }

        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots)
            list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    internal GameObject? FindGameObject(string name)
    {
        // For "Car/Wheel/Rim" the active root "Car" is looked up and "Wheel/Rim" is searched below
        // it. The first active root with that name decides the result.
        if (name.Contains('/'))
        {
            int slash = name.IndexOf('/');
            var rootName = name[..slash];
            foreach (var r in _roots)
            {
                if (r.name == rootName && r.activeInHierarchy)
                    return r.transform.Find(name[(slash + 1)..])?.gameObject;
            }

            return null;
        }

        foreach (var r in _roots)
        {
            var found = FindIn(r.transform, name);
            if (found is not null)
                return found;
        }

        return null;

        static GameObject? FindIn(Transform t, string n)
        {
            // The object's own flag is enough here, because the walk starts at a root and stops at
            // the first inactive object on the way down.
            if (!t.gameObject.activeSelf || t.gameObject.IsDestroyed)
                return null;
            if (t.name == n)
                return t.gameObject;
            for (int i = 0; i < t.childCount; i++)
            {
                var f = FindIn(t.GetChild(i), n);
                if (f is not null)
                    return f;
            }

            return null;
        }
    }

    internal GameObject? FindWithTag(string tag)
    {
        // Roots are tried in list order and a parent before its children; inactive subtrees are
        // skipped as in the search by name.
        foreach (var root in _roots)
        {
            var f = FindTag(root.transform, tag);
            if (f is not null)
                return f;
        }

        return null;

        static GameObject? FindTag(Transform t, string tag)
        {
            if (!t.gameObject.activeSelf)
                return null;
            if (t.gameObject.tag == tag)
                return t.gameObject;
            for (int i = 0; i < t.childCount; i++)
            {
                var f = FindTag(t.GetChild(i), tag);
                if (f is not null)
                    return f;
            }

            return null;
        }
    }

    // ---- calling components safely ---------------------------------------------------------

    private void Call(List<Component> list, Action<Component> action)
    {
        // Index loop: components added meanwhile are appended and wait for their Start next frame.
        int count = list.Count;
        // The second bound covers a callback that leads to CompactLists, which can shorten the
        // list during the walk.
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsDestroyed && c.isActiveAndEnabled)
                SafeCall(c, action);
        }
    }

    /// <summary>
    /// A failing component is logged and the rest of the frame goes on. When rethrowing is on, the
    /// filter lets the exception pass uncaught.
    /// </summary>
    internal void SafeCall(Component c, Action<Component> action)
    {
        try
        {
            action(c);
        }
        catch (Exception e) when (!Services.RethrowExceptions)
        {
            Debug.LogError($"{c}: {e}");
        }
    }

    /// <summary>
    /// Passing the argument separately lets callers use static lambdas, which capture nothing and
    /// so need no closure per call.
    /// </summary>
    internal void SafeCall<TArg>(Component c, TArg arg, Action<Component, TArg> action)
    {
        try
        {
            action(c, arg);
        }
        catch (Exception e) when (!Services.RethrowExceptions)
        {
            Debug.LogError($"{c}: {e}");
        }
    }
}
