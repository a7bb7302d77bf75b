namespace LotPilot.Engine;

/// <summary>The frame clock of the current runtime.</summary>
public static class Time
{
    private static Clock C => Runtime.CurrentOrThrow.Clock;

    /// <summary>Scaled seconds since the last frame, capped at <see cref="maximumDeltaTime"/>; the fixed step inside FixedUpdate.</summary>
    public static float deltaTime => C.InFixedStep ? C.FixedDeltaTime : C.DeltaTime;
    public static float unscaledDeltaTime => C.UnscaledDeltaTime;
    public static float fixedDeltaTime
    {
        get => C.FixedDeltaTime;
        set => C.FixedDeltaTime = value;
    }

    public static float timeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = Math.Max(0f, value);
    }

    /// <summary>Scaled seconds since start.</summary>
    public static float time => C.Time;
    public static float unscaledTime => C.UnscaledTime;
    public static float realtimeSinceStartup => C.RealtimeSinceStartup;
    public static int frameCount => C.FrameCount;
    public static float maximumDeltaTime => Clock.MaximumDeltaTime;

    /// <summary>How far this frame lies between the last fixed step and the next (0..1), for drawing between steps.</summary>
    public static float fixedStepFraction => C.FixedStepFraction;

    /// <summary>Fixed steps begun since start; inside FixedUpdate, the number of the step being run.</summary>
    public static int fixedStepCount => C.FixedStepCount;

    /// <summary>True inside FixedUpdate and the physics step that follows it.</summary>
    public static bool inFixedStep => C.InFixedStep;
}

/// <summary>Clock state owned by a runtime.</summary>
public sealed class Clock
{
    public const float MaximumDeltaTime = 0.1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float FixedStepFraction { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    public float Time { get; private set; }
    public float UnscaledTime { get; private set; }
    public float RealtimeSinceStartup => RealTimeSource();
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }
    public int FixedStepCount { get; internal set; }

    /// <summary>Real time source; tests replace it with the fixed-step clock.</summary>
    public Func<float> RealTimeSource { get; set; }

    private readonly System.Diagnostics.Stopwatch _stopwatch = System.Diagnostics.Stopwatch.StartNew();

    public Clock()
    {
        RealTimeSource = () => (float)_stopwatch.Elapsed.TotalSeconds;
    }

    internal void Advance(float unscaledDelta)
    {
        UnscaledDeltaTime = Math.Max(0f, unscaledDelta);
        DeltaTime = Math.Min(UnscaledDeltaTime, MaximumDeltaTime) * TimeScale;
        Time += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;
    }
}
