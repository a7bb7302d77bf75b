using System.Numerics;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Vehicles;

namespace LotPilot.Game.Tests.Park.Aids;

/// <summary>
/// The reversing camera's guide lines against where the car really goes: the whole game (the catalogue's
/// first car from its template, the real lot, the HUD's camera), driven with the player's keys.
/// </summary>
public sealed class ReversingGuideTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public ReversingGuideTests()
    {
        GameBootstrap.Install(_host.Runtime);
        _host.StartLevel("free");
        Assert.True(_host.RunUntil(() => ParkManager.Instance is { GameStartActive: true }, maxFrames: 30));
        // The engine start delay.
        _host.RunSeconds(0.6f);
    }

    public void Dispose() => _host.Dispose();

    private static ParkManager Park => ParkManager.Instance!;

    private static VehicleController Car => Park.CurrentVehicle!.GetComponent<VehicleController>()!;

    private static ReversingGuideLines Guides => ReversingCamera.Instance!.guides!;

    [Theory]
    [InlineData(KeyCode.D, "right")]
    [InlineData(KeyCode.A, "left")]
    public void At_full_lock_the_rear_wheels_follow_the_lines_within_5_cm_over_3_m(KeyCode steer, string side)
    {
        Park.UIPParkGearControl!.ChangeGearOnButton(ParkGearControl.ReverseValue);
        _host.KeyDown(steer);
        _host.RunSeconds(1f);
        var car = Car;
        float lockAngle = car.parameters.MaxSteerAngle * VehicleSettings.behavior.SteerAngleScale;
        Assert.Equal(lockAngle, MathF.Abs(car.steerAngle), 0.5f);
        Assert.True(ReversingCamera.Instance!.IsShown, "reverse is engaged but the rear view is not up");

        // The lines as drawn at a standstill, before the car moves (the camera predicts again every frame).
        var path = Guides.Path;
        Assert.False(path.ForTrailer);
        var left = path.Left[..path.Count];
        var right = path.Right[..path.Count];
        float startHeading = path.Heading[0] * Mathf.Rad2Deg;
        LinesLieOnTheDrawnMesh(left, right);

        // Creep back as a parking player does, touching the gas to keep near walking pace, until the rear
        // axle has passed the end of the lines.
        float overhang = car.parameters.Length / 2f - car.parameters.Wheelbase / 2f;
        var start = RearAxle(car);
        float travelled = 0f, fastest = 0f, worst = 0f;
        int compared = 0;
        var lastAxle = start;
        _host.KeyDown(KeyCode.LeftShift);
        for (int frame = 0; frame < 3000 && travelled < overhang + path.Length; frame++)
        {
            if (MathF.Abs(car.speed) < CreepSpeed)
                _host.KeyDown(KeyCode.W);
            else
                _host.KeyUp(KeyCode.W);
            _host.Frame();
            var axle = RearAxle(car);
            travelled += Vector2.Distance(axle, lastAxle);
            lastAxle = axle;
            fastest = MathF.Max(fastest, MathF.Abs(car.speed));
            if (travelled < overhang)
                continue;
            worst = MathF.Max(worst, DistanceToPolyline(Wheel(car, VehicleDynamics.RearLeft), left));
            worst = MathF.Max(worst, DistanceToPolyline(Wheel(car, VehicleDynamics.RearRight), right));
            compared++;
        }

        Assert.True(travelled >= overhang + path.Length, $"the car reversed only {travelled:0.00} m");
        Assert.True(compared > 20, $"only {compared} frames compared");
        Assert.True(fastest < 2f * CreepSpeed, $"not a parking speed: {fastest:0.0} km/h");
        Assert.True(worst <= 0.05f, $"steering {side}: a rear wheel ran {worst * 100f:0.0} cm off its line (fastest {fastest:0.0} km/h)");
        // And it really turned: at full lock the car swings well round over the lines' length.
        float turned = MathF.Abs(Mathf.DeltaAngle(startHeading, VectorMath.Yaw(car.transform.forward)));
        Assert.True(turned > 25f, $"the car turned only {turned:0}°");
    }

    [Fact]
    public void With_rear_sensors_fitted_each_track_takes_its_side_s_sensor_colour()
    {
        Park.currentVehicleData.vehicleData!.CurrentSensorBack = true;
        var sensors = Park.CurrentVehicle!.GetComponent<VehicleSensorSystem>()!;
        Park.UIPParkGearControl!.ChangeGearOnButton(ParkGearControl.ReverseValue);
        _host.RunFrames(2);
        // The real sensor system's readings, as its rays would leave them.
        sensors.VehicleRayControllerBackLeft = 0.3f;
        sensors.VehicleRayControllerBackRight = 1f;
        _host.RunFrames(1);
        Assert.Equal(ReversingGuideLines.SensorVeryNear, Guides.LeftColour);
        Assert.Equal(ReversingGuideLines.SensorClear, Guides.RightColour);

        Park.currentVehicleData.vehicleData.CurrentSensorBack = false;
        _host.RunFrames(1);
        Assert.Equal(ReversingGuideLines.TrackColour, Guides.LeftColour);
    }

    /// <summary>The meshes the camera draws run along the predicted tracks, their middle on each point.</summary>
    private void LinesLieOnTheDrawnMesh(Vector2[] left, Vector2[] right)
    {
        foreach (var (name, track) in new[] { ("LeftTrack", left), ("RightTrack", right) })
        {
            var renderer = Guides.transform.Find(name)!.gameObject.GetComponent<MeshRenderer>()!;
            Assert.True(renderer.isActiveAndEnabled);
            Assert.Equal(DrivingAids.GuideLayer, renderer.gameObject.layer);
            var vertices = renderer.mesh!.vertices;
            for (int i = 0; i < track.Length; i++)
            {
                var middle = (vertices[2 * i] + vertices[2 * i + 1]) / 2f;
                Assert.True(Vector2.Distance(new Vector2(middle.X, middle.Z), track[i]) < 1e-3f, $"{name} point {i} is off the prediction");
            }
        }
    }

    /// <summary>Walking pace, km/h: the gas is let go above it.</summary>
    private const float CreepSpeed = 3f;

    private static Vector2 RearAxle(VehicleController car)
    {
        var p = car.transform.TransformPoint(new Vector3(0f, 0f, -car.parameters.Wheelbase / 2f));
        return new Vector2(p.X, p.Z);
    }

    private static Vector2 Wheel(VehicleController car, int wheel)
    {
        var local = car.Dynamics.WheelPosition(wheel);
        var p = car.transform.TransformPoint(new Vector3(local.X, 0f, local.Y));
        return new Vector2(p.X, p.Z);
    }

    private static float DistanceToPolyline(Vector2 p, Vector2[] line)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < line.Length; i++)
        {
            var a = line[i];
            var ab = line[i + 1] - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }

        return best;
    }
}
