using System.Numerics;
using LotPilot.Engine;
using LotPilot.Vehicles;
using LotPilot.Vehicles.Planning;

namespace LotPilot.Game.Park.AutoPark;

/// <summary>
/// Parks the player's vehicle by itself: plans from where it stands into the bay of the moment, drives
/// the plan through the vehicle's own controller with the HUD's gear lever, plans again for each next
/// bay and whenever traffic has moved, and yields to traffic that comes near. The park's rules stay
/// the park's: the bay detector, the countdown and the result see a vehicle driven as a player would.
/// </summary>
public sealed class AutoParkDriver : Component
{
    /// <summary>How far the planned area reaches beyond the vehicle and the bay, metres.</summary>
    public const float Reach = 40f;

    /// <summary>A traffic car this near stops the pilot until it has passed or stands still.</summary>
    public const float YieldDistance = 12f;

    /// <summary>Nearer than this to a traffic route, metres, the car's body reaches into the traffic's lane.</summary>
    public const float LaneReach = 3.5f;

    /// <summary>The braking the yield counts on, m/s².</summary>
    public const float YieldDeceleration = 2f;

    /// <summary>How far a traffic car may roll from where it was planned around before the plan is made again.</summary>
    public const float TrafficMoved = 0.8f;

    /// <summary>Metres before the drift pad's middle where the run-up starts.</summary>
    public const float DriftRunUp = 20f;

    private ParkTriggerController? _bay;
    private VehicleController? _vehicle;
    private AutoParkPilot? _pilot;
    private readonly List<(TrafficDriver Car, Vector3 At)> _traffic = new();
    private readonly List<Pose> _goals = new();
    private bool _yielding;
    private bool _coupled;
    private DriftRun? _drift;

    /// <summary>The room a first search keeps where the lot allows it, metres, and how hard it looks before it gives way to the usual one.</summary>
    public const float WideClearance = 0.35f;

    public const int WideExpansions = 15_000;

    /// <summary>What a metre backwards costs the search, in metres forwards.</summary>
    public const float ReversePenalty = 2f;

    /// <summary>Room kept between the vehicle and everything solid.</summary>
    public float clearance = 0.15f;

    /// <summary>
    /// How long one search may run. In the game a plan must not hold the picture up; headless, a slow
    /// machine must not turn a level that can be planned into one that cannot.
    /// </summary>
    public TimeSpan planTimeLimit = TimeSpan.FromSeconds(3);

    /// <summary>Searches on a worker thread while the game runs on (the demonstration); headless, each plan is made on the spot.</summary>
    public bool planInBackground;

    /// <summary>The pilot that drives, once the vehicle has been taken.</summary>
    public AutoParkPilot? Pilot => _pilot;

    /// <summary>The plan being driven, for the hint line and the gizmo.</summary>
    public PlannedPath? Path => _pilot?.Path;

    /// <summary>Why the last plan found no way, or "".</summary>
    public string Problem { get; private set; } = "";

    /// <summary>Every plan made: the first for each bay and each made again.</summary>
    public int Plans { get; private set; }

    /// <summary>The longest any one plan took (the grid painted and every search tried for it), milliseconds.</summary>
    public double WorstPlanMilliseconds { get; private set; }

    /// <summary>Raised with each new plan (the hint line redraws itself).</summary>
    public event Action<PlannedPath>? Planned;

    protected override void Update()
    {
        Report();
        var manager = ParkManager.Instance;
        if (manager == null || manager.GamePauseActive || !manager.GameStartActive)
        {
            Release();
            return;
        }

        var vehicle = VehicleBridge.Controller(manager.CurrentVehicle);
        if (vehicle is null)
            return;
        if (!ReferenceEquals(vehicle, _vehicle) || _pilot is null)
            Take(vehicle);

        var bay = manager.parkTriggerController;
        if (!ReferenceEquals(bay, _bay))
        {
            _bay = bay;
            _pilot!.Replan();
        }

        // A trailer coupled (or lost) changes the goal: the bay instead of the hitch, or the hitch again.
        bool coupled = vehicle.attachedTrailer is { IsDestroyed: false };
        if (coupled != _coupled)
        {
            _coupled = coupled;
            _pilot!.Replan();
        }

        WatchTraffic(vehicle);
        RunDrift(manager, vehicle);
    }

    private static bool IsDriftLevel(ParkManager manager) => manager.currentLevelData.gameBehaviorType == AppValueController.GameBehaviorType.DriftMode;

