/*
 * Exercises the name plate, the parking sensors and the performance upgrades, and then the effect
 * of upgrades on computed handling. The garage tests start from Chosen, act through a shop screen,
 * and follow each change to the stored record, the placed vehicle and, where it matters, the
 * "CurrentVehicleData" copy of the selected vehicle. Restart tests open a second game on the same
 * SaveFolder to see what was kept. UpgradedHandlingTests needs no garage and works on the
 * catalogue entries alone.
 */
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Tests.Garage;

public sealed class PlateSensorUpgradeTests
{
    private static GarageFixture Chosen(string? folder = null)
    {
        var game = new GarageFixture(folder: folder).Open();
        // Selecting only when no car has been chosen leaves a reopened save as the first game left
        // it.
        if (!GarageManager.HasChosenFirstCar())
            game.Shop.SelectedVehicle();
        return game;
    }

    [Fact]
    public void The_name_typed_on_the_plate_is_cleaned_stored_and_shown_everywhere_after_a_restart()
    {
        using var save = new SaveFolder();
        using (var game = Chosen(save.Path))
        {
            var plate = game.Show<UIModificationPlate>(GarageManager.UIPrefabNames.ModificationPlate);
            var change = plate.ChangePlateBG!.GetComponent<Button>()!;
            // The label names what the next press will do: "PLATE ON" while the plate is off,
            // "PLATE OFF" once it is on. The name can be changed only while the plate is on.
            Assert.Equal("PLATE ON", plate.RemovePlateText!.text);
            Assert.False(change.interactable);
            Assert.Equal(0.5f, plate.PlatBG!.color.a, 3);

            game.Host.Click("RemovePlateButton");
            Assert.Equal("PLATE OFF", plate.RemovePlateText.text);
            Assert.True(change.interactable);
            Assert.True(game.Garage.CurrentTuning!.PlateParent!.activeSelf);

            // The first Return opens the keyboard and the second closes it and stores the name, so
            // the typing has to come between them.
            game.Press(KeyCode.Return);
            Assert.NotNull(plate.Keyboard);
            // Twelve characters are typed and ten are kept, so the closing tag loses its ">" and
            // the "!" is dropped.
            game.Type("<b>Ayşe</b>!");
            game.Press(KeyCode.Return);
            Assert.Null(plate.Keyboard);
            // The keyboard holds ten characters; markup is the player's text, shown as typed.
            Assert.Equal("<b>Ayşe</b", game.Store.GetString("UserName"));
            Assert.Equal("<b>Ayşe</b", plate.UserPlateText!.text);
            // Rich text must be off wherever the name appears, or the typed tags would be read as
            // formatting and vanish from view.
            Assert.False(plate.UserPlateText.richText);
            Assert.False(game.Garage.TopBar!.UserNameText!.richText);
            Assert.Equal("<b>Ayşe</b", game.Garage.TopBar.UserNameText.text);
            Assert.Equal("<b>Ayşe</b", game.Garage.CurrentTuning.PlateParent.GetComponent<VehicleUIPlateForCar>()!.UserNamePlateFrontText!.text);
        }

        using var again = Chosen(save.Path);
        Assert.True(again.StoredRecord(0).PlateActive);
        Assert.Equal("<b>Ayşe</b", again.Garage.TopBar!.UserNameText!.text);
        // Another vehicle's plates carry the name too.
        again.Step(1);
        Assert.Equal("<b>Ayşe</b", again.Garage.CurrentTuning!.PlateParent!.GetComponent<VehicleUIPlateForCar>()!.UserNamePlateBackText!.text);
    }

    /// <summary>
    /// Outer spaces go, a line break becomes a space, and at most ten characters stay. Twelve
    /// Turkish letters are cut to ten as well, so the limit counts characters and not encoded
    /// bytes. A name of spaces alone ends up empty.
    /// </summary>
    [Theory]
    [InlineData("  Bob  ", "Bob")]
    [InlineData("ABCDEFGHIJKL", "ABCDEFGHIJ")]
    [InlineData("Ali\nVeli", "Ali Veli")]
    [InlineData("    ", "")]
    [InlineData("ÇĞİÖŞÜçğıöşü", "ÇĞİÖŞÜçğıö")]
    public void A_player_name_is_trimmed_and_cut_to_a_plate(string typed, string kept)
        => Assert.Equal(kept, PlayerName.Clean(typed));

