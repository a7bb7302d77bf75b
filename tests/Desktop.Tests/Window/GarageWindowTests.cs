using LotPilot.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace LotPilot.Desktop.Tests.Window;

/// <summary>The real program started in the garage, in a 1280×720 window: the showroom behind each screen, in English and Turkish.</summary>
public sealed class GarageWindowTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly ITestOutputHelper _output;

    public GarageWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _data.Dispose();

    [WindowTheory]
    [InlineData("shop", "en")]
    [InlineData("shop", "tr")]
    [InlineData("hub", "en")]
    [InlineData("hub", "tr")]
    [InlineData("rims", "en")]
    [InlineData("rims", "tr")]
    public void A_garage_screen_draws_over_the_lit_showroom(string screen, string language)
    {
        var shot = _data.File($"{screen}-{language}.png");
        var run = DesktopProcess.RunInWindow("--garage", screen, "--language", language, "--frames", "90", "--quality", "1", "--window", "1280x720",
            "--memory-mb", "2000", "--ads", "never", "--screenshot", shot, "--data-dir", _data.Path);
        Assert.True(run.ExitCode == 0, run.ToString());
        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        var colours = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 4)
        {
            for (int x = 0; x < png.Width; x += 4)
            {
                var (r, g, b) = png[x, y];
                colours.Add((r << 16) | (g << 8) | b);
            }
        }

        Assert.True(colours.Count > 600, $"{screen} {language}: only {colours.Count} colours");
        // The yellow car on the platform in the upper middle.
        double car = Share(png, 420, 150, 900, 420, (r, g, b) => r > 170 && g > 130 && b < 80);

        // What tells the screens apart: the shop's blue select button, the hub's dark button column,
        // the rim shop's white part cells.
        double mark = screen switch
        {
            "shop" => Share(png, 920, 615, 1240, 685, (r, g, b) => b > 200 && r < 90 && g is > 100 and < 170),
            "hub" => Share(png, 30, 120, 370, 650, (r, g, b) => r < 60 && g < 70 && b < 90),
            _ => Share(png, 180, 450, 900, 690, (r, g, b) => r > 215 && g > 215 && b > 215),
        };
        _output.WriteLine($"{screen} {language}: {colours.Count} colours, car {car:P0}, mark {mark:P0}");
        Assert.True(car > 0.05, $"{screen} {language}: no car on the platform ({car:P0} yellow)");
        Assert.True(mark > (screen == "rims" ? 0.1 : 0.5), $"{screen} {language}: the screen is not there ({mark:P0})");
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
