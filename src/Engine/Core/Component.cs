/*
 * Gives behaviours their link to a game object and tells the runtime which callbacks their type
 * overrides. Attach must come first: it stores the owner and fetches the type's ComponentHooks,
 * and the lookup, coroutine and state members then forward to that owner or its Runtime.
 * ComponentHooks finds overrides by reflection and shares one cached result per type. Collision
 * carries the contact data handed to OnCollisionEnter.
 */
using System.Collections;
using System.Numerics;

namespace LotPilot.Engine;

/// <summary>
/// A behaviour attached to a game object. Every entry point is optional; the runtime calls only the
/// ones a type overrides, in the fixed frame order of <see cref="Runtime"/>.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    /// <summary>
    /// Null until Attach runs, so a constructor or field initialiser in a subclass cannot use the
    /// members that forward to it.
    /// </summary>
    public GameObject gameObject { get; private set; } = null!;

    public Transform transform => gameObject.transform;

    /// <summary>
    /// Name and tag belong to the game object, so setting either through one component changes it
    /// for its siblings too.
    /// </summary>
    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    internal bool AwakeCalled { get; set; }
    internal bool StartCalled { get; set; }
    internal bool EnabledCalled { get; set; }
    internal ComponentHooks Hooks { get; private set; } = ComponentHooks.None;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            // Stored before the runtime is told, so that isActiveAndEnabled already gives the new
            // answer during the call.
            _enabled = value;
            gameObject.Runtime.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>
    /// An enabled component on an inactive object gives false here while enabled stays true.
    /// </summary>
    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    internal void Attach(GameObject owner)
    {
        gameObject = owner;
        // GetType gives the concrete subclass, so the flags describe its overrides and not this
        // base.
        Hooks = ComponentHooks.For(GetType());
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public bool CompareTag(string value) => gameObject.tag == value;

    /// <summary>
    /// The routine runs up to its first yield before this returns.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => gameObject.Runtime.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine) => gameObject.Runtime.Coroutines.Stop(coroutine);

    /// <summary>
    /// Only marks this component's routines as done; the scheduler drops them from its list at the
    /// end of its next Tick.
    /// </summary>
    public void StopAllCoroutines() => gameObject.Runtime.Coroutines.StopAll(this);

    /// <summary>Runs <paramref name="action"/> after a delay of scaled time, as a coroutine of this component (it stops with it).</summary>
    public void Invoke(Action action, float delaySeconds) => StartCoroutine(InvokeAfter(action, delaySeconds));

    /// <summary>
    /// Even a delay of 0 does not run the action inside Invoke, because the wait is checked only in
    /// a scheduler Tick. Disabling just the component holds the action back while scaled time runs
    /// on: with a 2 second delay and 5 seconds disabled, it runs on the first Tick after
    /// re-enabling. A Tick that finds the object inactive or the component destroyed cancels it.
    /// </summary>
    private static IEnumerator InvokeAfter(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    /// <summary>
    /// Awake, Start, OnEnable, OnDisable and OnDestroy have no flag in ComponentHooks; the other
    /// callbacks below do.
    /// </summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Immediate-mode overlay drawn after the UI (debug captions, gizmo labels).</summary>
    protected internal virtual void OnGUI(IOverlay overlay) { }

    /// <summary>Gizmo lines and shapes, drawn only while the gizmo overlay is on.</summary>
    protected internal virtual void OnDrawGizmos(IGizmos gizmos) { }

    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>
    /// The null check covers a component that is not yet attached, which prints an empty name
    /// before its type.
    /// </summary>
    public override string ToString() => $"{gameObject?.name} ({GetType().Name})";
}

/// <summary>Which entry points a component type overrides, found once per type so the frame loop skips the rest.</summary>
internal sealed class ComponentHooks
{
    /// <summary>
    /// Instances are shared by all components of a type, so changing a flag on one would change it
    /// for the others.
    /// </summary>
    private static readonly Dictionary<Type, ComponentHooks> s_cache = new();

    public static readonly ComponentHooks None = new();

    public bool Update;
    public bool LateUpdate;
    public bool FixedUpdate;
    public bool OnGUI;
    public bool OnDrawGizmos;
    /// <summary>
    /// One flag stands for enter, stay and exit: a type that overrides only OnTriggerExit still
    /// sets it.
    /// </summary>
    public bool Triggers;
    public bool Collisions;
    public bool ApplicationPause;

    public static ComponentHooks For(Type type)
    {
        // Held through the reflection as well, so two threads asking for a new type cannot both
        // build its entry.
        lock (s_cache)
        {
            if (s_cache.TryGetValue(type, out var hooks))
                return hooks;
            // A new skippable callback needs a field above and a line here, or its flag stays
            // false.
            hooks = new ComponentHooks
            {
                Update = Overrides(type, nameof(Component.Update)),
                LateUpdate = Overrides(type, nameof(Component.LateUpdate)),
                FixedUpdate = Overrides(type, nameof(Component.FixedUpdate)),
                OnGUI = Overrides(type, nameof(Component.OnGUI)),
                OnDrawGizmos = Overrides(type, nameof(Component.OnDrawGizmos)),
                Triggers = Overrides(type, nameof(Component.OnTriggerEnter)) || Overrides(type, nameof(Component.OnTriggerStay)) || Overrides(type, nameof(Component.OnTriggerExit)),
                Collisions = Overrides(type, nameof(Component.OnCollisionEnter)),
                ApplicationPause = Overrides(type, nameof(Component.OnApplicationPause)),
            };
            s_cache[type] = hooks;
            return hooks;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        // The callbacks are not public, hence NonPublic. The lookup goes by name alone, so a
        // subclass must not add an overload of a callback's name: two signatures make GetMethod
        // throw AmbiguousMatchException.
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        // An override inherited from an intermediate base class counts too, since its declaring
        // type is not Component.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>What a collision reports to <see cref="Component.OnCollisionEnter"/>.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }
    /// <summary>
    /// Taken from the other collider, so this is the object that was hit, not the one receiving the
    /// callback.
    /// </summary>
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Vector3 point { get; }
    public Vector3 normal { get; }
    public Vector3 relativeVelocity { get; }
}
