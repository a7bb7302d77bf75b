using LotPilot.Engine;

namespace LotPilot.Vehicles.Planning;

/// <summary>
/// Drives a vehicle along planned paths through its controller's own inputs: plans from where the
/// vehicle stands, follows the path with a <see cref="PathFollower"/>, and plans again from where it is
/// whenever it drifts off. The lever goes through <see cref="Shift"/>, so a game can route it through its
/// own gear selector; by default it sets the controller's gear.
/// </summary>
public sealed class AutoParkPilot : IVehicleAutopilot
{
    private readonly Func<Pose, PlannedPath?> _plan;
    private readonly FollowerOptions _options;
    private PathFollower? _follower;

    /// <param name="vehicle">The vehicle's footprint, for the rear axle and the steering.</param>
    /// <param name="plan">Plans from a rear-axle pose into the goal; null when there is no way.</param>
    public AutoParkPilot(VehicleFootprint vehicle, Func<Pose, PlannedPath?> plan, FollowerOptions? options = null)
    {
        Vehicle = vehicle;
        _plan = plan;
        _options = options ?? new FollowerOptions();
    }

    public VehicleFootprint Vehicle { get; }

    /// <summary>Moves the lever; by default straight onto the controller.</summary>
    public Action<VehicleController, VehicleGear> Shift { get; set; } = (vehicle, gear) => vehicle.gear = gear;

    /// <summary>The path being followed, null before the first plan and after a plan failed.</summary>
    public PlannedPath? Path => _follower?.Path;

    /// <summary>The follower of the path being driven.</summary>
    public PathFollower? Follower => _follower;

    /// <summary>Every path planned so far, the first and each replanned one.</summary>
    public List<PlannedPath> Paths { get; } = new();

    /// <summary>How often the pilot planned again after drifting off.</summary>
    public int Replans { get; private set; }

    public bool Arrived => _follower?.State == FollowState.Arrived;

    /// <summary>True when a plan found no way: the pilot stands on the brake.</summary>
    public bool Failed { get; private set; }

    /// <summary>
    /// When set, plans are asked for with this instead and awaited on the brake, frame by frame, so a
    /// search never holds a frame up. A plan asked for before a <see cref="Replan"/> is thrown away.
    /// </summary>
    public Func<Pose, Task<PlannedPath?>>? PlanAsync { get; set; }

    private Task<PlannedPath?>? _pending;

    /// <summary>While set, the pilot stands on the brake and keeps its path (waiting for traffic to pass).</summary>
    public bool Hold { get; set; }

    /// <summary>Forgets the path and any failure: the next step plans afresh (a new goal, or traffic that moved).</summary>
    public void Replan()
    {
        _follower = null;
        _pending = null;
        Failed = false;
    }

    /// <summary>The rear axle of the vehicle as its body stands (not as it is drawn between steps).</summary>
    public Pose PoseOf(VehicleController vehicle)
    {
        var p = vehicle.rigidbody.position;
        var forward = System.Numerics.Vector3.Transform(VectorMath.Forward, vehicle.rigidbody.rotation);
        float yaw = MathF.Atan2(forward.X, forward.Z);
        return Vehicle.RearAxleOf(new Pose(p.X, p.Z, yaw));
    }

    public void Drive(VehicleController vehicle, float dt)
    {
        vehicle.handbrakeInput = 0f;
        if (Failed || Hold)
        {
            Brake(vehicle);
            return;
        }

        var pose = PoseOf(vehicle);
        if (_follower is null || _follower.State == FollowState.OffPath)
        {
            // Stand first: a plan made on the move starts from where the vehicle no longer is.
            if (_follower is not null && !vehicle.isStanding)
            {
                Brake(vehicle);
                return;
            }

            PlannedPath? path;
            if (PlanAsync is { } planAsync)
            {
                // The search runs elsewhere; the vehicle stands on the brake until its answer is in.
                _pending ??= planAsync(pose);
                if (!_pending.IsCompleted)
                {
                    Brake(vehicle);
                    return;
                }

                path = _pending.IsCompletedSuccessfully ? _pending.Result : null;
                _pending = null;
            }
            else
            {
                path = _plan(pose);
            }

            if (_follower is not null)
                Replans++;
            if (path is null)
            {
                Failed = true;
                _follower = null;
                Brake(vehicle);
                return;
            }

            Paths.Add(path);
            _follower = new PathFollower(path, Vehicle, _options);
        }

        var command = _follower.Step(pose, vehicle.speed / 3.6f);
        vehicle.throttleInput = command.Throttle;
        vehicle.brakeInput = command.Brake;
        vehicle.steerInput = command.Steer;
        if (vehicle.gear != command.Gear)
            Shift(vehicle, command.Gear);
    }

    private static void Brake(VehicleController vehicle)
    {
        vehicle.throttleInput = 0f;
        vehicle.brakeInput = 1f;
        vehicle.steerInput = 0f;
    }
}
