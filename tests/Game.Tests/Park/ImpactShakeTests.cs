using System.Numerics;
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Tests.Park;

/// <summary>
/// The chase camera's knock on an impact: the real park scene, its chase camera and the car's own
/// collider driven into a wall, with the player's camera-shake switch on and off.
/// </summary>
public sealed class ImpactShakeTests : IDisposable
{
    private readonly ParkFixture _park = new();

    public void Dispose() => _park.Dispose();

    [Theory]
    [InlineData(true, true)] // a crash: the knock, then the end screen
    [InlineData(true, false)] // a level that allows bumps: a knock and drive on
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Striking_a_wall_shakes_the_chase_camera_briefly_unless_shake_is_off(bool shakeOn, bool crashLoses)
    {
        _park.Store.SetString(AccessibilitySettings.CameraShake.Key, shakeOn ? "1" : "0");
        AccessibilitySettings.Apply();
        _park.CareerLevel(0, 0).ImmortalActive = !crashLoses;
        _park.Load();
        var camera = (VehicleCamera)_park.Manager.carCamera!;
        ParkFixture.Wall(new Vector3(0f, 0f, -14f));
        _park.Host.Frame();

        // Straight at the wall at a brisk parking pace.
        _park.Car.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, 5f);
        float largest = 0f;
        bool shook = false;
        for (int i = 0; i < 60; i++)
        {
            _park.Host.Frame(1f / 60f);
            shook |= camera.IsShaking;
            largest = MathF.Max(largest, camera.ShakeOffset.Length());
        }

        Assert.Equal(crashLoses, _park.Manager.GamePauseActive);
        Assert.Equal(shakeOn, shook);
        Assert.InRange(largest, shakeOn ? 0.005f : 0f, shakeOn ? VehicleCamera.MaxShake * 1.8f : 0f);

        // Short: it has died away within a second, and the view is back where the camera follows the car.
        _park.Host.RunSeconds(1f);
        Assert.False(camera.IsShaking);
        Assert.Equal(Vector3.Zero, camera.ShakeOffset);
    }
}
