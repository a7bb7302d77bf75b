using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Park.LotBuilders;

/// <summary>
/// The ground deck of a multi-storey car park, 64 m by 48 m: rows of 2.5 m bays in groups of three
/// between the structure's pillars, the decks above carried on beams over the rows (the aisles are
/// open light wells), a ramp to the upper decks in the south-west corner, and the entrance with its
/// barrier in the south wall. Driving stays on this deck; the ramp and the decks are its scenery.
/// </summary>
internal static class CarParkDeck
{
    public const float HalfX = 32f;
    public const float HalfZ = 24f;

    /// <summary>The south wall: the south aisle is wide enough for the ramp beside it.</summary>
    public const float SouthZ = -28f;

    public const float BayWidth = 2.5f;
    public const float BayLength = 5f;

    /// <summary>The gap between groups of three bays where a pillar stands, and the pillar's side.</summary>
    public const float PillarGap = 1.3f;
    public const float PillarSize = 0.6f;

    /// <summary>Heights of the deck above this one and of the roof deck.</summary>
    public const float DeckHeight = 5.2f;
    public const float RoofHeight = 10.4f;

    public static LotLayout Build(LotVariant variant = LotVariant.Day)
    {
        var k = new LotKit(LotKind.CarParkDeck, "CarParkDeck", variant);
        var drivable = new PlaneBounds(new Vector2(-HalfX, SouthZ), new Vector2(HalfX, HalfZ));
        k.ShadowArea = drivable;
        var outer = new PlaneBounds(new Vector2(-56f, -58f), new Vector2(56f, 48f));

        k.Sky(new Color(0.42f, 0.52f, 0.7f), new Color(0.8f, 0.8f, 0.82f), new Color(0.5f, 0.5f, 0.53f), new Color(0.7f, 0.72f, 0.76f), 50f, 180f);
        k.Sun(42f, 160f, new Color(1f, 0.95f, 0.88f), 0.8f);

        var deckFloor = LotKit.Mat("DeckFloor", new Color(0.78f, 0.78f, 0.76f), LotArt.Concrete, 0.18f);
        var structure = LotKit.Mat("Structure", new Color(0.84f, 0.84f, 0.82f), LotArt.Concrete, 0.08f);
        var strip = LotKit.Mat("CeilingLight", new Color(1f, 1f, 0.95f), null, 0.2f);
        strip.emissionColor = new Color(0.95f, 0.97f, 1f);
        var brick = LotKit.Mat("BrickFacade", Color.White, LotArt.BrickFacade, 0.15f);
        var office = LotKit.Mat("OfficeFacade", Color.White, LotArt.OfficeFacade, 0.35f);

        // The deck's floor, and the street outside the entrance.
        k.Batch(deckFloor, 4f).Ground(new Vector3(0f, 0f, (HalfZ + SouthZ) / 2f), 2f * HalfX, HalfZ - SouthZ);
        k.Batch(k.Asphalt, 16f).Ground(new Vector3(0f, 0f, -34f), 9f, 12f, 0f, 0.002f);
        k.Batch(k.Asphalt, 16f).Ground(new Vector3(0f, 0f, -44f), 120f, 10f, 0f, 0.001f);
        k.PaintLine(new Vector3(-60f, 0f, -44f), new Vector3(60f, 0f, -44f), dash: 3f, gap: 3f);
        k.Batch(k.Concrete, 2f).Box(new Vector3(0f, 0.06f, -51f), new Vector3(120f, 0.12f, 4f));
        k.Wear(new PlaneBounds(new Vector2(-30f, -24f), new Vector2(30f, 22f)), 0, 24);

        // The outer walls: a parapet at every deck and open sides between, with the entrance gap.
        Wall(k, structure, new Vector3(-HalfX, 0f, HalfZ), new Vector3(HalfX, 0f, HalfZ));
        Wall(k, structure, new Vector3(-HalfX, 0f, SouthZ), new Vector3(-HalfX, 0f, HalfZ));
        Wall(k, structure, new Vector3(HalfX, 0f, SouthZ), new Vector3(HalfX, 0f, HalfZ));
        Wall(k, structure, new Vector3(-HalfX, 0f, SouthZ), new Vector3(-4.6f, 0f, SouthZ));
        Wall(k, structure, new Vector3(4.6f, 0f, SouthZ), new Vector3(HalfX, 0f, SouthZ));
        var cap = k.Batch(structure, 2f);
        cap.Box(new Vector3(0f, DeckHeight + 0.8f, SouthZ - 0.2f), new Vector3(9.2f, 1.6f, 0.4f));
        cap.Box(new Vector3(0f, RoofHeight + 0.8f, SouthZ - 0.2f), new Vector3(9.2f, 1.6f, 0.4f));
        k.Blocker(new Vector3(0f, DeckHeight + 0.8f, SouthZ - 0.2f), new Vector3(9.2f, 1.6f, 0.4f));

        // Rows: along the north wall (opening south), then two double rows back to back on a low spine
        // wall; each row is six groups of three bays with a pillar in every gap.
        var rows = new (string Name, float Z, float Yaw)[]
        {
            ("North", 21.2f, 180f), ("UpperA", 7.7f, 0f), ("UpperB", 2.4f, 180f), ("LowerA", -9.1f, 0f), ("LowerB", -14.4f, 180f),
        };
        foreach (var (name, z, yaw) in rows)
        {
            int n = 0;
            for (int g = 0; g < 6; g++)
            {
                float x0 = GroupStart(g);
                for (int b = 0; b < 3; b++)
                    k.Bay($"{name}{++n}", new Vector3(x0 + BayWidth * (b + 0.5f), 0f, z), yaw, BayWidth, BayLength, yellow: name == "LowerB" && g == 2);
            }
        }

        foreach (float z in new[] { 5.05f, -11.75f })
        {
            k.Batch(structure, 2f).Box(new Vector3(0f, 0.45f, z), new Vector3(GroupStart(6) - GroupStart(0) - PillarGap, 0.9f, 0.3f));
            k.Solid("SpineWall", new Vector3(0f, 0f, z), new Vector3(GroupStart(6) - GroupStart(0) - PillarGap, 0.9f, 0.3f));
        }

        // Pillars in the gaps between the groups: on the spines and behind the north row; the decks'
        // beams run across the rows from pillar to pillar and carry the slabs over the bays.
        var beams = k.Batch(structure, 2f);
        for (int g = 1; g < 6; g++)
        {
            float x = GroupStart(g) - PillarGap / 2f;
            foreach (float z in new[] { 5.05f, -11.75f, 21.2f })
            {
                Pillar(k, structure, new Vector3(x, 0f, z));
                beams.Box(new Vector3(x, DeckHeight - 0.35f, z), new Vector3(0.5f, 0.7f, z > 15f ? 5.6f : 11f));
                k.Blocker(new Vector3(x, DeckHeight - 0.35f, z), new Vector3(0.5f, 0.7f, z > 15f ? 5.6f : 11f));
            }
        }

        var slab = k.Batch(structure, 2f);
        float span = GroupStart(6) - GroupStart(0) - PillarGap;
        foreach (var (z, depth) in new[] { (21.2f, 6f), (5.05f, 11f), (-11.75f, 11f) })
        {
            slab.Box(new Vector3(0f, DeckHeight + 0.15f, z), new Vector3(span, 0.3f, depth));
            k.Blocker(new Vector3(0f, DeckHeight + 0.15f, z), new Vector3(span, 0.3f, depth));
            slab.Box(new Vector3(0f, RoofHeight + 0.15f, z), new Vector3(span, 0.3f, depth));
            // Strip lights under the slab, over the bays' fronts.
            foreach (float off in depth > 8f ? new[] { -depth / 2f + 1.5f, depth / 2f - 1.5f } : new[] { -depth / 2f + 1.5f })
                k.Batch(strip).Box(new Vector3(0f, DeckHeight - 0.05f, z + off), new Vector3(span - 2f, 0.06f, 0.25f));
        }

        // The ramp to the decks above along the south wall's west end, behind a kerb and a hazard-striped foot.
        var ramp = k.Batch(structure, 2f);
        const float rampLength = 13f, rampZ = -25.6f, rampWidth = 4.2f;
        float rampX = -HalfX + 0.6f + rampLength / 2f, slope = MathF.Sqrt(rampLength * rampLength + DeckHeight * DeckHeight);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.Atan2(DeckHeight, rampLength));
        ramp.Box(new Vector3(rampX, DeckHeight / 2f, rampZ), new Vector3(slope, 0.3f, rampWidth), tilt);
        // The ramp as its full wedge: the camera of a car beside it must not end up under it.
        k.Blocker(new Vector3(rampX, DeckHeight / 2f, rampZ), new Vector3(rampLength, DeckHeight, rampWidth + 0.3f));
        ramp.Box(new Vector3(rampX, DeckHeight / 2f + 0.6f, rampZ + rampWidth / 2f), new Vector3(slope, 1.2f, 0.3f), tilt);
        k.Batch(k.Hazard, 1f).Box(new Vector3(rampX + rampLength / 2f + 0.3f, 0.2f, rampZ), new Vector3(0.6f, 0.4f, rampWidth));
        k.Solid("Ramp", new Vector3(rampX + 0.3f, 0f, rampZ), new Vector3(rampLength + 0.6f, 1f, rampWidth));
        k.Hatch(new Vector3(rampX + rampLength / 2f + 2.6f, 0f, rampZ), 4f, rampWidth, 90f);

