using System.Diagnostics;
using LotPilot.Desktop.Tests.Support;
using LotPilot.Engine;
using Xunit.Abstractions;

namespace LotPilot.Desktop.Tests.Window;

/// <summary>
/// The real program's menu in a window: the privacy notice of a first start, the main menu, a season page
/// and the settings, reached with the keyboard as a player would (keys sent with xdotool).
/// </summary>
public sealed class MenuWindowTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly ITestOutputHelper _output;

    public MenuWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _data.Dispose();

    private static readonly string? Xdotool = FindOnPath("xdotool");

    /// <summary>Stores what a returning player's save holds: the notice accepted and a car chosen.</summary>
    private void SeedReturningPlayer()
    {
        using var store = new SqlitePreferenceStore(_data.Path);
        store.SetString("TermsOfServiceAndPrivacyPolicy", "Accept");
        store.SetInt("SelectedVehicleIndex", 0);
        store.Commit();
    }

    [WindowFact]
    public void A_first_start_opens_on_the_privacy_notice_over_the_main_menu()
    {
        var png = Shot("consent.png", []);
        // The notice's card sits in the middle, its accept button green, and the menu behind it is dimmed.
        Assert.True(Share(png, 480, 530, 800, 580, (r, g, b) => g > 140 && r < 90 && b < 120) > 0.5, "no green accept button");
        Assert.True(Mean(png, 0, 200, 150, 600) < 60, "the menu behind the notice is not dimmed");
    }

    [WindowFact]
    public void A_returning_player_starts_on_the_main_menu()
    {
        SeedReturningPlayer();
        var png = Shot("menu.png", []);
        // The play tile (green) on the left, the top bar (dark) along the top.
        Assert.True(Share(png, 60, 200, 500, 560, (r, g, b) => g > r + 30 && g > b) > 0.6, "no play tile");
        Assert.True(Share(png, 0, 0, 1280, 80, (r, g, b) => r < 60 && g < 60 && b < 80) > 0.5, "no top bar");
    }

    [WindowFact]
    public void The_window_keeps_its_size_for_the_next_start()
    {
        var shot = _data.File("sized.png");
        var run = DesktopProcess.RunInWindow("--frames", "30", "--window", "700x420", "--data-dir", _data.Path);
        Assert.True(run.ExitCode == 0, run.ToString());
        using (var store = new SqlitePreferenceStore(_data.Path))
        {
            Assert.Equal((700, 420), (store.GetInt("WindowWidth"), store.GetInt("WindowHeight")));
            Assert.Equal(0, store.GetInt("FullScreenIndex", -1));
            store.SetInt("WindowWidth", 600);
            store.SetInt("WindowHeight", 400);
            store.Commit();
        }

        // Without --window the stored size is the window's.
        run = DesktopProcess.RunInWindow("--frames", "30", "--screenshot", shot, "--data-dir", _data.Path);
        Assert.True(run.ExitCode == 0, run.ToString());
        var png = PngImage.Load(shot);
        Assert.Equal((600, 400), (png.Width, png.Height));
    }

    [InteractiveWindowFact]
    public void The_keyboard_reaches_a_season_page()
    {
        SeedReturningPlayer();
        // Enter shows the focus, Enter plays; the screens a key opened show their focus at once: Enter on the career tile.
        var png = Shot("season.png", ["Return", "Return", "Return"]);
        // Ten tiles in two rows across the middle: the first open, the others locked under a light padlock.
        Assert.True(Share(png, 160, 230, 1120, 555, (r, g, b) => r > 200 && g > 200 && b > 220) > 0.04, "no padlocks on the page");
        Assert.True(Share(png, 1170, 380, 1250, 460, (r, g, b) => b > 200 && r < 100) > 0.4, "no next-season arrow");
    }

    [InteractiveWindowFact]
    public void The_keyboard_opens_the_settings()
    {
        SeedReturningPlayer();
        // Focus on play, then right to the garage tile and down to the settings tile below it.
        var png = Shot("settings.png", ["Return", "Right", "Down", "Return"]);
        // The medium quality and 60 fps choices are lit in the accent blue.
        Assert.True(Share(png, 660, 130, 860, 180, (r, g, b) => b > 200 && r < 80) > 0.5, "the quality choice is not shown");
        Assert.True(Share(png, 770, 205, 1080, 255, (r, g, b) => b > 200 && r < 80) > 0.5, "the frame-rate choice is not shown");
    }

    private PngImage Shot(string name, string[] keys)
    {
        var shot = _data.File(name);
        string[] args = ["--frames", keys.Length == 0 ? "90" : "420", "--window", "1280x720", "--ads", "never", "--language", "en",
            "--screenshot", shot, "--data-dir", _data.Path];
        var run = keys.Length == 0 ? DesktopProcess.RunInWindow(args) : DesktopProcess.RunWithKeys(args, string.Join("; ", keys.Select(DesktopProcess.Tap)));
        _output.WriteLine(run.ToString());
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), "no screenshot was written\n" + run);
        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        return png;
    }

    private static double Share(PngImage png, int x0, int y0, int x1, int y1, Func<int, int, int, bool> test)
    {
        int hit = 0, all = 0;
        for (int y = y0; y < y1; y += 2)
        {
            for (int x = x0; x < x1; x += 2)
            {
                var (r, g, b) = png[x, y];
                if (test(r, g, b))
                    hit++;
                all++;
            }
        }

        return all == 0 ? 0 : hit / (double)all;
    }

    private static double Mean(PngImage png, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        int all = 0;
        for (int y = y0; y < y1; y += 2)
        {
            for (int x = x0; x < x1; x += 2)
            {
                var (r, g, b) = png[x, y];
                sum += (r + g + b) / 3.0;
                all++;
            }
        }

        return all == 0 ? 0 : sum / all;
    }

    internal static string? FindOnPath(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(d => d.Length > 0).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>A window test that also sends keys: skipped without xvfb-run or xdotool.</summary>
    public sealed class InteractiveWindowFactAttribute : FactAttribute
    {
        public InteractiveWindowFactAttribute()
        {
            if (DesktopProcess.XvfbRun is null)
                Skip = "xvfb-run is not installed";
            else if (Xdotool is null)
                Skip = "xdotool is not installed: the keys cannot be sent";
        }
    }
}
