/*
 * Exercises the paint, rim and roof shops and the modification hub on the first vehicle, from
 * preview through purchase to restart. Chosen opens the garage with a car selected, and Show then
 * opens the shop under test. Selecting a cell changes only the placed vehicle, whereas a confirmed
 * purchase also changes the coins and the stored record, so the tests compare all three. Restart
 * tests close the first game before a second one opens the same SaveFolder.
 */
using LotPilot.Engine;

namespace LotPilot.Game.Tests.Garage;

public sealed class PartShopTests
{
    /// <summary>A player who chose the hatchback and is in the garage's modification side.</summary>
    private static GarageFixture Chosen(string? folder = null, int memory = GarageFixture.LowMemory)
    {
        var game = new GarageFixture(memory, folder).Open();
        // A reopened save already has its first car, so the selection is made only on a new one.
        if (!GarageManager.HasChosenFirstCar())
            game.Shop.SelectedVehicle();
        return game;
    }

    [Fact]
    public void Buying_a_paint_fits_it_and_the_default_button_returns_the_own_paint_across_a_restart()
    {
        // Declared first and therefore disposed last, so the games have closed their database
        // before the folder is deleted.
        using var save = new SaveFolder();
        using (var game = Chosen(save.Path))
        {
            var paint = game.Show<UIModificationColor>(GarageManager.UIPrefabNames.ModificationColor);
            var cells = paint.Cells;
            Assert.Equal(12, cells.Length);
            Assert.All(cells, c => Assert.Equal("10000", c.Label!.text));
            Assert.DoesNotContain(cells, c => c.IsHighlighted);
            Assert.True(paint.BuyOrSelectButton!.gameObject.activeSelf);
            Assert.False(paint.SetDefaultButton!.gameObject.activeSelf);

            // Clicking a cell previews the paint on the body; nothing is paid until the popup is
            // confirmed.
            game.Host.Click("Cell3");
            var body = game.Garage.CurrentTuning!.VehicleBodyMaterials[0];
            var palette = paint.WorkingRecord.SelectColorList[3];
            Assert.Equal(palette, body.color);
            game.Host.Click("BuyOrSelectButton");
            game.Host.Click("PopupBuyButton");
            game.Host.Frame();

            // The new game starts with 20000 coins, and the paint's price of 10000 leaves 10000.
            Assert.Equal(10000, game.App.COINS);
            Assert.Equal([3], game.StoredRecord(0).BuyedColorList);
            Assert.Equal(3, game.StoredRecord(0).CurrentColorIndex);
            Assert.Equal(palette, game.Garage.CurrentTuning!.VehicleBodyMaterials[0].color);
            var bought = paint.Cells[3];
            Assert.Equal("SELECTED", bought.Label!.text);
            Assert.True(bought.IsHighlighted);
            Assert.False(paint.BuyOrSelectButton.gameObject.activeSelf);
            Assert.True(paint.SetDefaultButton.gameObject.activeSelf);
        }

        using (var game = Chosen(save.Path))
        {
            Assert.Equal(10000, game.App.COINS);
            var paint = game.Show<UIModificationColor>(GarageManager.UIPrefabNames.ModificationColor);
            Assert.Equal(paint.WorkingRecord.SelectColorList[3], game.Garage.CurrentTuning!.VehicleBodyMaterials[0].color);
            paint.SetDefaultValue();
            // An index of -1 means that no bought paint is fitted and the body shows its own
            // colour.
            Assert.Equal(-1, game.StoredRecord(0).CurrentColorIndex);
            Assert.Equal(game.Garage.CurrentTuning.DefaultMyColor, game.Garage.CurrentTuning.VehicleBodyMaterials[0].color);
            // The cell offers "SELECT" and not a price: the paint stays owned after the default is
            // restored, and the balance does not move.
            Assert.Equal("SELECT", paint.Cells[3].Label!.text);
            Assert.Equal(10000, game.App.COINS);
        }
    }

    [Theory]
    [InlineData(20000)]
    [InlineData(0)]
    public void The_rim_the_car_wears_is_registered_free_on_the_first_opening_and_stays_so(int coins)
    {
        using var save = new SaveFolder();
        using (var game = Chosen(save.Path))
        {
            // Running with 0 coins as well as 20000 shows that registering the worn rim does not
            // depend on the balance.
            game.SetCoins(coins);
            var rims = game.Show<UIModificationRim>(GarageManager.UIPrefabNames.ModificationRim);
            var record = game.StoredRecord(0);
            Assert.Equal(coins, game.App.COINS);
            Assert.True(record.DefaultRimActive);
            // The list holds exactly the default rim, so opening the shop neither adds another rim
            // nor enters this one twice.
            Assert.Equal([record.DefaultRimIndex], record.BuyedRimList);
            Assert.Equal("SELECTED", rims.Cells[record.DefaultRimIndex].Label!.text);

            // Another rim previewed and left unbought; the default is still fitted afterwards.
            rims.SelectButton(4);
            // The rims are children of the wheel, and a child's position is the rim's index.
            var wheel = game.Garage.CurrentTuning!.Wheels[0].transform;
            Assert.True(wheel.GetChild(4).gameObject.activeSelf);
            // Leaving through SetUI undoes the preview: child 4 goes dark and the default rim is
            // shown again.
            rims.SetUI((int)GarageManager.UIPrefabNames.Modification);
            Assert.True(wheel.GetChild(record.DefaultRimIndex).gameObject.activeSelf);
            Assert.False(wheel.GetChild(4).gameObject.activeSelf);
        }

        using var again = Chosen(save.Path);
        again.Show<UIModificationRim>(GarageManager.UIPrefabNames.ModificationRim);
        Assert.Equal(coins, again.App.COINS);
        // The second opening finds the rim already registered and must not append it again.
        Assert.Single(again.StoredRecord(0).BuyedRimList!);
    }

