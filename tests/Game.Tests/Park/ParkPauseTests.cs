/*
 * Drives pauses in a running career level through the screens that cause them and reads the effect
 * back from the live park. The constructor installs the game, starts the level and waits until
 * Running holds, so a test begins from an unpaused state. A test then opens a screen with Open or
 * ends the game through the manager, and runs a few frames. It compares the pause flag, the car's
 * control and the time scale separately, because one kind of pause leaves time running.
 */
using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Game.Tests.Park;

/// <summary>
/// The pause taken by the park's screens, on the real park scene with its real screens and vehicle: each
/// screen gives back what it took, a popup over a paused game leaves it paused, and a screen closed under
/// another does not leave the game stuck.
/// </summary>
public sealed class ParkPauseTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public ParkPauseTests()
    {
        // Stored before the bootstrap and the level start, so code that reads the setting on the
        // way up already finds it.
        _host.Store.SetString("EffectIndex", "0");
        GameBootstrap.Install(_host.Runtime);
        // The key counts from one: career:1:2 is chapter index 0, level index 1.
        _host.StartLevel("career:1:2");
        _host.RunFrames(3);
        _host.RunSeconds(1f);
        Assert.True(Running, "the level must be under way before a test pauses it");
    }

    public void Dispose() => _host.Dispose();

    private static ParkManager M => ParkManager.Instance!;

    private static bool Controllable => VehicleBridge.Controller(M.CurrentVehicle)!.canControl;

    /// <summary>
    /// The hold is checked as well as its effects, so a pause still held behind a game that looks
    /// resumed fails here.
    /// </summary>
    private static bool Running => !M.GamePauseActive && Controllable && Time.timeScale == 1f && !M.Pause.IsHeld;

    private void Open(ParkManager.UIPrefabNames screen)
    {
        M.UICreatePrefabs((int)screen);
        _host.RunFrames(2);
    }

    [Fact]
    public void Settings_over_the_pause_screen_leave_it_paused_and_continue_then_runs_the_game()
    {
        Open(ParkManager.UIPrefabNames.Pause);
        Assert.True(M.GamePauseActive);
        Assert.False(Controllable);
        Assert.Equal(0f, Time.timeScale);

        _host.Click("SettingsButton");
        _host.RunFrames(2);
        _host.Click("BackButton");
        _host.RunFrames(2);
        Assert.True(M.GamePauseActive, "closing the settings must not resume a game the pause screen holds");
        Assert.Equal(0f, Time.timeScale);
        Assert.False(Controllable);

        _host.Click("ContinuesButton");
        _host.RunFrames(2);
        Assert.True(Running);
    }

    [Fact]
    public void A_screen_replaced_by_another_gives_its_pause_back()
    {
        Open(ParkManager.UIPrefabNames.Pause);
        Open(ParkManager.UIPrefabNames.DriveControl);
        Assert.True(M.GamePauseActive);
        Assert.Equal(0f, Time.timeScale);

        _host.Click("CloseButton");
        _host.RunFrames(2);
        // Only one close button was clicked, so a hold left over from the first screen would still
        // show in Running.
        Assert.True(Running, "the replaced pause screen must not hold the game");
    }

    [Fact]
    public void The_end_of_a_test_drive_stops_the_car_but_not_time()
    {
        var app = AppValueController.Instance!;
        app.RewardSelectedVehicleTestDrive = true;
        // So short a drive has to run out within the eight frames that follow.
        M.TestDriveTime = 0.05f;
        _host.RunFrames(8);

        Assert.NotNull(EngineObject.FindObjectOfType<UIPopupTestDriveFinish>());
        Assert.True(M.GamePauseActive);
        Assert.False(Controllable);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_continued_loss_runs_again_whoever_paused_before()
    {
        // This pause comes from the result logic and not from a screen opened by the test, and
        // ContinuesGame alone must lift it.
        M.GameFinish(false);
        _host.Frame();
        Assert.True(M.GamePauseActive);
        Assert.False(Controllable);

        M.ContinuesGame();
        _host.RunFrames(2);
        Assert.True(Running);
    }
}
