using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Park.LotBuilders;

/// <summary>
/// A city street running north: two lanes, one each way, with a lane of kerbside parallel bays along
/// both pavements and shops and flats behind them. Both ends open into a small turning square, where
/// the traffic turns back; the north square ends at the barrier of a residents' garage. The player
/// parks between parked cars with the traffic passing close behind.
/// </summary>
internal static class CityStreet
{
    public const float HalfX = 12f;
    public const float HalfZ = 52f;

    /// <summary>The kerb between the road and the pavement; the parking lanes lie just inside it.</summary>
    public const float KerbX = 7.35f;

    /// <summary>Where the end squares begin.</summary>
    public const float SquareZ = 40f;

    /// <summary>The centres of the two traffic lanes: northbound east of the line, southbound west.</summary>
    public const float LaneX = 2.25f;

    public static LotLayout Build(LotVariant variant = LotVariant.Day)
    {
        var k = new LotKit(LotKind.CityStreet, "CityStreet", variant);
        var drivable = new PlaneBounds(new Vector2(-HalfX, -HalfZ), new Vector2(HalfX, HalfZ));
        k.ShadowArea = drivable;
        var outer = new PlaneBounds(new Vector2(-46f, -76f), new Vector2(46f, 76f));

        k.Sky(new Color(0.34f, 0.5f, 0.78f), new Color(0.8f, 0.84f, 0.9f), new Color(0.46f, 0.48f, 0.54f), new Color(0.74f, 0.78f, 0.86f), 55f, 190f);
        k.Sun(48f, 120f, new Color(1f, 0.95f, 0.86f), 0.95f);

        var brick = LotKit.Mat("BrickFacade", Color.White, LotArt.BrickFacade, 0.15f);
        var office = LotKit.Mat("OfficeFacade", Color.White, LotArt.OfficeFacade, 0.35f);
        var windowGlow = LotKit.Mat("WindowGlow", new Color(1f, 0.85f, 0.55f), null, 0.4f);
        windowGlow.emissionColor = new Color(0.95f, 0.72f, 0.38f);

        // The road between the kerbs, and the two squares at its ends.
        k.Ground(-KerbX, KerbX, -HalfZ, HalfZ);
        k.Batch(k.Asphalt, 16f).Ground(new Vector3(-(HalfX + KerbX) / 2f, 0f, SquareZ + 6f), HalfX - KerbX, 12f, 0f, 0.001f);
        k.Batch(k.Asphalt, 16f).Ground(new Vector3((HalfX + KerbX) / 2f, 0f, SquareZ + 6f), HalfX - KerbX, 12f, 0f, 0.001f);
        k.Batch(k.Asphalt, 16f).Ground(new Vector3(-(HalfX + KerbX) / 2f, 0f, -SquareZ - 6f), HalfX - KerbX, 12f, 0f, 0.001f);
        k.Batch(k.Asphalt, 16f).Ground(new Vector3((HalfX + KerbX) / 2f, 0f, -SquareZ - 6f), HalfX - KerbX, 12f, 0f, 0.001f);
        k.Wear(new PlaneBounds(new Vector2(-7f, -50f), new Vector2(7f, 50f)), 10, 20);

        // Pavements and their kerbs along both sides; the squares are closed by kerbs too.
        foreach (float side in new[] { -1f, 1f })
        {
            k.Batch(k.Concrete, 2f).Box(new Vector3(side * 10.5f, 0.06f, 0f), new Vector3(6.2f, 0.12f, 2f * SquareZ));
            k.Kerb(new Vector3(side * KerbX, 0f, -SquareZ), new Vector3(side * KerbX, 0f, SquareZ));
            k.Kerb(new Vector3(side * KerbX, 0f, SquareZ), new Vector3(side * HalfX, 0f, SquareZ));
            k.Kerb(new Vector3(side * KerbX, 0f, -SquareZ), new Vector3(side * HalfX, 0f, -SquareZ));
            k.Kerb(new Vector3(side * HalfX, 0f, SquareZ), new Vector3(side * HalfX, 0f, HalfZ));
            k.Kerb(new Vector3(side * HalfX, 0f, -SquareZ), new Vector3(side * HalfX, 0f, -HalfZ));
            k.Kerb(new Vector3(side * HalfX, 0f, side * HalfZ), new Vector3(side * 4.6f, 0f, side * HalfZ));
            k.Kerb(new Vector3(-side * HalfX, 0f, side * HalfZ), new Vector3(-side * 4.6f, 0f, side * HalfZ));
        }

        // The south square ends in a wall with a planter; the north one at the garage door behind the barrier.
        k.Batch(k.Concrete, 2f).Box(new Vector3(0f, 0.5f, -HalfZ - 0.6f), new Vector3(9f, 1f, 1f));
        k.Solid("Planter", new Vector3(0f, 0f, -HalfZ - 0.6f), new Vector3(9f, 1f, 1f));
        k.Tree(new Vector3(-2.5f, 1f, -HalfZ - 0.6f), 0.7f);
        k.Tree(new Vector3(2.5f, 1f, -HalfZ - 0.6f), 0.7f);
        k.Building(new Vector3(0f, 0f, HalfZ + 8f), new Vector3(40f, 15f, 14f), office);
        k.Batch(k.Metal, 1f).Box(new Vector3(0f, 2.2f, HalfZ + 0.95f), new Vector3(8.4f, 4.4f, 0.1f));
        k.Blocker(new Vector3(0f, 2.2f, HalfZ + 0.95f), new Vector3(8.4f, 4.4f, 0.1f));

        // Shops and flats behind the pavements, block after block, with lit windows.
        float z0 = -HalfZ - 14f;
        int block = 0;
        while (z0 < HalfZ + 14f)
        {
            float len = 14f + (block % 3) * 4f;
            foreach (float side in new[] { -1f, 1f })
            {
                float height = 9f + ((block * 7 + (side > 0 ? 3 : 0)) % 4) * 3f;
                var facade = (block + (side > 0 ? 1 : 0)) % 2 == 0 ? brick : office;
                bool beyondSquares = MathF.Abs(z0 + len / 2f) > SquareZ - 2f;
                float x = side * (beyondSquares ? 20f : 19.6f);
                k.Building(new Vector3(x, 0f, z0 + len / 2f), new Vector3(12f, height, len - 0.4f), facade);
                var origin = side > 0 ? new Vector3(x - 6f, 0f, z0 + 0.2f) : new Vector3(x + 6f, 0f, z0 + len - 0.2f);
                var right = side > 0 ? Vector3.UnitZ : -Vector3.UnitZ;
                k.LitWindows(windowGlow, origin, right, len - 0.4f, (int)(height / 3f), 0.28f, brick: facade == brick);
            }

            z0 += len;
            block++;
        }

        // Markings: the dashed centre line, lane edges along the parking lanes, and the give-way lines at the squares.
        k.PaintLine(new Vector3(0f, 0f, -SquareZ), new Vector3(0f, 0f, SquareZ), dash: 3f, gap: 3f);
        foreach (float side in new[] { -1f, 1f })
        {
            k.PaintLine(new Vector3(side * 4.45f, 0f, -SquareZ + 2f), new Vector3(side * 4.45f, 0f, SquareZ - 2f), width: 0.1f);
            k.PaintLine(new Vector3(-4.4f, 0f, side * (SquareZ - 1f)), new Vector3(4.4f, 0f, side * (SquareZ - 1f)), width: 0.3f, dash: 0.6f, gap: 0.4f);
        }

        k.Arrow(new Vector3(LaneX, 0f, -20f), 0f);
        k.Arrow(new Vector3(LaneX, 0f, 20f), 0f);
        k.Arrow(new Vector3(-LaneX, 0f, 20f), 180f);
        k.Arrow(new Vector3(-LaneX, 0f, -20f), 180f);
        k.Hatch(new Vector3(0f, 0f, HalfZ - 4f), 8f, 5f, 0f);

        // Kerbside bays along both kerbs, 6 m long with short gaps: east facing north, west facing south.
        for (int i = 0; i < 12; i++)
        {
            float z = -34.375f + 6.25f * i;
            k.Bay($"KerbEast{i + 1}", new Vector3(5.75f, 0f, z), 0f, 2.6f, 6f);
            k.Bay($"KerbWest{i + 1}", new Vector3(-5.75f, 0f, -z), 180f, 2.6f, 6f);
        }

        // Street lamps on the pavements, their arms reaching over the parking lanes; trees between them.
        for (int i = 0; i < 5; i++)
        {
            float z = -32f + 16f * i;
            k.LampPost(new Vector3(8.3f, 0.12f, z), -90f, 6.5f, solid: false);
            k.LampPost(new Vector3(-8.3f, 0.12f, z + 8f), 90f, 6.5f, solid: false);
            k.Tree(new Vector3(11f, 0.12f, z + 8f), 0.75f);
            k.Tree(new Vector3(-11f, 0.12f, z), 0.75f);
        }

        k.Spawn("SouthSquare", new Vector3(0f, 0f, -46f), 12f, 8f, 0f);
        k.Spawn("NorthboundLane", new Vector3(LaneX, 0f, 0f), 4f, 70f, 0f);
        k.Spawn("SouthboundLane", new Vector3(-LaneX, 0f, 0f), 4f, 70f, 180f);
        k.Spawn("NorthSquare", new Vector3(0f, 0f, 44f), 12f, 6f, 180f);

        k.Anchor(LotAnchors.PlayerStart, new Vector3(LaneX, 0f, -44f), 0f);
        k.Anchor(LotAnchors.Gate, new Vector3(0f, 0f, 49f), 0f);
        k.Anchor(LotAnchors.CameraPole, new Vector3(9.5f, 0.12f, 38f), 220f);
        k.Anchor(LotAnchors.PoliceSpot, new Vector3(-8.5f, 0f, -46.5f), 0f);
        k.Anchor(LotAnchors.TrafficStart, new Vector3(LaneX, 0f, -10f), 0f);
        k.Overview(new Vector3(13f, 19f, -62f), new Vector3(0f, 0f, -14f));

        k.Loop(
            new Vector3(LaneX, 0f, -36f), new Vector3(LaneX, 0f, 36f), new Vector3(6f, 0f, 43f), new Vector3(0f, 0f, 47f),
            new Vector3(-6f, 0f, 43f), new Vector3(-LaneX, 0f, 36f), new Vector3(-LaneX, 0f, -36f), new Vector3(-6f, 0f, -43f),
            new Vector3(0f, 0f, -47f), new Vector3(6f, 0f, -43f));

        k.Backdrop(k.Concrete, 2f);
        return k.Finish(outer, drivable);
    }
}
