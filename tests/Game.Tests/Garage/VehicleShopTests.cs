/*
 * Drives the garage's shop through a fixture and checks both what it shows and what it stores. The
 * purchase tests step to vehicle 1, set the balance relative to the shown price and then go
 * through the popup or call the shop directly. The restart tests open two fixtures one after the
 * other on the same save folder, so what the second one sees can only have come from disk. The
 * last test needs no game at all: it calculates stat bars from a bare record.
 */
using LotPilot.Engine;

namespace LotPilot.Game.Tests.Garage;

public sealed class VehicleShopTests
{
    [Fact]
    public void Choosing_the_first_car_ends_the_first_car_step_and_survives_a_restart()
    {
        // Outlives both fixtures. The first game is disposed at the end of its block, before the
        // second opens the same folder.
        using var save = new SaveFolder();
        using (var game = new GarageFixture(folder: save.Path).Open())
        {
            Assert.True(game.Shop.ForSelectFirstCarBG!.activeSelf);
            Assert.False(GarageManager.HasChosenFirstCar());
            // The hatchback is owned from the start: the shop offers it to select, not to buy.
            Assert.True(game.Shop.SelectButton!.activeSelf);
            game.Press(KeyCode.Return);
            Assert.False(game.Shop.ForSelectFirstCarBG.activeSelf);
            Assert.False(game.App.SelectFirstCar);
            Assert.Equal("SELECTED", game.Shop.SelectText!.text);
            // The top bar shows the fuel of the car just chosen, not the empty tank of no car.
            Assert.StartsWith("5/5", game.Garage.TopBar!.FuelText!.text);
        }

        using var again = new GarageFixture(folder: save.Path).Open();
        Assert.True(GarageManager.HasChosenFirstCar());
        Assert.False(GarageManager.SelectingFirstCar);
        Assert.False(again.Shop.ForSelectFirstCarBG!.activeSelf);
        Assert.Equal(VehicleCatalogue.SaveNames[0], VehicleSaveStore.Read("CurrentVehicleData")!.VehicleName);
    }

    [Fact]
    public void A_vehicle_costing_the_whole_balance_is_bought_and_stays_bought_after_a_restart()
    {
        using var save = new SaveFolder();
        int price;
        using (var game = new GarageFixture(folder: save.Path).Open())
        {
            game.Shop.SelectedVehicle();
            game.Step(1);
            price = game.Shop.ShownPrice;
            // A balance equal to the price is the lowest that can buy, and it leaves exactly 0
            // coins to check for afterwards.
            game.SetCoins(price);
            // The coins were changed from outside the shop, so the buy button is brought up to
            // date before it is read.
            game.Shop.CheckVehicleBuy();
            Assert.True(game.Shop.BuyButton!.GetComponent<Button>()!.interactable);

            game.Host.Click("BuyButton");
            Assert.NotNull(game.Popup);
            Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Popup!.PriceText!.text);
            game.Host.Click("PopupBuyButton");
            game.Host.Frame();

            Assert.Null(game.Popup);
            Assert.Equal(0, game.App.COINS);
            Assert.True(game.Garage.currentVehicleData.vehicleData!.isBuy);
            Assert.Equal("SELECTED", game.Shop.SelectText!.text);
        }

