using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Park;

/// <summary>
/// Binds a wake zone placed by a level to its traffic car: the nearest traffic car that no other zone
/// has taken, placed before the zone. It runs before the zone's <see cref="ParkTriggerCarManager"/>
/// wakes, which then hides the car until the player drives in.
/// </summary>
public sealed class TrafficWakeLink : Component
{
    /// <summary>The default of <see cref="searchRadius"/>.</summary>
    public const float DefaultSearchRadius = 60f;

    /// <summary>Farthest a car may stand from the zone and still belong to it, metres.</summary>
    public float searchRadius = DefaultSearchRadius;

    protected override void Awake()
    {
        var zone = GetComponent<ParkTriggerCarManager>();
        if (zone is null || zone.AIVehicle != null)
            return;
        var taken = new HashSet<GameObject>();
        foreach (var other in FindObjectsOfType<ParkTriggerCarManager>(includeInactive: true))
        {
            if (other != zone && other.AIVehicle != null)
                taken.Add(other.AIVehicle);
        }

        GameObject? best = null;
        float bestDistance = searchRadius * searchRadius;
        foreach (var driver in FindObjectsOfType<TrafficDriver>())
        {
            var car = driver.gameObject;
            if (!car.CompareTag(PropTemplates.TrafficTag) || taken.Contains(car))
                continue;
            float d = System.Numerics.Vector3.DistanceSquared(car.transform.position, transform.position);
            if (d <= bestDistance)
            {
                bestDistance = d;
                best = car;
            }
        }

        zone.AIVehicle = best;
    }
}
