/*
 * Stores a driving-control choice, loads the park and checks that only the matching control set is
 * shown, that holding its gas pedal moves the car, and that ending the game hides the controls.
 */
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Tests.Park;

public sealed class ParkDrivingControlsTests
{
    [Theory]
    [InlineData(0, "SteeringWheelControls")]
    [InlineData(1, "TouchScreenControls")]
    [InlineData(3, "JoystickControls")]
    public void The_park_shows_the_stored_driving_control_and_its_pedals_drive_the_car(int driveControl, string shownSet)
    {
        using var park = new ParkFixture();
        // Stored before loading so that the park scene starts with this choice.
        park.Store.SetInt("DriveControlIndex", driveControl);
        park.Load();

        var controls = EngineObject.FindObjectOfType<MobileControls>()!;
        Assert.True(controls.root.activeInHierarchy);
        foreach (var set in controls.sets)
            Assert.Equal(set.name == shownSet, set.activeSelf);

        // The gas pedal, held with the pointer, moves the car forward.
        var gas = park.Host.Runtime.UI.ScreenRectOf(controls.gasPedal.gameObject)!.Value;
        park.Host.PointerDown(gas.center);
        park.Host.RunSeconds(1.5f);
        // Speed is in km/h, so the bar is just under 1 m/s: enough to prove movement without
        // fixing the acceleration.
        Assert.True(park.Controller.speed > 3f, $"speed {park.Controller.speed}");
        park.Host.PointerUp(gas.center);

        // Behind the end screen the HUD hides, and the driving controls with it.
        park.Manager.GameFinish(false);
        park.Host.Frame();
        Assert.False(controls.gameObject.activeSelf);
    }
}
