using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Park.Props;

/// <summary>
/// The barrier gate's trigger zone: lifts the arm when a car (player or traffic) drives into the zone
/// and lowers it again once the zone is empty. An opening that has begun always completes, so a car
/// that slips through quickly never meets a half-raised arm on its way back.
/// </summary>
public sealed class SecurityAutomaticBarier : Component
{
    /// <summary>The moving arm; it turns about its local vertical axis.</summary>
    public GameObject? dynamicBarrier;

    /// <summary>Interpolation rate per second.</summary>
    public float speed = 8f;

    /// <summary>The arm's local yaw, in degrees, when open.</summary>
    public float openAngle;

    /// <summary>Degrees short of <see cref="openAngle"/> at which the opening counts as done.</summary>
    public float errorMargin = 0.1f;

    /// <summary>A car is inside the zone.</summary>
    public bool active;

    /// <summary>An opening is under way.</summary>
    public bool isContiues;

    protected override void Update()
    {
        if (dynamicBarrier is null)
            return;
        var arm = dynamicBarrier.transform;
        var angles = arm.localEulerAngles;
        float y = angles.Y;
        float t = Time.deltaTime * speed;
        if (active || isContiues)
        {
            if (y > openAngle - errorMargin)
            {
                isContiues = false;
                return;
            }

            isContiues = true;
            var a = AngleLerp(angles, new Vector3(0f, openAngle, 0f), t);
            arm.localEulerAngles = Mathf.Lerp(angles, a, t);
        }
        else if (y > 0f)
        {
            arm.localEulerAngles = Mathf.Lerp(angles, Vector3.Zero, t);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsCar(other))
            active = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsCar(other))
            active = false;
    }

    /// <summary>Per axis, the angle from <paramref name="StartAngle"/> towards <paramref name="FinishAngle"/> by <paramref name="t"/>, the shorter way round.</summary>
    public static Vector3 AngleLerp(Vector3 StartAngle, Vector3 FinishAngle, float t)
        => new(
            Mathf.LerpAngle(StartAngle.X, FinishAngle.X, t),
            Mathf.LerpAngle(StartAngle.Y, FinishAngle.Y, t),
            Mathf.LerpAngle(StartAngle.Z, FinishAngle.Z, t));

    private static bool IsCar(Collider other)
    {
        var tag = other.gameObject.tag;
        return tag.Contains("Player", StringComparison.Ordinal) || tag.Contains("AI", StringComparison.Ordinal);
    }
}
