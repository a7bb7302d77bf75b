using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Park.LotBuilders;

/// <summary>
/// The courtyard lot at dusk: 32 m by 60 m between an old brick block (west), an office block (east)
/// and a tall building closing the north end, with a street and its far side beyond the entrance
/// (south). Perpendicular bays along the west wall, angled bays along the east wall, and parallel bays
/// either side of a planted island. Traffic runs one way: north up the west aisle, south down the east.
/// </summary>
internal static class CourtyardLot
{
    public const float HalfX = 16f;
    public const float HalfZ = 30f;

    public static LotLayout Build(LotVariant variant = LotVariant.Day)
    {
        var k = new LotKit(LotKind.CourtyardLot, "CourtyardLot", variant);
        var drivable = new PlaneBounds(new Vector2(-HalfX, -HalfZ), new Vector2(HalfX, HalfZ));
        k.ShadowArea = drivable;
        var outer = new PlaneBounds(new Vector2(-60f, -58f), new Vector2(60f, 44f));

        k.Sky(new Color(0.16f, 0.2f, 0.42f), new Color(0.96f, 0.62f, 0.42f), new Color(0.42f, 0.41f, 0.5f), new Color(0.55f, 0.45f, 0.5f), 45f, 170f);
        k.Sun(14f, 250f, new Color(1f, 0.66f, 0.42f), 0.75f);

        var brick = LotKit.Mat("BrickFacade", Color.White, LotArt.BrickFacade, 0.15f);
        var office = LotKit.Mat("OfficeFacade", Color.White, LotArt.OfficeFacade, 0.35f);
        var brickWall = LotKit.Mat("Brick", Color.White, LotArt.Brick, 0.1f);
        var windowGlow = LotKit.Mat("WindowGlow", new Color(1f, 0.85f, 0.55f), null, 0.4f);
        windowGlow.emissionColor = new Color(0.95f, 0.72f, 0.38f);

        // Asphalt for the courtyard and the street, pavements on either side of the street.
        k.Ground(-HalfX, HalfX, -HalfZ, HalfZ);
        k.Batch(k.Asphalt, 16f).Ground(new Vector3(0f, 0f, -36f), 120f, 10f, 0f, 0.001f);
        k.Batch(k.Concrete, 2f).Box(new Vector3(0f, 0.06f, -43f), new Vector3(120f, 0.12f, 4f));
        k.Batch(k.Concrete, 2f).Box(new Vector3(-38f, 0.06f, -30.9f), new Vector3(44f, 0.12f, 1.8f));
        k.Batch(k.Concrete, 2f).Box(new Vector3(38f, 0.06f, -30.9f), new Vector3(44f, 0.12f, 1.8f));
        k.PaintLine(new Vector3(-60f, 0f, -36f), new Vector3(60f, 0f, -36f), dash: 3f, gap: 3f);
        k.Wear(new PlaneBounds(new Vector2(-14f, -28f), new Vector2(14f, 28f)), 7, 18);

        Buildings(k, brick, office, brickWall, windowGlow);
        Street(k, brick, office, windowGlow);
        Bays(k);
        Lamps(k);
        Markings(k);
        Routes(k);
        k.Backdrop(k.Concrete, 2f);
        return k.Finish(outer, drivable);
    }

    /// <summary>The three buildings round the yard, their lit windows, and the low brick wall with the entrance gap.</summary>
    private static void Buildings(LotKit k, Material brick, Material office, Material brickWall, Material windowGlow)
    {
        // The three buildings and the low brick wall with the entrance gap.
        k.Building(new Vector3(-22f, 0f, -3f), new Vector3(12f, 15f, 66f), brick);
        k.Building(new Vector3(22f, 0f, -3f), new Vector3(12f, 12f, 66f), office);
        k.Building(new Vector3(0f, 0f, 36f), new Vector3(57f, 18f, 12f), office);
        k.LitWindows(windowGlow, new Vector3(-16f, 0f, -36f), Vector3.UnitZ, 66f, 5, 0.3f, brick: true);
        k.LitWindows(windowGlow, new Vector3(16f, 0f, 30f), -Vector3.UnitZ, 66f, 4, 0.35f, brick: false);
        k.LitWindows(windowGlow, new Vector3(-28.5f, 0f, 30f), Vector3.UnitX, 57f, 6, 0.3f, brick: false);
        k.Wall(new Vector3(-HalfX, 0f, -HalfZ), new Vector3(-4.5f, 0f, -HalfZ), 1.6f, 0.4f, brickWall);
        k.Wall(new Vector3(4.5f, 0f, -HalfZ), new Vector3(HalfX, 0f, -HalfZ), 1.6f, 0.4f, brickWall);
        k.Batch(brickWall).Box(new Vector3(-4.7f, 1f, -HalfZ), new Vector3(0.7f, 2f, 0.7f));
        k.Batch(brickWall).Box(new Vector3(4.7f, 1f, -HalfZ), new Vector3(0.7f, 2f, 0.7f));
        k.Solid("GatePier", new Vector3(-4.7f, 0f, -HalfZ), new Vector3(0.7f, 2f, 0.7f));
        k.Solid("GatePier", new Vector3(4.7f, 0f, -HalfZ), new Vector3(0.7f, 2f, 0.7f));
    }

