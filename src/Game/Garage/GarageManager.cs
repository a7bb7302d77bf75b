using System.Collections;
using LotPilot.Engine;

namespace LotPilot.Game.Garage;

/// <summary>
/// A garage screen that works on the shown vehicle's record. The garage tells it each time a vehicle
/// is placed and bound; a screen opened before the high-memory loading finished starts from there.
/// </summary>
public interface IGarageVehicleScreen
{
    void VehicleShown();
}

/// <summary>
/// The garage scene's controller: opens the screen the menu asked for, places and swaps the shown
/// vehicle, binds it to its stored record and manages memory. On a device with plenty of memory every
/// vehicle is placed once behind the loading overlay and only shown and hidden afterwards; otherwise
/// only the shown vehicle exists and its neighbours' templates are preloaded in the background.
/// </summary>
public sealed class GarageManager : Component
{
    public enum UIPrefabNames
    {
        None = 0,
        Modification = 1,
        CarShop = 2,
        ModificationVehicleSetup = 3,
        ModificationColor = 4,
        ModificationRim = 5,
        ModificationSpoiler = 6,
        ModificationRoof = 7,
        ModificationSensor = 8,
        ModificationPlate = 9,
        PopupBuy = 10,

        /// <summary>The message that no rewarded video is available (the test drive's).</summary>
        PopupAdsFailed = 11,
    }

    /// <summary>Seconds after a low-memory vehicle change during which further changes are dropped.</summary>
    public const float ChangeLockSeconds = 0.3f;

    /// <summary>Preloading stops once the process uses more than this share of the memory reported.</summary>
    public const float PreloadMemoryShare = 0.7f;

    public static GarageManager? Instance;

    public UIPrefabs<UIPrefabNames>[] UIPrefab = [];
    public Transform? UIPrefabCreateTransform;
    public Transform? UIPopupPrefabCreateTransform;
    public Texture?[] RimSprites = [];
    public Texture?[] SpoilerSprites = [];
    public Texture?[] RoofSprites = [];
    public string[] Vehicles = [];
    public Transform? VehicleSpawnPoint;
    public GameObject?[] VehiclesLoadedRAM = [];
    public CurrentVehicleData currentVehicleData = new();
    public GameObject? CurrentVehicle;
    public int VehicleIndex;
    public GameObject? VolumetricLightOne;
    public GameObject? VolumetricLightTwo;

    /// <summary>The garage's own top bar (coins, name, owned count, fuel), refreshed after every purchase.</summary>
    public GarageTopBar? TopBar;

    /// <summary>The orbit camera; screens ask it to look at the part they sell.</summary>
    public UICameraController? CameraController;

    private GameObject? uIGarage;
    private bool loadCar;
    private Coroutine? LoadAsyncVehiclesControl;
    private ScreenStack<UIPrefabNames>? _screens;
    private bool _allLoaded;
    private static AppValueController? s_defaults;

    /// <summary>
    /// What the preloading reads to know when to stop: the memory the process uses and the memory there
    /// is, in bytes. Tests put their own figures here.
    /// </summary>
    public static Func<(long Allocated, long Total)> MemoryMonitor = DefaultMemoryMonitor;

    static GarageManager() => StaticRegistry.Register(() => MemoryMonitor = DefaultMemoryMonitor);

    /// <summary>Raised once a vehicle change has placed, bound and refreshed the new vehicle.</summary>
    public event Action? VehicleChanged;

    private ScreenStack<UIPrefabNames> Screens
        => _screens ??= new ScreenStack<UIPrefabNames>(() => UIPrefab, () => UIPrefabCreateTransform, () => UIPopupPrefabCreateTransform, SoundManager.PlayCloseSound, silentScreenClose: true,
            keyboardFocus: false);

    private static AppValueController Config => AppValueController.Instance ?? (s_defaults ??= new AppValueController());