    /// <summary>On the drift pad: once at the run-up, the slide; after a run that missed, back to the run-up.</summary>
    private void RunDrift(ParkManager manager, VehicleController vehicle)
    {
        var bay = _bay;
        if (!IsDriftLevel(manager) || bay == null || _pilot is null)
            return;
        if (_drift is null)
        {
            if (!_pilot.Arrived)
                return;
            _drift = new DriftRun(bay.transform.position, DriftHeading(bay, vehicle) * 180f / MathF.PI, MoveLever);
            vehicle.autopilot = _drift;
            return;
        }

        if (_drift.Done && !(bay.AllCornersInside && bay.DriftSeen))
        {
            _drift = null;
            vehicle.autopilot = _pilot;
            _pilot.Replan();
        }
    }

    /// <summary>The way along the pad that the run takes: from the side the car is on.</summary>
    private static float DriftHeading(ParkTriggerController bay, VehicleController vehicle)
    {
        float yaw = bay.transform.eulerAngles.Y * MathF.PI / 180f;
        var along = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        return Vector3.Dot(vehicle.transform.position - bay.transform.position, along) < 0f ? yaw : yaw + MathF.PI;
    }

    protected override void OnDestroy() => Release();

    /// <summary>Gives the vehicle back to the player.</summary>
    public void Release()
    {
        if (_vehicle is { IsDestroyed: false } v && ReferenceEquals(v.autopilot, _pilot))
            v.autopilot = null;
        if (_vehicle is { IsDestroyed: false } d && _drift is not null && ReferenceEquals(d.autopilot, _drift))
            d.autopilot = null;
        _drift = null;
        _vehicle = null;
        _pilot = null;
        _bay = null;
    }

    private void Take(VehicleController vehicle)
    {
        Release();
        _vehicle = vehicle;
        var footprint = VehicleFootprint.Of(vehicle.parameters);
        _pilot = new AutoParkPilot(footprint, PlanFrom) { Shift = (_, gear) => MoveLever(gear) };
        if (planInBackground)
            _pilot.PlanAsync = PlanInBackground;
        vehicle.autopilot = _pilot;
    }

    /// <summary>The lever as the player moves it: through the HUD's lever, so the park sees the same gear flags.</summary>
    private static void MoveLever(VehicleGear gear)
    {
        var manager = ParkManager.Instance;
        if (manager == null)
            return;
        float value = gear switch
        {
            VehicleGear.Reverse => ParkGearControl.ReverseValue,
            VehicleGear.Park => ParkGearControl.ParkValue,
            _ => ParkGearControl.DriveValue,
        };
        if (manager.UIPParkGearControl != null)
        {
            manager.UIPParkGearControl.ChangeGearOnButton(value);
            return;
        }

        manager.GearDActive = gear == VehicleGear.Drive;
        manager.GearRActive = gear == VehicleGear.Reverse;
        manager.GearPActive = gear == VehicleGear.Park;
    }

    /// <summary>Everything a search needs, gathered from the scene on the main thread; the search itself touches no scene object.</summary>
    private sealed record SearchJob(OccupancyGrid Grid, VehicleFootprint Vehicle, Pose[] Goals, TrailerFootprint? Trailer, float TrailerYaw,
        PlannerOptions Options, PlannerOptions Tight, double PreparedMilliseconds);

    /// <summary>What a search came to, with the time it took and whether a towing rig was planned as the car alone.</summary>
    private sealed record SearchOutcome(PlanResult Result, double Milliseconds, bool TrailerLeftOut);

    private SearchOutcome? _outcome;
    private SearchOutcome? _reported;
    private PlannedPath? _announced;

    /// <summary>Plans from a rear-axle pose into the current bay, here and now (headless, where the picture does not matter).</summary>
    private PlannedPath? PlanFrom(Pose from)
    {
        var job = Prepare();
        if (job is null)
            return null;
        _outcome = Search(job, from);
        return _outcome.Result.Path;
    }

    /// <summary>Plans on a worker thread, so that the picture runs on while the search does; the pilot waits on the brake.</summary>
    private Task<PlannedPath?> PlanInBackground(Pose from)
    {
        var job = Prepare();
        if (job is null)
            return Task.FromResult<PlannedPath?>(null);
        return Task.Run(() =>
        {
            var outcome = Search(job, from);
            _outcome = outcome;
            return outcome.Result.Path;
        });
    }

