/*
 * Changes settings through the real screen, in the menu and in a park level, and compares the
 * engine state, the store and the widgets after each step. The menu tests restart on the same save
 * or plant values before start-up to cover loading. The park tests start in a level through a
 * queued launch request and check that the screen hands back the pause state correctly, however it
 * is closed.
 */
using LotPilot.Engine;

namespace LotPilot.Game.Tests.Menu;

/// <summary>The settings screen in the menu and in the park: every choice applied, stored, and applied again after a restart.</summary>
public sealed class SettingsTests : IDisposable
{
    private readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Works wherever a SettingsButton is on screen. The returned component belongs to the running
    /// runtime, so it must be fetched again after a restart.
    /// </summary>
    private UISettings OpenSettings()
    {
        _f.Click("SettingsButton");
        return EngineObject.FindObjectOfType<UISettings>()!;
    }

    [Fact]
    public void Every_choice_is_applied_at_once_stored_and_applied_again_after_a_restart()
    {
        _f.StartReturning();
        var settings = OpenSettings();
        _f.Click("Quality0");
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        // The fixture opens at 1920 by 1080, so the smaller render size comes from choosing
        // quality 0.
        Assert.Equal((1280, 720), (_f.Host.Display.RenderWidth, _f.Host.Display.RenderHeight));
        _f.Click("Fps0");
        Assert.Equal(30, Application.targetFrameRate);
        _f.Click("EffectToggle");
        Assert.Equal("0", _f.Store.GetString("EffectIndex"));
        Assert.False(SoundManager.Instance!.EffectsSource!.enabled);
        _f.Click("Controller2");
        // Button numbers and stored values differ here: Controller2 stores 3, the value that marks
        // the slider as chosen after the restart.
        Assert.Equal(3, _f.Store.GetInt("DriveControlIndex"));
        _f.Click("Display1");
        Assert.True(_f.Host.Display.FullScreen);
        _f.Click("Language1");
        // The screen was opened before the language changed, so its heading must be rewritten in
        // place, as must the menu title.
        Assert.Equal("AYARLAR", settings.SettinsText!.text);
        Assert.Equal("OYNA", _f.TextOf("Title").text);

        _f.Stop();
        // Plain Start writes nothing to the store first, so everything checked from here on was
        // left by the first run.
        _f.Start();
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(30, Application.targetFrameRate);
        Assert.False(SoundManager.Instance!.EffectsSource!.enabled);
        Assert.True(_f.Host.Display.FullScreen);
        Assert.Equal("SEVİYE", _f.TextOf("LevelText").text);
        settings = OpenSettings();
        Assert.False(settings.EffectToggle!.isOn);
        Assert.Equal(ParkStyle.Accent, settings.SliderButton!.GetComponent<Image>()!.color);
    }

    [Fact]
    public void A_sound_switch_stores_what_the_toggle_shows_so_two_presses_come_back_on()
    {
        _f.StartReturning(before: host => host.Store.SetString("MusicIndex", "0"));
        var settings = OpenSettings();
        Assert.False(settings.MusicToggle!.isOn);
        // Opening the screen sets the toggle from the store; that must not count as a press and
        // flip the stored value.
        Assert.Equal("0", _f.Store.GetString("MusicIndex"));
        _f.Click("EffectToggle");
        _f.Click("EffectToggle");
        Assert.Equal("1", _f.Store.GetString("EffectIndex"));
        Assert.True(SoundManager.Instance!.EffectsSource!.enabled);
        // Setting the toggle to what the store holds changes nothing.
        settings.MusicToggle.isOn = false;
        Assert.Equal("0", _f.Store.GetString("MusicIndex"));
    }

    [Fact]
    public void Damaged_stored_settings_fall_back_to_their_defaults_with_a_log_line_and_keep_the_rest()
    {
        // Two kinds of damage: 7 is a number that is no valid quality level, and "fast" is text
        // where a frame rate choice belongs. They fall back to level 1 and 60 frames, while the
        // coins stay untouched.
        _f.StartReturning(before: host =>
        {
            host.Store.SetString("FIRSTRUNAPP", "active");
            host.Store.SetInt("ScreenWidth", 1920);
            host.Store.SetInt("ScreenHeight", 1080);
            host.Store.SetInt("QualityIndex", 7);
            host.Store.SetString("FPSIndex", "fast");
            host.Store.SetInt("COINS", 4321);
        });
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.Equal(60, Application.targetFrameRate);
        Assert.True(_f.Host.Runtime.Log.Contains("setting QualityIndex holds 7"));
        Assert.Equal(4321, AppValueController.Instance!.COINS);
        var settings = OpenSettings();
        // The fallback level is in force, yet no quality button is highlighted as the player's
        // choice.
        Assert.All(settings.QualityButtons, b => Assert.Equal(ParkStyle.Neutral, b.GetComponent<Image>()!.color));
    }

