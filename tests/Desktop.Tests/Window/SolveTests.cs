using System.Text.RegularExpressions;
using LotPilot.Desktop.Tests.Support;

namespace LotPilot.Desktop.Tests.Window;

/// <summary>
/// The real program parks the levels by itself, headless: one level with its plan and result, and the
/// whole built-in catalogue (whatever it holds) in parallel, every level won without a touch in its time.
/// </summary>
public sealed class SolveTests
{
    private static readonly Regex Row = new(@"^(?<id>(career|time):\d+:\d+)\s+(?<rest>.*)$", RegexOptions.Multiline);

    [Fact]
    public void Solving_one_level_prints_the_plan_the_gear_changes_and_a_win_with_its_stars()
    {
        var run = DesktopProcess.RunHeadless("--solve", "career:1:3");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Matches(@"plan: \d+\.\d m, [1-9]\d* gear changes", run.Output);
        Assert.Matches(@"won in \d+\.\d s of 90 s, [1-3] stars?, 0 collisions", run.Output);
    }

    [Fact]
    public void A_bad_level_to_solve_is_refused_on_the_command_line()
    {
        var run = DesktopProcess.RunHeadless("--solve", "career:99:1");

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("'--solve career:99:1' names no level", run.Error);
    }

    [Fact]
    public void Every_level_of_the_catalogue_is_won_by_the_auto_park_without_a_touch_and_in_its_time()
    {
        var run = DesktopProcess.RunHeadless("--solve", "all");

        var rows = Row.Matches(run.Output).ToArray();
        Assert.True(rows.Length >= 50, run.ToString());
        Assert.Matches(@"solved \d+ of \d+ levels", run.Output);
        var failed = rows.Where(r => !r.Groups["rest"].Value.Contains(" won ", StringComparison.Ordinal))
            .Select(r => r.Value.TrimEnd())
            .ToArray();
        Assert.True(failed.Length == 0, "not won cleanly:\n" + string.Join("\n", failed) + "\n\n" + run.Output);
    }
}
