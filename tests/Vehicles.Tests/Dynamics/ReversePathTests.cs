/*
 * Checks the reversing prediction in two ways: ReversePath.Arc against circle geometry worked out
 * by hand, and a predicted trailer track against a simulated one. In the second, a hitched car and
 * trailer start backing with fixed steering, the path is predicted once, and the trailer's wheels
 * are then measured against that line frame by frame. Axle and Distance turn the trailer's pose
 * into a deviation from the line.
 */
using System.Numerics;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Vehicles.Tests.Components;

namespace LotPilot.Vehicles.Tests.Dynamics;

/// <summary>The reversing prediction: its arcs, and a hitched trailer's wheels against where the trailer really goes.</summary>
public sealed class ReversePathTests
{
    /// <summary>
    /// Curvature is 1/radius, so 0.25 means a 4 m circle, and the heading change is curvature times
    /// distance. Backing a quarter circle is -6.28 m, giving 0.25 * -6.28 = -1.57 rad or -90°, and
    /// ends at (4, -4). Zero curvature has no finite radius and must come out as a straight line.
    /// </summary>
    [Theory]
    [InlineData(0f, -3f, 0f, -3f, 0f)]
    [InlineData(0.25f, -2f * MathF.PI * 4f, 0f, 0f, -360f)]
    [InlineData(0.25f, -MathF.PI * 4f / 2f, 4f, -4f, -90f)]
    [InlineData(-0.25f, -MathF.PI * 4f / 2f, -4f, -4f, 90f)]
    public void Arcs_end_where_the_geometry_says(float curvature, float distance, float x, float z, float turnedDegrees)
    {
        var (point, heading) = ReversePath.Arc(Vector2.Zero, 0f, curvature, distance);
        Assert.Equal(x, point.X, 0.001f);
        Assert.Equal(z, point.Y, 0.001f);
        Assert.Equal(turnedDegrees, heading * Mathf.Rad2Deg, 0.01f);
    }

    [Fact]
    public void A_hitched_trailer_s_wheels_follow_its_predicted_tracks_when_the_car_backs_it_round()
    {
        using var host = new GameTestHost();
        var car = TestVehicles.Car();
        // Subtracting the trailer's own hitch offset from the car's puts both hitch points at the
        // same spot, which the automatic coupling relies on.
        var trailer = TestVehicles.Trailer(new Vector3(0f, 0f, car.HitchOffset - TrailerParameters.Standard.HitchOffset));
        host.RunFrames(3);
        // The hitches meet, so it has hooked itself on.
        Assert.Same(trailer, car.attachedTrailer);
        car.gear = VehicleGear.Reverse;
        car.steerInput = 0.25f;
        host.RunSeconds(1f);

        var path = new ReversePath();
        path.Predict(car);
        Assert.True(path.ForTrailer);
        Assert.Equal(path.Capacity, path.Count);
        // The tracks are copied once, before the drive, so the whole run is measured against this
        // single prediction.
        var left = path.Left.ToArray();
        var right = path.Right.ToArray();

        // Distance from the axle to the trailer's rear edge, with AxleOffset counted from the
        // centre and negative towards the rear. The comparison starts only after the axle has
        // travelled this far, and ends one path length later.
        float overhang = trailer.parameters.Length / 2f + trailer.parameters.AxleOffset;
        var last = Axle(trailer);
        float travelled = 0f, worst = 0f;
        for (int frame = 0; frame < 3000 && travelled < overhang + path.Length; frame++)
        {
            // Gas is given only below 3 km/h, which keeps the car at a crawl.
            car.throttleInput = MathF.Abs(car.speed) < 3f ? 0.4f : 0f;
            host.Frame();
            var axle = Axle(trailer);
            travelled += Vector2.Distance(axle, last);
            last = axle;
            if (travelled < overhang)
                continue;
            // Half the trailer's width pointing to its right; subtracting it from the axle gives
            // the left wheel, adding it the right one.
            var across = ReversePath.Right2(VectorMath.Yaw(trailer.transform.forward) * Mathf.Deg2Rad) * (trailer.parameters.Width / 2f);
            worst = MathF.Max(worst, Distance(axle - across, left));
            worst = MathF.Max(worst, Distance(axle + across, right));
        }

        // The loop can also end at its frame limit, and worst stays 0 if no frame was measured.
        // This check and the swing check below keep a short or straight run from passing.
        Assert.True(travelled >= overhang + path.Length, $"the trailer went back only {travelled:0.00} m");
        Assert.True(MathF.Abs(trailer.hitchAngle) > 5f, $"the trailer hardly swung ({trailer.hitchAngle:0.0}°)");
        Assert.True(worst <= 0.05f, $"a trailer wheel ran {worst * 100f:0.0} cm off its line");
    }

    private static Vector2 Axle(VehicleTrailer trailer)
    {
        var p = trailer.transform.TransformPoint(new Vector3(0f, 0f, trailer.parameters.AxleOffset));
        return new Vector2(p.X, p.Z);
    }

    private static float Distance(Vector2 p, Vector2[] line)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < line.Length; i++)
        {
            var ab = line[i + 1] - line[i];
            // Clamping t keeps the nearest point on the segment: for a segment from (0,0) to (0,4)
            // and a point at (1,5), t is 1.25, becomes 1, and the distance is 1.41. The 1e-9 floor
            // avoids dividing by zero when two points coincide.
            float t = Math.Clamp(Vector2.Dot(p - line[i], ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, line[i] + ab * t));
        }

        return best;
    }
}
