using System.Collections;
using System.Globalization;
using LotPilot.Engine;

namespace LotPilot.Game.Park;

/// <summary>
/// The park scene's controller: sets the level up, runs the countdown and the game state every frame,
/// freezes and releases the player's vehicle, decides the result and owns the scene's screens.
/// </summary>
public sealed class ParkManager : Component
{
    public enum UIPrefabNames
    {
        None = 0,
        Pause = 1,
        DriveControl = 2,
        GameEnd = 3,
        ParkEndCounter = 4,
        Settings = 5,
        GameInfo = 6,
        FuelRefill = 7,
        PopupAdsFailed = 8,
        PopupTestDriveFinish = 9,
    }

    public static ParkManager? Instance;

    public UIPrefabs<UIPrefabNames>[] UIPrefab = [];
    public Transform? UIPrefabCreateTransform;
    public Transform? UIPopupPrefabCreateTransform;
    public GameObject? UIParkMainObject;
    public ParkGearControl? UIPParkGearControl;
    public UIParkMain? UIParkMain;

    /// <summary>The chase camera of the vehicle package that follows the placed vehicle.</summary>
    public Component? carCamera;

    public string[] Vehicles = [];
    public GameObject? CurrentVehicle;
    public CurrentVehicleData currentVehicleData = new();
    public int VehicleIndex;
    public bool GearDActive;
    public bool GearNActive;
    public bool GearRActive;
    public bool GearPActive;
    private bool GameStartOnlyDGearActive = false;
    public int GameCategoryIndex;
    public int ChapterIndex;
    public int LevelIndex;
    public int ParksIndex = -1;
    public Level currentLevelData = new();
    public ParkSceneData parkSceneData = new();
    public ParkTriggerController? parkTriggerController;
    public bool GameStartActive;
    public bool GamePauseActive;
    public bool GameWinActive;
    public bool watchedRewardedVideo;
    public float TimerDecreasing;
    public float TimerIncreased;
    public int StarCount;
    public float StarCountUIFillAmount;
    public int GameCategoryIndexTEST;
    public int ChapterIndexTEST;
    public int LevelIndexTEST;
    public bool FreeModeActiveCheck;
    public GameObject[] FreeModeActiveDeactiveList = [];
    public bool TakePGearShow;
    public Material[] AIBodyMatList = [];
    public bool GAMEFINALY;
    public int REWARDEDVIDEOADDCOIN;
    public bool timesUpCheck;
    public float TestDriveTime;

    private ScreenStack<UIPrefabNames>? _screens;
    private ParkPause? _pause;
    private LevelPlacement? _placement;
    private ParkProgressSaver? _saver;

    // The result holds the pause like a screen does, so that a continue can give it back.
    private readonly object _resultHold = new();
    private static AppValueController? s_defaults;

    private ScreenStack<UIPrefabNames> Screens
        => _screens ??= new ScreenStack<UIPrefabNames>(() => UIPrefab, () => UIPrefabCreateTransform, () => UIPopupPrefabCreateTransform, SoundManager.PlayCloseSound);

    private LevelPlacement Placement => _placement ??= new LevelPlacement(this);
    private ParkProgressSaver Saver => _saver ??= new ParkProgressSaver(this);

    /// <summary>Who paused the game, and what to give back when they are done.</summary>
    public ParkPause Pause => _pause ??= new ParkPause(this);

    /// <summary>True once a driving aid that counts against a best time (the bird's-eye view) has been used in this park game.</summary>
    public bool AidUsed => BirdsEyeView.UsedInThisGame;

    /// <summary>True once drive or reverse has been chosen in this park game.</summary>
    public bool CountdownArmed => GameStartOnlyDGearActive;

    /// <summary>The configuration holder, or its defaults when the scene runs without one (a bare test scene).</summary>
    private static AppValueController Config => AppValueController.Instance ?? (s_defaults ??= new AppValueController());

