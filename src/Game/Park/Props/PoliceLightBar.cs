using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Park.Props;

/// <summary>Flashes a police car's roof lamps, blue and red in turn, once its driver has started a chase (steady when flashing is off).</summary>
public sealed class PoliceLightBar : Component
{
    private static readonly Color BlueOn = new(0.25f, 0.45f, 1.6f);
    private static readonly Color RedOn = new(1.4f, 0.12f, 0.08f);
    private static readonly Color BlueIdle = new(0.05f, 0.1f, 0.35f);
    private static readonly Color RedIdle = new(0.35f, 0.04f, 0.03f);

    public TrafficDriver? driver;
    public MeshRenderer? blue;
    public MeshRenderer? red;

    /// <summary>Flashes per second.</summary>
    public float rate = 3f;

    /// <summary>
    /// Starts at -1, which no computed phase equals, so the first complete update writes both
    /// colours.
    /// </summary>
    private int _phase = -1;

    protected override void Update()
    {
        if (driver is null || blue?.sharedMaterial is not { } b || red?.sharedMaterial is not { } r)
            return;
        bool chasing = driver.behavior == TrafficBehavior.ChaseTarget;
        // Without flashing effects both lamps burn steadily: the chase still shows, nothing flickers.
        int phase = !chasing ? 2 : AccessibilitySettings.FlashingEnabled ? (int)(Time.time * rate * 2f) % 2 : 3;
        if (phase == _phase)
            return;
        _phase = phase;
        b.emissionColor = phase is 0 or 3 ? BlueOn : BlueIdle;
        r.emissionColor = phase is 1 or 3 ? RedOn : RedIdle;
    }
}