    [Fact]
    public void An_unchecked_name_already_in_the_save_is_shown_cleaned_on_the_plates()
    {
        using var game = new GarageFixture(seed: s => s.SetString("UserName", "   a name far too long for a plate")).Open();
        // Trimming comes before cutting. The other order would spend three of the ten characters
        // on leading spaces and leave only "a name".
        Assert.Equal("a name far", game.Garage.CurrentTuning!.vehicleData.CurrentPlateName);
    }

    [Fact]
    public void A_front_sensor_pair_bought_with_exactly_its_price_is_kept_after_a_restart()
    {
        using var save = new SaveFolder();
        using (var game = Chosen(save.Path))
        {
            // The balance equals the price of 5000, the edge case in which a purchase must still
            // succeed and leave 0.
            game.SetCoins(5000);
            var sensors = game.Show<UIModificationSensor>(GarageManager.UIPrefabNames.ModificationSensor);
            game.Host.Click("FrontSensorButton");
            game.Host.Click("PopupBuyButton");
            game.Host.Frame();
            Assert.Equal(0, game.App.COINS);
            Assert.Equal("ADDED", sensors.PriceFrontSensorText!.text);
            Assert.False(sensors.FrontSensorButton!.interactable);
            Assert.Equal("5000", sensors.PriceBackSensorText!.text);

            // Nothing left for the rear pair: its popup cannot buy.
            sensors.BuyBackSensor();
            game.Host.Frame();
            Assert.False(game.Popup!.CanBuy);
            // Index 1 is the rear pair. The direct confirm goes past the popup, so the record
            // shows whether the purchase checks the balance itself.
            sensors.BuyConfirm(1);
            Assert.False(game.StoredRecord(0).CurrentSensorBack);
        }

        using var again = Chosen(save.Path);
        Assert.Equal(0, again.App.COINS);
        Assert.True(again.StoredRecord(0).CurrentSensorFront);
        // Child 0 belongs to the front sensors and child 4 to the rear ones, so only the bought
        // pair may be visible.
        Assert.True(again.Garage.CurrentTuning!.SensorParent!.GetChild(0).gameObject.activeSelf);
        Assert.False(again.Garage.CurrentTuning.SensorParent.GetChild(4).gameObject.activeSelf);
    }

    [Fact]
    public void An_engine_upgrade_reaches_the_controller_the_bars_and_the_selected_copy_and_survives_a_restart()
    {
        using var save = new SaveFolder();
        // Kept outside the block so that the stock ratio can be compared after the restart.
        float ratio;
        using (var game = Chosen(save.Path))
        {
            var setup = game.Show<UIModificationVehicleSetup>(GarageManager.UIPrefabNames.ModificationVehicleSetup);
            var controller = VehicleBridge.Controller(game.Garage.CurrentVehicle)!;
            ratio = controller.finalRatio;
            float bar = setup.SpeedSliderBG!.fillAmount;
            Assert.All(new[] { setup.SpeedBuyIcon, setup.BreakBuyIcon, setup.ControlBuyIcon, setup.FuelBuyIcon }, i => Assert.True(i!.activeSelf));

            game.Host.Click("SpeedBuyIcon");
            game.Host.Click("PopupBuyButton");
            // One level costs 5000 of the 20000 coins a new game starts with.
            Assert.Equal(15000, game.App.COINS);
            Assert.Equal(ratio + 0.1f, controller.finalRatio, 4);
            Assert.Equal(bar + 0.1f, setup.SpeedSliderBG.fillAmount, 4);
            var record = game.StoredRecord(0);
            Assert.Equal(1, record.IncreaseEnginePowerValue);
            Assert.Equal(0.1f, record.AddMaxDriveForce, 4);

            setup.BuyConfirm(Upgrades.Fuel);
            // The upgraded car is also the selected one, so its separate copy must receive the 10
            // units of fuel too. This second level bought brings the coins to the 10000 expected
            // after the restart.
            Assert.Equal(10f, VehicleSaveStore.Read("CurrentVehicleData")!.AddMaxFuel);
        }

        using var again = Chosen(save.Path);
        Assert.Equal(10000, again.App.COINS);
        // The restarted game applies the stored 0.1 to the stock ratio once; applying it twice
        // would give 0.2 more than stock.
        Assert.Equal(ratio + 0.1f, VehicleBridge.Controller(again.Garage.CurrentVehicle)!.finalRatio, 4);
    }