    private static ParkSystem Catalogue => ParkLevelController.Instance?.currentParkSystem ?? new ParkSystem();

    // ---- start-up ----------------------------------------------------------------------------

    protected override void Awake()
    {
        Instance = this;
        CoinWallet.LoadStoredBalance();
        if (UIParkMainObject != null)
        {
            UIParkMainObject.SetActive(true);
            if (UIParkMainObject.GetComponent<UIParkMain>() is { } hud)
                UIParkMain = hud;
        }

        var app = Config;
        if (app.RewardSelectedVehicleTestDrive)
        {
            PlayerPrefs.SetInt(app.GameModeCategoryIndexText, (int)AppValueController.GameModeList.FreeMode);
            TestDriveTime = app.RewardSelectedVehicleIndexTime;
        }
    }

    protected override void Start()
    {
        SetSettings();
        GameSetup();
    }

    /// <summary>Applies the stored render resolution, quality level and frame-rate target, each checked first.</summary>
    public void SetSettings() => DisplaySettings.Apply(Config);

    /// <summary>The render size for a screen of <paramref name="width"/> × <paramref name="height"/> at a quality index.</summary>
    public static (int Width, int Height) RenderResolution(int width, int height, int quality)
        => DisplaySettings.RenderResolution(width, height, quality);

    /// <summary>Places the level and the vehicle, refreshes the HUD, shows the introduction and starts the game.</summary>
    public void GameSetup()
    {
        Time.timeScale = 1f;
        SetParkParametry();
        if (!FreeModeActiveCheck)
            ParkCreate();
        VehicleCreate();
        if (UIParkMain != null)
            UIParkMain.UpdateUI();
        UIGameInfo();
        GameStart();
    }

    /// <summary>Starts a park game: counts the start for the interstitial rhythm and reports it.</summary>
    public void GameStart()
    {
        GameReset();
        GameStartActive = true;
        TimerDecreasing = currentLevelData.TimeTotal;
        // A demonstration is no level start: no interstitial, nothing counted or reported.
        if (AutoParkDemo.IsRunning)
            return;

        if (InterstitialRhythm.CountStart(Config))
            AdsManager.Instance?.ShowAds();

        Analytics?.ProgressionEvent(ProgressionStatus.Start, ProgressionNames.Game(GameCategoryIndex), ProgressionNames.Chapter(ChapterIndex), ProgressionNames.Level(LevelIndex));
    }

    /// <summary>True when the <paramref name="starts"/>-th game start shows an interstitial.</summary>
    public static bool IsInterstitialStart(int starts, int adsInterval) => InterstitialRhythm.IsInterstitialStart(starts, adsInterval);

    public void GameReset()
    {
        if (UIParkMainObject != null)
            UIParkMainObject.SetActive(true);
        Pause.Reset();
        GameWinActive = false;
        watchedRewardedVideo = false;
        timesUpCheck = false;
        StarCount = 0;
        StarCountUIFillAmount = 0f;
    }

    // ---- every frame -------------------------------------------------------------------------

    protected override void Update()
    {
        var app = Config;
        if (app.RewardSelectedVehicleTestDrive)
        {
            if (TestDriveTime < 0f)
            {
                app.RewardSelectedVehicleTestDrive = false;
                TestDriveTime = 0f;
                UIPopupCreatePrefabs((int)UIPrefabNames.PopupTestDriveFinish);
            }
            else
            {
                TestDriveTime -= Time.deltaTime;
            }
        }

        ApplyLever();
        if (!GameStartActive || GamePauseActive || FreeModeActiveCheck)
            return;
        UpdateTrailerWarning();

        if (!GameStartOnlyDGearActive)
        {
            // Driving off without touching the lever starts the clock too: no level is won with it standing still.
            if (GearDActive || GearRActive || MathF.Abs(VehicleBridge.Speed(CurrentVehicle)) > ArmingSpeed)
                GameStartOnlyDGearActive = true;
        }
        else
        {
            // Park brakes a rolling car to a stop by itself; the player's inputs freeze only once it stands.
            VehicleStop(GearPActive && VehicleBridge.IsStanding(CurrentVehicle));
            if (TimerDecreasing <= 0f)
            {
                GameWinActive = false;
                timesUpCheck = true;
                if (UIParkMain != null && UIParkMain.TimeText != null)
                    UIParkMain.TimeText.text = "00:00";
                GameFinish(false);
                return;
            }

            // Standing parked in the bay costs no level time: the wait of the bay runs instead.
            if (parkTriggerController != null && parkTriggerController.AllCornersInside && GearPActive)
                return;

            TimerDecreasing -= Time.deltaTime;
            TimerIncreased += Time.deltaTime;
        }

        UpdateUI();
    }

