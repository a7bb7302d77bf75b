using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Park.LotBuilders;

/// <summary>
/// The loading yard in the late afternoon, the largest lot (free mode plays here): 120 m by 90 m of
/// fenced asphalt before a warehouse with ten dock doors and their truck bays (north), trailer bays
/// (west), stacked containers (east), staff car bays by the gatehouse and the entrance (south), and
/// four floodlight masts. Traffic circles the open middle anticlockwise.
/// </summary>
internal static class LoadingYard
{
    public const float HalfX = 60f;
    public const float HalfZ = 45f;

    public static LotLayout Build(LotVariant variant = LotVariant.Day)
    {
        var k = new LotKit(LotKind.LoadingYard, "LoadingYard", variant);
        var drivable = new PlaneBounds(new Vector2(-HalfX, -HalfZ), new Vector2(HalfX, HalfZ));
        k.ShadowArea = drivable;
        var outer = new PlaneBounds(new Vector2(-84f, -72f), new Vector2(84f, 92f));

        k.Sky(new Color(0.32f, 0.48f, 0.78f), new Color(0.95f, 0.82f, 0.62f), new Color(0.44f, 0.44f, 0.48f), new Color(0.86f, 0.78f, 0.68f), 80f, 280f);
        k.Sun(30f, 225f, new Color(1f, 0.86f, 0.66f), 1f);

        var cladding = LotKit.Mat("Cladding", new Color(0.78f, 0.8f, 0.84f), LotArt.Cladding, 0.4f);
        var door = LotKit.Mat("DockDoor", Color.White, LotArt.DockDoor, 0.35f);
        var rubber = LotKit.Mat("Rubber", new Color(0.08f, 0.08f, 0.09f), null, 0.1f);
        var office = LotKit.Mat("OfficeFacade", Color.White, LotArt.OfficeFacade, 0.35f);
        var gravel = LotKit.Mat("Gravel", new Color(0.86f, 0.8f, 0.7f), LotArt.Concrete, 0.05f);

        k.Ground(-HalfX, HalfX, -HalfZ, HalfZ);
        k.Batch(k.Asphalt, 16f).Ground(new Vector3(0f, 0f, -58f), 10f, 26f, 0f, 0.001f);
        k.Wear(new PlaneBounds(new Vector2(-56f, -42f), new Vector2(56f, 42f)), 16, 40);

        Warehouse(k, cladding, door, rubber, office);
        TrailerBays(k);
        Containers(k);
        GatehouseAndMarkings(k, office);
        Perimeter(k);
        Surroundings(k, cladding);
        Routes(k);
        k.Backdrop(gravel, 4f);
        return k.Finish(outer, drivable);
    }