    /// <summary>True in high-memory mode: every vehicle placed once, then only shown and hidden.</summary>
    public bool HighMemoryMode => Config.RamMaxCheck;

    /// <summary>True while the change lock of low-memory mode drops vehicle changes.</summary>
    public bool ChangeLocked => loadCar;

    /// <summary>True once the high-memory loading has placed what it places (always true in low-memory mode).</summary>
    public bool VehiclesReady => !HighMemoryMode || _allLoaded;

    /// <summary>The starting screen the menu stored.</summary>
    public int StartScreen => PlayerPrefs.GetInt(Config.UIGarageIndex);

    /// <summary>True while a first-time player is choosing the first vehicle.</summary>
    public static bool SelectingFirstCar => Config.SelectFirstCar;

    // ---- how other scenes come here -----------------------------------------------------------

    /// <summary>
    /// Opens the garage on a screen (the vehicle shop, <see cref="UIPrefabNames.CarShop"/>, or a
    /// modification screen) with the loading overlay: what the menu's garage buttons call.
    /// </summary>
    public static void Open(UIPrefabNames screen)
    {
        var app = Config;
        PlayerPrefs.SetInt(app.UIGarageIndex, (int)screen);
        app.RamMaxCheck = IsHighMemoryDevice(app);
        UILoadingManager.Instance?.StartLoadingAnim();
        SceneManager.LoadScene(app.GarageSceneIndex);
    }

    /// <summary>
    /// The start-up flow's first-car step: opens the vehicle shop with the first-car overlay. The step
    /// ends when the player selects a vehicle there (<see cref="HasChosenFirstCar"/> turns true).
    /// </summary>
    public static void OpenForFirstCar()
    {
        Config.SelectFirstCar = true;
        Open(UIPrefabNames.CarShop);
    }

    /// <summary>True once the player has selected a vehicle: the selected-vehicle copy is stored.</summary>
    public static bool HasChosenFirstCar() => PlayerPrefs.GetString(Config.selectedVehicleDataText).Length > 0;

    /// <summary>High-memory mode is for devices that report at least the configured minimum.</summary>
    public static bool IsHighMemoryDevice(AppValueController app) => SystemInfo.systemMemorySize >= app.RamMinValue;

    // ---- life cycle ---------------------------------------------------------------------------

    protected override void Awake()
    {
        Instance = this;
        Time.timeScale = 1f;
        Screens.UICreatePrefabs(PlayerPrefs.GetInt(Config.UIGarageIndex));
        VehicleIndex = PlayerPrefs.GetInt(Config.SelectedVehicleIndex, -1);
        if (!HighMemoryMode)
            VehicleChange(0);
        VolumetricLightOne?.SetActive(HighMemoryMode);
        VolumetricLightTwo?.SetActive(HighMemoryMode);
    }

