using System.Collections;
using System.Globalization;
using LotPilot.Engine;

namespace LotPilot.Game.Menu;

/// <summary>
/// The menu scene's controller: writes the first-run values, applies the stored settings, decides what
/// the player sees first (the consent popup, the first-car choice or the main menu), keeps the menu's
/// copy of the current vehicle's record, opens the menu's screens and popups, and loads the park.
/// </summary>
public sealed class MenuManager : Component
{
    public enum UIPrefabNames
    {
        None = 0,
        MainMenu = 1,
        Drive = 2,
        CareerCategory = 3,
        Settings = 5,
        PrivacyAndTerms = 6,
        FuelRefill = 7,
        TimeCategory = 8,
        PopupAdsFailed = 9,
        PopupLuckWheel = 10,

        /// <summary>The question before quitting the game from the main menu.</summary>
        QuitConfirm = 11,
    }

    /// <summary>The log line of a start that skips the first-car shop (a quick start, a build without the garage): vehicle 0 is the first car.</summary>
    public const string NoVehicleLog = "No car chosen yet: vehicle 0 is the first car.";

    public static MenuManager? Instance;

    public UIPrefabs<UIPrefabNames>[] UIPrefab = [];
    public Transform? UIPrefabCreateTransform;
    public Transform? UIPopupPrefabCreateTransform;
    public bool DeleteAllPreferencesActive;
    public VehicleData SelectedVehicleData = new();
    public int ScreenWidth;
    public int ScreenHeight;
    public CanvasScaler? canvasScaler;

    /// <summary>The popups' canvas, scaled against the screen as the screens' is.</summary>
    public CanvasScaler? popupCanvasScaler;
    public string[] VehiclesSaveName = [];
    public Texture?[] VehiclesSaveNameIcon = [];

    private ScreenStack<UIPrefabNames>? _screens;

    private ScreenStack<UIPrefabNames> Screens
        => _screens ??= new ScreenStack<UIPrefabNames>(() => UIPrefab, () => UIPrefabCreateTransform, () => UIPopupPrefabCreateTransform, SoundManager.PlayCloseSound);

    /// <summary>The menu controller of the scene loaded now; a controller of a scene already left counts as none.</summary>
    public static MenuManager? Live => Instance is { IsDestroyed: false } menu ? menu : null;

    private static AppValueController? App => AppValueController.Instance;

    protected override void Awake()
    {
        if (DeleteAllPreferencesActive)
            PlayerPrefs.DeleteAll();
        Instance = this;
    }

    protected override void Start()
    {
        // A park left from its pause screen or a paused popup may have stopped time.
        Time.timeScale = 1f;
        FirstRunApp();
        if (App is { } app)
        {
            if (PlayerPrefs.GetString(app.TermsOfServiceAndPrivacyPolicyText).Length == 0)
                UIPopupCreatePrefabs((int)UIPrefabNames.PrivacyAndTerms);
            else if (PlayerPrefs.GetInt(app.SelectedVehicleIndex, -1) == -1)
                SelectFirstCar();
        }

        UICreatePrefabs((int)UIPrefabNames.MainMenu);
        UpdateCurrentVehicleData();
        StartCoroutine(VehicleBuyListControl());
    }

    // ---- first run and settings ----------------------------------------------------------------

    /// <summary>First-run values, then the settings, the stored balance and the memory flag.</summary>
    public void FirstRunApp()
    {
        WriteFirstRunValues();
        SetSettings();
        var app = App;
        if (app is null)
            return;
        app.COINS = PlayerPrefs.GetInt(app.COINSName);
        app.RamMaxCheck = SystemInfo.systemMemorySize >= app.RamMinValue;
    }

    /// <summary>
    /// Writes the first-run value of every stored setting, once. Each value is written only where its key
    /// is missing: a store that already holds coins, progress or settings (a save from before the first-run
    /// mark existed, or one whose mark was lost) keeps them. The quick starts of the command line call this
    /// too, so every way into the game starts from the same defaults.
    /// </summary>
    public static void WriteFirstRunValues()
    {
        var app = AppValueController.Instance;
        if (app is null || PlayerPrefs.GetString(app.FirstRunApp).Length != 0)
            return;
        PlayerPrefs.SetString(app.FirstRunApp, "active");
        SetIfMissing(app.AdsIntervalText, 0);
        SetIfMissing(app.ScreenWidthText, Screen.width);
        SetIfMissing(app.ScreenHeightText, Screen.height);
        SetIfMissing(app.COINSName, app.COINS);
        SetIfMissing("VehicleIndex", 0);
        SetIfMissing(app.SelectedVehicleIndex, -1);
        SetIfMissing(StoredSettings.DriveControl.Key, StoredSettings.DriveControl.Default);
        if (PlayerPrefs.GetString(app.LevelDataText).Length == 0)
            StoreFirstCatalogue(app);
        SetIfMissing(StoredSettings.Quality.Key, StoredSettings.Quality.Default);
        SetIfMissing(StoredSettings.FrameRate.Key, StoredSettings.FrameRate.Default);
        if (!PlayerPrefs.HasKey(StoredSettings.Effects.Key))
            StoredSettings.Effects.Write(StoredSettings.Effects.Default);
        if (!PlayerPrefs.HasKey(StoredSettings.Music.Key))
            StoredSettings.Music.Write(StoredSettings.Music.Default);
        SetIfMissing(app.CarHaveText, 1);
        QualitySettings.SetQualityLevel(StoredSettings.Quality.Read());
        Application.targetFrameRate = StoredSettings.FrameRate.Read();
    }

