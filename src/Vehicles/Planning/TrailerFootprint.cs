namespace LotPilot.Vehicles.Planning;

/// <summary>
/// A towed trailer as the planner sees it: its body as a rectangle about its origin, its coupling
/// ahead of the origin and its axle, and where the towing vehicle's hitch lies behind that vehicle's
/// rear axle. The trailer's heading follows the vehicle's path by the kinematics of an off-axle hitch.
/// </summary>
public sealed record TrailerFootprint(float Length, float Width, float HitchOffset, float AxleOffset, float HitchBehindRearAxle)
{
    private VehicleFootprint? _body;

    /// <param name="hitchBehindRearAxle">Metres from the towing vehicle's rear axle back to its hitch.</param>
    public static TrailerFootprint Of(TrailerParameters parameters, float hitchBehindRearAxle)
        => new(parameters.Length, parameters.Width, parameters.HitchOffset, parameters.AxleOffset, hitchBehindRearAxle);

    /// <summary>The largest angle between vehicle and trailer a plan may hold, radians: well short of a jack-knife.</summary>
    public const float MaxSwing = 1.05f;

    /// <summary>From the coupling back to the trailer's axle, about which it turns.</summary>
    public float HitchToAxle => MathF.Max(0.5f, HitchOffset - AxleOffset);

    /// <summary>
    /// The trailer's heading after the vehicle's rear axle drove <paramref name="distance"/> metres (signed) at
    /// <paramref name="curvature"/> from heading <paramref name="vehicleYaw"/>; short steps keep it exact enough.
    /// </summary>
    public float Follow(float vehicleYaw, float trailerYaw, float curvature, float distance)
    {
        float swing = vehicleYaw - trailerYaw;
        return trailerYaw + (MathF.Sin(swing) - HitchBehindRearAxle * curvature * MathF.Cos(swing)) / HitchToAxle * distance;
    }

    /// <summary>The trailer's origin and heading behind a vehicle whose rear axle stands at <paramref name="rearAxle"/>.</summary>
    public Pose BodyOf(Pose rearAxle, float trailerYaw)
    {
        var hitch = rearAxle.Ahead(-HitchBehindRearAxle);
        return new Pose(hitch.X - MathF.Sin(trailerYaw) * HitchOffset, hitch.Z - MathF.Cos(trailerYaw) * HitchOffset, trailerYaw);
    }

    /// <summary>True when the trailer's body, grown by <paramref name="margin"/>, touches something solid, or swings too far.</summary>
    public bool Collides(OccupancyGrid grid, Pose rearAxle, float trailerYaw, float margin)
    {
        if (MathF.Abs(Pose.AngleDifference(trailerYaw, rearAxle.Yaw)) > MaxSwing)
            return true;
        // A body with no wheelbase: its "rear axle" is its middle.
        _body ??= new VehicleFootprint(Length, Width, 0f, 45f);
        return _body.Collides(grid, BodyOf(rearAxle, trailerYaw), margin);
    }
}
