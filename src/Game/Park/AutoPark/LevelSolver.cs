using System.Globalization;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Vehicles;

namespace LotPilot.Game.Park.AutoPark;

/// <summary>What solving one level came to: the plan, the drive and the park's own result.</summary>
public sealed record SolveReport(string Id, string Name, string Kind)
{
    public bool Won { get; init; }

    /// <summary>Contacts of the vehicle (or its trailer) with anything solid, counted even where the level allows crashing.</summary>
    public int Collisions { get; init; }

    public float TimeUsed { get; init; }
    public float TimeTotal { get; init; }
    public int Stars { get; init; }

    /// <summary>Metres of the first plan of every bay, and the changes between drive and reverse along them.</summary>
    public float PlanLength { get; init; }

    public int GearChanges { get; init; }

    /// <summary>Plans made in all, the first ones and those made again (drift off the path, traffic).</summary>
    public int Plans { get; init; }

    /// <summary>The longest a single plan took, milliseconds.</summary>
    public double WorstPlanMilliseconds { get; init; }

    /// <summary>Milliseconds of wall time for the whole level.</summary>
    public double WallMilliseconds { get; init; }

    /// <summary>Why the level was not won cleanly; "" when it was.</summary>
    public string Note { get; init; } = "";

    public bool Solved => Won && Collisions == 0;

    private const string Prefix = "solve-result";

    /// <summary>One tab-separated line that <see cref="TryParse"/> reads back (a solving process reports this way).</summary>
    public string ToLine() => string.Join('\t', Prefix, Id, Clean(Name), Clean(Kind), Won ? "1" : "0",
        Collisions.ToString(CultureInfo.InvariantCulture), F(TimeUsed), F(TimeTotal), Stars.ToString(CultureInfo.InvariantCulture),
        F(PlanLength), GearChanges.ToString(CultureInfo.InvariantCulture), Plans.ToString(CultureInfo.InvariantCulture),
        WorstPlanMilliseconds.ToString("0", CultureInfo.InvariantCulture), WallMilliseconds.ToString("0", CultureInfo.InvariantCulture), Clean(Note));

    public static bool TryParse(string line, out SolveReport? report)
    {
        report = null;
        var f = line.Split('\t');
        if (f.Length != 15 || f[0] != Prefix)
            return false;
        var c = CultureInfo.InvariantCulture;
        report = new SolveReport(f[1], f[2], f[3])
        {
            Won = f[4] == "1",
            Collisions = int.Parse(f[5], c),
            TimeUsed = float.Parse(f[6], c),
            TimeTotal = float.Parse(f[7], c),
            Stars = int.Parse(f[8], c),
            PlanLength = float.Parse(f[9], c),
            GearChanges = int.Parse(f[10], c),
            Plans = int.Parse(f[11], c),
            WorstPlanMilliseconds = double.Parse(f[12], c),
            WallMilliseconds = double.Parse(f[13], c),
            Note = f[14],
        };
        return true;
    }

    private static string F(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    private static string Clean(string s) => s.Replace('\t', ' ').Replace('\n', ' ');
}

/// <summary>
/// Plays one level headless with the auto-park driving: the real park scene, the real vehicle, the
/// real bay detector and countdown, on a store of its own that nothing keeps.
/// </summary>
public static class LevelSolver
{
    /// <summary>Every career and time level of the built-in catalogue, as <c>--level</c> names them.</summary>
    public static IReadOnlyList<string> CatalogueIds()
    {
        var catalogue = GameContent.BuiltInCatalogue();
        var ids = new List<string>();
        foreach (var mode in new[] { AppValueController.GameModeList.CareerMode, AppValueController.GameModeList.TimeMode })
        {
            if ((int)mode >= catalogue.gameModeCategory.Length)
                continue;
            var chapters = catalogue.gameModeCategory[(int)mode].chapters;
            for (int c = 0; c < chapters.Length; c++)
            {
                for (int l = 0; l < chapters[c].levels.Length; l++)
                    ids.Add(LaunchRequest.Name((int)mode, c, l));
            }
        }

        return ids;
    }

    /// <summary>What kind of level it is, in a few words, for the table.</summary>
    public static string KindOf(Level level)
    {
        var kinds = new List<string>();
        if (level.parks.Length > 1)
            kinds.Add(level.parks.Length.ToString(CultureInfo.InvariantCulture) + " bays");
        if (level.AttachedActive)
            kinds.Add(level.bonusEkstras.Any(e => e.EkstraObject?.name == "HitchTrailer") ? "hitch" : "trailer");
        if (level.BONUSLEVEL)
            kinds.Add("bonus vehicle");
        if (level.gameBehaviorType == AppValueController.GameBehaviorType.DriftMode)
            kinds.Add("drift");
        if (level.ImmortalActive)
            kinds.Add("crash allowed");
        if (level.bonusEkstras.Any(e => e.EkstraObject?.name == "TrafficCar"))
            kinds.Add("traffic");
        if (level.bonusEkstras.Any(e => e.EkstraObject?.name == "BarrierGate"))
            kinds.Add("gate");
        return kinds.Count == 0 ? "bay" : string.Join(", ", kinds);
    }