    /// <summary>The grid, the goals and the rig of the moment, or null (with the reason) when there is no bay.</summary>
    private SearchJob? Prepare()
    {
        var manager = ParkManager.Instance;
        var bay = _bay;
        if (manager == null || bay == null || _vehicle is null || _pilot is null)
        {
            Problem = "there is no bay to plan for";
            return null;
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var vehicle = _vehicle;
        var footprint = _pilot.Vehicle;
        var grid = BuildGrid(manager, vehicle, bay);
        if (TrailerToHitch(manager, vehicle) is { } trailer)
        {
            HitchGoal(vehicle, trailer, footprint, _goals);
        }
        else if (IsDriftLevel(manager))
        {
            var p = bay.transform.position;
            float heading = DriftHeading(bay, vehicle);
            _goals.Clear();
            _goals.Add(footprint.RearAxleOf(new Pose(p.X, p.Z, heading).Ahead(-DriftRunUp)));
        }
        else
        {
            BayGoals(bay, footprint, _goals, towing: vehicle.attachedTrailer is { IsDestroyed: false });
        }

        Plans++;
        // The plan goes round the traffic where it stands now.
        _traffic.Clear();
        // Hidden ones too: a level's traffic car waits out of sight until the player drives into its zone.
        foreach (var car in EngineObject.FindObjectsOfType<TrafficDriver>(includeInactive: true))
            _traffic.Add((car, car.transform.position));

        TrailerFootprint? rig = null;
        float trailerYaw = float.NaN;
        if (vehicle.attachedTrailer is { IsDestroyed: false } towed)
        {
            rig = TrailerFootprint.Of(towed.parameters, HitchBehind(vehicle) - footprint.Wheelbase / 2f);
            trailerYaw = towed.transform.eulerAngles.Y * MathF.PI / 180f;
        }

        // Backwards the car drives at a third of its speed forwards: a long reverse costs the countdown dear.
        var options = new PlannerOptions { ClearanceMargin = clearance, TimeLimit = planTimeLimit, ReversePenalty = ReversePenalty };
        var tight = PlannerOptions.Tight with { TimeLimit = planTimeLimit, ClearanceMargin = MathF.Min(clearance, PlannerOptions.Tight.ClearanceMargin) };
        return new SearchJob(grid, footprint, _goals.ToArray(), rig, trailerYaw, options, tight, clock.Elapsed.TotalMilliseconds);
    }

    /// <summary>The usual search, then the tight one; a car that stopped close to something gets a last try with little room to spare.</summary>
    private static SearchOutcome Search(SearchJob job, Pose from)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        PlanResult result;
        bool trailerLeftOut = false;
        if (job.Trailer is { } rig)
        {
            result = new ParkingPlanner(job.Grid, job.Vehicle, job.Options, rig).Plan(from, job.Goals, job.TrailerYaw);
            // A rig the search cannot fit forwards is planned as the car alone: the trailer follows close behind it.
            if (!result.Found)
            {
                trailerLeftOut = true;
                result = new ParkingPlanner(job.Grid, job.Vehicle, job.Options).Plan(from, job.Goals);
            }
        }
        else
        {
            result = new ParkingPlanner(job.Grid, job.Vehicle, job.Options with { ClearanceMargin = WideClearance, MaxExpansions = WideExpansions }).Plan(from, job.Goals);
            if (!result.Found)
                result = new ParkingPlanner(job.Grid, job.Vehicle, job.Options).Plan(from, job.Goals);
        }

        if (!result.Found)
            result = new ParkingPlanner(job.Grid, job.Vehicle, job.Tight).Plan(from, job.Goals);
        // A car that drifted close to something before it stopped plans its way out with less room to spare.
        if (!result.Found && job.Vehicle.Collides(job.Grid, from, job.Tight.ClearanceMargin) && !job.Vehicle.Collides(job.Grid, from, 0.03f))
            result = new ParkingPlanner(job.Grid, job.Vehicle, job.Tight with { ClearanceMargin = 0.03f }).Plan(from, job.Goals);
        return new SearchOutcome(result, job.PreparedMilliseconds + clock.Elapsed.TotalMilliseconds, trailerLeftOut);
    }

    /// <summary>On the main thread: the last search's outcome told (the log, the problem, the timing) and a new plan announced.</summary>
    private void Report()
    {
        if (_outcome is { } outcome && !ReferenceEquals(outcome, _reported))
        {
            _reported = outcome;
            WorstPlanMilliseconds = Math.Max(WorstPlanMilliseconds, outcome.Milliseconds);
            if (outcome.TrailerLeftOut)
                Debug.LogWarning("The auto-park plans the car without its trailer: the rig finds no way forwards.");
            Problem = outcome.Result.Found ? "" : outcome.Result.Outcome;
            if (!outcome.Result.Found)
                Debug.LogWarning($"The auto-park found no way into the bay: {outcome.Result.Outcome}.");
        }

        if (_pilot?.Path is { } path && !ReferenceEquals(path, _announced))
        {
            _announced = path;
            Planned?.Invoke(path);
        }
    }

