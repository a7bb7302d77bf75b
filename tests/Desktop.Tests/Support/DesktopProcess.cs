using System.Diagnostics;

namespace LotPilot.Desktop.Tests.Support;

/// <summary>What a run of the real program printed and returned.</summary>
public sealed record ProcessResult(int ExitCode, string Output, string Error)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Error}";
}

/// <summary>
/// Starts the built program (LotPilot.Desktop.dll, run with dotnet) the way a script would: under
/// <c>xvfb-run -a</c> when it is installed, else on the current display.
/// </summary>
public static class DesktopProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Why a window cannot be opened here, or null when one can.</summary>
    public static string? WindowUnavailableReason =>
        XvfbRun is null && !HasDisplay ? "no display: xvfb-run is not installed and DISPLAY is not set" : null;

    /// <summary>The program's own build output (with its runtime configuration), found from this test assembly.</summary>
    public static string ProgramPath { get; } = FindProgram();

    /// <summary>Runs the program without a window (for options that end before one opens).</summary>
    public static ProcessResult RunHeadless(params string[] args) => Run(useXvfb: false, args);

    /// <summary>Runs the program in a window (under Xvfb where available).</summary>
    public static ProcessResult RunInWindow(params string[] args) => Run(useXvfb: XvfbRun is not null, args);

    /// <summary>Runs the program in a window with these environment variables set on top of this process's own.</summary>
    public static ProcessResult RunInWindow(IReadOnlyDictionary<string, string> environment, params string[] args)
        => Run(useXvfb: XvfbRun is not null, args, environment);

    /// <summary>A shell step that taps <paramref name="key"/> (an X key name) in the window "$w" for a few frames.</summary>
    public static string Tap(string key) => $"xdotool keydown --window \"$w\" {key}; sleep 0.15; xdotool keyup --window \"$w\" {key}; sleep 0.35";

    /// <summary>A shell step that presses <paramref name="key"/> in the window "$w" and keeps it down.</summary>
    public static string Hold(string key) => $"xdotool keydown --window \"$w\" {key}";

    /// <summary>
    /// Runs the program under Xvfb like a player at the keyboard: once its window is up (as "$w", the program's
    /// process as "$pid") and has had <paramref name="settleSeconds"/> to start, the shell <paramref name="steps"/>
    /// run; then the script waits for the program unless the steps end it themselves.
    /// </summary>
    public static ProcessResult RunWithKeys(string[] args, string steps, double settleSeconds = 2.5, string? screen = null)
    {
        var quoted = string.Join(" ", args.Select(a => "'" + a.Replace("'", "'\\''", StringComparison.Ordinal) + "'"));
        var script = $"""
            dotnet '{ProgramPath}' {quoted} & pid=$!
            w=""; for i in $(seq 1 200); do w=$(xdotool search --onlyvisible --pid $pid 2>/dev/null | head -n1); [ -n "$w" ] && break; sleep 0.1; done
            sleep {settleSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}; xdotool windowactivate --sync "$w" 2>/dev/null; xdotool windowfocus --sync "$w" 2>/dev/null
            {steps}
            wait $pid
            """;
        var start = new ProcessStartInfo(XvfbRun!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("-a");
        if (screen is not null)
        {
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add($"-screen 0 {screen}");
        }

        foreach (var a in new[] { "sh", "-c", script })
            start.ArgumentList.Add(a);
        start.Environment["ALSA_CONFIG_PATH"] = "/dev/null";
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not exit within {Timeout}.");
        }

        return new ProcessResult(process.ExitCode, output.Result, error.Result);
    }

    private static ProcessResult Run(bool useXvfb, string[] args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(useXvfb ? XvfbRun! : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (useXvfb)
        {
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("dotnet");
        }

        start.ArgumentList.Add(ProgramPath);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;

        using var process = Process.Start(start) ?? throw new InvalidOperationException("The program did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not exit within {Timeout}.");
        }

        return new ProcessResult(process.ExitCode, output.Result, error.Result);
    }

    private static string FindProgram()
    {
        var here = AppContext.BaseDirectory;
        // Prefer the program's own output folder: it has its runtimeconfig and native libraries in place.
        // This assembly lives in bin/<configuration>/net10.0; the program is built in the same configuration.
        var configuration = new DirectoryInfo(here.TrimEnd(Path.DirectorySeparatorChar)).Parent?.Name ?? "Debug";
        for (var dir = new DirectoryInfo(here); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "LotPilot.sln")))
            {
                var candidate = Path.Combine(dir.FullName, "src", "Desktop", "bin", configuration, "net10.0", "LotPilot.Desktop.dll");
                if (File.Exists(candidate))
                    return candidate;
                break;
            }
        }

        var local = Path.Combine(here, "LotPilot.Desktop.dll");
        if (File.Exists(local) && File.Exists(Path.Combine(here, "LotPilot.Desktop.runtimeconfig.json")))
            return local;
        throw new FileNotFoundException("LotPilot.Desktop.dll was not found; build src/Desktop first.");
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0)
                continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p))
                return p;
        }

        return null;
    }
}

/// <summary>A fact that needs a window: skipped, with the reason, where none can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DesktopProcess.WindowUnavailableReason is { } reason)
            Skip = reason;
    }
}

/// <summary>A theory that needs a window: skipped, with the reason, where none can be opened.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DesktopProcess.WindowUnavailableReason is { } reason)
            Skip = reason;
    }
}

/// <summary>A fresh folder under the temporary folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lotpilot-test-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
