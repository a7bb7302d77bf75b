using BenchmarkDotNet.Attributes;
using LotPilot.Desktop.Rendering;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Game;
using LotPilot.Vehicles;

namespace LotPilot.Benchmarks;

/// <summary>
/// What the driving aids add to a frame of the loading yard's busiest level with both views up: the
/// guide lines predicted and rewritten, and the renderer's own work (culling and submission into the
/// counting device) for the rear view and the bird's-eye view. The target is no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class DrivingAidBenchmarks
{
    private GameTestHost _host = null!;
    private RecordingRenderDevice _device = null!;
    private SceneRenderer _scene = null!;
    private VehicleController _car = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameTestHost(1280, 720);
        GameBootstrap.Install(_host.Runtime);
        LaunchRequest.TryParse("career:3:4", out var request, out _);
        request!.Queue();
        _host.LoadScene(GameScenes.Start);
        _host.RunFrames(40);
        ParkManager.Instance!.UIPParkGearControl!.ChangeGearOnButton(ParkGearControl.ReverseValue);
        _host.Press(KeyCode.B);
        _host.KeyDown(KeyCode.D);
        _host.RunFrames(60);
        _car = ParkManager.Instance.CurrentVehicle!.GetComponent<VehicleController>()!;
        if (!ReversingCamera.Instance!.IsShown || !BirdsEyeView.Instance!.IsShown)
            throw new InvalidOperationException("The driving aids are not up.");
        _device = new RecordingRenderDevice();
        _scene = new SceneRenderer(_device);
        // The frame's shadow map is drawn once for the driving camera; the aids' views only use it.
        var world = _host.Runtime.Rendering;
        _scene.PrepareShadows(world, world.MainCamera, 16f / 9f, 1024, 1);
        Console.WriteLine($"// draw calls: rear view {RearViewPasses()}, bird's-eye {BirdsEyePasses()}");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int GuideLines()
    {
        var guides = ReversingCamera.Instance!.guides!;
        guides.Refresh(_car, null);
        return guides.Path.Count;
    }

    [Benchmark]
    public int RearViewPasses() => Draw(ReversingCamera.Instance!.rearCamera!);

    [Benchmark]
    public int BirdsEyePasses() => Draw(BirdsEyeView.Instance!.topCamera!);

    private int Draw(Camera camera)
    {
        _device.Reset();
        _scene.Render(_host.Runtime.Rendering, camera, camera.targetTexture!.width, camera.targetTexture.height, null);
        return _device.MainDrawCalls;
    }
}
