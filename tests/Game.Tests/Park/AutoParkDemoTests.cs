using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Vehicles;

namespace LotPilot.Game.Tests.Park;

/// <summary>
/// The demonstration in the real game on a real SQLite save: offered after the second failure, driven
/// by the auto-park through the real park, lever and bay detector, and leaving the save as it found it
/// across a restart of the game.
/// </summary>
public sealed class AutoParkDemoTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lotpilot-demo-" + Guid.NewGuid().ToString("N"));

    public AutoParkDemoTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // SQLite may still hold the file for a moment; the temp folder is cleaned later.
        }
    }

    private static ParkManager M => ParkManager.Instance!;

    private static (GameTestHost Host, SqlitePreferenceStore Store) Open(string folder, string level)
    {
        var store = new SqlitePreferenceStore(folder);
        var host = new GameTestHost(store: store);
        host.Store.SetString("EffectIndex", "0");
        GameBootstrap.Install(host.Runtime);
        host.StartLevel(level);
        Assert.True(host.RunUntil(() => ParkManager.Instance is { GameStartActive: true }, maxFrames: 30));
        return (host, store);
    }

    /// <summary>
    /// Frames about a millisecond apart: the demonstration searches on a worker thread, and a headless
    /// frame is so much quicker than a real one that a search would otherwise span minutes of game time.
    /// </summary>
    private static bool Paced(GameTestHost host, Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            host.Frame();
            Thread.Sleep(1);
        }

        return condition();
    }

    private static Button? ShowMe() => EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.name == "ShowMeButton");

    /// <summary>A lost game as the countdown ends it.</summary>
    private static void TimeOut(GameTestHost host)
    {
        host.Press(KeyCode.Alpha1);
        host.RunFrames(2);
        M.TimerDecreasing = 0f;
        host.RunFrames(2);
        Assert.True(M.GamePauseActive && !M.GameWinActive);
    }

    [Fact]
    public void After_two_failures_show_me_parks_the_car_itself_then_gives_the_level_back_and_the_save_is_untouched_after_a_restart()
    {
        var (host, store) = Open(_folder, "career:1:3");
        var snapshot = new Dictionary<string, string>();
        int startsBefore;
        try
        {
            TimeOut(host);
            Assert.False(ShowMe()?.gameObject.activeInHierarchy ?? false);
            host.Click("RepeatButton");
            Assert.True(host.RunUntil(() => ParkManager.Instance is { GameStartActive: true, GamePauseActive: false }, maxFrames: 30));
            TimeOut(host);
            Assert.True(ShowMe()?.gameObject.activeInHierarchy, "the second failure offers the demonstration");
            host.RunFrames(2);
            foreach (var key in Kept)
                snapshot[key] = Read(store, key);
            startsBefore = store.GetInt("AdsInterval");

            host.Click("ShowMeButton");
            Assert.True(Paced(host, () => AutoParkDemo.IsRunning, maxFrames: 30));
            var demo = AutoParkDemo.Running!;
            Assert.Equal("DEMO", demo.CaptionText!.text);
            // The player's own car, driven through the HUD's lever by the plan the hint line shows.
            Assert.True(Paced(host, () => demo.HintLine!.mesh!.vertices.Length > 0, maxFrames: 600), "the plan is drawn on the ground");
            Assert.NotNull(demo.Driver!.Path);
            Assert.Equal("Hatchback", M.CurrentVehicle!.name);
            Assert.True(Paced(host, () => M.GearRActive, maxFrames: 60 * 30), "the reverse bay is entered with the lever at R");
            Assert.True(Paced(host, () => demo.Finished, maxFrames: 60 * 60), "the demonstration parked the car");
            Assert.DoesNotContain(M.UIPrefabCreateTransform!.Children, c => c.name == "GameEnd");

            // The level starts again for the player, with nothing driving the car.
            Assert.True(Paced(host, () => !AutoParkDemo.IsRunning && ParkManager.Instance is { GameStartActive: true, GamePauseActive: false }, maxFrames: 300));
            host.RunFrames(30);
            Assert.Null(VehicleBridge.Controller(M.CurrentVehicle)!.autopilot);
            Assert.Equal("Reverse parking", M.currentLevelData.LevelName);
        }
        finally
        {
            host.Dispose();
            store.Dispose();
        }

        // The demonstration paid nothing and stored nothing: after a restart the save reads as before it.
        var (again, reopened) = Open(_folder, "career:1:3");
        try
        {
            foreach (var (key, value) in snapshot)
                Assert.True(value == Read(reopened, key), $"'{key}' was {value}, now {Read(reopened, key)}");
            // Two starts counted for the interstitial rhythm: the level given back and this one; none for the demonstration.
            Assert.Equal(startsBefore + 2, reopened.GetInt("AdsInterval"));
            Assert.False(ParkLevelController.Instance!.currentParkSystem.gameModeCategory[0].chapters[0].levels[3].LevelActive);
        }
        finally
        {
            again.Dispose();
            reopened.Dispose();
        }
    }

    /// <summary>What a demonstration could pay or store: coins, progress, the catalogue and the level to play.</summary>
    private static readonly string[] Kept =
        ["COINS", "LevelData", "ChapterIndex", "LevelIndex", "ChapterSaveIndex", "LevelSaveIndex", "GameModeCategoryIndex", "CurrentVehicleData", "HatchbackSave"];

    private static string Read(IPreferenceStore store, string key)
        => store.GetString(key) is { Length: > 0 } s ? s : store.GetInt(key) + "/" + store.GetFloat(key);
}