    /// <summary>The built-in catalogue becomes the stored one; indices the save already holds stay as they are.</summary>
    private static void StoreFirstCatalogue(AppValueController app)
    {
        string[] keys = [app.GameModeCategoryIndexText, app.ChapterIndexText, app.LevelIndexText];
        var kept = Array.ConvertAll(keys, k => PlayerPrefs.HasKey(k) ? PlayerPrefs.GetInt(k) : (int?)null);
        ParkLevelController.Instance?.SaveParkLevelController();
        for (int i = 0; i < keys.Length; i++)
        {
            if (kept[i] is int value)
                PlayerPrefs.SetInt(keys[i], value);
        }
    }

    private static void SetIfMissing(string key, int value)
    {
        if (!PlayerPrefs.HasKey(key))
            PlayerPrefs.SetInt(key, value);
    }

    /// <summary>Applies the stored render resolution, quality level, frame rate, window mode and sound switches.</summary>
    public void SetSettings()
    {
        bool windowStoodIn;
        (ScreenWidth, ScreenHeight, windowStoodIn) = DisplaySettings.Apply(App ?? new AppValueController());
        if (windowStoodIn)
            Debug.LogWarning("The stored screen size is missing or not usable; the window's size is used.");

        float aspect = (float)ScreenWidth / Math.Max(1, ScreenHeight);
        Debug.Log("SceleScreenWitdhHeight->" + aspect.ToString(CultureInfo.InvariantCulture));
        if (canvasScaler is not null)
            canvasScaler.matchWidthOrHeight = MatchFactor(aspect);
        if (popupCanvasScaler is not null)
            popupCanvasScaler.matchWidthOrHeight = MatchFactor(aspect);
        Screen.fullScreen = StoredSettings.FullScreen.Read() == 1;
        SoundManager.Instance?.CheckSoundSystem();
    }

    /// <summary>The render size for a stored screen at a quality index; heights are truncated, never rounded.</summary>
    public static (int Width, int Height) RenderResolution(int width, int height, int quality)
        => quality is >= 0 and <= 2 ? DisplaySettings.RenderResolution(width, height, quality) : (1920, 1080);

    /// <summary>Wide screens scale the menu by height a good part of the way, so nothing is cut off at the sides.</summary>
    public static float MatchFactor(float aspect) => aspect > 1.6f ? 0.8f : 0f;

    // ---- the first car -----------------------------------------------------------------------

    /// <summary>
    /// Sends a player without a vehicle to the garage's car shop. A build without the garage gives the
    /// player vehicle 0 instead and says so in the log, so the game stays playable.
    /// </summary>
    public void SelectFirstCar()
    {
        var app = App;
        if (app is null)
            return;
        if (Runtime.Current?.Scenes.Has(app.GarageSceneIndex) == true)
        {
            app.SelectFirstCar = true;
            PlayerPrefs.SetInt(app.UIGarageIndex, 2);
            UILoadingManager.Instance?.StartLoadingAnim();
            SceneManager.LoadScene(app.GarageSceneIndex);
            return;
        }

        ChooseStandInFirstCar();
        UpdateCurrentVehicleData();
    }

    /// <summary>
    /// Makes vehicle 0 the player's own, selected car when no vehicle has been chosen: its record (built
    /// by the vehicle's own tuning system, as the garage would), marked bought, and the selected-vehicle copy.
    /// </summary>
    public static void ChooseStandInFirstCar()
    {
        var app = AppValueController.Instance;
        if (app is null || PlayerPrefs.GetInt(app.SelectedVehicleIndex, -1) >= 0)
            return;
        Debug.Log(NoVehicleLog);
        PlayerPrefs.SetInt(app.SelectedVehicleIndex, 0);
        var names = VehicleCatalogue.Names;
        var keys = VehicleCatalogue.SaveNames;
        if (names.Count == 0)
            return;
        var record = VehicleSaveStore.Read(keys[0]);
        if (record is null && Resources.Load(VehicleCatalogue.PathPrefix + names[0]) is { } template)
        {
            // The vehicle's tuning system writes its full record when it is created; the object itself is not needed.
            var probe = Instantiate(template, new System.Numerics.Vector3(0f, -500f, 0f), System.Numerics.Quaternion.Identity);
            record = probe.GetComponent<VehicleTuningSystem>()?.vehicleData;
            probe.SetActive(false);
            Destroy(probe);
        }

        if (record is null)
            return;
        record.isBuy = true;
        VehicleSaveStore.Write(keys[0], record);
        VehicleSaveStore.Write(app.selectedVehicleDataText, record);
    }

