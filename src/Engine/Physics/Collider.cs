using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace LotPilot.Engine;

/// <summary>
/// A collision shape in the ground plane. It becomes fixtures of the nearest enabled
/// <see cref="Rigidbody"/> in itself or its parents, or of a static body of its own when there is none.
/// Every fixture keeps its collider, so callbacks name this object even when the body belongs to a parent.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private float _friction = 0.6f;
    private float _bounciness;

    internal readonly List<Fixture> Fixtures = new(1);

    /// <summary>The rigidbody whose body holds the fixtures; null for an own static body.</summary>
    internal Rigidbody? Owner;

    /// <summary>The static body made for this collider when no rigidbody holds it.</summary>
    internal Body? OwnBody;

    internal int RegistryIndex = -1;
    internal bool ShapeDirty = true;
    internal int CheckedVersion = -1;
    internal int Layer;

    // The pose and scale the fixtures were built with, to notice when they must be rebuilt.
    internal AVector2 BuiltOffset;
    internal float BuiltAngle;
    internal Vector3 BuiltScale;

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            MarkShapeDirty();
        }
    }

    public float friction
    {
        get => _friction;
        set
        {
            _friction = Math.Max(0f, value);
            foreach (var f in Fixtures)
                f.Friction = _friction;
        }
    }

    public float bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Mathf.Clamp01(value);
            foreach (var f in Fixtures)
                f.Restitution = _bounciness;
        }
    }

    /// <summary>The enabled rigidbody this collider moves with (itself or the nearest parent's), or null.</summary>
    public Rigidbody? attachedRigidbody => PhysicsWorld.FindOwner(this);

    /// <summary>The world box around the collider in the ground plane (x, z).</summary>
    public PlaneBounds bounds
    {
        get
        {
            var world = gameObject.Runtime.Physics;
            world.Sync();
            return world.BoundsOf(this);
        }
    }

    /// <summary>The Aether fixtures made from this collider (read-only use; they are rebuilt when the collider changes).</summary>
    public IReadOnlyList<Fixture> fixtures => Fixtures;

    internal bool IsRegistered => RegistryIndex >= 0;

    /// <summary>Marks the shape for rebuilding at the next physics sync (size, centre, points changed).</summary>
    protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        if (IsRegistered)
            gameObject.Runtime.Physics.MarkStructureDirty();
    }

    /// <summary>Creates this collider's fixtures on <paramref name="body"/>, in the body's local coordinates.</summary>
    internal abstract void CreateFixtures(Body body, in BodyFrame frame, List<Fixture> created);

    protected internal override void OnEnable() => gameObject.Runtime.Physics.Register(this);

    protected internal override void OnDisable() => gameObject.Runtime.Physics.Unregister(this);

    /// <summary>The largest of the x and z scales, for round shapes.</summary>
    internal float PlanarScale()
    {
        var s = transform.lossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
    }
}
