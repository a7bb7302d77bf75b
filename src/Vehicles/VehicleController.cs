using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Vehicles;

/// <summary>Drives a vehicle in place of its player: sets its inputs, once a frame.</summary>
public interface IVehicleAutopilot
{
    void Drive(VehicleController vehicle, float dt);
}

/// <summary>
/// A drivable vehicle: the component the game talks to. It owns the <see cref="VehicleDynamics"/> of
/// its object's <see cref="Rigidbody"/>, passes the inputs and settings on every fixed step, turns the
/// wheel models, switches the headlights and reads the player's controls while it is the active
/// player vehicle. The <see cref="gear"/> lever says which way the gas drives; the brake only brakes,
/// unless <see cref="brakeReverses"/> keeps the arcade habit of reversing on a held brake.
/// </summary>
public sealed class VehicleController : Component
{
    private VehicleParameters _parameters = VehicleParameters.Hatchback;
    private VehicleDynamics? _dynamics;
    private Rigidbody? _rigidbody;
    private bool? _steeringHelper;
    private float? _linearStrength;
    private float? _angularStrength;
    private float? _maxspeed;
    private float? _finalRatio;
    private float? _clutchInertia;
    private float? _brakeTorque;
    private int _behaviorVersion = -1;
    private bool _engineRunning = true;
    private bool _wasPlayer;

    /// <summary>What this vehicle is. Set it while building the vehicle, before its first step.</summary>
    public VehicleParameters parameters
    {
        get => _parameters;
        set
        {
            if (_dynamics is not null)
                throw new InvalidOperationException("A vehicle's parameters is fixed once it has driven.");
            value.Validate();
            _parameters = value;
        }
    }

    /// <summary>
    /// Called on every fixed step of the active player vehicle, once its inputs are in the dynamics and
    /// before they act: a run recorder reads exactly what the step will use. Cleared with the runtime.
    /// </summary>
    public static Action<VehicleController, VehicleDynamics>? playerStepTap;

    static VehicleController() => StaticRegistry.Register(static () => playerStepTap = null);

    /// <summary>When false the inputs are ignored and the vehicle coasts to a stop (in park it stays braked).</summary>
    public bool canControl = true;

    public float throttleInput;
    public float brakeInput;

    /// <summary>−1 full left .. 1 full right.</summary>
    public float steerInput;

    public float handbrakeInput;

    /// <summary>The pedal the gas key has pressed so far (keys press it in over a moment).</summary>
    internal float keyGas;

    /// <summary>True while a tap of the gas holds the car at a creeping pace (the latching accelerator).</summary>
    public bool gasLatched;

    /// <summary>The selector lever: drive, reverse, neutral or park (the parking brake, which holds even without control).</summary>
    public VehicleGear gear = VehicleGear.Drive;

    /// <summary>When set, drives the vehicle in place of the player's controls (the auto-park, a demonstration).</summary>
    public IVehicleAutopilot? autopilot;

    /// <summary>In drive, a brake held at a standstill selects reverse and the gas forward again (the arcade habit).</summary>
    public bool brakeReverses;

    public bool lowBeamHeadLightsOn;
    public bool highBeamHeadLightsOn;

    /// <summary>Shown while the low (or high) beam is on; optional.</summary>
    public GameObject? lowBeamLights;
    public GameObject? highBeamLights;

    /// <summary>Shown while the gearbox drives backwards; optional.</summary>
    public GameObject? reverseLights;

    /// <summary>Wheel models, front left, front right, rear left, rear right; found by name when left empty.</summary>
    public readonly Transform?[] wheelModels = new Transform?[VehicleDynamics.WheelCount];

