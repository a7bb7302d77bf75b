namespace LotPilot.Engine;

public enum ShowResult
{
    Finished,
    Skipped,
    Failed,
}

/// <summary>An advertising service: interstitials on the default placement and rewarded videos on named placements.</summary>
public interface IAdvertisingService
{
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode);
    bool IsReady(string placementId);

    /// <summary>Shows an advertisement; <paramref name="onResult"/> runs on the main thread once it ends.</summary>
    void Show(string placementId, Action<ShowResult> onResult);
}

/// <summary>Progression statuses the game reports.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

public enum ResourceFlow
{
    Source,
    Sink,
}

/// <summary>An analytics service. Nothing the desktop build reports leaves the machine.</summary>
public interface IAnalyticsService
{
    void Initialize(string customUserId);
    void ProgressionEvent(ProgressionStatus status, string progression01, string progression02 = "", string progression03 = "", int score = 0);
    void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId);

    /// <summary>An advertising event; <paramref name="duration"/> is how long a shown advertisement ran, in milliseconds, or -1 when not known.</summary>
    void AdEvent(string action, string adType, string sdkName, string placement, long duration = -1);
    void DesignEvent(string eventId, float value = 0f);
    void StartTimer(string name);
    void PauseTimer(string name);
    void ResumeTimer(string name);
    long StopTimer(string name);
}

/// <summary>Advertising that is never available; every request fails at once.</summary>
public sealed class NoAdvertising : IAdvertisingService
{
    public bool IsInitialized { get; private set; }
    public void Initialize(string gameId, bool testMode) => IsInitialized = true;
    public bool IsReady(string placementId) => false;
    public void Show(string placementId, Action<ShowResult> onResult) => onResult(ShowResult.Failed);
}

/// <summary>Advertising for tests: a test decides readiness and the result, and sees every request.</summary>
public sealed class ScriptedAdvertising : IAdvertisingService
{
    public bool IsInitialized { get; private set; }
    public bool Ready { get; set; } = true;
    public ShowResult NextResult { get; set; } = ShowResult.Finished;

    /// <summary>When false, a shown advertisement waits until <see cref="Complete"/> is called.</summary>
    public bool CompleteImmediately { get; set; } = true;

    /// <summary>Reports every result twice, as a faulty network might; the game must still reward once.</summary>
    public bool ReportTwice { get; set; }

    public List<string> Shown { get; } = new();
    private Action<ShowResult>? _pending;

    public void Initialize(string gameId, bool testMode) => IsInitialized = true;

    public bool IsReady(string placementId) => Ready;

    public void Show(string placementId, Action<ShowResult> onResult)
    {
        Shown.Add(placementId);
        if (!Ready)
        {
            onResult(ShowResult.Failed);
            return;
        }

        if (CompleteImmediately)
            Report(onResult, NextResult);
        else
            _pending = onResult;
    }

    public void Complete(ShowResult result)
    {
        var p = _pending;
        _pending = null;
        if (p is not null)
            Report(p, result);
    }

    private void Report(Action<ShowResult> onResult, ShowResult result)
    {
        onResult(result);
        if (ReportTwice)
            onResult(result);
    }
}

/// <summary>Analytics that remembers every event, for tests.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    public List<string> Events { get; } = new();
    private readonly Dictionary<string, double> _timers = new();

    /// <summary>The clock timers run on, in seconds; the test host hands in its own, so durations follow its frames.</summary>
    public Func<double> RealTime { get; set; } = () => 0.0;

    public void Initialize(string customUserId) => Events.Add($"init:{customUserId}");
    public void ProgressionEvent(ProgressionStatus status, string p1, string p2 = "", string p3 = "", int score = 0)
        => Events.Add($"progression:{status}:{p1}:{p2}:{p3}:{score}");
    public void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId)
        => Events.Add($"resource:{flow}:{currency}:{amount}:{itemType}:{itemId}");
    public void AdEvent(string action, string adType, string sdkName, string placement, long duration = -1)
        => Events.Add(duration >= 0 ? $"ad:{action}:{adType}:{sdkName}:{placement}:{duration}" : $"ad:{action}:{adType}:{sdkName}:{placement}");
    public void DesignEvent(string eventId, float value = 0f) => Events.Add($"design:{eventId}:{value}");
    public void StartTimer(string name) => _timers[name] = RealTime();
    public void PauseTimer(string name) { }
    public void ResumeTimer(string name) { }
    public long StopTimer(string name) => _timers.Remove(name, out var started) ? (long)Math.Round((RealTime() - started) * 1000.0) : -1;
}
