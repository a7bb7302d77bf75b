using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Vehicles;

/// <summary>
/// Where the rear wheels will go if the vehicle reverses with its front wheels as they are now: the
/// kinematic bicycle model that <see cref="VehicleDynamics"/> follows at parking speeds (the rear axle
/// never slips sideways, so the turn centre lies on its line at L / tan δ). With a trailer hitched it
/// is the trailer's wheels instead, the trailer's axle pushed by the hitch without slipping sideways
/// either. The tracks start at the rear (of the vehicle or the trailer) and run <see cref="Length"/>
/// metres beyond it; every sample also knows its distance beyond the rear, for the distance marks.
/// </summary>
/// <remarks>
/// Points are world (x, z) on the ground. The arrays are made once and filled in place, so predicting
/// every frame allocates nothing.
/// </remarks>
public sealed class ReversePath
{
    /// <summary>The trailer's prediction walks the vehicle back in steps of this many metres.</summary>
    private const float TrailerStep = 0.02f;

    /// <summary>How far the vehicle may be walked back for a trailer's path before the prediction gives up.</summary>
    private const float TrailerWalkLimit = 40f;

    public ReversePath(int samples = 31, float length = 3f)
    {
        if (samples < 2)
            throw new ArgumentOutOfRangeException(nameof(samples), samples, "A path needs two samples at least.");
        Length = length;
        Left = new Vector2[samples];
        Right = new Vector2[samples];
        Heading = new float[samples];
    }

    /// <summary>Metres beyond the rear that the tracks cover.</summary>
    public float Length { get; }

    /// <summary>The left and right wheel tracks, sample i at <see cref="DistanceOf"/>(i) beyond the rear.</summary>
    public Vector2[] Left { get; }
    public Vector2[] Right { get; }

    /// <summary>Heading (yaw in radians, 0 along +z, positive toward +x) of the vehicle or trailer at each sample.</summary>
    public float[] Heading { get; }

    /// <summary>Samples filled by the last prediction; fewer than the arrays hold when a trailer would jack-knife first.</summary>
    public int Count { get; private set; }

    /// <summary>True when the last prediction followed a hitched trailer.</summary>
    public bool ForTrailer { get; private set; }

    public int Capacity => Left.Length;

    /// <summary>Metres beyond the rear of sample <paramref name="index"/>.</summary>
    public float DistanceOf(int index) => Length * index / (Capacity - 1);

    /// <summary>
    /// The speed, m/s, the prediction assumes the vehicle reverses at: a parking creep. The lock narrows
    /// as the speed rises, so wheels at full lock at a standstill turn less once the vehicle moves.
    /// </summary>
    public const float CreepSpeed = 3f / 3.6f;

    /// <summary>The steer angle the front wheels will hold at a creep for the steering they have now.</summary>
    public static float CreepSteerAngle(VehicleController vehicle)
    {
        var dynamics = vehicle.Dynamics;
        float speed = MathF.Abs(dynamics.ForwardSpeed);
        float lockNow = dynamics.SteerLockAt(speed);
        return lockNow > 0f ? vehicle.steerAngle * dynamics.SteerLockAt(MathF.Max(speed, CreepSpeed)) / lockNow : vehicle.steerAngle;
    }

    /// <summary>Predicts from the vehicle's pose, its steering now (held at a creep) and its trailer, if one is hitched.</summary>
    public void Predict(VehicleController vehicle)
    {
        var parameters = vehicle.parameters;
        float steer = CreepSteerAngle(vehicle);
        var t = vehicle.transform;
        float yaw = VectorMath.Yaw(t.forward) * Mathf.Deg2Rad;
        var position = new Vector2(t.position.X, t.position.Z);
        if (vehicle.attachedTrailer is { IsDestroyed: false } trailer)
        {
            var tt = trailer.transform;
            var trailerPosition = new Vector2(tt.position.X, tt.position.Z);
            float trailerYaw = VectorMath.Yaw(tt.forward) * Mathf.Deg2Rad;
            PredictTrailer(parameters, position, yaw, steer, vehicle.HitchOffset, trailer.parameters, trailerPosition, trailerYaw);
        }
        else
        {
            PredictVehicle(parameters, position, yaw, steer);
        }
    }

    /// <summary>
    /// The rear wheels of a vehicle whose body origin (the middle of the wheelbase) stands at
    /// <paramref name="origin"/> facing <paramref name="yaw"/> radians, front wheels at
    /// <paramref name="steerAngleDegrees"/> (positive to the right).
    /// </summary>
    public void PredictVehicle(VehicleParameters parameters, Vector2 origin, float yaw, float steerAngleDegrees)
    {
        ForTrailer = false;
        float halfBase = parameters.Wheelbase / 2f;
        var axle = origin - Forward(yaw) * halfBase;
        float overhang = parameters.Length / 2f - halfBase;
        float curvature = Curvature(parameters.Wheelbase, steerAngleDegrees);
        float halfTrack = parameters.Track / 2f;
        for (int i = 0; i < Capacity; i++)
        {
            var (point, heading) = Arc(axle, yaw, curvature, -(overhang + DistanceOf(i)));
            var right = Right2(heading);
            Left[i] = point - right * halfTrack;
            Right[i] = point + right * halfTrack;
            Heading[i] = heading;
        }

        Count = Capacity;
    }