    [Fact]
    public void A_roof_the_balance_cannot_cover_is_not_bought_and_leaving_restores_the_saved_roof()
    {
        using var game = Chosen();
        game.SetCoins(2499);
        var roofs = game.Show<UIModificationRoof>(GarageManager.UIPrefabNames.ModificationRoof);
        var parent = game.Garage.CurrentTuning!.RoofParent!;
        // The preview works whatever the balance, so the roof appears on the car although it
        // cannot be paid for.
        roofs.SelectButton(2);
        Assert.True(parent.GetChild(2).gameObject.activeSelf);
        roofs.UIPopupCreate(2);
        game.Host.Frame();
        Assert.False(game.Popup!.CanBuy);
        // Confirming directly goes past the popup's CanBuy, so the purchase itself has to refuse
        // when the coins fall short.
        roofs.BuyConfirm(2);
        game.Host.Frame();
        Assert.Equal(2499, game.App.COINS);
        // The list may be null when no roof was ever bought, which counts as empty.
        Assert.Empty(game.StoredRecord(0).BuyedRoofList ?? []);

        game.Press(KeyCode.Escape);
        Assert.NotNull(game.Garage.CurrentScreen!.GetComponent<UIModification>());
        // No roof is saved for this car, so restoring the saved state means hiding them all, the
        // previewed one included.
        Assert.All(parent.Children, c => Assert.False(c.gameObject.activeSelf));
    }

    [Fact]
    public void Every_cell_of_the_rim_roof_and_spoiler_shops_shows_the_picture_of_its_part()
    {
        using var game = Chosen();
        var sprites = new[] { game.Garage.RimSprites, game.Garage.RoofSprites, game.Garage.SpoilerSprites };
        Assert.All(sprites, set =>
        {
            Assert.Equal(12, set.Length);
            Assert.All(set, t => Assert.IsType<RenderTexture>(t));
            // Twelve distinct textures rule out one picture being repeated across cells.
            Assert.Equal(12, set.Distinct().Count());
        });

        var shops = new (GarageManager.UIPrefabNames Screen, Texture?[] Pictures)[]
        {
            (GarageManager.UIPrefabNames.ModificationRim, game.Garage.RimSprites),
            (GarageManager.UIPrefabNames.ModificationRoof, game.Garage.RoofSprites),
            (GarageManager.UIPrefabNames.ModificationSpoiler, game.Garage.SpoilerSprites),
        };
        foreach (var (screen, pictures) in shops)
        {
            // The three shops share the UIModificationPartShop type, so one loop can fetch each by
            // it and compare cell i with picture i.
            var shop = game.Show<UIModificationPartShop>(screen);
            var cells = shop.Cells;
            for (int i = 0; i < cells.Length; i++)
                Assert.Same(pictures[i], cells[i].Swatch!.sprite);
        }
    }

    [Fact]
    public void The_hub_offers_only_the_shops_of_parts_the_vehicle_carries()
    {
        using var game = Chosen();
        var hub = game.Show<UIModification>(GarageManager.UIPrefabNames.Modification);
        Assert.All(new[] { hub.VehicleRimButton, hub.VehicleRoofButton, hub.VehicleSpoilerButton, hub.VehiclePaintButton }, b => Assert.True(b!.interactable));

        // The same hub on a vehicle without roof and spoiler parts.
        var tuning = game.Garage.CurrentTuning!;
        tuning.RoofParent = null;
        tuning.SpoilerParent = null;
        // Removing the parents changes nothing on screen by itself; the hub reads them again in
        // UpdateUI.
        hub.UpdateUI();
        Assert.False(hub.VehicleRoofButton!.interactable);
        // The button's first two children trade places when the part is missing: child 0 is hidden
        // and child 1 shown.
        Assert.False(hub.VehicleRoofButton.transform.GetChild(0).gameObject.activeSelf);
        Assert.True(hub.VehicleRoofButton.transform.GetChild(1).gameObject.activeSelf);
        Assert.False(hub.VehicleSpoilerButton!.interactable);
        Assert.True(hub.VehicleRimButton!.interactable);
        Assert.True(hub.VehicleSetupButton!.interactable);

        // The add-coin button works through the wallet every scene shares.
        game.SetCoins(777);
        // The stored balance is set apart from the one in memory. The button must write 777 back
        // over the 1, which shows that it works from the wallet's value and not from the store.
        game.Store.SetInt("COINS", 1);
        hub.AddCoinButton();
        Assert.Equal(777, game.Store.GetInt("COINS"));
        Assert.Equal("777", game.Garage.TopBar!.CoinText!.text);
    }
}
