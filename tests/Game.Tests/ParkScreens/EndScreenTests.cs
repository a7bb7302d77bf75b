/*
 * Opens the end and pause screens in the park fixture, presses their buttons and checks the texts,
 * the stored indices and the scenes loaded. Finish puts up the end screen for a win or a loss;
 * values the screen reads as it opens, such as mode, time and the last-level flag, are set on the
 * park before that call. StoreResult prepares the indices that repeat and next work from. The
 * fixture records the scenes loaded and whether the loading overlay was up at each load, and
 * ClearScenesLoaded empties that record so that a check sees one click only.
 */
using LotPilot.Engine;

namespace LotPilot.Game.Tests.ParkScreens;

public sealed class EndScreenTests : IDisposable
{
    private readonly ParkScreensFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>The store as the result logic leaves it: the level just finished, and the level to play next.</summary>
    private void StoreResult(int mode, (int Chapter, int Level) finished, (int Chapter, int Level) next)
    {
        var s = _f.Host.Store;
        s.SetInt("GameModeCategoryIndex", mode);
        // Time mode has four keys of its own, so the same test can run against both sets without
        // one mode hiding a mistake in the other.
        var (chapter, level, chapterSave, levelSave) = mode == 1
            ? ("ChapterTimeIndex", "LevelTimeIndex", "ChapterTimeSaveIndex", "LevelTimeSaveIndex")
            : ("ChapterIndex", "LevelIndex", "ChapterSaveIndex", "LevelSaveIndex");
        s.SetInt(chapterSave, finished.Chapter);
        s.SetInt(levelSave, finished.Level);
        s.SetInt(chapter, next.Chapter);
        s.SetInt(level, next.Level);
        // The mode is held by the manager as well as by the store, and the two must agree before
        // the screen opens.
        _f.Park.GameCategoryIndex = mode;
    }

    /// <summary>
    /// Reads the pair that decides which level is played, not the pair of the level just finished.
    /// </summary>
    private (int, int) Stored(int mode) => mode == 1
        ? (_f.Host.Store.GetInt("ChapterTimeIndex"), _f.Host.Store.GetInt("LevelTimeIndex"))
        : (_f.Host.Store.GetInt("ChapterIndex"), _f.Host.Store.GetInt("LevelIndex"));