    /// <summary>The street outside the gate: the buildings across it and the road works that close it at both ends.</summary>
    private static void Street(LotKit k, Material brick, Material office, Material windowGlow)
    {
        // The far side of the street.
        k.Building(new Vector3(-36f, 0f, -51f), new Vector3(30f, 21f, 12f), office);
        k.Building(new Vector3(-3f, 0f, -52f), new Vector3(27f, 12f, 12f), brick);
        k.Building(new Vector3(30f, 0f, -51f), new Vector3(33f, 18f, 12f), office);
        k.Kerb(new Vector3(-60f, 0f, -41f), new Vector3(60f, 0f, -41f));
        k.Kerb(new Vector3(-60f, 0f, -31f), new Vector3(-HalfX, 0f, -31f));
        k.Kerb(new Vector3(HalfX, 0f, -31f), new Vector3(60f, 0f, -31f));
        // Road works close the street at both ends.
        foreach (float x in new[] { -44f, 44f })
        {
            for (float z = -40f; z < -31.5f; z += 2.1f)
                k.Batch(k.Hazard, 1f).Box(new Vector3(x, 0.45f, z + 1f), new Vector3(0.6f, 0.9f, 2f));
            k.Solid("StreetBarrier", new Vector3(x, 0f, -36f), new Vector3(0.6f, 0.9f, 10f));
        }
        k.LitWindows(windowGlow, new Vector3(-51f, 0f, -45f), Vector3.UnitX, 30f, 7, 0.35f, brick: false);
        k.LitWindows(windowGlow, new Vector3(-16.5f, 0f, -46f), Vector3.UnitX, 27f, 4, 0.4f, brick: true);
        k.LitWindows(windowGlow, new Vector3(13.5f, 0f, -45f), Vector3.UnitX, 33f, 6, 0.3f, brick: false);
        for (float x = -50f; x <= 50f; x += 12f)
        {
            if (MathF.Abs(x) > 8f)
                k.Tree(new Vector3(x, 0.12f, -43.5f), 0.8f);
        }
    }

    /// <summary>The bays: perpendicular in the west row, angled in the east row, parallel either side of the island with its two lamps.</summary>
    private static void Bays(LotKit k)
    {
        // West row: perpendicular bays against the brick block, opening east.
        for (int i = 0; i < 17; i++)
            k.Bay($"West{i + 1}", new Vector3(-13.1f, 0f, 24.25f - 2.7f * i), 90f);
        // East row: angled bays against the office block for cars coming south.
        const float angledStep = 2.7f / 0.70710678f;
        for (int i = 0; i < 11; i++)
            k.Bay($"Angled{i + 1}", new Vector3(13.05f, 0f, 21.5f - angledStep * i), -45f);
        k.Kerb(new Vector3(-HalfX + 0.2f, 0f, -HalfZ + 0.4f), new Vector3(-HalfX + 0.2f, 0f, HalfZ), solid: false);
        k.Kerb(new Vector3(HalfX - 0.2f, 0f, -HalfZ + 0.4f), new Vector3(HalfX - 0.2f, 0f, HalfZ), solid: false);

        // The island with planters and parallel bays either side of it.
        k.Island(new Vector3(0f, 0f, 3f), 2f, 30f, 0f, trees: 0);
        foreach (float z in new[] { -8f, 3f, 14f })
            k.Tree(new Vector3(0f, 0.16f, z), 0.7f);
        for (int i = 0; i < 5; i++)
        {
            k.Bay($"ParallelWest{i + 1}", new Vector3(-2.25f, 0f, -9f + 6f * i), 0f, 2.5f, 6f);
            k.Bay($"ParallelEast{i + 1}", new Vector3(2.25f, 0f, -9f + 6f * i), 180f, 2.5f, 6f);
        }

        k.LampPost(new Vector3(0f, 0.16f, -2.5f), 90f, 6f, light: true, solid: false, twin: true, intensity: 2.4f);
        k.LampPost(new Vector3(0f, 0.16f, 8.5f), 90f, 6f, light: true, solid: false, twin: true, intensity: 2.4f);
    }

