using System.Numerics;
using BenchmarkDotNet.Attributes;
using LotPilot.Desktop.Rendering;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Game;

namespace LotPilot.Benchmarks;

/// <summary>
/// The renderer's own work in one frame of the loading yard's busiest level with 50 more cars parked
/// across it: culling and submission of the shadow, lit, blob and text passes, drawn into the counting
/// device so the GPU's share stays out. The target is no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class RenderPassBenchmarks
{
    private GameTestHost _host = null!;
    private RecordingRenderDevice _device = null!;
    private SceneRenderer _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameTestHost(1280, 720);
        GameBootstrap.Install(_host.Runtime);
        LaunchRequest.TryParse("career:3:4", out var request, out _);
        request!.Queue();
        _host.LoadScene(GameScenes.Start);
        _host.RunFrames(3);
        for (int i = 0; i < 50; i++)
            EngineObject.Instantiate(Resources.Load("Vehicle/Sedan")!, new Vector3(-50f + i % 10 * 11f, 0f, -38f + i / 10 * 19f), Quaternion.Identity);
        _host.RunFrames(2);
        _device = new RecordingRenderDevice();
        _scene = new SceneRenderer(_device);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int ShadowMapAndPicture()
    {
        var world = _host.Runtime.Rendering;
        var camera = world.MainCamera!;
        _device.Reset();
        _scene.PrepareShadows(world, camera, 16f / 9f, 1024, 1);
        _scene.Render(world, camera, 1280, 720, null);
        return _device.MainDrawCalls;
    }

    [Benchmark]
    public int LowQualityPictureWithBlobs()
    {
        var world = _host.Runtime.Rendering;
        var camera = world.MainCamera!;
        _device.Reset();
        _scene.PrepareShadows(world, camera, 16f / 9f, 0, 1);
        _scene.Render(world, camera, 1280, 720, null);
        return _device.MainDrawCalls;
    }
}
