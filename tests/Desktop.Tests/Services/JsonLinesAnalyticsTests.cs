/*
 * Drives JsonLinesAnalytics against a real file and reads it back as one JSON element per line.
 * Create supplies both clocks: a fixed date and time for the event stamps, and _now, in seconds,
 * which the timer test moves by hand. xUnit makes a new instance for each test, so every test has
 * its own folder, which Dispose removes.
 */
using System.Text.Json;
using LotPilot.Desktop.Tests.Support;
using LotPilot.Engine;

namespace LotPilot.Desktop.Tests.Services;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    private readonly TempFolder _data = new();
    private double _now;

    public void Dispose() => _data.Dispose();

    private JsonLinesAnalytics Create() => new(_data.File("analytics.jsonl"), () => new DateTimeOffset(2025, 3, 14, 12, 30, 0, TimeSpan.FromHours(3)), () => _now);

    /// <summary>
    /// Parse throws on a line that is not one complete JSON value, so an event broken over two
    /// lines fails here.
    /// </summary>
    private List<JsonElement> Lines() => File.ReadAllLines(_data.File("analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    [Fact]
    public void Each_event_is_one_json_object_on_its_own_line_with_name_time_and_fields()
    {
        using (var a = Create())
        {
            a.Initialize("player-1");
            a.ProgressionEvent(ProgressionStatus.Complete, "Career", "Chapter 1", "Level \"3\"", 250);
            a.ResourceEvent(ResourceFlow.Sink, "Coin", 120.5f, "Vehicle", "Van");
            a.AdEvent("show", "rewarded", "simulated", "rewardedVideo");
            a.DesignEvent("garage:open", 1f);
        }

        var lines = Lines();
        Assert.Equal(new[] { "initialize", "progression", "resource", "ad", "design" }, lines.Select(l => l.GetProperty("event").GetString()));
        // 12:30 at an offset of +3 hours is 09:30 in UTC, so the time must be converted before it
        // is marked Z.
        Assert.All(lines, l => Assert.Equal("2025-03-14T09:30:00.000Z", l.GetProperty("time").GetString()));
        Assert.Equal("player-1", lines[0].GetProperty("userId").GetString());
        Assert.Equal("Complete", lines[1].GetProperty("status").GetString());
        Assert.Equal("Level \"3\"", lines[1].GetProperty("progression03").GetString());
        Assert.Equal(250, lines[1].GetProperty("score").GetInt32());
        Assert.Equal(120.5, lines[2].GetProperty("amount").GetDouble(), 3);
        Assert.Equal("rewardedVideo", lines[3].GetProperty("placement").GetString());
    }

    [Fact]
    public void A_second_session_appends_to_the_same_file()
    {
        // The first writer is closed before the second opens; had the second emptied the file,
        // only "second" would remain.
        using (var a = Create())
            a.DesignEvent("first");
        using (var b = Create())
            b.DesignEvent("second");
        Assert.Equal(new[] { "first", "second" }, Lines().Select(l => l.GetProperty("eventId").GetString()));
    }

    [Fact]
    public void Timers_measure_running_time_without_the_pauses()
    {
        using var a = Create();
        a.StartTimer("level");
        _now += 2.0;
        a.PauseTimer("level");
        _now += 10.0;
        a.ResumeTimer("level");
        _now += 0.5;
        // 2.0 s before the pause plus 0.5 s after it make 2500 ms; the 10 s between them do not
        // count.
        Assert.Equal(2500, a.StopTimer("level"));
        // Stopping ends the timer, so a second stop returns -1. It must write nothing either, or
        // Single below would throw.
        Assert.Equal(-1, a.StopTimer("level"));
        // The writer is still open here, so the event must already have reached the file.
        var timer = Lines().Single();
        Assert.Equal("timer", timer.GetProperty("event").GetString());
        Assert.Equal(2500, timer.GetProperty("milliseconds").GetInt64());
    }

    [Fact]
    public void An_unwritable_file_is_reported_once_and_the_game_carries_on()
    {
        // A directory with the file's name makes opening it for writing fail.
        Directory.CreateDirectory(_data.File("analytics.jsonl"));
        using var runtime = new Runtime();
        using var a = Create();
        a.DesignEvent("one");
        a.DesignEvent("two");
        Assert.Single(runtime.Log.Recent, l => l.Contains("Analytics are not recorded", StringComparison.Ordinal));
    }
}
