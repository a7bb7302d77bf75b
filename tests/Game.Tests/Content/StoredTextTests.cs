using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Game.Tests.Content;

/// <summary>
/// The texts the game ships and stores, held byte for byte against files under StoredTexts/: a player's
/// save written by one build must read, and write back, the same in the next. A deliberate change to a
/// record is accepted by running the tests once with LOTPILOT_WRITE_STORED_TEXTS=1, which rewrites the
/// files, and committing them.
/// </summary>
public sealed class StoredTextTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public StoredTextTests() => GameBootstrap.Install(_host.Runtime);

    public void Dispose() => _host.Dispose();

    /// <summary>The built-in catalogue as a first run stores it, and after some play with odd times and names.</summary>
    [Fact]
    public void The_level_catalogue_is_stored_as_it_always_was()
    {
        var builtIn = GameContent.BuiltInCatalogue();
        var played = GameContent.BuiltInCatalogue();
        Play(played);

        var texts = new[] { ("first run", JsonUtility.ToJson(builtIn)), ("played", JsonUtility.ToJson(played)) };

        MatchOrWrite("LevelData.txt", texts);
        foreach (var (_, text) in texts)
            Assert.Equal(text, JsonUtility.ToJson(JsonUtility.FromJson<ParkSystem>(text)));
    }

    /// <summary>
    /// A played catalogue and a tuned record written to the real save file come back, after the game is
    /// ended and started again on that file, as the same records and the same texts.
    /// </summary>
    [Fact]
    public void A_save_reads_back_whole_after_a_restart_on_the_same_file()
    {
        var folder = Path.Combine(Path.GetTempPath(), "lotpilot-storedtext-" + Guid.NewGuid().ToString("N"));
        try
        {
            string catalogueText, recordText;
            using (var store = new SqlitePreferenceStore(folder))
            using (var host = new GameTestHost(store: store))
            {
                GameBootstrap.Install(host.Runtime);
                var levels = CreateLevelController(host);
                levels.SaveParkLevelController();
                Play(levels.currentParkSystem);
                levels.StoreCurrent();
                var record = new VehicleData { VehicleName = "HatchbackSave" };
                Tune(record);
                VehicleSaveStore.Write("HatchbackSave", record);
                host.Frame();
                catalogueText = store.GetString(ParkLevelController.LevelDataKey);
                recordText = store.GetString("HatchbackSave");
            }

            if (Environment.GetEnvironmentVariable(WriteVariable) != "1")
                Assert.Equal(StoredLine("LevelData.txt", "played"), catalogueText);

            using (var store = new SqlitePreferenceStore(folder))
            using (var host = new GameTestHost(store: store))
            {
                GameBootstrap.Install(host.Runtime);
                Assert.Equal(catalogueText, store.GetString(ParkLevelController.LevelDataKey));
                Assert.Equal(recordText, store.GetString("HatchbackSave"));

                var levels = CreateLevelController(host);
                Assert.Equal(catalogueText, JsonUtility.ToJson(levels.currentParkSystem));
                var level = levels.currentParkSystem.gameModeCategory[0].chapters[0].levels[3];
                Assert.Equal((true, "Şahin \"Kırmızı\"\nİğdeli"), (level.LevelActive, level.saveCarName));
                var record = VehicleSaveStore.Read("HatchbackSave")!;
                Assert.Equal("34 ĞÜŞ İ07 \\ çöı", record.CurrentPlateName);
                Assert.Equal(recordText, JsonUtility.ToJson(record));
            }
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    private static ParkLevelController CreateLevelController(GameTestHost host)
    {
        ParkLevelController? made = null;
        host.Runtime.BuildDeferred(() =>
        {
            made = new GameObject("ParkLevelController").AddComponent<ParkLevelController>();
            made.saveParkSystem = GameContent.BuiltInCatalogue();
        });
        host.Frame();
        return made!;
    }

    /// <summary>
    /// Every catalogue vehicle placed from its real template writes its first record through the real
    /// tuning component; a record after a garage visit carries every kind of field the shops change.
    /// </summary>
    [Fact]
    public void Every_vehicle_record_is_stored_as_it_always_was()
    {
        var texts = new List<(string, string)>();
        foreach (var vehicle in VehicleCatalogue.Entries)
        {
            var placed = EngineObject.Instantiate(Resources.Load(vehicle.TemplatePath)!, Vector3.Zero, Quaternion.Identity);
            texts.Add((vehicle.VehicleSaveName, _host.Store.GetString(vehicle.VehicleSaveName)));
            EngineObject.Destroy(placed);
            _host.Frame();
        }

        var tuned = VehicleSaveStore.Read(VehicleCatalogue.SaveNames[0])!;
        Tune(tuned);
        VehicleSaveStore.Write("Tuned", tuned);
        texts.Add(("tuned", _host.Store.GetString("Tuned")));
        texts.Add(("owned list", JsonUtility.ToJson(new AppValueController.VehiclesBuyList { List = ["1", "0", "1", null!] })));

        MatchOrWrite("VehicleRecords.txt", texts);
        foreach (var (_, text) in texts.Take(texts.Count - 1))
            Assert.Equal(text, JsonUtility.ToJson(JsonUtility.FromJson<VehicleData>(text)));
    }

    /// <summary>The shipped data files, read into their records and written back.</summary>
    [Fact]
    public void The_data_files_write_back_as_they_always_did()
    {
        var texts = new[]
        {
            ("Vehicles.json", JsonUtility.ToJson(VehicleCatalogue.File)),
            ("ParkLots.json", JsonUtility.ToJson(JsonUtility.FromJson<ParkLotTable>(GameContent.ReadText("ParkLots.json")))),
            ("ParkObstacles.json", JsonUtility.ToJson(JsonUtility.FromJson<ObstacleSetFile>(GameContent.ReadText("ParkObstacles.json")))),
        };

        MatchOrWrite("DataFiles.txt", texts);
        Assert.Equal(texts[0].Item2, JsonUtility.ToJson(JsonUtility.FromJson<VehicleCatalogueFile>(texts[0].Item2)));
    }

    /// <summary>
    /// Progress on a spread of levels: stars, best times that are no round number, a Turkish vehicle
    /// name with a quote and a line break in it, and a later level unlocked.
    /// </summary>
    private static void Play(ParkSystem catalogue)
    {
        int n = 0;
        foreach (var category in catalogue.gameModeCategory)
        {
            foreach (var chapter in category.chapters)
            {
                foreach (var level in chapter.levels)
                {
                    n++;
                    if (n % 3 != 1)
                        continue;
                    level.LevelActive = true;
                    level.saveStarCount = n % 4;
                    level.saveBestScoreTime = level.TimeTotal * 0.37f + n / 7f;
                    level.saveBestParkCount = n % 5;
                    level.saveCarName = n % 2 == 0 ? "Şahin \"Kırmızı\"\nİğdeli" : "Hatchback";
                }
            }
        }
    }

    private static void Tune(VehicleData record)
    {
        record.isBuy = true;
        record.CurrentFuel = record.MaxFuel * 2f / 3f;
        record.AddMaxDriveForce = 0.35f;
        record.AddMaxBrakeForce = 120.5f;
        record.AddSteeringAssistRatio = 0.015f;
        record.AddMaxFuel = 20f;
        record.IncreaseEnginePowerValue = 3;
        record.IncreaseFuelPowerValue = 1;
        record.SelectColorList[3] = new Color(0.1f, 1f / 3f, 200f / 255f, 255f);
        record.BuyedColorList = [0, 3, 11];
        record.CurrentColorIndex = 3;
        record.BuyedRimList = [2];
        record.CurrentRimIndex = 2;
        record.BuyedSpoilerList = [];
        record.CurrentSensorBack = true;
        record.PlateActive = true;
        record.CurrentPlateName = "34 ĞÜŞ İ07 \\ çöı";
    }

    private const string WriteVariable = "LOTPILOT_WRITE_STORED_TEXTS";

    /// <summary>One "label TAB text" line per text; the compact form has no line breaks of its own.</summary>
    private static void MatchOrWrite(string fileName, IReadOnlyList<(string Label, string Text)> texts, [CallerFilePath] string source = "")
    {
        var expected = new StringBuilder();
        foreach (var (label, text) in texts)
            expected.Append(label).Append('\t').Append(text).Append('\n');

        var sourcePath = Path.Combine(Path.GetDirectoryName(source)!, "StoredTexts", fileName);
        if (Environment.GetEnvironmentVariable(WriteVariable) == "1")
        {
            File.WriteAllText(sourcePath, expected.ToString(), new UTF8Encoding(false));
            return;
        }

        var stored = File.ReadAllText(StoredTextPath(fileName), Encoding.UTF8).Split('\n');
        int i = 0;
        foreach (var (label, text) in texts)
        {
            Assert.True(i < stored.Length && stored[i].StartsWith(label + "\t", StringComparison.Ordinal), $"{fileName}: line {i + 1} should hold '{label}'");
            var want = stored[i][(label.Length + 1)..];
            if (want != text)
            {
                int at = 0;
                while (at < want.Length && at < text.Length && want[at] == text[at])
                    at++;
                Assert.Fail($"{fileName}, '{label}': the text differs from the stored one at character {at}: "
                    + $"stored …{Excerpt(want, at)}…, written …{Excerpt(text, at)}…. Set {WriteVariable}=1 to accept a deliberate change.");
            }

            i++;
        }
    }

    private static string StoredLine(string fileName, string label)
    {
        var line = File.ReadAllLines(StoredTextPath(fileName), Encoding.UTF8).First(l => l.StartsWith(label + "\t", StringComparison.Ordinal));
        return line[(label.Length + 1)..];
    }

    private static string Excerpt(string s, int at) => s.Substring(Math.Max(0, at - 40), Math.Min(s.Length, at + 40) - Math.Max(0, at - 40));

    private static string StoredTextPath(string fileName) => Path.Combine(AppContext.BaseDirectory, "Content", "StoredTexts", fileName);
}