    /// <summary>Reloads the menu's copy of the current vehicle's record and refreshes the top bar.</summary>
    public void UpdateCurrentVehicleData()
    {
        var key = App?.selectedVehicleDataText ?? "CurrentVehicleData";
        if (PlayerPrefs.GetString(key).Length != 0 && VehicleSaveStore.Read(key) is { } record)
            SelectedVehicleData = record;
        FindObjectOfType<UITemplateTopBottom>()?.UpdateUI();
    }

    /// <summary>Rebuilds the owned-vehicle list from the vehicle records, one record per step.</summary>
    public IEnumerator VehicleBuyListControl()
    {
        var app = App;
        if (app is null)
            yield break;
        for (int i = 0; i < VehiclesSaveName.Length; i++)
            Debug.Log("VehiclesSaveName[" + i.ToString(CultureInfo.InvariantCulture) + "]->" + VehiclesSaveName[i]);
        var routine = VehicleSaveStore.VehicleBuyListControl(app, VehiclesSaveName, VehicleOwnership.OwnedFromStart);
        while (routine.MoveNext())
            yield return routine.Current;
    }

    /// <summary>Refreshes every top bar in the scene.</summary>
    public void UpdateUI()
    {
        foreach (var bar in FindObjectsOfType<UITemplateTopBottom>())
            bar.UpdateUI();
    }

    // ---- into the park -----------------------------------------------------------------------

    /// <summary>Enters the park, with or without the fuel entrance fee; a refused fee opens the fuel popup.</summary>
    public void LoadScene(bool activeEntranceFee)
    {
        if (!activeEntranceFee || EntranceFee())
        {
            UILoadingManager.Instance?.StartLoadingAnim();
            SceneManager.LoadScene(App?.ParkSceneIndex ?? GameScenes.Park);
            return;
        }

        Debug.Log("!!!!! YETERSIZ BENZIN !!!!!");
        UIPopupCreatePrefabs((int)UIPrefabNames.FuelRefill);
    }

    /// <summary>Takes the entrance fee from the menu's copy of the tank; true when it was covered or no vehicle is chosen.</summary>
    public bool EntranceFee()
    {
        if (SelectedVehicleData.VehicleName.Length == 0)
            return true;
        SelectedVehicleData.CurrentFuel -= App?.PriceEntranceFee ?? 20f;
        return SelectedVehicleData.CurrentFuel >= 0f;
    }

    /// <summary>Opens the garage on one of its screens.</summary>
    public void GarageScene(int indexUI)
    {
        var app = App;
        if (app is null || Runtime.Current?.Scenes.Has(app.GarageSceneIndex) != true)
            return;
        SoundManager.Instance?.PlayEffectIndex(2);
        PlayerPrefs.SetInt(app.UIGarageIndex, indexUI);
        UILoadingManager.Instance?.StartLoadingAnim();
        SceneManager.LoadScene(app.GarageSceneIndex);
    }

    /// <summary>True when this build has the garage scene.</summary>
    public static bool GarageAvailable
        => AppValueController.Instance is { } app && Runtime.Current?.Scenes.Has(app.GarageSceneIndex) == true;

    // ---- screens and popups ----------------------------------------------------------------

    public void UICreatePrefabs(int _indexPrefab) => Screens.UICreatePrefabs(_indexPrefab);

    public void UIDestroyPrefabTransform() => Screens.UIDestroyPrefabTransform();

    public void UIPopupCreatePrefabs(int _indexPrefab) => Screens.UIPopupCreatePrefabs(_indexPrefab);

    public void UIPopupDestroyPrefabTransform() => Screens.UIPopupDestroyPrefabTransform();

    /// <summary>Opens a popup over the open ones, without closing them (the ads-failed popup).</summary>
    public GameObject? UIPopupAtPosition(int position) => Screens.PopupAtPosition(position);

    /// <summary>True when the list has a template for this kind (a popup that this build lacks is not offered).</summary>
    public bool HasTemplate(UIPrefabNames kind) => Array.Exists(UIPrefab, p => p?.UIPrefabNames == kind && p.screenTemplate is not null);

    // ---- wallet --------------------------------------------------------------------------------

    public void AddCoin(int coins) => CoinWallet.Add(coins, afterwards: UpdateUI);

    public void ADDCOIN(int coin) => CoinWallet.Add(coin, afterwards: UpdateUI);

    public bool BUYPROCESS(int tax) => CoinWallet.Spend(tax, afterwards: UpdateUI);
}