    [Fact]
    public void Links_without_an_address_are_not_shown()
    {
        _f.StartReturning();
        // The address is cleared before the settings screen is opened, and only the button of that
        // link disappears.
        AppValueController.Instance!.TermsOfServiceWebLink = "";
        _f.Open(MenuManager.UIPrefabNames.MainMenu);
        OpenSettings();
        Assert.False(_f.IsOpen("TermsButton"));
        Assert.True(_f.IsOpen("PrivacyButton"));
    }

    /// <summary>
    /// The returning-player values are stored first and the request is queued after them, all
    /// before the start scene loads. The extra 0.6 seconds let the level come up.
    /// </summary>
    private void QuickStartPark()
    {
        _f.StartReturning(before: host =>
        {
            Assert.True(LaunchRequest.TryParse("career:1:2", out var request, out _));
            request!.Queue();
        });
        _f.Host.RunSeconds(0.6f);
        Assert.NotNull(ParkManager.Instance);
    }

    /// <summary>
    /// Both starting states are needed: with false, Back must lift the pause that the screen set;
    /// with true, a close that simply unpaused would resume a game that was already paused.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_the_park_settings_give_back_the_pause_state_they_found(bool pausedBefore)
    {
        QuickStartPark();
        var park = ParkManager.Instance!;
        park.GamePauseActive = pausedBefore;
        park.UIPopupCreatePrefabs((int)ParkManager.UIPrefabNames.Settings);
        _f.Host.RunFrames(2);
        Assert.True(park.GamePauseActive);
        _f.Click("BackButton");
        Assert.Equal(pausedBefore, park.GamePauseActive);
        Assert.Null(EngineObject.FindObjectOfType<UISettings>());
    }

    [Fact]
    public void Park_settings_closed_by_another_popup_still_release_their_pause()
    {
        QuickStartPark();
        var park = ParkManager.Instance!;
        park.UIPopupCreatePrefabs((int)ParkManager.UIPrefabNames.Settings);
        _f.Host.RunFrames(2);
        // Back is never pressed here. Opening the next popup is what removes the settings, so the
        // pause has to be released on that path too, or the car would stay locked.
        park.UIPopupCreatePrefabs((int)ParkManager.UIPrefabNames.FuelRefill);
        _f.Host.RunFrames(2);
        Assert.False(park.GamePauseActive);
        Assert.True(VehicleBridge.CanControl(park.CurrentVehicle));
    }

    [Fact]
    public void Choosing_the_slider_in_the_park_switches_the_controls_at_once()
    {
        QuickStartPark();
        ParkManager.Instance!.UIPopupCreatePrefabs((int)ParkManager.UIPrefabNames.Settings);
        _f.Host.RunFrames(2);
        _f.Click("Controller2");
        Assert.Equal(3, _f.Store.GetInt("DriveControlIndex"));
        // The bridge to the vehicle must report the new kind within the same level, not just after
        // the next start.
        Assert.Equal(3, VehicleBridge.MobileKind);
    }

    [Fact]
    public void Settings_opened_from_the_pause_screen_take_escape_and_leave_the_game_paused()
    {
        QuickStartPark();
        var park = ParkManager.Instance!;
        park.UICreatePrefabs((int)ParkManager.UIPrefabNames.Pause);
        _f.Host.RunFrames(2);
        _f.Click("SettingsButton");
        Assert.NotNull(EngineObject.FindObjectOfType<UISettings>());
        // One Escape may close only the topmost screen. If the pause screen reacted to the same
        // press, the game would resume here; it takes the second press to do that.
        _f.Keys(KeyCode.Escape);
        Assert.Null(EngineObject.FindObjectOfType<UISettings>());
        Assert.NotNull(EngineObject.FindObjectOfType<UIParkPause>());
        Assert.True(park.GamePauseActive);
        Assert.Equal(0f, Time.timeScale);
        _f.Keys(KeyCode.Escape);
        Assert.False(park.GamePauseActive);
    }
}
