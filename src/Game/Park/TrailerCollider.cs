using LotPilot.Engine;

namespace LotPilot.Game.Park;

/// <summary>On vehicles and trailers whose collisions count: a physical contact ends the park game as lost.</summary>
public sealed class TrailerCollider : Component
{
    protected override void OnCollisionEnter(Collision collision)
    {
        // Traffic cars carry the component too; their own bumps are not the player's crash.
        if (tag.Contains("AI", StringComparison.Ordinal) || collision.gameObject.tag.Contains("NonObstacle", StringComparison.Ordinal))
            return;
        var manager = ParkManager.Instance;
        if (manager == null)
            return;
        bool crash = !manager.currentLevelData.ImmortalActive;
        // The knock comes before the end screen; once a game is over, later touches shake nothing.
        if (manager.GameStartActive && !manager.GamePauseActive)
            ImpactShake.Play(manager, collision.relativeVelocity.Length(), crash);
        if (crash)
            manager.GameFinish(false);
    }
}