    protected override void Start()
    {
        SetSettings();
        if (HighMemoryMode)
        {
            VehiclesLoadedRAM = new GameObject?[Vehicles.Length];
            StartCoroutine(LoadAllVehicles());
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Display settings for the scene: the render resolution of the stored quality, the quality and the frame-rate target.</summary>
    public void SetSettings() => DisplaySettings.Apply(Config);

    // ---- screens ------------------------------------------------------------------------------

    public void UICreatePrefabs(int kind) => Screens.UICreatePrefabs(kind);

    public void UIDestroyPrefabTransform() => Screens.UIDestroyPrefabTransform();

    public void UIPopupCreatePrefabs(int kind) => Screens.UIPopupCreatePrefabs(kind);

    public void UIPopupDestroyPrefabTransform() => Screens.UIPopupDestroyPrefabTransform();

    /// <summary>Opens the purchase popup and returns it for the shop to fill in; null when the template is missing.</summary>
    public UIPopupBuy? PopupCreate()
    {
        var popup = Screens.PopupCreate((int)UIPrefabNames.PopupBuy);
        return popup?.GetComponent<UIPopupBuy>();
    }

    /// <summary>Opens a popup over the open ones, without closing them (the ads-failed popup).</summary>
    public GameObject? UIPopupAtPosition(int position) => Screens.PopupAtPosition(position);

    /// <summary>True while any popup is open over the screen: the screens' own keys wait for it.</summary>
    public bool AnyPopupOpen
    {
        get
        {
            var parent = UIPopupPrefabCreateTransform;
            if (parent is null)
                return false;
            for (int i = 0; i < parent.childCount; i++)
            {
                if (!parent.GetChild(i).gameObject.IsDestroyed)
                    return true;
            }

            return false;
        }
    }

    /// <summary>The open purchase popup, if any.</summary>
    public UIPopupBuy? OpenPopup
    {
        get
        {
            var parent = UIPopupPrefabCreateTransform;
            if (parent is null)
                return null;
            for (int i = 0; i < parent.childCount; i++)
            {
                var child = parent.GetChild(i).gameObject;
                if (!child.IsDestroyed && child.GetComponent<UIPopupBuy>() is { } popup)
                    return popup;
            }

            return null;
        }
    }

    /// <summary>The current screen's object, if one is open.</summary>
    public GameObject? CurrentScreen
    {
        get
        {
            var parent = UIPrefabCreateTransform;
            if (parent is null)
                return null;
            for (int i = parent.childCount - 1; i >= 0; i--)
            {
                var child = parent.GetChild(i).gameObject;
                if (!child.IsDestroyed)
                    return child;
            }

            return null;
        }
    }

    /// <summary>The coin charge of every garage purchase; reported to analytics when paid.</summary>
    public bool BUYPROCESS(int tax)
    {
        bool paid = CoinWallet.Spend(tax, reportSpending: true);
        TopBar?.UpdateUI();
        return paid;
    }

    /// <summary>
    /// Stores the player's name. The name shows on every plate and in the top bar, so it is kept as a
    /// plate can hold it: trimmed and cut to <see cref="PlayerName.MaxLength"/> characters.
    /// </summary>
    public void SaveUserName(string name)
    {
        PlayerPrefs.SetString(Config.UserNameText, PlayerName.Clean(name));
        TopBar?.UpdateUI();
    }

    /// <summary>Refreshes the modification hub when it is the current screen.</summary>
    public void UpdateUIForModification()
    {
        var screen = CurrentScreen;
        if (screen != null && screen.GetComponent<UIModification>() is { } hub)
            hub.UpdateUI();
    }

    // ---- vehicles -----------------------------------------------------------------------------

    /// <summary>Shows the vehicle <paramref name="step"/> positions further in the catalogue (-1, 0 or +1; 0 reloads the shown one).</summary>
    public void VehicleChange(int step)
    {
        if (loadCar || Vehicles.Length == 0)
            return;

        VehicleIndex = SteppedIndex(VehicleIndex, step, Vehicles.Length, Config.SelectFirstCar);

        if (HighMemoryMode)
        {
            for (int i = 0; i < VehiclesLoadedRAM.Length; i++)
            {
                var placed = VehiclesLoadedRAM[i];
                if (placed == null)
                    continue;
                if (placed.activeSelf && VehicleBridge.EngineRunning(CurrentVehicle))
                {
                    VehicleBridge.SetLowBeam(CurrentVehicle, false);
                    VehicleBridge.SetHighBeam(CurrentVehicle, false);
                }

                placed.SetActive(false);
            }

            // A visit that opened on a modification screen placed only the selected vehicle; any other
            // one is placed now rather than leaving the platform empty.
            if (VehicleIndex < VehiclesLoadedRAM.Length && VehiclesLoadedRAM[VehicleIndex] == null)
                VehiclesLoadedRAM[VehicleIndex] = PlaceVehicle(VehicleIndex);
            CurrentVehicle = VehicleIndex < VehiclesLoadedRAM.Length ? VehiclesLoadedRAM[VehicleIndex] : null;
            CurrentVehicle?.SetActive(true);
        }
        else
        {
            if (CurrentVehicle != null)
                Destroy(CurrentVehicle);
            CurrentVehicle = PlaceVehicle(VehicleIndex);
        }

        VehicleBridge.SetControl(CurrentVehicle, false);
        VehicleBridge.KillEngine(CurrentVehicle);
        BindRecord(CurrentVehicle);
        UpdateUIForModification();
        if (CurrentScreen?.GetComponent<IGarageVehicleScreen>() is { } screen)
            screen.VehicleShown();

        if (!HighMemoryMode)
        {
            Resources.UnloadUnusedAssets();
            StartCoroutine(ChangeLock());
            if (LoadAsyncVehiclesControl is not null)
                StopCoroutine(LoadAsyncVehiclesControl);
            LoadAsyncVehiclesControl = StartCoroutine(LoadNeighbours());
        }
        else if (PlayerPrefs.GetInt(Config.UIGarageIndex) == (int)UIPrefabNames.CarShop)
        {
            var shop = uIGarage != null ? uIGarage.GetComponent<UIGarage>() : CurrentScreen?.GetComponent<UIGarage>();
            if (shop != null)
            {
                shop.SetUIVehicleParameter();
                shop.CheckVehicleBuy();
            }
        }

        TopBar?.UpdateUI();
        VehicleChanged?.Invoke();
    }

    /// <summary>
    /// The catalogue index <paramref name="step"/> positions on: past the end wraps to the first, before
    /// the first wraps to the last, except while the first vehicle is being chosen (then it stays at 0).
    /// </summary>
    public static int SteppedIndex(int index, int step, int count, bool selectingFirstCar)
    {
        int next = index + step;
        if (next < 0)
            next = selectingFirstCar ? 0 : count - 1;
        if (next >= count)
            next = 0;
        return next;
    }

    /// <summary>Places a fresh copy of the vehicle at <see cref="VehicleIndex"/>; the one shown before stays where it is.</summary>
    public void ReturnSelectedVehicle()
    {
        var vehicle = PlaceVehicle(VehicleIndex);
        if (vehicle == null)
            return;
        CurrentVehicle = vehicle;
        VehicleBridge.SetControl(CurrentVehicle, false);
        VehicleBridge.KillEngine(CurrentVehicle);
        BindRecord(CurrentVehicle);
        UpdateUIForModification();
        Debug.Log($"Garage vehicle placed again on {SystemInfo.systemMemorySize} MB, {Application.platform}.");
        Resources.UnloadUnusedAssets();
    }

    /// <summary>The shown vehicle's tuning component, if it has one.</summary>
    public VehicleTuningSystem? CurrentTuning => currentVehicleData.vehicleTuningSystem;

    private GameObject? PlaceVehicle(int index)
    {
        if (index < 0 || index >= Vehicles.Length)
            return null;
        var template = Resources.Load(VehicleCatalogue.PathPrefix + Vehicles[index]);
        if (template is null)
        {
            Debug.LogError($"The garage has no vehicle template '{Vehicles[index]}'.");
            return null;
        }

        var spawn = VehicleSpawnPoint;
        return spawn is null
            ? Instantiate(template)
            : Instantiate(template, spawn.position, spawn.rotation);
    }

    private void BindRecord(GameObject? vehicle)
    {
        var tuning = vehicle != null ? vehicle.GetComponent<VehicleTuningSystem>() : null;
        currentVehicleData = new CurrentVehicleData();
        if (tuning is null)
            return;
        currentVehicleData.vehicleTuningSystem = tuning;
        // A record that cannot be read was kept aside by the store and recreated by the tuning
        // component when the vehicle was placed, so its own record is the one to bind.
        currentVehicleData.vehicleData = VehicleSaveStore.Read(tuning.VehicleSaveName) ?? tuning.vehicleData;
        currentVehicleData.Name = tuning.VehicleSaveName;
        CollectPrize(tuning);
    }

    /// <summary>
    /// A vehicle won on the luck wheel is only marked in the owned list; the first time the garage shows
    /// it, it becomes the player's for good, without charge and without counting as a purchase.
    /// </summary>
    private void CollectPrize(VehicleTuningSystem tuning)
    {
        var record = currentVehicleData.vehicleData;
        if (record is null || record.isBuy || VehicleIndex < 0 || VehicleIndex >= Vehicles.Length)
            return;
        var marked = VehicleOwnership.MarkedList(Config, Vehicles.Length);
        if (marked[VehicleIndex] != "1")
            return;
        record.isBuy = true;
        tuning.vehicleData.isBuy = true;
        VehicleSaveStore.Write(tuning.VehicleSaveName, record);
        Debug.Log($"The luck-wheel prize '{tuning.VehicleSaveName}' is now owned.");
    }

    private IEnumerator ChangeLock()
    {
        loadCar = true;
        yield return new WaitForSeconds(ChangeLockSeconds);
        loadCar = false;
    }

    /// <summary>High-memory mode: places every vehicle (or, on a modification screen, the selected one) behind the loading overlay.</summary>
    private IEnumerator LoadAllVehicles()
    {
        if (PlayerPrefs.GetInt(Config.UIGarageIndex) == (int)UIPrefabNames.CarShop)
        {
            uIGarage = CurrentScreen;
            for (int i = 0; i < Vehicles.Length; i++)
            {
                var request = Resources.LoadAsync(VehicleCatalogue.PathPrefix + Vehicles[i]);
                yield return request;
                VehiclesLoadedRAM[i] = PlaceLoaded(request);
            }
        }
        else
        {
            int index = Math.Clamp(VehicleIndex, 0, Math.Max(0, Vehicles.Length - 1));
            if (Vehicles.Length > 0)
            {
                var request = Resources.LoadAsync(VehicleCatalogue.PathPrefix + Vehicles[index]);
                yield return request;
                VehiclesLoadedRAM[index] = PlaceLoaded(request);
            }
        }

        _allLoaded = true;
        VehicleChange(0);
        UILoadingManager.Instance?.StopLoadingAnim();
        yield return null;
    }

    private GameObject? PlaceLoaded(ResourceRequest request)
    {
        if (request.Template is null)
            return null;
        var spawn = VehicleSpawnPoint;
        var placed = spawn is null ? Instantiate(request.Template) : Instantiate(request.Template, spawn.position, spawn.rotation);
        placed.SetActive(false);
        return placed;
    }

    /// <summary>Low-memory mode: warms the asset cache with the neighbours' templates while memory allows.</summary>
    private IEnumerator LoadNeighbours()
    {
        int shown = VehicleIndex;
        int next = 0, back = 0;
        for (int turn = 0; turn < 4; turn++)
        {
            int index;
            if (turn % 2 == 0)
                index = next = (next == 0 ? shown : next) + 1;
            else
                index = back = (back == 0 ? shown : back) - 1;

            if (index >= 0 && index < Vehicles.Length)
            {
                var request = Resources.LoadAsync(VehicleCatalogue.PathPrefix + Vehicles[index]);
                PreloadedIndices.Add(index);
                while (!request.isDone)
                    yield return null;
            }

            var (allocated, total) = MemoryMonitor();
            if (allocated > PreloadMemoryShare * total)
            {
                LoadAsyncVehiclesControl = null;
                yield break;
            }
        }

        LoadAsyncVehiclesControl = null;
    }

    /// <summary>Every catalogue index the neighbour preloading has asked for in this visit, in order (for the log and tests).</summary>
    public List<int> PreloadedIndices { get; } = new();

    private static (long Allocated, long Total) DefaultMemoryMonitor()
    {
        long total = (long)SystemInfo.systemMemorySize * 1024L * 1024L;
        return (Environment.WorkingSet, total > 0 ? total : long.MaxValue);
    }
}
