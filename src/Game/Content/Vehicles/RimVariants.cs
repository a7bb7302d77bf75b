using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Content.Vehicles;

/// <summary>
/// The twelve rim designs every wheel carries, child k being rim k: spoke counts from three to sixteen,
/// slotted discs, a steel wheel and a turbine, in silver, black, gold, gunmetal, white, bronze, chrome, red and
/// blue. Built on the wheel's outer face (+x); a left wheel turns its rims half round.
/// </summary>
internal static class RimVariants
{
    public const int Count = 12;

    private enum RimStyle
    {
        Spokes,
        DoubleSpokes,
        Disc,
        Steel,
        Turbine,
        Mesh,
    }

    private readonly record struct Design(string Name, RimStyle Style, int Spokes, float SpokeWidth, Color Color, bool Chrome);

    private static readonly Design[] s_designs =
    {
        new("Rim5Silver", RimStyle.Spokes, 5, 0.26f, new Color(0.78f, 0.79f, 0.81f), true),
        new("Rim6Black", RimStyle.Spokes, 6, 0.22f, new Color(0.07f, 0.07f, 0.08f), false),
        new("Rim10Silver", RimStyle.Spokes, 10, 0.11f, new Color(0.82f, 0.83f, 0.85f), true),
        new("Rim3Gold", RimStyle.Spokes, 3, 0.36f, new Color(0.86f, 0.66f, 0.22f), true),
        new("Rim8Gunmetal", RimStyle.Spokes, 8, 0.16f, new Color(0.3f, 0.32f, 0.35f), true),
        new("RimAeroWhite", RimStyle.Disc, 5, 0f, new Color(0.93f, 0.93f, 0.93f), false),
        new("Rim7Bronze", RimStyle.Spokes, 7, 0.18f, new Color(0.6f, 0.42f, 0.22f), true),
        new("Rim5DoubleChrome", RimStyle.DoubleSpokes, 5, 0.09f, new Color(0.92f, 0.93f, 0.95f), true),
        new("Rim4Red", RimStyle.Spokes, 4, 0.26f, new Color(0.75f, 0.08f, 0.08f), false),
        new("RimMeshSilver", RimStyle.Mesh, 16, 0.06f, new Color(0.8f, 0.8f, 0.82f), true),
        new("RimSteel", RimStyle.Steel, 8, 0f, new Color(0.24f, 0.25f, 0.27f), false),
        new("RimTurbine", RimStyle.Turbine, 12, 0.12f, new Color(0.35f, 0.42f, 0.55f), true),
    };

    /// <summary>Adds the twelve rims under <paramref name="wheel"/> in order.</summary>
    public static void AddTo(Transform wheel, float radius, float width, bool leftSide)
    {
        for (int k = 0; k < Count; k++)
            AddOne(wheel, k, radius, width, leftSide);
    }

    /// <summary>Adds rim <paramref name="k"/> alone under <paramref name="wheel"/>.</summary>
    public static void AddOne(Transform wheel, int k, float radius, float width, bool leftSide)
    {
        var d = s_designs[k];
        var face = MeshKit.Cached($"rim/{k}/{radius:0.###}/{width:0.###}", () => FaceMesh(d, radius, width));
        var material = d.Chrome ? Parts.Chrome(d.Name, d.Color) : Parts.Paint(d.Name, d.Color, 0.6f, 0.2f);
        Parts.Solid(d.Name, wheel, face, material, default, leftSide ? MeshKit.Euler(0f, 180f, 0f) : null);
    }

    private static float RimRadius(float radius) => radius * 0.66f;

    /// <summary>
    /// The tyre with the dark well and centre cap that sit behind and in front of every rim, on both faces
    /// so one mesh serves the wheels of either side.
    /// </summary>
    public static Mesh TyreMesh(float radius, float width)
    {
        float rr = RimRadius(radius);
        var kit = new MeshKit().Add(MeshFactory.Tyre(radius, width, radius * 0.15f, 24), Vector3.Zero);
        var well = MeshFactory.Cylinder(rr, 0.012f, 20, MeshAxis.X);
        var cap = MeshFactory.Cylinder(rr * 0.08f, 0.01f, 10, MeshAxis.X);
        foreach (float side in new[] { -1f, 1f })
        {
            kit.Add(well, new Vector3(side * (width / 2f + 0.004f), 0f, 0f));
            kit.Add(cap, new Vector3(side * (width / 2f + 0.038f), 0f, 0f));
        }

        return kit.ToMesh("Tyre");
    }

