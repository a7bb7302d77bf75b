using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace LotPilot.Engine;

/// <summary>
/// The desktop's stand-in for an advertising network: a full-screen card with a five-second countdown in
/// real time, a Skip button after two seconds and a Close button at the end. It reports Finished (closed
/// after the countdown), Skipped or Failed (nothing to show, or a card already showing) on the main thread.
/// <para>
/// Wire it in two places: <see cref="ShieldInput"/> wraps the window's input, which ticks the card at the
/// start of every frame and keeps pointer input from the game while the card shows; and
/// <see cref="DrawOverlay"/> is drawn above everything else.
/// </para>
/// </summary>
public sealed class SimulatedAdvertisingService : IAdvertisingService
{
    public const float Duration = 5f;
    public const float SkipAfter = 2f;

    /// <summary>Store keys of the daily count: the calendar day (yyyy-MM-dd) and the cards shown on it.</summary>
    public const string DayKey = "SimulatedAds.Day";
    public const string CountKey = "SimulatedAds.ShownToday";

    private readonly IPreferenceStore _store;
    private readonly IDisplay _display;
    private readonly Func<double> _realTime;
    private readonly Func<DateTime> _today;
    private readonly ITextMeasurer? _measurer;
    private Action<ShowResult>? _onResult;
    private double _shownAt;
    private bool _pointerWasDown;
    private Vector2 _pressAt;

    public SimulatedAdvertisingService(
        AdAvailability availability,
        IPreferenceStore store,
        IDisplay display,
        ITextMeasurer? measurer = null,
        Func<double>? realTime = null,
        Func<DateTime>? today = null)
    {
        Availability = availability;
        _store = store;
        _display = display;
        _measurer = measurer;
        if (realTime is null)
        {
            var watch = Stopwatch.StartNew();
            realTime = () => watch.Elapsed.TotalSeconds;
        }

        _realTime = realTime;
        _today = today ?? (() => DateTime.Now);
    }

    public AdAvailability Availability { get; set; }
    public bool IsInitialized { get; private set; }
    public bool IsShowing => _onResult is not null;
    public string? ShowingPlacement { get; private set; }

    /// <summary>Seconds since the card appeared (0 when none shows).</summary>
    public float Elapsed => IsShowing ? (float)(_realTime() - _shownAt) : 0f;

    public bool CanSkip => IsShowing && Elapsed >= SkipAfter && Elapsed < Duration;
    public bool CanClose => IsShowing && Elapsed >= Duration;

    /// <summary>Cards shown today, as counted in the store.</summary>
    public int ShownToday => _store.GetString(DayKey) == TodayText() ? _store.GetInt(CountKey) : 0;

    public void Initialize(string gameId, bool testMode) => IsInitialized = true;

    public bool IsReady(string placementId) => !IsShowing && Availability.Kind switch
    {
        AdAvailabilityKind.Always => true,
        AdAvailabilityKind.Never => false,
        _ => ShownToday < Availability.DailyLimit,
    };

    public void Show(string placementId, Action<ShowResult> onResult)
    {
        if (!IsReady(placementId))
        {
            Debug.Log($"Advertisement '{placementId}' is not available.");
            Report(onResult, ShowResult.Failed);
            return;
        }

        string today = TodayText();
        int shown = _store.GetString(DayKey) == today ? _store.GetInt(CountKey) : 0;
        _store.SetString(DayKey, today);
        _store.SetInt(CountKey, shown + 1);
        _onResult = onResult;
        ShowingPlacement = placementId;
        _shownAt = _realTime();
        _pointerWasDown = true; // the click that asked for the card must not press its buttons
    }

    /// <summary>Skips the card if its Skip button is offered yet; true when it did.</summary>
    public bool Skip()
    {
        if (!CanSkip)
            return false;
        End(ShowResult.Skipped);
        return true;
    }

    /// <summary>Closes the card once its countdown has run out; true when it did.</summary>
    public bool Close()
    {
        if (!CanClose)
            return false;
        End(ShowResult.Finished);
        return true;
    }

    /// <summary>Wraps an input source: the card reads the pointer first, and the game sees none while it shows.</summary>
    public IInputSource ShieldInput(IInputSource inner) => new Shield(this, inner);

    /// <summary>The card's layout for a screen: the Skip and Close buttons.</summary>
    public (Rect Skip, Rect Close) ButtonRects(float width, float height)
    {
        float unit = Math.Min(width / 1920f, height / 1080f);
        var skip = new Rect(width - 380f * unit, height - 190f * unit, 300f * unit, 100f * unit);
        var close = new Rect(width - 380f * unit, 60f * unit, 300f * unit, 100f * unit);
        return (skip, close);
    }

