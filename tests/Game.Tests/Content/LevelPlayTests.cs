using System.Numerics;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using Xunit.Abstractions;

namespace LotPilot.Game.Tests.Content;

/// <summary>
/// Every built-in level as the park sets it up, on its lot with its obstacles and extra objects: it
/// starts without a crash, every bay fits the vehicle the level gives and holds nothing solid, the
/// start is clear, each bay can be reached from the one before with the vehicle's width to spare, and
/// the countdown suits the distance.
/// </summary>
public sealed class LevelPlayTests : IDisposable
{
    /// <summary>Room a vehicle needs in a bay beyond its own footprint: to either side, and fore and aft together.</summary>
    private const float WidthSpare = 0.8f;
    private const float LengthSpare = 0.5f;

    /// <summary>The pace of the time estimate, 15 km/h, and the seconds each bay costs to line up, stop and engage park.</summary>
    private const float Pace = 15f / 3.6f;
    private const float SecondsPerBay = 8f;

    private const float Cell = 0.5f;

    private readonly GameTestHost _host = new();
    private readonly ITestOutputHelper _output;

    public LevelPlayTests(ITestOutputHelper output)
    {
        _output = output;
        _host.Store.SetString("EffectIndex", "0");
        GameBootstrap.Install(_host.Runtime);
    }

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> LevelIds()
    {
        var data = new TheoryData<string>();
        using var host = new GameTestHost();
        GameBootstrap.Install(host.Runtime);
        var catalogue = GameContent.BuiltInCatalogue();
        foreach (var (mode, name) in new[] { (0, "career"), (1, "time") })
        {
            var chapters = catalogue.gameModeCategory[mode].chapters;
            for (int c = 0; c < chapters.Length; c++)
            {
                for (int l = 0; l < chapters[c].levels.Length; l++)
                    data.Add($"{name}:{c + 1}:{l + 1}");
            }
        }

        return data;
    }

    private ParkManager M => ParkManager.Instance!;

    private void Start(string id)
    {
        _host.StartLevel(id);
        _host.RunFrames(3);
        Assert.Equal(GameScenes.Park, SceneManager.GetActiveScene().buildIndex);
        // A lesson's tutorial holds the game until it is read.
        _host.Press(KeyCode.Return);
    }

    /// <summary>The footprint the level's bays and start must hold: the bonus vehicle, or the largest of the player's.</summary>
    private static (float Width, float Length, string Name) Vehicle(Level level, string? bonusName)
    {
        if (level.BONUSLEVEL)
        {
            var def = VehicleCatalogue.FindVehicle(bonusName!["Vehicle/".Length..])!;
            return (def.Physics.Width, def.Physics.Length, def.Name);
        }

        var entries = VehicleCatalogue.Entries;
        return (entries.Max(e => e.Physics.Width), entries.Max(e => e.Physics.Length), "the largest player vehicle");
    }

