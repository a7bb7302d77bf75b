using System.Collections;
using System.Globalization;
using LotPilot.Engine;

namespace LotPilot.Game.Device;

/// <summary>Measures the frames drawn per real second every <see cref="frequency"/> seconds and writes "N fps" into <see cref="FpsText"/>.</summary>
public sealed class UIFPS : Component
{
    public Text? FpsText;
    public float frequency = 0.5f;

    public int FramesPerSec { get; set; }

    private int _written = -1;

    protected override void Start() => StartCoroutine(FPS());

    private IEnumerator FPS()
    {
        var wait = new WaitForSeconds(frequency);
        while (true)
        {
            int lastFrameCount = Time.frameCount;
            float lastTime = Time.realtimeSinceStartup;
            yield return wait;
            float elapsed = Time.realtimeSinceStartup - lastTime;
            if (elapsed > 0f)
                FramesPerSec = Rate(Time.frameCount - lastFrameCount, elapsed);
            if (FpsText != null && FramesPerSec != _written)
            {
                _written = FramesPerSec;
                FpsText.text = FramesPerSec.ToString(CultureInfo.InvariantCulture) + " fps";
            }
        }
    }

    /// <summary>Frames per second, rounded to the nearest whole number, halves to even.</summary>
    public static int Rate(int frames, float seconds) => (int)Math.Round(frames / (double)seconds, MidpointRounding.ToEven);
}
