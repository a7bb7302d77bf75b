/*
 * Keeps a tree of poses in which the local position, rotation and scale are the source and the
 * world pose is derived. Setters store local values and end in MarkDirty, which flags the
 * transform and its descendants; nothing is recomputed until a getter calls Refresh. Refresh asks
 * the parent for its matrix first, so a read climbs to the nearest clean ancestor and fills the
 * caches on the way back. World setters convert into the parent's space and store the result as
 * local values. SetParent moves a transform between a parent's child list and the runtime's roots,
 * then reports the change to the runtime.
 */
using System.Numerics;

namespace LotPilot.Engine;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent. World values are computed
/// on demand and cached until the object or one of its parents moves.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// Starts true so that the first read computes the caches. A clean transform has only clean
    /// ancestors, and a dirty one only dirty descendants; MarkDirtyFromParent depends on this.
    /// </summary>
    private bool _dirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    internal Transform(GameObject owner)
    {
        gameObject = owner;
    }

    public GameObject gameObject { get; }

    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public Transform? parent { get; private set; }

    /// <summary>Raised-version counter: changes whenever this transform's world pose may have changed.</summary>
    public int Version { get; private set; }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// Exposes the live list, not a copy: reparenting or reordering a child inside a foreach over
    /// it makes the enumerator throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
                t = t.parent;
            return t;
        }
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => VectorMath.ToEuler(_localRotation);
        set => localRotation = VectorMath.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            Refresh();
            return _worldPosition;
        }
        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set => localRotation = parent is null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => VectorMath.ToEuler(rotation);
        set => rotation = VectorMath.Euler(value);
    }

    /// <summary>
    /// Multiplies scales axis by axis up the chain and ignores rotation: a local X of 3 under a
    /// parent X of 2 gives 6. It is computed on each read, not cached.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = parent; p is not null; p = p.parent)
                s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Vector3 forward => Vector3.Transform(VectorMath.Forward, rotation);
    public Vector3 right => Vector3.Transform(VectorMath.Right, rotation);
    public Vector3 up => Vector3.Transform(VectorMath.Up, rotation);

    /// <summary>
    /// Writes both fields directly so that the subtree is marked once, not once per setter.
    /// </summary>
    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        if (parent is null)
        {
            _localPosition = worldPosition;
            _localRotation = Quaternion.Normalize(worldRotation);
        }
        else
        {
            _localPosition = parent.InverseTransformPoint(worldPosition);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * worldRotation);
        }

        MarkDirty();
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == this || parent == newParent)
            return;
        // Walks up from the new parent before anything is changed, so a refused cycle leaves the
        // tree as it was.
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this)
                throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant.");
        }

        // The world pose, scale and active state must be read while the old parent is still
        // linked, since all are derived through it.
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;

        if (parent is null)
            gameObject.Runtime.UnregisterRoot(gameObject);
        else
            parent._children.Remove(this);

        parent = newParent;
        if (newParent is null)
            gameObject.Runtime.RegisterRoot(gameObject);
        else
            newParent._children.Add(this);

        // Without this step the local values stay as they are and the object takes up a new world
        // pose under the new parent.
        if (worldPositionStays)
        {
            _localPosition = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
            _localRotation = newParent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
            var ps = newParent?.lossyScale ?? Vector3.One;
            // Divides out the new parent's scale: a world X of 6 under a parent X of 2 becomes a
            // local 3.
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        // Comes before the runtime callbacks so that poses they read reflect the new parent.
        MarkDirty();
        bool isActive = gameObject.activeInHierarchy;
        if (wasActive != isActive)
            gameObject.Runtime.OnHierarchyActiveChanged(gameObject, isActive);
        gameObject.Runtime.OnParentChanged(gameObject);
    }

    /// <summary>
    /// A divisor close to zero returns the dividend unchanged, which keeps infinity and NaN out of
    /// the local scale.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public void SetAsLastSibling()
    {
        if (parent is null)
            return;
        parent._children.Remove(this);
        parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (parent is null)
            return;
        parent._children.Remove(this);
        parent._children.Insert(0, this);
    }

    /// <summary>
    /// A root reports 0, whatever its place among the roots.
    /// </summary>
    public int GetSiblingIndex() => parent?._children.IndexOf(this) ?? 0;

    /// <summary>Finds a direct child by name, or walks a path "a/b/c".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
            {
                // The first live match in sibling order wins, and the walk does not go back to try
                // a later child of the same name.
                if (c.name == part && !c.gameObject.IsDestroyed)
                {
                    next = c;
                    break;
                }
            }

            if (next is null)
                return null;
            t = next;
        }

        return t;
    }

    /// <summary>
    /// A transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == other)
                return true;
        }

        return false;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>
    /// Applies rotation only, so the vector's length is unaffected by scale, unlike in
    /// TransformPoint.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public void Translate(Vector3 delta, bool worldSpace = false)
        => position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees about the object's own axes.</summary>
    public void Rotate(float x, float y, float z) => localRotation = _localRotation * VectorMath.Euler(x, y, z);

    public void Rotate(Vector3 eulerDegrees) => Rotate(eulerDegrees.X, eulerDegrees.Y, eulerDegrees.Z);

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);
        position = point + Vector3.Transform(position - point, q);
        // Multiplying on the left turns about the world axis; Rotate multiplies on the right to
        // turn about the object's own axes.
        rotation = q * rotation;
    }

    public void LookAt(Vector3 target)
    {
        var dir = target - position;
        // A target within about 0.00001 units gives no usable direction, so the rotation is kept.
        if (dir.LengthSquared() > 1e-10f)
            rotation = VectorMath.LookRotation(dir);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>
    /// Does not register the object as a root or mark it dirty, so world values that were already
    /// cached remain readable.
    /// </summary>
    internal void DetachFromParentOnDestroy()
    {
        if (parent is not null)
        {
            parent._children.Remove(this);
            parent = null;
        }
    }

    /// <summary>
    /// Rises whenever any transform moves or any object changes layer, so the physics world can tell
    /// at a glance that nothing needs syncing before a query: without it, every ray cast of every
    /// traffic car walked every body.
    /// </summary>
    internal static int ChangeStamp;

    private void MarkDirty()
    {
        Version++;
        ChangeStamp++;
        _dirty = true;
        for (int i = 0; i < _children.Count; i++)
            _children[i].MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        Version++;
        // Descendants of a dirty transform are already dirty, so the walk can stop here; repeated
        // moves without a read in between stay cheap.
        if (_dirty)
            return;
        _dirty = true;
        for (int i = 0; i < _children.Count; i++)
            _children[i].MarkDirtyFromParent();
    }

    private void Refresh()
    {
        if (!_dirty)
            return;
        // Vectors multiply from the left here, so scale applies first, then rotation, then
        // translation, and the parent's matrix last.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * parent.localToWorldMatrix;
            // Renormalizing keeps rounding errors from building up along a deep chain.
            _worldRotation = Quaternion.Normalize(parent.rotation * _localRotation);
        }

        _worldPosition = _localToWorld.Translation;
        _dirty = false;
    }
}
