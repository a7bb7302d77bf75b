/*
 * Covers the driving display: fuel, bay dots, mode panels, sensors, warnings, countdown, keys and
 * the engine speed bar. Two kinds of refresh are tested. UpdateUI is called by hand after the
 * store or the park has been changed, and redraws the figures that seldom change; sensor readings,
 * countdown and speed bar follow from running frames. The sensor warning and the escape key also
 * need StartGame first. One countdown test uses ParkFixture, because it needs a level whose clock
 * really runs.
 */
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Tests.ParkScreens;

public sealed class HudTests : IDisposable
{
    private readonly ParkScreensFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Writes to the store only, so the text changes no sooner than the next UpdateUI.
    /// </summary>
    private void StoreRecord(float maxFuel, float addMaxFuel, float currentFuel)
        => _f.StoreSelectedVehicle(new VehicleData { VehicleName = "Hatch", MaxFuel = maxFuel, AddMaxFuel = addMaxFuel, CurrentFuel = currentFuel });

    /// <summary>
    /// The base tank makes 5 units, and fuel above it counts twice. For 110 in a 100 + 20 tank: 110
    /// / 20 is 5.5, the 0.5 above 5 doubles to 1, which gives 6. The full 120 gives 5 + 2 = 7,
    /// hence 6/7.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 100f, "5/5")]
    [InlineData(100f, 0f, 30f, "1/5")] // 1.5 units, cut
    [InlineData(100f, 30f, 130f, "8/8")] // 6.5 over the base tank counts double
    [InlineData(100f, 20f, 110f, "6/7")]
    [InlineData(0f, 0f, 0f, "0/5")] // a record without a tank shows it empty rather than dividing by zero
    public void The_fuel_figure_counts_whole_units_of_the_stored_selected_vehicle(float maxFuel, float addMaxFuel, float currentFuel, string expected)
    {
        StoreRecord(maxFuel, addMaxFuel, currentFuel);
        _f.Hud.UpdateUI();
        Assert.Equal(expected, _f.Hud.FuelText!.text);
    }

    [Fact]
    public void Without_a_selected_vehicle_the_fuel_figure_is_empty_and_an_open_fuel_popup_is_refreshed_only_with_one()
    {
        var popup = new GameObject("FuelPopup").AddComponent<FakeFuelPopup>();
        // An old figure is planted so that the empty text below must come from UpdateUI.
        _f.Hud.FuelText!.text = "5/5";
        _f.Hud.UpdateUI();
        Assert.Equal("", _f.Hud.FuelText.text);
        Assert.False(_f.Hud.FuelPanel!.activeSelf);
        // The popup is in the scene already, so a count of 0 means it was passed over for want of
        // a vehicle, not that it was missing.
        Assert.Equal(0, popup.Refreshes);

        StoreRecord(100f, 0f, 100f);
        _f.Hud.UpdateUI();
        Assert.True(_f.Hud.FuelPanel.activeSelf);
        Assert.Equal(1, popup.Refreshes);
    }

    /// <summary>
    /// The fill is bays completed divided by bays in the level: 2 of 3 gives two thirds, and 0 of 4
    /// an empty row.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 2, 0.5f)]
    [InlineData(3, 2, 3, 2f / 3f)]
    [InlineData(4, 0, 4, 0f)]
    public void Only_the_dot_row_of_the_bay_count_shows_filled_to_the_bays_completed(int bays, int parksIndex, int row, float fill)
    {
        // Empty bays are enough, because the row is chosen by their number alone.
        _f.Park.currentLevelData.parks = Enumerable.Range(0, bays).Select(_ => new Parks()).ToArray();
        _f.Park.ParksIndex = parksIndex;
        _f.Hud.UpdateUI();

        // All three rows are checked, since a row left over from another bay count would show
        // beside the right one.
        var rows = new[] { (2, _f.Hud.ParkLevelCompleteCheck2Dot!, _f.Hud.Check2DotActiveBG!), (3, _f.Hud.ParkLevelCompleteCheck3Dot!, _f.Hud.Check3DotActiveBG!), (4, _f.Hud.ParkLevelCompleteCheck4Dot!, _f.Hud.Check4DotActiveBG!) };
        foreach (var (dots, rowObject, activeBG) in rows)
        {
            Assert.Equal(dots == row, rowObject.activeSelf);
            if (dots == row)
                Assert.Equal(fill, activeBG.fillAmount, 5);
        }
    }

