using LotPilot.Desktop.Tests.Saves;
using LotPilot.Desktop.Tests.Support;
using LotPilot.Game;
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

    /// <summary>
    /// The shop opened on a later vehicle, as a player who has one selected finds it: the vehicle's own
    /// body in its own paint on the platform, and the buy and test-drive buttons of a car not owned.
    /// </summary>
    [WindowTheory]
    [InlineData("CityCar", "en")]
    [InlineData("Police", "tr")]
    [InlineData("MuscleCar", "en")]
    [InlineData("Roadster", "tr")]
    public void The_shop_shows_a_new_vehicle_in_its_own_paint(string name, string language)
    {
        int index = VehicleCatalogue.Names.ToList().IndexOf(name);
        Assert.True(index >= 6, name);
        var paint = VehicleCatalogue.Entries[index].Color;
        SaveFile.Write(_data.Path, s =>
        {
            s.SetInt("SelectedVehicleIndex", index);
            s.SetString("CurrentVehicleData", "{\"VehicleName\":\"" + VehicleCatalogue.SaveNames[0] + "\",\"MaxFuel\":100,\"CurrentFuel\":100}");
        });
        var shot = _data.File($"shop-{name}-{language}.png");
        var run = DesktopProcess.RunInWindow("--garage", "shop", "--language", language, "--frames", "90", "--quality", "1", "--window", "1280x720",
            "--memory-mb", "2000", "--ads", "never", "--screenshot", shot, "--data-dir", _data.Path);
        Assert.True(run.ExitCode == 0, run.ToString());
        var png = PngImage.Load(shot);

        // Lighting changes how bright the paint looks, not its hue: compare colours scaled to their brightest channel.
        var want = Hue(paint.r, paint.g, paint.b);
        double car = Share(png, 380, 150, 940, 480, (r, g, b) => Math.Max(r, Math.Max(g, b)) > 40 && Distance(Hue(r / 255f, g / 255f, b / 255f), want) < 0.16f);
        double testDrive = Share(png, 930, 530, 1230, 585, (r, g, b) => r > 120 && b > 190 && g < 110);
        _output.WriteLine($"{name} {language}: paint {car:P0}, test drive {testDrive:P0}");
        Assert.True(car > 0.06, $"{name} {language}: its paint covers {car:P0} of the platform");
        Assert.True(testDrive > 0.5, $"{name} {language}: no test-drive button ({testDrive:P0})");
    }

    private static (float R, float G, float B) Hue(float r, float g, float b)
    {
        float top = Math.Max(1e-3f, Math.Max(r, Math.Max(g, b)));
        return (r / top, g / top, b / top);
    }

    private static float Distance((float R, float G, float B) a, (float R, float G, float B) b)
        => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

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
