using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Vehicles;

/// <summary>What an AI traffic car does, in the order the game stores it.</summary>
public enum TrafficBehavior
{
    /// <summary>Drives a loop of waypoints.</summary>
    FollowWaypoints = 0,

    /// <summary>Drives at a target.</summary>
    ChaseTarget = 1,
}

/// <summary>
/// Drives the <see cref="VehicleController"/> on its object like a careful traffic driver: steers at the
/// next waypoint (or the target), keeps to its speed limit, slows for sharp turns and brakes for
/// anything solid ahead within <see cref="detectorRadius"/>.
/// </summary>
public sealed class TrafficDriver : Component
{
    private const float SideRayAngle = 14f;

    private VehicleController? _vehicle;
    private int _rayCycle;
    private float _obstacleDistance = float.PositiveInfinity;

    public TrafficBehavior behavior = TrafficBehavior.FollowWaypoints;

    public List<Transform> waypoints = new();

    public Transform? target;

    /// <summary>Index of the waypoint driven at now.</summary>
    public int currentWaypoint;

    /// <summary>A waypoint counts as reached within this many metres.</summary>
    public float waypointReachDistance = 4f;

    /// <summary>Speed in km/h it keeps to while <see cref="limitSpeed"/> is set.</summary>
    public float speedLimit = 30f;

    /// <summary>When cleared, it drives up to the vehicle's own top speed.</summary>
    public bool limitSpeed = true;

    /// <summary>How far ahead, in metres, it looks for obstacles.</summary>
    public float detectorRadius = 10f;

    /// <summary>Layers it brakes for.</summary>
    public int obstacleLayers = Physics.AllLayers;

    /// <summary>How close, in metres, it stops behind an obstacle or the target it chases.</summary>
    public float stopDistance = 3f;

    /// <summary>Distance to the nearest obstacle ahead from the last look, infinity when clear.</summary>
    public float obstacleDistance => _obstacleDistance;

    /// <summary>Laps of the waypoint loop completed.</summary>
    public int laps { get; private set; }

    public VehicleController vehicle => _vehicle ??= GetComponent<VehicleController>() ?? throw new InvalidOperationException($"{name}: a traffic driver needs a VehicleController.");

    protected override void FixedUpdate()
    {
        var v = vehicle;
        if (!TryGetGoal(out var goal))
        {
            Drive(v, 0f, 0f);
            return;
        }

        // The body's pose, not the transform's, which may show a pose between steps.
        var rb = v.rigidbody;
        var position = rb.position;
        var forward = Vector3.Transform(VectorMath.Forward, rb.rotation);
        var toGoal = Flat(goal - position);
        float distance = toGoal.Length();
        float angle = distance > 1e-3f ? SignedAngle(forward, toGoal / distance) : 0f;
        float steer = Math.Clamp(angle / MathF.Max(1f, v.parameters.MaxSteerAngle), -1f, 1f);

        float wanted = limitSpeed ? MathF.Min(speedLimit, v.maxspeed) : v.maxspeed;
        // Sharp turns slowly: down to a third of the speed for a goal at right angles or behind.
        wanted *= 1f - 0.67f * Math.Clamp(MathF.Abs(angle) / 90f, 0f, 1f);
        if (behavior == TrafficBehavior.ChaseTarget)
            wanted = MathF.Min(wanted, StoppingSpeed(distance));

        LookAhead(position, forward, v);
        if (!float.IsPositiveInfinity(_obstacleDistance))
            wanted = MathF.Min(wanted, StoppingSpeed(_obstacleDistance));

        Drive(v, wanted, steer);
    }

    /// <summary>A speed (km/h) from which the car can still stop comfortably short of a point this far ahead.</summary>
    private float StoppingSpeed(float distance)
    {
        float room = distance - stopDistance;
        if (room <= 0f)
            return 0f;
        // v = sqrt(2·a·d) with a gentle 3 m/s².
        return MathF.Sqrt(2f * 3f * room) * 3.6f;
    }

    private static void Drive(VehicleController v, float wantedKmh, float steer)
    {
        float error = (wantedKmh - v.speed) / 3.6f;
        if (wantedKmh <= 0.01f)
        {
            // Stopping, not reversing: let go of the brake once at rest, so a car with the arcade habit stays in forward.
            v.throttleInput = 0f;
            v.brakeInput = v.speed > 0.5f ? 1f : 0f;
        }
        else
        {
            v.throttleInput = Math.Clamp(error * 0.5f, 0f, 1f);
            v.brakeInput = v.speed > 0.5f ? Math.Clamp(-error * 0.8f, 0f, 1f) : 0f;
        }

        v.steerInput = steer;
        v.handbrakeInput = 0f;
    }

    private bool TryGetGoal(out Vector3 goal)
    {
        goal = default;
        if (behavior == TrafficBehavior.ChaseTarget)
        {
            if (target is null || target.gameObject.IsDestroyed)
                return false;
            goal = target.position;
            return true;
        }

        if (waypoints.Count == 0)
            return false;
        currentWaypoint = Math.Clamp(currentWaypoint, 0, waypoints.Count - 1);
        var position = vehicle.rigidbody.position;
        var point = waypoints[currentWaypoint].position;
        if (Flat(point - position).Length() <= waypointReachDistance)
        {
            currentWaypoint++;
            if (currentWaypoint >= waypoints.Count)
            {
                currentWaypoint = 0;
                laps++;
            }

            point = waypoints[currentWaypoint].position;
        }

        goal = point;
        return true;
    }

    /// <summary>One ray per step from the nose, turning between straight ahead and either side.</summary>
    private void LookAhead(Vector3 position, Vector3 forward, VehicleController v)
    {
        float noseDistance = v.parameters.Length / 2f + 0.05f;
        var nose = position + forward * noseDistance;
        int ray = _rayCycle++ % 3;
        float yaw = ray == 0 ? 0f : ray == 1 ? SideRayAngle : -SideRayAngle;
        var direction = yaw == 0f ? forward : Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(VectorMath.Up, yaw * Mathf.Deg2Rad));
        var own = v.rigidbody;
        var trailer = v.attachedTrailer?.rigidbody;
        float found = float.PositiveInfinity;
        if (Physics.Raycast(nose, direction, out var hit, detectorRadius, obstacleLayers))
        {
            var body = hit.rigidbody;
            bool mine = body is not null && (ReferenceEquals(body, own) || ReferenceEquals(body, trailer));
            if (!mine)
                found = hit.distance;
        }

        // The straight-ahead ray decides alone whether the way is clear; side rays can only add an obstacle.
        if (ray == 0)
            _obstacleDistance = found;
        else
            _obstacleDistance = MathF.Min(_obstacleDistance, found);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Angle in degrees from one ground-plane direction to another, positive to the right.</summary>
    private static float SignedAngle(Vector3 from, Vector3 to)
    {
        float cross = from.Z * to.X - from.X * to.Z;
        float dot = from.X * to.X + from.Z * to.Z;
        return MathF.Atan2(cross, dot) * Mathf.Rad2Deg;
    }
}