    /// <summary>Draws the card over everything when one shows.</summary>
    public void DrawOverlay(IOverlay overlay)
    {
        if (!IsShowing)
            return;
        float w = _display.Width, h = _display.Height;
        float unit = Math.Min(w / 1920f, h / 1080f);
        overlay.DrawRect(new Rect(0, 0, w, h), new Color(0.04f, 0.05f, 0.07f, 0.97f));
        Centered(overlay, "Advertisement", w / 2f, 90f * unit, 56f * unit, new Color(0.85f, 0.87f, 0.9f));

        var panel = new Rect(w / 2f - 560f * unit, h / 2f - 260f * unit, 1120f * unit, 520f * unit);
        overlay.DrawRect(panel, new Color(0.16f, 0.42f, 0.78f));
        overlay.DrawRect(new Rect(panel.x, panel.yMax - 12f * unit, panel.width * Math.Clamp(Elapsed / Duration, 0f, 1f), 12f * unit), new Color(1f, 0.8f, 0.2f));
        Centered(overlay, "Your advertisement here", w / 2f, panel.y + 150f * unit, 72f * unit, Color.White);
        Centered(overlay, "A simulated card: nothing is loaded and nothing leaves this machine.", w / 2f, panel.y + 270f * unit, 34f * unit, new Color(0.9f, 0.93f, 1f));

        float remaining = Math.Max(0f, Duration - Elapsed);
        if (remaining > 0f)
        {
            string seconds = ((int)MathF.Ceiling(remaining)).ToString(CultureInfo.InvariantCulture);
            Centered(overlay, seconds, w / 2f, panel.y + 360f * unit, 96f * unit, new Color(1f, 0.85f, 0.3f));
        }

        var (skip, close) = ButtonRects(w, h);
        if (CanSkip)
            Button(overlay, skip, "Skip", unit);
        if (CanClose)
            Button(overlay, close, "Close", unit);
    }

    /// <summary>Lets the card's buttons take the pointer (and Escape), then hides both from the game.</summary>
    private void HandlePointer(InputState state)
    {
        bool down = state.MouseButtons[0] || state.TouchCount > 0;
        var at = state.TouchCount > 0 ? state.Touches[0].position : state.MousePosition;
        var (skip, close) = ButtonRects(_display.Width, _display.Height);
        if (down && !_pointerWasDown)
            _pressAt = at;
        if (!down && _pointerWasDown)
        {
            // A button acts on release, and only when the press also began on it.
            if (CanSkip && skip.Contains(at) && skip.Contains(_pressAt))
                Skip();
            else if (CanClose && close.Contains(at) && close.Contains(_pressAt))
                Close();
        }

        _pointerWasDown = down;
        if (state.Keys[(int)KeyCode.Escape])
        {
            if (!Skip())
                Close();
            state.Keys[(int)KeyCode.Escape] = false;
        }

        state.MouseButtons.AsSpan().Clear();
        state.TouchCount = 0;
        state.MouseWheel = 0f;
        state.MousePosition = new Vector2(-10000f, -10000f);
    }

    private void End(ShowResult result)
    {
        var callback = _onResult;
        _onResult = null;
        ShowingPlacement = null;
        if (callback is not null)
            Report(callback, result);
    }

    private static void Report(Action<ShowResult> callback, ShowResult result)
    {
        try
        {
            callback(result);
        }
        catch (Exception e)
        {
            // The game's handler failing must not take the input sampling (and the frame) down with it.
            Debug.LogError($"Advertisement result handler failed: {e}");
        }
    }

    private string TodayText() => _today().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private void Centered(IOverlay overlay, string text, float centerX, float y, float size, Color color)
    {
        float width = _measurer?.Measure(text, size, false) ?? text.Length * size * 0.55f;
        overlay.DrawText(text, new Vector2(centerX - width / 2f, y), size, color);
    }

    private void Button(IOverlay overlay, Rect r, string label, float unit)
    {
        overlay.DrawRect(r, new Color(0.95f, 0.95f, 0.97f));
        overlay.DrawRect(new Rect(r.x + 4f * unit, r.y + 4f * unit, r.width - 8f * unit, r.height - 8f * unit), new Color(0.2f, 0.22f, 0.26f));
        Centered(overlay, label, r.center.X, r.center.Y - 22f * unit, 44f * unit, Color.White);
    }

    private sealed class Shield : IInputSource
    {
        private readonly SimulatedAdvertisingService _ads;
        private readonly IInputSource _inner;

        public Shield(SimulatedAdvertisingService ads, IInputSource inner)
        {
            _ads = ads;
            _inner = inner;
        }

        public void Sample(InputState state)
        {
            _inner.Sample(state);
            if (_ads.IsShowing)
                _ads.HandlePointer(state);
        }
    }
}
