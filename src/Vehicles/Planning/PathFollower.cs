namespace LotPilot.Vehicles.Planning;

/// <summary>What a driver does this moment: pedals and wheel as a player's controls give them, and the lever.</summary>
public readonly record struct DriveCommand(float Throttle, float Brake, float Steer, VehicleGear Gear);

/// <summary>Where a follower stands with its path.</summary>
public enum FollowState
{
    /// <summary>Driving a segment, or stopped between two for the gear change.</summary>
    Driving = 0,

    /// <summary>At the end of the path, standing, in park.</summary>
    Arrived = 1,

    /// <summary>Too far off the path to follow it: plan again from where the vehicle is.</summary>
    OffPath = 2,
}

/// <summary>How a follower drives; the defaults suit a car at parking speeds.</summary>
public sealed record FollowerOptions
{
    /// <summary>Top speeds in metres per second, forwards and backwards.</summary>
    public float ForwardSpeed { get; init; } = 4.5f;

    public float ReverseSpeed { get; init; } = 1.2f;

    /// <summary>Backwards where the path runs straight for a few metres, m/s: a long reverse down an aisle need not creep all the way.</summary>
    public float ReverseStraightSpeed { get; init; } = 2.5f;

    /// <summary>How far ahead, metres, a straight must run before the reverse speeds up.</summary>
    public float StraightLookAhead { get; init; } = 4f;

    /// <summary>The speed for the tightest turns the path holds, and the deceleration planned for every stop.</summary>
    public float TurnSpeed { get; init; } = 1.5f;

    public float Deceleration { get; init; } = 1.2f;

    /// <summary>Creeping speed for the last metre of a segment.</summary>
    public float CreepSpeed { get; init; } = 0.6f;

    /// <summary>Over how many metres an error in place or heading is steered out: a base and a share of the speed (metres per m/s).</summary>
    public float LookAhead { get; init; } = 1.5f;

    public float LookAheadPerSpeed { get; init; } = 0.3f;

    /// <summary>Beyond these the vehicle is off its path: sideways metres, heading in radians.</summary>
    public float MaxOffset { get; init; } = 0.2f;

    public float MaxHeadingError { get; init; } = 0.35f;

    /// <summary>A segment ends when its end is this near, metres, and the vehicle stands.</summary>
    public float ArriveTolerance { get; init; } = 0.15f;
}

/// <summary>
/// Follows a <see cref="PlannedPath"/>: the path's curvature with a correction for the rear axle's
/// sideways and heading errors (a kinematic Stanley law, both ways) for the wheel, a speed profile
/// that slows for the tightest turns and for each stop (a change of direction, the bay), the lever set
/// to drive or reverse for each segment and to park at the end. It reports when the vehicle has drifted
/// off the path so the caller can plan again from where it is.
/// </summary>
public sealed class PathFollower
{
    private readonly PlannedPath _path;
    private readonly VehicleFootprint _vehicle;
    private readonly FollowerOptions _options;
    private readonly float[] _along;
    private readonly List<(int Start, int End, int Direction)> _segments;
    private int _segment;
    private int _nearest;

    public PathFollower(PlannedPath path, VehicleFootprint vehicle, FollowerOptions? options = null)
    {
        _path = path;
        _vehicle = vehicle;
        _options = options ?? new FollowerOptions();
        _along = new float[path.Points.Count];
        for (int i = 1; i < _along.Length; i++)
            _along[i] = _along[i - 1] + path.Points[i].Pose.DistanceTo(path.Points[i - 1].Pose);
        _segments = path.Segments().ToList();
        _nearest = 0;
    }

    public PlannedPath Path => _path;

    public FollowState State { get; private set; }

    /// <summary>The segment being driven, from 0.</summary>
    public int Segment => _segment;

    /// <summary>The index of the path's point nearest the vehicle at the last step.</summary>
    public int Nearest => _nearest;

    /// <summary>How far the vehicle stands from the path, metres sideways, at the last step.</summary>
    public float Offset { get; private set; }