        // Ceiling lights over the aisles, where the deck has its few real lights.
        foreach (var at in new[] { new Vector3(-14f, 4.6f, -3.35f), new Vector3(14f, 4.6f, -3.35f), new Vector3(-14f, 4.6f, 14.45f), new Vector3(14f, 4.6f, 14.45f) })
        {
            k.PointLight("DeckLight", at, new Color(0.95f, 0.97f, 1f), 1.6f, 14f);
            k.LightPool(at, 4.5f);
        }

        // Markings: arrows of the one-way loop, the give-way line inside the entrance.
        k.Arrow(new Vector3(-12f, 0f, -3.35f), 90f);
        k.Arrow(new Vector3(12f, 0f, -3.35f), 90f);
        k.Arrow(new Vector3(12f, 0f, 14.45f), -90f);
        k.Arrow(new Vector3(-12f, 0f, 14.45f), -90f);
        k.Arrow(new Vector3(28.9f, 0f, 5f), 0f);
        k.Arrow(new Vector3(-28.9f, 0f, 5f), 180f);
        k.PaintLine(new Vector3(-4.4f, 0f, SouthZ + 0.8f), new Vector3(4.4f, 0f, SouthZ + 0.8f), width: 0.4f);

        // The town round the car park.
        k.Building(new Vector3(-40f, 0f, 4f), new Vector3(14f, 18f, 44f), brick, solid: false);
        k.Building(new Vector3(42f, 0f, 0f), new Vector3(16f, 24f, 40f), office, solid: false);
        k.Building(new Vector3(0f, 0f, 36f), new Vector3(70f, 15f, 18f), office, solid: false);
        k.Building(new Vector3(-24f, 0f, -57f), new Vector3(40f, 16f, 12f), office, solid: false);
        k.Building(new Vector3(24f, 0f, -57f), new Vector3(36f, 12f, 12f), brick, solid: false);

