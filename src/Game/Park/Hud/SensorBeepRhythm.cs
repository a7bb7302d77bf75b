using System.Globalization;
using System.Runtime.CompilerServices;
using LotPilot.Engine;

namespace LotPilot.Game.Park.Hud;

/// <summary>
/// The pace of the parking-sensor warning: like a car's own sensors, the beeps come faster as the
/// nearest obstacle comes closer, and turn into an unbroken tone when it is almost touching. The pace
/// moves in a few steps, so the loop restarts only when a step is crossed, not every frame.
/// </summary>
public static class SensorBeepRhythm
{
    /// <summary>Seconds from one beep to the next for each step, slowest first; the last step is back to back.</summary>
    private static readonly float[] Periods = [0f, 0.26f, 0.16f, 0f];

    public const int Steps = 4;

    /// <summary>The step for the nearest reading: 0 (the clip's own pace) from 0.75 up, 3 (a steady tone) below 0.25.</summary>
    public static int StepFor(float nearest) => nearest switch
    {
        >= 0.75f => 0,
        >= 0.5f => 1,
        >= 0.25f => 2,
        _ => 3,
    };

    private static readonly ConditionalWeakTable<AudioClip, AudioClip[]> Paced = new();

    /// <summary>
    /// <paramref name="beep"/> (one beep and its pause) repeated at the pace of <paramref name="step"/>:
    /// the pause is cut short, or for the last step left out. Made once per clip and step, on first use.
    /// </summary>
    public static AudioClip ClipFor(AudioClip beep, int step)
    {
        step = Math.Clamp(step, 0, Steps - 1);
        if (step == 0)
            return beep;
        var clips = Paced.GetValue(beep, _ => new AudioClip[Steps]);
        return clips[step] ??= new AudioClip(
            beep.name + "@" + step.ToString(CultureInfo.InvariantCulture),
            () => Shorten(beep, step),
            beep.channels,
            beep.frequency);
    }

    private static float[] Shorten(AudioClip beep, int step)
    {
        var samples = beep.Samples;
        int sounding = samples.Length;
        while (sounding > 0 && MathF.Abs(samples[sounding - 1]) < 1e-4f)
            sounding--;
        int length = Periods[step] > 0f
            ? Math.Max(sounding, (int)(Periods[step] * beep.frequency) * beep.channels)
            : sounding;
        // A clip that never falls silent is already a tone; it is left whole.
        if (sounding == 0 || length >= samples.Length)
            return samples;
        return samples[..length];
    }
}