    /// <summary>
    /// The command for a vehicle whose rear axle stands at <paramref name="rearAxle"/> moving at
    /// <paramref name="speed"/> m/s (negative backwards).
    /// </summary>
    public DriveCommand Step(Pose rearAxle, float speed)
    {
        if (State == FollowState.Arrived)
            return new DriveCommand(0f, 1f, 0f, VehicleGear.Park);
        var (start, end, direction) = _segments[_segment];
        var gear = direction < 0 ? VehicleGear.Reverse : VehicleGear.Drive;

        // The nearest point of this segment, searched forwards from the last one so a path that doubles
        // back on itself does not make it jump.
        if (_nearest < start)
            _nearest = start;
        int best = _nearest;
        float bestDistance = float.MaxValue;
        for (int i = _nearest; i <= end && _along[i] <= _along[_nearest] + 4f; i++)
        {
            float d = _path.Points[i].Pose.DistanceTo(rearAxle);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        _nearest = best;
        var near = _path.Points[best].Pose;
        var (nfx, nfz) = near.Forward;
        Offset = MathF.Abs((rearAxle.X - near.X) * nfz - (rearAxle.Z - near.Z) * nfx);
        float headingError = MathF.Abs(Pose.AngleDifference(near.Yaw, rearAxle.Yaw));
        if (Offset > _options.MaxOffset || headingError > _options.MaxHeadingError)
        {
            State = FollowState.OffPath;
            return new DriveCommand(0f, 1f, 0f, gear);
        }

        // What is left of the segment, measured along the heading to its end once the last point is near.
        var last = _path.Points[end].Pose;
        var (fx, fz) = rearAxle.Forward;
        float toEnd = ((last.X - rearAxle.X) * fx + (last.Z - rearAxle.Z) * fz) * direction;
        float left = MathF.Max(_along[end] - _along[best], 0f);
        if (left < 1f)
            left = toEnd;
        bool finalSegment = _segment == _segments.Count - 1;
        bool standing = MathF.Abs(speed) < 0.05f;
        if (left <= _options.ArriveTolerance)
        {
            if (!standing)
                return new DriveCommand(0f, 1f, 0f, gear);
            if (finalSegment)
            {
                State = FollowState.Arrived;
                return new DriveCommand(0f, 1f, 0f, VehicleGear.Park);
            }

            _segment++;
            _nearest = _segments[_segment].Start;
            var next = _segments[_segment].Direction < 0 ? VehicleGear.Reverse : VehicleGear.Drive;
            return new DriveCommand(0f, 1f, 0f, next);
        }

        // The wheel: the path's own curvature a little ahead (the wheels take a moment to turn), corrected
        // for the sideways and heading errors so both die away over about a look-ahead length. Backwards
        // the heading error pulls the other way: the steered wheels trail.
        int preview = best;
        while (preview < end && _along[preview] < _along[best] + 0.3f + 0.2f * MathF.Abs(speed))
            preview++;
        float pathCurvature = Curvature(preview, start, end, direction);
        float sideways = (rearAxle.X - near.X) * nfz - (rearAxle.Z - near.Z) * nfx;
        float heading = Pose.AngleDifference(near.Yaw, rearAxle.Yaw);
        float length = _options.LookAhead + _options.LookAheadPerSpeed * MathF.Abs(speed);
        float gainOffset = 1f / (length * length), gainHeading = 2f / length;
        float curvature = direction > 0
            ? pathCurvature - gainOffset * sideways - gainHeading * heading
            : pathCurvature - gainOffset * sideways + gainHeading * heading;
        float steerAngle = MathF.Atan(curvature * _vehicle.Wheelbase);
        float steer = Math.Clamp(steerAngle / (_vehicle.MaxSteerDegrees * MathF.PI / 180f), -1f, 1f);

        // The speed profile: capped by the gear, slower the tighter the path ahead turns, and a steady
        // deceleration down to a creep for the stop at the segment's end.
        float cap = direction < 0 ? _options.ReverseSpeed : _options.ForwardSpeed;
        float turn = Math.Clamp(MathF.Abs(pathCurvature) * _vehicle.MinTurningRadius, 0f, 1f);
        if (direction < 0 && _options.ReverseStraightSpeed > cap)
        {
            float bend = 0f;
            for (int i = best; i < end && _along[i] <= _along[best] + _options.StraightLookAhead; i += 2)
                bend = MathF.Max(bend, MathF.Abs(Curvature(i, start, end, direction)) * _vehicle.MinTurningRadius);
            // Fully fast only on a true straight; any bend ahead brings it back to the careful speed.
            cap += (_options.ReverseStraightSpeed - cap) * Math.Clamp(1f - bend * 4f, 0f, 1f);
        }
        cap = MathF.Min(cap, _options.TurnSpeed + (cap - _options.TurnSpeed) * (1f - turn));
        float stop = MathF.Sqrt(2f * _options.Deceleration * MathF.Max(left - _options.ArriveTolerance, 0f));
        float desired = MathF.Max(MathF.Min(cap, stop), MathF.Min(_options.CreepSpeed, left * 2f));
        // Off the line the margin is being spent: slow toward a creep so the wheel can win it back.
        float drift = MathF.Max(Offset / _options.MaxOffset, headingError / _options.MaxHeadingError);
        if (drift > 0.5f)
            desired = MathF.Min(desired, MathF.Max(_options.TurnSpeed, cap * (1.5f - drift)));
        float along = speed * direction;
        float error = desired - along;
        float throttle = 0f, brake = 0f;
        if (along < -0.2f)
            brake = 1f;
        else if (error > 0f)
            throttle = Math.Clamp(0.25f + error * 0.6f, 0f, 1f);
        else if (error < -0.3f)
            brake = Math.Clamp(-error * 0.5f, 0f, 1f);
        return new DriveCommand(throttle, brake, steer, gear);
    }

    /// <summary>The path's curvature at a point: turn of the heading per metre driven its way.</summary>
    private float Curvature(int i, int start, int end, int direction)
    {
        int a = Math.Max(start, i - 1), b = Math.Min(end, i + 1);
        float ds = _along[b] - _along[a];
        if (ds < 1e-4f)
            return 0f;
        return Pose.AngleDifference(_path.Points[a].Pose.Yaw, _path.Points[b].Pose.Yaw) / (ds * direction);
    }
}