    /// <summary>The lot around the vehicle and the bay: everything solid but the vehicle, its trailer and the gate arms (which lift).</summary>
    public static OccupancyGrid BuildGrid(ParkManager manager, VehicleController vehicle, ParkTriggerController bay)
    {
        var ours = vehicle.transform;
        var trailer = vehicle.attachedTrailer?.transform;
        return LotOccupancy.Around(vehicle.transform.position, bay.transform.position, Reach,
            c => !c.transform.IsChildOf(ours) && (trailer is null || !c.transform.IsChildOf(trailer)));
    }

    /// <summary>
    /// The rear-axle poses that park the vehicle in the bay's middle, facing either way along it: the
    /// detector only asks for the four corners inside.
    /// </summary>
    public static void BayGoals(ParkTriggerController bay, VehicleFootprint vehicle, List<Pose> goals, bool towing = false)
    {
        goals.Clear();
        var p = bay.transform.position;
        float yaw = bay.transform.eulerAngles.Y * MathF.PI / 180f;
        // Towing, the car stands at the bay's far end so that its trailer fits behind it.
        float length = bay.GetComponent<BoxCollider>()?.size.Z ?? vehicle.Length;
        float ahead = towing ? MathF.Max(0f, length / 2f - vehicle.Length / 2f - TowingEndRoom) : 0f;
        foreach (float heading in new[] { yaw, yaw + MathF.PI })
            goals.Add(vehicle.RearAxleOf(new Pose(p.X, p.Z, heading).Ahead(ahead)));
    }

    /// <summary>Room left between a towing car's nose and the end of the bay, metres.</summary>
    public const float TowingEndRoom = 0.4f;

    /// <summary>How far short of the trailer's coupling the car's hitch stops: well inside the reach that couples it.</summary>
    public const float HitchStandOff = 0.5f;

    /// <summary>On a level that asks for a trailer, the loose one waiting to be hitched; null once one is on.</summary>
    public static VehicleTrailer? TrailerToHitch(ParkManager manager, VehicleController vehicle)
    {
        if (!manager.currentLevelData.AttachedActive || vehicle.attachedTrailer is { IsDestroyed: false })
            return null;
        foreach (var assist in EngineObject.FindObjectsOfType<TrailerHitchAssist>())
        {
            if (assist.GetComponent<VehicleTrailer>() is { isAttached: false } trailer)
                return trailer;
        }

        return null;
    }

    /// <summary>How far the vehicle's hitch lies behind its centre, read off the body as the coupling does.</summary>
    public static float HitchBehind(VehicleController vehicle)
    {
        var forward = vehicle.transform.forward;
        return -Vector3.Dot(vehicle.HitchPosition - vehicle.transform.position, new Vector3(forward.X, 0f, forward.Z));
    }

    /// <summary>The car lined up with the trailer, facing the way it does, its hitch just short of the trailer's coupling.</summary>
    public static void HitchGoal(VehicleController vehicle, VehicleTrailer trailer, VehicleFootprint footprint, List<Pose> goals)
    {
        goals.Clear();
        float behind = HitchBehind(vehicle);
        var hitch = trailer.HitchPosition;
        float yaw = trailer.transform.eulerAngles.Y * MathF.PI / 180f;
        goals.Add(footprint.RearAxleOf(new Pose(hitch.X, hitch.Z, yaw).Ahead(behind + HitchStandOff)));
    }

