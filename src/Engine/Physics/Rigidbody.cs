using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace LotPilot.Engine;

public enum RigidbodyType
{
    /// <summary>Never moves by physics; moved only by its transform.</summary>
    Static,

    /// <summary>Moved by its transform or <see cref="Rigidbody.MovePosition"/>; pushes dynamic bodies, is not pushed.</summary>
    Kinematic,

    /// <summary>Moved by forces and contacts; its transform follows the body after every step.</summary>
    Dynamic,
}

public enum ForceMode
{
    /// <summary>Newtons, applied over the step.</summary>
    Force,

    /// <summary>Newton-seconds, applied at once.</summary>
    Impulse,

    /// <summary>m/s², applied over the step whatever the mass.</summary>
    Acceleration,

    /// <summary>m/s, applied at once whatever the mass.</summary>
    VelocityChange,
}

public enum RigidbodyInterpolation
{
    /// <summary>The transform shows the pose of the last physics step.</summary>
    None,

    /// <summary>
    /// The transform shows the pose between the last two steps that matches the frame's time, so a body
    /// followed by a camera moves smoothly when frames and steps do not line up (it lags by up to one step).
    /// </summary>
    Interpolate,
}

public enum CollisionDetectionMode
{
    /// <summary>Contacts found at the end of each step: cheap, but a fast thin object can pass through a thin wall.</summary>
    Discrete,

    /// <summary>Sweeps against every other body so a fast body cannot tunnel (costs time, and Aether allocates a little per sweep).</summary>
    Continuous,
}

/// <summary>
/// A body in the ground-plane physics. The body's origin is this object's transform; colliders on this
/// object and on children without a rigidbody of their own become its fixtures. Vectors are world x, z
/// (y is ignored and reads as 0); angles are degrees about y, positive turning +z toward +x.
/// </summary>
public sealed class Rigidbody : Component
{
    private Body? _body;
    private RigidbodyType _bodyType = RigidbodyType.Dynamic;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _freezeRotation;
    private CollisionDetectionMode _collisionDetection;
    private Vector3? _centerOfMass;

    internal int RegistryIndex = -1;
    internal bool DestroyRequested;
    internal bool MassDirty = true;
    internal int SyncedVersion = -1;
    internal AVector2 LastPosition;
    internal float LastAngle;

    // A kinematic MovePosition/MoveRotation target, reached by velocity over the next step.
    internal bool HasMoveTarget;
    internal bool HasRotationTarget;
    internal AVector2 MoveTarget;
    internal float RotationTarget;
    internal bool MovingThisStep;

    // The poses before and after the last step, for interpolation.
    internal AVector2 PreviousPosition;
    internal float PreviousAngle;
    internal AVector2 ShownPosition;
    internal float ShownAngle;

    /// <summary>The Aether body, for code that drives it directly (tyre forces, joints). Created on first use.</summary>
    public Body Body => _body ??= gameObject.Runtime.Physics.CreateBody(this);

    internal bool HasBody => _body is not null;

    internal bool IsRegistered => RegistryIndex >= 0;

