using LotPilot.Engine;

namespace LotPilot.Game.Tests.Menu;

/// <summary>
/// The luck wheel in the real menu on a real save: spins paid with coins and with videos, the step
/// timing, where a spin stops and what each stop pays, the vehicle prize, and prizes that outlive the run.
/// </summary>
public sealed class LuckWheelTests : IDisposable
{
    private readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static int VehicleCount => VehicleCatalogue.SaveNames.Count;

    private UILuckWheel Popup => EngineObject.FindObjectOfType<UILuckWheel>() ?? throw new InvalidOperationException("The luck wheel is not open.");

    private SpiningManager Wheel => Popup.spiningManager!;

    private int Coins => _f.Store.GetInt("COINS");

    /// <summary>Starts as a returning player with a balance, owning the vehicles listed (vehicle 0 always), and opens the wheel.</summary>
    private void OpenWheel(int coins, params int[] owned)
    {
        _f.StartReturning(before: host =>
        {
            host.Store.SetInt("COINS", coins);
            foreach (int i in owned.Append(0))
            {
                var key = VehicleCatalogue.SaveNames[i];
                host.Store.SetString(key, JsonUtility.ToJson(new VehicleData { isBuy = true, VehicleName = key, MaxFuel = 100f, CurrentFuel = 100f }));
            }
        });
        // Let the owned-list sync read every record before the wheel is used.
        _f.Host.RunSeconds(0.1f * VehicleCount + 0.3f);
        _f.Click("LuckWheelButton");
    }

    /// <summary>A seed whose first draw gives a spin of <paramref name="steps"/> half-sector steps.</summary>
    private static int SeedFor(int steps)
    {
        for (int seed = 0; ; seed++)
        {
            if (new RandomSource(seed).Range(SpiningManager.FewestSteps, SpiningManager.StepsEnd) == steps)
                return seed;
        }
    }

    private void SpinPaidFor(int steps)
    {
        LotPilot.Engine.Random.InitState(SeedFor(steps));
        _f.Host.Click("SpendButton");
    }

    private void RunToStop() => Assert.True(_f.Host.RunUntil(() => Wheel.isCoroutine, maxFrames: 2000), "The wheel never stopped.");

    private string PrizeAt(int sector) => Wheel.PrizeName[sector];

    [Fact]
    public void The_menu_tile_opens_the_wheel_ready_to_spin()
    {
        OpenWheel(5000);
        Assert.True(EngineObject.FindObjectOfType<UIMenu>()!.LuckWheelButton!.interactable);
        Assert.Equal((8, 45f, true), (Wheel.section, Wheel.totalAngle, Wheel.isCoroutine));
        Assert.Equal("3000", Popup.SpendText!.text);
        Assert.Equal(("WATCH AND SPIN", "SPIN THE WHEEL TO WIN PRIZES"), (Popup.WatchRewardVideoText!.text, Popup.DesInfoText!.text));
        Assert.True(Popup.Info!.activeSelf);
        Assert.False(Popup.Congratulations!.activeSelf);
        // The vehicle sector shows a vehicle still to win, drawn from its model.
        Assert.True(Popup.VehicleSectorPicture!.gameObject.activeSelf);
        Assert.Contains(Popup.VehicleSectorPicture.sprite, _f.Menu.VehiclesSaveNameIcon);
        // Drawing the picture placed the vehicle for a moment; the store is as it was.
        Assert.Equal("", _f.Store.GetString(VehicleCatalogue.SaveNames[VehicleCount - 1]));
    }

