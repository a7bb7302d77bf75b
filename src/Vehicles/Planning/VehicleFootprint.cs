namespace LotPilot.Vehicles.Planning;

/// <summary>
/// What the planner knows of a vehicle: its body as a rectangle, its axles and its steering lock. Poses
/// of planned paths are those of the middle of the rear axle, about which the kinematic model turns;
/// the body's centre lies half a wheelbase ahead of it.
/// </summary>
public sealed record VehicleFootprint(float Length, float Width, float Wheelbase, float MaxSteerDegrees)
{
    public static VehicleFootprint Of(VehicleParameters parameters) => new(parameters.Length, parameters.Width, parameters.Wheelbase, parameters.MaxSteerAngle);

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

        // Four discs, each round a quarter of the body: all of them clear is the whole body clear, and
        // one with something solid well inside the body's width is a collision. Between obstacles most
        // poses are settled here, without walking the outline.
        const int Parts = 4;
        float part = 2f * halfLength / Parts;
        float partRadius = MathF.Sqrt(part * part / 4f + half * half);
        float inner = MathF.Min(half, part / 2f) - grid.CellSize;
        bool allClear = true;
        for (int k = 0; k < Parts; k++)
        {
            float l = -halfLength + part * (k + 0.5f);
            float clearance = grid.Clearance(cx + fx * l, cz + fz * l);
            if (clearance < inner)
                return true;
            if (clearance * 0.9f <= partRadius + grid.CellSize)
                allClear = false;
        }

        if (allClear)
            return false;

        float step = grid.CellSize;
        int nl = (int)MathF.Ceiling(2f * halfLength / step), nw = (int)MathF.Ceiling(2f * half / step);
        // The outline and a line down the middle: the motions are checked at the spacing of a cell, so a
        // solid cell can only come inside the body through its outline; the middle line catches one that
        // a start or a replan puts there.
        for (int a = 0; a <= nl; a++)
        {
            float l = -halfLength + 2f * halfLength * a / nl;
            for (int line = -1; line <= 1; line++)
            {
                float w = half * line;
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
