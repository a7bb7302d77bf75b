/*
 * Drives the park's popups and full screens as a player would: a test opens one, advances frames,
 * clicks or presses a key, then checks the pause flag, the time scale, the stored choices and
 * which screens remain. Most tests share the shape of one ParkScreensFixture, whose park
 * controller is disabled, so they start the game state by hand with StartGame. Frame counts carry
 * meaning here, since 60 frames make up the one-second finish wait and a closed screen is looked
 * for only after a further frame.
 */
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Tests.ParkScreens;

public sealed class PopupTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own scene
    /// and store, disposed afterwards.
    /// </summary>
    private readonly ParkScreensFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_template_list_holds_each_screen_kind_at_the_position_of_its_value()
    {
        var list = LotPilot.Game.Park.Screens.ParkScreens.Templates();
        // Enum.GetValues returns values in ascending order, so for values that run from zero
        // without gaps this makes position and value equal. Code that indexes the list with a cast
        // enum value relies on it.
        Assert.Equal(Enum.GetValues<ParkManager.UIPrefabNames>(), list.Select(e => e.UIPrefabNames));
        Assert.Null(list[0].screenTemplate);
        var components = new Dictionary<ParkManager.UIPrefabNames, Type>
        {
            [ParkManager.UIPrefabNames.Pause] = typeof(UIParkPause),
            [ParkManager.UIPrefabNames.DriveControl] = typeof(UIParkDriveControl),
            [ParkManager.UIPrefabNames.GameEnd] = typeof(UIParkGameEnd),
            [ParkManager.UIPrefabNames.ParkEndCounter] = typeof(UIParkFinishClick),
            [ParkManager.UIPrefabNames.GameInfo] = typeof(UIGameInfoPrefabs),
            [ParkManager.UIPrefabNames.PopupAdsFailed] = typeof(UIPopupAdsFailed),
            [ParkManager.UIPrefabNames.PopupTestDriveFinish] = typeof(UIPopupTestDriveFinish),
        };
        foreach (var (kind, type) in components)
        {
            // Building the template and looking for its component catches two templates swapped
            // between slots, which the comparison of kinds above would miss.
            var built = EngineObject.Instantiate(list[(int)kind].screenTemplate!);
            Assert.NotNull(built.GetComponent(type));
        }
    }

    [Fact]
    public void The_finish_countdown_declares_the_win_once_a_full_wait_has_passed()
    {
        _f.StartGame();
        _f.Park.UIPopupCreatePrefabs((int)ParkManager.UIPrefabNames.ParkEndCounter);
        _f.Host.RunFrames(30);
        var counter = _f.Popup<UIParkFinishClick>()!;
        // 30 of the 60 frames have passed, so the ring is half full; the margin of 0.02 is a
        // little more than one frame, which is 1/60 or about 0.017.
        Assert.InRange(counter.ParkFinishCounter!.fillAmount, 0.48f, 0.52f);
        Assert.False(_f.Park.GamePauseActive);

        // Held at zero while a pause that keeps time running is open.
        _f.Park.GamePauseActive = true;
        // This brings the total to 70 frames, past the full wait. Only the pause flag is set and
        // the time scale is untouched, so the wait runs out but no win follows.
        _f.Host.RunFrames(40);
        Assert.True(counter.WaitTime <= 0f);
        Assert.Equal(0, _f.ScreenCount);
        _f.Park.GamePauseActive = false;

        // The win is declared on the first frame after the flag clears, and the end screen is in
        // place of the popup one frame later.
        _f.Host.Frame();
        Assert.True(_f.Park.GameWinActive);
        Assert.True(_f.Park.GamePauseActive);
        _f.Host.Frame();
        Assert.NotNull(_f.Screen<UIParkGameEnd>());
        Assert.Empty(_f.PopupNames());
    }

    /// <summary>
    /// The ring is a popup and the pause screen lives in another container, so both are open at
    /// once and their areas overlap on screen.
    /// </summary>
    [Fact]
    public void Resume_answers_a_click_where_the_finish_ring_lies_over_it_and_the_ring_takes_taps_again_afterwards()
    {
        _f.StartGame();
        _f.Park.UIPopupCreatePrefabs((int)ParkManager.UIPrefabNames.ParkEndCounter);
        _f.Host.Frame();
        _f.Park.UICreatePrefabs((int)ParkManager.UIPrefabNames.Pause);
        _f.Host.Frame();
        var ui = _f.Host.Runtime.UI;
        var resume = ui.ScreenRectOf(GameObject.Find("ContinuesButton")!)!.Value;
        var ring = ui.ScreenRectOf(GameObject.Find("ParkFinishButton")!)!.Value;
        // Guards the test's own premise: if the layout moved the two apart, the click below would
        // prove nothing about which one receives it.
        Assert.True(ring.Contains(resume.center), "the ring no longer lies over Resume; pick another point");

        // Clicks a screen point rather than a named object, so hit testing decides which of the
        // two overlapping buttons answers.
        _f.Host.ClickAt(resume.center);
        _f.Host.Frame();
        Assert.Equal(0, _f.ScreenCount);
        Assert.False(_f.Park.GamePauseActive);
        Assert.False(_f.Park.GameWinActive);

        // The win flag was still false just above, so it is this tap that sets it.
        _f.Host.Click("ParkFinishButton");
        Assert.True(_f.Park.GameWinActive);
    }

    [Fact]
    public void The_finish_countdown_with_a_one_second_wait_declares_on_the_frame_after_the_second_and_a_tap_at_once()
    {
        _f.StartGame();
        _f.Park.UIPopupCreatePrefabs((int)ParkManager.UIPrefabNames.ParkEndCounter);
        // After exactly 60 frames the win is still open; two more frames bring it.
        _f.Host.RunFrames(60);
        Assert.False(_f.Park.GameWinActive);
        _f.Host.RunFrames(2);
        Assert.True(_f.Park.GameWinActive);

        // Loading the park again builds a new ParkManager, which clears the win from the first
        // half. The game has to be started again on it, and _f.Park then returns the new one.
        _f.LoadPark();
        _f.StartGame();
        _f.Park.UIPopupCreatePrefabs((int)ParkManager.UIPrefabNames.ParkEndCounter);
        _f.Host.Frame();
        _f.Host.Click("ParkFinishButton");
        Assert.True(_f.Park.GameWinActive);
    }

    [Fact]
    public void The_control_chooser_pauses_stores_the_choice_and_applies_it_at_once()
    {
        _f.StartGame();
        // Stored before the chooser opens, so that the tile for choice 1 is the one expected in
        // the accent colour.
        _f.Host.Store.SetInt("DriveControlIndex", 1);
        _f.Host.Click("DriveControlButton");
        _f.Host.Frame();
        var chooser = _f.Screen<UIParkDriveControl>()!;
        Assert.Equal(0f, Time.timeScale);
        Assert.True(_f.Park.GamePauseActive);
        Assert.Equal(("CHOOSE CONTROL", "STEERING WHEEL", "Arrows", "Slider"),
            (chooser.ChooseControlText!.text, chooser.SteeringWheelText!.text, chooser.ArrowText!.text, chooser.SliderText!.text));
        Assert.Equal(ParkStyle.Accent, chooser.Tiles.Single(t => t.Choice == 1).Tile.color);

        // The slider stores 3, which maps to Joystick. Time, flag and setting are checked before
        // the next frame because they change with the click; the screen's removal is checked after
        // it.
        _f.Host.Click("SliderButton");
        Assert.Equal(1f, Time.timeScale);
        Assert.False(_f.Park.GamePauseActive);
        Assert.Equal(3, _f.Host.Store.GetInt("DriveControlIndex"));
        Assert.Equal(MobileControllerType.Joystick, VehicleSettings.mobileController);
        _f.Host.Frame();
        Assert.Equal(0, _f.ScreenCount);

        _f.Park.UICreatePrefabs((int)ParkManager.UIPrefabNames.DriveControl);
        _f.Host.Frame();
        _f.Host.Store.SetInt("DriveControlIndex", 0); // as if changed in the settings meanwhile
        // Closing applies whatever is stored at that moment and writes nothing: 0 stays stored and
        // maps to SteeringWheel, although Joystick was active until now.
        _f.Host.Click("CloseButton");
        Assert.Equal(0, _f.Host.Store.GetInt("DriveControlIndex"));
        Assert.Equal(MobileControllerType.SteeringWheel, VehicleSettings.mobileController);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(_f.Park.GamePauseActive);
    }

    /// <summary>
    /// A null key stands for the confirm button; the other cases send the key itself.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Escape)]
    public void The_tutorial_pauses_the_game_and_its_button_or_a_key_removes_only_the_tutorial(KeyCode? key)
    {
        _f.StartGame();
        _f.Park.UIPopupCreatePrefabs((int)ParkManager.UIPrefabNames.GameInfo);
        // A second popup lies over the tutorial, to show that closing the tutorial takes only
        // itself away and still lets time run again.
        _f.Park.UIPopupAtPosition((int)ParkManager.UIPrefabNames.PopupAdsFailed);
        _f.Host.Frame();
        var info = _f.Popup<UIGameInfoPrefabs>()!;
        Assert.Equal("Got it", info.InfoOKText!.text);
        Assert.Equal("PARK HERE", info.InfoParkHereText!.text);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(_f.Park.GamePauseActive);
        int closeSounds = _f.Host.Audio.Played.Count;

        if (key is { } k)
            _f.Host.Press(k);
        else
            info.DestroySelf(); // the confirm button's action; the popup over it would take a click

        _f.Host.Frame();
        Assert.Equal(["PopupAdsFailed"], _f.PopupNames());
        // The count was taken while the tutorial was open, so equality means that closing it
        // played no sound.
        Assert.Equal(closeSounds, _f.Host.Audio.Played.Count);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(_f.Park.GamePauseActive);
        // The Esc that closed the tutorial opened no pause screen behind it.
        Assert.Equal(0, _f.ScreenCount);
    }

    [Fact]
    public void A_lesson_opens_its_tutorial_over_a_stopped_park_and_esc_lets_the_car_drive_without_pausing()
    {
        // Uses the fixture with running park rules, since this test needs a car that drives and a
        // countdown that falls. The lesson's level data is changed before Load, so the level
        // starts with it.
        using var park = new LotPilot.Game.Tests.Park.ParkFixture();
        park.CareerLevel(0, 0).GameIntro = true;
        park.CareerLevel(0, 0).LevelIntroTextIndex = 0;
        park.Load();
        park.Host.RunFrames(2);
        var manager = ParkManager.Instance!;
        Assert.NotNull(manager.UIPopupPrefabCreateTransform!.gameObject.GetComponentInChildren<UIGameInfoPrefabs>());
        Assert.Equal(0f, Time.timeScale);
        float countdown = manager.TimerDecreasing;
        var start = park.Car.transform.position;

        park.Host.KeyDown(KeyCode.W);
        park.Host.RunSeconds(1f);
        park.Host.KeyUp(KeyCode.W);
        // Compared exactly, without tolerance: with a time scale of zero, a full second of
        // throttle must move neither the car nor the countdown.
        Assert.Equal(start, park.Car.transform.position);
        Assert.Equal(countdown, manager.TimerDecreasing);

        park.Host.Press(KeyCode.Escape);
        park.Host.Frame();
        Assert.Null(manager.UIPopupPrefabCreateTransform.gameObject.GetComponentInChildren<UIGameInfoPrefabs>());
        Assert.Equal(0, manager.UIPrefabCreateTransform!.childCount);
        Assert.Equal(1f, Time.timeScale);
        park.Arm();
        park.Host.KeyDown(KeyCode.W);
        park.Host.RunSeconds(1f);
        // Counterpart of the stopped half: the same key held for the same second now has to
        // produce speed and use up countdown.
        Assert.True(park.Controller.speed > 1f, $"speed {park.Controller.speed}");
        Assert.True(manager.TimerDecreasing < countdown);
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Got it", "Select <color=green><b>D</b></color>")]
    [InlineData(SystemLanguage.Turkish, "Anladım", "Hareket için <color=green><b>D</b></color>")]
    public void The_tutorial_speaks_the_language_and_shows_the_keys_beside_the_controls(SystemLanguage language, string ok, string gears)
    {
        // A separate fixture is needed because the language is set on the device before the scenes
        // load. It replaces ParkManager.Instance, so from here on the test goes through f and not
        // _f.
        using var f = new ParkScreensFixture(language: language);
        f.Park.UIPopupCreatePrefabs((int)ParkManager.UIPrefabNames.GameInfo);
        f.Host.Frame();
        var info = f.Popup<UIGameInfoPrefabs>()!;
        Assert.Equal(ok, info.InfoOKText!.text);
        // Only the start of the text is compared, including its rich-text tags, so the rest of the
        // hint may change freely.
        Assert.StartsWith(gears, info.InfoGearText!.text);
        var keys = info.GetComponentsInChildren<Text>().Where(t => t.name == "Key").Select(t => t.text).ToHashSet();
        // The first argument is the subset that must be present; further keys may be shown without
        // failing the test.
        Assert.Superset(new HashSet<string> { "W", "S", "A", "D", "1", "2", "3", "Space" }, keys);
    }

    [Fact]
    public void The_end_of_a_test_drive_goes_home_and_ends_the_drive()
    {
        // Set before the popup opens, so that the cleared flag after the click shows that leaving
        // ended the drive.
        _f.App.RewardSelectedVehicleTestDrive = true;
        _f.Park.UIPopupCreatePrefabs((int)ParkManager.UIPrefabNames.PopupTestDriveFinish);
        _f.Host.Frame();
        var popup = _f.Popup<UIPopupTestDriveFinish>()!;
        Assert.Equal("THE USE OF THE VEHICLE YOU TESTED HAS EXPIRED.", popup.TestDriveFinishText!.text);
        // The fixture has already recorded its own loads of the start scene and the park. Clearing
        // them leaves only the change caused by the click, so each list must then hold exactly one
        // entry.
        _f.ClearScenesLoaded();
        _f.Host.Click("ChangeSceneButton");
        Assert.False(_f.App.RewardSelectedVehicleTestDrive);
        Assert.Equal([GameScenes.Start], _f.ScenesLoaded);
        Assert.Equal([true], _f.OverlayAtLoad);
    }
}