    [Fact]
    public void A_single_bay_level_hides_the_two_and_three_dot_rows_and_leaves_the_four_dot_row_as_it_was()
    {
        // The rows start shown, so those found hidden were hidden by UpdateUI, and the four-dot
        // row still being on proves it was not touched.
        _f.Hud.ParkLevelCompleteCheck4Dot!.SetActive(true);
        _f.Hud.ParkLevelCompleteCheck3Dot!.SetActive(true);
        _f.Hud.ParkLevelCompleteCheck2Dot!.SetActive(true);
        _f.Hud.UpdateUI();
        Assert.True(_f.Hud.ParkLevelCompleteCheck4Dot.activeSelf);
        Assert.False(_f.Hud.ParkLevelCompleteCheck3Dot.activeSelf);
        Assert.False(_f.Hud.ParkLevelCompleteCheck2Dot.activeSelf);
    }

    /// <summary>
    /// Mode 0 is career, 1 is time mode and 2 is free mode, which shows neither countdown panel.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, true)]
    [InlineData(1, false, true, true)]
    [InlineData(2, false, false, false)]
    public void The_mode_chooses_the_countdown_panel_and_free_mode_hides_the_level_captions(int mode, bool career, bool timeMode, bool captions)
    {
        _f.Park.GameCategoryIndex = mode;
        _f.Park.ChapterIndex = 1;
        _f.Park.LevelIndex = 4;
        _f.Hud.UpdateUI();
        Assert.Equal(career, _f.Hud.StartBackground!.activeSelf);
        Assert.Equal(timeMode, _f.Hud.TimeTextBackground!.activeSelf);
        Assert.Equal(captions, _f.Hud.LevelParent!.activeSelf);
        Assert.Equal(captions, _f.Hud.SeasonText!.gameObject.activeSelf);
        // Indices count from zero and captions from one: level index 4 reads 5, chapter index 1
        // reads SEASON 2. The texts are filled in free mode too, where their parents are hidden.
        Assert.Equal("5", _f.Hud.LevelNumberText!.text);
        Assert.Equal("SEASON 2", _f.Hud.SeasonText.text);
        Assert.Equal("LEVEL", _f.Hud.LevelText!.text);
        Assert.Equal("SEC", _f.Hud.TimeSecText!.text);
    }

    [Fact]
    public void The_stored_drive_control_becomes_the_mobile_controller_kind_and_an_unknown_one_keeps_the_kind()
    {
        // The level's driving behaviour reaches the vehicle settings in the same UpdateUI call as
        // the control kind.
        _f.Park.currentLevelData.gameBehaviorType = AppValueController.GameBehaviorType.DriftMode;
        _f.Host.Store.SetInt("DriveControlIndex", 1);
        _f.Hud.UpdateUI();
        Assert.Equal(ControllerType.Mobile, VehicleSettings.controllerType);
        Assert.Equal(MobileControllerType.TouchScreen, VehicleSettings.mobileController);
        Assert.Equal(Vehicles.GameBehaviorType.Drift, VehicleSettings.behaviorType);

        _f.Host.Store.SetInt("DriveControlIndex", 3);
        _f.Hud.UpdateUI();
        Assert.Equal(MobileControllerType.Joystick, VehicleSettings.mobileController);

        // Changed to the keyboard to separate two effects: with the unknown index 7 the controller
        // type still goes back to mobile, while the kind stays at the joystick chosen before.
        VehicleSettings.controllerType = ControllerType.Keyboard;
        _f.Host.Store.SetInt("DriveControlIndex", 7);
        _f.Hud.UpdateUI();
        Assert.Equal(MobileControllerType.Joystick, VehicleSettings.mobileController);
        Assert.Equal(ControllerType.Mobile, VehicleSettings.controllerType);

        // The store keeps the index and not the name, so a different order here would change the
        // meaning of settings already saved.
        Assert.Equal([MobileControllerType.SteeringWheel, MobileControllerType.TouchScreen, MobileControllerType.Gyro, MobileControllerType.Joystick],
            Enumerable.Range(0, 4).Select(i => UIParkMain.MobileKindOf(i)!.Value));
    }

