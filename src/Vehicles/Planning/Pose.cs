namespace LotPilot.Vehicles.Planning;

/// <summary>
/// A vehicle's place on the ground plane: x and z in metres, the heading in radians about y (0 faces
/// +z, π/2 faces +x, the same sense as a transform's yaw in degrees).
/// </summary>
public readonly record struct Pose(float X, float Z, float Yaw)
{
    public static Pose FromDegrees(float x, float z, float yawDegrees) => new(x, z, yawDegrees * MathF.PI / 180f);

    public float YawDegrees => Yaw * 180f / MathF.PI;

    /// <summary>The unit vector the vehicle faces, as (x, z).</summary>
    public (float X, float Z) Forward => (MathF.Sin(Yaw), MathF.Cos(Yaw));

    /// <summary>Moves along the heading by <paramref name="distance"/> (negative: backwards).</summary>
    public Pose Ahead(float distance) => new(X + MathF.Sin(Yaw) * distance, Z + MathF.Cos(Yaw) * distance, Yaw);

    /// <summary>
    /// Drives an arc of signed length <paramref name="distance"/> at <paramref name="curvature"/> (1/m,
    /// positive turns the heading up, toward +x from +z).
    /// </summary>
    public Pose Arc(float distance, float curvature)
    {
        if (MathF.Abs(curvature) < 1e-6f)
            return Ahead(distance);
        float yaw = Yaw + curvature * distance;
        float r = 1f / curvature;
        return new Pose(X + r * (MathF.Cos(Yaw) - MathF.Cos(yaw)), Z + r * (MathF.Sin(yaw) - MathF.Sin(Yaw)), yaw);
    }

    public float DistanceTo(Pose other) => MathF.Sqrt((X - other.X) * (X - other.X) + (Z - other.Z) * (Z - other.Z));

    /// <summary>The smallest signed angle from <paramref name="from"/> to <paramref name="to"/>, in (−π, π].</summary>
    public static float AngleDifference(float from, float to)
    {
        float d = (to - from) % (2f * MathF.PI);
        if (d > MathF.PI)
            d -= 2f * MathF.PI;
        else if (d <= -MathF.PI)
            d += 2f * MathF.PI;
        return d;
    }

    public override string ToString() => $"({X:0.00}, {Z:0.00}, {YawDegrees:0}°)";
}
