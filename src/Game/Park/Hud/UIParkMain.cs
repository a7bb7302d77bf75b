using System.Collections;
using System.Globalization;
using System.Numerics;
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Park.Hud;

/// <summary>The in-park HUD: captions, bay dots, sensor bars, fuel figure and the driving set-up of the level.</summary>
public sealed class UIParkMain : Component
{
    /// <summary>Seconds the next-bay warning stays up.</summary>
    public const float ArrowWarningSeconds = 10f;

    /// <summary>The effect clip of the sensor warning loop, and its volume.</summary>
    public const int SensorWarningClip = 5;
    public const float SensorWarningVolume = 0.3f;

    public Text? TimeSecText;
    public Text? TimerText;
    public Text? LevelText;
    public Text? LevelNumberText;
    public Text? SeasonText;
    public GameObject? StartBackground;
    public Image? StarTimerBG;
    public Image? LoaderTimerBG;
    public GameObject? TimeTextBackground;
    public Text? TimeText;
    public GameObject? LevelParent;
    public GameObject? SensorContainer;
    public GameObject? FrontSensorObject;
    public GameObject? BackSensorObject;
    public Image? FrontRightSensorTriggerBG;
    public Image? FrontLeftSensorTriggerBG;
    public Image? BackRightSensorTriggerBG;
    public Image? BackLeftSensorTriggerBG;
    public GameObject? ParkLevelCompleteCheck4Dot;
    public GameObject? ParkLevelCompleteCheck3Dot;
    public GameObject? ParkLevelCompleteCheck2Dot;
    public Image? Check4DotActiveBG;
    public Image? Check3DotActiveBG;
    public Image? Check2DotActiveBG;
    public GameObject? ArrowWarningBG;
    public Text? LevelInfoText;
    public Text? FuelText;
    public float FrontRight = 1f;
    public float FrontLeft = 1f;
    public float BackRight = 1f;
    public float BackLeft = 1f;
    public GameObject? SoundLoopTemp;

    /// <summary>The stars over the countdown bar; they go dim as the time left drops below each third.</summary>
    internal Text[] StarTimerStars = [];

    /// <summary>The career panel's countdown: the time left as minutes and seconds (written by the park controller).</summary>
    internal Text? CareerTimeLeftText;

    /// <summary>The panel around the fuel figure; it hides while there is no figure to show.</summary>
    internal GameObject? FuelPanel;

    private int _arrowWarnings;
    private AudioSource? _warningSource;
    private AudioClip? _warningBeep;
    private int _warningStep;
    private GameObject? _sensorVehicle;
    private IParkingSensorReadings? _sensors;

    /// <summary>Sets the HUD up for the current level and vehicle.</summary>
    public void UpdateUI()
    {
        var park = ParkManager.Instance;
        if (park == null)
            return;
        var level = park.currentLevelData;
        var texts = LanguageManager.Instance;

        switch (park.GameCategoryIndex)
        {
            case (int)AppValueController.GameModeList.CareerMode:
                StartBackground?.SetActive(true);
                TimeTextBackground?.SetActive(false);
                break;
            case (int)AppValueController.GameModeList.TimeMode:
                StartBackground?.SetActive(false);
                TimeTextBackground?.SetActive(true);
                break;
            default:
                StartBackground?.SetActive(false);
                TimeTextBackground?.SetActive(false);
                LevelParent?.SetActive(false);
                SeasonText?.gameObject.SetActive(false);
                break;
        }

        if (TimeSecText != null)
            TimeSecText.text = texts?.TimeSecText ?? "";
        if (LevelText != null)
            LevelText.text = texts?.LevelText ?? "";
        if (LevelNumberText != null)
            LevelNumberText.text = (park.LevelIndex + 1).ToString(CultureInfo.InvariantCulture);
        if (SeasonText != null)
            SeasonText.text = (texts?.SeasonText ?? "") + " " + (park.ChapterIndex + 1).ToString(CultureInfo.InvariantCulture);
        ArrowWarningBG?.SetActive(false);

        ShowBayDots(level.parks.Length, park.ParksIndex);

        var record = park.currentVehicleData.vehicleData;
        bool front = record?.CurrentSensorFront == true;
        bool back = record?.CurrentSensorBack == true;
        FrontSensorObject?.SetActive(front);
        BackSensorObject?.SetActive(back);
        SensorContainer?.SetActive(front || back);

        SetDriveControl();
        SetBehaviourType();
        FuelCalculate();
    }

