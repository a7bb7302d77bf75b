using System.Numerics;
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Park.Props;

/// <summary>
/// Puts a traffic car placed from a template onto the lot's waypoint loop: on its first frame, if its
/// driver has no waypoints yet, it takes the loop of the nearest <see cref="TrafficRoute"/> and drives
/// on from the waypoint ahead of it.
/// </summary>
public sealed class TrafficRouteFollower : Component
{
    protected override void Start()
    {
        var driver = GetComponent<TrafficDriver>();
        if (driver is null || driver.waypoints.Count > 0)
            return;
        var route = TrafficRoute.Nearest(transform.position);
        if (route is null || route.waypoints.Count == 0)
            return;
        driver.waypoints.AddRange(route.waypoints);
        driver.currentWaypoint = route.NextIndex(transform.position, transform.forward);
    }
}

/// <summary>A lot's loop of waypoints in driving order, which traffic cars placed later join.</summary>
public sealed class TrafficRoute : Component
{
    private static readonly List<TrafficRoute> s_routes = new();

    static TrafficRoute() => StaticRegistry.Register(() => s_routes.Clear());

    public List<Transform> waypoints = new();

    public static TrafficRoute? Nearest(Vector3 position)
    {
        TrafficRoute? best = null;
        float bestDistance = float.MaxValue;
        foreach (var r in s_routes)
        {
            if (!r.isActiveAndEnabled)
                continue;
            foreach (var w in r.waypoints)
            {
                float d = Vector3.DistanceSquared(w.position, position);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = r;
                }
            }
        }

        return best;
    }

    /// <summary>The waypoint to drive at from here: the nearest one that is not behind the car.</summary>
    public int NextIndex(Vector3 position, Vector3 forward)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < waypoints.Count; i++)
        {
            var to = waypoints[i].position - position;
            to.Y = 0f;
            float d = to.Length();
            if (d > 1e-3f && Vector3.Dot(to / d, forward) < 0.2f)
                continue;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        return best;
    }

    protected override void OnEnable() => s_routes.Add(this);

    protected override void OnDisable() => s_routes.Remove(this);
}