    [Theory]
    [MemberData(nameof(LevelIds))]
    public void A_level_starts_clean_its_bays_fit_and_hold_nothing_and_each_is_reachable_in_time(string id)
    {
        var (problems, _) = Check(id);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The reachability check on a fixture: a wall across the way, then the same wall with a gap only a narrower car fits.</summary>
    [Fact]
    public void The_way_to_a_bay_is_found_round_a_wall_and_refused_when_the_gap_is_too_narrow()
    {
        void Wall(string name, float x, float width)
        {
            var wall = new GameObject(name);
            wall.transform.position = new Vector3(x, 0f, 10f);
            wall.AddComponent<BoxCollider>().size = new Vector3(width, 2f, 0.4f);
        }

        // Two walls leave a 2.4 m gap round x = 0 between the start (z = 0) and the bay (z = 20).
        Wall("West", -21.2f, 40f);
        Wall("East", 21.2f, 40f);
        _host.Frame();
        var from = new Vector3(0f, 0f, 0f);
        var to = new Vector3(0f, 0f, 20f);
        bool All(Collider c) => true;

        var through = PathLength(from, to, 1.0f, All);
        Assert.NotNull(through);
        Assert.InRange(through!.Value, 19.5f, 22f);
        Assert.Null(PathLength(from, to, 1.3f, All));
    }

    public static TheoryData<int> FreeLevels()
    {
        var data = new TheoryData<int>();
        using var host = new GameTestHost();
        GameBootstrap.Install(host.Runtime);
        for (int l = 0; l < GameContent.BuiltInCatalogue().gameModeCategory[2].chapters[0].levels.Length; l++)
            data.Add(l + 1);
        return data;
    }

    /// <summary>Each lot's free drive starts on that lot, on a clear start, and drives off without a crash.</summary>
    [Theory]
    [MemberData(nameof(FreeLevels))]
    public void Free_drive_starts_clear_on_its_own_lot(int level)
    {
        Start($"free:{level}");
        _host.RunSeconds(1f);
        var record = M.currentLevelData;
        Assert.Equal(ParkLots.Table.For(2, level - 1), EngineObject.FindObjectsOfType<LotGizmos>().Single().layout!.Kind);
        var car = M.CurrentVehicle!;
        var entries = VehicleCatalogue.Entries;
        var start = new LotArea("Start", record.StartPosition, new Vector2(entries.Max(e => e.Physics.Width), entries.Max(e => e.Physics.Length)), record.StartRotation.Y);
        Assert.Null(Blocked(start, 0f, c => !c.transform.IsChildOf(car.transform)));
        _host.Press(KeyCode.Alpha1);
        _host.KeyDown(KeyCode.W);
        _host.RunSeconds(2f);
        _host.KeyUp(KeyCode.W);
        Assert.False(M.GamePauseActive, $"free:{level} '{record.LevelName}': the drive ended");
        Assert.True(VehicleBridge.Speed(car) > 5f, $"free:{level} '{record.LevelName}': the car did not drive off");
    }

    public static TheoryData<int> TimeChapters()
    {
        var data = new TheoryData<int>();
        using var host = new GameTestHost();
        GameBootstrap.Install(host.Runtime);
        for (int c = 0; c < GameContent.BuiltInCatalogue().gameModeCategory[1].chapters.Length; c++)
            data.Add(c + 1);
        return data;
    }

    /// <summary>
    /// A later level of a time chapter may give more time only for a longer drive: its countdown rises
    /// by at most three seconds per second of the steadier drive, and a rounding of five.
    /// </summary>
    [Theory]
    [MemberData(nameof(TimeChapters))]
    public void Time_limits_rise_within_a_chapter_only_as_far_as_the_drive_does(int chapter)
    {
        var levels = GameContent.BuiltInCatalogue().gameModeCategory[1].chapters[chapter - 1].levels;
        var problems = new List<string>();
        float previousTime = 0f, previousEstimate = 0f;
        for (int l = 0; l < levels.Length; l++)
        {
            var (_, estimate) = Check($"time:{chapter}:{l + 1}");
            float time = levels[l].TimeTotal;
            if (l > 0 && time - previousTime > 3f * MathF.Max(0f, estimate - previousEstimate) + 5f)
                problems.Add($"time:{chapter}:{l + 1} '{levels[l].LevelName}': {time} s after {previousTime} s, for a steady drive of {estimate:0} s after {previousEstimate:0} s");
            (previousTime, previousEstimate) = (time, estimate);
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// A night chapter, from the lot table to the picture: the park builds the lot after dark, its lamps
    /// carry real lights, and the player's own vehicle starts with the low beam on and its beams on the ground.
    /// </summary>
    [Fact]
    public void A_night_level_builds_the_dark_lot_and_starts_the_vehicle_on_low_beam()
    {
        int chapter = Array.FindIndex(ParkLots.Table.lots, e => e.mode == 0 && e.variant == nameof(LotVariant.Night));
        Assert.True(chapter >= 0, "no career chapter is played at night");
        Start($"career:{ParkLots.Table.lots[chapter].chapter}:1");
        _host.RunSeconds(1f);

        var lights = EngineObject.FindObjectsOfType<Light>();
        Assert.True(lights.Single(l => l.type == LightType.Directional).intensity < 0.3f, "the sun shines at night");
        Assert.InRange(lights.Count(l => l.type == LightType.Point && l.isActiveAndEnabled), 2, 8);
        var car = M.CurrentVehicle!;
        Assert.True(VehicleBridge.LowBeam(car));
        Assert.Equal("low", car.GetComponentInChildren<VehicleFakeLight>()!.State);
        Assert.Contains(car.GetComponentsInChildren<Projector>(), p => p.isActiveAndEnabled);

        // High beam is the player's to choose, and stays chosen.
        _host.Press(KeyCode.H);
        _host.RunFrames(5);
        Assert.Equal("high", car.GetComponentInChildren<VehicleFakeLight>()!.State);
    }

    /// <summary>
    /// A rainy chapter, from the lot table to the tyres: the player's own vehicle and the level's traffic
    /// grip less, and the rain before the camera falls.
    /// </summary>
    [Fact]
    public void A_rainy_level_wets_every_vehicle_and_its_rain_falls()
    {
        var entry = Array.Find(ParkLots.Table.lots, e => e.variant == nameof(LotVariant.Rain));
        Assert.NotNull(entry);
        string mode = entry.mode == 0 ? "career" : "time";
        var levels = GameContent.BuiltInCatalogue().gameModeCategory[entry.mode].chapters[entry.chapter - 1].levels;
        int withTraffic = Array.FindIndex(levels, l => l.bonusEkstras.Any(e => e.BonusEkstraName == "Traffic car"));
        Start($"{mode}:{entry.chapter}:{(withTraffic < 0 ? 0 : withTraffic) + 1}");
        _host.RunSeconds(1f);

        Assert.Equal(LotPilot.Game.Park.LotBuilders.Lots.WetGrip, M.CurrentVehicle!.GetComponent<LotPilot.Vehicles.VehicleController>()!.surfaceGrip);
        Assert.All(EngineObject.FindObjectsOfType<LotPilot.Vehicles.TrafficDriver>(includeInactive: true), d => Assert.Equal(LotPilot.Game.Park.LotBuilders.Lots.WetGrip, d.vehicle.surfaceGrip));
        var streaks = GameObject.Find("Streaks")!.transform;
        float before = streaks.localPosition.Y;
        _host.RunFrames(5);
        Assert.NotEqual(before, streaks.localPosition.Y);
    }

    /// <summary>Sets the level up as the park does and measures it; returns what is wrong and the steady drive's seconds.</summary>
    private (List<string> Problems, float Estimate) Check(string id)
    {
        Start(id);
        _host.RunSeconds(1f);
        var level = M.currentLevelData;
        string label = $"{id} '{level.LevelName}'";
        Assert.False(M.GamePauseActive, $"{label}: the game ended before the player touched anything (a crash at the start)");

        var car = M.CurrentVehicle!;
        var problems = new List<string>();
        // Every traffic car a level places waits for its zone; a zone without a car, or a car without a zone, is a slip.
        var zones = EngineObject.FindObjectsOfType<ParkTriggerCarManager>(includeInactive: true);
        var asleep = EngineObject.FindObjectsOfType<LotPilot.Vehicles.TrafficDriver>(includeInactive: true).Where(d => d.CompareTag(PropTemplates.TrafficTag)).ToArray();
        if (zones.Any(z => z.AIVehicle == null))
            problems.Add($"{label}: a traffic zone found no traffic car within {TrafficWakeLink.DefaultSearchRadius} m placed before it");
        if (asleep.Length != zones.Count(z => z.AIVehicle != null))
            problems.Add($"{label}: {asleep.Length} traffic cars for {zones.Count} zones");

        string? bonus = level.BonusVehicle is null ? null : _host.Runtime.Resources.TemplatePaths.First(p => _host.Runtime.Resources.Find(p)?.instanceID == level.BonusVehicle.instanceID);
        var (width, length, vehicleName) = Vehicle(level, bonus);
        var trailer = car.GetComponent<LotPilot.Vehicles.VehicleController>()?.attachedTrailer?.gameObject;
        bool Ours(Collider c) => c.transform.IsChildOf(car.transform) || (trailer != null && c.transform.IsChildOf(trailer.transform));
        bool Solid(Collider c) => !Ours(c) && !c.CompareTag(PropTemplates.TrafficTag) && !c.CompareTag(PropTemplates.PoliceTag);

        var start = new LotArea("Start", level.StartPosition, new Vector2(width, length), level.StartRotation.Y);
        if (Blocked(start, 0f, Solid) is { } s)
            problems.Add($"{label}: {s} stands where {vehicleName} starts");

        // Combination length on trailer levels: the car, the gap to its hitch, and the trailer from its coupling back.
        float needLength = length;
        if (level.AttachedActive)
        {
            var def = VehicleCatalogue.FindTrailer("CarTrailer")!;
            needLength = length + 0.35f + def.HitchOffset + def.Length / 2f;
        }

        int bays = Math.Max(1, level.parks.Length);
        var from = level.StartPosition;
        float path = 0f;
        LotArea? previous = null;
        for (int k = 0; k < bays; k++)
        {
            var detector = M.parkTriggerController!;
            var box = detector.GetComponent<BoxCollider>()!;
            var bay = new LotArea($"bay {k + 1}", detector.transform.position, new Vector2(box.size.X, box.size.Z), detector.transform.eulerAngles.Y);
            if (box.size.X < width + WidthSpare || box.size.Z < needLength + LengthSpare)
                problems.Add($"{label}: {bay.Name} is {box.size.X:0.##} m by {box.size.Z:0.##} m, too small for {vehicleName} ({width:0.##} m by {needLength:0.##} m with {WidthSpare} m and {LengthSpare} m to spare)");
            if (Blocked(bay, 0.05f, Solid) is { } b)
                problems.Add($"{label}: {b} stands in {bay.Name}");
            // The vehicle still stands in the bay just completed when the next obstacle set appears.
            if (previous is { } p && Blocked(p, 0.05f, c => Solid(c) && c.transform.IsChildOf(M.parkSceneData.Obstacle!.transform)) is { } o)
                problems.Add($"{label}: the obstacles of {bay.Name} put {o} where the vehicle stands in {p.Name}");

            var leg = PathLength(from, bay.Center, width / 2f + 0.1f, Solid);
            if (leg is null)
                problems.Add($"{label}: no way through from {(k == 0 ? "the start" : $"bay {k}")} to {bay.Name} for a vehicle {width:0.##} m wide");
            else
                path += leg.Value;

            from = bay.Center;
            previous = bay;
            if (k + 1 < bays)
            {
                M.GameFinish(true);
                _host.Frame();
            }
        }

        float estimate = path / Pace + SecondsPerBay * bays + (level.bonusEkstras.Any(e => e.EkstraObject?.name == "HitchTrailer") ? SecondsPerBay : 0f);
        _output.WriteLine($"{label}: {path:0} m of driving, {bays} bays, a steady drive {estimate:0} s, countdown {level.TimeTotal} s");
        if (id.StartsWith("time", StringComparison.Ordinal))
        {
            // Tight but fair: a steady drive finishes with time left; three stars ask for a brisk one.
            if (level.TimeTotal < estimate * 1.6f || level.TimeTotal > estimate * 3f)
                problems.Add($"{label}: {level.TimeTotal} s for about {path:0} m of driving and {bays} bays (a steady drive takes {estimate:0} s; allow 1.6 to 3 times that)");
        }
        else if (level.TimeTotal < estimate * 2.5f)
        {
            problems.Add($"{label}: {level.TimeTotal} s is short for a career level of about {path:0} m and {bays} bays (a steady drive takes {estimate:0} s; allow 2.5 times that)");
        }

        return (problems, estimate);
    }

    /// <summary>The first solid thing found inside the area (shrunk by a margin), probing a quarter-metre grid.</summary>
    private static string? Blocked(LotArea area, float margin, Func<Collider, bool> solid)
    {
        Physics.SyncTransforms();
        var q = VectorMath.Euler(0f, area.Yaw, 0f);
        float hx = area.Size.X / 2f - margin, hz = area.Size.Y / 2f - margin;
        for (float x = -hx; x <= hx + 1e-3f; x += 0.25f)
        {
            for (float z = -hz; z <= hz + 1e-3f; z += 0.25f)
            {
                var p = area.Center + Vector3.Transform(new Vector3(x, 0f, z), q);
                foreach (var c in Physics.OverlapCircle(p, 0.05f))
                {
                    if (solid(c))
                        return $"{c.name} at ({c.transform.position.X:0.#}, {c.transform.position.Z:0.#})";
                }
            }
        }

        return null;
    }

    /// <summary>
    /// The length of the shortest way over a half-metre grid from <paramref name="from"/> to
    /// <paramref name="to"/> on which a disc of <paramref name="clearance"/> touches nothing solid; null
    /// when there is none. The two ends are free by definition: the start and the bay are checked apart.
    /// The lot is the auto-park's own occupancy grid, painted from the same colliders, so the check and
    /// the planner agree on what is solid and how much room there is.
    /// </summary>
    private static float? PathLength(Vector3 from, Vector3 to, float clearance, Func<Collider, bool> solid)
    {
        const float reach = 25f;
        var min = new Vector2(MathF.Min(from.X, to.X) - reach, MathF.Min(from.Z, to.Z) - reach);
        int nx = (int)((MathF.Max(from.X, to.X) + reach - min.X) / Cell) + 1;
        int nz = (int)((MathF.Max(from.Z, to.Z) + reach - min.Y) / Cell) + 1;
        var lot = LotOccupancy.Build(min - new Vector2(1f), min + new Vector2(nx * Cell + 1f, nz * Cell + 1f), solid);
        bool IsFree(int i, int j) => lot.Clearance(min.X + i * Cell, min.Y + j * Cell) > clearance;

        (int, int) CellOf(Vector3 p) => ((int)MathF.Round((p.X - min.X) / Cell), (int)MathF.Round((p.Z - min.Y) / Cell));
        var (si, sj) = CellOf(from);
        var (ti, tj) = CellOf(to);
        var distance = new float[nx, nz];
        for (int i = 0; i < nx; i++)
        {
            for (int j = 0; j < nz; j++)
                distance[i, j] = float.MaxValue;
        }

        var queue = new PriorityQueue<(int I, int J), float>();
        distance[si, sj] = 0f;
        queue.Enqueue((si, sj), 0f);
        while (queue.TryDequeue(out var c, out float d))
        {
            if (d > distance[c.I, c.J])
                continue;
            if (c == (ti, tj))
                return d * Cell;
            for (int di = -1; di <= 1; di++)
            {
                for (int dj = -1; dj <= 1; dj++)
                {
                    int i = c.I + di, j = c.J + dj;
                    if ((di == 0 && dj == 0) || i < 0 || j < 0 || i >= nx || j >= nz)
                        continue;
                    if ((i, j) != (ti, tj) && !IsFree(i, j))
                        continue;
                    float nd = d + (di != 0 && dj != 0 ? 1.41421356f : 1f);
                    if (nd < distance[i, j])
                    {
                        distance[i, j] = nd;
                        queue.Enqueue((i, j), nd);
                    }
                }
            }
        }

        return null;
    }
}