    /// <summary>Hands the stored driving control to the vehicle package as its mobile controller kind.</summary>
    public void SetDriveControl()
    {
        int index = PlayerPrefs.GetInt(AppValueController.Instance?.DriveControlIndexText ?? "DriveControlIndex");
        VehicleBridge.SetControllerKind((int)ControllerType.Mobile);
        if (MobileKindOf(index) is { } kind)
            VehicleBridge.SetMobileKind((int)kind);
    }

    /// <summary>Hands the level's driving behaviour to the vehicle package.</summary>
    public void SetBehaviourType()
    {
        var park = ParkManager.Instance;
        if (park != null)
            VehicleBridge.SetBehaviourPreset((int)park.currentLevelData.gameBehaviorType);
    }

    /// <summary>Writes the selected vehicle's fuel as "now/at most" in fuel units, and refreshes an open fuel popup.</summary>
    public void FuelCalculate()
    {
        if (FuelText != null)
            FuelText.text = "";
        var record = VehicleSaveStore.Read(AppValueController.Instance?.selectedVehicleDataText ?? "CurrentVehicleData");
        FuelPanel?.SetActive(record is not null);
        if (record is null)
            return;
        if (FuelText != null)
            FuelText.text = FuelFigure(record);
        FindObjectOfType<IFuelFigureView>()?.UpdateUI();
    }