    [Fact]
    public void A_kind_at_its_cap_offers_nothing_and_is_never_charged()
    {
        using var game = Chosen();
        game.SetCoins(100000);
        var setup = game.Show<UIModificationVehicleSetup>(GarageManager.UIPrefabNames.ModificationVehicleSetup);
        // Five levels at 5000 each take 25000 of the 100000 coins and reach the cap.
        for (int i = 0; i < 5; i++)
            setup.BuyConfirm(Upgrades.Brake);
        Assert.Equal(75000, game.App.COINS);
        Assert.False(setup.BreakBuyIcon!.activeSelf);
        // Caps are counted for each kind, so full brakes leave the engine upgrade on offer.
        Assert.True(setup.SpeedBuyIcon!.activeSelf);

        // At the cap the button opens no popup. The direct confirm that follows must not charge or
        // add a level either, so the force stays at 5 × 500 = 2500.
        setup.SetBrake();
        game.Host.Frame();
        Assert.Null(game.Popup);
        setup.BuyConfirm(Upgrades.Brake);
        Assert.Equal(75000, game.App.COINS);
        Assert.Equal(5, game.StoredRecord(0).IncreaseBrakePowerValue);
        Assert.Equal(2500f, game.StoredRecord(0).AddMaxBrakeForce, 3);
    }

    [Fact]
    public void Only_the_selected_vehicle_itself_updates_the_selected_copy()
    {
        using var game = Chosen();
        var setup = game.Show<UIModificationVehicleSetup>(GarageManager.UIPrefabNames.ModificationVehicleSetup);
        // A selected copy whose name merely contains the upgraded vehicle's key is another vehicle.
        var other = new VehicleData { VehicleName = VehicleCatalogue.SaveNames[0] + "2", AddMaxFuel = 0f };
        // Replaces the selected copy with a name that only begins with the upgraded car's key. A
        // match by prefix or substring would wrongly give it the fuel, so the names must be
        // compared whole.
        VehicleSaveStore.Write("CurrentVehicleData", other);
        setup.BuyConfirm(Upgrades.Fuel);
        Assert.Equal(0f, VehicleSaveStore.Read("CurrentVehicleData")!.AddMaxFuel);
        Assert.Equal(10f, game.StoredRecord(0).AddMaxFuel);
    }
}

/// <summary>
/// Checks the upgrade numbers through UpgradedHandling and HandlingSheet, without opening the
/// garage.
/// </summary>
public sealed class UpgradedHandlingTests
{
    [Fact]
    public void Five_levels_of_engine_and_brake_upgrades_are_felt_on_the_real_vehicle_physics()
    {
        var app = new AppValueController();
        foreach (var def in VehicleCatalogue.Entries)
        {
            var stock = UpgradedHandling.Parameters(def, 0, app);
            var tuned = UpgradedHandling.Parameters(def, 5, app);
            // Five levels add 5 × 0.1 to the final drive and 5 × 500 to the brake torque, the same
            // steps the garage shop stores.
            Assert.Equal(stock.FinalDrive + 0.5f, tuned.FinalDrive, 4);
            Assert.Equal(stock.BrakeTorque + 2500f, tuned.BrakeTorque, 2);
            float stockBrake = HandlingSheet.BrakingDistance(stock, 50f);
            float tunedBrake = HandlingSheet.BrakingDistance(tuned, 50f);
            // Tuned brakes must shorten the stop by more than 5 %: a stock distance of 20 m has to
            // fall below 19 m. This holds for every catalogue entry, while the acceleration check
            // below covers only the first.
            Assert.True(tunedBrake < stockBrake * 0.95f, $"{def.Name}: brakes {stockBrake:0.0} m stock, {tunedBrake:0.0} m tuned");
        }

        // The first car, the one every player drives, pulls away quicker with a tuned engine.
        var hatchback = VehicleCatalogue.Entries[0];
        Assert.True(HandlingSheet.TimeToSpeed(UpgradedHandling.Parameters(hatchback, 5, app), 50f) < HandlingSheet.TimeToSpeed(UpgradedHandling.Parameters(hatchback, 0, app), 50f) * 0.95f);

        // Levels past the caps buy nothing more.
        var five = UpgradedHandling.Parameters(VehicleCatalogue.Entries[0], 5, app);
        var nine = UpgradedHandling.Parameters(VehicleCatalogue.Entries[0], 9, app);
        // Asking for nine levels must give the same values as five, so the cap holds in the
        // calculation as well as in the shop.
        Assert.Equal((five.FinalDrive, five.BrakeTorque), (nine.FinalDrive, nine.BrakeTorque));
    }
}
