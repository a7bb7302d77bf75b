using BenchmarkDotNet.Attributes;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Game;

namespace LotPilot.Benchmarks;

/// <summary>
/// One headless frame of a park level as the game sets it up: the first lesson with its tutorial
/// open, the busiest traffic levels of the new lots with their traffic awake and driving, and a level
/// in the rain. The target is nothing allocated in a steady frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ParkLevelFrameBenchmarks
{
    private GameTestHost _host = null!;

    [Params("career:1:1", "career:1:9", "career:4:10", "career:9:10", "career:10:10", "time:3:10")]
    public string Level { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = ParkLevelHost.Start(Level, closeTutorial: Level != "career:1:1");
        foreach (var zone in EngineObject.FindObjectsOfType<ParkTriggerCarManager>(includeInactive: true))
            zone.AIVehicle?.SetActive(true);
        _host.RunSeconds(6f);
    }

    [Benchmark]
    public void ParkFrame() => _host.Frame();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

/// <summary>
/// Switching to the park scene on the largest lot and on each new lot: the new scene's objects,
/// the lot, its obstacles, bay and vehicle, up to the first frame. The target is 300 ms.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ParkLevelLoadBenchmarks
{
    private GameTestHost _host = null!;

    [Params("career:3:10", "career:4:10", "career:5:10", "career:6:10", "career:9:10")]
    public string Level { get; set; } = "";

    [GlobalSetup]
    public void Setup() => _host = ParkLevelHost.Start(Level, closeTutorial: true);

    [Benchmark]
    public void SwitchToPark()
    {
        _host.LoadScene(GameScenes.Park);
        _host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

internal static class ParkLevelHost
{
    /// <summary>A host that has started the game on a level through the start scene, as a player's launch would.</summary>
    public static GameTestHost Start(string level, bool closeTutorial)
    {
        var host = new GameTestHost();
        host.Store.SetString("EffectIndex", "0");
        GameBootstrap.Install(host.Runtime);
        if (!LaunchRequest.TryParse(level, out var request, out var error))
            throw new ArgumentException(error, nameof(level));
        request!.Queue();
        host.LoadScene(GameScenes.Start);
        host.RunFrames(3);
        if (closeTutorial)
            host.Press(KeyCode.Return);
        return host;
    }
}
