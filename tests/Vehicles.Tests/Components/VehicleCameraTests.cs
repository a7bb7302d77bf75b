/*
 * Checks the camera's place and direction against the car in its three modes. No target is
 * assigned, so the camera has to find the active player vehicle itself, and each test creates the
 * car as the player. Positions are compared in the car's own axes, where negative z is behind it,
 * so the checks hold whatever way the car faces.
 */
using System.Numerics;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Vehicles;

namespace LotPilot.Vehicles.Tests.Components;

public class VehicleCameraTests
{
    private static VehicleCamera Camera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.AddComponent<Camera>();
        return go.AddComponent<VehicleCamera>();
    }

    /// <summary>Camera offset from the car in the car's own axes (x right, z forward).</summary>
    private static Vector3 InCarAxes(VehicleController car, VehicleCamera cam)
        => Vector3.Transform(cam.transform.position - car.transform.position, Quaternion.Inverse(car.transform.rotation));

    [Fact]
    public void It_sits_behind_and_above_the_player_vehicle_and_looks_at_it()
    {
        using var host = new GameTestHost();
        // Turned by 90 degrees, the car faces along x, so a camera that ignored its heading would
        // fail. The right place is near x 3, y 3, z 0.
        var car = TestVehicles.Car(player: true, yaw: 90f, position: new Vector3(10f, 0f, 0f));
        var cam = Camera();
        cam.distance = 7f;
        cam.height = 3f;
        host.RunFrames(2);

        var offset = InCarAxes(car, cam);
        Assert.Equal(-7f, offset.Z, 1);
        Assert.Equal(3f, offset.Y, 1);
        Assert.Equal(0f, offset.X, 1);
        var toCar = Vector3.Normalize(car.transform.position - cam.transform.position);
        // The camera must tilt down: a level view from 7 back and 3 up would give only about 0.92.
        Assert.True(Vector3.Dot(cam.transform.forward, toCar) > 0.98f);
    }

    [Fact]
    public void It_follows_smoothly_and_does_not_swing_round_when_reversing()
    {
        using var host = new GameTestHost();
        var car = TestVehicles.Car(player: true);
        var cam = Camera();
        host.RunFrames(2);

        host.KeyDown(KeyCode.W);
        host.RunSeconds(3f);
        host.KeyUp(KeyCode.W);
        var lag = InCarAxes(car, cam);
        // The extra 0.2 proves that the camera trails its set distance under acceleration instead
        // of being fixed to the car.
        Assert.True(lag.Z < -cam.distance - 0.2f, "lags behind while pulling away");

        car.gear = VehicleGear.Reverse;
        host.KeyDown(KeyCode.W);
        // Holds the largest z seen, starting from negative infinity so that the first sample
        // always replaces it. Zero or more would mean the camera came level with the car or passed
        // it.
        float worstSide = float.NegativeInfinity;
        bool reversed = host.RunUntil(() =>
        {
            worstSide = MathF.Max(worstSide, InCarAxes(car, cam).Z);
            // Speed is signed, so this waits until the car has lost its forward speed and is
            // really moving backwards.
            return car.speed < -10f;
        }, 1200);
        host.KeyUp(KeyCode.W);
        Assert.True(reversed);
        Assert.True(worstSide < 0f, "the camera came round in front of the car");
        // The check is repeated after two more seconds, since a slow swing could still come after
        // the key is released.
        host.RunSeconds(2f);
        Assert.True(InCarAxes(car, cam).Z < 0f);
    }

    [Fact]
    public void C_cycles_chase_top_down_and_cockpit()
    {
        using var host = new GameTestHost();
        var car = TestVehicles.Car(player: true);
        var cam = Camera();
        host.RunFrames(2);

        host.Press(KeyCode.C);
        Assert.Equal(VehicleCameraMode.TopDown, cam.mode);
        Assert.True(cam.transform.position.Y > 15f);
        Assert.True(cam.transform.forward.Y < -0.99f, "looks straight down");

        host.Press(KeyCode.C);
        Assert.Equal(VehicleCameraMode.Cockpit, cam.mode);
        var eye = InCarAxes(car, cam);
        // The eye is within 1 m of the car's origin along its length, which rules out the chase
        // position.
        Assert.InRange(eye.Z, -1f, 1f);
        Assert.True(Vector3.Dot(cam.transform.forward, car.transform.forward) > 0.99f);

        // The third press wraps round to the mode the camera started in.
        host.Press(KeyCode.C);
        Assert.Equal(VehicleCameraMode.Chase, cam.mode);
    }
}
