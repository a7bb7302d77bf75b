using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Park.LotBuilders;

/// <summary>
/// The open surface lot on a sunny day: 64 m by 52 m of asphalt in a ring of grass and trees, two outer
/// rows of bays, a double row in the middle on either side of a planted island, and a plaza at the
/// entrance (south) where the player starts. Traffic circles the middle block anticlockwise.
/// </summary>
internal static class SurfaceLot
{
    public const float HalfX = 32f;
    public const float HalfZ = 26f;

    public static LotLayout Build(LotVariant variant = LotVariant.Day)
    {
        var k = new LotKit(LotKind.SurfaceLot, "SurfaceLot", variant);
        var drivable = new PlaneBounds(new Vector2(-HalfX, -HalfZ), new Vector2(HalfX, HalfZ));
        k.ShadowArea = drivable;
        var outer = new PlaneBounds(new Vector2(-56f, -50f), new Vector2(56f, 50f));

        k.Sky(new Color(0.3f, 0.52f, 0.86f), new Color(0.78f, 0.87f, 0.96f), new Color(0.46f, 0.5f, 0.56f), new Color(0.77f, 0.85f, 0.94f), 70f, 240f);
        k.Sun(55f, -40f, new Color(1f, 0.96f, 0.88f), 1f);

        k.Ground(-HalfX, HalfX, -HalfZ, HalfZ);
        // The driveway out through the grass to the road beyond the trees.
        k.Batch(k.Asphalt, 16f).Ground(new Vector3(0f, 0f, -38f), 8f, 24f, 0f, 0.03f);
        k.GrassFrame(drivable, outer);
        k.Wear(new PlaneBounds(new Vector2(-30f, -24f), new Vector2(30f, 24f)), 9, 22);

        Kerbs(k);
        Bays(k);
        Markings(k);
        Lamps(k);
        Planting(k);
        Town(k);
        Routes(k);
        k.Backdrop(k.Grass, 6f);
        return k.Finish(outer, drivable);
    }

    /// <summary>The kerbs round the lot, with the entrance gap and the driveway in the south side.</summary>
    private static void Kerbs(LotKit k)
    {
        // Perimeter kerbs, with the entrance gap in the south side.
        k.Kerb(new Vector3(-HalfX, 0, HalfZ), new Vector3(HalfX, 0, HalfZ));
        k.Kerb(new Vector3(-HalfX, 0, -HalfZ), new Vector3(-HalfX, 0, HalfZ));
        k.Kerb(new Vector3(HalfX, 0, -HalfZ), new Vector3(HalfX, 0, HalfZ));
        k.Kerb(new Vector3(-HalfX, 0, -HalfZ), new Vector3(-4f, 0, -HalfZ));
        k.Kerb(new Vector3(4f, 0, -HalfZ), new Vector3(HalfX, 0, -HalfZ));
        k.Kerb(new Vector3(-4f, 0, -HalfZ), new Vector3(-4f, 0, -50f), solid: false);
        k.Kerb(new Vector3(4f, 0, -HalfZ), new Vector3(4f, 0, -50f), solid: false);
    }

    /// <summary>The rows of bays: north, the middle double row round its island, and the south row either side of the driveway.</summary>
    private static void Bays(LotKit k)
    {
        // North row against the kerb, opening south onto the north aisle.
        k.BayRow("North", new Vector3(22.95f, 0f, 23.1f), 180f, 18);
        // Middle double row either side of the island.
        k.BayRow("MiddleNorth", new Vector3(-17.55f, 0f, 9.9f), 0f, 14);
        k.BayRow("MiddleSouth", new Vector3(17.55f, 0f, 2.1f), 180f, 14);
        k.Island(new Vector3(0f, 0f, 6f), 2.4f, 38f, 90f, trees: 0, round: true);
        foreach (float x in new[] { -15f, -5f, 5f, 15f })
            k.Tree(new Vector3(x, 0.16f, 6f), 0.95f);
        // South row in two halves either side of the driveway, with the accessible bays (yellow) beside
        // it and planted strips behind.
        k.BayRow("SouthWest", new Vector3(-22.95f, 0f, -11.3f), 0f, 6);
        k.BayRow("SouthEast", new Vector3(9.45f, 0f, -11.3f), 0f, 6);
        k.Bay("AccessibleWest", new Vector3(-6.45f, 0f, -11.3f), 0f, 3.3f, 5.4f, yellow: true);
        k.Bay("AccessibleEast", new Vector3(6.45f, 0f, -11.3f), 0f, 3.3f, 5.4f, yellow: true);
        k.Island(new Vector3(-14.55f, 0f, -14.8f), 1.6f, 19.5f, 90f);
        k.Island(new Vector3(14.55f, 0f, -14.8f), 1.6f, 19.5f, 90f);
        foreach (float x in new[] { -21f, -10f, 10f, 21f })
            k.Tree(new Vector3(x, 0.16f, -14.8f), 0.75f);
    }

