namespace LotPilot.Vehicles.Planning;

/// <summary>A box on the ground plane: its centre, heading (radians, as <see cref="Pose"/>) and half sizes.</summary>
public readonly record struct GroundBox(float X, float Z, float Yaw, float HalfLength, float HalfWidth)
{
    /// <summary>True when the two boxes, each grown by <paramref name="margin"/> on every side, overlap (separating axes).</summary>
    public bool Overlaps(in GroundBox other, float margin)
    {
        float dx = other.X - X, dz = other.Z - Z;
        float reach = HalfLength + other.HalfLength + HalfWidth + other.HalfWidth + 2f * margin;
        if (dx * dx + dz * dz > reach * reach)
            return false;
        Span<float> axes = stackalloc float[8];
        (axes[0], axes[1]) = (MathF.Sin(Yaw), MathF.Cos(Yaw));
        (axes[2], axes[3]) = (axes[1], -axes[0]);
        (axes[4], axes[5]) = (MathF.Sin(other.Yaw), MathF.Cos(other.Yaw));
        (axes[6], axes[7]) = (axes[5], -axes[4]);
        for (int a = 0; a < 8; a += 2)
        {
            float ax = axes[a], az = axes[a + 1];
            float distance = MathF.Abs(dx * ax + dz * az);
            if (distance > Extent(this, ax, az) + Extent(other, ax, az) + 2f * margin)
                return false;
        }

        return true;
    }

    private static float Extent(in GroundBox b, float ax, float az)
    {
        float fx = MathF.Sin(b.Yaw), fz = MathF.Cos(b.Yaw);
        return b.HalfLength * MathF.Abs(fx * ax + fz * az) + b.HalfWidth * MathF.Abs(fz * ax - fx * az);
    }
}

/// <summary>
/// Where a traffic car will be over the next seconds, driven on along its loop of waypoints, and where
/// the parking car will be along its plan: a parking car that would meet traffic on the way waits, where
/// it stands, for it to pass, as a careful driver does before pulling out into an aisle.
/// </summary>
public sealed class TrafficForecast
{
    /// <summary>Seconds looked ahead, and the spacing of the looks.</summary>
    public const float Horizon = 12f;

    public const float Step = 0.25f;

    /// <summary>How far the two timings may be out: a meeting this many seconds apart still counts.</summary>
    public const float TimeSlack = 1.5f;

    /// <summary>Room kept between the two bodies, metres on every side.</summary>
    public const float Margin = 0.5f;

    /// <summary>The speeds a plan is driven at (m/s, forwards and backwards) and the pause at each change of direction, seconds.</summary>
    public const float ForwardSpeed = 3f, ReverseSpeed = 1.1f, GearPause = 1.5f;

    private const int Samples = (int)(Horizon / Step) + 1;

    private readonly GroundBox[] _ours = new GroundBox[Samples];
    private readonly GroundBox[] _theirs = new GroundBox[Samples];

    /// <summary>
    /// Fills the forecast of the parking car driving <paramref name="path"/> on from point <paramref name="from"/>
    /// (rear-axle poses; it stays at the end once there).
    /// </summary>
    public void Plan(PlannedPath path, int from, VehicleFootprint vehicle)
    {
        var points = path.Points;
        from = Math.Clamp(from, 0, points.Count - 1);
        int i = from;
        float t = 0f;
        for (int k = 0; k < Samples; k++)
        {
            float at = k * Step;
            // Drive on along the points until the clock reaches this look.
            while (i < points.Count - 1 && t <= at)
            {
                var a = points[i];
                var b = points[i + 1];
                float d = a.Pose.DistanceTo(b.Pose);
                t += d / (b.Direction < 0 ? ReverseSpeed : ForwardSpeed);
                if (i > from && b.Direction != a.Direction)
                    t += GearPause;
                i++;
            }

            _ours[k] = Body(points[i].Pose, vehicle);
        }
    }

    /// <summary>Fills the forecast of the parking car standing where it is.</summary>
    public void Stand(Pose rearAxle, VehicleFootprint vehicle)
    {
        var box = Body(rearAxle, vehicle);
        Array.Fill(_ours, box);
    }

    /// <summary>
    /// Fills the forecast of a traffic car at (<paramref name="x"/>, <paramref name="z"/>) driving at
    /// <paramref name="speed"/> m/s through <paramref name="route"/> from the waypoint <paramref name="next"/>
    /// on (the loop closes on itself); with no route it stands.
    /// </summary>
    public void Traffic(float x, float z, float yaw, float speed, IReadOnlyList<(float X, float Z)> route, int next, float halfLength, float halfWidth)
    {
        float px = x, pz = z, heading = yaw;
        int target = route.Count > 0 ? Math.Clamp(next, 0, route.Count - 1) : -1;
        for (int k = 0; k < Samples; k++)
        {
            _theirs[k] = new GroundBox(px, pz, heading, halfLength, halfWidth);
            float left = speed * Step;
            // Up to a lap's worth of waypoints in one look: enough for any loop a lot holds.
            for (int guard = 0; target >= 0 && left > 1e-4f && guard < route.Count + 1; guard++)
            {
                var (tx, tz) = route[target];
                float dx = tx - px, dz = tz - pz;
                float d = MathF.Sqrt(dx * dx + dz * dz);
                if (d > 1e-3f)
                    heading = MathF.Atan2(dx, dz);
                if (d > left)
                {
                    px += dx / d * left;
                    pz += dz / d * left;
                    break;
                }

                px = tx;
                pz = tz;
                left -= d;
                target = (target + 1) % route.Count;
            }
        }
    }

    /// <summary>True when the parking car's forecast comes within the margin of the traffic car's at about the same time.</summary>
    public bool Meets()
    {
        int slack = (int)MathF.Ceiling(TimeSlack / Step);
        for (int j = 0; j < Samples; j++)
        {
            int lo = Math.Max(0, j - slack), hi = Math.Min(Samples - 1, j + slack);
            for (int k = lo; k <= hi; k++)
            {
                if (_ours[j].Overlaps(_theirs[k], Margin))
                    return true;
            }
        }

        return false;
    }

    /// <summary>True when the parking car's forecast, standing, is touched by the traffic car's at any time of the horizon.</summary>
    public bool MeetsStanding()
    {
        for (int k = 0; k < Samples; k++)
        {
            if (_ours[0].Overlaps(_theirs[k], Margin))
                return true;
        }

        return false;
    }

    private static GroundBox Body(Pose rearAxle, VehicleFootprint vehicle)
    {
        var centre = vehicle.BodyCentreOf(rearAxle);
        return new GroundBox(centre.X, centre.Z, centre.Yaw, vehicle.Length / 2f, vehicle.Width / 2f);
    }
}