    /// <summary>Plays the level named <paramref name="id"/> ("career:2:4") to its end; <paramref name="log"/> hears the game's log.</summary>
    public static SolveReport Solve(string id, Action<string>? log = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        if (!LaunchRequest.TryParse(id, out var request, out string error) || request!.Mode == AppValueController.GameModeList.FreeMode)
            return new SolveReport(id, "", "") { Note = error.Length > 0 ? error : "free mode has no bay to solve" };

        using var host = new GameTestHost(1280, 720, rethrow: false);
        if (log is not null)
            host.Runtime.Log.AddSink((level, message) => log($"[{level}] {message}"));
        GameBootstrap.Install(host.Runtime);
        // Quiet: the solver has no one to play sounds to.
        host.Store.SetString("EffectIndex", "0");
        host.Store.SetString("MusicIndex", "0");
        request.Queue();
        host.LoadScene(GameScenes.Start);
        host.RunFrames(3);
        var manager = ParkManager.Instance;
        if (SceneManager.GetActiveScene().buildIndex != GameScenes.Park || manager == null)
            return new SolveReport(id, "", "") { Note = "the park did not open" };
        var level = manager.currentLevelData;
        var report = new SolveReport(id, level.LevelName, KindOf(level));
        // A lesson's tutorial holds the game until it is read.
        host.Press(KeyCode.Return);

        var driver = new GameObject("AutoPark").AddComponent<AutoParkDriver>();
        // The game's clock stands still while a plan is made: only the search's own limit of nodes counts.
        driver.planTimeLimit = TimeSpan.FromMinutes(1);
        var contacts = new List<string>();
        ContactWatch? watch = null;
        // The first plan of each bay is the one the table shows; later ones are corrections.
        ParkTriggerController? bay = null;
        float firstLength = 0f;
        int firstChanges = 0;
        driver.Planned += path =>
        {
            if (ReferenceEquals(bay, manager.parkTriggerController))
                return;
            bay = manager.parkTriggerController;
            firstLength += path.Length;
            firstChanges += path.DirectionChanges;
        };
        int maxFrames = (int)((level.TimeTotal + 15f) / GameTestHost.FrameTime);
        for (int frame = 0; frame < maxFrames && !manager.GamePauseActive; frame++)
        {
            host.Frame();
            var car = manager.CurrentVehicle;
            if (watch is null && car != null)
            {
                watch = car.AddComponent<ContactWatch>();
                watch.Contacts = contacts;
            }

            var trailer = VehicleBridge.Controller(car)?.attachedTrailer;
            if (trailer is { IsDestroyed: false } && trailer.GetComponent<ContactWatch>() is null)
                trailer.gameObject.AddComponent<ContactWatch>().Contacts = contacts;
        }

        bool finished = manager.GamePauseActive;
        bool won = finished && manager.GameWinActive;
        string note = won ? "" : !finished ? "the level did not end"
            : manager.timesUpCheck ? "time ran out"
            : contacts.Count > 0 ? "crashed into " + contacts[0]
            : "lost";
        if (!won && driver.Problem.Length > 0)
            note += "; no plan: " + driver.Problem;
        if (won && contacts.Count > 0)
            note = $"touched {contacts[0]}";
        return report with
        {
            Won = won,
            Collisions = contacts.Count,
            TimeTotal = level.TimeTotal,
            TimeUsed = level.TimeTotal - MathF.Max(0f, manager.TimerDecreasing),
            Stars = won ? manager.StarCount : 0,
            PlanLength = firstLength,
            GearChanges = firstChanges,
            Plans = driver.Plans,
            WorstPlanMilliseconds = driver.WorstPlanMilliseconds,
            WallMilliseconds = clock.Elapsed.TotalMilliseconds,
            Note = note,
        };
    }

    /// <summary>The table's header, a row per level, and a summary line.</summary>
    public static IEnumerable<string> Table(IReadOnlyList<SolveReport> reports, TimeSpan wall)
    {
        yield return $"{"level",-12} {"name",-26} {"kind",-22} {"result",-6} {"time",-13} {"stars",5} {"plan",7} {"gears",5} {"plans",5} {"worst plan",10}  note";
        foreach (var r in reports)
        {
            string result = r.Solved ? "won" : r.Won ? "won*" : "FAILED";
            string time = string.Create(CultureInfo.InvariantCulture, $"{r.TimeUsed:0.0}/{r.TimeTotal:0} s");
            yield return string.Create(CultureInfo.InvariantCulture,
                $"{r.Id,-12} {Cut(r.Name, 26),-26} {Cut(r.Kind, 22),-22} {result,-6} {time,-13} {r.Stars,5} {r.PlanLength,6:0.0}m {r.GearChanges,5} {r.Plans,5} {r.WorstPlanMilliseconds,7:0} ms  {r.Note}");
        }

        int solved = reports.Count(r => r.Solved);
        yield return string.Create(CultureInfo.InvariantCulture,
            $"solved {solved} of {reports.Count} levels, {reports.Count - solved} failed, {reports.Sum(r => r.Collisions)} collisions, {reports.Where(r => r.Won).Sum(r => r.Stars)} stars, the longest plan {(reports.Count > 0 ? reports.Max(r => r.WorstPlanMilliseconds) : 0):0} ms, in {wall.TotalSeconds:0.0} s");
    }

    private static string Cut(string s, int n) => s.Length <= n ? s : s[..(n - 1)] + "…";

    /// <summary>Counts the vehicle's contacts with anything solid (another part of the same rig excepted).</summary>
    private sealed class ContactWatch : Component
    {
        public List<string> Contacts = new();

        protected override void OnCollisionEnter(Collision collision)
        {
            var other = collision.gameObject;
            if (other.GetComponentInParent<VehicleTrailer>() is not null && ParkManager.Instance?.CurrentVehicle is { } car
                && VehicleBridge.Controller(car)?.attachedTrailer?.gameObject == other.GetComponentInParent<VehicleTrailer>()!.gameObject)
                return;
            Contacts.Add(other.name);
        }
    }
}
