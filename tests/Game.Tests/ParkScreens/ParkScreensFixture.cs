using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Vehicles;

namespace LotPilot.Game.Tests.ParkScreens;

/// <summary>
/// A park scene reduced to what the screens need: the run-long objects from the real start scene, then
/// a park scene with the park canvas and a controller whose own set-up stays switched off, so each test
/// puts the game in the state it is about.
/// </summary>
public sealed class ParkScreensFixture : IDisposable
{
    /// <param name="withControls">Builds the whole HUD as the park scene does, with the gear lever and the on-screen driving controls.</param>
    public ParkScreensFixture(int width = 1920, int height = 1080, SystemLanguage language = SystemLanguage.English, bool withControls = false)
    {
        _withControls = withControls;
        Host = new GameTestHost(width, height);
        Host.Device.SystemLanguage = language;
        Host.Store.SetString("EffectIndex", "1");
        Host.Store.SetString("MusicIndex", "0");
        GameBootstrap.Install(Host.Runtime);
        Host.Runtime.Scenes.Register(GameScenes.Park, "Park", _ => BuildPark());
        // Subscribed before the loading overlay's own handler, so it sees whether the overlay covered the change.
        SceneManager.sceneLoaded += scene =>
        {
            ScenesLoaded.Add(scene.buildIndex);
            OverlayAtLoad.Add(UILoadingManager.Instance?.IsShowing ?? false);
        };
        Host.LoadScene(GameScenes.Start);
        Host.Frame();
        LoadPark();
    }

    public GameTestHost Host { get; }

    public List<int> ScenesLoaded { get; } = new();

    /// <summary>Whether the loading overlay was up when each scene of <see cref="ScenesLoaded"/> loaded.</summary>
    public List<bool> OverlayAtLoad { get; } = new();

    public void ClearScenesLoaded()
    {
        ScenesLoaded.Clear();
        OverlayAtLoad.Clear();
    }

    public ParkManager Park => ParkManager.Instance!;

    public UIParkMain Hud => Park.UIParkMain!;

    public AppValueController App => AppValueController.Instance!;

    /// <summary>Set-up applied to every park scene this fixture builds, before its first frame.</summary>
    public Action<ParkManager>? Prepare { get; set; }

    public void Dispose() => Host.Dispose();

    public void LoadPark()
    {
        Host.LoadScene(GameScenes.Park);
        Host.Frame();
    }

    /// <summary>Marks the game as running, the countdown full.</summary>
    public void StartGame(float timeTotal = 60f)
    {
        Park.currentLevelData.TimeTotal = timeTotal;
        Park.TimerDecreasing = timeTotal;
        Park.GameStartActive = true;
    }

    /// <summary>Ends the game as the result logic does, with the end screen open.</summary>
    public UIParkGameEnd Finish(bool won, bool timesUp = false, float starFill = 1f)
    {
        Park.GamePauseActive = true;
        Park.GameWinActive = won;
        Park.timesUpCheck = timesUp;
        Park.StarCountUIFillAmount = starFill;
        if (won)
            Park.REWARDEDVIDEOADDCOIN = Park.currentLevelData.rewardCoinCount;
        Park.UIParkMainObject!.SetActive(false);
        Park.UICreatePrefabs((int)ParkManager.UIPrefabNames.GameEnd);
        Host.Frame();
        return Screen<UIParkGameEnd>()!;
    }

    public T? Screen<T>() where T : class => Park.UIPrefabCreateTransform!.gameObject.GetComponentInChildren<T>();

    public T? Popup<T>() where T : class => Park.UIPopupPrefabCreateTransform!.gameObject.GetComponentInChildren<T>();

    public int ScreenCount => Park.UIPrefabCreateTransform!.childCount;

    public string[] PopupNames()
    {
        var t = Park.UIPopupPrefabCreateTransform!;
        return Enumerable.Range(0, t.childCount).Select(i => t.GetChild(i).name).ToArray();
    }

    public void StoreSelectedVehicle(VehicleData record) => VehicleSaveStore.Write(App.selectedVehicleDataText, record);

    private readonly bool _withControls;

    public ParkGearControl? Gear { get; private set; }

    public MobileControls? Controls { get; private set; }

    private void BuildPark()
    {
        ParkHud hud;
        if (_withControls)
            (hud, Gear, Controls) = ParkScene.BuildHud();
        else
            hud = LotPilot.Game.Park.Screens.ParkScreens.BuildHud();
        var park = new GameObject("ParkManager").AddComponent<ParkManager>();
        // The controller's own start-up and frame loop are the park rules' business, not the screens'.
        park.enabled = false;
        ParkManager.Instance = park;
        LotPilot.Game.Park.Screens.ParkScreens.Wire(park, hud);
        park.GameCategoryIndex = 0;
        park.currentLevelData = new Level { TimeTotal = 60f, rewardCoinCount = 300, rewardFailedCoinCount = 40 };
        park.UIPParkGearControl = Gear;
        Prepare?.Invoke(park);
    }
}
