/*
 * Plays the rewarded test drive from the garage through to the menu, and the cases where no whole
 * video is watched. The first test follows one game across three scenes: a click in the garage
 * grants the lent vehicle, the park scene runs the clock, and the popup's button loads the menu.
 * The second checks that nothing is granted when the video is missing, skipped or failed. Both
 * step away from vehicle 0 first, so the shown vehicle can be told from the selected one.
 */
using LotPilot.Engine;

namespace LotPilot.Game.Tests.Garage;

public sealed class TestDriveTests
{
    [Fact]
    public void A_watched_video_lends_the_shown_vehicle_for_ninety_seconds_and_the_end_popup_leads_home()
    {
        using var game = new GarageFixture().Open();
        game.Shop.SelectedVehicle();
        game.StepTo(2);
        Assert.True(game.Shop.TestDriveButton!.activeSelf);
        // Read before the click, so the later comparison proves that the lend neither costs nor
        // pays coins.
        int coins = game.App.COINS;

        game.Host.Click("TestDriveButton");
        Assert.True(game.Host.RunUntil(() => ParkManager.Instance is { GameStartActive: true }, maxFrames: 30));
        var park = ParkManager.Instance!;
        Assert.Equal(2, park.VehicleIndex);
        Assert.Equal(VehicleCatalogue.SaveNames[2], park.currentVehicleData.Name);
        Assert.True(game.App.RewardSelectedVehicleTestDrive);
        Assert.Equal(coins, game.App.COINS);
        // Reported once granted, as a test drive.
        Assert.Single(game.Host.Analytics.Events, e => e == "resource:Source:rewardedTestVehicleDrive:1:TestDrive:rewardedTestVehicleDrive");
        // The vehicle is only lent: it stays unowned and the selected one stays selected.
        Assert.False(game.StoredRecord(2).isBuy);
        Assert.Equal(0, game.Store.GetInt("SelectedVehicleIndex"));

        // The two runs straddle the limit: at 89 s the drive still goes on, and 89 + 1.5 = 90.5 s
        // is past 90 s.
        game.Host.RunSeconds(89f);
        Assert.False(PopupOpen(park));
        game.Host.RunSeconds(1.5f);
        Assert.True(PopupOpen(park));
        Assert.False(game.App.RewardSelectedVehicleTestDrive);

        game.Host.Click("ChangeSceneButton");
        Assert.True(game.Host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == GameScenes.Menu, maxFrames: 10));
    }

    [Theory]
    [InlineData(false, ShowResult.Finished)]
    [InlineData(true, ShowResult.Skipped)]
    [InlineData(true, ShowResult.Failed)]
    public void Without_a_whole_video_the_garage_stays_as_it_was(bool ready, ShowResult result)
    {
        using var game = new GarageFixture().Open();
        game.Host.Ads.Ready = ready;
        game.Host.Ads.NextResult = result;
        game.Shop.SelectedVehicle();
        game.StepTo(1);
        game.Host.Click("TestDriveButton");
        game.Host.RunFrames(5);
        Assert.Equal(GameScenes.Garage, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(1, game.Garage.VehicleIndex);
        Assert.False(game.App.RewardSelectedVehicleTestDrive);
        Assert.DoesNotContain(game.Host.Analytics.Events, e => e.StartsWith("resource:Source:rewardedTestVehicleDrive", StringComparison.Ordinal));

        // No video at all says so, and the message goes with Enter; a skipped or failed one says nothing.
        var message = EngineObject.FindObjectOfType<UIPopupAdsFailed>();
        // The message exists exactly when no video was ready, so the skipped and failed rows end
        // at the return below.
        Assert.Equal(!ready, message != null);
        if (message == null)
            return;
        Assert.Equal(("VIDEO NOT AVAILABLE", "(Try again later.)"), (message.WarningText!.text, message.WarningAgainLaterText!.text));
        // The shop's keys wait while the message is up.
        game.Host.Press(KeyCode.D);
        Assert.Equal(1, game.Garage.VehicleIndex);
        game.Host.Press(KeyCode.Return);
        Assert.Null(EngineObject.FindObjectOfType<UIPopupAdsFailed>());
    }

    /// <summary>
    /// A destroyed popup may still be listed among the children, so a match counts only while its
    /// object is not destroyed.
    /// </summary>
    private static bool PopupOpen(ParkManager park)
        => park.UIPopupPrefabCreateTransform!.Children.Any(c => c.name.StartsWith("PopupTestDriveFinish", StringComparison.Ordinal) && !c.gameObject.IsDestroyed);
}