    /// <summary>
    /// The trailer's wheels while the vehicle reverses along its arc: the hitch is pushed back along the
    /// vehicle's path and the trailer's axle moves only along the trailer's own axis. The path ends early
    /// where the trailer would swing past its limit (a jack-knife).
    /// </summary>
    public void PredictTrailer(VehicleParameters parameters, Vector2 origin, float yaw, float steerAngleDegrees, float hitchOffset,
        TrailerParameters trailer, Vector2 trailerOrigin, float trailerYaw)
    {
        ForTrailer = true;
        Count = 0;
        float halfBase = parameters.Wheelbase / 2f;
        var axle = origin - Forward(yaw) * halfBase;
        float curvature = Curvature(parameters.Wheelbase, steerAngleDegrees);
        float hitchFromAxle = hitchOffset + halfBase;
        float drawbar = trailer.HitchOffset - trailer.AxleOffset;
        float overhang = trailer.Length / 2f + trailer.AxleOffset;
        float halfTrack = trailer.Width / 2f;
        float limit = trailer.AngleLimit * Mathf.Deg2Rad;

        var trailerAxle = trailerOrigin + Forward(trailerYaw) * trailer.AxleOffset;
        var hitch = axle + Forward(yaw) * hitchFromAxle;
        var previousAxle = trailerAxle;
        float previousTravelled = 0f;
        float travelled = 0f;
        int steps = (int)(TrailerWalkLimit / TrailerStep);
        for (int step = 0; step <= steps && Count < Capacity; step++)
        {
            if (step > 0)
            {
                var (carAxle, carHeading) = Arc(axle, yaw, curvature, -step * TrailerStep);
                var nextHitch = carAxle + Forward(carHeading) * hitchFromAxle;
                var along = Normalised(hitch - trailerAxle);
                var moved = nextHitch - hitch;
                previousAxle = trailerAxle;
                previousTravelled = travelled;
                trailerAxle += along * Vector2.Dot(moved, along);
                // Keep the drawbar its length: the small steps would otherwise let it creep.
                trailerAxle = nextHitch - Normalised(nextHitch - trailerAxle) * drawbar;
                travelled += Vector2.Distance(previousAxle, trailerAxle);
                hitch = nextHitch;
                float swing = WrapAngle(HeadingOf(hitch - trailerAxle) - carHeading);
                if (MathF.Abs(swing) >= limit)
                    return;
            }

            float heading = HeadingOf(hitch - trailerAxle);
            // Each sample is where the axle will be once it has travelled the trailer's overhang plus the
            // sample's distance: between this step's ends, found by the share of the step it lies at.
            while (Count < Capacity && travelled >= overhang + DistanceOf(Count))
            {
                float span = travelled - previousTravelled;
                float share = span > 1e-6f ? (overhang + DistanceOf(Count) - previousTravelled) / span : 1f;
                var point = Vector2.Lerp(previousAxle, trailerAxle, Math.Clamp(share, 0f, 1f));
                var right = Right2(heading);
                Left[Count] = point - right * halfTrack;
                Right[Count] = point + right * halfTrack;
                Heading[Count] = heading;
                Count++;
            }
        }
    }

    /// <summary>Turn curvature of the rear axle's path (1/m), positive turning right when driving forwards.</summary>
    public static float Curvature(float wheelbase, float steerAngleDegrees) => MathF.Tan(steerAngleDegrees * Mathf.Deg2Rad) / wheelbase;

    /// <summary>
    /// The point and heading reached from <paramref name="start"/> facing <paramref name="yaw"/> after
    /// <paramref name="distance"/> metres (negative: backwards) on a path of constant curvature.
    /// </summary>
    public static (Vector2 Point, float Heading) Arc(Vector2 start, float yaw, float curvature, float distance)
    {
        float turn = curvature * distance;
        // (1 - cos θ) / θ and sin θ / θ, taken from their series near a straight path where they would divide 0 by 0.
        float side, ahead;
        if (MathF.Abs(turn) < 1e-3f)
        {
            side = turn / 2f;
            ahead = 1f - turn * turn / 6f;
        }
        else
        {
            side = (1f - MathF.Cos(turn)) / turn;
            ahead = MathF.Sin(turn) / turn;
        }

        var point = start + Right2(yaw) * (side * distance) + Forward(yaw) * (ahead * distance);
        return (point, yaw + turn);
    }

    public static Vector2 Forward(float yaw) => new(MathF.Sin(yaw), MathF.Cos(yaw));

    public static Vector2 Right2(float yaw) => new(MathF.Cos(yaw), -MathF.Sin(yaw));

    private static float HeadingOf(Vector2 direction) => MathF.Atan2(direction.X, direction.Y);

    private static Vector2 Normalised(Vector2 v)
    {
        float length = v.Length();
        return length > 1e-6f ? v / length : Vector2.UnitY;
    }

    private static float WrapAngle(float a)
    {
        while (a > MathF.PI)
            a -= 2f * MathF.PI;
        while (a < -MathF.PI)
            a += 2f * MathF.PI;
        return a;
    }
}
