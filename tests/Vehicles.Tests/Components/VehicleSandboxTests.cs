/*
 * Loads the complete sandbox scene and plays it by keyboard, as a broad check that vehicles,
 * traffic, settings and on-screen controls work together. The steps build on one another, because
 * each key press changes static settings or the active vehicle that later checks read.
 */
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Vehicles;

namespace LotPilot.Vehicles.Tests.Components;

public class VehicleSandboxTests
{
    [Fact]
    public void The_sandbox_lot_drives_and_its_keys_switch_kind_vehicle_and_preset()
    {
        using var host = new GameTestHost();
        // LoadScene finds the scene by its number, so it has to be registered under 9 first.
        host.Runtime.Scenes.Register(VehicleSandbox.Scene(9));
        host.LoadScene(9);
        var car = VehicleSceneManager.activePlayerVehicle!;
        Assert.Equal("Hatchback", car.name);
        Assert.Equal(4, VehicleSceneManager.allVehicles.Count);

        host.KeyDown(KeyCode.W);
        host.RunSeconds(3f);
        host.KeyUp(KeyCode.W);
        Assert.True(car.speed > 15f);
        var traffic = GameObject.Find("Traffic0")!.GetComponent<VehicleController>()!;
        Assert.True(traffic.speed > 10f);

        host.Press(KeyCode.K);
        Assert.Equal(ControllerType.Mobile, VehicleSettings.controllerType);
        Assert.NotNull(GameObject.Find("SteerLeft"));
        // The first K went from keyboard to mobile control; this one stays on mobile and moves to
        // the next kind.
        host.Press(KeyCode.K);
        Assert.Equal(MobileControllerType.Gyro, VehicleSettings.mobileController);
        host.Press(KeyCode.V);
        Assert.Equal("Truck", VehicleSceneManager.activePlayerVehicle!.name);
        host.Press(KeyCode.B);
        Assert.Equal(GameBehaviorType.Racing, VehicleSettings.behaviorType);
    }
}
