/*
 * Checks how the level catalogue is chosen, merged and saved when ParkLevelController starts. The
 * tests put a catalogue text under "LevelData", with or without the marker key "1", then start a
 * controller through Create and look at its catalogue and the store. Without the marker, stored
 * progress is merged into the built-in catalogue; with it, a sound stored catalogue is used
 * unchanged. Text that can't be used, or that covers less than the built-in catalogue, is backed
 * up and replaced. The last test fixes the saved text's member order and its template references.
 */
using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Game.Tests.Core;

public sealed class ParkLevelControllerTests : IDisposable
{
    /// <summary>
    /// A host per test, since xUnit builds a new instance of the class for each case; stored keys
    /// therefore don't leak from one test to the next.
    /// </summary>
    private readonly GameTestHost _host = new();

    public ParkLevelControllerTests()
    {
        // Has to exist before Create starts a level controller, so it is made in the constructor.
        new GameObject("AppValueController").AddComponent<AppValueController>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A built-in catalogue of <paramref name="levelsPerChapter"/> levels in each of two career chapters, one time chapter and one free level.</summary>
    private static ParkSystem BuiltIn(int levelsPerChapter = 3, float time = 60f)
    {
        // Names end in the level's number, so with the sizes used here only L1 of each chapter
        // gets an intro. From ten levels up, a name such as C1-L11 would get one too.
        Level L(string name, bool active = false) => new() { LevelName = name, LevelActive = active, TimeTotal = time, rewardCoinCount = 100, GameIntro = name.EndsWith("1") };
        // Only the first level of a chapter starts unlocked, which lets the tests use a later
        // level's LevelActive as a sign of carried progress.
        Chapter C(string name, int n) => new() { ChapterName = name, levels = Enumerable.Range(1, n).Select(i => L($"{name}-L{i}", i == 1)).ToArray() };
        return new ParkSystem
        {
            parkSystemName = "test",
            gameModeCategory =
            [
                new GameModeCategory { GameModeName = "Career", gameModeList = AppValueController.GameModeList.CareerMode, chapters = [C("C1", levelsPerChapter), C("C2", levelsPerChapter)] },
                new GameModeCategory { GameModeName = "Time", gameModeList = AppValueController.GameModeList.TimeMode, chapters = [C("T1", levelsPerChapter)] },
                new GameModeCategory { GameModeName = "Free", gameModeList = AppValueController.GameModeList.FreeMode, chapters = [C("F1", 1)] },
            ],
        };
    }

    /// <summary>
    /// Both catalogue fields are set inside the deferred build, so they are in place when the
    /// component starts, and the frame then lets its startup run. Both fields point to the same
    /// object here; whether they still do afterwards depends on the path taken, which some tests
    /// check.
    /// </summary>
    private ParkLevelController Create(ParkSystem builtIn)
    {
        ParkLevelController? made = null;
        _host.Runtime.BuildDeferred(() =>
        {
            made = new GameObject("ParkLevelController").AddComponent<ParkLevelController>();
            made.saveParkSystem = builtIn;
            made.currentParkSystem = builtIn;
        });
        _host.Frame();
        return made!;
    }

    /// <summary>
    /// Starting with an empty store writes no catalogue; the explicit save does. That save leaves
    /// the time mode's index at 4 and doesn't write the marker, which appears only once a second
    /// start has found the stored catalogue.
    /// </summary>
    [Fact]
    public void First_run_stores_the_built_in_catalogue_and_the_second_start_writes_the_marker()
    {
        var first = Create(BuiltIn());
        Assert.Equal("", _host.Store.GetString("LevelData"));
        _host.Store.SetInt("ChapterTimeIndex", 4);
        first.SaveParkLevelController();
        // Compared with a freshly built catalogue, so a change made to the controller's own copy
        // during the save would show up as a difference.
        Assert.Equal(JsonUtility.ToJson(BuiltIn()), _host.Store.GetString("LevelData"));
        Assert.Equal(0, _host.Store.GetInt("ChapterIndex"));
        Assert.Equal(4, _host.Store.GetInt("ChapterTimeIndex"));
        Assert.False(_host.Store.HasKey("1"));

        // Play changes the catalogue in use, never the built-in records.
        first.currentParkSystem.gameModeCategory[0].chapters[0].levels[1].LevelActive = true;
        // After the first save the two fields must no longer share level objects, or unlocking a
        // level in play would alter the built-in records too.
        Assert.False(first.saveParkSystem.gameModeCategory[0].chapters[0].levels[1].LevelActive);
        // Puts the unlocked level into the stored text, which is the only way the second
        // controller can learn of it, as it gets a new built-in catalogue.
        first.StoreCurrent();

        var second = Create(BuiltIn());
        Assert.Equal("1", _host.Store.GetString("1"));
        Assert.True(second.currentParkSystem.gameModeCategory[0].chapters[0].levels[1].LevelActive);
    }

    /// <summary>
    /// The stored and built-in catalogues differ in TimeTotal, 10 against 60. A migrated level that
    /// has the stored stars but a time of 60 therefore proves that progress came from the store and
    /// design values from the built-in records.
    /// </summary>
    [Fact]
    public void Migration_carries_only_the_progress_fields_by_position()
    {
        var stored = BuiltIn(time: 10f);
        // The third level of the second career chapter: non-zero indexes for both chapter and
        // level show that the merge matches positions and doesn't just fill the first entry.
        var level = stored.gameModeCategory[0].chapters[1].levels[2];
        level.LevelActive = true;
        level.saveStarCount = 2;
        level.saveCarName = "HatchbackData";
        level.saveBestParkCount = 7;
        level.saveBestScoreTime = 12.5f;
        level.GameIntro = false;
        stored.gameModeCategory[0].chapters[0].levels[0].GameIntro = false;
        // This intro is also stored as seen, but the built-in level gets intro text 3 below. That
        // makes it a banner, so the stored false must not be carried over, unlike the tutorial's
        // in the first chapter.
        stored.gameModeCategory[0].chapters[1].levels[0].GameIntro = false;
        _host.Store.SetString("LevelData", JsonUtility.ToJson(stored));
        var builtIn = BuiltIn(time: 60f);
        builtIn.gameModeCategory[0].chapters[1].levels[0].LevelIntroTextIndex = 3;

        var controller = Create(builtIn);

        var migrated = controller.currentParkSystem.gameModeCategory[0].chapters[1].levels[2];
        // The merge writes into the built-in catalogue and goes on using it, so both fields refer
        // to one object here, unlike after a first-run save.
        Assert.Same(controller.saveParkSystem, controller.currentParkSystem);
        Assert.True(migrated.LevelActive);
        Assert.Equal(2, migrated.saveStarCount);
        Assert.Equal("HatchbackData", migrated.saveCarName);
        Assert.Equal(7, migrated.saveBestParkCount);
        Assert.Equal(12.5f, migrated.saveBestScoreTime);
        Assert.Equal(60f, migrated.TimeTotal);
        // A tutorial already seen stays seen; a banner text is design and keeps showing.
        Assert.False(controller.currentParkSystem.gameModeCategory[0].chapters[0].levels[0].GameIntro);
        Assert.True(controller.currentParkSystem.gameModeCategory[0].chapters[1].levels[0].GameIntro);
        Assert.True(controller.currentParkSystem.gameModeCategory[1].chapters[0].levels[0].GameIntro);
        // The merged result is written back at once. The marker checked next makes later starts
        // skip the merge, so they depend on this text being complete.
        Assert.Equal(JsonUtility.ToJson(controller.currentParkSystem), _host.Store.GetString("LevelData"));
        Assert.Equal("1", _host.Store.GetString("1"));
    }

    /// <summary>
    /// The stored time of 10 wins over the built-in 60. Once the marker is set, a change to
    /// built-in design values no longer reaches a player whose stored catalogue is sound.
    /// </summary>
    [Fact]
    public void With_the_marker_present_the_stored_catalogue_is_used_as_it_is()
    {
        var stored = BuiltIn(time: 10f);
        _host.Store.SetString("LevelData", JsonUtility.ToJson(stored));
        _host.Store.SetString("1", "1");
        var controller = Create(BuiltIn(time: 60f));
        Assert.Equal(10f, controller.currentParkSystem.gameModeCategory[0].chapters[0].levels[0].TimeTotal);
    }

    /// <summary>
    /// The store holds one mode with one chapter of two levels, against three modes and four levels
    /// per chapter built in. Matching by position must stop at the end of the shorter arrays: level
    /// index 1 keeps its 3 stars, while index 3 stays locked as built in.
    /// </summary>
    [Fact]
    public void A_smaller_stored_catalogue_keeps_its_progress_and_new_levels_take_built_in_values()
    {
        var stored = BuiltIn(levelsPerChapter: 2);
        stored.gameModeCategory = stored.gameModeCategory.Take(1).ToArray();
        stored.gameModeCategory[0].chapters = stored.gameModeCategory[0].chapters.Take(1).ToArray();
        stored.gameModeCategory[0].chapters[0].levels[1].LevelActive = true;
        stored.gameModeCategory[0].chapters[0].levels[1].saveStarCount = 3;
        _host.Store.SetString("LevelData", JsonUtility.ToJson(stored));

        var controller = Create(BuiltIn(levelsPerChapter: 4));

        var career = controller.currentParkSystem.gameModeCategory[0];
        Assert.True(career.chapters[0].levels[1].LevelActive);
        Assert.Equal(3, career.chapters[0].levels[1].saveStarCount);
        Assert.False(career.chapters[0].levels[3].LevelActive);
        Assert.Equal(4, career.chapters[0].levels.Length);
        Assert.Equal(3, controller.currentParkSystem.gameModeCategory.Length);
        Assert.Equal("1", _host.Store.GetString("1"));
    }

    /// <summary>
    /// Each row holds the stored text, whether the marker is present, and whether progress should
    /// survive. Nine texts are paired with both marker states, giving 18 cases, because the marker
    /// must not let a damaged catalogue through.
    /// </summary>
    public static TheoryData<string, bool, bool> DamagedCatalogues()
    {
        var smaller = BuiltIn(levelsPerChapter: 2);
        smaller.gameModeCategory[0].chapters[0].levels[1].LevelActive = true;
        smaller.gameModeCategory[0].chapters[0].levels[1].saveStarCount = 2;
        // Puts a null in front of C2-L2, so the text is valid JSON with a hole in one levels
        // array. The replacement finds its place only while LevelName is the first member written
        // for a level.
        var nullLevel = JsonUtility.ToJson(BuiltIn()).Replace("{\"LevelName\":\"C2-L2\"", "null,{\"LevelName\":\"C2-L2\"", StringComparison.Ordinal);
        var data = new TheoryData<string, bool, bool>();
        foreach (bool marker in new[] { false, true })
        {
            data.Add("not json at all", marker, false);
            data.Add("{\"parkSystemName\":\"x\",\"gameModeCategory\":[{", marker, false);
            data.Add("null", marker, false);
            data.Add("[1,2,3]", marker, false);
            data.Add("{\"gameModeCategory\":{\"GameModeName\":\"Career\"}}", marker, false);
            data.Add("{\"gameModeCategory\":[{\"chapters\":[{\"levels\":[{\"LevelActive\":\"yes\"}]}]}]}", marker, false);
            data.Add("{\"gameModeCategory\":[null,null,null]}", marker, false);
            data.Add(nullLevel, marker, false);
            // The one readable text in the list: it counts as damaged because it has two levels
            // per chapter where the built-in catalogue has three, and its progress can still be
            // recovered.
            data.Add(JsonUtility.ToJson(smaller), marker, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedCatalogues))]
    public void A_damaged_stored_catalogue_is_kept_under_its_backup_key_and_the_built_in_one_is_played(string damaged, bool markerPresent, bool carriesProgress)
    {
        _host.Store.SetString("LevelData", damaged);
        if (markerPresent)
            _host.Store.SetString("1", "1");

        var controller = Create(BuiltIn());

        // The backup must equal the damaged text character for character, as "LevelData" itself is
        // overwritten during the same start.
        Assert.Equal(damaged, _host.Store.GetString("LevelDataBackup"));
        Assert.Same(controller.saveParkSystem, controller.currentParkSystem);
        var rewritten = LevelCatalogue.TryParse(_host.Store.GetString("LevelData"));
        Assert.NotNull(rewritten);
        // Besides being readable, the new text has to cover the built-in catalogue; otherwise the
        // next start would treat it as damaged again.
        Assert.True(LevelCatalogue.Covers(rewritten, BuiltIn()));
        Assert.Equal("1", _host.Store.GetString("1"));

        // What the damaged text still held is carried: the smaller catalogue's progress.
        var level = controller.currentParkSystem.gameModeCategory[0].chapters[0].levels[1];
        Assert.Equal(carriesProgress, level.LevelActive);
        Assert.Equal(carriesProgress ? 2 : 0, level.saveStarCount);
    }

    /// <summary>
    /// No marker is set, so this start goes through the merge; merging alone must not create a
    /// backup.
    /// </summary>
    [Fact]
    public void A_sound_catalogue_is_not_backed_up()
    {
        _host.Store.SetString("LevelData", JsonUtility.ToJson(BuiltIn()));
        Create(BuiltIn());
        Assert.False(_host.Store.HasKey("LevelDataBackup"));
    }

    /// <summary>
    /// Saved games depend on this text. The expected list has 42 names: the 28 level members,
    /// twelve x, y and z names from four vectors, and an instanceID for each of two object
    /// references.
    /// </summary>
    [Fact]
    public void The_stored_text_has_the_28_level_members_in_order_and_template_references_survive_a_restart()
    {
        var truck = _host.Runtime.Resources.Register("Vehicle/Lorry", () => new GameObject("Lorry"));
        var data = LevelCatalogue.FromDataText("""
            {"parkSystemName":"p","gameModeCategory":[{"GameModeName":"Career","gameModeList":0,"chapters":[{"ChapterName":"C1","levels":[
              {"LevelName":"bonus","BONUSLEVEL":true,"BonusVehicle":{"template":"Vehicle/Lorry"},"TimeTotal":90}]}]}]}
            """);
        var level = data.gameModeCategory[0].chapters[0].levels[0];
        Assert.Same(truck, level.BonusVehicle);
        // The data text gives no StarTotal, so 3 is the default that a level keeps when the member
        // is absent.
        Assert.Equal(3, level.StarTotal);

        var text = JsonUtility.ToJson(data);
        // Cutting the text at the first LevelName drops the catalogue, mode and chapter members.
        // With a single level in the data, the names that follow all belong to that level.
        var members = System.Text.RegularExpressions.Regex.Matches(text[text.IndexOf("\"LevelName\"", StringComparison.Ordinal)..], "\"([A-Za-z]+)\":")
            .Select(m => m.Groups[1].Value).ToList();
        Assert.Equal(
            ["LevelName", "LevelActive", "gameBehaviorType", "StartPosition", "x", "y", "z", "StartRotation", "x", "y", "z",
             "FinishPosition", "x", "y", "z", "FinishRotation", "x", "y", "z", "parks", "TimeTotal", "StarTotal", "rewardCoinCount",
             "rewardFailedCoinCount", "saveStarCount", "saveBestScoreTime", "saveBestParkCount", "saveCarName", "ObstaclesName",
             "bonusEkstras", "BonusVehicle", "instanceID", "ParkTriggerControllerEkstra", "instanceID", "CameraTPSDistance",
             "CameraTPSHeight", "BONUSLEVEL", "BonusSpriteBGName", "ImmortalActive", "AttachedActive", "GameIntro", "LevelIntroTextIndex"],
            members);

        // A new process: a fresh runtime registers the same templates and reads the same text back.
        _host.Dispose();
        using var next = new GameTestHost();
        var again = next.Runtime.Resources.Register("Vehicle/Lorry", () => new GameObject("Lorry"));
        var reread = JsonUtility.FromJson<ParkSystem>(text);
        // The reference must resolve to the template registered in the new runtime, so the saved
        // text can't rely on an identity that is valid only within one run.
        Assert.Same(again, reread.gameModeCategory[0].chapters[0].levels[0].BonusVehicle);
    }
}