    [Theory]
    [InlineData("1", 5000)]
    [InlineData("2", 4500)]
    [InlineData("3", 7500)]
    [InlineData("4", 500)]
    [InlineData("5", 1500)]
    [InlineData("7", 2500)]
    [InlineData("8", 3500)]
    [InlineData("9", 0)]
    public void Every_coin_prize_is_paid_stored_and_shown(string prize, int coins)
    {
        OpenWheel(1000);
        Popup.REWARD(prize);
        Assert.Equal(1000 + coins, Coins);
        Assert.Equal((1000 + coins).ToString(System.Globalization.CultureInfo.InvariantCulture), _f.TextOf("CoinText").text);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), Popup.CongratulationsRewardText!.text);
        Assert.True(Popup.Congratulations!.activeSelf);
        Assert.False(Popup.Info!.activeSelf);
        Assert.True(Popup.CongratulationsRewardTextContainer!.activeSelf);
        Assert.False(Popup.CongratulationsRewardBGContainer!.activeSelf);
        Assert.Equal(coins > 0 ? 1 : 0, _f.Host.Analytics.Events.Count(e => e == $"resource:Source:Gold:{coins}:LuckWheel:{prize}"));
    }

    [Theory]
    // Milestones of a 250-step spin: 50, 125, 175, 200 and 225.
    [InlineData(0, 0.0001f)]
    [InlineData(50, 0.0001f)]
    [InlineData(51, 0.5f)]
    [InlineData(125, 0.5f)]
    [InlineData(126, 1f)]
    [InlineData(176, 1.5f)]
    [InlineData(201, 2f)]
    [InlineData(225, 2f)]
    [InlineData(226, 2.5f)]
    [InlineData(249, 2.5f)]
    public void A_spin_slows_down_in_steps(int step, float frames)
    {
        const float dt = 1f / 60f;
        Assert.Equal(new[] { 50, 125, 175, 200, 225 }, new[] { 0.2f, 0.5f, 0.7f, 0.8f, 0.9f }.Select(k => SpiningManager.Milestone(250, k)));
        Assert.Equal(dt * frames, SpiningManager.StepWait(step, 250, dt, dt * 0.0001f), 6);
    }

    [Theory]
    // From angle 0: 250 steps end on 225 (sector 5); 203 end half-way, on 247.5, and go on to 270 (sector 6);
    // 208 steps are 13 whole turns, back on sector 0.
    [InlineData(250, 0f, 225, 5)]
    [InlineData(203, 0f, 270, 6)]
    [InlineData(208, 0f, 0, 0)]
    // A wheel a hair short of a full turn stops on 360, which is sector 0.
    [InlineData(208, -0.3f, 0, 0)]
    public void A_paid_spin_stops_on_a_sector_and_pays_that_sector(int steps, float startAngle, int stopAngle, int sector)
    {
        OpenWheel(3000);
        Wheel.transform.localEulerAngles = new System.Numerics.Vector3(0f, 0f, startAngle);
        SpinPaidFor(steps);
        // Paid first: the exact price leaves nothing, and nothing can be pressed while the wheel turns.
        Assert.Equal(0, Coins);
        Assert.Equal(steps, Wheel.randVal);
        Assert.False(Popup.CloseButton!.GetComponent<Button>()!.interactable);
        Assert.False(Popup.SpendButton!.GetComponent<Button>()!.interactable);
        Assert.False(Popup.WatchRewardVideoButton!.GetComponent<Button>()!.interactable);

        // The first fifth of the steps go one a frame.
        _f.Host.RunFrames(9);
        Assert.Equal(Normalised(startAngle + 10 * 22.5f), Wheel.Angle, 2);

        RunToStop();
        Assert.Equal(stopAngle, Wheel.finalAngle);
        Assert.Equal((float)stopAngle, Wheel.Angle, 3);
        int paid = UILuckWheel.CoinPrizes.TryGetValue(PrizeAt(sector), out int c) ? c : Coins;
        Assert.Equal(paid, Coins);
        Assert.True(Popup.Congratulations!.activeSelf);
        // After the prize the buttons come back, the spend button by the balance the prize left.
        Assert.True(Popup.CloseButton.GetComponent<Button>()!.interactable);
        Assert.Equal(Coins >= 3000, Popup.SpendButton.GetComponent<Button>()!.interactable);
        Assert.Equal(steps + (steps % 2), _f.Host.Audio.Played.Count(n => n == SoundSynthesis.EffectNames[SpiningManager.TickEffect]));
        Assert.Contains(SoundSynthesis.EffectNames[UILuckWheel.PrizeEffect], _f.Host.Audio.Played);
    }

    [Fact]
    public void One_coin_short_the_wheel_cannot_be_bought_and_stays_still()
    {
        OpenWheel(2999);
        Assert.False(Popup.SpendButton!.GetComponent<Button>()!.interactable);
        Popup.SpendLuckWheel();
        _f.Host.RunFrames(5);
        Assert.Equal(2999, Coins);
        Assert.True(Wheel.isCoroutine);
        Assert.Equal(0f, Wheel.Angle);
    }

    [Fact]
    public void A_spin_cannot_be_bought_again_while_the_wheel_turns()
    {
        OpenWheel(9000);
        SpinPaidFor(250);
        Popup.SpendLuckWheel();
        Popup.WatchRewardedVideoForLuckWheel();
        Assert.Equal(6000, Coins);
        Assert.Empty(_f.Host.Ads.Shown);
        RunToStop();
        Assert.Equal(6000 + UILuckWheel.CoinPrizes[PrizeAt(5)], Coins);
    }

    [Fact]
    public void A_coin_prize_makes_the_next_paid_spin_available_at_once()
    {
        OpenWheel(3000);
        SpinPaidFor(208);
        RunToStop();
        Assert.Equal(5000, Coins);
        Assert.True(Popup.SpendButton!.GetComponent<Button>()!.interactable);
    }

    [Theory]
    [InlineData(ShowResult.Finished)]
    [InlineData(ShowResult.Skipped)]
    [InlineData(ShowResult.Failed)]
    public void A_video_spin_turns_the_wheel_only_when_watched_to_the_end(ShowResult result)
    {
        OpenWheel(0);
        _f.Host.Ads.CompleteImmediately = false;
        LotPilot.Engine.Random.InitState(SeedFor(208));
        _f.Host.Click("WatchRewardVideoButton");
        Assert.Equal(["rewardedLuckyWheel"], _f.Host.Ads.Shown);
        // The popup stays while the video plays; the video takes two seconds.
        _f.Host.RunFrames(120);
        Assert.NotNull(EngineObject.FindObjectOfType<UILuckWheel>());
        _f.Host.Ads.Complete(result);
        _f.Host.Frame();

        bool watched = result == ShowResult.Finished;
        Assert.Equal(watched, !Wheel.isCoroutine);
        RunToStop();
        Assert.Equal(watched ? 5000 : 0, Coins);
        var events = _f.Host.Analytics.Events.Where(e => e.StartsWith("ad:", StringComparison.Ordinal) || e.StartsWith("resource:", StringComparison.Ordinal)).ToArray();
        string[] expected = watched
            ? ["resource:Source:rewardedLuckyWheel:1:LuckWheel:rewardedLuckyWheel", "ad:Show:RewardedVideo:lotpilotads:rewardedLuckyWheel:2000", "resource:Source:Gold:5000:LuckWheel:1"]
            : ["ad:FailedShow:RewardedVideo:lotpilotads:rewardedLuckyWheel"];
        Assert.Equal(expected, events);
        Assert.Equal(watched ? null : "rewardedLuckyWheel", AdsManager.Instance!.whichRewardSelect);
    }

    [Fact]
    public void Without_a_video_the_message_opens_over_the_wheel_and_closing_it_returns_to_the_wheel()
    {
        OpenWheel(0);
        _f.Host.Ads.Ready = false;
        _f.Click("WatchRewardVideoButton");
        var message = EngineObject.FindObjectOfType<UIPopupAdsFailed>()!;
        Assert.Equal(("VIDEO NOT AVAILABLE", "(Try again later.)"), (message.WarningText!.text, message.WarningAgainLaterText!.text));
        Assert.True(Wheel.isCoroutine);
        _f.Click("DestroyHimselfButton");
        Assert.Null(EngineObject.FindObjectOfType<UIPopupAdsFailed>());
        Assert.NotNull(EngineObject.FindObjectOfType<UILuckWheel>());
    }

    [Fact]
    public void A_video_that_finishes_after_the_wheel_was_closed_spins_and_pays_nothing()
    {
        OpenWheel(0);
        _f.Host.Ads.CompleteImmediately = false;
        _f.Click("WatchRewardVideoButton");
        _f.Click("CloseButton");
        Assert.Null(EngineObject.FindObjectOfType<UILuckWheel>());
        _f.Host.Ads.Complete(ShowResult.Finished);
        _f.Host.RunSeconds(8f);
        Assert.Equal(0, Coins);
        Assert.DoesNotContain(_f.Host.Analytics.Events, e => e.StartsWith("resource:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_video_that_finishes_after_its_scene_has_gone_grants_nothing()
    {
        OpenWheel(0);
        _f.Store.SetString("CurrentVehicleData", JsonUtility.ToJson(new VehicleData { isBuy = true, VehicleName = "HatchbackSave", MaxFuel = 100f, CurrentFuel = 10f }));
        _f.Store.SetString("HatchbackSave", _f.Store.GetString("CurrentVehicleData"));
        _f.Host.Ads.CompleteImmediately = false;
        AdsManager.Instance!.ShowAdReward(AdsManager.Instance.rewardedAddOneLiter);
        _f.Host.LoadScene(GameScenes.Start);
        _f.Host.RunFrames(3);
        _f.Host.Ads.Complete(ShowResult.Finished);
        _f.Host.RunFrames(2);
        Assert.Equal(10f, VehicleSaveStore.Read("HatchbackSave")!.CurrentFuel);
        Assert.Equal(10f, VehicleSaveStore.Read("CurrentVehicleData")!.CurrentFuel);
        Assert.Null(AdsManager.Instance.whichRewardSelect);
    }

    public static TheoryData<int[], int[]> VehiclePrizes()
    {
        int n = VehicleCatalogue.SaveNames.Count;
        var allButLast = Enumerable.Range(1, n - 2).ToArray();
        return new TheoryData<int[], int[]>
        {
            // Vehicles 1 and 3 owned (0 always): any other one may come.
            { [1, 3], Enumerable.Range(2, n - 2).Where(i => i != 3).ToArray() },
            // Only the last one left: it can be won too.
            { allButLast, [n - 1] },
        };
    }

    [Theory]
    [MemberData(nameof(VehiclePrizes))]
    public void The_vehicle_prize_is_a_vehicle_not_owned_yet_marked_and_stored_at_once(int[] owned, int[] possible)
    {
        OpenWheel(1000, owned);
        Popup.REWARD(UILuckWheel.VehiclePrizeName);
        int won = Popup.WonVehicle;
        Assert.Contains(won, possible);
        Assert.Equal(1000, Coins);
        var stored = JsonUtility.FromJson<AppValueController.VehiclesBuyList>(_f.Store.GetString("SaveVehiclesBuyList"))!;
        Assert.Equal("1", stored.List[won]);
        Assert.Equal(VehicleCount, stored.List.Length);
        Assert.True(Popup.CongratulationsRewardBGContainer!.activeSelf);
        Assert.False(Popup.CongratulationsRewardTextContainer!.activeSelf);
        Assert.Same(_f.Menu.VehiclesSaveNameIcon[won], Popup.CongratulationsRewardBG!.sprite);
        Assert.Equal(UIGarage.VehicleDisplayName(VehicleCatalogue.Names[won]), Popup.WonVehicleNameText!.text);
        Assert.Contains("resource:Source:Vehicle:1:LuckWheel:6", _f.Host.Analytics.Events);
    }

    [Fact]
    public void With_every_vehicle_owned_the_vehicle_prize_pays_ten_thousand_coins()
    {
        OpenWheel(1000, Enumerable.Range(1, VehicleCount - 1).ToArray());
        // Nothing left to win: the sector says what it pays instead.
        Assert.False(Popup.VehicleSectorPicture!.gameObject.activeSelf);
        Popup.REWARD(UILuckWheel.VehiclePrizeName);
        Assert.Equal(-1, Popup.WonVehicle);
        Assert.Equal(11000, Coins);
        Assert.Equal("10000", Popup.CongratulationsRewardText!.text);
        Assert.False(Popup.CongratulationsRewardBGContainer!.activeSelf);
        Assert.True(Popup.CongratulationsRewardTextContainer!.activeSelf);
        Assert.Contains("resource:Source:Gold:10000:LuckWheel:6", _f.Host.Analytics.Events);
        Assert.DoesNotContain("resource:Source:Vehicle:1:LuckWheel:6", _f.Host.Analytics.Events);
    }

    [Fact]
    public void A_vehicle_owned_from_the_start_but_never_placed_is_not_won_again()
    {
        // No record of vehicle 0 at all: the catalogue hands it out, so the sync counts it owned.
        _f.StartReturning();
        _f.Host.RunSeconds(0.1f * VehicleCount + 0.3f);
        Assert.Equal("", _f.Store.GetString(VehicleCatalogue.SaveNames[0]));
        Assert.Equal("1", AppValueController.Instance!.vehiclesBuyList!.List[0]);
        Assert.True(VehicleOwnership.IsOwned(new string[VehicleCount], VehicleCatalogue.SaveNames, 0));
    }

    [Fact]
    public void A_won_vehicle_outlives_restarts_and_menu_syncs_and_the_garage_hands_it_over_free()
    {
        OpenWheel(1000, Enumerable.Range(1, VehicleCount - 2).ToArray());
        Popup.REWARD(UILuckWheel.VehiclePrizeName);
        int won = Popup.WonVehicle;
        Assert.Equal(VehicleCount - 1, won);

        // Two more starts, each with its menu sync, and the garage not opened between them.
        for (int start = 0; start < 2; start++)
        {
            _f.Stop();
            _f.StartReturning();
            _f.Host.RunSeconds(0.1f * VehicleCount + 0.3f);
            Assert.Equal("1", AppValueController.Instance!.vehiclesBuyList!.List[won]);
            Assert.Equal(1000, Coins);
        }

        // The car shop shows it as the player's, and nothing was charged for it.
        _f.Menu.GarageScene((int)GarageManager.UIPrefabNames.CarShop);
        Assert.True(_f.Host.RunUntil(() => GarageManager.Instance is { VehiclesReady: true, CurrentVehicle: not null }, maxFrames: 600));
        _f.Host.RunSeconds(0.5f);
        var shop = GarageManager.Instance!.CurrentScreen!.GetComponent<UIGarage>()!;
        // One step back from the first vehicle wraps round to the last, the prize.
        shop.VehicleChangeGarage(-1);
        _f.Host.RunSeconds(0.4f);
        Assert.Equal(won, GarageManager.Instance.VehicleIndex);

        Assert.True(GarageManager.Instance!.currentVehicleData.vehicleData!.isBuy);
        Assert.True(VehicleSaveStore.Read(VehicleCatalogue.SaveNames[won])!.isBuy);
        Assert.Equal(1000, Coins);
        Assert.True(shop.SelectButton!.activeSelf);
        Assert.False(shop.BuyButton!.activeSelf);

        // And it stays the player's after yet another start.
        _f.Stop();
        _f.StartReturning();
        _f.Host.RunSeconds(0.1f * VehicleCount + 0.3f);
        Assert.True(VehicleSaveStore.Read(VehicleCatalogue.SaveNames[won])!.isBuy);
        Assert.Equal("1", AppValueController.Instance!.vehiclesBuyList!.List[won]);
    }

    [Fact]
    public void A_coin_prize_outlives_a_restart()
    {
        OpenWheel(3000);
        SpinPaidFor(250);
        RunToStop();
        int balance = Coins;
        Assert.Equal(UILuckWheel.CoinPrizes[PrizeAt(5)], balance);
        _f.Stop();
        _f.StartReturning();
        Assert.Equal(balance, AppValueController.Instance!.COINS);
        Assert.Equal(balance.ToString(System.Globalization.CultureInfo.InvariantCulture), _f.TextOf("CoinText").text);
    }

    [Fact]
    public void A_wheel_without_sectors_is_refused_with_a_log_line_and_never_spins()
    {
        _f.StartReturning(before: host => host.Store.SetInt("COINS", 9000));
        _f.Menu.UIPopupCreatePrefabs((int)MenuManager.UIPrefabNames.PopupLuckWheel);
        Wheel.section = 0;
        _f.Host.RunFrames(2);
        Assert.True(_f.Host.Runtime.Log.Contains("The luck wheel has 0 sectors; it needs 1 to 360 and will not spin."));
        Assert.False(Popup.SpendButton!.GetComponent<Button>()!.interactable);
        Assert.False(Popup.WatchRewardVideoButton!.GetComponent<Button>()!.interactable);
        Assert.True(Popup.CloseButton!.GetComponent<Button>()!.interactable);
        Popup.SpendLuckWheel();
        Assert.False(Wheel.SpinStart());
        _f.Host.RunFrames(5);
        Assert.Equal(9000, Coins);
    }

    private static float Normalised(float degrees) => ((degrees % 360f) + 360f) % 360f;
}
