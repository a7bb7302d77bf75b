using System.Globalization;
using System.Text;

namespace LotPilot.Engine;

/// <summary>
/// The engine log's file sink (usually lotpilot.log in the data folder): one time-stamped line per entry,
/// appended whole. A file that cannot be written is reported once on the console and retried after a
/// growing pause; lines written meanwhile are counted, and the count is logged once writing works again.
/// Never throws, so a full disk cannot take down the frame loop or the exit.
/// </summary>
public sealed class LogFileWriter : IDisposable
{
    private readonly string _path;
    private readonly Func<double> _clock;
    private readonly Func<string, AppendOnlyFile> _open;
    private AppendOnlyFile? _file;
    private int _failures;
    private double _retryAt;
    private int _lost;

    public LogFileWriter(string path, Func<double>? clock = null, Func<string, AppendOnlyFile>? open = null)
    {
        _path = path;
        _open = open ?? AppendOnlyFile.Open;
        if (clock is null)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }

        _clock = clock;
    }

    public string FilePath => _path;

    /// <summary>False while the file cannot be written.</summary>
    public bool IsWriting => _failures == 0;

    /// <summary>Lines dropped since the file last failed.</summary>
    public int LostLines => _lost;

    public void Write(LogLevel level, string message)
    {
        if (_failures > 0 && _clock() < _retryAt)
        {
            _lost++;
            return;
        }

        try
        {
            _file ??= _open(_path);
            if (_lost > 0)
            {
                Append(LogLevel.Warning, $"{_lost} log lines were lost while {_path} could not be written.");
                _lost = 0;
            }

            Append(level, message);
            _failures = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _lost++;
            _failures++;
            _retryAt = _clock() + Math.Min(30, 0.5 * Math.Pow(2, Math.Min(_failures - 1, 16)));
            if (_failures == 1)
                Console.Error.WriteLine($"lotpilot: the log file cannot be written ({e.Message}); logging to the console only for now.");
        }
    }

    private void Append(LogLevel level, string message)
    {
        var line = $"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{level}] {message}\n";
        _file!.Write(Encoding.UTF8.GetBytes(line));
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
