using LotPilot.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace LotPilot.Desktop.Tests.Window;

/// <summary>The real program in a 1280×720 window: the park HUD's parking-sensor bars by a near wall, and the HUD inside a simulated notch.</summary>
public sealed class SensorSafeAreaWindowTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly ITestOutputHelper _output;

    public SensorSafeAreaWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _data.Dispose();

    private PngImage Shot(params string[] args)
    {
        var shot = _data.File("shot.png");
        var run = DesktopProcess.RunInWindow([.. args, "--frames", "90", "--quality", "1", "--window", "1280x720", "--ads", "never",
            "--screenshot", shot, "--data-dir", _data.Path]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), "no screenshot was written\n" + run);
        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        return png;
    }

    private static bool Red(byte r, byte g, byte b) => r > 180 && g < 110 && b < 110;

    [WindowFact]
    public void A_wall_just_ahead_fills_the_front_sensor_bars_and_leaves_the_back_ones_empty()
    {
        var png = Shot("--level", "career:1:2", "--sensor-wall", "0.3");

        // The sensor panel at the bottom centre: the front bars along its top, the back bars along its bottom.
        double front = Share(png, 545, 552, 735, 570, Red);
        double back = Share(png, 545, 672, 735, 688, Red);
        _output.WriteLine($"front bars {front:P0} red, back bars {back:P0} red");
        Assert.True(front > 0.3, $"the front bars are not filled ({front:P0} red)");
        Assert.True(back < 0.05, $"the back bars are filled ({back:P0} red)");
    }

    [WindowFact]
    public void With_a_notch_the_hud_moves_inside_the_safe_area()
    {
        var png = Shot("--level", "career:1:2", "--safe-area", "80,40,80,0");

        // The level panel starts 80 px in and 40 px down: its lower right corner is dark card where, without the
        // notch, there is only the lot, and its yellow season caption sits below where it would otherwise be.
        double dark = Share(png, 200, 120, 245, 140, (r, g, b) => r < 70 && g < 80 && b < 110);
        double light = Share(png, 105, 65, 240, 135, (r, g, b) => r > 200 && g > 200 && b > 200);
        double yellow = Share(png, 130, 118, 215, 140, (r, g, b) => r > 190 && g > 140 && b < 90);
        // The pause button's two white bars, left of the right-hand inset.
        double pause = Share(png, 1120, 60, 1190, 110, (r, g, b) => r > 220 && g > 220 && b > 220);
        _output.WriteLine($"panel {dark:P0} dark {light:P1} light {yellow:P1} yellow, pause {pause:P1} white");
        Assert.True(dark > 0.5, $"the level panel is not inside the safe area ({dark:P0} dark)");
        Assert.True(light > 0.005 && yellow > 0.005, $"the level panel has no lettering ({light:P1} light, {yellow:P1} yellow)");
        Assert.True(pause > 0.05, $"the pause button is not inside the safe area ({pause:P1} white)");
    }

    private static double Share(PngImage png, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> test)
    {
        int hits = 0, n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = png[x, y];
                if (test(r, g, b))
                    hits++;
                n++;
            }
        }

        return hits / (double)n;
    }
}
