/*
 * Follows a video from the request, through the test host's ad service, to the reward and the
 * analytics event. A test sets the service's next result, or holds the answer back and completes
 * it by hand, then compares coins, fuel, countdown and open screens. The manager remembers the
 * kind asked for in whichRewardSelect until it is dealt with, so a reward depends both on that
 * field and on its target still being in the scene. The manager outlives scene changes while the
 * park does not, which is why late and repeated answers are tested.
 */
using LotPilot.Engine;

namespace LotPilot.Game.Tests.ParkScreens;

public sealed class AdsManagerTests : IDisposable
{
    private readonly ParkScreensFixture _f = new();

    public void Dispose() => _f.Dispose();

    private AdsManager Ads => AdsManager.Instance!;

    [Fact]
    public void The_start_scene_brings_one_ads_manager_for_the_whole_run_and_starts_the_service()
    {
        // Kept to show that loading the start scene again, and then the park, neither replaces the
        // manager nor adds a second.
        var first = Ads;
        // The service waits for the privacy notice to be accepted.
        Assert.False(_f.Host.Ads.IsInitialized);
        _f.Host.Store.SetString("TermsOfServiceAndPrivacyPolicy", "Accept");
        AnalyticsBootstrap.StartServices();
        Assert.True(_f.Host.Ads.IsInitialized);
        Assert.Equal(first.gameIDAndroid, first.gameID);
        _f.Host.LoadScene(GameScenes.Start);
        _f.LoadPark();
        Assert.Same(first, AdsManager.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<AdsManager>());
    }

    [Theory]
    [InlineData(ShowResult.Finished, 300)]
    [InlineData(ShowResult.Skipped, 0)]
    [InlineData(ShowResult.Failed, 0)]
    public void The_double_coin_video_pays_the_level_coins_again_only_when_watched_to_the_end(ShowResult result, int extra)
    {
        var end = _f.Finish(won: true);
        int before = _f.App.COINS;
        // Puts the stored balance level with the one in memory, so both can be checked against the
        // same starting figure.
        _f.Host.Store.SetInt("COINS", before);
        _f.Host.Ads.NextResult = result;
        _f.Host.Click("Earn2XButton");
        _f.Host.Frame();

        Assert.Equal(before + extra, _f.App.COINS);
        Assert.Equal(before + extra, _f.Host.Store.GetInt("COINS"));
        Assert.Equal(extra > 0, _f.Park.watchedRewardedVideo);
        // The offer goes away once it has paid, and stays after a skipped or failed video so that
        // the player can try again.
        Assert.Equal(extra == 0, end.Earn2XButton!.gameObject.activeSelf);
        // The panel goes on showing the level's own 300, not the doubled sum.
        Assert.Equal("300", end.CoinText!.text);
        Assert.Equal(["rewardedVideo"], _f.Host.Ads.Shown);
        // A grant clears the request; after a skip or a failure the kind asked for is still
        // remembered.
        Assert.Equal(extra > 0 ? null : "rewardedVideo", Ads.whichRewardSelect);
    }

    [Fact]
    public void A_result_reported_twice_pays_once_and_one_for_a_park_already_left_pays_nothing()
    {
        _f.Finish(won: true);
        int before = _f.App.COINS;
        // The service now answers a single showing twice; paying on both would give 600, and the
        // analytics event must be single as well.
        _f.Host.Ads.ReportTwice = true;
        _f.Host.Click("Earn2XButton");
        _f.Host.Frame();
        Assert.Equal(before + 300, _f.App.COINS);
        Assert.Single(_f.Host.Analytics.Events, e => e.StartsWith($"ad:{AdsManager.ShowAction}:", StringComparison.Ordinal));

        // Asked for in a park that is then left: the answer finds no level to pay for.
        _f.Host.Ads.ReportTwice = false;
        // Holds the answer back until Complete is called, which leaves room to change the scene
        // while the video is open.
        _f.Host.Ads.CompleteImmediately = false;
        // The old park is kept in a local so that its flag can still be read after the scene has
        // gone. The flag is reset first because the payment above has set it.
        var park = _f.Park;
        park.watchedRewardedVideo = false;
        Ads.ShowAdReward(Ads.rewardDoubleCoin);
        _f.Host.LoadScene(GameScenes.Start);
        _f.Host.RunFrames(3);
        _f.Host.Ads.Complete(ShowResult.Finished);
        Assert.Equal(before + 300, _f.App.COINS);
        Assert.Equal(before + 300, _f.Host.Store.GetInt("COINS"));
        Assert.False(park.watchedRewardedVideo);
        // The request is used up although nothing was paid, so it cannot pay in a later park.
        Assert.Null(Ads.whichRewardSelect);
    }

