using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Park;

/// <summary>
/// The chase camera's knock when the player's car or trailer strikes something: small for a bump, a
/// little more for a crash that ends the level. Nothing at all while the player has camera shake off.
/// </summary>
public static class ImpactShake
{
    /// <summary>The knock of a crash that loses the level, metres.</summary>
    public const float CrashStrength = 0.12f;

    /// <summary>Closing speeds, m/s, below which a touch gives no knock: a scrape along a kerb is not an impact.</summary>
    public const float LeastSpeed = 0.6f;

    /// <summary>Shakes the park's chase camera for an impact at <paramref name="closingSpeed"/> m/s; false when it did not shake.</summary>
    public static bool Play(ParkManager manager, float closingSpeed, bool crash)
    {
        if (!AccessibilitySettings.CameraShakeEnabled || manager.carCamera is not VehicleCamera camera || camera.IsDestroyed)
            return false;
        if (!crash && closingSpeed < LeastSpeed)
            return false;
        // A bump at parking pace is a nudge; only a crash reaches the full knock.
        float strength = crash ? CrashStrength : Math.Clamp(closingSpeed * 0.02f, 0.03f, 0.08f);
        camera.Shake(strength, crash ? 0.45f : 0.3f);
        return true;
    }
}
