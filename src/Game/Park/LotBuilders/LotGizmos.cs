using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Park.LotBuilders;

/// <summary>
/// The level designer's view of a lot (F3): spawn areas in blue, free bays in green, the traffic
/// loop in yellow and the anchors on the ground as white spheres.
/// </summary>
public sealed class LotGizmos : Component
{
    private static readonly Color SpawnColor = new(0.3f, 0.6f, 1f);
    private static readonly Color BayColor = new(0.3f, 0.9f, 0.4f);
    private static readonly Color LoopColor = new(1f, 0.85f, 0.2f);

    public LotLayout? layout;

    protected override void OnDrawGizmos(IGizmos gizmos)
    {
        if (layout is null)
            return;
        foreach (var a in layout.SpawnAreas)
            Outline(gizmos, a, SpawnColor);
        foreach (var b in layout.Bays)
            Outline(gizmos, b, BayColor);
        var loop = layout.TrafficLoop;
        for (int i = 0; i < loop.Count; i++)
            gizmos.DrawLine(loop[i].position + Lift, loop[(i + 1) % loop.Count].position + Lift, LoopColor);
        foreach (var (name, anchor) in layout.Anchors)
        {
            // The overview is a camera spot up in the air, not a place on the lot.
            if (name != LotAnchors.Overview)
                gizmos.DrawWireSphere(anchor.position + Lift, 0.6f, Color.White);
        }
    }

    private static Vector3 Lift => new(0f, 0.1f, 0f);

    private static void Outline(IGizmos gizmos, LotArea area, Color color)
    {
        var c = area.Corners();
        for (int i = 0; i < 4; i++)
            gizmos.DrawLine(c[i] + Lift, c[(i + 1) % 4] + Lift, color);
    }
}
