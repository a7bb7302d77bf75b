/*
 * Plays levels on a headless park and checks the manager's rules for the countdown, the end of a
 * game, advertising, introductions, modes and display settings. xUnit creates the class anew for
 * each test case, so each one has its own fixture, store and catalogue. Loading the scene reads
 * the level, the store and the app settings, so a test changes these first, then loads, then steps
 * frames by hand. Times are checked within ranges where whole frames make them inexact.
 */
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Tests.Park;

public sealed class ParkGameTests : IDisposable
{
    private readonly ParkFixture _park = new();

    public void Dispose() => _park.Dispose();

    /// <summary>
    /// Looked up at each use, so that after another Load it gives the manager of the new scene; a
    /// reference kept from before would still point at the old one.
    /// </summary>
    private ParkManager M => _park.Manager;

    [Fact]
    public void The_countdown_waits_for_drive_or_reverse_and_stands_still_while_parked_in_the_bay()
    {
        _park.Load();
        Assert.True(M.GameStartActive);
        Assert.True(_park.Controller.canControl && _park.Controller.engineRunning);

        _park.Shift(ParkGearControl.ParkValue);
        _park.Host.RunSeconds(1f);
        // Choosing park does not arm the countdown, so after a full second both timers still hold
        // their starting values: the level's 60 s and zero.
        Assert.False(M.CountdownArmed);
        Assert.Equal(60f, M.TimerDecreasing);
        Assert.Equal(0f, M.TimerIncreased);
        Assert.True(_park.Controller.canControl, "park before the countdown is armed must not freeze the car");

        _park.Shift(ParkGearControl.DriveValue);
        Assert.True(M.CountdownArmed);
        _park.Host.RunSeconds(1f);
        Assert.InRange(M.TimerDecreasing, 58.9f, 59.1f);
        // The two timers move by the same step in opposite directions: after one second about 59 s
        // are left and 1 s is driven, which together must still make 60.
        Assert.Equal(60f, M.TimerDecreasing + M.TimerIncreased, 3);

        _park.Shift(ParkGearControl.ParkValue);
        // The same lever position that left the car free before now takes the controls away,
        // because the countdown is armed and the car stands.
        Assert.False(_park.Controller.canControl);
        _park.MoveCar(ParkFixture.BayPosition);
        // Read only after the move, because MoveCar runs two frames of its own before the car
        // counts as resting in the bay.
        float frozen = M.TimerDecreasing;
        _park.Host.RunSeconds(0.5f);
        Assert.Equal(frozen, M.TimerDecreasing);

        // One corner out of the bay: the countdown goes on from where it stood.
        _park.MoveCar(ParkFixture.BayPosition + new Vector3(0f, 0f, 1.5f));
        Assert.False(_park.Bay.AllCornersInside);
        _park.Host.RunSeconds(0.5f);
        // The two 0.02 s frames inside MoveCar also fall after the reading, so up to 0.54 s may
        // have gone, not just the 0.5 s run here.
        Assert.InRange(frozen - M.TimerDecreasing, 0.45f, 0.6f);

        _park.Shift(ParkGearControl.DriveValue);
        Assert.True(_park.Controller.canControl);
    }

    [Fact]
    public void Running_out_of_time_ends_the_game_as_a_time_out_and_stores_nothing_of_the_level()
    {
        _park.CareerLevel(0, 0).TimeTotal = 2f;
        // An earlier result of three stars. The lost game ends with a StarCount of 1, which must
        // not replace it.
        _park.CareerLevel(0, 0).saveStarCount = 3;
        _park.Load();
        // Counted after the load, so that a write made while loading is not taken for one made by
        // the time-out.
        int catalogueWrites = _park.Store.WritesOf("LevelData");
        _park.Arm();
        var hud = M.UIParkMain!;
        Assert.NotEqual("00:00", hud.TimeText!.text);

        _park.Host.RunSeconds(2.2f);

        Assert.True(M.timesUpCheck);
        Assert.True(M.GamePauseActive);
        Assert.False(M.GameWinActive);
        Assert.Equal(1, M.StarCount);
        Assert.Equal("00:00", hud.TimeText.text);
        Assert.False(M.UIParkMainObject!.activeSelf);
        Assert.Equal(["GameEnd"], _park.OpenScreens);
        Assert.False(_park.Controller.canControl);
        Assert.Equal(3, _park.CareerLevel(0, 0).saveStarCount);
        Assert.Equal(catalogueWrites, _park.Store.WritesOf("LevelData"));
        Assert.Equal(0, _park.Store.GetInt("LevelSaveIndex"));
        Assert.Contains("progression:Fail:G_0:C_0:L_0:0", _park.Host.Analytics.Events);

        // The HUD keeps "00:00": nothing refreshes it after the time-out frame.
        _park.Host.RunFrames(10);
        Assert.Equal("00:00", hud.TimeText.text);
    }

