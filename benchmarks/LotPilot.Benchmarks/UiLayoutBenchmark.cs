/*
 * Builds a screen with a bar, buttons, a slider, a toggle and a scrolling list, runs ten frames to
 * settle it, then times pointer handling and layout alone. The measured method calls the UI
 * directly instead of running a whole frame, so other runtime work stays out of the figure.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Benchmarks;

/// <summary>Layout and pointer routing of a HUD-sized screen in steady state: the target is no allocation per frame.</summary>
[MemoryDiagnoser]
public class UiLayoutBenchmark
{
    private GameTestHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameTestHost();
        var canvas = Ui.Canvas("HUD");
        var bar = Ui.Panel(canvas, "TopBar", Anchor.StretchTop, default, new Vector2(0, 120));
        Ui.Text(bar, "LevelText", "LEVEL <color=#FFCC00>12</color> <b>PARK</b>", 48);
        Ui.Button(canvas, "PauseButton", "II", () => { }, Anchor.TopRight, new Vector2(-20, 140));
        Ui.Slider(canvas, "Volume", 0, 1, 0.5f);
        Ui.Toggle(canvas, "Music", "Music", true, null, Anchor.BottomLeft, new Vector2(20, -20));
        var list = Ui.Scroll(canvas, "Levels", Anchor.Left, new Vector2(20, 0), new Vector2(400, 500), contentHeight: 2000);
        // Twenty rows at 100-pixel steps fill the 2000-pixel content: the last starts at 1900 and
        // ends at 1990.
        for (int i = 0; i < 20; i++)
            Ui.Button(list.content!, "Level" + i, "Level " + i, null, Anchor.StretchTop, new Vector2(0, i * 100), new Vector2(0, 90));
        _host.Input.State.MousePosition = new Vector2(300, 300);
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int LayoutAndInput()
    {
        _host.Runtime.UI.ProcessInput();
        _host.Runtime.UI.Layout();
        // Returning the count gives BenchmarkDotNet a result to consume.
        return _host.Runtime.UI.DrawList.Count;
    }
}
