namespace LotPilot.Vehicles.Planning;

/// <summary>
/// What the planner knows of a vehicle: its body as a rectangle, its axles and its steering lock. Poses
/// of planned paths are those of the middle of the rear axle, about which the kinematic model turns;
/// the body's centre lies half a wheelbase ahead of it.
/// </summary>
public sealed record VehicleFootprint(float Length, float Width, float Wheelbase, float MaxSteerDegrees)
{
    public static VehicleFootprint Of(VehicleSpec spec) => new(spec.Length, spec.Width, spec.Wheelbase, spec.MaxSteerAngle);

    /// <summary>The tightest turn the steering allows, for the rear axle's middle.</summary>
    public float MinTurningRadius => Wheelbase / MathF.Tan(MaxSteerDegrees * MathF.PI / 180f);

    /// <summary>From the rear axle to the front and to the back of the body.</summary>
    public float FrontReach => Length / 2f + Wheelbase / 2f;

    public float RearReach => Length / 2f - Wheelbase / 2f;

    public Pose RearAxleOf(Pose bodyCentre) => bodyCentre.Ahead(-Wheelbase / 2f);

    public Pose BodyCentreOf(Pose rearAxle) => rearAxle.Ahead(Wheelbase / 2f);

    /// <summary>
    /// True when the body at <paramref name="rearAxle"/>, grown by <paramref name="margin"/> on every side,
    /// touches a solid cell. The grid must be sealed.
    /// </summary>
    public bool Collides(OccupancyGrid grid, Pose rearAxle, float margin)
    {
        float front = FrontReach + margin, back = RearReach + margin, half = Width / 2f + margin;
        float mid = (front - back) / 2f;
        var (fx, fz) = rearAxle.Forward;
        // Right of the heading in (x, z), the body's local +x.
        float rx = fz, rz = -fx;
        float cx = rearAxle.X + fx * mid, cz = rearAxle.Z + fz * mid;
        float halfLength = (front + back) / 2f;
        float circum = MathF.Sqrt(halfLength * halfLength + half * half);
        float centreClearance = grid.Clearance(cx, cz);
        // Far from everything: the whole body is clear (the chamfer distance may be a tenth long).
        if (centreClearance * 0.9f > circum + grid.CellSize)
            return false;
        // Near enough to the axis that it is surely inside.
        if (centreClearance < half - grid.CellSize && centreClearance < halfLength - grid.CellSize)
            return true;

        float step = grid.CellSize;
        int nl = (int)MathF.Ceiling(2f * halfLength / step), nw = (int)MathF.Ceiling(2f * half / step);
        // The outline, then lines along the body: a solid cell inside can only get there through the outline
        // unless it is smaller than a step of the motion, and the lengthwise lines catch those.
        for (int a = 0; a <= nl; a++)
        {
            float l = -halfLength + 2f * halfLength * a / nl;
            for (int line = -2; line <= 2; line++)
            {
                float w = half * line / 2f;
                if (grid.IsSolid(cx + fx * l + rx * w, cz + fz * l + rz * w))
                    return true;
            }
        }

        for (int b = 1; b < nw; b++)
        {
            float w = -half + 2f * half * b / nw;
            if (grid.IsSolid(cx + fx * halfLength + rx * w, cz + fz * halfLength + rz * w)
                || grid.IsSolid(cx - fx * halfLength + rx * w, cz - fz * halfLength + rz * w))
                return true;
        }

        return false;
    }
}