    /// <summary>Speed in km/h beyond which the vehicle counts as moving and arms the countdown.</summary>
    public const float ArmingSpeed = 1f;

    private bool _brakeReverses;
    private bool _hadTrailer;
    private bool _trailerWarningShown;

    /// <summary>The vehicle's gearbox follows the lever: park, reverse, or drive (also before anything is chosen).</summary>
    private void ApplyLever() => VehicleBridge.SetLever(CurrentVehicle, GearRActive, GearPActive, _brakeReverses);

    /// <summary>On a level that needs its trailer, the HUD says so while the coupled trailer has been dropped.</summary>
    private void UpdateTrailerWarning()
    {
        bool coupled = VehicleBridge.HasTrailer(CurrentVehicle);
        _hadTrailer |= coupled;
        bool show = currentLevelData.AttachedActive && _hadTrailer && !coupled;
        if (show == _trailerWarningShown || UIParkMain == null)
            return;
        _trailerWarningShown = show;
        UIParkMain.ShowTrailerWarning(show);
    }

    /// <summary>Opens the lever again after a completed bay (the next bay, or a game resumed in place).</summary>
    private void UnlockLever()
    {
        if (UIPParkGearControl != null && UIPParkGearControl.GearScrollbar != null)
            UIPParkGearControl.GearScrollbar.interactable = true;
    }

    /// <summary>True freezes the player's input on the placed vehicle, false releases it.</summary>
    public void VehicleStop(bool stop) => VehicleBridge.SetControl(CurrentVehicle, !stop);

    /// <summary>Holds the vehicle with its engine off and controls disabled, then gives it to the player.</summary>
    public IEnumerator EngineControlModule(float engineStartDelay)
    {
        var vehicle = CurrentVehicle;
        _brakeReverses = PlayerPrefs.GetInt(Config.BrakeReversesText) == 1;
        VehicleBridge.SetControl(vehicle, false);
        VehicleBridge.SetThrottle(vehicle, 0f);
        VehicleBridge.KillEngine(vehicle);
        yield return new WaitForSeconds(engineStartDelay);
        VehicleBridge.SetControl(vehicle, true);
        VehicleBridge.StartEngine(vehicle);
    }

    /// <summary>Resumes a finished game where it stood; the caller restores the countdown first where it must.</summary>
    public void ContinuesGame()
    {
        UIDestroyPrefabTransform();
        UIPopupDestroyPrefabTransform();
        Pause.Continue();
        if (UIParkMainObject != null)
            UIParkMainObject.SetActive(true);

        // A game that ended during the finish countdown (a crash) resumes with the bay to be completed
        // again, and with the lever free: otherwise a car locked in park could neither win nor lose.
        if (parkTriggerController != null)
            parkTriggerController.ResetCompletion();
        UnlockLever();
    }

    // ---- the level introduction --------------------------------------------------------------

