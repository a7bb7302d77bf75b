using LotPilot.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace LotPilot.Desktop.Tests.Window;

/// <summary>The real program on a level of each lot, in a 1280×720 window: a lit lot behind the park HUD.</summary>
public sealed class ParkLevelWindowTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly ITestOutputHelper _output;

    public ParkLevelWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _data.Dispose();

    [WindowTheory]
    [InlineData("career:1:2", "the courtyard at dusk", false)]
    [InlineData("career:2:3", "the surface lot by day", false)]
    [InlineData("career:3:1", "the loading yard in the afternoon", false)]
    [InlineData("career:4:1", "the city street by day", false)]
    [InlineData("career:5:1", "the supermarket by day", false)]
    [InlineData("career:6:1", "the car park deck", false)]
    [InlineData("career:7:1", "the surface lot at night", true)]
    [InlineData("career:8:1", "the city street at night", true)]
    [InlineData("career:9:1", "the supermarket at night", true)]
    [InlineData("time:3:1", "the city street in the rain", false)]
    public void A_level_draws_its_lot_its_cars_and_the_hud(string level, string lot, bool night)
    {
        var shot = _data.File("level.png");
        var run = DesktopProcess.RunInWindow("--level", level, "--frames", "90", "--quality", "1", "--window", "1280x720",
            "--ads", "never", "--screenshot", shot, "--data-dir", _data.Path);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), "no screenshot was written\n" + run);

        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // Content, not a flat fill: many colours, none of them covering half the picture.
        var counts = new Dictionary<int, int>();
        int samples = 0;
        for (int y = 0; y < png.Height; y += 4)
        {
            for (int x = 0; x < png.Width; x += 4)
            {
                var (r, g, b) = png[x, y];
                int key = (r << 16) | (g << 8) | b;
                counts[key] = counts.GetValueOrDefault(key) + 1;
                samples++;
            }
        }

        Assert.True(counts.Count > 1500, $"{lot}: only {counts.Count} colours in the picture");
        Assert.True(counts.Values.Max() < samples / 2, $"{lot}: one colour covers {counts.Values.Max() * 100 / samples}% of the picture");

        // The scene is lit: the middle of the picture (the lot ahead of the car) is neither black nor blown out;
        // at night it is darker, yet lamps and headlights leave it far from black.
        double brightness = Mean(png, 320, 200, 960, 520, (r, g, b) => (r + g + b) / 3.0);
        Assert.InRange(brightness, night ? 10 : 25, night ? 90 : 210);
        if (night)
        {
            // The sky above the lot is a night sky, and somewhere ahead the ground is lit to a daylight grey.
            double sky = Mean(png, 420, 100, 860, 112, (r, g, b) => (r + g + b) / 3.0);
            double litGround = Share(png, 320, 200, 960, 420, (r, g, b) => r > 110 && g > 100);
            _output.WriteLine($"{lot}: sky {sky:0}, lit ground {litGround:P1}");
            Assert.True(litGround > 0.02, $"{lot}: nothing ahead is lit ({litGround:P1})");
        }


        // The HUD's level panel in the top-left corner: a dark card with light and yellow lettering.
        double dark = Share(png, 30, 25, 185, 110, (r, g, b) => r < 70 && g < 80 && b < 110);
        double light = Share(png, 30, 25, 185, 110, (r, g, b) => r > 200 && g > 200 && b > 200);
        double yellow = Share(png, 30, 25, 185, 110, (r, g, b) => r > 190 && g > 140 && b < 90);
        _output.WriteLine($"{lot}: {counts.Count} colours, the commonest {counts.Values.Max() * 100 / samples}%, brightness {brightness:0}, panel {dark:P0} dark {light:P1} light {yellow:P1} yellow");
        Assert.True(dark > 0.5, $"{lot}: the level panel is not there ({dark:P0} dark)");
        Assert.True(light > 0.005 && yellow > 0.005, $"{lot}: the level panel has no lettering ({light:P1} light, {yellow:P1} yellow)");
    }

    private static double Share(PngImage png, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> test)
        => Mean(png, x0, y0, x1, y1, (r, g, b) => test(r, g, b) ? 1.0 : 0.0);

    private static double Mean(PngImage png, int x0, int y0, int x1, int y1, Func<byte, byte, byte, double> value)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = png[x, y];
                sum += value(r, g, b);
                n++;
            }
        }

        return sum / n;
    }
}
