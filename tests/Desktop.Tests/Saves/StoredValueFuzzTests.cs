using System.Numerics;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Game;
using Xunit.Abstractions;

namespace LotPilot.Desktop.Tests.Saves;

/// <summary>
/// Every key the game reads, stored with the wrong kind or an impossible value, in the real SQLite store
/// with the game's real templates: the game starts, plays a level, and leaves the rest of the save alone.
/// </summary>
public sealed class StoredValueFuzzTests : IDisposable
{
    /// <summary>The keys the game reads, as the save table names them, and the vehicle records.</summary>
    public static readonly string[] Keys =
    [
        "FIRSTRUNAPP", "COINS", "UserName", "SelectedVehicleIndex", "ScreenWidth", "ScreenHeight", "QualityIndex",
        "FPSIndex", "DriveControlIndex", "EffectIndex", "MusicIndex", "LevelData", "GameModeCategoryIndex",
        "ChapterIndex", "LevelIndex", "ChapterTimeIndex", "LevelTimeIndex", "UIGarageIndex", "CurrentVehicleData",
        "CarHave", "ChapterSaveIndex", "LevelSaveIndex", "ChapterTimeSaveIndex", "LevelTimeSaveIndex",
        "TermsOfServiceAndPrivacyPolicy", "AdsInterval", "1", "SaveVehiclesBuyList", "language",
        "HatchbackSave", SimulatedAdvertisingService.DayKey, SimulatedAdvertisingService.CountKey, "ShowFPS",
    ];

    /// <summary>Wrong kinds, extremes and malformed texts.</summary>
    public static readonly (string Name, Action<IPreferenceStore, string> Write)[] Values =
    [
        ("int max", (s, k) => s.SetInt(k, int.MaxValue)),
        ("int min", (s, k) => s.SetInt(k, int.MinValue)),
        ("int -1", (s, k) => s.SetInt(k, -1)),
        ("float NaN", (s, k) => s.SetFloat(k, float.NaN)),
        ("float infinity", (s, k) => s.SetFloat(k, float.PositiveInfinity)),
        ("float -1e30", (s, k) => s.SetFloat(k, -1e30f)),
        ("empty text", (s, k) => s.SetString(k, "")),
        ("broken JSON", (s, k) => s.SetString(k, "{\"isBuy\":tr")),
        ("JSON of another shape", (s, k) => s.SetString(k, "[1,2,{\"List\":7}]")),
        ("text number", (s, k) => s.SetString(k, "-99999999999")),
        ("control and rich text", (s, k) => s.SetString(k, "\0\u0001<color=red>Ş</b>\uFFFF")),
        ("200 000 characters", (s, k) => s.SetString(k, new string('9', 200_000))),
    ];

    private readonly ITestOutputHelper _output;
    private readonly List<string> _folders = [];