    /// <summary>The warehouse along the north side: cladding, office windows, the fascia and sign, ten dock doors with their bays, and the walkway.</summary>
    private static void Warehouse(LotKit k, Material cladding, Material door, Material rubber, Material office)
    {
        // The warehouse: cladding, a band of office windows at the west end, dock doors with bumpers and a canopy.
        k.Batch(cladding, 1f).Box(new Vector3(0f, 6f, 57f), new Vector3(84f, 12f, 24f));
        k.Batch(k.Roof, 2f).Box(new Vector3(0f, 12.1f, 57f), new Vector3(84.4f, 0.2f, 24.4f));
        k.Batch(office, 3f).Box(new Vector3(-46.5f, 4.5f, 57f), new Vector3(9f, 9f, 24f));
        k.Solid("Warehouse", new Vector3(-4.5f, 0f, 57f), new Vector3(93f, 12f, 24f));
        k.Blocker(new Vector3(-4.5f, 6.1f, 57f), new Vector3(93f, 12.2f, 24.4f));
        k.Blocker(new Vector3(0f, 5.6f, 43.5f), new Vector3(84f, 0.25f, 3f));
        k.Batch(k.Concrete, 1f).Box(new Vector3(0f, 5.6f, 43.5f), new Vector3(84f, 0.25f, 3f));
        // A blue fascia along the top and the company's sign over the middle doors.
        var fascia = LotKit.Mat("Fascia", new Color(0.14f, 0.3f, 0.56f), null, 0.45f);
        k.Batch(fascia).Box(new Vector3(0f, 10.8f, 44.9f), new Vector3(84.2f, 1.6f, 0.25f));
        k.Batch(fascia).Box(new Vector3(0f, 7.6f, 44.85f), new Vector3(84.2f, 0.3f, 0.2f));
        var sign = LotKit.Mat("Sign", new Color(0.95f, 0.95f, 0.92f), null, 0.5f);
        sign.emissionColor = new Color(0.15f, 0.15f, 0.14f);
        k.Batch(sign).Box(new Vector3(0f, 8.9f, 44.85f), new Vector3(16f, 1.8f, 0.15f));
        foreach (float x in new[] { -6.5f, -3.5f, -0.5f, 2.5f, 5.5f })
            k.Batch(fascia).Box(new Vector3(x, 8.9f, 44.76f), new Vector3(2.2f, 1.1f, 0.05f));
        for (int i = 0; i < 10; i++)
        {
            float x = -36f + 8f * i;
            k.Batch(door, 4f).Box(new Vector3(x, 2.3f, 44.98f), new Vector3(4f, 4f, 0.06f));
            k.Batch(rubber).Box(new Vector3(x - 2.4f, 1.2f, 44.8f), new Vector3(0.3f, 0.5f, 0.4f));
            k.Batch(rubber).Box(new Vector3(x + 2.4f, 1.2f, 44.8f), new Vector3(0.3f, 0.5f, 0.4f));
            k.Batch(k.Glow).Box(new Vector3(x, 4.7f, 44.85f), new Vector3(0.6f, 0.12f, 0.2f));
            k.Bay($"Dock{i + 1}", new Vector3(x, 0f, 36f), 180f, 4f, 18f, yellow: true);
            k.Kerb(new Vector3(x - 0.6f, 0f, 44.6f), new Vector3(x + 0.6f, 0f, 44.6f), solid: false, 0.4f, 0.2f);
        }

        // A yellow walkway along the dock face.
        k.PaintLine(new Vector3(-42f, 0f, 26.6f), new Vector3(42f, 0f, 26.6f), yellow: true, width: 0.2f);
    }

    /// <summary>Trailer bays along the west fence, some with a parked trailer.</summary>
    private static void TrailerBays(LotKit k)
    {
        // Trailer bays along the west fence, some with a parked trailer.
        for (int i = 0; i < 16; i++)
        {
            float z = 25.8f - 3.6f * i;
            bool parked = i % 4 == 1 || i == 10;
            k.Bay($"Trailer{i + 1}", new Vector3(-50f, 0f, z), 90f, 3.6f, 16f, free: !parked);
            if (parked)
                ParkedTrailer(k, new Vector3(-51f, 0f, z), 90f, i);
        }
    }

    /// <summary>Container stacks along the east fence, in blocks with lanes between them; their heights and colours come from the lot's seeded draws.</summary>
    private static void Containers(LotKit k)
    {
        // Container stacks along the east fence, in blocks with lanes between them.
        var paints = new[]
        {
            LotKit.Mat("ContainerRed", new Color(0.72f, 0.2f, 0.16f), LotArt.Cladding, 0.3f),
            LotKit.Mat("ContainerBlue", new Color(0.18f, 0.36f, 0.62f), LotArt.Cladding, 0.3f),
            LotKit.Mat("ContainerGreen", new Color(0.22f, 0.48f, 0.3f), LotArt.Cladding, 0.3f),
            LotKit.Mat("ContainerOrange", new Color(0.88f, 0.5f, 0.16f), LotArt.Cladding, 0.3f),
        };
        foreach (float z0 in new[] { -30f, -12f, 6f, 24f })
        {
            for (int row = 0; row < 4; row++)
            {
                float z = z0 + row * 2.6f;
                int high = 1 + k.Rng.Range(0, 3);
                for (int level = 0; level < high; level++)
                    k.Batch(paints[k.Rng.Range(0, paints.Length)], 1f).Box(new Vector3(51f, 1.3f + 2.62f * level, z), new Vector3(12.2f, 2.6f, 2.44f));
                k.Blocker(new Vector3(51f, 1.31f * high, z), new Vector3(12.2f, 2.62f * high, 2.44f));
            }

            k.Solid("Containers", new Vector3(51f, 0f, z0 + 3.9f), new Vector3(12.2f, 8f, 10.24f));
        }
    }