    /// <summary>Wall lamps over the bays and street lamps along the pavement.</summary>
    private static void Lamps(LotKit k)
    {
        // Wall lamps over the bays: glowing fittings only; the two island lamps are the yard's lights, since every light costs each pixel.
        for (int i = 0; i < 4; i++)
        {
            float z = -18f + 13f * i;
            k.Batch(k.Metal).Box(new Vector3(-15.8f, 4.2f, z), new Vector3(0.4f, 0.25f, 0.6f));
            k.Batch(k.Glow).Box(new Vector3(-15.62f, 4.05f, z), new Vector3(0.1f, 0.1f, 0.5f));
            k.Batch(k.Metal).Box(new Vector3(15.8f, 4.2f, z + 6f), new Vector3(0.4f, 0.25f, 0.6f));
            k.Batch(k.Glow).Box(new Vector3(15.62f, 4.05f, z + 6f), new Vector3(0.1f, 0.1f, 0.5f));
        }

        // Street lamps along the pavement: glowing heads only.
        foreach (float x in new[] { -40f, -20f, 20f, 40f })
            k.LampPost(new Vector3(x, 0.12f, -31.2f), 180f, 6.5f, solid: false);
    }

    /// <summary>Lane arrows of the one-way loop, the give-way line at the entrance, a hatch by the gate.</summary>
    private static void Markings(LotKit k)
    {
        // Markings: lane arrows of the one-way loop, the give-way line at the entrance, a hatch by the gate.
        k.Arrow(new Vector3(-7f, 0f, -8f), 0f);
        k.Arrow(new Vector3(-7f, 0f, 12f), 0f);
        k.Arrow(new Vector3(6.9f, 0f, 12f), 180f);
        k.Arrow(new Vector3(6.9f, 0f, -8f), 180f);
        k.PaintLine(new Vector3(-4f, 0f, -29.4f), new Vector3(4f, 0f, -29.4f), width: 0.35f, dash: 0.6f, gap: 0.4f);
        k.Hatch(new Vector3(-11f, 0f, -26.5f), 8f, 5f, 0f);
    }

    /// <summary>Where traffic and obstacles may be placed, the anchors the levels use, the overview camera and the traffic loop.</summary>
    private static void Routes(LotKit k)
    {
        k.Spawn("Entrance", new Vector3(0f, 0f, -25.5f), 12f, 5f, 0f);
        k.Spawn("WestAisle", new Vector3(-7f, 0f, 2f), 5f, 30f, 0f);
        k.Spawn("EastAisle", new Vector3(6.9f, 0f, 2f), 4.8f, 30f, 180f);
        k.Spawn("Street", new Vector3(-20f, 0f, -38.5f), 4f, 14f, 90f);

        k.Anchor(LotAnchors.PlayerStart, new Vector3(0f, 0f, -23.5f), 0f);
        k.Anchor(LotAnchors.Gate, new Vector3(0f, 0f, -31.2f), 0f);
        k.Anchor(LotAnchors.CameraPole, new Vector3(-15.3f, 0f, -29.3f), 30f);
        k.Anchor(LotAnchors.PoliceSpot, new Vector3(-11.5f, 0f, -25.8f), 0f);
        k.Anchor(LotAnchors.TrafficStart, new Vector3(-7f, 0f, -8f), 0f);
        k.Overview(new Vector3(9f, 18f, -44f), new Vector3(0f, 0f, -4f));

        k.Loop(
            new Vector3(-7f, 0f, -16f), new Vector3(-7f, 0f, 20f), new Vector3(-3f, 0f, 25.5f), new Vector3(3f, 0f, 25.5f),
            new Vector3(6.9f, 0f, 20f), new Vector3(6.9f, 0f, -16f), new Vector3(3f, 0f, -21f), new Vector3(-3f, 0f, -21f));
    }
}