    public static readonly string[] WheelModelNames = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };

    /// <summary>Where a trailer hooks on, metres behind the body's origin along its axis (local z).</summary>
    public float hitchOffset = float.NaN;

    public VehicleTrailer? attachedTrailer { get; internal set; }

    /// <summary>How often the driver has asked to hitch a trailer (the T key without one); hitch helpers compare it.</summary>
    public int hitchRequests { get; private set; }

    /// <summary>How often the driver has let a trailer go (the T key with one).</summary>
    public int unhitches { get; private set; }

    /// <summary>The driver asks to couple a trailer that is close behind; the trailers decide whether it is close enough.</summary>
    public void RequestHitch() => hitchRequests++;

    /// <summary>The driver lets the attached trailer go.</summary>
    public void Unhitch()
    {
        if (attachedTrailer is not { } trailer)
            return;
        unhitches++;
        trailer.Detach();
    }

    public bool engineRunning
    {
        get => _engineRunning;
        set
        {
            _engineRunning = value;
            if (_dynamics is not null)
                _dynamics.EngineRunning = value;
        }
    }

    public void StartEngine() => engineRunning = true;

    public void KillEngine() => engineRunning = false;

    /// <summary>Top speed in km/h.</summary>
    public float maxspeed
    {
        get => _maxspeed ?? _parameters.TopSpeed;
        set => _maxspeed = value;
    }

    /// <summary>Final-drive ratio, multiplying the torque at the wheels in every gear.</summary>
    public float finalRatio
    {
        get => _finalRatio ?? _parameters.FinalDrive;
        set => _finalRatio = value;
    }

    /// <summary>Clutch time constant in seconds.</summary>
    public float clutchInertia
    {
        get => _clutchInertia ?? _parameters.ClutchInertia;
        set => _clutchInertia = value;
    }

    /// <summary>Brake torque per wheel in Nm.</summary>
    public float brakeTorque
    {
        get => _brakeTorque ?? _parameters.BrakeTorque;
        set => _brakeTorque = value;
    }

    /// <summary>The road's share of the tyres' grip, 1 when dry; a wet lot sets less.</summary>
    public float surfaceGrip = 1f;

    /// <summary>The arcade steering helper; until set, the behaviour preset decides.</summary>
    public bool steeringHelper
    {
        get => _steeringHelper ?? VehicleSettings.behavior.SteeringHelper;
        set => _steeringHelper = value;
    }

    public float steerHelperLinearVelStrength
    {
        get => _linearStrength ?? VehicleSettings.behavior.SteerHelperLinearVelStrength;
        set => _linearStrength = value;
    }

    public float steerHelperAngularVelStrength
    {
        get => _angularStrength ?? VehicleSettings.behavior.SteerHelperAngularVelStrength;
        set => _angularStrength = value;
    }

    /// <summary>Signed speed in km/h: negative while rolling backwards.</summary>
    public float speed => _dynamics?.Speed ?? 0f;

    public float engineRPM => _dynamics?.EngineRpm ?? 0f;

    public float maxEngineRPM => _parameters.MaxRpm;

    public bool isDrifting => _dynamics?.IsDrifting ?? false;

    /// <summary>1 in the forward gears, −1 in reverse.</summary>
    public int direction => _dynamics?.Direction ?? 1;

    /// <summary>True while the gearbox drives backwards (the reversing lamps are lit).</summary>
    public bool isReversing => _dynamics?.IsReversing ?? false;

    /// <summary>True while the vehicle stands still.</summary>
    public bool isStanding => _dynamics?.IsStanding ?? true;

    /// <summary>Forward gear from 0 (first).</summary>
    public int currentGear => _dynamics?.CurrentGear ?? 0;

    /// <summary>Steer angle of the front wheels' centre line in degrees, positive to the right.</summary>
    public float steerAngle => _dynamics?.SteerAngle ?? 0f;

    /// <summary>The dynamics of this vehicle (created with the body on first use).</summary>
    public VehicleDynamics Dynamics => _dynamics ??= CreateDynamics();

    public Rigidbody rigidbody => _rigidbody ??= GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();

    /// <summary>True while this is the vehicle the player's controls drive.</summary>
    public bool IsPlayerVehicle => ReferenceEquals(VehicleSceneManager.activePlayerVehicle, this);

    /// <summary>World position of the hitch.</summary>
    /// <remarks>From the body, not the transform, which may show a pose between steps.</remarks>
    public Vector3 HitchPosition
    {
        get
        {
            var p = rigidbody.Body.GetWorldPoint(new nkast.Aether.Physics2D.Common.Vector2(0f, HitchOffset));
            return new Vector3(p.X, transform.position.Y, p.Y);
        }
    }

    /// <summary>Where the hitch is in use: <see cref="hitchOffset"/>, or just behind the rear bumper when unset.</summary>
    public float HitchOffset => float.IsNaN(hitchOffset) ? -(_parameters.Length / 2f + 0.35f) : hitchOffset;

    /// <summary>Places the vehicle at a pose at rest, first gear, wheels straight.</summary>
    public void Teleport(Vector3 position, float yawDegrees)
    {
        var rb = rigidbody;
        rb.position = position;
        rb.rotation = Quaternion.CreateFromAxisAngle(VectorMath.Up, yawDegrees * Mathf.Deg2Rad);
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = 0f;
        Dynamics.ResetState();
    }

    protected override void Awake()
    {
        _ = rigidbody;
    }

    protected override void OnEnable() => VehicleSceneManager.Register(this);

    protected override void OnDisable() => VehicleSceneManager.Unregister(this, destroyed: false);

    protected override void OnDestroy()
    {
        attachedTrailer?.Detach();
        VehicleSceneManager.Unregister(this, destroyed: true);
    }

    protected override void Start()
    {
        _ = Dynamics;
        FindWheelModels();
    }

    protected override void Update()
    {
        bool player = IsPlayerVehicle;
        if (autopilot is { } pilot)
        {
            pilot.Drive(this, Time.deltaTime);
        }
        else if (player)
        {
            VehicleControls.ReadPlayerInput(this, Time.deltaTime);
        }
        else if (_wasPlayer)
        {
            // Handed over: let go of everything the player was pressing.
            throttleInput = brakeInput = steerInput = handbrakeInput = keyGas = 0f;
            gasLatched = false;
        }

        _wasPlayer = player;
        UpdateLights();
        UpdateWheelModels();
    }

    protected override void FixedUpdate()
    {
        var d = Dynamics;
        if (_behaviorVersion != VehicleSettings.BehaviorVersion)
        {
            _behaviorVersion = VehicleSettings.BehaviorVersion;
            d.Behavior = VehicleSettings.behavior;
        }

        d.ControlEnabled = canControl;
        d.EngineRunning = _engineRunning;
        d.Gear = gear;
        d.BrakeReverses = brakeReverses;
        d.Throttle = throttleInput;
        d.Brake = brakeInput;
        d.Steer = steerInput;
        d.Handbrake = handbrakeInput;
        d.TopSpeed = maxspeed;
        d.FinalDrive = finalRatio;
        d.ClutchInertia = clutchInertia;
        d.BrakeTorque = brakeTorque;
        d.SteeringHelper = steeringHelper;
        d.SurfaceGrip = surfaceGrip;
        d.SteerHelperLinearStrength = steerHelperLinearVelStrength;
        d.SteerHelperAngularStrength = steerHelperAngularVelStrength;
        if (rigidbody.bodyType == RigidbodyType.Dynamic)
        {
            if (playerStepTap is { } tap && IsPlayerVehicle)
                tap(this, d);
            d.Step(Time.fixedDeltaTime);
        }
    }

    private VehicleDynamics CreateDynamics()
    {
        var rb = rigidbody;
        rb.bodyType = RigidbodyType.Dynamic;
        rb.mass = _parameters.Mass;
        rb.centerOfMass = new Vector3(0f, 0f, _parameters.CenterOfMassForward);
        // The tyres do all the slowing down; the body's own damping would fight them.
        rb.drag = 0f;
        rb.angularDrag = 0f;
        // Steps run at 50 Hz and frames usually at 60: without this a followed car judders on screen.
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        return new VehicleDynamics(rb.Body, _parameters) { EngineRunning = _engineRunning, Behavior = VehicleSettings.behavior };
    }

    private void FindWheelModels()
    {
        for (int i = 0; i < wheelModels.Length; i++)
        {
            if (wheelModels[i] is null)
                wheelModels[i] = FindDeep(transform, WheelModelNames[i]);
        }
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.name == name)
                return c;
            var found = FindDeep(c, name);
            if (found is not null)
                return found;
        }

        return null;
    }

    private void UpdateWheelModels()
    {
        if (_dynamics is null)
            return;
        for (int i = 0; i < wheelModels.Length; i++)
        {
            var w = wheelModels[i];
            if (w is null)
                continue;
            w.localRotation = VectorMath.Euler(_dynamics.WheelSpinAngle(i), _dynamics.WheelSteerAngle(i), 0f);
        }
    }

    private void UpdateLights()
    {
        if (lowBeamLights is not null && lowBeamLights.activeSelf != lowBeamHeadLightsOn)
            lowBeamLights.SetActive(lowBeamHeadLightsOn);
        if (highBeamLights is not null && highBeamLights.activeSelf != highBeamHeadLightsOn)
            highBeamLights.SetActive(highBeamHeadLightsOn);
        bool reversing = isReversing;
        if (reverseLights is not null && reverseLights.activeSelf != reversing)
            reverseLights.SetActive(reversing);
    }
}
