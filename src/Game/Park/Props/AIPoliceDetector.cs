using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Park.Props;

/// <summary>
/// The detection zone of a police traffic car: when the player's car enters it, the police car drops
/// its patrol and chases the player, at full speed, for the rest of the scene.
/// </summary>
public sealed class AIPoliceDetector : Component
{
    /// <summary>The police car's traffic driver, found among the zone's parents on the first frame.</summary>
    public TrafficDriver? aiCarController;

    /// <summary>Whether this car reacts at all (set in the scene).</summary>
    public bool PoliceActive;

    protected override void Start()
    {
        aiCarController = GetComponentInParent<TrafficDriver>();
        // While patrolling it only looks right ahead, so it creeps past parked cars instead of stopping for them.
        if (aiCarController is not null && aiCarController.behavior == TrafficBehavior.FollowWaypoints)
            aiCarController.detectorRadius = 2f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PoliceActive || aiCarController is null || !other.gameObject.tag.Contains("Player", StringComparison.Ordinal))
            return;
        aiCarController.limitSpeed = false;
        aiCarController.detectorRadius = 20f;
        aiCarController.behavior = TrafficBehavior.ChaseTarget;
        // The driver chases a transform: the body the entering collider belongs to (a corner marker's car).
        aiCarController.target ??= other.attachedRigidbody?.transform ?? other.transform.root;
    }
}