    /// <summary>The staff bays and the gatehouse by the entrance, and the markings in the open middle.</summary>
    private static void GatehouseAndMarkings(LotKit k, Material office)
    {
        // Staff car bays by the gatehouse, and the gatehouse itself.
        k.BayRow("Staff", new Vector3(15.35f, 0f, -41.3f), 0f, 7);
        k.Building(new Vector3(-11f, 0f, -41.5f), new Vector3(6f, 3.5f, 4.5f), office);
        k.Island(new Vector3(-11f, 0f, -41.5f), 8f, 6.5f, 0f);

        // Markings in the open middle.
        k.Arrow(new Vector3(0f, 0f, -32f), 90f, 4f);
        k.Arrow(new Vector3(38f, 0f, -4f), 0f, 4f);
        k.Arrow(new Vector3(0f, 0f, 21f), -90f, 4f);
        k.Arrow(new Vector3(-36f, 0f, -4f), 180f, 4f);
        k.Arrow(new Vector3(0f, 0f, -40f), 0f, 4f);
        k.PaintLine(new Vector3(-5f, 0f, -44.6f), new Vector3(5f, 0f, -44.6f), width: 0.45f);
        k.Hatch(new Vector3(-24f, 0f, -40f), 12f, 6f, 0f);
        k.Hatch(new Vector3(0f, 0f, 3f), 14f, 14f, 45f);
        k.PaintLine(new Vector3(-30f, 0f, -27f), new Vector3(30f, 0f, -27f), yellow: true, dash: 2f, gap: 2f);
    }

    /// <summary>The fence round the yard with its entrance gap, and the floodlight masts.</summary>
    private static void Perimeter(LotKit k)
    {
        // Perimeter: concrete barriers with a fence on top, the entrance gap in the south side.
        Fence(k, new Vector3(-HalfX, 0, HalfZ + 0.4f), new Vector3(-51f, 0, HalfZ + 0.4f));
        Fence(k, new Vector3(42.5f, 0, HalfZ + 0.4f), new Vector3(HalfX, 0, HalfZ + 0.4f));
        Fence(k, new Vector3(-HalfX - 0.4f, 0, -HalfZ), new Vector3(-HalfX - 0.4f, 0, HalfZ));
        Fence(k, new Vector3(HalfX + 0.4f, 0, -HalfZ), new Vector3(HalfX + 0.4f, 0, HalfZ));
        Fence(k, new Vector3(-HalfX, 0, -HalfZ - 0.4f), new Vector3(-5.2f, 0, -HalfZ - 0.4f));
        Fence(k, new Vector3(5.2f, 0, -HalfZ - 0.4f), new Vector3(HalfX, 0, -HalfZ - 0.4f));

        // Floodlight masts, switched off by day: every light costs each pixel, and the sun outshines them.
        Mast(k, new Vector3(-40f, 0f, -41.5f), 30f, light: false);
        Mast(k, new Vector3(40f, 0f, -41.5f), -30f, light: false);
        Mast(k, new Vector3(-46f, 0f, 40f), 150f, light: false);
        Mast(k, new Vector3(46f, 0f, 40f), 210f, light: false);
    }