        k.Spawn("Entrance", new Vector3(0f, 0f, -20.2f), 14f, 6f, 0f);
        k.Spawn("SouthAisle", new Vector3(0f, 0f, -3.35f), 5f, 44f, 90f);
        k.Spawn("NorthAisle", new Vector3(0f, 0f, 14.45f), 5f, 44f, 90f);
        k.Spawn("EastLane", new Vector3(28.9f, 0f, 3f), 4.4f, 24f, 0f);
        k.Spawn("WestLane", new Vector3(-28.9f, 0f, 3f), 4.4f, 24f, 180f);

        k.Anchor(LotAnchors.PlayerStart, new Vector3(0f, 0f, -20f), 0f);
        k.Anchor(LotAnchors.Gate, new Vector3(0f, 0f, SouthZ - 3.5f), 0f);
        k.Anchor(LotAnchors.CameraPole, new Vector3(6f, 0f, SouthZ + 0.6f), 200f);
        k.Anchor(LotAnchors.PoliceSpot, new Vector3(27f, 0f, -20.5f), 270f);
        k.Anchor(LotAnchors.TrafficStart, new Vector3(28.9f, 0f, 3f), 0f);
        k.Overview(new Vector3(10f, 16f, -48f), new Vector3(0f, 0f, -6f));

