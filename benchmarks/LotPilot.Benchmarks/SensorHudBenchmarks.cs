using System.Numerics;
using BenchmarkDotNet.Attributes;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Game;

namespace LotPilot.Benchmarks;

/// <summary>
/// One headless frame of the real park, started on a level with both sensor pairs fitted and a wall
/// 0.4 m ahead: twelve rays cast, four groups read, the HUD's bars filled and the warning paced, and the
/// frame-rate watch sampling. The target is no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class SensorHudBenchmarks
{
    private GameTestHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameTestHost();
        GameBootstrap.Install(_host.Runtime);
        if (!LaunchRequest.TryParse("career:1:2", out var request, out _))
            throw new InvalidOperationException("no level 1:2");
        request!.SensorWall = 0.4f;
        request.Queue();
        _host.LoadScene(GameScenes.Start);
        if (!_host.RunUntil(() => ParkManager.Instance is { GameStartActive: true }, maxFrames: 120))
            throw new InvalidOperationException("The park never started.");
        _host.RunSeconds(2f);
        if (ParkManager.Instance!.UIParkMain!.SoundLoopTemp == null)
            throw new InvalidOperationException("The sensors do not see the wall.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void ParkFrameBySensorWall() => _host.Frame();
}
