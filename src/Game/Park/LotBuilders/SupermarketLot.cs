using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Park.LotBuilders;

/// <summary>
/// A supermarket's lot: 68 m by 52 m before the store (north), five rows of tight 2.5 m bays in two
/// halves either side of a central walkway, the double rows split by pedestrians' islands with trolley
/// shelters at their ends, and a wide entrance drive from the road (south). Traffic circles the rows.
/// </summary>
internal static class SupermarketLot
{
    public const float HalfX = 34f;
    public const float HalfZ = 26f;

    /// <summary>Bay pitch and length: tighter than the other lots, as a busy store's lot is.</summary>
    public const float BayWidth = 2.5f;
    public const float BayLength = 5f;

    public static LotLayout Build(LotVariant variant = LotVariant.Day)
    {
        var k = new LotKit(LotKind.SupermarketLot, "SupermarketLot", variant);
        var drivable = new PlaneBounds(new Vector2(-HalfX, -HalfZ), new Vector2(HalfX, HalfZ));
        k.ShadowArea = drivable;
        var outer = new PlaneBounds(new Vector2(-60f, -56f), new Vector2(60f, 62f));

        k.Sky(new Color(0.36f, 0.55f, 0.86f), new Color(0.82f, 0.88f, 0.95f), new Color(0.48f, 0.5f, 0.55f), new Color(0.8f, 0.86f, 0.93f), 70f, 230f);
        k.Sun(50f, 200f, new Color(1f, 0.96f, 0.9f), 1f);

        var cladding = LotKit.Mat("StoreCladding", new Color(0.86f, 0.88f, 0.9f), LotArt.Cladding, 0.3f);
        var glass = LotKit.Mat("StoreGlass", new Color(0.55f, 0.7f, 0.8f), null, 0.8f);
        glass.emissionColor = variant == LotVariant.Night ? new Color(0.85f, 0.9f, 0.8f) : new Color(0.12f, 0.16f, 0.2f);
        var sign = LotKit.Mat("StoreSign", new Color(0.9f, 0.2f, 0.16f), null, 0.4f);
        sign.emissionColor = new Color(0.8f, 0.12f, 0.08f);
        var canopy = LotKit.Mat("Canopy", new Color(0.25f, 0.55f, 0.35f), null, 0.3f);

        k.Ground(-HalfX, HalfX, -HalfZ, HalfZ);
        k.Batch(k.Asphalt, 16f).Ground(new Vector3(0f, 0f, -34f), 9f, 16f, 0f, 0.03f);
        k.Batch(k.Asphalt, 16f).Ground(new Vector3(0f, 0f, -46f), 120f, 10f, 0f, 0.001f);
        k.PaintLine(new Vector3(-60f, 0f, -46f), new Vector3(60f, 0f, -46f), dash: 3f, gap: 3f);
        k.GrassFrame(drivable, new PlaneBounds(new Vector2(-60f, -41f), new Vector2(60f, 30f)));
        k.Wear(new PlaneBounds(new Vector2(-32f, -24f), new Vector2(32f, 24f)), 8, 26);

        // The store: a long shed with a glazed front, its entrance and a sign, behind a walkway.
        k.Batch(k.Concrete, 2f).Box(new Vector3(0f, 0.07f, 28.2f), new Vector3(2f * HalfX, 0.14f, 4f));
        k.Building(new Vector3(0f, 0f, 40f), new Vector3(60f, 9f, 20f), cladding);
        k.Batch(glass).Box(new Vector3(0f, 2f, 29.95f), new Vector3(24f, 3.6f, 0.1f));
        k.Batch(canopy).Box(new Vector3(0f, 4.2f, 28.4f), new Vector3(28f, 0.3f, 3.4f));
        k.Blocker(new Vector3(0f, 4.2f, 28.4f), new Vector3(28f, 0.3f, 3.4f));
        k.Batch(sign).Box(new Vector3(0f, 7f, 29.9f), new Vector3(14f, 1.6f, 0.2f));
        k.Kerb(new Vector3(-HalfX, 0f, HalfZ + 0.2f), new Vector3(HalfX, 0f, HalfZ + 0.2f));

        // Kerbs round the lot with the entrance gap in the south side.
        k.Kerb(new Vector3(-HalfX, 0f, -HalfZ), new Vector3(-HalfX, 0f, HalfZ));
        k.Kerb(new Vector3(HalfX, 0f, -HalfZ), new Vector3(HalfX, 0f, HalfZ));
        k.Kerb(new Vector3(-HalfX, 0f, -HalfZ), new Vector3(-4.5f, 0f, -HalfZ));
        k.Kerb(new Vector3(4.5f, 0f, -HalfZ), new Vector3(HalfX, 0f, -HalfZ));
        k.Kerb(new Vector3(-4.5f, 0f, -HalfZ), new Vector3(-4.5f, 0f, -41f), solid: false);
        k.Kerb(new Vector3(4.5f, 0f, -HalfZ), new Vector3(4.5f, 0f, -41f), solid: false);

        // Five rows, each in a west and an east half of ten bays, either side of the walkway to the door.
        // Rows: the store row (opening south), then two double rows back to back across islands.
        var rows = new (string Name, float Z, float Yaw)[]
        {
            ("Store", 23.4f, 180f), ("North", 12.4f, 0f), ("Middle", 5.8f, 180f), ("South", -5.2f, 0f), ("Road", -11.8f, 180f),
        };
        foreach (var (name, z, yaw) in rows)
        {
            for (int i = 0; i < 10; i++)
            {
                float x = 5f + BayWidth * i;
                // A row opening south runs east to west, so both halves are listed from the walkway outwards.
                k.Bay($"{name}West{i + 1}", new Vector3(-x, 0f, z), yaw, BayWidth, BayLength, yellow: name == "Store" && i == 0);
                k.Bay($"{name}East{i + 1}", new Vector3(x, 0f, z), yaw, BayWidth, BayLength, yellow: name == "Store" && i == 0);
            }
        }

        // The islands between the double rows, with trolley shelters at the walkway ends and trees along them.
        foreach (float z in new[] { 9.1f, -8.5f })
        {
            foreach (float side in new[] { -1f, 1f })
            {
                k.Island(new Vector3(side * 16.25f, 0f, z), 1.6f, 25f, 90f);
                TrolleyShelter(k, new Vector3(side * 5.4f, 0.16f, z));
                foreach (float x in new[] { 11f, 18f, 25f })
                    k.Tree(new Vector3(side * x, 0.16f, z), 0.7f);
            }
        }

        // Zebra crossings on the walkway: from the door over the store aisle, and across the entrance drive.
        Zebra(k, new Vector3(0f, 0f, 17.9f), 6f, 3f);
        Zebra(k, new Vector3(0f, 0f, 0.3f), 6f, 3f);
        Zebra(k, new Vector3(0f, 0f, -17.5f), 6f, 3f);
        k.Arrow(new Vector3(-20f, 0f, -18.5f), 90f);
        k.Arrow(new Vector3(20f, 0f, -18.5f), 90f);
        k.Arrow(new Vector3(-20f, 0f, 17.9f), -90f);
        k.Arrow(new Vector3(20f, 0f, 17.9f), -90f);
        k.PaintLine(new Vector3(-4.5f, 0f, -25.8f), new Vector3(4.5f, 0f, -25.8f), width: 0.4f);

        // Lamps on the islands and along the store front.
        foreach (float side in new[] { -1f, 1f })
        {
            k.LampPost(new Vector3(side * 14.5f, 0.16f, 9.1f), 0f, 7f, solid: false, twin: true);
            k.LampPost(new Vector3(side * 14.5f, 0.16f, -8.5f), 0f, 7f, solid: false, twin: true);
            k.LampPost(new Vector3(side * 29f, 0.16f, 27.5f), 180f, 6.5f, solid: false);
            k.LampPost(new Vector3(side * (HalfX + 1.2f), 0f, -10f), side > 0 ? -90f : 90f, 6.5f, solid: false);
        }

        for (float x = -52f; x <= 52f; x += 9f)
        {
            if (MathF.Abs(x) > 8f)
                k.Tree(new Vector3(x + k.Rng.NextFloat() * 2f, 0f, -HalfZ - 5f - k.Rng.NextFloat() * 3f), 1f + k.Rng.NextFloat() * 0.4f);
        }

        k.Hedge(new Vector3(-HalfX - 2.4f, 0f, -HalfZ + 2f), new Vector3(-HalfX - 2.4f, 0f, HalfZ - 2f), 0.9f);
        k.Hedge(new Vector3(HalfX + 2.4f, 0f, -HalfZ + 2f), new Vector3(HalfX + 2.4f, 0f, HalfZ - 2f), 0.9f);

        k.Spawn("Entrance", new Vector3(0f, 0f, -21f), 14f, 6f, 0f);
        k.Spawn("StoreAisle", new Vector3(0f, 0f, 17.9f), 5f, 50f, 90f);
        k.Spawn("MiddleAisle", new Vector3(0f, 0f, 0.3f), 5f, 50f, 90f);
        k.Spawn("EastLane", new Vector3(31.4f, 0f, 0f), 4.4f, 30f, 0f);
        k.Spawn("WestLane", new Vector3(-31.4f, 0f, 0f), 4.4f, 30f, 180f);

        k.Anchor(LotAnchors.PlayerStart, new Vector3(0f, 0f, -21f), 0f);
        k.Anchor(LotAnchors.Gate, new Vector3(0f, 0f, -30f), 0f);
        k.Anchor(LotAnchors.CameraPole, new Vector3(6f, 0f, -27.4f), 200f);
        k.Anchor(LotAnchors.PoliceSpot, new Vector3(-30f, 0f, -22f), 0f);
        k.Anchor(LotAnchors.TrafficStart, new Vector3(31.4f, 0f, 0f), 0f);
        k.Overview(new Vector3(-8f, 20f, -50f), new Vector3(0f, 0f, -2f));

        k.Loop(
            new Vector3(31.4f, 0f, -12f), new Vector3(31.4f, 0f, 12f), new Vector3(25f, 0f, 17.9f), new Vector3(-25f, 0f, 17.9f),
            new Vector3(-31.4f, 0f, 12f), new Vector3(-31.4f, 0f, -12f), new Vector3(-25f, 0f, -19.5f), new Vector3(25f, 0f, -19.5f));

        k.Backdrop(k.Grass, 6f);
        return k.Finish(outer, drivable);
    }

