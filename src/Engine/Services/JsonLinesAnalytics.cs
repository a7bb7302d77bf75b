using System.Buffers;
using System.Diagnostics;
using System.Text.Json;

namespace LotPilot.Engine;

/// <summary>
/// Analytics kept on the machine: every event is one JSON object on its own line of a file (usually
/// analytics.jsonl in the data folder), with the event name, a UTC time stamp and the event's fields.
/// A file that cannot be written is reported once in the log and retried after a growing pause (the events
/// meanwhile are dropped); the game carries on.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService, IDisposable
{
    private readonly string _path;
    private readonly Func<DateTimeOffset> _clock;
    private readonly Func<double> _realTime;
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private readonly Dictionary<string, Timer> _timers = new(StringComparer.Ordinal);
    private AppendOnlyFile? _file;
    private int _failures;
    private double _retryAt;

    public JsonLinesAnalytics(string path, Func<DateTimeOffset>? clock = null, Func<double>? realTime = null)
    {
        _path = path;
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
        if (realTime is null)
        {
            // The default clock is monotonic, so changing the system time does not distort timer
            // lengths.
            var watch = Stopwatch.StartNew();
            realTime = () => watch.Elapsed.TotalSeconds;
        }

        _realTime = realTime;
    }

    public string FilePath => _path;

    public void Initialize(string customUserId) => Write("initialize", w => w.WriteString("userId", customUserId));

    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02 = "", string progression03 = "", int score = 0)
        => Write("progression", w =>
        {
            w.WriteString("status", status.ToString());
            w.WriteString("progression01", progression01 ?? "");
            w.WriteString("progression02", progression02 ?? "");
            w.WriteString("progression03", progression03 ?? "");
            w.WriteNumber("score", score);
        });

    public void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId)
        => Write("resource", w =>
        {
            w.WriteString("flow", flow.ToString());
            w.WriteString("currency", currency ?? "");
            w.WriteNumber("amount", amount);
            w.WriteString("itemType", itemType ?? "");
            w.WriteString("itemId", itemId ?? "");
        });

    public void AdEvent(string action, string adType, string sdkName, string placement, long duration = -1)
        => Write("ad", w =>
        {
            w.WriteString("action", action ?? "");
            w.WriteString("adType", adType ?? "");
            w.WriteString("sdkName", sdkName ?? "");
            w.WriteString("placement", placement ?? "");
            if (duration >= 0)
                w.WriteNumber("durationMs", duration);
        });

    public void DesignEvent(string eventId, float value = 0f)
        => Write("design", w =>
        {
            w.WriteString("eventId", eventId ?? "");
            w.WriteNumber("value", value);
        });

    /// <summary>
    /// Starting a name that already exists replaces its timer and discards the time gathered so
    /// far.
    /// </summary>
    public void StartTimer(string name) => _timers[name] = new Timer { StartedAt = _realTime() };

    public void PauseTimer(string name)
    {
        // An unknown or already paused timer is left alone, so pausing twice does not add the same
        // stretch twice.
        if (_timers.TryGetValue(name, out var t) && t.StartedAt is double started)
        {
            t.Accumulated += _realTime() - started;
            t.StartedAt = null;
        }
    }

    public void ResumeTimer(string name)
    {
        // A running timer keeps its start; resetting it would lose the time since then.
        if (_timers.TryGetValue(name, out var t) && t.StartedAt is null)
            t.StartedAt = _realTime();
    }

    /// <summary>Stops a timer and writes a "timer" event; returns its running time in milliseconds, or -1 for an unknown timer.</summary>
    public long StopTimer(string name)
    {
        if (!_timers.Remove(name, out var t))
            return -1;
        // Adds the finished stretches to the one still running. Started at 10 s, paused at 12.5,
        // resumed at 20 and stopped at 21 gives 2.5 + 1 = 3.5 s, reported as 3500 ms. The result
        // is returned even when the file cannot be written.
        double seconds = t.Accumulated + (t.StartedAt is double started ? _realTime() - started : 0);
        long ms = (long)Math.Round(seconds * 1000.0);
        Write("timer", w =>
        {
            w.WriteString("name", name);
            w.WriteNumber("milliseconds", ms);
        });
        return ms;
    }

    /// <summary>False while the file cannot be written.</summary>
    public bool IsWriting => _failures == 0;

    /// <summary>
    /// A later event would open the file again, because Write opens it whenever the field is null.
    /// </summary>
    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }

    private void Write(string eventName, Action<Utf8JsonWriter> fields)
    {
        if (_failures > 0 && _realTime() < _retryAt)
            return;
        _buffer.Clear();
        using (var w = new Utf8JsonWriter(_buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", eventName);
            w.WriteString("time", _clock().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            fields(w);
            w.WriteEndObject();
        }

        try
        {
            _file ??= AppendOnlyFile.Open(_path);
            // The line and its end go out in one write, so that a second writer cannot land between them.
            _buffer.Write("\n"u8);
            _file.Write(_buffer.WrittenSpan);
            if (_failures > 0)
                Debug.Log($"Analytics are recorded again in '{_path}'.");
            _failures = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failures++;
            _retryAt = _realTime() + Math.Min(60, 1.0 * Math.Pow(2, Math.Min(_failures - 1, 16)));
            if (_failures == 1)
                Debug.LogWarning($"Analytics are not recorded: cannot write '{_path}': {e.Message}");
        }
    }

    private sealed class Timer
    {
        /// <summary>
        /// Start of the running stretch in seconds of _realTime; null while paused.
        /// </summary>
        public double? StartedAt;
        public double Accumulated;
    }
}
