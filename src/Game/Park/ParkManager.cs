using System.Collections;
using LotPilot.Engine;

namespace LotPilot.Game;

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

    private ScreenStack<UIPrefabNames> Screens
        => _screens ??= new ScreenStack<UIPrefabNames>(() => UIPrefab, () => UIPrefabCreateTransform, () => UIPopupPrefabCreateTransform);

    /// <summary>True once drive or reverse has been chosen in this park game.</summary>
    public bool CountdownArmed => GameStartOnlyDGearActive;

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

/// <summary>The objects placed for the current bay.</summary>
[Serializable]
public sealed class ParkSceneData
{
    public GameObject? Obstacle;
    public GameObject? TempParkTriggerControllerForParks;
    public Template? ParkTriggerController;
}
