using System.Numerics;
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.BestRuns;

/// <summary>
/// Records the player's run in the park at the fixed step, keeps the level's best time and stars, and
/// stores the steps of a new best so that a ghost can replay it on the next try. The ghost of the
/// stored best starts with the player's car and steps with it. A towed trailer is recorded by its
/// hitchings: where it stood and at which step it was coupled or let go. The buffers are made once:
/// recording a step writes into them and allocates nothing.
/// </summary>
public sealed class ParkRunRecorder : Component
{
    public static ParkRunRecorder? Instance;

    private readonly RunStep[] _steps = new RunStep[RunCodec.MaxSteps];
    private readonly Action<VehicleController, VehicleDynamics> _tap;
    private readonly Action<VehicleTrailer, VehicleController, bool> _hitchTap;

    /// <summary>More hitchings than this in one run are not followed.</summary>
    public const int MaxHitches = 16;

    private readonly HitchRecord[] _hitches = new HitchRecord[MaxHitches];
    private int _hitchCount;
    private VehicleTrailer? _trailer;
    private int _tapFixedStep = -1;
    private VehicleController? _hitchedBeforeStart;
    private bool _hitchesLost;
    private VehicleController? _vehicle;
    private BestRunRecord _header = new();
    private string _level = "";
    private int _count;
    private bool _replayable;
    private bool _aidUsed;
    private GhostCar? _ghost;
    private nkast.Aether.Physics2D.Common.Vector2 _lastPosition;
    private float _lastAngle;

    public ParkRunRecorder()
    {
        _tap = OnPlayerStep;
        _hitchTap = OnHitch;
        for (int i = 0; i < _hitches.Length; i++)
            _hitches[i] = new HitchRecord();
    }

    /// <summary>The level the current run is on ("career:1:2"), empty before the car's first step or in free driving.</summary>
    public string Level => _level;

    /// <summary>Steps recorded in this run.</summary>
    public int StepCount => _count;

    /// <summary>False once the run did something a replay cannot follow (a second trailer, a jump of the car, a very long run).</summary>
    public bool Replayable => _replayable;

    /// <summary>The ghost driving beside the player, if any.</summary>
    public GhostCar? Ghost => _ghost;

    /// <summary>Set at the end of a won game: the best record after it and whether this game set it.</summary>
    public BestRunRecord? Best { get; private set; }
    public bool NewBest { get; private set; }
    public float LastTime { get; private set; }