    [Fact]
    public void A_level_without_time_ends_on_the_first_frame_after_the_countdown_is_armed()
    {
        _park.CareerLevel(0, 0).TimeTotal = 0f;
        _park.Load();
        _park.Host.RunFrames(5);
        Assert.False(M.GamePauseActive);
        // A level of zero length must give an empty bar. The exact comparison would also fail on
        // NaN, the result of dividing zero by zero.
        Assert.Equal(0f, M.UIParkMain!.StarTimerBG!.fillAmount);

        // Shift runs a frame itself. The game is still going after that one, and the time-out
        // comes with the next, even though no time was ever left.
        _park.Shift(ParkGearControl.ReverseValue);
        Assert.False(M.GamePauseActive);
        _park.Host.Frame();
        Assert.True(M.timesUpCheck);
    }

    [Fact]
    public void A_continue_after_a_time_out_gives_the_full_time_again_and_keeps_the_time_driven()
    {
        _park.CareerLevel(0, 0).TimeTotal = 1f;
        _park.Load();
        // Taken after the load has counted this start, so the comparison at the end shows that a
        // continue does not count as another one.
        int starts = _park.Store.GetInt("AdsInterval");
        _park.Arm();
        _park.Host.RunSeconds(1.2f);
        Assert.True(M.timesUpCheck);
        float driven = M.TimerIncreased;

        // What the continue reward does before it resumes the game.
        M.timesUpCheck = false;
        // The time has to be refilled before the game resumes, or it would go on with nothing left
        // on the clock.
        M.TimerDecreasing = M.currentLevelData.TimeTotal;
        M.ContinuesGame();
        _park.Host.Frame();

        Assert.False(M.GamePauseActive);
        Assert.True(M.UIParkMainObject!.activeSelf);
        Assert.Empty(_park.OpenScreens);
        Assert.True(_park.Controller.canControl);
        Assert.True(M.CountdownArmed);
        // One frame after resuming, the driven time has grown from its old value instead of
        // restarting at zero, and the refilled time is already below 1 s, so the countdown runs
        // without being armed again.
        Assert.True(M.TimerIncreased > driven);
        Assert.True(M.TimerDecreasing < 1f);
        Assert.Equal(starts, _park.Store.GetInt("AdsInterval"));
    }

    [Fact]
    public void Every_second_game_start_asks_for_an_interstitial()
    {
        _park.Store.SetInt("AdsInterval", 0);
        var seen = new List<int>();
        for (int start = 1; start <= 4; start++)
        {
            _park.Load();
            Assert.Equal(start, _park.Store.GetInt("AdsInterval"));
            seen.Add(_park.Interstitials);
        }

        // Starts 1 and 3 add nothing, starts 2 and 4 add one interstitial each, which gives the
        // running totals 0, 1, 1, 2.
        Assert.Equal([0, 1, 1, 2], seen);
        Assert.Equal(4, _park.Host.Analytics.Events.Count(e => e == "progression:Start:G_0:C_0:L_0:0"));
    }

    [Fact]
    public void After_a_continue_video_no_start_of_the_run_shows_an_interstitial()
    {
        _park.CareerLevel(0, 0).TimeTotal = 1f;
        _park.Load();
        _park.Arm();
        _park.Host.RunSeconds(1.2f);
        var ads = AdsManager.Instance!;
        // Here the continue goes through the ads manager's reward, which has to refill the time
        // and resume the game itself.
        ads.ShowAdReward(ads.rewardContinuesGame);
        _park.Host.Frame();
        Assert.False(M.GamePauseActive);
        Assert.Equal(1f, M.TimerDecreasing, 1);

        // Read after the reward video so that it cannot count as an interstitial. Of three starts
        // in a row at the usual rhythm of two, at least one would show an interstitial, so an
        // unchanged number proves that they are held back.
        int shown = _park.Interstitials;
        for (int i = 0; i < 3; i++)
            _park.Load();
        Assert.Equal(shown, _park.Interstitials);
    }