        k.Loop(
            new Vector3(28.9f, 0f, -1f), new Vector3(28.9f, 0f, 9f), new Vector3(22f, 0f, 14.45f), new Vector3(-22f, 0f, 14.45f),
            new Vector3(-28.9f, 0f, 9f), new Vector3(-28.9f, 0f, -1f), new Vector3(-22f, 0f, -3.35f), new Vector3(22f, 0f, -3.35f));

        k.Backdrop(k.Concrete, 2f);
        return k.Finish(outer, drivable);
    }

    /// <summary>Where group <paramref name="g"/> of three bays starts (west edge), the rows centred on x = 0.</summary>
    public static float GroupStart(int g) => -(6f * 3f * BayWidth + 5f * PillarGap) / 2f + g * (3f * BayWidth + PillarGap);

    private static void Pillar(LotKit k, Material m, Vector3 at)
    {
        k.Batch(m, 2f).Box(new Vector3(at.X, RoofHeight / 2f, at.Z), new Vector3(PillarSize, RoofHeight, PillarSize));
        k.Blocker(new Vector3(at.X, RoofHeight / 2f, at.Z), new Vector3(PillarSize, RoofHeight, PillarSize));
        k.Batch(k.Hazard, 1f).Box(new Vector3(at.X, 0.45f, at.Z), new Vector3(PillarSize + 0.04f, 0.9f, PillarSize + 0.04f));
        k.Solid("Pillar", at, new Vector3(PillarSize, 2f, PillarSize));
    }

    /// <summary>An outer wall: a parapet on this deck and the two above, with corner pillars; solid at this deck.</summary>
    private static void Wall(LotKit k, Material m, Vector3 a, Vector3 b)
    {
        var d = b - a;
        var c = (a + b) / 2f;
        float yaw = VectorMath.Yaw(d);
        // Walls stand just outside the deck's edge, so the edge of the drivable area is clear.
        var outside = MathF.Abs(c.X) > MathF.Abs(c.Z) * 1.2f ? new Vector3(MathF.Sign(c.X) * 0.2f, 0f, 0f) : new Vector3(0f, 0f, MathF.Sign(c.Z) * 0.2f);
        c += outside;
        var batch = k.Batch(m, 2f);
        foreach (float y in new[] { 0f, DeckHeight, RoofHeight })
        {
            var part = new Vector3(0.4f, y > 0f ? 1.6f : 1.2f, d.Length() + 0.4f);
            batch.Box(new Vector3(c.X, y + 0.6f + (y > 0f ? 0.2f : 0f), c.Z), part, yaw);
            k.Blocker(new Vector3(c.X, y + 0.6f + (y > 0f ? 0.2f : 0f), c.Z), part, yaw);
        }

        foreach (var end in new[] { a + outside, b + outside })
        {
            batch.Box(new Vector3(end.X, RoofHeight / 2f, end.Z), new Vector3(0.6f, RoofHeight, 0.6f));
            k.Blocker(new Vector3(end.X, RoofHeight / 2f, end.Z), new Vector3(0.6f, RoofHeight, 0.6f));
        }
        k.Solid("Wall", new Vector3(c.X, 0f, c.Z), new Vector3(0.4f, 1.2f, d.Length() + 0.4f), yaw);
    }
}