    /// <summary>The tutorial once per level, or the level's banner text at every start.</summary>
    public void UIGameInfo()
    {
        var level = currentLevelData;
        if (level.GameIntro && level.LevelIntroTextIndex == 0)
        {
            level.GameIntro = false;
            UIPopupCreatePrefabs((int)UIPrefabNames.GameInfo);
            SaveGame();
        }

        var banner = IntroBanner;
        if (banner != null)
            banner.SetActive(false);

        if (!level.GameIntro || level.LevelIntroTextIndex == 0)
            return;
        var texts = LanguageManager.Instance;
        string? text = level.LevelIntroTextIndex switch
        {
            1 => texts?.BonusInfoKamyonText,
            2 => texts?.BonusInfoTruckText,
            3 => texts?.BonusInfoFreeCrashText,
            4 => texts?.BonusInfoTakeTrailerText,
            5 => texts?.BonusInfoTrailerDoesntCrashText,
            _ => null,
        };
        if (text is not null && UIParkMain != null && UIParkMain.LevelInfoText != null)
            UIParkMain.LevelInfoText.text = text;
        StartCoroutine(UIGameInfoAnim());
    }

    /// <summary>Shows the introduction banner for five seconds.</summary>
    public IEnumerator UIGameInfoAnim()
    {
        IntroBanner?.SetActive(true);
        yield return new WaitForSeconds(5f);
        IntroBanner?.SetActive(false);
    }

    /// <summary>The banner that holds the level's introduction text.</summary>
    private GameObject? IntroBanner
    {
        get
        {
            var text = UIParkMain != null ? UIParkMain.LevelInfoText : null;
            var parent = text != null ? text.transform.parent : null;
            return parent?.gameObject is { IsDestroyed: false } go ? go : null;
        }
    }

    /// <summary>The countdown part of the HUD: both bars, the time left (time mode and career) and the seconds driven.</summary>
    public void UpdateUI()
    {
        var hud = UIParkMain;
        if (hud == null)
            return;
        float total = currentLevelData.TimeTotal;
        // The last step of a countdown overshoots zero; the HUD shows "00:00" then, never a negative time.
        float left = MathF.Max(0f, TimerDecreasing);
        // A level without a countdown shows empty bars rather than dividing by zero.
        float fill = total > 0f ? left / total : 0f;
        if (hud.StarTimerBG != null)
            hud.StarTimerBG.fillAmount = fill;
        if (hud.LoaderTimerBG != null)
            hud.LoaderTimerBG.fillAmount = fill;
        // The texts change once a second; rebuilding them only then keeps the frame free of allocations.
        int whole = (int)left;
        var timeText = hud.TimeText;
        var careerText = hud.CareerTimeLeftText;
        bool stale = (timeText != null && !ReferenceEquals(timeText.text, _shownTimeLeftText))
            || (careerText != null && !ReferenceEquals(careerText.text, _shownTimeLeftText));
        if (whole != _shownTimeLeft || stale)
        {
            if (whole != _shownTimeLeft || _shownTimeLeftText is null)
                _shownTimeLeftText = FloatToTime(left, "#00:00");
            _shownTimeLeft = whole;
            if (timeText != null)
                timeText.text = _shownTimeLeftText;
            if (careerText != null)
                careerText.text = _shownTimeLeftText;
        }

        if (hud.TimerText != null)
        {
            int driven = (int)TimerIncreased;
            if (driven != _shownTimeDriven || !ReferenceEquals(hud.TimerText.text, _shownTimeDrivenText))
            {
                _shownTimeDriven = driven;
                _shownTimeDrivenText = driven.ToString(CultureInfo.InvariantCulture);
                hud.TimerText.text = _shownTimeDrivenText;
            }
        }
    }

    private int _shownTimeLeft = int.MinValue;
    private string? _shownTimeLeftText;
    private int _shownTimeDriven = int.MinValue;
    private string? _shownTimeDrivenText;

    // ---- level layout and the vehicle ----------------------------------------------------------