    public static GameObject Create() => new GameObject("ParkRunRecorder").With(go => go.AddComponent<ParkRunRecorder>());

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        VehicleController.playerStepTap = _tap;
        VehicleTrailer.hitchTap = _hitchTap;
    }

    protected override void OnDisable()
    {
        if (VehicleController.playerStepTap == _tap)
            VehicleController.playerStepTap = null;
        if (VehicleTrailer.hitchTap == _hitchTap)
            VehicleTrailer.hitchTap = null;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Notes that a driving aid was used in this run; the best time it sets says so.</summary>
    public void MarkAidUsed() => _aidUsed = true;

    public bool AidUsed => _aidUsed;

    private void OnPlayerStep(VehicleController vehicle, VehicleDynamics d)
    {
        var park = ParkManager.Instance;
        if (park is null || park.IsDestroyed || park.CurrentVehicle != vehicle.gameObject)
            return;
        if (!ReferenceEquals(vehicle, _vehicle))
            Begin(park, vehicle, d);

        if (_replayable)
        {
            // A wet lot lowers the grip on the car's first frame, just after its first step: while the car
            // stands, the ground's grip does nothing yet, so the run takes the grip it has when it moves.
            if (d.Body.LinearVelocity == default && d.Body.AngularVelocity == 0f)
                _header.SurfaceGrip = d.SurfaceGrip;
            if (d.Steps != _count || _count >= _steps.Length || !SameHandling(d) || Jumped(d))
                _replayable = false;
            else
                _steps[_count] = RunStep.From(d);
        }

        _lastPosition = d.Body.Position;
        _lastAngle = d.Body.Rotation;

        _count++;
        _tapFixedStep = Time.fixedStepCount;
        _ghost?.StepWithPlayer();
    }

    private void OnHitch(VehicleTrailer trailer, VehicleController vehicle, bool attach)
    {
        var park = ParkManager.Instance;
        if (park is null || park.IsDestroyed || park.CurrentVehicle != vehicle.gameObject)
            return;
        // A trailer placed at the hitch couples on the very first step, before the car's own first step
        // begins the run: the hitch is kept for that run.
        if (!ReferenceEquals(vehicle, _vehicle))
        {
            if (!ReferenceEquals(vehicle, _hitchedBeforeStart))
            {
                _hitchedBeforeStart = vehicle;
                _hitchCount = 0;
                _trailer = null;
                _hitchesLost = false;
            }
        }
        else if (!_replayable)
        {
            return;
        }

        if (_trailer is not null && !ReferenceEquals(trailer, _trailer) || _hitchCount >= _hitches.Length)
        {
            _hitchesLost = true;
            _replayable = false;
            return;
        }

        _trailer ??= trailer;

        // The replay's step whose physics first runs with the change: this one when the car has already
        // stepped in it, else the car's next.
        int step = Time.inFixedStep && _tapFixedStep == Time.fixedStepCount ? _count - 1 : _count;
        var body = trailer.Dynamics.Body;
        var h = _hitches[_hitchCount++];
        h.Step = Math.Max(step, 0);
        h.Attach = attach;
        h.X = body.Position.X;
        h.Y = body.Position.Y;
        h.Angle = body.Rotation;
        h.VelocityX = body.LinearVelocity.X;
        h.VelocityY = body.LinearVelocity.Y;
        h.Spin = body.AngularVelocity;
    }

    private void Begin(ParkManager park, VehicleController vehicle, VehicleDynamics d)
    {
        _vehicle = vehicle;
        _count = 0;
        if (!ReferenceEquals(vehicle, _hitchedBeforeStart))
        {
            _hitchCount = 0;
            _trailer = null;
            _hitchesLost = false;
        }

        _hitchedBeforeStart = null;
        _tapFixedStep = -1;
        _aidUsed = false;
        Best = null;
        NewBest = false;
        _level = park.FreeModeActiveCheck ? "" : LaunchRequest.Name(park.GameCategoryIndex, park.ChapterIndex, park.LevelIndex);

        var body = d.Body;
        // A replay starts from a vehicle that has never moved: a car that stepped or was pushed already cannot be followed.
        _replayable = d.Steps == 0 && body.LinearVelocity == default && body.AngularVelocity == 0f;
        _header = new BestRunRecord
        {
            Vehicle = VehicleTemplatePath(park),
            Behavior = (int)VehicleSettings.behaviorType,
            Mass = body.Mass,
            Inertia = body.Inertia,
            CenterX = body.LocalCenter.X,
            CenterY = body.LocalCenter.Y,
            TopSpeed = d.TopSpeed,
            FinalDrive = d.FinalDrive,
            ClutchInertia = d.ClutchInertia,
            BrakeTorque = d.BrakeTorque,
            SteeringHelper = d.SteeringHelper,
            HelperLinear = d.SteerHelperLinearStrength,
            HelperAngular = d.SteerHelperAngularStrength,
            StartEngine = d.EngineRpm > 0f,
            SurfaceGrip = d.SurfaceGrip,
            StartX = body.Position.X,
            StartY = body.Position.Y,
            StartAngle = body.Rotation,
        };
        _replayable &= !_hitchesLost;

        if (_ghost is not null)
        {
            Destroy(_ghost.gameObject);
            _ghost = null;
        }

        if (_level.Length > 0 && AccessibilitySettings.Ghost.Read())
            _ghost = GhostCar.Spawn(_level, vehicle.transform.position.Y, vehicle.gameObject, _header.Vehicle);
    }

    /// <summary>
    /// True when the car moved since the last step by more than its own speed carried it: something set
    /// it down elsewhere, and a replay of the inputs would not follow.
    /// </summary>
    private bool Jumped(VehicleDynamics d)
    {
        if (_count == 0)
            return false;
        var body = d.Body;
        float dt = Time.fixedDeltaTime;
        var moved = body.Position - _lastPosition;
        float slack = 0.02f;
        return moved.Length() > body.LinearVelocity.Length() * dt + slack
            || MathF.Abs(body.Rotation - _lastAngle) > MathF.Abs(body.AngularVelocity) * dt + slack;
    }

    private bool SameHandling(VehicleDynamics d)
        => d.TopSpeed == _header.TopSpeed && d.FinalDrive == _header.FinalDrive && d.ClutchInertia == _header.ClutchInertia
            && d.BrakeTorque == _header.BrakeTorque && d.SteeringHelper == _header.SteeringHelper
            && d.SteerHelperLinearStrength == _header.HelperLinear && d.SteerHelperAngularStrength == _header.HelperAngular
            && d.SurfaceGrip == _header.SurfaceGrip && (int)VehicleSettings.behaviorType == _header.Behavior;

    private static string VehicleTemplatePath(ParkManager park)
    {
        var level = park.currentLevelData;
        if (level.BONUSLEVEL)
        {
            var resources = Runtime.Current?.Resources;
            if (resources is null)
                return "";
            foreach (var path in resources.TemplatePaths)
            {
                if (level.BonusVehicle is not null && resources.Find(path)?.instanceID == level.BonusVehicle.instanceID)
                    return path;
            }

            return "";
        }

        int index = park.VehicleIndex;
        return index >= 0 && index < park.Vehicles.Length ? ParkManager.VehiclePath(park.Vehicles[index]) : "";
    }

    /// <summary>
    /// Called when the park game ends: a win updates the level's best stars and, when faster than the
    /// best so far, its best time and the steps a ghost replays.
    /// </summary>
    public void GameFinished(bool isWin, int stars, float time)
    {
        if (!isWin || _level.Length == 0 || _vehicle is null)
            return;
        LastTime = time;
        var stored = BestRunStore.Read(_level);
        NewBest = BestRunStore.Beats(stored, time);
        if (!NewBest)
        {
            if (stars > stored!.Stars)
            {
                stored.Stars = stars;
                BestRunStore.WriteRecord(_level, stored);
            }

            Best = stored;
            return;
        }

        var record = CurrentRun();
        record.BestTime = time;
        record.Stars = Math.Max(stars, stored?.Stars ?? 0);
        BestRunStore.Write(_level, record, record.HasGhost ? RunCodec.Encode(Steps) : null);
        Best = record;
    }

    /// <summary>The run so far as a record: where it started, where the car stands now, and whether it can be replayed.</summary>
    public BestRunRecord CurrentRun()
    {
        var record = _header.Clone();
        record.AidUsed = _aidUsed;
        if (_vehicle is not null && !_vehicle.IsDestroyed)
        {
            var body = _vehicle.Dynamics.Body;
            record.EndX = body.Position.X;
            record.EndY = body.Position.Y;
            record.EndAngle = body.Rotation;
        }

        record.StepCount = _count;
        bool trailerGone = false;
        if (_trailer is not null && _hitchCount > 0 && _vehicle is not null)
        {
            trailerGone = _trailer.IsDestroyed;
            record.Trailer = _trailer.parameters.Name;
            if (!trailerGone)
                record.TrailerBody = TrailerRecord.From(_trailer, _vehicle);
            record.Hitches = new HitchRecord[_hitchCount];
            for (int i = 0; i < _hitchCount; i++)
                record.Hitches[i] = _hitches[i].Clone();
        }

        record.HasGhost = _replayable && !trailerGone && _count > 0 && record.Vehicle.Length > 0;
        return record;
    }

    /// <summary>The recorded steps so far (for tests and tools; the buffer itself, not a copy).</summary>
    public ReadOnlySpan<RunStep> Steps => _steps.AsSpan(0, Math.Min(_count, _steps.Length));
}