    /// <summary>Beyond the fence: a tree line, silos and the next sheds.</summary>
    private static void Surroundings(LotKit k, Material cladding)
    {
        // Beyond the fence: a tree line, silos and the next sheds, softened by the haze.
        for (float x = -78f; x <= 78f; x += 9f)
        {
            k.Tree(new Vector3(x + k.Rng.NextFloat() * 3f, 0f, -66f + k.Rng.NextFloat() * 4f), 1.2f + k.Rng.NextFloat() * 0.5f);
            k.Tree(new Vector3(x + k.Rng.NextFloat() * 3f, 0f, 86f), 1.3f + k.Rng.NextFloat() * 0.5f);
        }

        for (float z = -50f; z <= 70f; z += 10f)
        {
            k.Tree(new Vector3(-74f - k.Rng.NextFloat() * 4f, 0f, z), 1.2f + k.Rng.NextFloat() * 0.5f);
            k.Tree(new Vector3(74f + k.Rng.NextFloat() * 4f, 0f, z), 1.2f + k.Rng.NextFloat() * 0.5f);
        }

        var silo = MeshFactory.Cylinder(4f, 22f, 16);
        var siloCap = MeshFactory.Sphere(4f, 16);
        foreach (float x in new[] { 62f, 71f })
        {
            k.Batch(cladding, 1f).Add(silo, new Vector3(x, 11f, 66f), 0f);
            k.Batch(cladding, 1f).Add(siloCap, new Vector3(x, 22f, 66f), Quaternion.Identity, new Vector3(1f, 0.35f, 1f));
            k.Blocker(new Vector3(x, 11f, 66f), new Vector3(6.6f, 22f, 6.6f));
        }

        k.Batch(cladding, 1f).Box(new Vector3(-66f, 5f, 70f), new Vector3(30f, 10f, 20f));
        k.Batch(k.Roof, 2f).Box(new Vector3(-66f, 10.1f, 70f), new Vector3(30.4f, 0.2f, 20.4f));
        k.Blocker(new Vector3(-66f, 5.1f, 70f), new Vector3(30.4f, 10.2f, 20.4f));
    }

    /// <summary>Where traffic and obstacles may be placed, the anchors the levels use, the overview camera and the traffic loop.</summary>
    private static void Routes(LotKit k)
    {
        k.Spawn("Entrance", new Vector3(0f, 0f, -38.5f), 10f, 8f, 0f);
        k.Spawn("SouthLane", new Vector3(0f, 0f, -32f), 5f, 50f, 90f);
        k.Spawn("Middle", new Vector3(0f, 0f, -16f), 24f, 14f, 0f);
        k.Spawn("Apron", new Vector3(0f, 0f, 20f), 8f, 40f, 90f);
        k.Spawn("EastLane", new Vector3(38f, 0f, -4f), 6f, 30f, 0f);
        k.Spawn("WestLane", new Vector3(-36f, 0f, -4f), 6f, 30f, 180f);

        k.Anchor(LotAnchors.PlayerStart, new Vector3(0f, 0f, -36.5f), 0f);
        k.Anchor(LotAnchors.Gate, new Vector3(0f, 0f, -HalfZ + 1f), 0f);
        k.Anchor(LotAnchors.CameraPole, new Vector3(-8f, 0f, -38.5f), 160f);
        k.Anchor(LotAnchors.PoliceSpot, new Vector3(-24f, 0f, -40f), 90f);
        k.Anchor(LotAnchors.TrafficStart, new Vector3(-10f, 0f, -32f), 90f);
        k.Overview(new Vector3(-30f, 30f, -72f), new Vector3(0f, 0f, 0f));

        k.Loop(
            new Vector3(-32f, 0f, -32f), new Vector3(32f, 0f, -32f), new Vector3(38f, 0f, -25f), new Vector3(38f, 0f, 15f),
            new Vector3(32f, 0f, 21f), new Vector3(-30f, 0f, 21f), new Vector3(-36f, 0f, 15f), new Vector3(-36f, 0f, -25f));
    }

