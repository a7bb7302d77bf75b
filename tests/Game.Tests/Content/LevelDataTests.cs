/*
 * Checks the level data at rest: a host is set up and the built-in catalogue is read for each
 * test, but no level is started. Levels() flattens the catalogue into one stream of labelled
 * levels, which the tests on references, lessons, layouts and rewards filter by mode. Lint instead
 * walks raw JSON beside the record types through reflection, so it sees keys that loading into
 * records would not show. Template references hold only an identifier, so the tests resolve them
 * through the host's resources, which the constructor has to fill first. Several tests gather
 * their findings in a list and assert once at the end, so one run reports every slip.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Game.Tests.Content;

/// <summary>
/// The level data files read as data: every key names a field, every name resolves, the catalogue has
/// the chapters and the lessons it promises, and coins and times grow with the levels.
/// </summary>
public sealed class LevelDataTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one has its own host,
    /// and Dispose ends it.
    /// </summary>
    private readonly GameTestHost _host = new();
    private readonly ParkSystem _catalogue;

    public LevelDataTests()
    {
        // Registers the game's content with this runtime; the template lookups below search the
        // same runtime's Resources.
        GameBootstrap.Install(_host.Runtime);
        _catalogue = GameContent.BuiltInCatalogue();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Mode, Chapter and Index count from zero, as the arrays do, while the numbers inside Id count
    /// from one. The first career level comes out as "career:1:1 Tutorial" with Mode 0, Chapter 0
    /// and Index 0.
    /// </summary>
    private IEnumerable<(string Id, int Mode, int Chapter, int Index, Level Level)> Levels()
    {
        // Runs parallel to gameModeCategory, so the order matters and a further category needs a
        // name here, or the index below goes out of range.
        var names = new[] { "career", "time", "free" };
        for (int m = 0; m < _catalogue.gameModeCategory.Length; m++)
        {
            var chapters = _catalogue.gameModeCategory[m].chapters;
            for (int c = 0; c < chapters.Length; c++)
            {
                for (int l = 0; l < chapters[c].levels.Length; l++)
                    yield return ($"{names[m]}:{c + 1}:{l + 1} {chapters[c].levels[l].LevelName}", m, c, l, chapters[c].levels[l]);
            }
        }
    }

    [Theory]
    [InlineData(GameContent.LevelsFile, typeof(ParkSystem))]
    [InlineData(ParkObstacles.FileName, typeof(ObstacleSetFile))]
    [InlineData(ParkLots.FileName, typeof(ParkLotTable))]
    public void Every_key_of_a_level_data_file_names_a_field(string file, Type root)
    {
        using var doc = JsonDocument.Parse(GameContent.ReadText(file));
        var unknown = new List<string>();
        Lint(doc.RootElement, root, "", unknown);
        Assert.True(unknown.Count == 0, $"{file} has keys that match no field: {string.Join(", ", unknown)}");
    }

    /// <summary>Walks a data file beside the record types it fills; a template reference is written {"template": path}.</summary>
    private static void Lint(JsonElement element, Type type, string path, List<string> unknown)
    {
        // An array adds no key of its own: its items are checked against the element type, and the
        // position goes into the path, as in ".levels[3]".
        if (element.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var item in element.EnumerateArray())
                Lint(item, type.IsArray ? type.GetElementType()! : type, $"{path}[{i++}]", unknown);
            return;
        }

        // Numbers, strings, booleans and nulls end the walk. Only key names are checked here, not
        // whether a value suits its field.
        if (element.ValueKind != JsonValueKind.Object)
            return;
        if (type == typeof(Template))
        {
            // An empty object gives null here and is reported like a wrong key.
            if (element.EnumerateObject().Select(m => m.Name).SingleOrDefault() != "template")
                unknown.Add(path + " (a template reference is {\"template\": \"Path/Name\"})");
            return;
        }

        // System.Numerics.Vector3 names its fields X, Y and Z, but the data writes them in lower
        // case, so reflection would reject them and the names are listed by hand. For other types
        // only public instance fields count, not properties.
        var fields = type == typeof(Vector3) ? ["x", "y", "z"] : type.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToArray();
        foreach (var member in element.EnumerateObject())
        {
            // The comparison is case-sensitive. An unknown key is reported once and its contents
            // are not walked, as there is no field type to check them against.
            if (!fields.Contains(member.Name, StringComparer.Ordinal))
                unknown.Add(path + "." + member.Name);
            else if (type != typeof(Vector3))
                Lint(member.Value, type.GetField(member.Name)!.FieldType, path + "." + member.Name, unknown);
        }
    }

    [Fact]
    public void The_level_record_keeps_its_stored_shape_of_28_members()
    {
        var json = JsonUtility.ToJson(new Level());
        using var doc = JsonDocument.Parse(json);
        // Counts top-level members only. Adding or removing a serialised field of Level changes
        // the figure, so this number and the test's name must change with it.
        Assert.Equal(28, doc.RootElement.EnumerateObject().Count());
    }

    [Fact]
    public void Every_template_reference_obstacle_set_and_lot_resolves()
    {
        // Names that match no template would still get an identifier (the name's hash), so the text is checked by name.
        var text = GameContent.ReadText(GameContent.LevelsFile);
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(text, "\"template\":\"([^\"]*)\""))
            Assert.True(_host.Runtime.Resources.Find(m.Groups[1].Value) is not null, $"No template is registered as '{m.Groups[1].Value}'.");

        var problems = new List<string>();
        foreach (var (id, mode, chapter, index, level) in Levels())
        {
            // Free mode keeps its levels in a single chapter and gives each its own lot, so the
            // level index takes the place of the chapter. For() counts from zero and the table's
            // rows from one: free level index 2 belongs to the row with mode 2 and chapter 3.
            var lot = ParkLots.For(mode, mode == 2 ? index : chapter);
            if (!ParkLots.Table.lots.Any(e => e.mode == mode && e.chapter == (mode == 2 ? index : chapter) + 1))
                problems.Add($"{id}: the lot table names no lot for its chapter");
            foreach (var template in new[] { level.BonusVehicle, level.ParkTriggerControllerEkstra }.Concat(level.bonusEkstras.Select(e => e.EkstraObject)))
            {
                // A null reference means the level doesn't use that object, which is allowed; only
                // a reference that is present must resolve.
                if (template is not null && _host.Runtime.Resources.FindById(template.instanceID) is null)
                    problems.Add($"{id}: a template reference resolves to nothing");
            }

            // Obstacles may be named per bay and for the level as a whole, so both are gathered;
            // an empty name means no set.
            foreach (var name in level.parks.Select(p => p.ObstaclesName).Append(level.ObstaclesName).Where(n => n.Length > 0))
            {
                var path = $"{ParkObstacles.PathPrefix}Chapter{chapter + 1}/{name}";
                var set = ParkObstacles.Find(path);
                // A set must exist in the obstacle file and also be registered as a template under
                // the same path; either one missing is a problem.
                if (set is null || _host.Runtime.Resources.Find(path) is null)
                    problems.Add($"{id}: no obstacle set '{path}'");
                else if (ParkLots.Parse(set.lot) != lot)
                    problems.Add($"{id}: the obstacle set '{path}' is laid out for the {set.lot}, the level plays on the {lot}");
            }
        }

        // Goes through the file itself rather than the levels, so sets that no level names are
        // checked too.
        foreach (var set in ParkObstacles.File.sets)
        {
            foreach (var item in set.items.Where(i => !ParkObstacles.Kinds.ContainsKey(i.kind)))
                problems.Add($"{set.path}: '{item.kind}' is no obstacle");
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_catalogue_has_its_chapters_its_lessons_and_one_free_level_on_the_largest_lot()
    {
        var career = _catalogue.gameModeCategory[0].chapters;
        var time = _catalogue.gameModeCategory[1].chapters;
        var free = _catalogue.gameModeCategory[2].chapters;
        Assert.True(career.Length == 10 && career.All(c => c.levels.Length == 10), "career: ten chapters of ten");
        Assert.True(time.Length == 5 && time.All(c => c.levels.Length == 10), "time mode: five chapters of ten");
        Assert.Single(free);
        // Free drive on every lot: one free level per lot, each on its own lot, all open from the start.
        Assert.Equal(LotPilot.Game.Park.LotBuilders.Lots.All.Order(), Enumerable.Range(0, free[0].levels.Length).Select(l => ParkLots.For(2, l)).Order());
        Assert.All(free[0].levels, l => Assert.True(l.LevelActive, l.LevelName));
        float Area(LotKind k)
        {
            var d = LotPilot.Game.Park.LotBuilders.Lots.Build(k).Drivable;
            return d.size.X * d.size.Y;
        }

        // With the next line, this ties three things together: the first free level's lot, the lot
        // with the largest drivable rectangle, and FreeModeLot. A new lot with a larger area fails
        // here until the other two follow.
        Assert.Equal(LotPilot.Game.Park.LotBuilders.Lots.All.MaxBy(Area), ParkLots.For(2, 0));
        Assert.Equal(LotPilot.Game.Park.LotBuilders.Lots.FreeModeLot, ParkLots.For(2, 0));

        // Only the first level of each mode opens without a win; the unlock table opens the rest.
        Assert.Equal(["career:1:1 Tutorial", "time:1:1 Sprint"], Levels().Where(l => l.Mode != 2 && l.Level.LevelActive).Select(l => l.Id));
        var tutorial = career[0].levels[0];
        Assert.True(tutorial.GameIntro && tutorial.LevelIntroTextIndex == 0);

        var all = Levels().Select(l => l.Level).ToArray();
        // Each lesson from 1 to 5 must appear exactly once over all modes. Sorting makes their
        // place in the catalogue irrelevant; index 0 is left out because the tutorial holds it.
        Assert.Equal([1, 2, 3, 4, 5], all.Where(l => l.GameIntro && l.LevelIntroTextIndex > 0).Select(l => l.LevelIntroTextIndex).Order());
        Assert.Contains(all, l => l.BONUSLEVEL && Named(l.BonusVehicle) == "Vehicle/LightTruck" && l.LevelIntroTextIndex == 1);
        Assert.Contains(all, l => l.BONUSLEVEL && Named(l.BonusVehicle) == "Vehicle/Lorry" && l.LevelIntroTextIndex == 2);
        Assert.All(all.Where(l => l.BONUSLEVEL), l => Assert.True(l.BonusSpriteBGName.Length > 0 && l.CameraTPSDistance > 0f && l.CameraTPSHeight > 0f, l.LevelName));
        Assert.Contains(all, l => l.ImmortalActive && l.LevelIntroTextIndex == 3);
        // Exactly two levels have AttachedActive set, and they are lessons 4 and 5.
        Assert.Equal([4, 5], all.Where(l => l.AttachedActive).Select(l => l.LevelIntroTextIndex).Order());
        Assert.All(all.Where(l => l.AttachedActive), l => Assert.Contains(l.bonusEkstras, e => Named(e.EkstraObject) is "Props/HitchTrailer" or "Vehicle/CarTrailer"));
        Assert.Contains(all, l => l.gameBehaviorType == AppValueController.GameBehaviorType.DriftMode);
        Assert.Contains(all, l => l.bonusEkstras.Any(e => Named(e.EkstraObject) == PropTemplates.BarrierGate));
        Assert.Contains(all, l => l.bonusEkstras.Any(e => Named(e.EkstraObject) == PropTemplates.TrafficCar) && l.bonusEkstras.Any(e => Named(e.EkstraObject) == ParkScene.TrafficWakeZonePath));
        foreach (int bays in new[] { 2, 3, 4 })
            Assert.Contains(all, l => l.parks.Length == bays);
        // A level with any wake zone needs as many traffic cars as zones: two zones with one car
        // fail.
        Assert.All(all.Where(l => l.bonusEkstras.Any(e => Named(e.EkstraObject) == ParkScene.TrafficWakeZonePath)), l =>
            Assert.Equal(l.bonusEkstras.Count(e => Named(e.EkstraObject) == PropTemplates.TrafficCar), l.bonusEkstras.Count(e => Named(e.EkstraObject) == ParkScene.TrafficWakeZonePath)));
    }

    /// <summary>
    /// Turns a reference back into its registered path by comparing the template its identifier
    /// finds with the one behind each path. Null when there is no reference or no path matches.
    /// </summary>
    private string? Named(Template? t) => t is null ? null : _host.Runtime.Resources.TemplatePaths.FirstOrDefault(p => _host.Runtime.Resources.Find(p) == _host.Runtime.Resources.FindById(t.instanceID));

    /// <summary>
    /// Two levels of a chapter are the same layout when they start in the same place and put the same
    /// bays among the same things: a copied level line that was never changed.
    /// </summary>
    [Fact]
    public void No_two_levels_of_a_chapter_share_a_layout()
    {
        // Height is left out and positions are rounded to centimetres, so smaller differences
        // don't make a layout new.
        static string V(System.Numerics.Vector3 v) => $"{v.X:0.##},{v.Z:0.##}";
        // Sorting the items makes their order in the file irrelevant. Only kind and position to a
        // tenth of a metre count, so turning an obstacle doesn't make a new layout.
        string Things(int chapter, string name) => name.Length == 0 ? ""
            : string.Join(";", ParkObstacles.Find($"{ParkObstacles.PathPrefix}Chapter{chapter + 1}/{name}")?.items.Select(i => $"{i.kind}@{i.x:0.#},{i.z:0.#}").Order() ?? Enumerable.Empty<string>());
        var problems = new List<string>();
        // Grouping by mode and chapter lets levels of different chapters share a layout.
        foreach (var group in Levels().Where(l => l.Mode != 2).GroupBy(l => (l.Mode, l.Chapter)))
        {
            var seen = new Dictionary<string, string>();
            foreach (var (id, _, chapter, _, level) in group)
            {
                // A level with parks is described by all its bays in order; one without has a
                // single bay, taken from the level's own finish fields.
                var bays = level.parks.Length > 0
                    ? string.Join("|", level.parks.Select(p => $"{V(p.FinishPosition)}/{p.FinishRotation.Y:0}/{Things(chapter, p.ObstaclesName)}"))
                    : $"{V(level.FinishPosition)}/{level.FinishRotation.Y:0}/{Things(chapter, level.ObstaclesName)}";
                // A start at x 4, z -12 facing 90 degrees begins the key "4,-12/90/". Of the extra
                // objects only the number counts, not what or where they are.
                string key = $"{V(level.StartPosition)}/{level.StartRotation.Y:0}/{bays}/{level.bonusEkstras.Length}";
                if (seen.TryGetValue(key, out var other))
                    problems.Add($"{id} is the same layout as {other}");
                else
                    seen[key] = id;
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Rewards_are_positive_and_rewards_and_times_rise_within_each_chapter()
    {
        var problems = new List<string>();
        foreach (var (id, mode, _, _, level) in Levels().Where(l => l.Mode != 2))
        {
            // The failure reward must lie strictly between zero and the full reward, so equal
            // figures are a problem.
            if (level.rewardCoinCount <= 0 || level.rewardFailedCoinCount <= 0 || level.rewardFailedCoinCount >= level.rewardCoinCount)
                problems.Add($"{id}: the reward {level.rewardCoinCount} (failed {level.rewardFailedCoinCount}) must be positive and above the failure figure");
            if (level.TimeTotal <= 0f)
                problems.Add($"{id}: no countdown");
            if (level.StarTotal != 3)
                problems.Add($"{id}: {level.StarTotal} stars");
        }

        foreach (var category in _catalogue.gameModeCategory.Take(2))
        {
            foreach (var chapter in category.chapters)
            {
                var levels = chapter.levels;
                // Averages of the two halves are compared, so a single level may dip below the one
                // before it. With ten levels, 6 to 10 must average strictly more than 1 to 5. A
                // chapter needs at least two levels, because averaging an empty half throws.
                int half = levels.Length / 2;
                if (levels.Skip(half).Average(l => l.TimeTotal) <= levels.Take(half).Average(l => l.TimeTotal))
                    problems.Add($"{category.GameModeName} '{chapter.ChapterName}': the later levels give no more time than the earlier ones");
                if (levels.Skip(half).Average(l => l.rewardCoinCount) <= levels.Take(half).Average(l => l.rewardCoinCount))
                    problems.Add($"{category.GameModeName} '{chapter.ChapterName}': the later levels pay no more than the earlier ones");
            }

            for (int c = 1; c < category.chapters.Length; c++)
            {
                // Compares the lowest-paying level of neighbouring chapters; equal minimums pass.
                // At c = 1 the message speaks of chapter 2 and chapter 1.
                if (category.chapters[c].levels.Min(l => l.rewardCoinCount) < category.chapters[c - 1].levels.Min(l => l.rewardCoinCount))
                    problems.Add($"{category.GameModeName}: chapter {c + 1} pays less than chapter {c}");
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