    [Theory]
    [InlineData(ShowResult.Finished)]
    [InlineData(ShowResult.Skipped)]
    [InlineData(ShowResult.Failed)]
    public void The_continue_video_restarts_the_countdown_in_place_only_when_watched_to_the_end(ShowResult result)
    {
        _f.StartGame(timeTotal: 45f);
        // The clock is put at zero to match a time-out; a granted continue must then bring back
        // the full 45 seconds, and the other results leave it at 0.
        _f.Park.TimerDecreasing = 0f;
        // With the answer held back, the kind of video shown can be checked before any result
        // arrives.
        _f.Host.Ads.CompleteImmediately = false;
        _f.Finish(won: false, timesUp: true);
        _f.Host.Click("WatchVideoForContinuesButton");
        Assert.Equal(["rewardedContinuesVideo"], _f.Host.Ads.Shown);
        _f.Host.Ads.Complete(result);
        _f.Host.Frame();

        bool granted = result == ShowResult.Finished;
        Assert.Equal(granted, Ads.watchActiveRewardedADS);
        Assert.Equal(!granted, _f.Park.timesUpCheck);
        Assert.Equal(granted ? 45f : 0f, _f.Park.TimerDecreasing);
        Assert.Equal(!granted, _f.Park.GamePauseActive);
        // Only a grant closes the end screen; otherwise it is the one screen still open.
        Assert.Equal(granted ? 0 : 1, _f.ScreenCount);
        Assert.Equal(granted, _f.Park.UIParkMainObject!.activeSelf);
    }

    [Fact]
    public void Without_a_video_the_ads_failed_popup_opens_over_the_open_popups_and_closes_alone()
    {
        var end = _f.Finish(won: true);
        // Opened first, so the order of names below shows that the failure popup lies on top, and
        // closing it shows that the one beneath survives.
        _f.Park.UIPopupCreatePrefabs((int)ParkManager.UIPrefabNames.GameInfo);
        int before = _f.App.COINS;
        _f.Host.Ads.Ready = false;
        end.RewardDoubleCoin();
        _f.Host.Frame();

        Assert.Equal(["GameInfo", "PopupAdsFailed"], _f.PopupNames());
        var popup = _f.Popup<UIPopupAdsFailed>()!;
        Assert.Equal(("VIDEO NOT AVAILABLE", "(Try again later.)"), (popup.WarningText!.text, popup.WarningAgainLaterText!.text));
        // An unavailable video is reported as a failed show but never counts as shown.
        Assert.Empty(_f.Host.Ads.Shown);
        Assert.Equal(before, _f.App.COINS);
        Assert.Contains($"ad:{AdsManager.FailedShowAction}:{AdsManager.RewardedVideoType}:{AdsManager.NetworkLabel}:rewardedVideo", _f.Host.Analytics.Events);

        _f.Host.Click("DestroyHimselfButton");
        _f.Host.Frame();
        Assert.Equal(["GameInfo"], _f.PopupNames());
        Assert.NotNull(_f.Screen<UIParkGameEnd>());
    }

    [Fact]
    public void An_interstitial_shows_only_when_ready_and_never_after_a_continue()
    {
        _f.Host.Ads.Ready = false;
        Ads.ShowAds();
        Assert.Empty(_f.Host.Ads.Shown);
        Assert.Contains($"ad:{AdsManager.FailedShowAction}:{AdsManager.InterstitialType}:{AdsManager.NetworkLabel}:video", _f.Host.Analytics.Events);

        _f.Host.Ads.Ready = true;
        Ads.ShowAds();
        Assert.Equal(["video"], _f.Host.Ads.Shown);

        // The flag a granted continue video sets, set by hand here. The service is still ready, so
        // the flag alone must stop the second showing, and the list keeps its one earlier entry.
        Ads.watchActiveRewardedADS = true;
        Ads.ShowAds();
        Assert.Single(_f.Host.Ads.Shown);
    }

    [Fact]
    public void A_finished_fuel_video_in_the_park_fills_both_stored_records_and_resumes_the_level()
    {
        // The full tank is the base plus the extra, 100 + 20, so a refill has to reach 120 and not
        // stop at 100.
        var record = new VehicleData { VehicleName = "Hatch", MaxFuel = 100f, AddMaxFuel = 20f, CurrentFuel = 40f };
        VehicleSaveStore.Write("Hatch", record);
        // The selected vehicle has a stored record of its own, read back below as
        // CurrentVehicleData; filling just one of the two would let them drift apart.
        _f.StoreSelectedVehicle(record);
        _f.Park.currentVehicleData.vehicleData = record;
        _f.Park.GamePauseActive = true;

        Ads.ShowAdReward(Ads.rewardedAddOneLiter);
        _f.Host.Frame();

        Assert.Equal(120f, VehicleSaveStore.Read("Hatch")!.CurrentFuel);
        Assert.Equal(120f, VehicleSaveStore.Read("CurrentVehicleData")!.CurrentFuel);
        // The base tank counts 5 units of 20 litres, and the 20 litres above it count double, as
        // 2, which gives 7.
        Assert.Equal("7/7", _f.Hud.FuelText!.text);
        Assert.False(_f.Park.GamePauseActive);
    }

    [Fact]
    public void Kinds_whose_targets_are_not_in_this_scene_grant_and_report_nothing()
    {
        int coins = _f.App.COINS;
        // Neither kind has its target in the park scene. Both must end without coins, a test drive
        // or a scene change, and must still clear the request.
        Ads.ShowAdReward(Ads.rewardedTestVehicleDrive);
        Ads.ShowAdReward(Ads.rewardedLuckyWheel);
        _f.Host.Frame();
        Assert.Equal(coins, _f.App.COINS);
        Assert.False(_f.App.RewardSelectedVehicleTestDrive);
        Assert.Equal(GameScenes.Park, SceneManager.GetActiveScene().buildIndex);
        Assert.DoesNotContain(_f.Host.Analytics.Events, e => e.StartsWith("resource:", StringComparison.Ordinal));
        Assert.Null(Ads.whichRewardSelect);
    }
}