    /// <summary>Reads the mode and level indices from the store and takes that level's record.</summary>
    public void SetParkParametry()
    {
        var app = Config;
        GameCategoryIndex = PlayerPrefs.GetInt(app.GameModeCategoryIndexText);
        if (FreeModeActive())
            return;
        if (ModeKeys.For(app, GameCategoryIndex) is { } keys)
        {
            ChapterIndex = keys.ReadChapter();
            LevelIndex = keys.ReadLevel();
        }

        ParksIndex++;
        TakeLevel(GameCategoryIndex, ChapterIndex, LevelIndex);
    }

    /// <summary>Detects free mode; in it, plays the first free level and hides the lot's game-only objects.</summary>
    public bool FreeModeActive()
    {
        if (GameCategoryIndex != (int)AppValueController.GameModeList.FreeMode)
        {
            FreeModeActiveCheck = false;
            return false;
        }

        FreeModeActiveCheck = true;
        // One free level per lot: the player's choice of lot picks the level, and with it the start.
        TakeLevel(GameCategoryIndex, 0, FreeDrive.StoredLevelIndex());
        foreach (var go in FreeModeActiveDeactiveList)
        {
            if (go != null)
                go.SetActive(false);
        }

        return true;
    }

    /// <summary>A level designer's hook: plays the level named by the three test indices.</summary>
    public void TESTSetParkParametry()
    {
        GameCategoryIndex = GameCategoryIndexTEST;
        ChapterIndex = ChapterIndexTEST;
        LevelIndex = LevelIndexTEST;
        TakeLevel(GameCategoryIndex, ChapterIndex, LevelIndex);
    }

    private void TakeLevel(int category, int chapter, int level)
    {
        var record = LevelCatalogue.At(Catalogue, category, chapter, level);
        if (record is null)
        {
            Debug.LogError($"The catalogue has no level {category}:{chapter}:{level}; the park keeps its previous level.");
            return;
        }

        currentLevelData = record;
    }

    /// <summary>Places the obstacle set, the bay and (with the first bay) the level's extra objects.</summary>
    public void ParkCreate() => Placement.PlaceBay();

    /// <summary>The resource path of an obstacle set of the chapter being played.</summary>
    public string ObstaclePath(string obstacleName)
        => "ParkObstacles/Chapter" + (ChapterIndex + 1).ToString(CultureInfo.InvariantCulture) + "/" + obstacleName;

    /// <summary>Places the player's vehicle at the level's start, hands it to the camera and binds its record.</summary>
    public void VehicleCreate()
    {
        var app = Config;
        VehicleIndex = app.RewardSelectedVehicleTestDrive ? app.RewardSelectedVehicleIndex : PlayerPrefs.GetInt(app.SelectedVehicleIndex);
        CurrentVehicle = Placement.PlaceVehicle();
        if (CurrentVehicle == null)
            return;
        VehicleBridge.SetActivePlayerVehicle(CurrentVehicle);
        VehicleBridge.SetCameraTarget(carCamera, CurrentVehicle);
        StartCoroutine(EngineControlModule(0.5f));

        var tuning = CurrentVehicle.GetComponent<VehicleTuningSystem>();
        if (tuning is not null)
        {
            var key = tuning.VehicleSaveName;
            currentVehicleData.vehicleTuningSystem = tuning;
            currentVehicleData.vehicleData = VehicleSaveStore.Read(key);
            currentVehicleData.Name = key;
        }
    }

    public static string VehiclePath(string vehicleName) => "Vehicle/" + vehicleName;

    // ---- the result ---------------------------------------------------------------------------

