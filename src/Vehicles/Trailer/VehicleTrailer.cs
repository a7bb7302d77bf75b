using System.Numerics;
using LotPilot.Engine;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace LotPilot.Vehicles;

/// <summary>
/// A trailer that hooks itself onto a vehicle whose hitch comes within <see cref="AttachDistance"/> of
/// its own, follows on a hitch joint with a swing limit, and is let go by <see cref="Detach"/> (the
/// player's T key). It then waits until the vehicle has moved away, or its driver asks to hitch again
/// (T), before it may hook on again.
/// </summary>
public sealed class VehicleTrailer : Component
{
    public const float AttachDistance = 0.5f;
    private const float RearmDistance = 1.5f;

    /// <summary>
    /// Told of every hitch and unhitch (true on hitching) just before it takes effect, while the trailer
    /// still stands where it stood: a run recorder notes it to hitch a replay at the same step.
    /// </summary>
    public static Action<VehicleTrailer, VehicleController, bool>? hitchTap;

    static VehicleTrailer() => StaticRegistry.Register(static () => hitchTap = null);

    private TrailerParameters _parameters = TrailerParameters.Standard;
    private TrailerDynamics? _dynamics;
    private Rigidbody? _rigidbody;
    private VehicleController? _justLeft;
    private int _justLeftRequests;
    private VehicleController? _requester;
    private int _seenRequests;

    public TrailerParameters parameters
    {
        get => _parameters;
        set
        {
            if (_dynamics is not null)
                throw new InvalidOperationException("A trailer's parameters is fixed once it has moved.");
            _parameters = value;
        }
    }

    /// <summary>Whether it hooks on by itself when a hitch comes close.</summary>
    public bool autoAttach = true;

    /// <summary>
    /// When the player's driver asks to hitch (T), it couples within this many metres between the hitches,
    /// further than it hooks on by itself, provided the vehicle is slow and roughly in line.
    /// </summary>
    public float requestReach = 1.2f;

    /// <summary>Fastest the vehicle may move, km/h either way, for a requested hitch.</summary>
    public float requestMaxSpeed = 6f;

    /// <summary>Largest angle in degrees between vehicle and trailer for a requested hitch.</summary>
    public float requestMaxSwing = 35f;

    public VehicleController? attachedVehicle { get; private set; }

    public bool isAttached => attachedVehicle is not null;

    /// <summary>Swing of the trailer against the vehicle in degrees, 0 in line.</summary>
    public float hitchAngle => _dynamics?.HitchAngle ?? 0f;

    /// <summary>World position of the coupling, from the body (the transform may show a pose between steps).</summary>
    public Vector3 HitchPosition
    {
        get
        {
            var p = rigidbody.Body.GetWorldPoint(new AVector2(0f, _parameters.HitchOffset));
            return new Vector3(p.X, transform.position.Y, p.Y);
        }
    }

    public TrailerDynamics Dynamics => _dynamics ??= CreateDynamics();

    public Rigidbody rigidbody => _rigidbody ??= GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();

    public bool AttachTo(VehicleController vehicle)
    {
        if (isAttached || vehicle.attachedTrailer is not null || vehicle.IsDestroyed)
            return false;
        float swing = Mathf.DeltaAngle(VectorMath.Yaw(vehicle.transform.forward), VectorMath.Yaw(transform.forward));
        if (MathF.Abs(swing) >= _parameters.AngleLimit)
            return false;
        hitchTap?.Invoke(this, vehicle, true);
        Dynamics.Attach(vehicle.Dynamics.Body, new AVector2(0f, vehicle.HitchOffset));
        attachedVehicle = vehicle;
        vehicle.attachedTrailer = this;
        _justLeft = null;
        return true;
    }

    public void Detach()
    {
        if (attachedVehicle is null)
            return;
        hitchTap?.Invoke(this, attachedVehicle, false);
        _dynamics?.Detach();
        attachedVehicle.attachedTrailer = null;
        _justLeft = attachedVehicle;
        _justLeftRequests = attachedVehicle.hitchRequests;
        attachedVehicle = null;
    }

    protected override void Awake() => _ = rigidbody;

    protected override void Start() => _ = Dynamics;

    protected override void OnDestroy() => Detach();

    protected override void FixedUpdate()
    {
        if (attachedVehicle is { IsDestroyed: true })
            Detach();
        if (!isAttached)
            AnswerHitchRequest();
        if (!isAttached && autoAttach)
            LookForHitch();
        Dynamics.Step(Time.fixedDeltaTime);
    }

    private void LookForHitch()
    {
        var hitch = HitchPosition;
        if (_justLeft is not null)
        {
            if (_justLeft.IsDestroyed || PlaneDistance(_justLeft.HitchPosition, hitch) > RearmDistance || _justLeft.hitchRequests != _justLeftRequests)
                _justLeft = null;
            else
                return;
        }

        var vehicles = VehicleSceneManager.allVehicles;
        for (int i = 0; i < vehicles.Count; i++)
        {
            var v = vehicles[i];
            if (v.attachedTrailer is null && PlaneDistance(v.HitchPosition, hitch) <= AttachDistance && AttachTo(v))
                return;
        }
    }

    /// <summary>Couples to the player's vehicle when its driver has asked since the last step and it is close, slow and in line.</summary>
    private void AnswerHitchRequest()
    {
        var vehicle = VehicleSceneManager.activePlayerVehicle;
        if (vehicle is null)
            return;
        if (!ReferenceEquals(vehicle, _requester))
        {
            _requester = vehicle;
            _seenRequests = vehicle.hitchRequests;
            return;
        }

        if (vehicle.hitchRequests == _seenRequests)
            return;
        _seenRequests = vehicle.hitchRequests;
        if (vehicle.attachedTrailer is not null || MathF.Abs(vehicle.speed) > requestMaxSpeed || PlaneDistance(vehicle.HitchPosition, HitchPosition) > requestReach)
            return;
        float swing = Mathf.DeltaAngle(VectorMath.Yaw(vehicle.transform.forward), VectorMath.Yaw(transform.forward));
        if (MathF.Abs(swing) <= requestMaxSwing)
            AttachTo(vehicle);
    }

    private static float PlaneDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private TrailerDynamics CreateDynamics()
    {
        var rb = rigidbody;
        rb.bodyType = RigidbodyType.Dynamic;
        rb.mass = _parameters.Mass;
        rb.drag = 0f;
        rb.angularDrag = 0f;
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        return new TrailerDynamics(rb.Body, _parameters);
    }
}