    /// <summary>A trolley shelter on an island's end: a roof on four posts over two rows of trolleys; solid.</summary>
    private static void TrolleyShelter(LotKit k, Vector3 at)
    {
        var frame = k.Batch(k.Metal);
        foreach (float dx in new[] { -1.1f, 1.1f })
        {
            foreach (float dz in new[] { -0.6f, 0.6f })
                frame.Box(at + new Vector3(dx, 1.1f, dz), new Vector3(0.08f, 2.2f, 0.08f));
        }

        frame.Box(at + new Vector3(0f, 2.25f, 0f), new Vector3(2.5f, 0.08f, 1.5f));
        var trolleys = k.Batch(k.Metal);
        for (int i = 0; i < 4; i++)
            trolleys.Box(at + new Vector3(-0.9f + 0.6f * i, 0.55f, 0f), new Vector3(0.5f, 0.7f, 0.9f));
        k.Solid("TrolleyShelter", at, new Vector3(2.4f, 2.2f, 1.4f));
    }

    private static void Zebra(LotKit k, Vector3 center, float length, float width)
    {
        for (float x = -length / 2f + 0.25f; x < length / 2f; x += 1f)
            k.PaintLine(center + new Vector3(x, 0f, -width / 2f), center + new Vector3(x, 0f, width / 2f), width: 0.5f);
    }
}