    /// <summary>Direction arrows of the anticlockwise loop and the entrance hatch.</summary>
    private static void Markings(LotKit k)
    {
        // Lane markings: direction arrows of the anticlockwise loop and the entrance hatch.
        k.Arrow(new Vector3(-8f, 0f, -4.6f), 90f);
        k.Arrow(new Vector3(12f, 0f, -4.6f), 90f);
        k.Arrow(new Vector3(8f, 0f, 16.6f), -90f);
        k.Arrow(new Vector3(-12f, 0f, 16.6f), -90f);
        k.Arrow(new Vector3(28f, 0f, 4f), 0f);
        k.Arrow(new Vector3(-28f, 0f, 10f), 180f);
        k.Arrow(new Vector3(0f, 0f, -19f), 0f);
        k.PaintLine(new Vector3(-4f, 0f, -25.8f), new Vector3(4f, 0f, -25.8f), width: 0.4f);
        k.Hatch(new Vector3(-22f, 0f, -21f), 10f, 6f, 0f);
        k.Hatch(new Vector3(22f, 0f, -21f), 10f, 6f, 0f);
    }

    /// <summary>Lamp posts on the islands and round the edge.</summary>
    private static void Lamps(LotKit k)
    {
        // Lamps: by day none carries a light, only glowing heads; every light costs each pixel, and the sun outshines them.
        k.LampPost(new Vector3(-10f, 0.16f, 6f), 0f, 7f, solid: false, twin: true);
        k.LampPost(new Vector3(10f, 0.16f, 6f), 0f, 7f, solid: false, twin: true);
        k.LampPost(new Vector3(-5.8f, 0.16f, -14.8f), 180f, 6.5f, solid: false);
        k.LampPost(new Vector3(5.8f, 0.16f, -14.8f), 180f, 6.5f, solid: false);
        foreach (float z in new[] { -16f, 0f, 16f })
        {
            k.LampPost(new Vector3(-HalfX - 1.2f, 0f, z), 90f, 6.5f, solid: false);
            k.LampPost(new Vector3(HalfX + 1.2f, 0f, z), -90f, 6.5f, solid: false);
        }

        foreach (float x in new[] { -22f, 0f, 22f })
            k.LampPost(new Vector3(x, 0f, HalfZ + 1.2f), 180f, 6.5f, solid: false);
    }

