using System.Diagnostics;
using System.Globalization;
using LotPilot.Game;

namespace LotPilot.Desktop;

/// <summary>
/// <c>--solve LEVEL</c> and <c>--solve all</c>: the auto-park plays levels headless and says how it went.
/// A runtime is one per process (its statics are real statics), so the whole catalogue is solved by one
/// process per level, as many at a time as there are cores.
/// </summary>
internal static class SolveCommand
{
    /// <summary>Exit codes: 0 every level won without a touch, 4 one or more were not.</summary>
    public const int NotSolvedExitCode = 4;

    /// <summary>A level's longest countdown is a few minutes of game time, which a headless run plays many times faster.</summary>
    public static readonly TimeSpan ChildTimeout = TimeSpan.FromMinutes(5);

    public static int One(string id)
    {
        var report = LevelSolver.Solve(id, line =>
        {
            if (!line.StartsWith("[Info]", StringComparison.Ordinal))
                Console.Error.WriteLine(line);
        });
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"{report.Id} '{report.Name}' ({report.Kind})");
        Console.WriteLine(string.Create(c, $"  plan: {report.PlanLength:0.0} m, {report.GearChanges} gear changes between drive and reverse, {report.Plans} plan(s) made, the longest in {report.WorstPlanMilliseconds:0} ms"));
        Console.WriteLine(report.Won
            ? string.Create(c, $"  won in {report.TimeUsed:0.0} s of {report.TimeTotal:0} s, {report.Stars} {(report.Stars == 1 ? "star" : "stars")}, {report.Collisions} collisions")
            : string.Create(c, $"  not won after {report.TimeUsed:0.0} s of {report.TimeTotal:0} s: {report.Note}"));
        Console.WriteLine(report.ToLine());
        return report.Solved ? 0 : NotSolvedExitCode;
    }

    public static int All(LaunchOptions options)
    {
        var clock = Stopwatch.StartNew();
        var ids = LevelSolver.CatalogueIds();
        var reports = new SolveReport[ids.Count];
        var (program, prefix) = Self();
        Parallel.For(0, ids.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            reports[i] = RunChild(program, prefix, ids[i]);
        });

        foreach (var line in LevelSolver.Table(reports, clock.Elapsed))
            Console.WriteLine(line);
        return reports.All(r => r.Solved) ? 0 : NotSolvedExitCode;
    }

    /// <summary>How to start this program again: the app host itself, or the runtime with this assembly.</summary>
    private static (string Program, string[] Prefix) Self()
    {
        string path = Environment.ProcessPath ?? "dotnet";
        string name = Path.GetFileNameWithoutExtension(path);
        return string.Equals(name, "dotnet", StringComparison.OrdinalIgnoreCase)
            ? (path, [typeof(SolveCommand).Assembly.Location])
            : (path, []);
    }

    private static SolveReport RunChild(string program, string[] prefix, string id)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in prefix)
            start.ArgumentList.Add(a);
        start.ArgumentList.Add("--solve");
        start.ArgumentList.Add(id);
        try
        {
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(ChildTimeout))
            {
                process.Kill(entireProcessTree: true);
                return new SolveReport(id, "", "") { Note = $"the solving process gave no result within {ChildTimeout.TotalMinutes:0} minutes" };
            }

            SolveReport? report = null;
            foreach (var line in output.Result.Split('\n'))
            {
                if (SolveReport.TryParse(line.TrimEnd('\r'), out var r))
                    report = r;
            }

            string stderr = errors.Result.Trim();
            return report ?? new SolveReport(id, "", "") { Note = $"the solving process ended with {process.ExitCode} and no result: {FirstLine(stderr)}" };
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return new SolveReport(id, "", "") { Note = "the solving process could not start: " + e.Message };
        }
    }

    private static string FirstLine(string text)
    {
        int n = text.IndexOf('\n');
        return n < 0 ? text : text[..n];
    }
}
