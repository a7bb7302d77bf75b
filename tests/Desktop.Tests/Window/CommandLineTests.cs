/*
 * Starts the built program as a separate process and judges it only by exit code, printed text and
 * files left behind. Runs that should end without a window go through RunHeadless; the sound test
 * needs RunInWindow and is skipped where no display is available. Tests that write data pass their
 * own temporary folder as the data directory, so runs share no saved state.
 */
using System.Text.RegularExpressions;
using LotPilot.Desktop.Tests.Support;

namespace LotPilot.Desktop.Tests.Window;

/// <summary>The real program's answer to a command line it cannot run: exit code 2 and a message, before any window opens.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// The third value is a substring looked for in stderr: short ones only require the faulty
    /// option or value to be named, longer ones pin the wording. The career:9:99 row also pins the
    /// chapter count, so it changes when a chapter is added.
    /// </summary>
    [Theory]
    [InlineData("--quality", "7", "--quality")]
    [InlineData("--window", "big", "--window")]
    [InlineData("--ads", "sometimes", "--ads")]
    [InlineData("--level", "career:x", "career:x")]
    [InlineData("--level", "career:9:99", "'--level career:9:99' names no level: career has 10 chapters")]
    [InlineData("--level", "time:0:1", "'--level time:0:1' is not a level")]
    [InlineData("--level", "bogus", "'--level bogus' is not a level")]
    [InlineData("--bogus", "1", "Unknown option '--bogus'")]
    public void A_bad_option_exits_with_code_2_and_says_what_is_wrong(string option, string value, string expected)
    {
        using var data = new TempFolder();
        var run = DesktopProcess.RunHeadless("--frames", "30", option, value, "--data-dir", data.Path);
        // Assert.True is used instead of Assert.Equal so that a failure shows the program's whole
        // output.
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(expected, run.Error);
        Assert.False(File.Exists(data.File("prefs.db")), "nothing should start on a bad command line");
    }

    [WindowFact]
    public void A_run_without_a_sound_device_says_so_in_one_line()
    {
        using var data = new TempFolder();
        // No sound server to reach and a sound card that is not there, as on a server; ALSA then reports
        // every device name it tries.
        var noSound = new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:/nonexistent/lotpilot", ["ALSA_CARD"] = "LotPilotNoCard" };
        var run = DesktopProcess.RunInWindow(noSound, "--frames", "5", "--data-dir", data.Path);
        Assert.True(run.ExitCode == 0, run.ToString());

        // The newline between the streams keeps the last stdout line from merging with the first
        // stderr line.
        var lines = (run.Output + "\n" + run.Error).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The start lines' "audio off" is a summary, not a report of its own.
        var aboutSound = lines.Where(l => Regex.IsMatch(l, "alsa|audio|sound", RegexOptions.IgnoreCase)
            && !l.Contains("LotPilot starting", StringComparison.Ordinal) && !l.Contains("LotPilot running", StringComparison.Ordinal)).ToArray();
        // No line at all passes here, since a machine may still have sound; once "audio off" is
        // printed, exactly one report is required.
        Assert.True(aboutSound.Length <= 1, run.ToString());
        if (run.Output.Contains("audio off", StringComparison.Ordinal))
            Assert.Equal("[Info] No sound device: the game runs silent.", Assert.Single(aboutSound).Trim());
    }

    [Fact]
    public void Help_lists_the_options_and_exits_cleanly()
    {
        var run = DesktopProcess.RunHeadless("--help");
        Assert.Equal(0, run.ExitCode);
        foreach (var option in new[] { "--data-dir", "--window", "--frames", "--screenshot", "--language", "--memory-mb", "--safe-area", "--ads", "--sandbox", "--quality", "--level" })
            Assert.Contains(option, run.Output);
    }

    [Fact]
    public void The_vehicle_sheet_prints_one_measured_line_per_vehicle_without_a_window()
    {
        var run = DesktopProcess.RunHeadless("--vehicle-sheet");
        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(LotPilot.Game.Content.Vehicles.VehicleCatalogue.File.vehicles.Length, lines.Length);
        // Names must contain no spaces and decimals need a point: "4.1 s" matches, "4,1 s" does
        // not.
        Assert.All(lines, l => Assert.Matches(@"^\S+\s+0-50\s+[\d.]+ s\s+brake50\s+[\d.]+ m\s+turn\s+[\d.]+ m\s+top\s+[\d.]+ kmh$", l.Trim()));
        Assert.StartsWith("Hatchback", lines[0]);
    }
}
