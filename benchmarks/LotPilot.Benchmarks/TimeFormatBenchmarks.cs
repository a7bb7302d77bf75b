using System.Globalization;
using BenchmarkDotNet.Attributes;
using LotPilot.Game;

namespace LotPilot.Benchmarks;

/// <summary>
/// The HUD writes its countdown every frame: the conversion should allocate the result text and nothing
/// else. "00:59" is 5 characters, a 32-byte string; "1:15.256" is 8 characters, 40 bytes.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TimeFormatBenchmarks
{
    private float _seconds = 59.99f;

    [Benchmark]
    public string Countdown() => TimeFormat.FloatToTime(_seconds, "#00:00");

    [Benchmark]
    public string WithThousandths() => TimeFormat.FloatToTime(_seconds + 15.266f, "0:00.000");

    [Benchmark]
    public string UnknownLayout() => TimeFormat.FloatToTime(_seconds, "mm:ss");

    /// <summary>The framework's composite formatting of the same text, for comparison.</summary>
    [Benchmark(Baseline = true)]
    public string CompositeFormat()
        => string.Format(CultureInfo.InvariantCulture, "{0:#00}:{1:00}", MathF.Floor(_seconds / 60f), MathF.Floor(_seconds) % 60f);
}
