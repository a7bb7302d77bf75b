using System.Numerics;
using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Game.Tests.Menu;

/// <summary>
/// The whole game headless on a real save file: the real scenes, templates, catalogue and vehicles, and
/// the SQLite store in a folder of its own, so a test can end the runtime and start a new one on the
/// same save, as a player who quits and comes back.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    public readonly string DataFolder = Path.Combine(Path.GetTempPath(), "lotpilot-menu-" + Guid.NewGuid().ToString("N"));

    public MenuFixture() => Directory.CreateDirectory(DataFolder);

    public GameTestHost Host { get; private set; } = null!;

    public SqlitePreferenceStore Store { get; private set; } = null!;

    /// <summary>Starts a runtime on the save folder, as launching the game does, and runs until the menu is up.</summary>
    public void Start(int width = 1920, int height = 1080, SystemLanguage language = SystemLanguage.English, Action<GameTestHost>? before = null)
    {
        Store = new SqlitePreferenceStore(DataFolder);
        Host = new GameTestHost(width, height, Store);
        Host.Device.SystemLanguage = language;
        Host.Device.DeviceUniqueIdentifier = "device-1";
        GameBootstrap.Install(Host.Runtime);
        before?.Invoke(Host);
        Host.LoadScene(GameScenes.Start);
        Host.RunFrames(3);
    }

    /// <summary>Starts as a returning player: consent given and vehicle 0 chosen, so the main menu is all there is.</summary>
    public void StartReturning(int width = 1920, int height = 1080, SystemLanguage language = SystemLanguage.English, Action<GameTestHost>? before = null)
        => Start(width, height, language, host =>
        {
            host.Store.SetString("TermsOfServiceAndPrivacyPolicy", "Accept");
            host.Store.SetInt("SelectedVehicleIndex", 0);
            before?.Invoke(host);
        });

    /// <summary>The catalogue in use, which the level lists show.</summary>
    public ParkSystem Catalogue => ParkLevelController.Instance!.currentParkSystem;

    /// <summary>Opens a menu screen by its kind, as its buttons do.</summary>
    public void Open(MenuManager.UIPrefabNames screen)
    {
        Menu.UICreatePrefabs((int)screen);
        Host.RunFrames(2);
    }

    /// <summary>Ends the runtime as quitting does: the store is committed and closed.</summary>
    public void Stop()
    {
        Host.Dispose();
        Store.Dispose();
    }

    public MenuManager Menu => MenuManager.Live ?? throw new InvalidOperationException("The menu scene is not loaded.");

    public bool IsOpen(string name) => GameObject.Find(name) is { activeInHierarchy: true };

    public Text TextOf(string name) => GameObject.Find(name)?.GetComponent<Text>() ?? throw new InvalidOperationException($"No text '{name}'.");

    /// <summary>Clicks a widget and lets a scene it asks for come up.</summary>
    public void Click(string name)
    {
        Host.Click(name);
        Host.RunFrames(2);
    }

    /// <summary>Presses keys one after another, a frame apart.</summary>
    public void Keys(params KeyCode[] keys)
    {
        foreach (var key in keys)
            Host.Press(key);
        Host.RunFrames(2);
    }

    /// <summary>Plays the park level that is loaded to a win: past the tutorial, armed, into the bay, park held.</summary>
    public void WinLevel()
    {
        var park = ParkManager.Instance!;
        Host.RunSeconds(0.6f);
        if (GameObject.Find("InfoOKButton") is not null)
            Click("InfoOKButton");
        var gear = park.UIPParkGearControl!;
        gear.ChangeGearOnButton(ParkGearControl.ReverseValue);
        Host.Frame();
        gear.ChangeGearOnButton(ParkGearControl.ParkValue);
        Host.Frame();
        var level = park.currentLevelData;
        var car = park.CurrentVehicle!;
        car.transform.position = level.FinishPosition;
        car.transform.rotation = VectorMath.Euler(level.FinishRotation);
        Host.RunSeconds(4f);
    }

    public void Dispose()
    {
        try
        {
            Host?.Dispose();
            Store?.Dispose();
        }
        finally
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
