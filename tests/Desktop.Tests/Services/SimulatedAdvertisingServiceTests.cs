/*
 * Runs the simulated advert card on clocks and input that the tests move by hand. Service hands
 * over _now as running time and _today as the calendar, so nothing has to wait. Input goes from
 * _input through the source returned by ShieldInput into _seen, which is what the game would get;
 * sampling that source is also how the card notices clicks. Outcomes are collected in _results,
 * and the daily count lives in _store, which services made within one test share.
 */
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Desktop.Tests.Services;

public sealed class SimulatedAdvertisingServiceTests
{
    private readonly MemoryPreferenceStore _store = new();
    private readonly HeadlessDisplay _display = new(1920, 1080);
    private readonly ScriptedInput _input = new();
    private readonly InputState _seen = new();
    private readonly List<ShowResult> _results = new();
    private double _now;
    private DateTime _today = new(2025, 3, 14, 21, 0, 0);

    private SimulatedAdvertisingService Service(AdAvailability availability)
        => new(availability, _store, _display, realTime: () => _now, today: () => _today);

    /// <summary>One frame of input through the card's shield, as the runtime would sample it.</summary>
    private void Frame(IInputSource shielded, double seconds = 1.0 / 60.0)
    {
        // Time moves before the sample, so the card already sees the new time in this frame.
        _now += seconds;
        shielded.Sample(_seen);
    }

    /// <summary>
    /// A click takes two frames, one down and one up, and so adds 2/60 s to the clock. It ends
    /// released, so the next click is a fresh press.
    /// </summary>
    private void Click(IInputSource shielded, Vector2 at)
    {
        _input.State.MousePosition = at;
        _input.State.MouseButtons[0] = true;
        Frame(shielded);
        _input.State.MouseButtons[0] = false;
        Frame(shielded);
    }

    [Fact]
    public void A_card_counts_down_offers_skip_after_two_seconds_and_close_at_five()
    {
        var ads = Service(AdAvailability.Always);
        var shield = ads.ShieldInput(_input);
        Assert.True(ads.IsReady("rewardedVideo"));
        ads.Show("rewardedVideo", _results.Add);
        Assert.True(ads.IsShowing);
        // One card at a time: even with Always, nothing is ready while a card shows.
        Assert.False(ads.IsReady("rewardedVideo"));

        var (skip, close) = ads.ButtonRects(1920, 1080);
        Click(shield, skip.center);
        Assert.True(ads.IsShowing, "Skip is not offered before two seconds");

        // The first click took about 0.03 s, so the card is now about 3.03 s old: past the skip
        // mark at 2, short of the end at 5.
        Frame(shield, 3.0);
        Assert.True(ads.CanSkip);
        Click(shield, close.center);
        Assert.Empty(_results);
        Assert.True(ads.IsShowing, "Close is not offered before the countdown ends");

        // With the second click the age comes to about 5.07 s. From here Close replaces Skip.
        Frame(shield, 2.0);
        Assert.True(ads.CanClose);
        Assert.False(ads.CanSkip);
        Click(shield, close.center);
        Assert.Equal(new[] { ShowResult.Finished }, _results);
        Assert.False(ads.IsShowing);
    }

    [Fact]
    public void Skip_reports_skipped_and_the_game_never_sees_the_pointer_while_the_card_shows()
    {
        var ads = Service(AdAvailability.Always);
        var shield = ads.ShieldInput(_input);
        ads.Show("video", _results.Add);
        Frame(shield, 2.5);
        var (skip, _) = ads.ButtonRects(1920, 1080);

        _input.State.MousePosition = skip.center;
        _input.State.MouseButtons[0] = true;
        // Mouse and touch press Skip together. Both must be hidden from the game, and still only
        // one result may be reported.
        _input.State.Touches[0] = new Touch { position = skip.center, phase = TouchPhase.Began };
        _input.State.TouchCount = 1;
        Frame(shield);
        Assert.False(_seen.MouseButtons[0]);
        Assert.Equal(0, _seen.TouchCount);

        _input.State.MouseButtons[0] = false;
        _input.State.TouchCount = 0;
        // This release ends the click on the card, so the press below is a new one that belongs to
        // the game.
        Frame(shield);
        Assert.Equal(new[] { ShowResult.Skipped }, _results);

        // Once the card is gone the pointer is the game's again.
        _input.State.MouseButtons[0] = true;
        Frame(shield);
        Assert.True(_seen.MouseButtons[0]);
        Assert.Equal(skip.center, _seen.MousePosition);
    }