    /// <summary>
    /// Traffic is planned around where it stands. One that comes near stops the pilot until it has
    /// passed or halted; one that has moved since the plan was made makes the pilot plan again.
    /// </summary>
    private void WatchTraffic(VehicleController vehicle)
    {
        if (_pilot is null)
            return;
        var at = vehicle.transform.position;
        var travel = vehicle.gear == VehicleGear.Reverse ? -vehicle.transform.forward : vehicle.transform.forward;
        bool near = false, moved = false;
        // The car must come to a stop short of the traffic, not start braking there.
        float speed = vehicle.speed / 3.6f;
        float reach = YieldDistance + speed * speed / (2f * YieldDeceleration);
        // The traffic of the last plan: the level placed it all at its start, and watching it costs nothing per frame.
        for (int i = 0; i < _traffic.Count; i++)
        {
            var (car, planned) = _traffic[i];
            if (car.IsDestroyed || !car.isActiveAndEnabled)
                continue;
            var p = car.transform.position;
            bool moving = MathF.Abs(car.vehicle.speed) > 1f;
            // Waited for only when it is where the car is heading: one coming up from behind or the side is
            // better left a car that drives on, out of its way, than one that stands in it.
            var toCar = p - at;
            // One standing in the traffic's lane clears it rather than waiting there to be hit.
            if (moving && toCar.Length() < reach && Vector3.Dot(toCar, travel) > 0f && DistanceToRoute(car, at) > LaneReach)
                near = true;
            if (!moving && Vector3.Distance(planned, p) > TrafficMoved)
                moved = true;
        }

        bool meets = !near && !moved && WaitsForTraffic(vehicle);
        if (near || moved || meets)
            _yielding = true;
        // Yielding, the pilot stands on the brake; once the way is clear and the car stands it plans again.
        if (_yielding && (near || meets || !vehicle.isStanding))
        {
            _pilot.Hold = true;
            return;
        }

        _pilot.Hold = false;
        if (_yielding)
        {
            _yielding = false;
            _pilot.Replan();
        }
    }

    private readonly TrafficForecast _forecast = new();
    private readonly List<(float X, float Z)> _route = new();
    private float _waited;

    /// <summary>
    /// True when driving on along the plan would meet a traffic car on its way round the loop while standing
    /// here would not: the car then waits where it is. Standing in the traffic's way, it drives on.
    /// </summary>
    private bool WaitsForTraffic(VehicleController vehicle)
    {
        var follower = _pilot?.Follower;
        if (_pilot is null || follower is null || follower.State != FollowState.Driving)
        {
            _waited = 0f;
            return false;
        }

        // Traffic that has stood waiting for the car this long is not coming: the car goes first.
        if (_waited > MaxTrafficWait)
            return false;
        var pose = _pilot.PoseOf(vehicle);
        bool planned = false, meets = false;
        for (int i = 0; i < _traffic.Count && !meets; i++)
        {
            var car = _traffic[i].Car;
            if (car.IsDestroyed || !car.isActiveAndEnabled || car.waypoints.Count == 0)
                continue;
            var v = car.vehicle;
            var p = car.transform.position;
            float speed = MathF.Abs(v.speed) / 3.6f;
            // A car just woken, slowed for a corner or stopped for something (often this very car) soon drives
            // at its limit again: the wait that would never end is cut short below.
            speed = MathF.Max(speed, MathF.Min(car.speedLimit, v.maxspeed) / 3.6f * TrafficCruise);
            _route.Clear();
            foreach (var w in car.waypoints)
                _route.Add((w.position.X, w.position.Z));
            _forecast.Traffic(p.X, p.Z, car.transform.eulerAngles.Y * MathF.PI / 180f, speed, _route, car.currentWaypoint,
                v.parameters.Length / 2f, v.parameters.Width / 2f);
            if (!planned)
            {
                _forecast.Plan(follower.Path, follower.Nearest, _pilot.Vehicle);
                planned = true;
            }

            if (!_forecast.Meets())
                continue;
            _forecast.Stand(pose, _pilot.Vehicle);
            meets = !_forecast.MeetsStanding();
            planned = false;
        }

        _waited = meets ? _waited + Time.deltaTime : 0f;
        return meets;
    }

    /// <summary>The share of its speed limit a traffic car is counted on to drive at.</summary>
    public const float TrafficCruise = 0.8f;

    /// <summary>The longest the car waits for one forecast meeting, seconds.</summary>
    public const float MaxTrafficWait = 20f;

    /// <summary>How far the point is from the loop a traffic car drives (its waypoints in order), metres.</summary>
    public static float DistanceToRoute(TrafficDriver car, Vector3 point)
    {
        var points = car.waypoints;
        if (points.Count == 0)
            return float.PositiveInfinity;
        float best = float.PositiveInfinity;
        var p = new Vector2(point.X, point.Z);
        for (int i = 0; i < points.Count; i++)
        {
            var a = points[i].position;
            var b = points[(i + 1) % points.Count].position;
            var a2 = new Vector2(a.X, a.Z);
            var ab = new Vector2(b.X, b.Z) - a2;
            float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector2.Dot(p - a2, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a2 + ab * t));
        }

        return best;
    }
}