    [Fact]
    public void A_win_shows_the_success_panel_the_level_coins_the_stars_and_the_double_coin_offer()
    {
        var end = _f.Finish(won: true, starFill: 2f / 3f);
        Assert.True(end.GameWin!.activeSelf);
        Assert.False(end.GameFailed!.activeSelf);
        Assert.Equal("MISSION SUCCESS", end.GameSuccessText!.text);
        Assert.Equal("300", end.CoinText!.text);
        Assert.Equal("NEXT", end.NextText!.text);
        Assert.Equal("EARN 2X", end.Earn2XText!.text);
        Assert.True(end.StartBackground!.activeSelf);
        Assert.False(end.TimeText!.gameObject.activeSelf);
        Assert.Equal(2f / 3f, end.StarTimerBG!.fillAmount, 5);
        // A fill of two thirds lights two of the three stars.
        Assert.Equal([true, true, false], end.Stars.Select(s => s.color == ParkStyle.Gold));
        Assert.True(end.Earn2XButton!.gameObject.activeSelf);

        // The button follows this flag from frame to frame, so the offer goes away without the
        // screen being opened again.
        _f.Park.watchedRewardedVideo = true;
        _f.Host.Frame();
        Assert.False(end.Earn2XButton.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true, "TIME'S UP")]
    [InlineData(false, "YOU HAVE AN ACCIDENT")]
    public void A_loss_shows_why_and_the_failure_coins_without_stars_next_or_a_double_coin_offer(bool timesUp, string text)
    {
        // A crash with the clock still full: the result logic's star figure is three, but a loss earns none.
        var end = _f.Finish(won: false, timesUp: timesUp, starFill: 1f);
        Assert.False(end.GameWin!.activeSelf);
        Assert.True(end.GameFailed!.activeSelf);
        Assert.Equal(text, end.GameFailText!.text);
        Assert.Equal("40", end.CoinText!.text);
        Assert.False(end.Earn2XButton!.gameObject.activeSelf);
        Assert.True(end.WatchVideoForContinuesButton!.gameObject.activeInHierarchy);
        // The full figure passed in must not reach the bar on a loss.
        Assert.Equal(0f, end.StarTimerBG!.fillAmount);
        Assert.All(end.Stars, s => Assert.Equal(ParkStyle.StarOff, s.color));
        // Looks at the hierarchy rather than the button's own switch, so a button hidden by its
        // parent panel counts as hidden too.
        Assert.False(end.NextButtonWidget!.gameObject.activeInHierarchy);
        Assert.True(end.RepeatButtonWidget!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Time_mode_shows_the_time_taken_instead_of_the_stars()
    {
        _f.Park.GameCategoryIndex = 1;
        _f.Park.currentLevelData.TimeTotal = 90f;
        _f.Park.TimerDecreasing = 15.5f;
        var end = _f.Finish(won: true);
        Assert.False(end.StartBackground!.activeSelf);
        Assert.True(end.TimeText!.gameObject.activeSelf);
        // 90 - 15.5 is 74.5 seconds taken, and the half second is cut: 01:14.
        Assert.Equal("01:14", end.TimeText.text);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(1, false)]
    public void Repeat_replays_the_level_just_finished_and_next_after_a_win_plays_the_stored_one(int mode, bool won)
    {
        // Level 3 of chapter 2 finished; a win has stored level 4 as the next, a loss the same level.
        var next = won ? (1, 3) : (1, 2);
        StoreResult(mode, finished: (1, 2), next: next);
        _f.Finish(won);
        _f.ClearScenesLoaded();
        _f.Host.Click("RepeatButton");
        // Repeat writes the finished pair over the next pair, so after a win the stored (1, 3)
        // becomes (1, 2).
        Assert.Equal((1, 2), Stored(mode));
        Assert.Equal([GameScenes.Park], _f.ScenesLoaded);
        // One entry per load: the overlay must already be up when the scene changes, or the change
        // would be seen.
        Assert.Equal([true], _f.OverlayAtLoad);

        // A loss shows no next button, so the second half applies to wins only.
        if (!won)
            return;
        // Stored again because repeat has just overwritten the next level; without this, next
        // would be tested against the finished one.
        StoreResult(mode, finished: (1, 2), next: next);
        _f.Finish(won);
        _f.ClearScenesLoaded();
        _f.Host.Click("NextButton");
        Assert.Equal(next, Stored(mode));
        Assert.Equal([GameScenes.Park], _f.ScenesLoaded);
        Assert.Equal([true], _f.OverlayAtLoad);
    }

    [Fact]
    public void Home_goes_through_the_start_scene_behind_the_loading_overlay()
    {
        _f.Finish(won: true);
        _f.ClearScenesLoaded();
        _f.Host.Click("HomeButton");
        // Gives the start scene a frame to pass on to the menu, the second load expected below.
        _f.Host.Frame();
        Assert.Equal([GameScenes.Start, GameScenes.Menu], _f.ScenesLoaded);
        Assert.Equal([true, true], _f.OverlayAtLoad);
    }

    [Fact]
    public void After_the_last_level_of_the_mode_next_reads_menu_and_goes_home()
    {
        // Set before the screen opens, because the button's text depends on it.
        _f.Park.GAMEFINALY = true;
        var end = _f.Finish(won: true);
        Assert.Equal("HOME", end.NextText!.text);
        _f.ClearScenesLoaded();
        _f.Host.Click("NextButton");
        // No frame runs after the click, so the record holds the start scene alone.
        Assert.Equal([GameScenes.Start], _f.ScenesLoaded);
    }

    [Fact]
    public void The_pause_stops_time_and_resume_repeat_and_exit_each_restore_what_they_must()
    {
        _f.StartGame();
        _f.Park.UICreatePrefabs((int)ParkManager.UIPrefabNames.Pause);
        _f.Host.Frame();
        var pause = _f.Screen<UIParkPause>()!;
        Assert.Equal(0f, Time.timeScale);
        Assert.True(_f.Park.GamePauseActive);
        Assert.Equal(("GAME PAUSE", "EXIT", "REPEAT", "RESUME"), (pause.ParkPauseText!.text, pause.ExitText!.text, pause.RepeatText!.text, pause.ContinuesText!.text));

        _f.Host.Click("ContinuesButton");
        _f.Host.Frame();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(_f.Park.GamePauseActive);
        Assert.Equal(0, _f.ScreenCount);

        // Set to show that repeat ends a test drive as well as loading the park; left on, the
        // reloaded level would still count as one.
        _f.App.RewardSelectedVehicleTestDrive = true;
        _f.Park.UICreatePrefabs((int)ParkManager.UIPrefabNames.Pause);
        _f.Host.Frame();
        _f.ClearScenesLoaded();
        _f.Host.Click("RepeatButton");
        Assert.False(_f.App.RewardSelectedVehicleTestDrive);
        Assert.Equal([GameScenes.Park], _f.ScenesLoaded);

        // Repeat has cleared the flag, so it is set again to test that exit clears it by itself.
        _f.App.RewardSelectedVehicleTestDrive = true;
        _f.Park.UICreatePrefabs((int)ParkManager.UIPrefabNames.Pause);
        _f.Host.Frame();
        _f.ClearScenesLoaded();
        _f.Host.Click("ExitButton");
        _f.Host.Frame();
        Assert.False(_f.App.RewardSelectedVehicleTestDrive);
        // Time was stopped by the pause and must run again on the way out, since the time scale is
        // not tied to the park scene.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal([GameScenes.Start, GameScenes.Menu], _f.ScenesLoaded);
    }
}
