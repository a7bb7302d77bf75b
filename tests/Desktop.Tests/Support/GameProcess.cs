using System.Diagnostics;
using System.Text;

namespace LotPilot.Desktop.Tests.Support;

/// <summary>
/// One Xvfb server shared by a test class, so that the program can be started, killed and started again
/// many times without xvfb-run in between (a kill must hit the game itself, not a wrapper). Where a
/// display already exists it is used as it is.
/// </summary>
public sealed class SharedDisplay : IDisposable
{
    private readonly Process? _server;

    public SharedDisplay()
    {
        if (DesktopProcess.HasDisplay)
        {
            Display = Environment.GetEnvironmentVariable("DISPLAY")!;
            return;
        }

        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(a);
        try
        {
            _server = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return;
        }

        var line = _server?.StandardOutput.ReadLine();
        _server?.StandardError.ReadToEndAsync();
        if (int.TryParse(line, out int number))
            Display = ":" + number;
    }

    /// <summary>The DISPLAY value to run the program on, or null when no server could be started.</summary>
    public string? Display { get; }

    public void Dispose()
    {
        if (_server is { HasExited: false })
        {
            _server.Kill();
            _server.WaitForExit();
        }

        _server?.Dispose();
    }
}

/// <summary>A running copy of the real program, with its output collected as it comes.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly StringBuilder _error = new();

    private GameProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => Append(_output, e.Data);
        _process.ErrorDataReceived += (_, e) => Append(_error, e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static GameProcess Start(string display, params string[] args) => Start(display, null, args);

    /// <summary>Starts the program; <paramref name="shellPrefix"/> (e.g. "ulimit -f 0;") runs before it in bash.</summary>
    public static GameProcess Start(string display, string? shellPrefix, params string[] args)
    {
        ProcessStartInfo start;
        if (shellPrefix is null)
        {
            start = new ProcessStartInfo("dotnet");
            start.ArgumentList.Add(DesktopProcess.ProgramPath);
            foreach (var a in args)
                start.ArgumentList.Add(a);
        }
        else
        {
            start = new ProcessStartInfo("bash");
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(shellPrefix + " exec dotnet \"$@\"");
            start.ArgumentList.Add("lotpilot");
            start.ArgumentList.Add(DesktopProcess.ProgramPath);
            foreach (var a in args)
                start.ArgumentList.Add(a);
        }

        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        start.Environment["DISPLAY"] = display;
        start.Environment["ALSA_CONFIG_PATH"] = "/dev/null";
        return new GameProcess(Process.Start(start) ?? throw new InvalidOperationException("The program did not start."));
    }

    public bool HasExited => _process.HasExited;

    /// <summary>Ends the program at once, as a crash or a power button would (SIGKILL on Unix).</summary>
    public void Kill()
    {
        if (!_process.HasExited)
            _process.Kill();
        _process.WaitForExit();
    }

    /// <summary>Waits for the program to end by itself and returns what it printed.</summary>
    public ProcessResult WaitForExit()
    {
        if (!_process.WaitForExit(DesktopProcess.Timeout))
        {
            _process.Kill();
            throw new TimeoutException($"The program did not exit within {DesktopProcess.Timeout}.");
        }

        _process.WaitForExit();
        return Result;
    }

    public ProcessResult Result
    {
        get
        {
            lock (_output)
            {
                return new ProcessResult(_process.HasExited ? _process.ExitCode : -1, _output.ToString(), _error.ToString());
            }
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            Kill();
        _process.Dispose();
    }

    private void Append(StringBuilder to, string? line)
    {
        if (line is null)
            return;
        lock (_output)
            to.AppendLine(line);
    }
}

/// <summary>
/// A small file system of its own (tmpfs), so that a test can fill it up or make it read-only as a real
/// disk would be. Only where this process may mount (root on Linux); elsewhere <see cref="Reason"/> says why.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    public static string? Reason { get; } = Probe();

    public static SmallDisk Mount(int kilobytes)
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lotpilot-disk-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(path);
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path) != 0)
            throw new InvalidOperationException($"tmpfs could not be mounted on {path}");
        return new SmallDisk(path);
    }

    public void ReadOnly(bool readOnly)
    {
        if (Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", Path) != 0)
            throw new InvalidOperationException($"{Path} could not be remounted");
    }

    /// <summary>Fills what is left of the disk with one file, so that the next write finds no space.</summary>
    public string Fill()
    {
        var filler = System.IO.Path.Combine(Path, "filler");
        using var file = new FileStream(filler, FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                file.Write(block);
                file.Flush();
            }
        }
        catch (IOException)
        {
        }

        return filler;
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
            return "a tmpfs of its own needs Linux";
        try
        {
            using var disk = Mount(64);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return "this machine does not let the tests mount a small file system (needs root)";
        }
    }

    private static int Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }
}

/// <summary>A window fact that also needs a small file system of its own.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (DesktopProcess.WindowUnavailableReason is { } reason)
            Skip = reason;
        else if (SmallDisk.Reason is { } disk)
            Skip = disk;
    }
}
