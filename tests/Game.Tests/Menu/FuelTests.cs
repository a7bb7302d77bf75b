using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Game.Tests.Menu;

/// <summary>The litres the top bar and the fuel popup show and sell, the wallet's limits, and a purchase through the real menu.</summary>
public sealed class FuelTests : IDisposable
{
    private readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static VehicleData Tank(float max, float added, float current) => new() { VehicleName = "HatchbackSave", MaxFuel = max, AddMaxFuel = added, CurrentFuel = current };

    [Theory]
    [InlineData(100, 0, 100, 5f, 5f, 5, 0)]
    [InlineData(100, 20, 100, 5f, 7f, 5, 2)]
    [InlineData(100, 20, 110, 6f, 7f, 6, 1)]
    [InlineData(100, 0, 50, 2.5f, 5f, 2, 3)]
    [InlineData(100, 20, 120, 7f, 7f, 7, 0)]
    // A 40-litre base tank with one upgrade, full: the figures agree and nothing negative is sold.
    [InlineData(40, 10, 50, 6f, 6f, 6, 0)]
    [InlineData(40, 10, 40, 5f, 6f, 5, 1)]
    public void Litres_shown_and_sold(float max, float added, float current, float shown, float shownMax, int whole, int missing)
    {
        var tank = Tank(max, added, current);
        Assert.Equal((shown, shownMax), FuelTank.Litres(tank));
        var (c, m, price) = FuelTank.Offer(tank, 1000);
        Assert.Equal((whole, missing, missing * 1000), (c, m, price));
    }

    [Fact]
    public void An_over_full_tank_is_never_sold_at_a_negative_price()
    {
        var (current, missing, price) = FuelTank.Offer(Tank(100, 0, 180), 1000);
        Assert.Equal((0, 0), (missing, price));
        Assert.True(current >= 5);
    }

    [Fact]
    public void The_wallet_refuses_a_negative_price_and_stops_at_the_largest_balance()
    {
        using var host = new GameTestHost();
        var app = new GameObject("AppValueController").AddComponent<AppValueController>();
        Assert.False(CoinWallet.Spend(-1000));
        Assert.Equal(20000, app.COINS);
        CoinWallet.Add(int.MaxValue);
        Assert.Equal(int.MaxValue, app.COINS);
        Assert.Equal(int.MaxValue, host.Store.GetInt("COINS"));
    }

    private void StartWithTank(int coins, float added, float current)
    {
        _f.StartReturning(before: host =>
        {
            host.Store.SetInt("COINS", coins);
            host.Store.SetString("FIRSTRUNAPP", "active");
            host.Store.SetInt("ScreenWidth", 1920);
            host.Store.SetInt("ScreenHeight", 1080);
            var tank = Tank(100, added, current);
            host.Store.SetString("HatchbackSave", JsonUtility.ToJson(tank));
            host.Store.SetString("CurrentVehicleData", JsonUtility.ToJson(tank));
        });
    }

    [Fact]
    public void Buying_the_missing_litres_fills_both_records_and_the_top_bar()
    {
        StartWithTank(2000, added: 20, current: 100);
        Assert.Equal("5/7", _f.TextOf("FuelText").text);
        _f.Click("FuelRefillButton");
        var popup = EngineObject.FindObjectOfType<UIFuelRefill>()!;
        Assert.Equal((5, 2, 2000), (popup.currentLiter, popup.addLiter, popup.BuyPrice));
        Assert.True(popup.BuyButton!.interactable);
        Assert.Equal(1.5f, popup.NumberTextsParent!.GetChild(5).localScale.X);

        _f.Click("BuyButton");
        Assert.Equal(0, _f.Store.GetInt("COINS"));
        Assert.Equal(120f, VehicleSaveStore.Read("HatchbackSave")!.CurrentFuel);
        Assert.Equal(120f, VehicleSaveStore.Read("CurrentVehicleData")!.CurrentFuel);
        Assert.Equal("7/7", _f.TextOf("FuelText").text);
        Assert.Equal("0", _f.TextOf("CoinText").text);
        Assert.Null(EngineObject.FindObjectOfType<UIFuelRefill>());
    }

    [Fact]
    public void A_coin_short_buy_is_offered_disabled_at_half_alpha()
    {
        StartWithTank(1999, added: 20, current: 100);
        _f.Click("FuelRefillButton");
        var popup = EngineObject.FindObjectOfType<UIFuelRefill>()!;
        Assert.False(popup.BuyButton!.interactable);
        Assert.Equal(0.5f, popup.BuyText!.color.a);
        Assert.True(popup.WatchRewardVideoButton!.interactable);
        popup.SetBuyFuel();
        Assert.Equal(1999, _f.Store.GetInt("COINS"));
        Assert.Equal(100f, VehicleSaveStore.Read("HatchbackSave")!.CurrentFuel);
    }

    [Theory]
    [InlineData(ShowResult.Finished, 120f, false)]
    [InlineData(ShowResult.Skipped, 100f, true)]
    public void The_fuel_video_fills_the_tank_only_when_watched_to_the_end(ShowResult result, float after, bool popupStays)
    {
        StartWithTank(0, added: 20, current: 100);
        _f.Host.Ads.NextResult = result;
        _f.Click("FuelRefillButton");
        _f.Click("WatchRewardVideoButton");
        _f.Host.RunFrames(3);
        Assert.Equal(after, VehicleSaveStore.Read("HatchbackSave")!.CurrentFuel);
        Assert.Equal(after, VehicleSaveStore.Read("CurrentVehicleData")!.CurrentFuel);
        Assert.Equal(popupStays, EngineObject.FindObjectOfType<UIFuelRefill>() is not null);
        if (!popupStays)
            Assert.Equal("7/7", _f.TextOf("FuelText").text);
    }

    [Fact]
    public void Without_a_video_the_menu_shows_its_ads_failed_popup_over_the_fuel_popup()
    {
        StartWithTank(0, added: 20, current: 100);
        _f.Host.Ads.Ready = false;
        _f.Click("FuelRefillButton");
        _f.Click("WatchRewardVideoButton");
        Assert.NotNull(EngineObject.FindObjectOfType<UIPopupAdsFailed>());
        Assert.NotNull(EngineObject.FindObjectOfType<UIFuelRefill>());
        _f.Click("DestroyHimselfButton");
        Assert.Null(EngineObject.FindObjectOfType<UIPopupAdsFailed>());
        Assert.NotNull(EngineObject.FindObjectOfType<UIFuelRefill>());
    }

    [Fact]
    public void A_refused_entrance_fee_opens_the_fuel_popup_with_the_reduced_copy()
    {
        StartWithTank(0, added: 0, current: 19.5f);
        _f.Menu.LoadScene(true);
        _f.Host.RunFrames(2);
        Assert.Equal(GameScenes.Menu, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(-0.5f, _f.Menu.SelectedVehicleData.CurrentFuel);
        Assert.True(_f.Host.Runtime.Log.Contains("!!!!! YETERSIZ BENZIN !!!!!"));
        Assert.NotNull(EngineObject.FindObjectOfType<UIFuelRefill>());
        Assert.Equal(19.5f, VehicleSaveStore.Read("HatchbackSave")!.CurrentFuel);
    }
}
