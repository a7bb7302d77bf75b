/*
 * Drives the fuel popup inside a running park level and checks which scene, vehicle records and
 * time scale are left behind. QuickStart queues a launch request before the first scene loads, so
 * the tests begin in the park without clicking through the menu. xUnit builds a new instance for
 * each test, so each has its own fixture and save folder, which Dispose deletes.
 */
using LotPilot.Engine;

namespace LotPilot.Game.Tests.Menu;

/// <summary>The fuel popup in the park and the way back to the menu from a level.</summary>
public sealed class ParkPopupTests : IDisposable
{
    private readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The flag decides what is stored, not what is spawned: with a car nothing is stored and
    /// start-up itself leaves a CurrentVehicleData record, while without one index 0 is stored and
    /// that record stays absent.
    /// </summary>
    private ParkManager QuickStart(string level = "career:1:2", bool withCar = true)
    {
        // The callback runs after the game is installed but before the start scene loads, so the
        // request is already queued when start-up runs.
        _f.Start(before: host =>
        {
            host.Store.SetString("TermsOfServiceAndPrivacyPolicy", "Accept");
            if (!withCar)
                host.Store.SetInt("SelectedVehicleIndex", 0);
            Assert.True(LaunchRequest.TryParse(level, out var request, out _));
            request!.Queue();
        });
        _f.Host.RunSeconds(0.6f);
        return ParkManager.Instance!;
    }

    [Fact]
    public void Closing_the_park_fuel_popup_without_buying_leaves_for_the_menu_and_ends_a_test_drive()
    {
        var park = QuickStart();
        AppValueController.Instance!.RewardSelectedVehicleTestDrive = true;
        park.TestDriveTime = 60f;
        park.UIPopupCreatePrefabs((int)ParkManager.UIPrefabNames.FuelRefill);
        _f.Host.RunFrames(2);
        Assert.NotNull(EngineObject.FindObjectOfType<UIFuelRefill>());
        _f.Click("CloseButton");
        _f.Host.RunFrames(3);
        Assert.Equal(GameScenes.Menu, SceneManager.GetActiveScene().buildIndex);
        Assert.False(AppValueController.Instance.RewardSelectedVehicleTestDrive);
    }

    [Fact]
    public void Buying_in_the_park_fills_the_vehicle_the_hud_shows_and_keeps_the_level()
    {
        var park = QuickStart();
        var copy = VehicleSaveStore.Read("CurrentVehicleData")!;
        // The same fuel goes into the current copy and the record under the vehicle's own name, so
        // the checks below can tell whether the purchase filled both.
        copy.CurrentFuel = 60f;
        VehicleSaveStore.Write("CurrentVehicleData", copy);
        VehicleSaveStore.Write(copy.VehicleName, copy);
        park.UIPopupCreatePrefabs((int)ParkManager.UIPrefabNames.FuelRefill);
        _f.Host.RunFrames(2);
        _f.Click("BuyButton");
        _f.Host.RunFrames(2);
        Assert.Null(EngineObject.FindObjectOfType<UIFuelRefill>());
        Assert.Equal(GameScenes.Park, SceneManager.GetActiveScene().buildIndex);
        var own = VehicleSaveStore.Read(copy.VehicleName)!;
        Assert.Equal(own.MaxFuel + own.AddMaxFuel, own.CurrentFuel);
        Assert.Equal(own.CurrentFuel, VehicleSaveStore.Read("CurrentVehicleData")!.CurrentFuel);
        Assert.Equal("5/5", park.UIParkMain!.FuelText!.text);
    }

    [Fact]
    public void A_park_fuel_popup_with_no_vehicle_record_closes_itself_and_the_level_goes_on()
    {
        var park = QuickStart(withCar: false);
        Assert.Equal("", _f.Store.GetString("CurrentVehicleData"));
        park.UIPopupCreatePrefabs((int)ParkManager.UIPrefabNames.FuelRefill);
        _f.Host.RunFrames(3);
        Assert.Null(EngineObject.FindObjectOfType<UIFuelRefill>());
        Assert.Equal(GameScenes.Park, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void The_menu_starts_time_again_after_a_level_left_with_time_stopped()
    {
        QuickStart();
        // Stopped time and a running loading animation are both left behind on purpose; the way
        // through the start scene has to clear them.
        Time.timeScale = 0f;
        UILoadingManager.Instance!.StartLoadingAnim();
        SceneManager.LoadScene(GameScenes.Start);
        _f.Host.RunFrames(4);
        Assert.Equal(GameScenes.Menu, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(UILoadingManager.Instance.IsShowing);
    }
}