    /// <summary>A box trailer standing on its legs, 13.6 m long; solid.</summary>
    private static void ParkedTrailer(LotKit k, Vector3 at, float yaw, int i)
    {
        var q = VectorMath.Euler(0f, yaw, 0f);
        var fwd = Vector3.Transform(Vector3.UnitZ, q);
        var side = Vector3.Transform(Vector3.UnitX, q);
        k.Batch(k.TrailerBody, 1f).Box(at + new Vector3(0f, 2.5f, 0f), new Vector3(2.5f, 2.9f, 13.6f), yaw);
        k.Batch(i % 2 == 0 ? k.Hazard : k.Metal, 1f).Box(at + new Vector3(0f, 1.08f, 0f), new Vector3(2.54f, 0.14f, 13.64f), yaw);
        k.Batch(k.Metal).Box(at + new Vector3(0f, 0.9f, 0f), new Vector3(2.2f, 0.3f, 13.2f), yaw);
        var tyre = MeshFactory.Tyre(0.5f, 0.35f, segments: 10);
        foreach (float s in new[] { -1f, 1f })
        {
            foreach (float z in new[] { -4.2f, -5.4f })
                k.Batch(k.Metal).Add(tyre, at + side * (s * 1.05f) + fwd * z + new Vector3(0f, 0.5f, 0f), yaw);
            k.Batch(k.Metal).Box(at + side * (s * 0.9f) + fwd * 4f + new Vector3(0f, 0.5f, 0f), new Vector3(0.12f, 1f, 0.12f), yaw);
        }

        k.Solid("ParkedTrailer", at, new Vector3(2.5f, 4f, 13.6f), yaw);
        k.Blocker(at + new Vector3(0f, 2.5f, 0f), new Vector3(2.5f, 2.9f, 13.6f), yaw);
    }

    /// <summary>A concrete barrier with fence posts and rails from a to b; solid.</summary>
    private static void Fence(LotKit k, Vector3 a, Vector3 b)
    {
        var d = b - a;
        float len = d.Length();
        var dir = d / len;
        float yaw = VectorMath.Yaw(d);
        var c = (a + b) / 2f;
        k.Batch(k.Concrete, 1f).Box(new Vector3(c.X, 0.4f, c.Z), new Vector3(0.5f, 0.8f, len), yaw);
        var rails = k.Batch(k.Metal);
        rails.Box(new Vector3(c.X, 2.6f, c.Z), new Vector3(0.05f, 0.05f, len), yaw);
        rails.Box(new Vector3(c.X, 1.7f, c.Z), new Vector3(0.05f, 0.05f, len), yaw);
        int posts = Math.Max(1, (int)(len / 3f));
        for (int i = 0; i <= posts; i++)
        {
            var p = a + dir * (len * i / posts);
            rails.Box(new Vector3(p.X, 1.7f, p.Z), new Vector3(0.08f, 1.8f, 0.08f), yaw);
        }

        k.Solid("Fence", new Vector3(c.X, 0f, c.Z), new Vector3(0.5f, 2.6f, len), yaw);
    }

    /// <summary>A 14 m floodlight mast with a frame of four lamps facing <paramref name="yaw"/>; solid.</summary>
    private static void Mast(LotKit k, Vector3 at, float yaw, bool light)
    {
        const float h = 14f;
        k.Batch(k.Metal).Add(MeshFactory.Cylinder(0.22f, h, 8), new Vector3(at.X, h / 2f, at.Z), 0f);
        k.Blocker(new Vector3(at.X, h / 2f, at.Z), new Vector3(0.5f, h, 0.5f), thin: true);
        k.Batch(k.Concrete).Box(new Vector3(at.X, 0.3f, at.Z), new Vector3(1.2f, 0.6f, 1.2f));
        var q = VectorMath.Euler(0f, yaw, 0f);
        var fwd = Vector3.Transform(Vector3.UnitZ, q);
        var side = Vector3.Transform(Vector3.UnitX, q);
        k.Batch(k.Metal).Box(new Vector3(at.X, h, at.Z) + fwd * 0.3f, new Vector3(2.6f, 0.12f, 0.12f), yaw);
        for (int i = 0; i < 4; i++)
        {
            var p = new Vector3(at.X, h + 0.2f, at.Z) + fwd * 0.45f + side * (-0.9f + 0.6f * i);
            k.Batch(k.Metal).Box(p, new Vector3(0.5f, 0.4f, 0.2f), yaw);
            k.Batch(k.Glow).Box(p + fwd * 0.11f, new Vector3(0.42f, 0.32f, 0.02f), yaw);
        }

        if (light)
            k.PointLight("Floodlight", new Vector3(at.X, h - 0.5f, at.Z) + fwd * 3f, new Color(1f, 0.9f, 0.72f), 1.2f, 46f);
        k.Solid("Mast", at, new Vector3(1.2f, h, 1.2f));
    }
}
