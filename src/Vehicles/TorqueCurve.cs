/*
 * Holds an engine's torque curve in two parallel arrays, checked and filled once by the
 * constructor. Evaluate relies on the strictly rising RPMs for its search and to avoid dividing by
 * zero.
 */
namespace LotPilot.Vehicles;

/// <summary>Engine torque over RPM as points joined by straight lines; flat beyond the first and last point.</summary>
public sealed class TorqueCurve
{
    private readonly float[] _rpm;
    private readonly float[] _torque;

    /// <param name="points">Pairs of (rpm, newton-metres), rpm strictly increasing.</param>
    public TorqueCurve(params (float Rpm, float Torque)[] points)
    {
        if (points.Length == 0)
            throw new ArgumentException("A torque curve needs at least one point.", nameof(points));
        _rpm = new float[points.Length];
        _torque = new float[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            if (i > 0 && points[i].Rpm <= points[i - 1].Rpm)
                throw new ArgumentException("Torque curve RPMs must increase.", nameof(points));
            _rpm[i] = points[i].Rpm;
            _torque[i] = points[i].Torque;
        }
    }

    public float PeakTorque
    {
        get
        {
            // Lines never rise above their end points, so checking the points suffices. Starting
            // from 0 means the result is never negative.
            float peak = 0f;
            foreach (var t in _torque)
                peak = MathF.Max(peak, t);
            return peak;
        }
    }

    public float Evaluate(float rpm)
    {
        if (rpm <= _rpm[0])
            return _torque[0];
        int last = _rpm.Length - 1;
        if (rpm >= _rpm[last])
            return _torque[last];
        int i = 1;
        // The early returns leave rpm strictly between first and last, so this stops in range.
        // With (1000, 100), (2000, 200), (4000, 160), 3000 rpm gives i = 2, t = 0.5 and 180.
        while (_rpm[i] < rpm)
            i++;
        float t = (rpm - _rpm[i - 1]) / (_rpm[i] - _rpm[i - 1]);
        return _torque[i - 1] + (_torque[i] - _torque[i - 1]) * t;
    }
}