    private static Mesh FaceMesh(Design d, float radius, float width)
    {
        float rr = RimRadius(radius);
        float x0 = width / 2f;
        float hub = rr * 0.24f;
        var kit = new MeshKit();
        // The outer lip: a ring turned onto the wheel's axis.
        kit.Add(MeshFactory.Torus(rr - 0.012f, 0.014f, 24, 6), new Vector3(x0 + 0.01f, 0f, 0f), MeshKit.Euler(0f, 0f, 90f));
        kit.Add(MeshFactory.Cylinder(hub, 0.03f, 16, MeshAxis.X), new Vector3(x0 + 0.02f, 0f, 0f));
        switch (d.Style)
        {
            case RimStyle.Spokes:
                Spokes(kit, d.Spokes, d.SpokeWidth * rr, rr, hub, x0, 0f, 0f);
                break;
            case RimStyle.DoubleSpokes:
                Spokes(kit, d.Spokes, d.SpokeWidth * rr, rr, hub, x0, 7f, 0f);
                Spokes(kit, d.Spokes, d.SpokeWidth * rr, rr, hub, x0, -7f, 0f);
                break;
            case RimStyle.Mesh:
                Spokes(kit, d.Spokes, d.SpokeWidth * rr, rr, hub, x0, 0f, 0f);
                kit.Add(MeshFactory.Torus(rr * 0.6f, 0.008f, 32, 6), new Vector3(x0 + 0.016f, 0f, 0f), MeshKit.Euler(0f, 0f, 90f));
                break;
            case RimStyle.Turbine:
                Spokes(kit, d.Spokes, d.SpokeWidth * rr, rr, hub, x0, 0f, 35f);
                break;
            case RimStyle.Disc:
                SlottedDisc(kit, d.Spokes, rr, rr * 0.38f, rr * 0.8f, 0.45f, x0);
                break;
            case RimStyle.Steel:
                SlottedDisc(kit, d.Spokes, rr, rr * 0.52f, rr * 0.72f, 0.3f, x0);
                break;
        }

        return kit.ToMesh(d.Name);
    }

    /// <summary>
    /// A flat disc with <paramref name="slots"/> openings between <paramref name="inner"/> and
    /// <paramref name="outer"/>, each <paramref name="slotShare"/> of its turn wide; the tyre's dark
    /// well shows through them.
    /// </summary>
    private static void SlottedDisc(MeshKit kit, int slots, float rr, float inner, float outer, float slotShare, float x0)
    {
        var at = new Vector3(x0 + 0.01f, 0f, 0f);
        kit.Add(MeshFactory.Cylinder(inner + 0.002f, 0.012f, 24, MeshAxis.X), at);
        kit.Add(MeshFactory.Extrude(Sector(outer - 0.002f, rr * 0.97f, 0f, MathF.PI, 12), 0.012f), at);
        kit.Add(MeshFactory.Extrude(Sector(outer - 0.002f, rr * 0.97f, MathF.PI, MathF.Tau, 12), 0.012f), at);
        float period = MathF.Tau / slots;
        for (int i = 0; i < slots; i++)
        {
            float a0 = i * period + period * slotShare / 2f;
            kit.Add(MeshFactory.Extrude(Sector(inner, outer, a0, a0 + period * (1f - slotShare), 4), 0.012f), at);
        }
    }

    /// <summary>A ring sector in the wheel's (z, y) plane, from angle a0 to a1.</summary>
    private static Vector2[] Sector(float inner, float outer, float a0, float a1, int steps)
    {
        var points = new Vector2[2 * (steps + 1)];
        for (int i = 0; i <= steps; i++)
        {
            float a = a0 + (a1 - a0) * i / steps;
            points[i] = new Vector2(outer * MathF.Cos(a), outer * MathF.Sin(a));
            float b = a1 - (a1 - a0) * i / steps;
            points[steps + 1 + i] = new Vector2(inner * MathF.Cos(b), inner * MathF.Sin(b));
        }

        return points;
    }

    /// <summary>Spokes from the hub to the lip; <paramref name="offset"/> turns them round the axis, <paramref name="twist"/> about their own length.</summary>
    private static void Spokes(MeshKit kit, int count, float spokeWidth, float rr, float hub, float x0, float offset, float twist)
    {
        float length = rr - hub;
        var spoke = MeshFactory.Box(new Vector3(0.014f, length, spokeWidth));
        float at = hub + length / 2f;
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count + offset * Mathf.Deg2Rad;
            var radial = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
            var rotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, twist * Mathf.Deg2Rad), radial);
            kit.Add(spoke, new Vector3(x0 + 0.018f, at * MathF.Cos(a), at * MathF.Sin(a)), rotation);
        }
    }
}
