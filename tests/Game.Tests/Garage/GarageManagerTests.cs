/*
 * Exercises the garage's vehicle changes, placement, preloading and damaged-record handling in
 * low- and high-memory modes. Each test builds a GarageFixture, whose seed writes saved values
 * before the game is installed, then calls Open, which returns once a vehicle is shown and the
 * opening change lock has run out. Tests step with game.Step when the lock is of no interest,
 * because it waits the lock out, and call VehicleChangeGarage directly when the timing itself is
 * under test. Results are read from GarageManager and from the stored records.
 */
using LotPilot.Engine;

namespace LotPilot.Game.Tests.Garage;

public sealed class GarageManagerTests
{
    [Theory]
    [InlineData(GarageFixture.LowMemory)]
    [InlineData(GarageFixture.HighMemory)]
    public void A_first_visit_starts_at_the_first_vehicle_and_the_arrows_wrap_once_a_car_is_chosen(int memory)
    {
        using var game = new GarageFixture(memory).Open();
        // The two cases lie on either side of 4000 MB: 2000 must give the low-memory mode and 8000
        // the high-memory one.
        Assert.Equal(memory >= 4000, game.Garage.HighMemoryMode);
        Assert.True(GarageManager.SelectingFirstCar);
        Assert.Equal(0, game.Garage.VehicleIndex);

        // While the first car is chosen, stepping back from the first vehicle stays there.
        game.Step(-1);
        Assert.Equal(0, game.Garage.VehicleIndex);

        // Selecting a car ends the first choice, and only then does a step back from index 0 reach
        // the last vehicle.
        game.Shop.SelectedVehicle();
        game.Step(-1);
        int last = game.Garage.Vehicles.Length - 1;
        Assert.Equal(last, game.Garage.VehicleIndex);
        // Vehicles holds template names, while the placed object carries a "(Clone)" suffix, so
        // the suffix is removed before comparing.
        Assert.Equal(game.Garage.Vehicles[last], game.Garage.CurrentVehicle!.name.Replace("(Clone)", "", StringComparison.Ordinal));
        game.Step(1);
        Assert.Equal(0, game.Garage.VehicleIndex);

        // One vehicle is shown at a time whichever the mode.
        Assert.Single(EngineObject.FindObjectsOfType<VehicleTuningSystem>(), t => t.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Low_memory_drops_a_second_change_within_the_lock_and_keeps_one_vehicle_placed()
    {
        using var game = new GarageFixture(GarageFixture.LowMemory).Open();
        // Two direct calls with no time between them: the first moves from 0 to 1 and starts the
        // lock, the second is dropped, so the index is 1 and not 2.
        game.Shop.VehicleChangeGarage(1);
        game.Shop.VehicleChangeGarage(1);
        Assert.True(game.Garage.ChangeLocked);
        Assert.Equal(1, game.Garage.VehicleIndex);
        game.Host.RunSeconds(0.35f);
        Assert.False(game.Garage.ChangeLocked);
        game.Shop.VehicleChangeGarage(1);
        Assert.Equal(2, game.Garage.VehicleIndex);
        game.Host.Frame();
        // Inactive objects are counted too, so a previous vehicle that was merely hidden would
        // fail here.
        Assert.Single(EngineObject.FindObjectsOfType<VehicleTuningSystem>(includeInactive: true));
    }

    [Fact]
    public void High_memory_places_every_vehicle_behind_the_overlay_and_changes_without_a_lock()
    {
        using var game = new GarageFixture(GarageFixture.HighMemory).Open();
        Assert.False(UILoadingManager.Instance!.IsShowing);
        Assert.All(game.Garage.VehiclesLoadedRAM, v => Assert.NotNull(v));
        // The same two immediate calls that low memory cuts to one step both count here, giving
        // index 2.
        game.Shop.VehicleChangeGarage(1);
        game.Shop.VehicleChangeGarage(1);
        Assert.Equal(2, game.Garage.VehicleIndex);
        Assert.False(game.Garage.ChangeLocked);
        // Every placed vehicle has its record now.
        Assert.All(VehicleCatalogue.SaveNames, key => Assert.NotEmpty(game.Store.GetString(key)));
    }

    [Theory]
    [InlineData(0, new[] { 1, 2 })]
    [InlineData(1, new[] { 2, 0, 3, 0 })]
    public void Low_memory_preloads_the_neighbours_in_turn(int shown, int[] expected)
    {
        // The order and the repeats matter. From 1 the list runs 2, 0, 3 and 0 again; from 0 it
        // holds only 1 and 2.
        using var game = new GarageFixture(GarageFixture.LowMemory, seed: s => s.SetInt("SelectedVehicleIndex", shown)).Open();
        Assert.Equal(shown, game.Garage.VehicleIndex);
        Assert.Equal(expected, game.Garage.PreloadedIndices);
    }

    [Fact]
    public void Preloading_stops_once_memory_use_passes_seventy_percent()
    {
        using var game = new GarageFixture(GarageFixture.LowMemory, seed: s => s.SetInt("SelectedVehicleIndex", 1));
        // The monitor has to be replaced before Open, because preloading happens while the garage
        // opens. At 71 of 100 the list stops after its first entry, 2, where index 1 otherwise
        // gives 2, 0, 3, 0.
        GarageManager.MemoryMonitor = () => (71, 100);
        game.Open();
        Assert.Equal([2], game.Garage.PreloadedIndices);
    }

    [Fact]
    public void High_memory_opened_on_a_modification_screen_places_another_vehicle_when_stepped_to()
    {
        using var game = new GarageFixture(GarageFixture.HighMemory, seed: s =>
        {
            s.SetInt("SelectedVehicleIndex", 0);
            s.SetString("CurrentVehicleData", "{}");
        }).Open(GarageManager.UIPrefabNames.ModificationRim);
        // Opening on a modification screen fills a single slot even in high memory. The step
        // further down therefore lands on a vehicle that still has to be placed.
        Assert.Single(game.Garage.VehiclesLoadedRAM, v => v != null);
        // The shop opened before the vehicle was placed works on that vehicle's record, not on a blank one.
        Assert.True(game.Screen<UIModificationRim>().WorkingRecord.DefaultRimActive);
        Assert.True(game.StoredRecord(0).DefaultRimActive);
        Assert.False(game.Store.HasKey(""));

        game.Show<UIGarage>(GarageManager.UIPrefabNames.CarShop).VehicleChangeGarage(1);
        Assert.Equal(1, game.Garage.VehicleIndex);
        Assert.NotNull(game.Garage.CurrentVehicle);
        Assert.True(game.Garage.CurrentVehicle!.activeSelf);
        Assert.Equal(VehicleCatalogue.SaveNames[1], game.Garage.currentVehicleData.Name);
    }

    [Fact]
    public void Changing_away_from_a_running_engine_switches_its_beams_off()
    {
        using var game = new GarageFixture(GarageFixture.HighMemory).Open();
        // The reference is taken before the change, because CurrentVehicle points to another
        // object afterwards.
        var first = game.Garage.CurrentVehicle;
        game.Shop.SetEngine();
        game.Host.RunSeconds(0.6f);
        Assert.True(VehicleBridge.Controller(first)!.lowBeamHeadLightsOn);
        game.Shop.VehicleChangeGarage(1);
        Assert.False(VehicleBridge.Controller(first)!.lowBeamHeadLightsOn);
        Assert.False(VehicleBridge.Controller(first)!.highBeamHeadLightsOn);
    }

    [Fact]
    public void The_engine_routine_leaves_a_vehicle_alone_that_replaced_the_one_started()
    {
        using var game = new GarageFixture(GarageFixture.HighMemory).Open();
        game.Shop.SetEngine();
        // The change comes 0.1 s into the engine routine, before the 0.6 s the neighbouring test
        // allows for the beams. The remaining wait lets the routine run on while another vehicle
        // is shown.
        game.Host.RunSeconds(0.1f);
        game.Shop.VehicleChangeGarage(1);
        game.Host.RunSeconds(0.6f);
        var shown = VehicleBridge.Controller(game.Garage.CurrentVehicle)!;
        Assert.False(shown.lowBeamHeadLightsOn);
        Assert.False(shown.highBeamHeadLightsOn);
        Assert.Equal(Color.White, game.Shop.EngineStatuBG!.color);
    }

    [Fact]
    public void A_damaged_record_is_kept_aside_and_the_vehicle_starts_afresh_with_the_rest_of_the_save()
    {
        string sedan = VehicleCatalogue.SaveNames[1];
        using var game = new GarageFixture(GarageFixture.LowMemory, seed: s =>
        {
            // The JSON breaks off in the middle of a value, so it cannot be parsed.
            s.SetString(sedan, "{\"isBuy\":tru");
            s.SetInt("COINS", 1234);
            s.SetString("FIRSTRUNAPP", "1");
        }).Open();
        game.Shop.SelectedVehicle();
        game.Step(1);
        Assert.Equal(sedan, game.Garage.currentVehicleData.Name);
        Assert.False(game.Garage.currentVehicleData.vehicleData!.isBuy);
        // A top speed above zero shows that the fresh record was filled with the vehicle's values
        // and is not an empty object.
        Assert.True(game.Garage.currentVehicleData.vehicleData.maxSpeed > 0f);
        Assert.Equal("{\"isBuy\":tru", game.Store.GetString(sedan + VehicleSaveStore.BackupSuffix));
        Assert.Equal(1234, game.App.COINS);
        Assert.NotEmpty(game.Store.GetString("CurrentVehicleData"));
    }
}
