namespace LotPilot.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The engine log: diagnostic lines go to the runtime's sinks (console, log file, test capture).</summary>
public static class Debug
{
    public static void Log(string message) => Write(LogLevel.Info, message);
    public static void LogWarning(string message) => Write(LogLevel.Warning, message);
    public static void LogError(string message) => Write(LogLevel.Error, message);
    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    /// <summary>
    /// Where lines go while no runtime exists (the program's start-up, before the store and the runtime are
    /// made), so that they reach the log file too; null sends them to the console only.
    /// </summary>
    public static Action<LogLevel, string>? StartupSink { get; set; }

    private static void Write(LogLevel level, string message)
    {
        var log = Runtime.Current?.Log;
        if (log is not null)
            log.Write(level, message);
        else if (StartupSink is { } sink)
            sink(level, message);
        else
            Console.Error.WriteLine($"[{level}] {message}");
    }
}

/// <summary>A runtime's log: keeps recent lines in memory and forwards them to optional sinks.</summary>
public sealed class EngineLog
{
    private readonly List<Action<LogLevel, string>> _sinks = new();
    private readonly Queue<string> _recent = new();

    public IReadOnlyCollection<string> Recent => _recent;

    public void AddSink(Action<LogLevel, string> sink) => _sinks.Add(sink);

    public void Write(LogLevel level, string message)
    {
        string line = $"[{level}] {message}";
        _recent.Enqueue(line);
        while (_recent.Count > 500)
            _recent.Dequeue();
        foreach (var sink in _sinks)
        {
            try
            {
                sink(level, message);
            }
            catch (IOException)
            {
                // A log sink that cannot write must never take the game down.
            }
        }
    }

    public bool Contains(string fragment) => _recent.Any(l => l.Contains(fragment, StringComparison.Ordinal));
}