    [Fact]
    public void Front_sensors_alone_drive_the_front_bars_and_the_warning_loop_which_falls_silent_when_clear()
    {
        // The real template with only its front pair fitted, between a wall ahead and a wall behind.
        VehicleTemplates.Register(_f.Host.Runtime.Resources);
        // Written before the vehicle is created, so that it is built with the front sensors and
        // without the rear ones.
        VehicleSaveStore.Write("SedanSave", new VehicleData { VehicleName = "SedanSave", engineTorque = 3.3f, CurrentSensorFront = true });
        var at = new System.Numerics.Vector3(200f, 0f, 200f);
        var vehicle = EngineObject.Instantiate(Resources.Load("Vehicle/Sedan")!, at, System.Numerics.Quaternion.Identity);
        // Half the length brings the walls' distances to be counted from the car's ends instead of
        // its centre.
        float half = VehicleCatalogue.FindVehicle("Sedan")!.Physics.Length / 2f;
        GameObject Wall(float z)
        {
            var wall = new GameObject("Wall");
            wall.transform.position = at + new System.Numerics.Vector3(0f, 0f, z);
            wall.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(6f, 2f, 0.2f);
            return wall;
        }

        var ahead = Wall(half + 0.45f);
        // The walls are 0.2 thick, so this one's near face is 0.2 behind the car and the front
        // one's 0.35 ahead. The wall behind is the closer of the two, and would show at once if
        // the rear were read.
        Wall(-half - 0.3f);
        _f.Park.CurrentVehicle = vehicle;
        // The display decides which bars to show from the park's own copy of the record, so the
        // sensor is set here as well as in the stored one.
        _f.Park.currentVehicleData.vehicleData = new VehicleData { CurrentSensorFront = true };
        _f.Hud.UpdateUI();
        Assert.True(_f.Hud.SensorContainer!.activeSelf);
        Assert.True(_f.Hud.FrontSensorObject!.activeSelf);
        Assert.False(_f.Hud.BackSensorObject!.activeSelf);

        _f.Host.RunFrames(3);
        Assert.Null(_f.Hud.SoundLoopTemp); // not before the game has started

        _f.StartGame();
        _f.Host.RunFrames(3);
        Assert.InRange(_f.Hud.FrontLeft, 0.05f, 0.95f);
        // A reading of 1 means clear and 0 means touching, so the bar shows the remainder: a
        // reading of 0.35 would fill 0.65.
        Assert.Equal(1f - _f.Hud.FrontLeft, _f.Hud.FrontLeftSensorTriggerBG!.fillAmount, 5);
        Assert.Equal(1f - _f.Hud.FrontRight, _f.Hud.FrontRightSensorTriggerBG!.fillAmount, 5);
        Assert.Equal((1f, 1f), (_f.Hud.BackLeft, _f.Hud.BackRight));
        Assert.Equal(0f, _f.Hud.BackLeftSensorTriggerBG!.fillAmount);
        var loop = _f.Hud.SoundLoopTemp;
        Assert.NotNull(loop);
        var source = loop!.GetComponent<AudioSource>()!;
        Assert.Equal(0.3f, source.volume, 5);

        // Turning effects off hides the loop object but keeps it, so turning them on again resumes
        // the same one.
        _f.Host.Store.SetString("EffectIndex", "0");
        _f.Host.Frame();
        Assert.False(loop.activeSelf);
        Assert.Same(loop, _f.Hud.SoundLoopTemp);
        _f.Host.Store.SetString("EffectIndex", "1");
        _f.Host.Frame();
        Assert.True(loop.activeSelf);
        Assert.True(source.isPlaying); // shown again, the warning sounds again

        EngineObject.Destroy(ahead);
        _f.Host.RunFrames(3);
        // When nothing is near, the loop is destroyed and its field cleared, unlike the loop
        // silenced by the setting.
        Assert.True(loop.IsDestroyed);
        Assert.Null(_f.Hud.SoundLoopTemp);
    }

