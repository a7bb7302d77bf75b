using System.Diagnostics;
using System.Globalization;
using LotPilot.Desktop.Tests.Support;
using LotPilot.Engine;
using Xunit.Abstractions;

namespace LotPilot.Desktop.Tests.Window;

/// <summary>
/// The real program's luck wheel: opened from the main menu with the keyboard, a spin bought with the
/// exact price, pictures of the wheel while it turns and of the prize panel once it has stopped.
/// </summary>
public sealed class LuckWheelWindowTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly ITestOutputHelper _output;

    public LuckWheelWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _data.Dispose();

    private static readonly string? Xdotool = MenuWindowTests.FindOnPath("xdotool");
    private static readonly string? Import = MenuWindowTests.FindOnPath("import");

    /// <summary>Half seconds the prize is waited for: a spin is a few hundred frames, and a busy machine draws fewer a second.</summary>
    private const int PrizeWaits = 80;

    [LuckWheelWindowTheory]
    [InlineData("en", 1280, 720)]
    [InlineData("tr", 1920, 1080)]
    public void A_bought_spin_turns_the_wheel_and_ends_on_the_prize_panel(string language, int width, int height)
    {
        using (var store = new SqlitePreferenceStore(_data.Path))
        {
            store.SetString("TermsOfServiceAndPrivacyPolicy", "Accept");
            store.SetInt("SelectedVehicleIndex", 0);
            store.SetInt("COINS", 3000);
            store.Commit();
        }

        var run = RunSpin(language, width, height);
        _output.WriteLine(run.ToString());
        float s = width / 1280f;

        // While it turns: the wheel's colours in pictures a quarter second apart that differ, and the
        // spend button dimmed.
        var first = Load("turning-1.png", width, height, run);
        var second = Load("turning-2.png", width, height, run);
        var third = Load("turning-3.png", width, height, run);
        var wheel = Scaled(s, 150, 160, 600, 610);
        Assert.True(Share(first, wheel, (r, g, b) => Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 90) > 0.4, "no wheel in the picture\n" + run);
        // A busy machine may draw no new frame between two pictures; over three it must have.
        double turned = Math.Max(MeanDifference(first, second, wheel), MeanDifference(second, third, wheel));
        Assert.True(turned > 12, $"the wheel did not turn between the pictures ({turned:0.0})\n" + run);
        var spend = Scaled(s, 700, 470, 1100, 530);
        Assert.True(Share(first, spend, (r, g, b) => g > 150 && r < 80) < 0.2, "the spend button is not dimmed while the wheel turns\n" + run);

        // Once it stops: the prize panel (its purple face) where the information was, and the balance spent.
        var panel = Scaled(s, 660, 170, 1130, 410);
        var prize = Load("prize.png", width, height, run);
        Assert.True(Share(prize, panel, (r, g, b) => b > r + 15 && r > g) > 0.5, "the prize panel is not showing\n" + run);
        // Its gold title and amount or the won vehicle's gold frame.
        Assert.True(Share(prize, panel, (r, g, b) => r > 200 && g > 150 && b < 90) > 0.02, "the prize panel shows no gold title or amount");
        Assert.True(Share(first, panel, (r, g, b) => b > r + 15 && r > g) < 0.1, "the prize panel showed before the wheel stopped");
    }

    private PngImage Load(string name, int width, int height, ProcessResult run)
    {
        var path = _data.File(name);
        Assert.True(File.Exists(path), $"no picture {name}\n{run}");
        var png = PngImage.Load(path);
        Assert.Equal((width, height), (png.Width, png.Height));
        return png;
    }

    /// <summary>
    /// Runs the program in a window of its own, opens the wheel with the keyboard (right, down, right
    /// from the play tile), buys a spin with Enter (the wheel opened by a key shows its focus on the buy
    /// button at once), and takes pictures of the window: two while the wheel turns,
    /// then one of the prize panel once the prize has been paid.
    /// </summary>
    private ProcessResult RunSpin(string language, int width, int height)
    {
        string[] args = ["--frames", "100000", "--window", $"{width}x{height}", "--ads", "never", "--language", language, "--data-dir", _data.Path];
        static string Key(string k) => DesktopProcess.Tap(k);
        // In double quotes: the prize pictures' names take the loop's number.
        string Shot(string name) => $"import -window \"$w\" \"PNG24:{_data.File(name)}\"";
        var steps = $"""
            {string.Join("; ", new[] { "Return", "Right", "Down", "Right", "Return" }.Select(Key))}
            sleep 1.0
            {Key("Return")}
            {Shot("turning-1.png")}; sleep 0.25; {Shot("turning-2.png")}; sleep 0.25; {Shot("turning-3.png")}
            # The prize is reported to analytics when it is paid; the picture follows a moment later.
            for i in $(seq 1 {PrizeWaits}); do grep -q '"itemType":"LuckWheel"' '{_data.File("analytics.jsonl")}' 2>/dev/null && break; sleep 0.5; done
            sleep 0.5; {Shot("prize.png")}
            kill $pid; wait $pid; exit 0
            """;
        return DesktopProcess.RunWithKeys(args, steps, screen: "1920x1080x24");
    }

    private readonly record struct Area(int X0, int Y0, int X1, int Y1);

    private static Area Scaled(float s, int x0, int y0, int x1, int y1) => new((int)(x0 * s), (int)(y0 * s), (int)(x1 * s), (int)(y1 * s));

    private static double Share(PngImage png, Area a, Func<int, int, int, bool> test)
    {
        int hit = 0, all = 0;
        for (int y = a.Y0; y < a.Y1; y += 2)
        {
            for (int x = a.X0; x < a.X1; x += 2)
            {
                var (r, g, b) = png[x, y];
                if (test(r, g, b))
                    hit++;
                all++;
            }
        }

        return all == 0 ? 0 : hit / (double)all;
    }

    private static double MeanDifference(PngImage one, PngImage two, Area a)
    {
        double sum = 0;
        int all = 0;
        for (int y = a.Y0; y < a.Y1; y += 2)
        {
            for (int x = a.X0; x < a.X1; x += 2)
            {
                var (r1, g1, b1) = one[x, y];
                var (r2, g2, b2) = two[x, y];
                sum += (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2)) / 3.0;
                all++;
            }
        }

        return all == 0 ? 0 : sum / all;
    }

    /// <summary>A window test that sends keys and takes pictures of the window: skipped without xvfb-run, xdotool or ImageMagick.</summary>
    public sealed class LuckWheelWindowTheoryAttribute : TheoryAttribute
    {
        public LuckWheelWindowTheoryAttribute()
        {
            if (DesktopProcess.XvfbRun is null)
                Skip = "xvfb-run is not installed";
            else if (Xdotool is null || Import is null)
                Skip = "xdotool or ImageMagick's import is not installed: the keys cannot be sent or the window pictured";
        }
    }
}