    /// <summary>Trees and hedges on the grass around the lot, placed by the lot's seeded draws.</summary>
    private static void Planting(LotKit k)
    {
        // Trees and hedges on the grass around the lot.
        for (float x = -48f; x <= 48f; x += 8f)
        {
            k.Tree(new Vector3(x + k.Rng.NextFloat() * 2f, 0f, HalfZ + 5f + k.Rng.NextFloat() * 3f), 1f + k.Rng.NextFloat() * 0.4f);
            if (MathF.Abs(x) > 9f)
                k.Tree(new Vector3(x + k.Rng.NextFloat() * 2f, 0f, -HalfZ - 5f - k.Rng.NextFloat() * 3f), 1f + k.Rng.NextFloat() * 0.4f);
        }

        for (float z = -20f; z <= 20f; z += 8f)
        {
            k.Tree(new Vector3(-HalfX - 6f - k.Rng.NextFloat() * 3f, 0f, z), 1.1f + k.Rng.NextFloat() * 0.3f);
            k.Tree(new Vector3(HalfX + 6f + k.Rng.NextFloat() * 3f, 0f, z), 1.1f + k.Rng.NextFloat() * 0.3f);
        }

        k.Hedge(new Vector3(-HalfX + 2f, 0f, HalfZ + 2.2f), new Vector3(HalfX - 2f, 0f, HalfZ + 2.2f), 0.9f);
        k.Hedge(new Vector3(-HalfX - 2.4f, 0f, -HalfZ + 2f), new Vector3(-HalfX - 2.4f, 0f, HalfZ - 2f), 0.9f);
        k.Hedge(new Vector3(HalfX + 2.4f, 0f, -HalfZ + 2f), new Vector3(HalfX + 2.4f, 0f, HalfZ - 2f), 0.9f);
    }

    /// <summary>A town beyond the trees, softened by the haze.</summary>
    private static void Town(LotKit k)
    {
        // A town beyond the trees, softened by the haze.
        var office = LotKit.Mat("OfficeFacade", Color.White, LotArt.OfficeFacade, 0.35f);
        var brick = LotKit.Mat("BrickFacade", Color.White, LotArt.BrickFacade, 0.15f);
        k.Building(new Vector3(-45f, 0f, 78f), new Vector3(30f, 18f, 15f), office, solid: false);
        k.Building(new Vector3(-8f, 0f, 84f), new Vector3(24f, 27f, 18f), office, solid: false);
        k.Building(new Vector3(26f, 0f, 76f), new Vector3(21f, 12f, 12f), brick, solid: false);
        k.Building(new Vector3(58f, 0f, 82f), new Vector3(27f, 21f, 15f), office, solid: false);
        k.Building(new Vector3(-84f, 0f, 10f), new Vector3(15f, 15f, 36f), brick, solid: false);
        k.Building(new Vector3(86f, 0f, -6f), new Vector3(15f, 24f, 30f), office, solid: false);
    }

    /// <summary>Where traffic and obstacles may be placed, the anchors the levels use, the overview camera and the traffic loop.</summary>
    private static void Routes(LotKit k)
    {
        // Spawn areas on open asphalt.
        k.Spawn("Entrance", new Vector3(0f, 0f, -21f), 16f, 6f, 0f);
        k.Spawn("NorthAisle", new Vector3(0f, 0f, 16.6f), 5f, 40f, 90f);
        k.Spawn("SouthAisle", new Vector3(0f, 0f, -4.6f), 5f, 36f, 90f);
        k.Spawn("EastLane", new Vector3(28.2f, 0f, 6f), 5f, 24f, 0f);
        k.Spawn("WestLane", new Vector3(-28.2f, 0f, 6f), 5f, 24f, 180f);

        k.Anchor(LotAnchors.PlayerStart, new Vector3(0f, 0f, -19.5f), 0f);
        k.Anchor(LotAnchors.Gate, new Vector3(0f, 0f, -HalfZ - 1f), 0f);
        k.Anchor(LotAnchors.CameraPole, new Vector3(5.2f, 0f, -HalfZ - 1.2f), 200f);
        k.Anchor(LotAnchors.PoliceSpot, new Vector3(-29f, 0f, -21f), 0f);
        k.Anchor(LotAnchors.TrafficStart, new Vector3(-12f, 0f, -4.6f), 90f);
        k.Overview(new Vector3(-6f, 16f, -44f), new Vector3(0f, 0f, -2f));

        k.Loop(
            new Vector3(-20f, 0f, -4.6f), new Vector3(22f, 0f, -4.6f), new Vector3(28.2f, 0f, 1f), new Vector3(28.2f, 0f, 12f),
            new Vector3(22f, 0f, 16.6f), new Vector3(-22f, 0f, 16.6f), new Vector3(-28.2f, 0f, 12f), new Vector3(-28.2f, 0f, 1f));
    }
}