    /// <summary>
    /// The arguments are interval, starts and expected interstitials. With an interval of 3, six
    /// starts show one at the third and the sixth, so 2. An interval of 0 behaves like 1 and shows
    /// one at each start.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 3)]
    [InlineData(3, 6, 2)]
    [InlineData(0, 4, 4)]
    public void The_interstitial_rhythm_follows_the_interval(int interval, int starts, int expected)
    {
        _park.App.AdsInterval = interval;
        for (int i = 0; i < starts; i++)
            _park.Load();
        Assert.Equal(expected, _park.Interstitials);
    }

    [Fact]
    public void The_tutorial_shows_once_and_is_stored_while_an_introduction_text_shows_at_every_start()
    {
        var tutorial = _park.CareerLevel(0, 0);
        tutorial.GameIntro = true;
        tutorial.LevelIntroTextIndex = 0;
        _park.Load();
        Assert.Equal(["GameInfo"], _park.OpenPopups);
        // Showing the tutorial clears the flag on the catalogue's level and in the stored copy, so
        // the second load finds nothing to show.
        Assert.False(tutorial.GameIntro);
        Assert.Contains("\"GameIntro\":false", _park.Store.GetString("LevelData"));

        _park.Load();
        Assert.Empty(_park.OpenPopups);
        Assert.False(M.UIParkMain!.LevelInfoText!.transform.parent!.gameObject.activeSelf);

        var trailerLevel = _park.CareerLevel(0, 1);
        trailerLevel.GameIntro = true;
        // With this text index the introduction is a banner on the HUD, not a popup, and its flag
        // stays set, which is why the second pass of the loop must see it again.
        trailerLevel.LevelIntroTextIndex = 4;
        for (int start = 0; start < 2; start++)
        {
            _park.Load(0, 0, 1);
            var banner = M.UIParkMain!.LevelInfoText!;
            Assert.True(banner.transform.parent!.gameObject.activeSelf);
            Assert.Equal(LanguageManager.Instance!.BonusInfoTakeTrailerText, banner.text);
            Assert.Empty(_park.OpenPopups);
            // Load has already run 0.6 s, so the banner has to be gone about 5.2 s after the scene
            // was loaded.
            _park.Host.RunSeconds(4.6f);
            Assert.False(banner.transform.parent!.gameObject.activeSelf);
            Assert.True(trailerLevel.GameIntro);
        }
    }

    [Fact]
    public void Mode_and_level_come_from_the_store_and_free_mode_plays_the_first_free_level_without_bay_or_countdown()
    {
        // The career indices differ from the time mode's on purpose: reading the wrong pair of
        // keys would select chapter 1, level 0 instead of chapter 0, level 1.
        _park.Store.SetInt("ChapterIndex", 1);
        _park.Store.SetInt("LevelIndex", 0);
        _park.Load(1, 0, 1);
        Assert.Same(_park.Catalogue.gameModeCategory[1].chapters[0].levels[1], M.currentLevelData);
        Assert.Equal((1, 0, 1, 0), (M.GameCategoryIndex, M.ChapterIndex, M.LevelIndex, M.ParksIndex));

        // Load writes only the mode here, so the store still holds the chapter and level indices
        // of the other modes. Free mode has a single level and must not use them.
        _park.Load(2);
        Assert.True(M.FreeModeActiveCheck);
        Assert.Same(_park.Catalogue.gameModeCategory[2].chapters[0].levels[0], M.currentLevelData);
        Assert.Null(M.parkTriggerController);
        Assert.Empty(EngineObject.FindObjectsOfType<ParkTriggerController>());
        Assert.NotNull(M.CurrentVehicle);

        _park.Arm();
        _park.Host.RunSeconds(1f);
        Assert.False(M.CountdownArmed);
        // Ending the game has no effect in free mode: it neither pauses nor opens the end screen.
        M.GameFinish(false);
        Assert.False(M.GamePauseActive);
        Assert.Empty(_park.OpenScreens);
    }

