/*
 * Measures JSON writing and reading through JsonUtility in two independent benchmark classes, one
 * on a made-up level record and one on the game's own catalogue and vehicle data. Each setup
 * builds its objects and serializes them once, so the reading benchmarks parse text that the same
 * serializer produced. The benchmark methods then work from those fields without changing them, so
 * they can run in any order after setup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Game;

namespace LotPilot.Benchmarks;

/// <summary>Writing and reading a record the size of a level definition.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class JsonBenchmarks
{
    public enum Surface
    {
        Asphalt,
        Gravel,
    }

    public class Obstacle
    {
        public string name = "cone";
        public Vector3 position;
        public Quaternion rotation = Quaternion.Identity;
        public Template? template;
    }

    public class Bay
    {
        public Vector3 center;
        public Vector2 size = new(2.5f, 5f);
        public float heading;
        public Color paint = Color.Yellow;
    }

    /// <summary>
    /// The defaults mix text, numbers, a flag, an enum, vectors, an array, a list and a nested
    /// object; obstacles stays empty until Setup fills it.
    /// </summary>
    public class LevelRecord
    {
        public string name = "Career 2-4";
        public int index = 14;
        public float timeLimit = 75.5f;
        public bool night;
        public Surface surface = Surface.Gravel;
        public Vector3 start = new(-12.25f, 0f, 3.5f);
        public int[] starTimes = [30, 45, 60];
        public List<string> hints = ["Reverse in", "Watch the cones", "Mind the trailer"];
        public Bay bay = new();
        public Obstacle[] obstacles = [];
    }

    private LevelRecord _level = null!;
    private string _json = "";

    [GlobalSetup]
    public void Setup()
    {
        // All 24 obstacles share this one template instance, so the serializer meets the same
        // reference 24 times.
        var cone = new Template("Cone", () => new GameObject("Cone"));
        _level = new LevelRecord
        {
            obstacles = Enumerable.Range(0, 24).Select(i => new Obstacle
            {
                name = $"cone{i}",
                position = new Vector3(i * 1.37f, 0f, i * -0.91f),
                rotation = Quaternion.CreateFromYawPitchRoll(i * 0.1f, 0f, 0f),
                template = cone,
            }).ToArray(),
        };
        _json = JsonUtility.ToJson(_level);
    }

    [Benchmark]
    public string ToJson() => JsonUtility.ToJson(_level);

    /// <summary>
    /// Returning the result lets BenchmarkDotNet consume it, so the parse can't be optimized away.
    /// </summary>
    [Benchmark]
    public LevelRecord FromJson() => JsonUtility.FromJson<LevelRecord>(_json);
}

/// <summary>
/// What the game itself stores: the whole level catalogue (written after every win, read at every start)
/// and one vehicle record (written after every purchase).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class StoredTextBenchmarks
{
    private GameTestHost _host = null!;
    private ParkSystem _catalogue = null!;
    private VehicleData _record = null!;
    private string _catalogueJson = "";
    private string _recordJson = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameTestHost();
        GameBootstrap.Install(_host.Runtime);
        _catalogue = GameContent.BuiltInCatalogue();
        // The plate has letters outside ASCII, so both directions also handle such characters.
        _record = new VehicleData { VehicleName = "HatchbackSave", BuyedColorList = [0, 3], CurrentPlateName = "34 ĞÜŞ 07" };
        _catalogueJson = JsonUtility.ToJson(_catalogue);
        _recordJson = JsonUtility.ToJson(_record);
    }

    /// <summary>
    /// The host lives in a field because it must last through the measurements and be disposed
    /// here.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public string CatalogueToJson() => JsonUtility.ToJson(_catalogue);

    [Benchmark]
    public ParkSystem CatalogueFromJson() => JsonUtility.FromJson<ParkSystem>(_catalogueJson);

    [Benchmark]
    public string VehicleRecordToJson() => JsonUtility.ToJson(_record);

    [Benchmark]
    public VehicleData VehicleRecordFromJson() => JsonUtility.FromJson<VehicleData>(_recordJson);
}
