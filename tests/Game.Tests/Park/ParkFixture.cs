using System.Numerics;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Vehicles;

namespace LotPilot.Game.Tests.Park;

/// <summary>
/// A headless park: the run-long objects with a small catalogue built in code, a fixture car
/// ("Vehicle/TestCar": the package's controller on one body with four corner markers), and the real
/// park scene with its screens. Levels are edited before <see cref="Load"/>; the car is moved by hand.
/// </summary>
internal sealed class ParkFixture : IDisposable
{
    public static readonly Vector3 BayPosition = new(0f, 0f, 0f);
    public static readonly Vector3 StartPosition = new(0f, 0f, -20f);

    public readonly GameTestHost Host;
    public readonly CountingStore Store = new();
    public readonly ParkSystem Catalogue;

    /// <summary>Interstitials shown so far (on the advertising service's default placement).</summary>
    public int Interstitials => Host.Ads.Shown.Count(p => p == "video");

    public ParkFixture()
    {
        Host = new GameTestHost(store: Store);
        var resources = Host.Runtime.Resources;
        ParkScene.RegisterTemplates(resources);
        resources.Register("Vehicle/TestCar", BuildCar);
        resources.Register("Vehicle/OtherCar", () => BuildCar("OtherCar"));
        resources.Register("ParkObstacles/Chapter1/Wall", () => Wall(new Vector3(10f, 0f, 0f)));
        resources.Register("ParkObstacles/Chapter2/Wall2", () => Wall(new Vector3(-10f, 0f, 0f)));
        // The fixture's levels stand at the origin, clear of everything on the surface lot.
        Host.Runtime.Scenes.Register(GameScenes.Park, "Park", runtime => ParkScene.Build(runtime, LotKind.SurfaceLot));
        Host.Runtime.Scenes.Register(GameScenes.Start, "Start", _ => new GameObject("StartThing"));

        Catalogue = new ParkSystem
        {
            gameModeCategory =
            [
                Category(AppValueController.GameModeList.CareerMode, Chapter(Level("C1L1"), Level("C1L2"), Level("C1L3")), Chapter(Level("C2L1"))),
                Category(AppValueController.GameModeList.TimeMode, Chapter(Level("T1L1"), Level("T1L2"))),
                Category(AppValueController.GameModeList.FreeMode, Chapter(Level("Free", time: 0f))),
            ],
        };

        var root = new GameObject("PersistentRoot");
        EngineObject.DontDestroyOnLoad(root);
        App = GameObject.Create("AppValueController", root.transform).AddComponent<AppValueController>();
        App.ParkSceneIndex = GameScenes.Park;
        var levels = GameObject.Create("ParkLevelController", root.transform).AddComponent<ParkLevelController>();
        levels.saveParkSystem = Catalogue;
        levels.currentParkSystem = Catalogue;
        GameObject.Create("LanguageManager", root.transform).AddComponent<LanguageManager>();
        Store.SetString("EffectIndex", "1");
        SoundManager.CreateObject().transform.SetParent(root.transform, false);
        Store.SetInt("SelectedVehicleIndex", 0);
        GameObject.Create("AdsManager", root.transform).AddComponent<AdsManager>();
        Host.Frame();
    }

    public AppValueController App { get; }

    public ParkManager Manager => ParkManager.Instance ?? throw new InvalidOperationException("No park scene is loaded.");

    public GameObject Car => Manager.CurrentVehicle ?? throw new InvalidOperationException("No car was placed.");

    public VehicleController Controller => Car.GetComponent<VehicleController>()!;

    public ParkTriggerController Bay => Manager.parkTriggerController ?? throw new InvalidOperationException("No bay was placed.");

    public ParkGearControl Gear => Manager.UIPParkGearControl!;

    public Level CareerLevel(int chapter, int level) => Catalogue.gameModeCategory[0].chapters[chapter].levels[level];

    /// <summary>Stores the indices as the level lists would and loads the park scene.</summary>
    public void Load(int mode = 0, int chapter = 0, int level = 0)
    {
        Store.SetInt("GameModeCategoryIndex", mode);
        if (mode == 1)
        {
            Store.SetInt("ChapterTimeIndex", chapter);
            Store.SetInt("LevelTimeIndex", level);
        }
        else if (mode == 0)
        {
            Store.SetInt("ChapterIndex", chapter);
            Store.SetInt("LevelIndex", level);
        }

        Reload();
    }

    /// <summary>Loads the park scene again with whatever the store holds (the end screen's next and repeat do this).</summary>
    public void Reload()
    {
        Host.LoadScene(GameScenes.Park);
        // The engine start delay: half a second with the controls off.
        Host.RunSeconds(0.6f);
    }

    /// <summary>Moves the lever as its buttons do (0 drive, 0.5 park, 1 reverse), then runs a frame.</summary>
    public void Shift(float value)
    {
        Gear.ChangeGearOnButton(value);
        Host.Frame();
    }

