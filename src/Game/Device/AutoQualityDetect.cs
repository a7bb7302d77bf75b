using System.Collections;
using LotPilot.Engine;

namespace LotPilot.Game.Device;

/// <summary>
/// Watches the frame rate and moves the rendering quality: down a level after an interval that ran too
/// slowly, up from the lowest level after one that ran fast, each time applying the level's render size
/// and storing the level as the player's quality setting.
/// </summary>
public sealed class AutoQualityDetect : Component
{
    public int numberOfDataPoints;
    public float currentAverageFps;
    public float TimeIntervalToAdaptQualitySettings = 10f;
    public float LowerFPSThreshold = 25f;
    public float UpperFPSThreshold = 40f;
    public int stability;
    public bool lastMovementWasDown;
    public int flickering;

    protected override void Start() => StartCoroutine(AdaptQuality());

    protected override void Update()
    {
        // Real frame time: a paused game's scaled time is 0, and one over 0 would poison the mean.
        float frameTime = Time.unscaledDeltaTime;
        if (frameTime > 0f)
            UpdateCumulativeAverageFPS(1f / frameTime);
    }

    /// <summary>Adds one frame-rate sample to the interval's running mean and returns the mean.</summary>
    public float UpdateCumulativeAverageFPS(float newFPS)
    {
        int n = numberOfDataPoints + 1;
        currentAverageFps += (newFPS - currentAverageFps) / n;
        numberOfDataPoints = n;
        return currentAverageFps;
    }

    private IEnumerator AdaptQuality()
    {
        var interval = new WaitForSeconds(TimeIntervalToAdaptQualitySettings);
        while (true)
        {
            yield return interval;
            Evaluate();
        }
    }

    /// <summary>One evaluation of the interval that has just ended; the next interval starts afresh.</summary>
    public void Evaluate()
    {
        // A quality chosen on the command line (measuring runs, window tests) is neither changed nor stored.
        if (Runtime.Current?.Rendering.QualityFixed == true)
        {
            numberOfDataPoints = 0;
            currentAverageFps = 0f;
            return;
        }

        // An interval without a usable sample says nothing about the frame rate.
        if (numberOfDataPoints == 0 || !float.IsFinite(currentAverageFps))
        {
            numberOfDataPoints = 0;
            currentAverageFps = 0f;
            return;
        }

        float mean = currentAverageFps;
        if (mean < LowerFPSThreshold)
        {
            QualitySettings.SetQualityLevel(QualitySettings.GetQualityLevel() - 1);
            stability--;
            if (!lastMovementWasDown)
                flickering++;
            lastMovementWasDown = true;
            Debug.Log("Reducing Quality Level, now " + LevelName());
            if (flickering > 1)
            {
                Debug.Log($"Flickering detected, staying at {LevelName()} to stabilise.");
                QualitySettings.SetQualityLevel(0);
            }
        }
        else if (mean > UpperFPSThreshold)
        {
            // Once the level has bounced between low and high intervals, raising it again would only
            // start the next bounce: after a flicker the level stays where the last slow interval put it.
            if (QualitySettings.GetQualityLevel() <= 0 && flickering <= 1)
                QualitySettings.SetQualityLevel(QualitySettings.GetQualityLevel() + 1);
            stability--;
            if (lastMovementWasDown)
                flickering++;
            lastMovementWasDown = false;
        }
        else
        {
            stability++;
        }

        if (stability > 3)
            Debug.Log("Framerate is stable now, removing automatic adaptation.");
        QualityChange();
        numberOfDataPoints = 0;
        currentAverageFps = 0f;
    }

    /// <summary>Applies the render size of the current quality level and stores the level.</summary>
    public void QualityChange()
    {
        var app = AppValueController.Instance;
        var (width, height) = GameSettings.ReadScreenSize(app?.ScreenWidthText ?? "ScreenWidth", app?.ScreenHeightText ?? "ScreenHeight");
        if (width <= 0 || height <= 0)
        {
            width = Screen.width;
            height = Screen.height;
        }

        int level = QualitySettings.GetQualityLevel();
        var (w, h) = QualityResolution.For(width, height, level);
        Screen.SetResolution(w, h, true);
        if (level <= 2)
            PlayerPrefs.SetInt(app?.QualityIndexText ?? GameSettings.QualityIndex.Key, level);
    }

    private static string LevelName()
    {
        int level = QualitySettings.GetQualityLevel();
        var names = QualitySettings.names;
        return level >= 0 && level < names.Length ? names[level] : level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
