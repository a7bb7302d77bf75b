using BenchmarkDotNet.Attributes;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Game;

namespace LotPilot.Benchmarks;

/// <summary>
/// One headless frame of the busiest lot, the loading yard, with its props and traffic driving the
/// loop (barrier, sweeping camera, waiting police car, three traffic cars): the target is no
/// allocation per frame once the traffic is under way.
/// </summary>
[MemoryDiagnoser]
public class LotBenchmarks
{
    private GameTestHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameTestHost();
        PropTemplates.Register(_host.Runtime.Resources);
        var park = new GameObject("ParkManager").AddComponent<ParkManager>();
        ParkManager.Instance = park;
        park.AIBodyMatList = PropTemplates.TrafficPaintList();
        Lots.Build(LotKind.LoadingYard, LotDressing.Props);
        // Past the start-up: the traffic has pulled away and the cameras are sweeping.
        _host.RunSeconds(12f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void LoadingYardFrame() => _host.Frame();
}