    public RigidbodyType bodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value)
                return;
            _bodyType = value;
            if (_body is not null)
            {
                _body.BodyType = ToAether(value);
                ApplySweepFlags(_body);
                MassDirty = true;
                gameObject.Runtime.Physics.ApplyMass(this);
            }
        }
    }

    /// <summary>True for a kinematic body; false makes it dynamic.</summary>
    public bool isKinematic
    {
        get => _bodyType == RigidbodyType.Kinematic;
        set => bodyType = value ? RigidbodyType.Kinematic : RigidbodyType.Dynamic;
    }

    /// <summary>Mass in kilograms, spread over the solid colliders by area.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(1e-4f, value);
            MassDirty = true;
            if (_body is not null)
                gameObject.Runtime.Physics.ApplyMass(this);
        }
    }

    /// <summary>Linear damping, 1/s.</summary>
    public float drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            if (_body is not null)
                _body.LinearDamping = _drag;
        }
    }

    /// <summary>Angular damping, 1/s.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            if (_body is not null)
                _body.AngularDamping = _angularDrag;
        }
    }

    public bool freezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (_body is not null)
                _body.FixedRotation = value;
        }
    }

    public RigidbodyInterpolation interpolation { get; set; }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => _collisionDetection;
        set
        {
            _collisionDetection = value;
            if (_body is not null)
                ApplySweepFlags(_body);
        }
    }

    /// <summary>Velocity in m/s in the ground plane (y = 0).</summary>
    public Vector3 velocity
    {
        get
        {
            if (_body is null)
                return Vector3.Zero;
            var v = _body.LinearVelocity;
            return new Vector3(v.X, 0f, v.Y);
        }
        set => Body.LinearVelocity = PlaneMath.ToPlane(value);
    }

    /// <summary>Turn rate in degrees per second about y; positive turns +z toward +x.</summary>
    public float angularVelocity
    {
        get => _body is null ? 0f : PlaneMath.YawFromAngle(_body.AngularVelocity);
        set => Body.AngularVelocity = PlaneMath.AngleFromYaw(value);
    }

    /// <summary>Where the body is: x and z from physics, y from the transform.</summary>
    public Vector3 position
    {
        get
        {
            if (_body is null)
                return transform.position;
            var p = _body.Position;
            return new Vector3(p.X, transform.position.Y, p.Y);
        }
        set => Teleport(value, rotation);
    }

    /// <summary>The body's heading as a rotation about y.</summary>
    public Quaternion rotation
    {
        get
        {
            float yaw = _body is null ? PlaneMath.Yaw(transform.rotation) : PlaneMath.YawFromAngle(_body.Rotation);
            return Quaternion.CreateFromAxisAngle(VectorMath.Up, yaw * Mathf.Deg2Rad);
        }
        set => Teleport(position, value);
    }

    /// <summary>The centre of mass in local x, z (y = 0). Setting it overrides the one found from the colliders.</summary>
    public Vector3 centerOfMass
    {
        get
        {
            if (_body is null)
                return _centerOfMass ?? Vector3.Zero;
            var c = _body.LocalCenter;
            return new Vector3(c.X, 0f, c.Y);
        }
        set
        {
            _centerOfMass = value with { Y = 0f };
            if (_body is not null)
                gameObject.Runtime.Physics.ApplyMass(this);
        }
    }

    internal Vector3? CenterOfMassOverride => _centerOfMass;

    /// <summary>Forgets a set <see cref="centerOfMass"/> and uses the one found from the colliders again.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMass = null;
        if (_body is not null)
            gameObject.Runtime.Physics.ApplyMass(this);
    }

    public Vector3 worldCenterOfMass
    {
        get
        {
            if (_body is null)
                return transform.position;
            var c = _body.WorldCenter;
            return new Vector3(c.X, transform.position.Y, c.Y);
        }
    }

    /// <summary>Rotational inertia about the centre of mass, kg·m².</summary>
    public float inertia => _body?.Inertia ?? 0f;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var f = PlaneMath.ToPlane(force);
        // Applying a zero force would wake a sleeping body.
        if (f.X == 0f && f.Y == 0f || _bodyType != RigidbodyType.Dynamic)
            return;
        var body = Body;
        switch (mode)
        {
            case ForceMode.Force:
                body.ApplyForce(ref f);
                break;
            case ForceMode.Acceleration:
                body.ApplyForce(f * body.Mass);
                break;
            case ForceMode.Impulse:
                body.ApplyLinearImpulse(ref f);
                break;
            case ForceMode.VelocityChange:
                body.ApplyLinearImpulse(f * body.Mass);
                break;
        }
    }

    /// <summary>A force given in this body's own axes (x right, z forward).</summary>
    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force)
    {
        if (localForce.X == 0f && localForce.Z == 0f)
            return;
        var w = Body.GetWorldVector(new AVector2(localForce.X, localForce.Z));
        AddForce(new Vector3(w.X, 0f, w.Y), mode);
    }

    /// <summary>A force applied at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        var f = PlaneMath.ToPlane(force);
        if (f.X == 0f && f.Y == 0f || _bodyType != RigidbodyType.Dynamic)
            return;
        var p = PlaneMath.ToPlane(worldPoint);
        var body = Body;
        switch (mode)
        {
            case ForceMode.Force:
                body.ApplyForce(ref f, ref p);
                break;
            case ForceMode.Acceleration:
                body.ApplyForce(f * body.Mass, p);
                break;
            case ForceMode.Impulse:
                body.ApplyLinearImpulse(ref f, ref p);
                break;
            case ForceMode.VelocityChange:
                body.ApplyLinearImpulse(f * body.Mass, p);
                break;
        }
    }

    /// <summary>Torque about y in N·m (an impulse in N·m·s for the impulse modes); positive turns +z toward +x.</summary>
    public void AddTorque(float torque, ForceMode mode = ForceMode.Force)
    {
        if (torque == 0f || _bodyType != RigidbodyType.Dynamic)
            return;
        var body = Body;
        float t = -torque;
        switch (mode)
        {
            case ForceMode.Force:
                body.ApplyTorque(t);
                break;
            case ForceMode.Acceleration:
                body.ApplyTorque(t * body.Inertia);
                break;
            case ForceMode.Impulse:
                body.ApplyAngularImpulse(t);
                break;
            case ForceMode.VelocityChange:
                body.ApplyAngularImpulse(t * body.Inertia);
                break;
        }
    }

    /// <summary>Velocity of a world point moving with the body (y = 0).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (_body is null)
            return Vector3.Zero;
        var v = _body.GetLinearVelocityFromWorldPoint(PlaneMath.ToPlane(worldPoint));
        return new Vector3(v.X, 0f, v.Y);
    }

    /// <summary>
    /// Moves the body to a position. A kinematic body gets there during the next step, pushing what is in
    /// the way; static and dynamic bodies are placed there at once.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        if (_bodyType == RigidbodyType.Kinematic)
        {
            MoveTarget = PlaneMath.ToPlane(target);
            HasMoveTarget = true;
            gameObject.Runtime.Physics.AddMover(this);
            return;
        }

        Teleport(target, rotation);
    }

    /// <summary>Turns the body to a heading; kinematic bodies turn during the next step, others at once.</summary>
    public void MoveRotation(Quaternion target)
    {
        if (_bodyType == RigidbodyType.Kinematic)
        {
            RotationTarget = PlaneMath.BodyAngle(target);
            HasRotationTarget = true;
            gameObject.Runtime.Physics.AddMover(this);
            return;
        }

        Teleport(position, target);
    }

    /// <summary>Turns the body to a heading in degrees about y.</summary>
    public void MoveRotation(float yawDegrees) => MoveRotation(Quaternion.CreateFromAxisAngle(VectorMath.Up, yawDegrees * Mathf.Deg2Rad));

    public bool IsSleeping() => _body is not null && _bodyType != RigidbodyType.Static && !_body.Awake;

    public void WakeUp()
    {
        if (_bodyType != RigidbodyType.Static)
            Body.Awake = true;
    }

    public void Sleep()
    {
        if (_body is not null)
            _body.Awake = false;
    }

    /// <summary>Places body and transform at a pose at once, keeping the velocity.</summary>
    private void Teleport(Vector3 worldPosition, Quaternion worldRotation)
    {
        var t = transform;
        var pos = new Vector3(worldPosition.X, t.position.Y, worldPosition.Z);
        t.SetPositionAndRotation(pos, PlaneMath.WithYaw(t.rotation, PlaneMath.Yaw(worldRotation)));
        gameObject.Runtime.Physics.SyncBodyPose(this);
    }

    internal void ConfigureNewBody(Body body)
    {
        body.BodyType = ToAether(_bodyType);
        body.LinearDamping = _drag;
        body.AngularDamping = _angularDrag;
        body.FixedRotation = _freezeRotation;
        ApplySweepFlags(body);
        body.Tag = this;
    }

    /// <summary>
    /// Aether sweeps a contact when one side is a bullet or a non-dynamic body without IgnoreCCD. Static and
    /// kinematic bodies always ignore sweeps, so only a continuous (bullet) body pays for them.
    /// </summary>
    private void ApplySweepFlags(Body body)
    {
        bool sweep = _bodyType == RigidbodyType.Dynamic && _collisionDetection == CollisionDetectionMode.Continuous;
        body.IsBullet = sweep;
        body.IgnoreCCD = !sweep;
    }

    internal void ForgetBody() => _body = null;

    internal static BodyType ToAether(RigidbodyType type) => type switch
    {
        RigidbodyType.Static => BodyType.Static,
        RigidbodyType.Kinematic => BodyType.Kinematic,
        _ => BodyType.Dynamic,
    };

    protected internal override void OnEnable() => gameObject.Runtime.Physics.Register(this);

    protected internal override void OnDisable() => gameObject.Runtime.Physics.Unregister(this);

    protected internal override void OnDestroy() => gameObject.Runtime.Physics.Destroyed(this);
}