        using var again = new GarageFixture(folder: save.Path).Open();
        Assert.Equal(0, again.App.COINS);
        Assert.Equal(1, again.Garage.VehicleIndex);
        Assert.True(again.StoredRecord(1).isBuy);
        Assert.Equal(1, again.Store.GetInt("SelectedVehicleIndex"));
        // The first car counts from the first run on; the bought one makes two.
        Assert.Equal(2, again.Store.GetInt("CarHave"));
        Assert.Equal(VehicleCatalogue.SaveNames[1], VehicleSaveStore.Read("CurrentVehicleData")!.VehicleName);
        Assert.Contains("\"1\"", again.Store.GetString("SaveVehiclesBuyList"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_vehicle_the_balance_cannot_cover_cannot_be_bought_and_the_popup_says_why()
    {
        using var game = new GarageFixture().Open();
        game.Shop.SelectedVehicle();
        game.Step(1);
        int price = game.Shop.ShownPrice;
        // One coin short is the nearest balance that must be refused; the purchase test above
        // covers the exact price.
        game.SetCoins(price - 1);
        game.Shop.CheckVehicleBuy();
        Assert.False(game.Shop.BuyButton!.GetComponent<Button>()!.interactable);

        // Even a popup opened some other way keeps its buy button off and shows the reason.
        game.Shop.BuyVehicle();
        game.Host.Frame();
        Assert.False(game.Popup!.CanBuy);
        Assert.True(game.Popup.ReasonText!.gameObject.activeSelf);
        Assert.Equal("NOT ENOUGH COINS", game.Popup.ReasonText.text);
        // Enter must not buy here, and it must not close the popup either.
        game.Press(KeyCode.Return);
        Assert.NotNull(game.Popup);

        // Called directly with false, it must leave the coins, the vehicle's record and the count
        // of cars as they were.
        game.Shop.BuyConfirm(false);
        Assert.Equal(price - 1, game.App.COINS);
        Assert.False(game.StoredRecord(1).isBuy);
        Assert.Equal(1, game.Store.GetInt("CarHave"));
    }

    [Fact]
    public void Nothing_behind_an_open_purchase_popup_reacts()
    {
        using var game = new GarageFixture().Open();
        game.Shop.SelectedVehicle();
        game.Step(1);
        game.Shop.BuyVehicle();
        game.Host.Frame();
        // Kept from before the inputs, because a step to another vehicle would show up as a
        // different price as well as a different index.
        int price = game.Popup!.Price;

        game.Host.Click("NextVehicleButton");
        game.Press(KeyCode.D);
        // Time passes before the check, so a change that takes a few frames to appear would be
        // seen too.
        game.Host.RunSeconds(0.4f);

        Assert.Equal(1, game.Garage.VehicleIndex);
        Assert.NotNull(game.Popup);
        Assert.Equal(price, game.Popup!.Price);
        game.Press(KeyCode.Escape);
        Assert.Null(game.Popup);
    }

    [Fact]
    public void A_luck_wheel_prize_becomes_owned_when_stepped_onto_free_and_uncounted()
    {
        using var game = new GarageFixture().Open();
        game.Shop.SelectedVehicle();
        // The list is indexed by vehicle: the "1" at position 2 marks the prize, the one at
        // position 0 the first car. The stored record of vehicle 2 turns owned through the step
        // onto it.
        game.App.vehiclesBuyList = new AppValueController.VehiclesBuyList { List = ["1", "0", "1", "0", "0", "0"] };
        int coins = game.App.COINS;
        game.StepTo(2);
        Assert.True(game.StoredRecord(2).isBuy);
        Assert.Equal(coins, game.App.COINS);
        Assert.Equal(1, game.Store.GetInt("CarHave"));
        Assert.Equal(0, game.Store.GetInt("SelectedVehicleIndex"));
    }

    [Fact]
    public void The_stat_bars_grow_with_the_catalogue_position_and_the_upgrade_levels()
    {
        var app = new AppValueController();
        var record = new VehicleData { maxSpeed = 160f, steerHelperLinearVelStrength = 0.1f, brakeTorque = 800f, MaxFuel = 60f };
        // Only the position differs between the two calls, so the differences isolate its share:
        // ten places add 0.1 to speed, 0.3 to control, 0.2 to brake and nothing to fuel.
        var first = StatBars.For(record, 0, app);
        var tenth = StatBars.For(record, 10, app);
        Assert.Equal(0.1f, tenth.Speed - first.Speed, 4);
        Assert.Equal(0.3f, tenth.Control - first.Control, 4);
        Assert.Equal(0.2f, tenth.Brake - first.Brake, 4);
        Assert.Equal(first.Fuel, tenth.Fuel);
        record.IncreaseEnginePowerValue = 2;
        record.AddMaxFuel = 30f;
        // The bars in first were worked out before the record changed, so they still serve as the
        // baseline: two engine levels add 0.2. Fuel becomes (60 + 30) / 150 = 0.6.
        Assert.Equal(first.Speed + 0.2f, StatBars.For(record, 0, app).Speed, 4);
        Assert.Equal(90f / 150f, StatBars.For(record, 0, app).Fuel, 4);
    }
}
