using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Game.Tests.Garage;

/// <summary>
/// The real game opened on the garage: the start scene builds the run-long objects and opens the
/// garage on the screen asked for, with the real vehicle templates, tuning components and store. A
/// fixture on a folder uses a real SQLite save there, so a test can quit and start again on it.
/// </summary>
public sealed class GarageFixture : IDisposable
{
    public const int LowMemory = 2000;
    public const int HighMemory = 8000;

    private readonly SqlitePreferenceStore? _sqlite;

    public GarageFixture(int memoryMB = LowMemory, string? folder = null, SystemLanguage language = SystemLanguage.English, Action<IPreferenceStore>? seed = null,
        int width = 1920, int height = 1080)
    {
        _sqlite = folder is null ? null : new SqlitePreferenceStore(folder);
        Host = new GameTestHost(width, height, store: _sqlite);
        Host.Device.SystemMemoryMB = memoryMB;
        Host.Device.SystemLanguage = language;
        seed?.Invoke(Host.Store);
        GameBootstrap.Install(Host.Runtime);
    }

    public GameTestHost Host { get; }

    public GarageManager Garage => GarageManager.Instance!;

    public AppValueController App => AppValueController.Instance!;

    public IPreferenceStore Store => Host.Store;

    /// <summary>Starts the game into the garage on <paramref name="screen"/> and waits until its vehicles are placed.</summary>
    public GarageFixture Open(GarageManager.UIPrefabNames screen = GarageManager.UIPrefabNames.CarShop)
    {
        GarageLaunch.Queue(screen);
        Host.LoadScene(GameScenes.Start);
        Assert.True(Host.RunUntil(() => GarageManager.Instance is { VehiclesReady: true } g && g.CurrentVehicle != null, maxFrames: 120),
            "The garage never showed a vehicle.");
        // The first placement starts the low-memory change lock too; a player's first press comes later.
        Host.RunSeconds(GarageManager.ChangeLockSeconds + 0.05f);
        return this;
    }

    /// <summary>Opens another garage screen, as a screen button does, and lets it run its first frame.</summary>
    public T Show<T>(GarageManager.UIPrefabNames screen) where T : class
    {
        Garage.UICreatePrefabs((int)screen);
        Host.Frame();
        return Screen<T>();
    }

    public T Screen<T>() where T : class
        => Garage.CurrentScreen?.GetComponent<T>() ?? throw new InvalidOperationException($"The current screen has no {typeof(T).Name}.");

    public UIGarage Shop => Screen<UIGarage>();

    public UIPopupBuy? Popup => Garage.OpenPopup;

    /// <summary>Steps the shop's arrows and waits out the low-memory change lock.</summary>
    public void Step(int step)
    {
        Shop.VehicleChangeGarage(step);
        Host.RunSeconds(GarageManager.ChangeLockSeconds + 0.05f);
    }

    /// <summary>Steps until the vehicle at <paramref name="index"/> is shown.</summary>
    public void StepTo(int index)
    {
        for (int i = 0; i < Garage.Vehicles.Length && Garage.VehicleIndex != index; i++)
            Step(1);
        Assert.Equal(index, Garage.VehicleIndex);
    }

    /// <summary>Presses a key for one frame.</summary>
    public void Press(KeyCode key) => Host.Press(key);

    /// <summary>Types characters into whatever keyboard is open, in one frame.</summary>
    public void Type(string chars)
    {
        chars.CopyTo(0, Host.Input.State.TypedChars, 0, chars.Length);
        Host.Input.State.TypedCount = chars.Length;
        Host.Frame();
        Host.Input.State.TypedCount = 0;
    }

    public void SetCoins(int coins)
    {
        App.COINS = coins;
        Store.SetInt(App.COINSName, coins);
    }

    /// <summary>The stored record of a vehicle by catalogue index.</summary>
    public VehicleData StoredRecord(int index) => VehicleSaveStore.Read(VehicleCatalogue.SaveNames[index])!;

    public void Dispose()
    {
        Host.Dispose();
        _sqlite?.Dispose();
    }
}

/// <summary>A temporary folder for a real save, removed afterwards.</summary>
public sealed class SaveFolder : IDisposable
{
    public SaveFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lotpilot-garage-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // SQLite may still hold the file for a moment; the temp folder is cleaned later.
        }
    }
}
