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
        // The store is closed before its folder goes, since Windows refuses to delete a file that
        // is still open.
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void SetTenKeysAndCommit()
    {
        _counter++;
        // Key i gets the counter plus i, so each value moves by one between calls: key3 holds 4 on
        // the first call and 5 on the second. With fixed values, later commits would no longer
        // carry changed data.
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
