using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Park.LotBuilders;

/// <summary>How much a lot brings along besides its scenery.</summary>
public enum LotDressing
{
    /// <summary>Only the lot: levels place their own props through their extra objects.</summary>
    Scenery = 0,

    /// <summary>The lot with its barrier gate, camera pole, waiting police car and traffic on the loop.</summary>
    Props = 1,
}

/// <summary>The time of day and weather a lot is built for.</summary>
public enum LotVariant
{
    /// <summary>The lot's own light: sun, dusk or the deck's ceiling lamps.</summary>
    Day = 0,

    /// <summary>After dark: lamps lit and casting light, windows glowing, headlights on.</summary>
    Night = 1,

    /// <summary>In the rain: an overcast sky, wet asphalt with puddles, falling rain and less grip.</summary>
    Rain = 2,
}

/// <summary>
/// Builds the park environments into the current scene. Each lot lies in the x–z plane around the
/// origin with its entrance to the south (−z); it sets the scene's sky, fog and sun.
/// </summary>
public static class Lots
{
    public static IReadOnlyList<LotKind> All { get; } = [LotKind.SurfaceLot, LotKind.CourtyardLot, LotKind.LoadingYard, LotKind.CityStreet, LotKind.SupermarketLot, LotKind.CarParkDeck];

    /// <summary>The lots that have a night variant; the courtyard is at dusk already and the deck is lit inside.</summary>
    public static IReadOnlyList<LotKind> WithNight { get; } = [LotKind.SurfaceLot, LotKind.CityStreet, LotKind.SupermarketLot];

    /// <summary>The share of the tyres' grip left on a wet lot: a stop from 50 km/h takes about an eighth more room, a hurried turn slides.</summary>
    public const float WetGrip = 0.75f;

    /// <summary>The lot that free mode drives on: the largest.</summary>
    public const LotKind FreeModeLot = LotKind.LoadingYard;

    public static LotLayout Build(LotKind kind, LotDressing dressing = LotDressing.Scenery, LotVariant variant = LotVariant.Day)
    {
        var lot = kind switch
        {
            LotKind.SurfaceLot => SurfaceLot.Build(variant),
            LotKind.CourtyardLot => CourtyardLot.Build(variant),
            LotKind.LoadingYard => LoadingYard.Build(variant),
            LotKind.CityStreet => CityStreet.Build(variant),
            LotKind.SupermarketLot => SupermarketLot.Build(variant),
            LotKind.CarParkDeck => CarParkDeck.Build(variant),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "No such lot."),
        };
        if (dressing == LotDressing.Props)
            Dress(lot);
        return lot;
    }

    /// <summary>
    /// Starts drawing the lots' pictures on a worker thread: they depend on nothing but their seeds, and drawn
    /// in the first park scene's building frame they made it the slowest frame of the game.
    /// </summary>
    public static Task DrawArtInBackground() => Task.Run(LotArt.DrawAll);

    /// <summary>How many traffic cars a dressed lot puts on its loop.</summary>
    public static int TrafficCount(LotKind kind) => kind switch
    {
        LotKind.LoadingYard => 3,
        LotKind.SurfaceLot or LotKind.SupermarketLot or LotKind.CarParkDeck => 2,
        _ => 1,
    };

    /// <summary>Places the props at the lot's anchors and spreads traffic cars along the loop.</summary>
    public static void Dress(LotLayout lot)
    {
        var props = GameObject.Create("Props", lot.Root.transform).transform;
        Place(PropTemplates.BarrierGate, lot.Anchor(LotAnchors.Gate), props);
        Place(PropTemplates.CameraPole, lot.Anchor(LotAnchors.CameraPole), props);
        Place(PropTemplates.PoliceCar, lot.Anchor(LotAnchors.PoliceSpot), props);
        var loop = lot.TrafficLoop;
        int cars = TrafficCount(lot.Kind);
        for (int i = 0; i < cars && loop.Count > 1; i++)
        {
            // Midway along a leg of the loop, facing along it, legs spread evenly round the loop.
            int leg = i * loop.Count / cars;
            var a = loop[leg].position;
            var b = loop[(leg + 1) % loop.Count].position;
            var at = (a + b) / 2f;
            Place(PropTemplates.TrafficCar, at, VectorMath.Yaw(b - a), props);
        }
    }

    private static void Place(string path, Transform anchor, Transform parent)
        => Place(path, anchor.position, anchor.eulerAngles.Y, parent);

    private static void Place(string path, Vector3 position, float yaw, Transform parent)
    {
        var template = Resources.Load(path) ?? throw new InvalidOperationException($"The prop template '{path}' is not registered.");
        EngineObject.Instantiate(template, position, VectorMath.Euler(0f, yaw, 0f), parent);
    }
}
