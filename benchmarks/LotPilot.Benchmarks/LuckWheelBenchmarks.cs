using BenchmarkDotNet.Attributes;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Game;

namespace LotPilot.Benchmarks;

/// <summary>
/// The menu with the luck wheel open, headless: a whole spin with its prize, and one frame of the open
/// wheel standing still, which should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class LuckWheelBenchmarks
{
    private GameTestHost _host = null!;
    private SpiningManager _wheel = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameTestHost(1280, 720);
        _host.Store.SetString("TermsOfServiceAndPrivacyPolicy", "Accept");
        _host.Store.SetInt("SelectedVehicleIndex", 0);
        GameBootstrap.Install(_host.Runtime);
        _host.LoadScene(GameScenes.Start);
        _host.RunSeconds(3f);
        MenuManager.Live!.UIPopupCreatePrefabs((int)MenuManager.UIPrefabNames.PopupLuckWheel);
        _host.RunFrames(5);
        _wheel = EngineObject.FindObjectOfType<SpiningManager>()!;
        while (new RandomSource(_seed).Range(SpiningManager.FewestSteps, SpiningManager.StepsEnd) != 250)
            _seed++;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>
    /// A whole spin of 250 steps, from the button to the paid coin prize (the same seed every time, so
    /// every spin ends on the same coin sector): some 350 frames.
    /// </summary>
    [Benchmark]
    public int WholeSpin()
    {
        Engine.Random.InitState(_seed);
        _wheel.SpinStart();
        int frames = 0;
        while (!_wheel.isCoroutine)
        {
            _host.Frame();
            frames++;
        }

        return frames;
    }

    [Benchmark]
    public void StillFrame() => _host.Frame();

    private int _seed;
}