    /// <summary>
    /// Step 0 is the slowest pace and holds down to a reading of 0.75; the step rises to 3 at
    /// contact.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0.75f, 0)]
    [InlineData(0.6f, 1)]
    [InlineData(0.3f, 2)]
    [InlineData(0f, 3)]
    public void The_warning_beeps_faster_as_the_nearest_reading_falls(float nearest, int step)
    {
        Assert.Equal(step, SensorBeepRhythm.StepFor(nearest));
        var beep = SoundManager.Instance!.SOUNDINDEX[UIParkMain.SensorWarningClip];
        var clip = SensorBeepRhythm.ClipFor(beep, step);
        // Asking again for the same step must return the same clip, so repeated requests do not
        // build new ones.
        Assert.Same(clip, SensorBeepRhythm.ClipFor(beep, step));
        Assert.True(clip.length <= beep.length);
        // The clip is played in a loop, so a shorter one repeats the beep sooner. Each step has to
        // be shorter than the step before it.
        if (step > 0)
            Assert.True(clip.length < SensorBeepRhythm.ClipFor(beep, step - 1).length);
        Assert.True(clip.length >= 0.08f, "every pace keeps the whole beep");
    }

    [Fact]
    public void A_vehicle_without_sensor_hardware_reads_as_nothing_near()
    {
        // A bare object without sensors, although the record below claims both pairs.
        _f.Park.CurrentVehicle = new GameObject("Vehicle");
        _f.Park.currentVehicleData.vehicleData = new VehicleData { CurrentSensorFront = true, CurrentSensorBack = true };
        // A reading left from before, which has to go back to 1, or the warning would sound for
        // something that is not there.
        _f.Hud.FrontRight = 0.5f;
        _f.StartGame();
        _f.Host.Frame();
        Assert.Equal(1f, _f.Hud.FrontRight);
        Assert.Null(_f.Hud.SoundLoopTemp);
    }

    [Fact]
    public void The_next_bay_warning_stays_ten_seconds_from_the_latest_bay()
    {
        // The first warning would end at 10 seconds. The second starts at 6 and must hold the
        // arrow until 16, so it is still on at 11 and gone at 16.1.
        _f.Hud.StartCoroutine(_f.Hud.ArrowWarning());
        _f.Host.Frame();
        Assert.True(_f.Hud.ArrowWarningBG!.activeSelf);
        _f.Host.RunSeconds(6f);
        _f.Hud.StartCoroutine(_f.Hud.ArrowWarning());
        _f.Host.RunSeconds(5f);
        Assert.True(_f.Hud.ArrowWarningBG.activeSelf); // the first warning's time is up, the second's is not
        _f.Host.RunSeconds(5.1f);
        Assert.False(_f.Hud.ArrowWarningBG.activeSelf);
    }