    /// <summary>Ends the game (or, on a multi-bay level, moves to the next bay after a completed one).</summary>
    public void GameFinish(bool isWin)
    {
        if (GamePauseActive || FreeModeActiveCheck || AutoParkDemo.TakeFinish(this, isWin))
            return;

        ModeKeys.For(Config, GameCategoryIndex)?.RememberFinished();
        UIPopupDestroyPrefabTransform();

        int bays = currentLevelData.parks.Length;
        if (bays != 0 && isWin && ParksIndex < bays - 1)
        {
            UnlockLever();
            SetParkParametry();
            ParkCreate();
            if (UIParkMain != null)
            {
                UIParkMain.UpdateUI();
                UIParkMain.StartCoroutine(UIParkMain.ArrowWarning());
            }

            return;
        }

        Pause.Hold(_resultHold, stopTime: false);
        GameWinActive = isWin;
        (StarCount, StarCountUIFillAmount) = ParkResults.Stars(currentLevelData.TimeTotal, TimerDecreasing);
        ParkRunRecorder.Instance?.GameFinished(isWin, StarCount, TimerIncreased);
        // Named before SaveGame: a win's unlock step moves the indices on to the next level.
        string played = LaunchRequest.Name(GameCategoryIndex, ChapterIndex, LevelIndex);
        if (isWin)
            SaveGame();
        string left = TimerDecreasing.ToString("0.0", CultureInfo.InvariantCulture);
        Debug.Log(isWin
            ? $"Level {played} won: {StarCount} {(StarCount == 1 ? "star" : "stars")}, {left} s left."
            : $"Level {played} lost with {left} s left.");

        if (UIParkMainObject != null)
            UIParkMainObject.SetActive(false);
        UICreatePrefabs((int)UIPrefabNames.GameEnd);

        Analytics?.ProgressionEvent(isWin ? ProgressionStatus.Complete : ProgressionStatus.Fail, ProgressionNames.Game(GameCategoryIndex),
            ProgressionNames.Chapter(ChapterIndex), ProgressionNames.Level(LevelIndex));
    }

    /// <summary>
    /// On a win records the best stars and the vehicle on the level, pays, unlocks and stores the next level;
    /// always stores the catalogue (the tutorial calls it to keep its flag, which must not touch the stars).
    /// </summary>
    public void SaveGame() => Saver.Save(Catalogue, Config);

    private static IAnalyticsService? Analytics => Runtime.Current?.Analytics;

    protected override void OnDrawGizmos(IGizmos gizmos)
    {
        gizmos.DrawWireSphere(currentLevelData.StartPosition, GizmoRadius, Color.Blue);
        gizmos.DrawWireSphere(currentLevelData.FinishPosition, GizmoRadius, Color.Green);
    }

    /// <summary>Radius of the start and finish spheres that the gizmo overlay draws.</summary>
    public const float GizmoRadius = 1.5f;

    // ---- screens and popups ----------------------------------------------------------------

    public void UICreatePrefabs(int _indexPrefab) => Screens.UICreatePrefabs(_indexPrefab);

    public void UIDestroyPrefabTransform() => Screens.UIDestroyPrefabTransform();

    public void UIPopupCreatePrefabs(int _indexPrefab) => Screens.UIPopupCreatePrefabs(_indexPrefab);

    public void UIPopupDestroyPrefabTransform() => Screens.UIPopupDestroyPrefabTransform();

    /// <summary>Opens the template at a fixed position of the list over the popups, without closing them.</summary>
    public GameObject? UIPopupAtPosition(int position) => Screens.PopupAtPosition(position);

    // ---- wallet and time texts -------------------------------------------------------------

    public bool BUYPROCESS(int tax) => CoinWallet.Spend(tax);

    public string FloatToTime(float toConvert, string format) => TimeFormat.FloatToTime(toConvert, format);
}

/// <summary>The progression names the park reports to analytics: "G_" mode, "C_" chapter, "L_" level.</summary>
public static class ProgressionNames
{
    public static string Game(int index) => "G_" + index.ToString(CultureInfo.InvariantCulture);

    public static string Chapter(int index) => "C_" + index.ToString(CultureInfo.InvariantCulture);

    public static string Level(int index) => "L_" + index.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The objects placed for the current bay.</summary>
[Serializable]
public sealed class ParkSceneData
{
    public GameObject? Obstacle;
    public GameObject? TempParkTriggerControllerForParks;
    public Template? ParkTriggerController;
}
