using System.Numerics;
using BenchmarkDotNet.Attributes;
using LotPilot.Engine;

namespace LotPilot.Benchmarks;

/// <summary>What saving costs a frame: ten changed keys committed to a real SQLite file, and a frame with nothing to save.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class StoreBenchmarks
{
    private readonly string[] _keys = Enumerable.Range(0, 10).Select(i => $"key{i}").ToArray();
    private string _folder = "";
    private SqlitePreferenceStore _store = null!;
    private int _counter;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "lotpilot-bench-" + Guid.NewGuid().ToString("N"));
        _store = new SqlitePreferenceStore(_folder);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void SetTenKeysAndCommit()
    {
        _counter++;
        for (int i = 0; i < _keys.Length; i++)
            _store.SetInt(_keys[i], _counter + i);
        _store.Commit();
    }

    [Benchmark]
    public void CommitWithNothingChanged() => _store.Commit();
}

/// <summary>
/// What a frame pays while another program holds <c>prefs.db</c>'s write lock: the attempt that runs into
/// the lock (its wait is the store's busy timeout), and the frames in between, which wait out the back-off.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LockedStoreBenchmarks
{
    private string _folder = "";
    private SqlitePreferenceStore _retrying = null!;
    private SqlitePreferenceStore _backingOff = null!;
    private Microsoft.Data.Sqlite.SqliteConnection _holder = null!;
    private double _now;
    private int _counter;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "lotpilot-bench-" + Guid.NewGuid().ToString("N"));
        using (var first = new SqlitePreferenceStore(_folder))
            first.SetInt("coins", 1);
        // A clock far ahead at every reading: each commit is due for a retry.
        _retrying = new SqlitePreferenceStore(_folder, () => _now += 1000);
        _backingOff = new SqlitePreferenceStore(_folder, () => 0);
        _holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_retrying.FilePath};Pooling=False");
        _holder.Open();
        using var hold = _holder.CreateCommand();
        hold.CommandText = "BEGIN EXCLUSIVE; UPDATE prefs SET value = value;";
        hold.ExecuteNonQuery();
        _backingOff.SetInt("coins", 2);
        _backingOff.Commit();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _holder.Dispose();
        _retrying.Dispose();
        _backingOff.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void CommitIntoTheLock()
    {
        _retrying.SetInt("coins", ++_counter);
        _retrying.Commit();
    }

    [Benchmark]
    public void CommitDuringTheBackOff() => _backingOff.Commit();
}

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

    [Benchmark]
    public LevelRecord FromJson() => JsonUtility.FromJson<LevelRecord>(_json);
}
