using System.Collections;
using LotPilot.Engine;

namespace LotPilot.Game.Rewards;

/// <summary>
/// The turning wheel of the luck-wheel popup: a spin turns it in half-sector steps that slow down
/// towards the end, stops it on a sector, and hands that sector's prize name to the popup to pay.
/// </summary>
public sealed class SpiningManager : Component
{
    /// <summary>Effect index of the tick the wheel makes at every step.</summary>
    public const int TickEffect = 6;

    /// <summary>Fewest and one past the most half-sector steps of a spin.</summary>
    public const int FewestSteps = 200;
    public const int StepsEnd = 300;

    public int randVal;
    public float timeInterval;
    public bool isCoroutine;
    public int finalAngle;
    public int section = 8;
    public float totalAngle;
    public string[] PrizeName = [];
    public UILuckWheel? uILuckWheel;

    /// <summary>False for a wheel whose sectors cannot be laid out (none, or more than 360): it never spins.</summary>
    public bool Usable => SectorAngle(section) > 0f;

    /// <summary>The wheel's turn about its own axis, 0 up to (not including) 360 degrees.</summary>
    public float Angle => Normalised(transform.localEulerAngles.Z);

    protected override void Start()
    {
        if (!Usable)
        {
            // A sector angle of 0 would divide by zero when the stop angle is matched to a sector.
            Debug.LogError($"The luck wheel has {section} sectors; it needs 1 to 360 and will not spin.");
            uILuckWheel?.UIButtonUpdate();
            return;
        }

        isCoroutine = true;
        totalAngle = SectorAngle(section);
    }

    /// <summary>Starts a spin unless one is running (or the wheel is unusable); true when it started.</summary>
    public bool SpinStart()
    {
        if (!isCoroutine || !Usable)
            return false;
        if (uILuckWheel != null)
        {
            uILuckWheel.UpdateUI();
            uILuckWheel.SetButtonsInteractable(false);
        }

        StartCoroutine(Spin());
        return true;
    }

    public IEnumerator Spin()
    {
        isCoroutine = false;
        randVal = LotPilot.Engine.Random.Range(FewestSteps, StepsEnd);
        timeInterval = Time.deltaTime * 0.0001f;
        for (int i = 0; i < randVal; i++)
        {
            transform.Rotate(0f, 0f, totalAngle * 0.5f);
            SoundManager.Instance?.PlayEffectIndex(TickEffect);
            timeInterval = StepWait(i, randVal, Time.deltaTime, timeInterval);
            // Waits as a timed wait does, resuming on the first frame at which the time has passed,
            // without a wait object per step.
            float resumeAt = Time.time + timeInterval;
            do
                yield return null;
            while (Time.time < resumeAt);
        }

        // A wheel that started on a half-sector angle ends its steps either on a sector or half-way
        // between two; half a step more brings it onto one.
        float rounded = MathF.Round(Angle);
        if (rounded % totalAngle != 0f)
        {
            transform.Rotate(0f, 0f, totalAngle * 0.5f);
            SoundManager.Instance?.PlayEffectIndex(TickEffect);
        }

        finalAngle = (int)MathF.Round(Angle);
        if (finalAngle == 360)
            finalAngle = 0;
        // Settled exactly on its sector, so that rounding never drifts over many spins.
        transform.localEulerAngles = new System.Numerics.Vector3(0f, 0f, finalAngle);

        bool matched = false;
        for (int j = 0; j < section; j++)
        {
            if (j * totalAngle == finalAngle)
            {
                matched = true;
                Reward(j < PrizeName.Length ? PrizeName[j] : "");
            }
        }

        if (!matched)
        {
            Debug.LogWarning($"The luck wheel stopped at {finalAngle}°, on no sector; nothing is paid.");
            uILuckWheel?.UIButtonUpdate();
        }

        isCoroutine = true;
    }

    public void Reward(string index) => uILuckWheel?.REWARD(index);

    /// <summary>360 divided by the number of sectors in whole degrees (7 sectors give 51); 0 when there can be no sector.</summary>
    public static float SectorAngle(int sections) => sections is > 0 and <= 360 ? 360 / sections : 0f;

    /// <summary>Steps · k in single precision, rounded half to even: where a spin slows down next.</summary>
    public static int Milestone(int steps, float k) => (int)MathF.Round(steps * k, MidpointRounding.ToEven);

    /// <summary>
    /// The wait after step <paramref name="step"/> of a spin of <paramref name="steps"/>: one frame each
    /// for the first fifth, then half, one, one and a half, two and two and a half frame times.
    /// </summary>
    public static float StepWait(int step, int steps, float deltaTime, float wait)
    {
        if (step > Milestone(steps, 0.2f))
            wait = deltaTime * 0.5f;
        if (step > Milestone(steps, 0.5f))
            wait = deltaTime;
        if (step > Milestone(steps, 0.7f))
            wait = deltaTime * 1.5f;
        if (step > Milestone(steps, 0.8f))
            wait = deltaTime * 2f;
        if (step > Milestone(steps, 0.9f))
            wait = deltaTime * 2.5f;
        return wait;
    }

    private static float Normalised(float degrees)
    {
        float a = degrees % 360f;
        return a < 0f ? a + 360f : a;
    }
}