    public StoredValueFuzzTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        foreach (var f in _folders)
        {
            try
            {
                Directory.Delete(f, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void Every_key_with_every_bad_value_starts_and_plays_and_keeps_the_rest_of_the_save()
    {
        byte[] baseline = MakeBaseline(out var baselineRows);
        // What a level start writes by itself, found by starting on the baseline unchanged.
        var written = Changed(baselineRows, Play(baseline, null, default, out _));

        var failures = new List<string>();
        int cases = 0;
        foreach (var key in Keys)
        {
            foreach (var value in Values)
            {
                cases++;
                try
                {
                    var after = Play(baseline, key, value.Write, out string? problem);
                    if (problem is not null)
                        failures.Add($"{key} = {value.Name}: {problem}");
                    foreach (var lost in Changed(baselineRows, after).Except(written).Where(k => k != key && !Follows(k, key)))
                        failures.Add($"{key} = {value.Name}: the key {lost} changed from {baselineRows[lost]} to {(after.TryGetValue(lost, out var now) ? now : "(gone)")}");
                }
                catch (Exception e)
                {
                    failures.Add($"{key} = {value.Name}: {e.GetType().Name}: {e.Message}");
                }
            }
        }

        _output.WriteLine($"{cases} cases fuzzed ({Keys.Length} keys x {Values.Length} values).");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void A_save_with_every_key_bad_at_once_still_plays_a_level_to_a_win_and_keeps_the_win()
    {
        byte[] baseline = MakeBaseline(out _);
        foreach (var value in Values)
        {
            string folder = Folder(baseline);
            using (var store = new SqlitePreferenceStore(folder))
            {
                foreach (var key in Keys)
                    value.Write(store, key);
            }

            int coinsAfterWin;
            using (var host = Host(folder))
            {
                StartLevel(host);
                Assert.True(DriveIntoTheBayAndPark(host), $"{value.Name}: the level was not won");
                coinsAfterWin = AppValueController.Instance!.COINS;
            }

            // The win is in the store for the next start, whatever the rest held.
            using var reopened = new SqlitePreferenceStore(folder);
            Assert.Equal(coinsAfterWin, reopened.GetInt("COINS"));
            Assert.Equal(1, reopened.GetInt("LevelIndex"));
        }
    }

    private Dictionary<string, string> Play(byte[] baseline, string? key, Action<IPreferenceStore, string>? write, out string? problem)
    {
        string folder = Folder(baseline);
        if (key is not null)
        {
            using var store = new SqlitePreferenceStore(folder);
            write!(store, key);
        }

        problem = null;
        using (var host = Host(folder))
        {
            StartLevel(host);
            host.RunSeconds(1f);
            var park = ParkManager.Instance;
            if (SceneManager.GetActiveScene().buildIndex != GameScenes.Park || park is null || park.CurrentVehicle is null || !park.GameStartActive)
                problem = "the park did not start with a vehicle";
            else if (host.Runtime.Log.Recent.FirstOrDefault(l => l.Contains("Exception", StringComparison.Ordinal)) is { } thrown)
                problem = thrown;
        }

        return Rows(folder);
    }

    private static GameTestHost Host(string folder)
    {
        var host = new GameTestHost(width: 1280, height: 720, store: new SqlitePreferenceStore(folder));
        GameBootstrap.Install(host.Runtime);
        return host;
    }

    private static void StartLevel(GameTestHost host)
    {
        Assert.True(LaunchRequest.TryParse("career:1:1", out var request, out _));
        request!.Queue();
        host.LoadScene(GameScenes.Start);
        host.RunFrames(3);
    }

    /// <summary>A save as a player's would be after some play, with every key of the table holding a sound value.</summary>
    private byte[] MakeBaseline(out Dictionary<string, string> rows)
    {
        string folder = Folder(null);
        using (var host = Host(folder))
        {
            StartLevel(host);
            host.RunSeconds(1f);
        }

        using (var store = new SqlitePreferenceStore(folder))
        {
            store.SetString("FIRSTRUNAPP", "active");
            store.SetInt("COINS", 4321);
            store.SetString("UserName", "Ayşe");
            store.SetInt("ScreenWidth", 1920);
            store.SetInt("ScreenHeight", 1080);
            store.SetInt("QualityIndex", 0);
            store.SetInt("FPSIndex", 60);
            store.SetInt("DriveControlIndex", 1);
            store.SetString("EffectIndex", "1");
            store.SetString("MusicIndex", "0");
            store.SetInt("ChapterTimeIndex", 0);
            store.SetInt("LevelTimeIndex", 0);
            store.SetInt("UIGarageIndex", 2);
            store.SetInt("CarHave", 1);
            store.SetString("TermsOfServiceAndPrivacyPolicy", "Accept");
        }

        // The copies are made of the database file alone: fold the write-ahead log into it first.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, SqlitePreferenceStore.FileName)};Pooling=False"))
        {
            connection.Open();
            using var checkpoint = connection.CreateCommand();
            checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
            checkpoint.ExecuteNonQuery();
        }

        rows = Rows(folder);
        return File.ReadAllBytes(Path.Combine(folder, SqlitePreferenceStore.FileName));
    }

    private string Folder(byte[]? save)
    {
        string folder = Path.Combine(Path.GetTempPath(), "lotpilot-fuzz-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        _folders.Add(folder);
        if (save is not null)
            File.WriteAllBytes(Path.Combine(folder, SqlitePreferenceStore.FileName), save);
        return folder;
    }

    private static Dictionary<string, string> Rows(string folder) => SaveFile.Read(folder);

    /// <summary>Keys of the save that change with another one by design: a vehicle record's plate text follows the player's name.</summary>
    private static bool Follows(string changed, string fuzzed) => fuzzed == "UserName" && changed is "HatchbackSave" or "CurrentVehicleData";

    /// <summary>Keys of <paramref name="before"/> that are gone or hold another value; keys added beside them (a damaged record kept aside) are no loss.</summary>
    private static IEnumerable<string> Changed(Dictionary<string, string> before, Dictionary<string, string> after)
        => before.Keys.Where(k => !after.TryGetValue(k, out var a) || a != before[k]).ToList();

    /// <summary>Drives the real car of career level 1 straight into its bay and engages park, as a player would.</summary>
    internal static bool DriveIntoTheBayAndPark(GameTestHost host)
    {
        var park = ParkManager.Instance!;
        host.RunSeconds(0.6f);
        // A catalogue rebuilt from a bad stored one shows the first level's tutorial again; it holds the game.
        if (park.UIPopupPrefabCreateTransform!.Children.Any(c => c.name == "GameInfo"))
            host.Press(KeyCode.Return);
        host.Press(KeyCode.Alpha3);
        host.Press(KeyCode.Alpha1);
        var car = park.CurrentVehicle!;
        var controller = car.GetComponent<LotPilot.Vehicles.VehicleController>()!;
        float target = park.currentLevelData.FinishPosition.Z;
        bool stopped = host.RunUntil(() =>
        {
            float left = target - car.transform.position.Z;
            float speed = controller.speed / 3.6f;
            bool brake = speed > 0.2f && speed * speed / (2f * 3f) >= left;
            bool gas = !brake && left > 0.3f && speed < 6f;
            Set(host, KeyCode.W, gas);
            Set(host, KeyCode.S, brake && speed > 0.2f);
            return MathF.Abs(speed) < 0.05f && left < 1f && park.parkTriggerController!.AllCornersInside;
        }, maxFrames: 60 * 30);
        Set(host, KeyCode.W, false);
        Set(host, KeyCode.S, false);
        if (!stopped)
            return false;
        host.Press(KeyCode.Alpha2);
        return host.RunUntil(() => park.GameWinActive, maxFrames: 60 * 5);
    }

    private static void Set(GameTestHost host, KeyCode key, bool down)
    {
        if (down)
            host.KeyDown(key);
        else
            host.KeyUp(key);
    }
}
