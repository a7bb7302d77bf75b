using LotPilot.Engine;

namespace LotPilot.Game;

/// <summary>The in-park HUD: captions, bay dots, sensor bars, fuel figure and the driving set-up of the level.</summary>
public sealed class UIParkMain : Component
{
    public Text? TimeSecText;
    public Text? TimerText;
    public Text? LevelText;
    public Text? LevelNumberText;
    public Text? SeasonText;
    public GameObject? StartBackground;
    public Image? StarTimerBG;
    public Image? LoaderTimerBG;
    public GameObject? TimeTextBackground;
    public Text? TimeText;
    public GameObject? LevelParent;
    public GameObject? SensorContainer;
    public GameObject? FrontSensorObject;
    public GameObject? BackSensorObject;
    public Image? FrontRightSensorTriggerBG;
    public Image? FrontLeftSensorTriggerBG;
    public Image? BackRightSensorTriggerBG;
    public Image? BackLeftSensorTriggerBG;
    public GameObject? ParkLevelCompleteCheck4Dot;
    public GameObject? ParkLevelCompleteCheck3Dot;
    public GameObject? ParkLevelCompleteCheck2Dot;
    public Image? Check4DotActiveBG;
    public Image? Check3DotActiveBG;
    public Image? Check2DotActiveBG;
    public GameObject? ArrowWarningBG;
    public Text? LevelInfoText;
    public Text? FuelText;
    /// <summary>
    /// The last sensor readings: 1 means nothing near, and lower values mean something closer. A
    /// side without sensors is not updated, so it stays at its starting 1 and does not set off the
    /// warning.
    /// </summary>
    public float FrontRight = 1f;
    public float FrontLeft = 1f;
    public float BackRight = 1f;
    public float BackLeft = 1f;
    /// <summary>
    /// The running warning loop, or null when there is none. It can exist but be inactive while
    /// sound effects are switched off.
    /// </summary>
    public GameObject? SoundLoopTemp;

    /// <summary>Sets the HUD up for the current level and vehicle.</summary>
    public void UpdateUI()
    {
    }

    /// <summary>Shows the next-bay warning for a while.</summary>
    public System.Collections.IEnumerator ArrowWarning()
    {
        yield break;
    }
}
