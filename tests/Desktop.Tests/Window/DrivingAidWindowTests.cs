using System.Diagnostics;
using LotPilot.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace LotPilot.Desktop.Tests.Window;

/// <summary>
/// The park's driving aids in the real program's window, reached with the player's keys (sent with
/// xdotool): the rear view with its guide lines at full lock, and the bird's-eye view with the car's outline.
/// </summary>
public sealed class DrivingAidWindowTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly ITestOutputHelper _output;

    public DrivingAidWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _data.Dispose();

    // The rear view's picture in a 1280×720 window: top middle, under the countdown.
    private const int RearLeft = 480, RearTop = 190, RearRight = 800, RearBottom = 365;

    // The bird's-eye picture: on the left, under the headlight button.
    private const int TopLeft = 30, TopTop = 260, TopRight = 305, TopBottom = 535;

    [MenuWindowTests.InteractiveWindowFact]
    public void Reverse_at_full_lock_shows_the_rear_view_with_guide_lines_bending_toward_the_turn()
    {
        // 3 engages reverse; D is held to the end, so the wheels stand at full right lock in the picture.
        var png = Shot("rear-view.png", taps: ["3"], held: ["d"]);
        static bool Track(byte r, byte g, byte b) => r > 200 && g > 190 && b < 100;
        static bool Amber(byte r, byte g, byte b) => r > 200 && g > 110 && g < 180 && b < 70;
        double tracks = Share(png, RearLeft, RearTop, RearRight, RearBottom, Track);
        double red = Share(png, RearLeft, RearTop, RearRight, RearBottom, (r, g, b) => r > 180 && g < 80 && b < 80);
        double green = Share(png, RearLeft, RearTop, RearRight, RearBottom, (r, g, b) => g > 160 && r < 120 && b < 140);
        _output.WriteLine($"rear view: tracks {tracks:P1}, red {red:P2}, green {green:P2}");
        Assert.True(tracks > 0.01, $"no guide lines in the rear view ({tracks:P1})");
        Assert.True(red > 0.001 && green > 0.001, $"the distance marks are missing (red {red:P2}, green {green:P2})");

        // Seen straight back, a mark lies level across the picture; steering right while reversing swings
        // the path right, so the 1 m mark dips toward the right.
        double slope = Slope(png, RearLeft, RearTop, RearRight, RearBottom, Amber);
        _output.WriteLine($"rear view: the 1 m mark's slope {slope:0.00}");
        Assert.True(slope > 0.15, $"the lines do not bend with the steering (the 1 m mark's slope {slope:0.00})");
    }

    [MenuWindowTests.InteractiveWindowFact]
    public void B_shows_the_bird_s_eye_view_with_the_car_s_outline_in_the_middle()
    {
        var png = Shot("birds-eye.png", taps: ["b"], held: []);
        static bool Outline(byte r, byte g, byte b) => b > 200 && g > 170 && r < 140;
        double outline = Share(png, TopLeft, TopTop, TopRight, TopBottom, Outline);
        double middle = MeanX(png, TopLeft, TopTop, TopRight, TopBottom, Outline);
        _output.WriteLine($"bird's-eye: outline {outline:P2} at x {middle:0}");
        Assert.True(outline > 0.005, $"no car outline in the bird's-eye view ({outline:P2})");
        Assert.InRange(middle, (TopLeft + TopRight) / 2.0 - 25, (TopLeft + TopRight) / 2.0 + 25);
        // The view itself is the lot from above, not an empty frame.
        double dark = Share(png, TopLeft + 20, TopTop + 20, TopRight - 20, TopBottom - 20, (r, g, b) => r + g + b < 30);
        Assert.True(dark < 0.5, $"the bird's-eye picture is black ({dark:P0})");
    }

    private PngImage Shot(string name, string[] taps, string[] held)
    {
        var shot = _data.File(name);
        string[] args = ["--level", "career:1:3", "--frames", "600", "--quality", "1", "--window", "1280x720", "--ads", "never", "--language", "en",
            "--screenshot", shot, "--data-dir", _data.Path];
        var run = DesktopProcess.RunWithKeys(args, string.Join("; ", taps.Select(DesktopProcess.Tap).Concat(held.Select(DesktopProcess.Hold))), settleSeconds: 3);
        _output.WriteLine(run.ToString());
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), "no screenshot was written\n" + run);
        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        return png;
    }

    private static double Share(PngImage png, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> test)
    {
        int hit = 0, all = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = png[x, y];
                if (test(r, g, b))
                    hit++;
                all++;
            }
        }

        return hit / (double)all;
    }

    /// <summary>The slope (down per pixel right) of the line through the matching pixels, by least squares.</summary>
    private static double Slope(PngImage png, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> test)
    {
        double sx = 0, sy = 0, sxx = 0, sxy = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = png[x, y];
                if (!test(r, g, b))
                    continue;
                sx += x;
                sy += y;
                sxx += (double)x * x;
                sxy += (double)x * y;
                n++;
            }
        }

        double spread = n * sxx - sx * sx;
        return n < 10 || spread <= 0 ? 0 : (n * sxy - sx * sy) / spread;
    }

    private static double MeanX(PngImage png, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> test)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = png[x, y];
                if (test(r, g, b))
                {
                    sum += x;
                    n++;
                }
            }
        }

        return n == 0 ? double.NaN : sum / n;
    }
}
