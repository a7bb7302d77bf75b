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
        if (manager == null || manager.currentLevelData.ImmortalActive)
            return;
        manager.GameFinish(false);
    }
}
