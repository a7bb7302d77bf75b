using System.Globalization;
using nkast.Aether.Physics2D.Common;

namespace LotPilot.Vehicles;

/// <summary>The figures a designer balances vehicles by.</summary>
public readonly record struct HandlingFigures(string Name, float ZeroToFifty, float BrakeFromFifty, float TurningCircle, float TopSpeed)
{
    /// <summary>One line of the vehicle sheet: name, 0-50 s, brake50 m, turn m, top kmh.</summary>
    public string ToSheetLine() => string.Format(CultureInfo.InvariantCulture,
        "{0,-14} 0-50 {1,5:0.00} s  brake50 {2,5:0.0} m  turn {3,5:0.0} m  top {4,5:0.0} kmh", Name, ZeroToFifty, BrakeFromFifty, TurningCircle, TopSpeed);
}

/// <summary>
/// Measures a vehicle's parameters headless on a <see cref="HandlingRig"/>. The tests assert these figures and
/// the vehicle sheet prints them, so both see the same numbers.
/// </summary>
public static class HandlingSheet
{
    public static HandlingFigures Measure(VehicleParameters parameters, VehicleBehavior? behavior = null) => new(
        parameters.Name,
        TimeToSpeed(parameters, 50f, behavior: behavior),
        BrakingDistance(parameters, 50f, behavior),
        TurningCircle(parameters, behavior),
        TopSpeedReached(parameters, behavior: behavior));

    /// <summary>Seconds from standstill to <paramref name="kmh"/> at full throttle; infinity if never within a minute.</summary>
    public static float TimeToSpeed(VehicleParameters parameters, float kmh, float? finalDrive = null, VehicleBehavior? behavior = null)
    {
        var rig = new HandlingRig(parameters, behavior);
        if (finalDrive is float f)
            rig.Vehicle.FinalDrive = f;
        rig.Vehicle.Throttle = 1f;
        return rig.RunUntil(r => r.Vehicle.Speed >= kmh, 60f) ? rig.Time : float.PositiveInfinity;
    }

    /// <summary>Metres from <paramref name="kmh"/> to a standstill under full brake.</summary>
    public static float BrakingDistance(VehicleParameters parameters, float kmh, VehicleBehavior? behavior = null, float surfaceGrip = 1f)
    {
        var rig = new HandlingRig(parameters, behavior);
        rig.Vehicle.SurfaceGrip = surfaceGrip;
        rig.Launch(kmh);
        rig.Vehicle.Brake = 1f;
        var start = rig.Position;
        rig.RunUntil(r => r.Vehicle.ForwardSpeed <= 0.01f, 30f);
        return (rig.Position - start).Length();
    }

    /// <summary>
    /// Kerb-to-kerb turning circle in metres: the diameter of the path of the outer front wheel's centre
    /// at walking pace on full lock.
    /// </summary>
    public static float TurningCircle(VehicleParameters parameters, VehicleBehavior? behavior = null)
    {
        var rig = new HandlingRig(parameters, behavior);
        rig.Vehicle.Steer = 1f;
        const float pace = 5f;
        for (int i = 0; i < 200; i++)
        {
            rig.HoldSpeed(pace);
            rig.Step();
        }

        // Sample one full turn of the heading and fit the circle's centre as the mean of the points.
        float startHeading = rig.Heading;
        float turned = 0f;
        float previous = startHeading;
        var sum = Vector2.Zero;
        int count = 0;
        var samples = new List<Vector2>(4096);
        while (turned < 360f && rig.Time < 120f)
        {
            rig.HoldSpeed(pace);
            rig.Step();
            float heading = rig.Heading;
            turned += MathF.Abs(heading - previous);
            previous = heading;
            var p = rig.WheelPoint(VehicleDynamics.FrontLeft);
            samples.Add(p);
            sum += p;
            count++;
        }

        var centre = sum / count;
        float radius = 0f;
        foreach (var p in samples)
            radius += (p - centre).Length();
        return 2f * radius / count;
    }

    /// <summary>Highest forward speed in km/h after <paramref name="seconds"/> at full throttle.</summary>
    public static float TopSpeedReached(VehicleParameters parameters, float seconds = 90f, float? topSpeed = null, VehicleBehavior? behavior = null)
    {
        var rig = new HandlingRig(parameters, behavior);
        if (topSpeed is float t)
            rig.Vehicle.TopSpeed = t;
        rig.Vehicle.Throttle = 1f;
        float best = 0f;
        int steps = (int)(seconds / HandlingRig.StepTime);
        for (int i = 0; i < steps; i++)
        {
            rig.Step();
            best = MathF.Max(best, rig.Vehicle.Speed);
        }

        return best;
    }

    /// <summary>Deceleration in m/s² over the first 0.2 s after the gas is released at <paramref name="kmh"/>.</summary>
    public static float ReleasedGasDeceleration(VehicleParameters parameters, float kmh)
    {
        var rig = new HandlingRig(parameters);
        rig.Launch(kmh);
        rig.Run(0.2f);
        return (kmh - rig.Vehicle.Speed) / 3.6f / 0.2f;
    }

    /// <summary>
    /// Metres travelled from a standstill when a gas key is held for <paramref name="seconds"/> (pressing
    /// the pedal in as the keyboard does) and then released; with <paramref name="coast"/> false, only
    /// while it is held.
    /// </summary>
    public static float KeyTapDistance(VehicleParameters parameters, float seconds, VehicleGear gear = VehicleGear.Drive, bool coast = true)
    {
        var rig = new HandlingRig(parameters) { Vehicle = { Gear = gear } };
        float gas = 0f;
        int steps = (int)MathF.Round(seconds / HandlingRig.StepTime);
        for (int i = 0; i < steps; i++)
        {
            gas = VehicleControls.RampGas(gas, 1f, HandlingRig.StepTime);
            rig.Vehicle.Throttle = gas;
            rig.Step();
        }

        rig.Vehicle.Throttle = 0f;
        if (coast)
            rig.RunUntil(r => r.Vehicle.IsStanding, 20f);
        return rig.Odometer;
    }

    /// <summary>The sheet for every given set of parameters, one line each.</summary>
    public static IEnumerable<string> Lines(IEnumerable<VehicleParameters> parameterSets)
    {
        foreach (var parameters in parameterSets)
            yield return Measure(parameters).ToSheetLine();
    }
}