    [Fact]
    public void The_career_panel_counts_the_time_left_down_to_zero_and_the_last_frame_of_a_time_out_never_goes_negative()
    {
        // This park has its own host beside the class fixture's, so the display is taken from the
        // current ParkManager and time is advanced on park.Host, not on _f.Host.
        using var park = new LotPilot.Game.Tests.Park.ParkFixture();
        park.CareerLevel(0, 0).TimeTotal = 90f;
        park.Load();
        var hud = ParkManager.Instance!.UIParkMain!;
        Assert.Equal("01:30", hud.CareerTimeLeftText!.text);

        park.Arm();
        park.Host.RunSeconds(15.5f);
        // 74.5 of the 90 seconds are left and read 01:14, while the timer text counts the seconds
        // gone by, cut to 15.
        Assert.Equal("01:14", hud.CareerTimeLeftText.text);
        Assert.Equal("15", hud.TimerText!.text);

        // The countdown's last step overshoots zero before the time-out ends the game.
        ParkManager.Instance.TimerDecreasing = 0.01f;
        park.Host.RunFrames(3);
        Assert.True(ParkManager.Instance.timesUpCheck);
        // The figure stops at zero even though the clock itself may have gone below it.
        Assert.Equal("00:00", hud.CareerTimeLeftText.text);
        Assert.Equal("00:00", hud.TimeText!.text);
        Assert.Equal(0f, hud.StarTimerBG!.fillAmount);
    }

    [Fact]
    public void Escape_opens_the_pause_while_playing_and_closes_it_again()
    {
        _f.Host.Press(KeyCode.Escape);
        Assert.Equal(0, _f.ScreenCount); // the game has not started

        _f.StartGame();
        _f.Host.Press(KeyCode.Escape);
        Assert.NotNull(_f.Screen<UIParkPause>());
        Assert.Equal(0f, Time.timeScale);
        Assert.True(_f.Park.GamePauseActive);
        // Opened by a key, the pause shows its focus at once, on resume rather than on the settings button above it.
        _f.Host.Frame();
        Assert.Equal("ContinuesButton", FocusScope.Top?.Focused?.gameObject.name);

        // The same key closes the pause, and has to work while time is stopped.
        _f.Host.Press(KeyCode.Escape);
        Assert.Equal(0, _f.ScreenCount);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(_f.Park.GamePauseActive);
    }

    /// <summary>
    /// After a win the keys begin on next; a loss has no next button, so they begin on repeat.
    /// </summary>
    [Theory]
    [InlineData(true, "NextButton")]
    [InlineData(false, "RepeatButton")]
    public void The_end_screens_keys_start_on_the_way_on(bool won, string first)
    {
        _f.StartGame();
        _f.Finish(won);
        _f.Host.Frame();
        Assert.False(FocusScope.Top!.RingVisible); // it came up by itself: a driving key cannot press it
        // The first key press only brings up the focus. The screen is still there afterwards, with
        // its first button focused and not pressed.
        _f.Host.Press(KeyCode.Return);
        Assert.Equal(first, FocusScope.Top!.Focused?.gameObject.name);
    }

    [Fact]
    public void The_rpm_bar_follows_the_active_vehicle()
    {
        // Single also proves that the scene holds exactly one speed display.
        var speed = _f.Host.Runtime.Roots.SelectMany(r => r.GetComponentsInChildren<UISpeedParent>()).Single();
        _f.Host.Frame();
        Assert.Equal(0f, speed.RPMBG!.fillAmount);

        var car = new GameObject("Car");
        car.AddComponent<Rigidbody>().mass = 1200f;
        car.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(1.8f, 1.4f, 4.4f);
        var controller = car.AddComponent<VehicleController>();
        // The bar reads the active player vehicle, so the car is made active before its engine
        // starts; until then the bar stays at 0.
        VehicleBridge.SetActivePlayerVehicle(car);
        VehicleBridge.StartEngine(car);
        _f.Host.RunFrames(10);
        Assert.True(controller.engineRPM > 0f);
        Assert.Equal(controller.engineRPM / controller.maxEngineRPM, speed.RPMBG.fillAmount, 4);
    }

    /// <summary>
    /// A fuel popup reduced to a counter. The display reaches it through IFuelFigureView, so the
    /// test needs no real popup screen to see whether a refresh was passed on.
    /// </summary>
    private sealed class FakeFuelPopup : Component, IFuelFigureView
    {
        public int Refreshes;

        public void UpdateUI() => Refreshes++;
    }
}