    /// <summary>Arms the countdown (reverse, then drive) and leaves the lever in drive.</summary>
    public void Arm()
    {
        Shift(ParkGearControl.ReverseValue);
        Shift(ParkGearControl.DriveValue);
    }

    /// <summary>Engages park, puts the car in the bay at <paramref name="bay"/> and holds it through the wait and the finish countdown.</summary>
    public void ParkIn(Vector3 bay)
    {
        if (!Manager.GearPActive)
            Shift(ParkGearControl.ParkValue);
        MoveCar(bay);
        Host.RunSeconds(2.2f);
    }

    /// <summary>Clicks a button of the open end screen and lets the scene it loads start.</summary>
    public void ClickEndScreen(string button)
    {
        Host.Click(button);
        Host.RunSeconds(0.6f);
    }

    /// <summary>Puts the car at a place (its centre) and runs one fixed step so the triggers report.</summary>
    public void MoveCar(Vector3 position)
    {
        Car.transform.position = position;
        Host.Frame(0.02f);
        Host.Frame(0.02f);
    }

    /// <summary>The names of the open screen and popups.</summary>
    public string[] OpenScreens => Open(Manager.UIPrefabCreateTransform);

    public string[] OpenPopups => Open(Manager.UIPopupPrefabCreateTransform);

    private static string[] Open(Transform? parent)
        => parent is null ? [] : parent.Children.Where(c => !c.gameObject.IsDestroyed).Select(c => c.name).ToArray();

    public void Dispose() => Host.Dispose();

    // ---- building blocks --------------------------------------------------------------------------

    public static Level Level(string name, float time = 60f, int reward = 500)
        => new()
        {
            LevelName = name,
            StartPosition = StartPosition,
            FinishPosition = BayPosition,
            TimeTotal = time,
            rewardCoinCount = reward,
            rewardFailedCoinCount = 50,
            gameBehaviorType = AppValueController.GameBehaviorType.SemiArcadeMode,
        };

    private static Chapter Chapter(params Level[] levels) => new() { ChapterName = "Chapter", levels = levels };

    private static GameModeCategory Category(AppValueController.GameModeList mode, params Chapter[] chapters)
        => new() { GameModeName = mode.ToString(), gameModeList = mode, chapters = chapters };

    private static readonly (string Name, float X, float Z)[] Corners =
    [
        ("FrontLeftTrigger", -0.8f, 2.1f), ("FrontRightTrigger", 0.8f, 2.1f), ("BackLeftTrigger", -0.8f, -2.1f), ("BackRightTrigger", 0.8f, -2.1f),
    ];

    public static GameObject BuildCar() => BuildCar("TestCar");

    public static GameObject BuildCar(string name)
    {
        var car = new GameObject(name) { tag = "Player" };
        car.AddComponent<Rigidbody>().mass = 1200f;
        car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4.4f);
        foreach (var (corner, x, z) in Corners)
            GameObject.Create(corner, car.transform, new Vector3(x, 0f, z)).AddComponent<BoxCollider>().size = new Vector3(0.15f, 0.2f, 0.15f);
        car.AddComponent<VehicleController>();
        car.AddComponent<TrailerCollider>();
        return car;
    }

    /// <summary>A trailer standing with its hitch at the car's, not yet attached.</summary>
    public VehicleTrailer TrailerBehindCar()
    {
        var trailer = new GameObject("Caravan");
        var rb = trailer.AddComponent<Rigidbody>();
        _ = rb;
        trailer.AddComponent<BoxCollider>().size = new Vector3(1.8f, 2f, 3.2f);
        var hitch = trailer.AddComponent<VehicleTrailer>();
        hitch.autoAttach = false;
        trailer.transform.position = Controller.HitchPosition - new Vector3(0f, 0f, hitch.parameters.HitchOffset);
        return hitch;
    }

    public static GameObject Wall(Vector3 position)
    {
        var wall = new GameObject("Wall") { tag = "Obstacle" };
        wall.transform.position = position;
        wall.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 6f);
        return wall;
    }
}

/// <summary>An in-memory store that counts the writes of each key.</summary>
internal sealed class CountingStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore _inner = new();

    public Dictionary<string, int> Writes { get; } = new();

    public int WritesOf(string key) => Writes.GetValueOrDefault(key);

    private void Count(string key) => Writes[key] = WritesOf(key) + 1;

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

    public void SetInt(string key, int value)
    {
        Count(key);
        _inner.SetInt(key, value);
    }

    public void SetFloat(string key, float value)
    {
        Count(key);
        _inner.SetFloat(key, value);
    }

    public void SetString(string key, string value)
    {
        Count(key);
        _inner.SetString(key, value);
    }

    public bool HasKey(string key) => _inner.HasKey(key);
    public void DeleteKey(string key) => _inner.DeleteKey(key);
    public void DeleteAll() => _inner.DeleteAll();
    public void Commit() => _inner.Commit();
    public void Dispose() => _inner.Dispose();
}