    [Fact]
    public void A_test_drive_places_the_chosen_car_in_free_mode_and_ends_on_the_first_frame_below_zero()
    {
        _park.App.RewardSelectedVehicleTestDrive = true;
        _park.App.RewardSelectedVehicleIndex = 1;
        _park.App.RewardSelectedVehicleIndexTime = 5f;
        _park.Store.SetInt("SelectedVehicleIndex", 0);
        // Career mode is requested, but the pending test drive takes precedence: it stores free
        // mode as the category and uses the reward's vehicle index 1 over the selected 0.
        _park.Load(0);

        Assert.Equal(2, _park.Store.GetInt("GameModeCategoryIndex"));
        Assert.True(M.FreeModeActiveCheck);
        Assert.Equal(1, M.VehicleIndex);
        Assert.Equal("OtherCar", _park.Car.name);
        Assert.Null(M.parkTriggerController);

        // The end takes two frames from zero. The first only takes the time below zero; the second
        // finds it negative, sets it back to zero, clears the flag and opens the popup.
        M.TestDriveTime = 0f;
        _park.Host.Frame();
        Assert.True(M.TestDriveTime < 0f);
        Assert.True(_park.App.RewardSelectedVehicleTestDrive);
        Assert.Empty(_park.OpenPopups);

        _park.Host.Frame();
        Assert.Equal(0f, M.TestDriveTime);
        Assert.False(_park.App.RewardSelectedVehicleTestDrive);
        Assert.Equal(["PopupTestDriveFinish"], _park.OpenPopups);
    }

    [Fact]
    public void The_engine_starts_half_a_second_after_the_car_is_placed()
    {
        _park.Store.SetInt("GameModeCategoryIndex", 0);
        // The scene is loaded directly because the fixture's Load runs 0.6 s, by which time the
        // engine would already be on. The checks at 0.4 s and 0.55 s enclose the half second.
        _park.Host.LoadScene(GameScenes.Park);
        Assert.False(_park.Controller.canControl);
        Assert.False(_park.Controller.engineRunning);
        Assert.True(VehicleBridge.HasActivePlayerVehicle);
        _park.Host.RunSeconds(0.4f);
        Assert.False(_park.Controller.engineRunning);
        _park.Host.RunSeconds(0.15f);
        Assert.True(_park.Controller.canControl);
        Assert.True(_park.Controller.engineRunning);
        Assert.Equal(ParkFixture.StartPosition, _park.Car.transform.position);
    }

    /// <summary>
    /// In these cases index 0 limits the width to 1280 and index 1 to 1920, and the height keeps
    /// the proportions: 2400 x 1080 at index 1 becomes 1920 x 864, as 1080 * 1920 / 2400 = 864.
    /// Narrower screens keep their size.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0, 1280, 720)]
    [InlineData(2400, 1080, 1, 1920, 864)]
    [InlineData(1366, 768, 2, 1366, 768)]
    [InlineData(1000, 333, 1, 1000, 333)] // never wider than the screen itself
    [InlineData(1600, 720, 1, 1600, 720)]
    [InlineData(1024, 768, 0, 1024, 768)]
    public void The_render_size_follows_the_quality_index(int width, int height, int quality, int w, int h)
        => Assert.Equal((w, h), ParkManager.RenderResolution(width, height, quality));

    [Fact]
    public void The_stored_display_settings_apply_and_a_missing_screen_size_falls_back_to_the_window()
    {
        _park.Store.SetInt("QualityIndex", 0);
        _park.Store.SetInt("FPSIndex", 60);
        _park.Load();
        Assert.Equal((1280, 720), (_park.Host.Display.RenderWidth, _park.Host.Display.RenderHeight));
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(60, Application.targetFrameRate);
    }

    [Fact]
    public void Gizmos_draw_the_start_and_finish_spheres_and_the_bay_box()
    {
        _park.Load();
        var gizmos = new RecordingGizmos();
        _park.Host.Runtime.DrawGizmos(gizmos);
        Assert.Contains(($"sphere {ParkFixture.StartPosition} 1.5", Color.Blue), gizmos.Drawn);
        Assert.Contains(($"sphere {ParkFixture.BayPosition} 1.5", Color.Green), gizmos.Drawn);
        Assert.Contains(gizmos.Drawn, d => d.What.StartsWith($"box {ParkScene.BaySize}", StringComparison.Ordinal) && d.Colour == Color.Yellow);
    }

    /// <summary>
    /// Turns each draw call into text with its colour. The tests compare that text, so a change of
    /// wording here must be made in the assertions too. The box is matched by its size alone, as
    /// its text goes on with the position.
    /// </summary>
    private sealed class RecordingGizmos : IGizmos
    {
        public List<(string What, Color Colour)> Drawn { get; } = new();

        public void DrawLine(Vector3 from, Vector3 to, Color color) => Drawn.Add(($"line {from} {to}", color));

        public void DrawWireSphere(Vector3 center, float radius, Color color) => Drawn.Add(($"sphere {center} {radius}", color));

        public void DrawWireBox(Matrix4x4 localToWorld, Vector3 center, Vector3 size, Color color) => Drawn.Add(($"box {size} at {localToWorld.Translation}", color));
    }
}
