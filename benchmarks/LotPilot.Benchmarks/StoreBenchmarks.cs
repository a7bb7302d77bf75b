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
