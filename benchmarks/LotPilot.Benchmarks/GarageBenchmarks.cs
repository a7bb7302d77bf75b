using BenchmarkDotNet.Attributes;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Game;

namespace LotPilot.Benchmarks;

/// <summary>
/// The garage's arrow press: the work from stepping to the next vehicle until it stands on the platform, in
/// both memory modes (low memory places it on demand from preloaded neighbours, high memory has them all placed).
/// The frame loop's own time is not in it: the headless frames are only what the game does.
/// </summary>
[MemoryDiagnoser]
public class GarageBenchmarks
{
    private GameTestHost _host = null!;

    [Params(2000, 8000)]
    public int MemoryMB;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameTestHost();
        _host.Device.SystemMemoryMB = MemoryMB;
        GameBootstrap.Install(_host.Runtime);
        _host.LoadScene(GameScenes.Start);
        PlayerPrefs.SetInt("SelectedVehicleIndex", 0);
        GarageLaunch.Queue(GarageManager.UIPrefabNames.CarShop);
        _host.LoadScene(GameScenes.Start);
        if (!_host.RunUntil(() => GarageManager.Instance is { VehiclesReady: true } g && g.CurrentVehicle != null, maxFrames: 600))
            throw new InvalidOperationException("The garage never showed a vehicle.");
    }

    [IterationSetup]
    public void WaitOutTheChangeLock() => _host.RunSeconds(GarageManager.ChangeLockSeconds + 0.05f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One press of the right arrow, then frames until the next vehicle is shown.</summary>
    [Benchmark]
    public int StepToTheNextVehicle()
    {
        var garage = GarageManager.Instance!;
        int next = (garage.VehicleIndex + 1) % garage.Vehicles.Length;
        garage.CurrentScreen!.GetComponent<UIGarage>()!.VehicleChangeGarage(1);
        int frames = 0;
        while ((garage.VehicleIndex != next || garage.CurrentVehicle == null) && frames < 60)
        {
            _host.Frame();
            frames++;
        }

        return frames;
    }
}
