/*
 * Holds the component list and active flag of a scene node, and answers lookups by walking the
 * transform tree up or down from it. Construction binds the object to the current runtime and
 * registers it there as a root. Component callbacks are left to that runtime, which is told when a
 * component is attached and when the effective active state flips. Component lookups skip entries
 * marked destroyed, because tearing down a whole object marks its components without taking them
 * out of the list.
 */
using System.Numerics;

namespace LotPilot.Engine;

/// <summary>A node of the scene: name, tag, layer, an active flag, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Kept in the order of adding, which decides which component GetComponent returns and the
    /// order of activation.
    /// </summary>
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    /// <summary>Creates an object at the scene root of the current runtime.</summary>
    public GameObject(string name = "GameObject")
    {
        this.name = name;
        // Throws when no runtime is current. The binding is fixed from here on, even if another
        // runtime becomes current later.
        Runtime = Runtime.CurrentOrThrow;
        transform = new Transform(this);
        Runtime.RegisterRoot(this);
    }

    /// <summary>
    /// Outside a deferred build each component's Awake runs before the next type is added, so an
    /// earlier type cannot find a later one from its Awake.
    /// </summary>
    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var type in components)
            AddComponent(type);
    }

    public string name;
    public string tag = "Untagged";
    private int _layer;

    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value)
                return;
            _layer = value;
            // The stamp is shared by all transforms, so code that compares it sees a layer change
            // too. Setting the same layer again leaves it alone.
            Transform.ChangeStamp++;
        }
    }

    public Transform transform { get; }

    internal Runtime Runtime { get; }

    /// <summary>Set on a root that survives scene loads.</summary>
    internal bool KeepAcrossLoads { get; set; }

    /// <summary>
    /// Set by Runtime.Destroy so that a second request is not queued. Until the queue is processed
    /// the object still counts as alive.
    /// </summary>
    internal bool DestroyPending { get; set; }

    internal IReadOnlyList<Component> Components => _components;

    public GameObject gameObject => this;

    public bool activeSelf => _activeSelf;

    /// <summary>
    /// Walks up to the root, so one inactive ancestor is enough for false. With A on, B off below
    /// it and C on below B, C has activeSelf true but activeInHierarchy false.
    /// </summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
            {
                if (!t.gameObject._activeSelf)
                    return false;
            }

            return !IsDestroyed;
        }
    }

    public bool CompareTag(string value) => tag == value;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
            return;
        // Read before the flag changes. Under an inactive parent both readings are false, so only
        // the flag is stored and no callbacks run until the parent is switched on.
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool isActive = activeInHierarchy;
        if (wasActive != isActive)
            Runtime.OnHierarchyActiveChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// The type needs a public parameterless constructor and must derive from Component; otherwise
    /// creation or the cast throws.
    /// </summary>
    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    private Component AddComponent(Component component)
    {
        // The runtime may run Awake at once, so the component must already know its object and be
        // in the list by then.
        component.Attach(this);
        _components.Add(component);
        Runtime.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Only drops the list entry; Runtime.DestroyComponent runs the closing callbacks before it
    /// calls this.
    /// </summary>
    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>
    /// T may also be an interface, since the constraint only asks for a reference type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
                return t;
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed)
                return _components[i];
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On failure the out value is null although its type is not marked nullable, so check the
        // result first.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        }

        return list.ToArray();
    }

    /// <summary>First component of the type on this object or an active descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Tested again at each level of the recursion, so an inactive child hides its whole
        // subtree.
        if (!includeInactive && !activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        // Earlier contents are discarded, which lets a caller reuse one list between searches.
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return;
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        }

        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object and ignores active flags, so a component on an inactive parent
        // is found too.
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null)
                return c;
        }

        return null;
    }

    /// <summary>Finds an active object by name anywhere in the loaded scenes; a path "a/b" walks children.</summary>
    public static GameObject? Find(string name) => Runtime.CurrentOrThrow.FindGameObject(name);

    public static GameObject? FindWithTag(string tag) => Runtime.CurrentOrThrow.FindWithTag(tag);

    /// <summary>Creates an object under <paramref name="parent"/> with its local position at the origin.</summary>
    public static GameObject Create(string name, Transform? parent, Vector3 localPosition = default)
    {
        var go = new GameObject(name);
        if (parent is not null)
            go.transform.SetParent(parent, false);
        // Set after parenting, so the position is relative to the new parent.
        go.transform.localPosition = localPosition;
        return go;
    }

    public override string ToString() => name;
}