    [Fact]
    public void Never_and_a_second_card_fail_at_once()
    {
        var never = Service(AdAvailability.Never);
        Assert.False(never.IsReady("video"));
        // The callback runs before Show returns; no frame has been sampled.
        never.Show("video", _results.Add);
        Assert.Equal(new[] { ShowResult.Failed }, _results);
        Assert.False(never.IsShowing);

        _results.Clear();
        var ads = Service(AdAvailability.Always);
        ads.Show("a", _results.Add);
        ads.Show("b", _results.Add);
        // The one result belongs to "b"; "a" is still showing and has reported nothing.
        Assert.Equal(new[] { ShowResult.Failed }, _results);
        Assert.Equal("a", ads.ShowingPlacement);
    }

    [Fact]
    public void Daily_limits_count_the_cards_of_each_calendar_day_in_the_store()
    {
        var ads = Service(AdAvailability.Daily(2));
        var shield = ads.ShieldInput(_input);
        for (int i = 0; i < 2; i++)
        {
            Assert.True(ads.IsReady("video"));
            ads.Show("video", _results.Add);
            // Three seconds make the card skippable. Skipped cards use up the daily limit as well.
            Frame(shield, 3.0);
            Assert.True(ads.Skip());
        }

        Assert.False(ads.IsReady("video"));
        Assert.Equal(2, _store.GetInt(SimulatedAdvertisingService.CountKey));
        Assert.Equal("2025-03-14", _store.GetString(SimulatedAdvertisingService.DayKey));

        // A new service over the same store (a restart) still knows today's count.
        Assert.False(Service(AdAvailability.Daily(2)).IsReady("video"));

        // 21:00 plus four hours is 01:00 on the next day, so the count starts again with the date,
        // not after 24 hours.
        _today = _today.AddHours(4);
        Assert.True(ads.IsReady("video"));
        Assert.Equal(0, ads.ShownToday);
        // A limit of 0 is valid and leaves nothing to show, even on a fresh day.
        Assert.False(Service(AdAvailability.Daily(0)).IsReady("video"));
    }

    [Fact]
    public void A_failing_result_handler_is_logged_and_the_card_still_closes()
    {
        var ads = Service(AdAvailability.Always);
        ads.Show("video", _ => throw new InvalidOperationException("boom"));
        // No input is sampled in this test, so Skip has to read the clock itself. The handler's
        // exception must not escape from it.
        _now += 3.0;
        Assert.True(ads.Skip());
        Assert.False(ads.IsShowing);
    }

    [Theory]
    [InlineData("always", AdAvailabilityKind.Always, 0)]
    [InlineData("NEVER", AdAvailabilityKind.Never, 0)]
    [InlineData("daily=5", AdAvailabilityKind.Daily, 5)]
    [InlineData("daily=0", AdAvailabilityKind.Daily, 0)]
    public void Availability_reads_its_three_forms(string text, AdAvailabilityKind kind, int limit)
    {
        Assert.True(AdAvailability.TryParse(text, out var a));
        Assert.Equal(new AdAvailability(kind, limit), a);
        // ToString must give text that parses back to an equal value.
        Assert.True(AdAvailability.TryParse(a.ToString(), out var again));
        Assert.Equal(a, again);
    }
}
