using System.Numerics;
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Park.LotBuilders;

/// <summary>The park environments a level can be played on.</summary>
public enum LotKind
{
    /// <summary>An open lot in a park-like setting: rows of bays, planted islands, lamp posts.</summary>
    SurfaceLot = 0,

    /// <summary>A narrow lot walled in by buildings: perpendicular, parallel and angled bays.</summary>
    CourtyardLot = 1,

    /// <summary>The largest: a fenced yard before a warehouse with truck docks, trailer bays and containers.</summary>
    LoadingYard = 2,

    /// <summary>A city street: kerbside parallel bays either side of two lanes of moving traffic.</summary>
    CityStreet = 3,

    /// <summary>A supermarket's lot: tight rows between pedestrians' islands, trolley shelters, a store front.</summary>
    SupermarketLot = 4,

    /// <summary>The ground deck of a multi-storey car park: pillars between the bays, decks and ramps overhead.</summary>
    CarParkDeck = 5,
}

/// <summary>A rectangle on the lot: centre, size (x across, y along the heading) and heading in degrees.</summary>
public readonly record struct LotArea(string Name, Vector3 Center, Vector2 Size, float Yaw)
{
    /// <summary>The four corners in the ground plane, in order around the rectangle.</summary>
    public Vector3[] Corners()
    {
        var q = VectorMath.Euler(0f, Yaw, 0f);
        var hx = Vector3.Transform(new Vector3(Size.X / 2f, 0f, 0f), q);
        var hz = Vector3.Transform(new Vector3(0f, 0f, Size.Y / 2f), q);
        var c = new Vector3(Center.X, 0f, Center.Z);
        return [c - hx - hz, c + hx - hz, c + hx + hz, c - hx + hz];
    }

    /// <summary>The axis-aligned box around the rectangle.</summary>
    public PlaneBounds Bounds
    {
        get
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in Corners())
            {
                min = Vector2.Min(min, new Vector2(p.X, p.Z));
                max = Vector2.Max(max, new Vector2(p.X, p.Z));
            }

            return new PlaneBounds(min, max);
        }
    }

    public bool Contains(Vector3 point)
    {
        var local = Vector3.Transform(new Vector3(point.X - Center.X, 0f, point.Z - Center.Z), VectorMath.Euler(0f, -Yaw, 0f));
        return MathF.Abs(local.X) <= Size.X / 2f && MathF.Abs(local.Z) <= Size.Y / 2f;
    }

    /// <summary>The rotation a vehicle placed here faces with, as Euler degrees for a level record.</summary>
    public Vector3 Rotation => new(0f, Yaw, 0f);
}

/// <summary>
/// What a built lot offers to the level on it. <see cref="Bounds"/> is everything built, scenery
/// included; <see cref="Drivable"/> the paved area inside the kerbs, walls or fences. Spawn areas are
/// open asphalt where a vehicle may start (nothing solid inside them); bays are the painted bays;
/// anchors are named points (transforms under the lot's root) where levels and props go.
/// </summary>
public sealed record LotLayout(
    LotKind Kind,
    string Name,
    GameObject Root,
    PlaneBounds Bounds,
    PlaneBounds Drivable,
    IReadOnlyList<LotArea> SpawnAreas,
    IReadOnlyList<LotArea> Bays,
    IReadOnlyDictionary<string, Transform> Anchors,
    IReadOnlyList<Transform> TrafficLoop)
{
    /// <summary>The tall solid scenery the chase camera keeps out of, gathered as the lot was built.</summary>
    public SightBlockers Sight { get; init; } = new();

    /// <summary>The anchor of that name; throws when the lot has none, since a level that asks for it was built for another lot.</summary>
    public Transform Anchor(string name)
        => Anchors.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"The {Name} has no anchor '{name}'.");

    public LotArea SpawnArea(string name)
    {
        foreach (var a in SpawnAreas)
        {
            if (a.Name == name)
                return a;
        }

        throw new KeyNotFoundException($"The {Name} has no spawn area '{name}'.");
    }
}

/// <summary>Names of the anchors every lot has.</summary>
public static class LotAnchors
{
    /// <summary>Where the player's vehicle starts by default, facing into the lot.</summary>
    public const string PlayerStart = "PlayerStart";

    /// <summary>A good overview for a fixed camera: its transform looks over the lot.</summary>
    public const string Overview = "Overview";

    /// <summary>The barrier gate at the lot's entrance, its local +z the way in.</summary>
    public const string Gate = "Gate";

    /// <summary>The security camera pole.</summary>
    public const string CameraPole = "CameraPole";

    /// <summary>Where the police car waits, facing its patrol.</summary>
    public const string PoliceSpot = "PoliceSpot";

    /// <summary>Where a traffic car joins the waypoint loop.</summary>
    public const string TrafficStart = "TrafficStart";
}
