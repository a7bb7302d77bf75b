using System.Text;
using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Game.Tests.Garage;

/// <summary>
/// A save written when the catalogue had six vehicles meets the sixteen of today: the real game runs on
/// the real SQLite file, is quit, and starts again on it, and nothing the player had is lost.
/// </summary>
public sealed class CatalogueGrowthTests
{
    private const int OldCatalogue = 6;
    private const int Coupe = 2;

    /// <summary>The records the six-vehicle game stored for its vehicles, byte for byte, keyed as it keyed them.</summary>
    private static IEnumerable<(string Key, string Text)> SixVehicleRecords()
        => File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Content", "StoredTexts", "VehicleRecords.txt"), Encoding.UTF8)
            .Take(OldCatalogue)
            .Select(line => line.Split('\t', 2))
            .Select(parts => (parts[0], parts[1]));

    /// <summary>Two vehicles bought (the first and the coupé), the coupé painted, tuned and selected; its owned list has six entries.</summary>
    private static void PlantOldSave(IPreferenceStore store)
    {
        foreach (var (key, text) in SixVehicleRecords())
            store.SetString(key, text);
        var coupe = JsonUtility.FromJson<VehicleData>(store.GetString("CoupeSave"));
        coupe.isBuy = true;
        coupe.BuyedColorList = [3];
        coupe.CurrentColorIndex = 3;
        coupe.IncreaseEnginePowerValue = 2;
        coupe.AddMaxDriveForce = 0.2f;
        store.SetString("CoupeSave", JsonUtility.ToJson(coupe));
        store.SetString("CurrentVehicleData", JsonUtility.ToJson(coupe));
        store.SetString("SaveVehiclesBuyList", "{\"List\":[\"1\",\"0\",\"1\",\"0\",\"0\",\"0\"]}");
        store.SetInt("SelectedVehicleIndex", Coupe);
        store.SetInt("CarHave", 2);
        store.SetInt("COINS", 150000);
        store.SetString("TermsOfServiceAndPrivacyPolicy", "Accept");
    }

    /// <summary>One run into the menu, long enough for the owned list to be rebuilt from the records.</summary>
    private sealed class Run : IDisposable
    {
        private readonly SqlitePreferenceStore _store;

        public Run(string folder, Action<IPreferenceStore>? seed = null)
        {
            _store = new SqlitePreferenceStore(folder);
            Host = new GameTestHost(store: _store);
            Host.Device.SystemMemoryMB = GarageFixture.LowMemory;
            seed?.Invoke(Host.Store);
            GameBootstrap.Install(Host.Runtime);
            Host.LoadScene(GameScenes.Start);
            Assert.True(Host.RunUntil(() => MenuManager.Live is not null, maxFrames: 30));
            Host.RunSeconds(VehicleCatalogue.Entries.Count * 0.1f + 0.5f);
        }

        public GameTestHost Host { get; }

        public AppValueController App => AppValueController.Instance!;

        public string[] OwnedList => App.vehiclesBuyList!.List;

        public string TopBarCount => GameObject.Find("OwnedCarText")!.GetComponent<Text>()!.text;

        public GarageManager OpenShop()
        {
            GarageManager.Open(GarageManager.UIPrefabNames.CarShop);
            Assert.True(Host.RunUntil(() => GarageManager.Instance is { VehiclesReady: true, CurrentVehicle: not null }, maxFrames: 120));
            Host.RunSeconds(GarageManager.ChangeLockSeconds + 0.05f);
            return GarageManager.Instance!;
        }

        public void Dispose()
        {
            Host.Dispose();
            _store.Dispose();
        }
    }

    [Fact]
    public void A_six_vehicle_save_keeps_its_cars_paint_and_selection_and_can_buy_the_new_ones_across_restarts()
    {
        using var save = new SaveFolder();
        using (var first = new Run(save.Path, PlantOldSave))
        {
            string[] expected = ["1", "0", "1", .. Enumerable.Repeat("0", VehicleCatalogue.Entries.Count - 3)];
            Assert.Equal(expected, first.OwnedList);
            Assert.Equal("2/16", first.TopBarCount);

            var garage = first.OpenShop();
            Assert.Equal(Coupe, garage.VehicleIndex);
            Assert.Equal("CoupeSave", garage.currentVehicleData.Name);
            var coupe = garage.CurrentTuning!;
            Assert.Equal(coupe.vehicleData.SelectColorList[3], coupe.VehicleBodyMaterials[0].color);
            Assert.Equal("SELECTED", garage.CurrentScreen!.GetComponent<UIGarage>()!.SelectText!.text);

            // Onwards past the old end of the catalogue to the first new car, and buy it.
            var shop = garage.CurrentScreen!.GetComponent<UIGarage>()!;
            while (garage.VehicleIndex != OldCatalogue)
            {
                shop.VehicleChangeGarage(1);
                first.Host.RunSeconds(GarageManager.ChangeLockSeconds + 0.05f);
            }

            Assert.Equal("CityCarSave", garage.currentVehicleData.Name);
            first.Host.Click("BuyButton");
            first.Host.Click("PopupBuyButton");
            first.Host.Frame();
            Assert.True(garage.currentVehicleData.vehicleData!.isBuy);
        }

        int price = VehicleCatalogue.Entries[OldCatalogue].VEHICLEPRICE;
        using var second = new Run(save.Path);
        Assert.Equal(150000 - price, second.App.COINS);
        Assert.Equal(["1", "0", "1", "0", "0", "0", "1"], second.OwnedList.Take(OldCatalogue + 1));
        Assert.Equal(VehicleCatalogue.Entries.Count, second.OwnedList.Length);
        Assert.Equal(VehicleCatalogue.Entries.Count, JsonUtility.FromJson<AppValueController.VehiclesBuyList>(second.Host.Store.GetString("SaveVehiclesBuyList")).List.Length);
        Assert.Equal("3/16", second.TopBarCount);
        Assert.Equal(OldCatalogue, second.Host.Store.GetInt("SelectedVehicleIndex"));

        // The coupé the player tuned under the old catalogue is as it was.
        var kept = VehicleSaveStore.Read("CoupeSave")!;
        Assert.True(kept.isBuy);
        Assert.Equal((3, 2, 0.2f), (kept.CurrentColorIndex, kept.IncreaseEnginePowerValue, kept.AddMaxDriveForce));
        Assert.Equal(SixVehicleRecords().Where(r => r.Key is "SedanSave" or "VanSave"), new[] { "SedanSave", "VanSave" }.Select(k => (k, second.Host.Store.GetString(k))));
    }
}