    /// <summary>The HUD's fuel text of a record: both figures cut to whole units.</summary>
    public static string FuelFigure(VehicleData record)
    {
        var (current, max) = FuelDisplay.Litres(record.CurrentFuel, record.MaxFuel, record.AddMaxFuel);
        return ((int)current).ToString(CultureInfo.InvariantCulture) + "/" + ((int)max).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The package's mobile controller kind for a stored driving control: 0 steering wheel, 1 arrow
    /// buttons, 2 tilt, 3 slider; null for any other value, which keeps the kind in use.
    /// </summary>
    public static MobileControllerType? MobileKindOf(int driveControlIndex) => driveControlIndex switch
    {
        0 => MobileControllerType.SteeringWheel,
        1 => MobileControllerType.TouchScreen,
        2 => MobileControllerType.Gyro,
        3 => MobileControllerType.Joystick,
        _ => null,
    };

    /// <summary>Shows the next-bay warning for a while.</summary>
    public IEnumerator ArrowWarning()
    {
        // A later bay can be reached before an earlier warning ends; only the newest warning may hide it.
        int warning = ++_arrowWarnings;
        ArrowWarningBG?.SetActive(true);
        yield return new WaitForSeconds(ArrowWarningSeconds);
        if (warning == _arrowWarnings)
            ArrowWarningBG?.SetActive(false);
    }

    /// <summary>
    /// Shows or hides the banner that says the level's trailer is not coupled. Built on first use, above
    /// the car and clear of the level banner, so levels without a trailer never carry it.
    /// </summary>
    public void ShowTrailerWarning(bool show)
    {
        if (_trailerWarning == null)
        {
            if (!show)
                return;
            var parent = transform.Find("SafeArea") ?? transform;
            var panel = Ui.Panel(parent, "TrailerWarning", Anchor.Center, new Vector2(0f, -250f), new Vector2(1100f, 100f), ParkStyle.Warning.WithAlpha(0.92f), ParkStyle.CardRadius);
            panel.raycastTarget = false;
            var text = ParkStyle.Body(panel, "TrailerWarningText", LanguageManager.Instance?.BonusInfoTakeTrailerText ?? "", 40f, Anchor.Stretch, Vector2.Zero, new Vector2(-60f, -16f));
            text.bold = true;
            text.color = ParkStyle.Card;
            _trailerWarning = panel.gameObject;
        }

        if (_trailerWarning.activeSelf != show)
            _trailerWarning.SetActive(show);
    }

    private GameObject? _trailerWarning;

    /// <summary>Plays sound effect <paramref name="index"/>; for HUD buttons.</summary>
    public void SoundEffectPlay(int index) => SoundManager.Instance?.PlayEffectIndex(index);

    protected override void Update()
    {
        var park = ParkManager.Instance;
        if (park == null)
            return;
        OpenPauseOnEscape(park);
        if (StarTimerBG != null)
            ParkStyle.LightStars(StarTimerStars, StarTimerBG.fillAmount);
        if (!park.GameStartActive)
            return;

        var record = park.currentVehicleData.vehicleData;
        bool front = record?.CurrentSensorFront == true;
        bool back = record?.CurrentSensorBack == true;
        var sensors = SensorsOf(park.CurrentVehicle);
        if (front)
        {
            FrontRight = sensors?.FrontRight ?? 1f;
            FrontLeft = sensors?.FrontLeft ?? 1f;
            SetFill(FrontRightSensorTriggerBG, 1f - FrontRight);
            SetFill(FrontLeftSensorTriggerBG, 1f - FrontLeft);
        }

        if (back)
        {
            BackRight = sensors?.BackRight ?? 1f;
            BackLeft = sensors?.BackLeft ?? 1f;
            SetFill(BackRightSensorTriggerBG, 1f - BackRight);
            SetFill(BackLeftSensorTriggerBG, 1f - BackLeft);
        }

        bool somethingNear = FrontRight < 1f || FrontLeft < 1f || BackRight < 1f || BackLeft < 1f;
        if (somethingNear && SoundLoopTemp == null && (front || back))
            StartWarningSound();
        else if (FrontRight == 1f && FrontLeft == 1f && BackRight == 1f && BackLeft == 1f && SoundLoopTemp != null)
        {
            Destroy(SoundLoopTemp);
            SoundLoopTemp = null;
        }

        if (SoundLoopTemp != null)
        {
            PaceWarningSound(MathF.Min(MathF.Min(FrontRight, FrontLeft), MathF.Min(BackRight, BackLeft)));
            var effects = PlayerPrefs.GetString(AppValueController.Instance?.EffectIndexText ?? "EffectIndex");
            if (effects.Contains('0'))
                SoundLoopTemp.SetActive(false);
            else if (effects.Contains('1'))
            {
                SoundLoopTemp.SetActive(true);
                // Hiding the loop stopped it; shown again, it sounds again.
                if (_warningSource is { isPlaying: false } source)
                    source.Play();
            }
        }
    }

    private void ShowBayDots(int bays, int parksIndex)
    {
        float fill = bays > 0 ? parksIndex / (float)bays : 0f;
        switch (bays)
        {
            case 2:
                ShowDotRow(ParkLevelCompleteCheck2Dot);
                SetFill(Check2DotActiveBG, fill);
                Debug.Log("2->" + parksIndex);
                Debug.Log("3->" + bays);
                break;
            case 3:
                ShowDotRow(ParkLevelCompleteCheck3Dot);
                SetFill(Check3DotActiveBG, fill);
                break;
            case 4:
                ShowDotRow(ParkLevelCompleteCheck4Dot);
                SetFill(Check4DotActiveBG, fill);
                break;
            default:
                ParkLevelCompleteCheck3Dot?.SetActive(false);
                ParkLevelCompleteCheck2Dot?.SetActive(false);
                break;
        }
    }

    private void ShowDotRow(GameObject? row)
    {
        ParkLevelCompleteCheck4Dot?.SetActive(row == ParkLevelCompleteCheck4Dot);
        ParkLevelCompleteCheck3Dot?.SetActive(row == ParkLevelCompleteCheck3Dot);
        ParkLevelCompleteCheck2Dot?.SetActive(row == ParkLevelCompleteCheck2Dot);
    }

    /// <summary>Switches the warning loop to the pace of the nearest reading, restarting it only when the pace changes.</summary>
    private void PaceWarningSound(float nearest)
    {
        int step = SensorBeepRhythm.StepFor(nearest);
        if (step == _warningStep || _warningSource is null || _warningBeep is null)
            return;
        _warningStep = step;
        _warningSource.clip = SensorBeepRhythm.ClipFor(_warningBeep, step);
        _warningSource.Play();
    }

    private void StartWarningSound()
    {
        _warningSource = null;
        var sound = SoundManager.Instance;
        if (sound == null)
            return;
        SoundLoopTemp = sound.SoundLoopInstantiate();
        var source = SoundLoopTemp.GetComponent<AudioSource>();
        if (source is null)
            return;
        if (SensorWarningClip < sound.SOUNDINDEX.Length)
            source.clip = sound.SOUNDINDEX[SensorWarningClip];
        source.volume = SensorWarningVolume;
        source.Play();
        _warningSource = source;
        _warningBeep = source.clip;
        _warningStep = 0;
    }

    private IParkingSensorReadings? SensorsOf(GameObject? vehicle)
    {
        if (vehicle != _sensorVehicle)
        {
            _sensorVehicle = vehicle;
            _sensors = vehicle != null ? vehicle.GetComponentInChildren<IParkingSensorReadings>(true) : null;
        }

        return _sensors;
    }

    /// <summary>Esc opens the pause screen while a game runs and no other screen is up; the pause screen closes itself on Esc.</summary>
    private static void OpenPauseOnEscape(ParkManager park)
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || !park.GameStartActive || park.GamePauseActive)
            return;
        // The screen layer still holds a screen closed this frame, so the key that closed the pause cannot reopen it.
        if (park.UIPrefabCreateTransform != null && park.UIPrefabCreateTransform.childCount > 0)
            return;
        // Likewise the tutorial, which Esc also closes, stays in the popup layer until the frame ends.
        if (UIGameInfoPrefabs.IsOpenIn(park.UIPopupPrefabCreateTransform))
            return;
        FocusScope.KeyUsed();
        park.UICreatePrefabs((int)ParkManager.UIPrefabNames.Pause);
    }

    private static void SetFill(Image? image, float fill)
    {
        if (image != null)
            image.fillAmount = fill;
    }

    // ---- layout ------------------------------------------------------------------------------------

    /// <summary>
    /// Builds the HUD under <paramref name="parent"/>, top to bottom as the player sees it: level card
    /// at the top left, countdown in the middle with the bay dots and the next-bay warning below it,
    /// pause, controls, fuel and engine speed at the top right, the gear lever's slot on the right, the
    /// sensor bars at the bottom and the level banner across the middle.
    /// </summary>
    internal static UIParkMain Build(UiParent parent, out RectTransform gearSlot, Action? openPause = null, Action? openDriveControl = null)
    {
        var texts = LanguageManager.Instance;
        var rootRect = Ui.Container(parent, "UIParkMain");
        var hud = rootRect.gameObject.AddComponent<UIParkMain>();
        // Named as the canvas's safe area, which it fills: the HUD is built inside the canvas's one.
        var safe = Ui.Container(rootRect, UICanvasHelper.SafeAreaName);

        LevelCard(safe, hud);
        CareerCountdown(safe, hud);
        TimeCountdown(safe, hud);
        BayProgress(safe, hud);
        Buttons(safe, hud, texts, openPause, openDriveControl);

        // Right of centre and above the pedals; the park prompt opens on its left, where nothing else is drawn.
        gearSlot = Ui.Container(safe, "GearSlot", Anchor.Right, new Vector2(-36f, 40f), new Vector2(220f, 480f));

        Sensors(safe, hud);
        Banner(safe, hud);
        return hud;
    }

    /// <summary>The level card at the top left: level number and season.</summary>
    private static void LevelCard(RectTransform safe, UIParkMain hud)
    {
        var levelParent = Ui.Panel(safe, "LevelParent", Anchor.TopLeft, new Vector2(32f, 28f), new Vector2(260f, 150f), ParkStyle.HudPanel, ParkStyle.CardRadius);
        hud.LevelParent = levelParent.gameObject;
        hud.LevelText = ParkStyle.Title(levelParent, "LevelText", "", 26f, Anchor.StretchTop, new Vector2(0f, 12f), new Vector2(-24f, 32f), ParkStyle.Muted);
        hud.LevelNumberText = ParkStyle.Title(levelParent, "LevelNumberText", "1", 64f, Anchor.StretchMiddle, new Vector2(0f, -4f), new Vector2(-24f, 70f));
        hud.SeasonText = ParkStyle.Title(levelParent, "SeasonText", "", 24f, Anchor.StretchBottom, new Vector2(0f, -10f), new Vector2(-24f, 30f), ParkStyle.Gold);
    }

    /// <summary>The career countdown at the top: the star bar, the time left and the seconds driven.</summary>
    private static void CareerCountdown(RectTransform safe, UIParkMain hud)
    {
        const float barWidth = 400f;
        var career = Ui.Panel(safe, "StartBackground", Anchor.Top, new Vector2(0f, 28f), new Vector2(680f, 116f), ParkStyle.HudPanel, ParkStyle.CardRadius);
        hud.StartBackground = career.gameObject;
        var starBar = Ui.Container(career, "StarBar", Anchor.Left, new Vector2(28f, 0f), new Vector2(barWidth, 84f));
        var barTrack = Ui.Panel(starBar, "Track", Anchor.StretchBottom, new Vector2(0f, -6f), new Vector2(0f, 20f), ParkStyle.Track, 10f);
        hud.StarTimerBG = Ui.Fill(barTrack, "StarTimerBG", FillMethod.Horizontal, 1f, color: ParkStyle.Gold).With(i => i.cornerRadius = 10f);
        for (int third = 1; third <= 2; third++)
            Ui.Panel(barTrack, "Third" + third, Anchor.Left, new Vector2(barWidth * third / 3f - 2f, 0f), new Vector2(4f, 20f), ParkStyle.HudPanel).raycastTarget = false;
        var starRow = Ui.Container(starBar, "Stars", Anchor.StretchTop, new Vector2(0f, -2f), new Vector2(0f, 56f));
        hud.StarTimerStars = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            hud.StarTimerStars[i] = Ui.Text(starRow, "Star" + (i + 1), "★", 46f, TextAnchor.MiddleCenter, Anchor.Left,
                new Vector2(barWidth * (2 * i + 1) / 6f - 30f, 0f), new Vector2(60f, 56f), ParkStyle.Gold);
        }

        var counter = Ui.Container(career, "Counter", Anchor.Right, new Vector2(-24f, 0f), new Vector2(200f, 100f));
        hud.CareerTimeLeftText = Ui.Text(counter, "TimeLeftText", "00:00", 52f, TextAnchor.MiddleCenter, Anchor.StretchTop, Vector2.Zero, new Vector2(0f, 62f), bold: true);
        var driven = Ui.Container(counter, "Driven", Anchor.StretchBottom, Vector2.Zero, new Vector2(0f, 36f));
        hud.TimerText = Ui.Text(driven, "TimerText", "0", 28f, TextAnchor.MiddleRight, Anchor.Left, Vector2.Zero, new Vector2(96f, 36f), ParkStyle.Muted, bold: true);
        hud.TimeSecText = Ui.Text(driven, "TimeSecText", "", 24f, TextAnchor.MiddleLeft, Anchor.Right, Vector2.Zero, new Vector2(96f, 36f), ParkStyle.Muted)
            .With(t => { t.bestFit = true; t.minFontSize = 14f; });
    }

    /// <summary>The time-mode countdown, in the career countdown's place.</summary>
    private static void TimeCountdown(RectTransform safe, UIParkMain hud)
    {
        var timeMode = Ui.Panel(safe, "TimeTextBackground", Anchor.Top, new Vector2(0f, 28f), new Vector2(380f, 116f), ParkStyle.HudPanel, ParkStyle.CardRadius);
        hud.TimeTextBackground = timeMode.gameObject;
        hud.TimeText = Ui.Text(timeMode, "TimeText", "00:00", 64f, TextAnchor.MiddleCenter, Anchor.StretchTop, new Vector2(0f, 10f), new Vector2(-40f, 70f), bold: true);
        var loaderTrack = Ui.Panel(timeMode, "LoaderTrack", Anchor.StretchBottom, new Vector2(0f, -16f), new Vector2(-56f, 14f), ParkStyle.Track, 7f);
        hud.LoaderTimerBG = Ui.Fill(loaderTrack, "LoaderTimerBG", FillMethod.Horizontal, 1f, color: ParkStyle.Accent).With(i => i.cornerRadius = 7f);
        timeMode.gameObject.SetActive(false);
    }

    /// <summary>The bay dots under the countdown (one row per bay count, dots over a pill that fills as bays are completed) and the next-bay warning.</summary>
    private static void BayProgress(RectTransform safe, UIParkMain hud)
    {
        (hud.ParkLevelCompleteCheck4Dot, hud.Check4DotActiveBG) = DotRow(safe, 4);
        (hud.ParkLevelCompleteCheck3Dot, hud.Check3DotActiveBG) = DotRow(safe, 3);
        (hud.ParkLevelCompleteCheck2Dot, hud.Check2DotActiveBG) = DotRow(safe, 2);

        var arrow = Ui.Panel(safe, "ArrowWarningBG", Anchor.Top, new Vector2(0f, 222f), new Vector2(220f, 96f), ParkStyle.Warning, ParkStyle.CardRadius);
        Ui.Text(arrow, "Arrow", "→", 72f, TextAnchor.MiddleCenter, Anchor.Left, new Vector2(20f, -4f), new Vector2(100f, 96f), ParkStyle.Card, bold: true);
        var bay = Ui.Panel(arrow, "Bay", Anchor.Right, new Vector2(-22f, 0f), new Vector2(72f, 72f), ParkStyle.Card, 12f);
        Ui.Text(bay, "P", "P", 52f, color: ParkStyle.Warning, bold: true);
        hud.ArrowWarningBG = arrow.gameObject;
        arrow.gameObject.SetActive(false);
    }

    /// <summary>Pause and the control chooser at the top right, the fuel figure below them.</summary>
    private static void Buttons(RectTransform safe, UIParkMain hud, LanguageManager? texts, Action? openPause, Action? openDriveControl)
    {
        var pause = ParkStyle.Round(safe, "PauseButton", "", openPause, Anchor.TopRight, new Vector2(-32f, 28f), 104f, ParkStyle.HudPanel);
        Ui.Panel(pause, "BarLeft", Anchor.Center, new Vector2(-13f, 0f), new Vector2(14f, 44f), Color.White, 4f).raycastTarget = false;
        Ui.Panel(pause, "BarRight", Anchor.Center, new Vector2(13f, 0f), new Vector2(14f, 44f), Color.White, 4f).raycastTarget = false;
        var control = ParkStyle.Round(safe, "DriveControlButton", "", openDriveControl, Anchor.TopRight, new Vector2(-156f, 28f), 104f, ParkStyle.HudPanel);
        SteeringWheelIcon(control, 60f);

        var fuel = Ui.Panel(safe, "Fuel", Anchor.TopRight, new Vector2(-32f, 152f), new Vector2(228f, 64f), ParkStyle.HudPanel, 20f);
        ParkStyle.Title(fuel, "FuelCaption", texts?.FuelText ?? "", 24f, Anchor.Left, new Vector2(16f, 0f), new Vector2(100f, 40f), ParkStyle.Muted);
        hud.FuelText = ParkStyle.Title(fuel, "FuelText", "", 36f, Anchor.Right, new Vector2(-16f, 0f), new Vector2(96f, 48f));
        hud.FuelPanel = fuel.gameObject;
    }

    /// <summary>The parking sensors at the bottom: two bars ahead of and two behind a small car.</summary>
    private static void Sensors(RectTransform safe, UIParkMain hud)
    {
        var sensors = Ui.Panel(safe, "SensorContainer", Anchor.Bottom, new Vector2(0f, -24f), new Vector2(340f, 250f), ParkStyle.HudPanel, ParkStyle.CardRadius);
        sensors.raycastTarget = false;
        // In a portrait window it rises over the steering and the pedals, which then fill the bottom row.
        var place = sensors.gameObject.AddComponent<PortraitPlacement>();
        place.landscapePosition = new Vector2(0f, -24f);
        place.portraitPosition = new Vector2(0f, -280f);
        hud.SensorContainer = sensors.gameObject;
        Ui.Panel(sensors, "Car", Anchor.Center, Vector2.Zero, new Vector2(84f, 140f), ParkStyle.Muted, 26f).raycastTarget = false;
        var frontGroup = Ui.Container(sensors, "FrontSensorObject", Anchor.StretchTop, new Vector2(0f, 16f), new Vector2(-40f, 40f));
        hud.FrontSensorObject = frontGroup.gameObject;
        hud.FrontLeftSensorTriggerBG = SensorBar(frontGroup, "FrontLeftSensorTriggerBG", Anchor.Left, fillOrigin: 1);
        hud.FrontRightSensorTriggerBG = SensorBar(frontGroup, "FrontRightSensorTriggerBG", Anchor.Right, fillOrigin: 0);
        var backGroup = Ui.Container(sensors, "BackSensorObject", Anchor.StretchBottom, new Vector2(0f, -16f), new Vector2(-40f, 40f));
        hud.BackSensorObject = backGroup.gameObject;
        hud.BackLeftSensorTriggerBG = SensorBar(backGroup, "BackLeftSensorTriggerBG", Anchor.Left, fillOrigin: 1);
        hud.BackRightSensorTriggerBG = SensorBar(backGroup, "BackRightSensorTriggerBG", Anchor.Right, fillOrigin: 0);
        sensors.gameObject.SetActive(false);
    }

    /// <summary>The level banner across the middle (truck, trailer, free crash): the park controller shows and hides it.</summary>
    private static void Banner(RectTransform safe, UIParkMain hud)
    {
        var banner = Ui.Panel(safe, "LevelInfo", Anchor.Center, new Vector2(0f, -150f), new Vector2(1100f, 120f), ParkStyle.Card.WithAlpha(0.9f), ParkStyle.CardRadius);
        Ui.Panel(banner, "Strip", Anchor.StretchLeft, new Vector2(0f, 0f), new Vector2(14f, -24f), ParkStyle.Warning, 7f).raycastTarget = false;
        hud.LevelInfoText = ParkStyle.Body(banner, "LevelInfoText", "", 44f, Anchor.Stretch, new Vector2(7f, 0f), new Vector2(-80f, -20f));
        hud.LevelInfoText.bold = true;
        banner.gameObject.SetActive(false);
    }

    private static (GameObject Row, Image Fill) DotRow(UiParent parent, int dots)
    {
        const float dot = 30f;
        const float gap = 34f;
        float width = dots * dot + (dots - 1) * gap + 28f;
        var row = Ui.Container(parent, "ParkLevelCompleteCheck" + dots + "Dot", Anchor.Top, new Vector2(0f, 160f), new Vector2(width, 48f));
        var track = Ui.Panel(row, "Track", color: ParkStyle.HudPanel, cornerRadius: 24f);
        var fill = Ui.Fill(track, "Check" + dots + "DotActiveBG", FillMethod.Horizontal, 0f, color: ParkStyle.Go).With(i => i.cornerRadius = 24f);
        for (int i = 0; i < dots; i++)
        {
            Ui.Panel(row, "Dot" + (i + 1), Anchor.Left, new Vector2(14f + i * (dot + gap), 0f), new Vector2(dot, dot), Color.White, dot / 2f).raycastTarget = false;
        }

        row.gameObject.SetActive(false);
        return (row.gameObject, fill);
    }

    private static Image SensorBar(UiParent parent, string name, Anchor side, int fillOrigin)
    {
        var track = Ui.Panel(parent, name + "Track", side, Vector2.Zero, new Vector2(132f, 26f), ParkStyle.Track, 13f);
        track.raycastTarget = false;
        return Ui.Fill(track, name, FillMethod.Horizontal, 0f, color: ParkStyle.Danger, fillOrigin: fillOrigin).With(i => i.cornerRadius = 13f);
    }

    private static void SteeringWheelIcon(UiParent parent, float size)
    {
        var rim = Ui.Panel(parent, "Wheel", Anchor.Center, Vector2.Zero, new Vector2(size, size), Color.White, size / 2f);
        rim.raycastTarget = false;
        Ui.Panel(rim, "Inside", Anchor.Center, Vector2.Zero, new Vector2(size * 0.72f, size * 0.72f), ParkStyle.HudPanel.WithAlpha(1f), size * 0.36f).raycastTarget = false;
        Ui.Panel(rim, "Spoke", Anchor.Center, Vector2.Zero, new Vector2(size * 0.8f, size * 0.13f), Color.White, 3f).raycastTarget = false;
        Ui.Panel(rim, "LowerSpoke", Anchor.Center, new Vector2(0f, size * 0.2f), new Vector2(size * 0.13f, size * 0.4f), Color.White, 3f).raycastTarget = false;
        Ui.Panel(rim, "Hub", Anchor.Center, Vector2.Zero, new Vector2(size * 0.3f, size * 0.3f), Color.White, size * 0.15f).raycastTarget = false;
    }
}
