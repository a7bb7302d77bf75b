using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game;

/// <summary>
/// The twelve rim designs every wheel carries, child k being rim k: spoke counts from three to sixteen,
/// discs, a steel wheel and a turbine, in silver, black, gold, gunmetal, white, bronze, chrome, red and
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
        var well = Parts.Matte("RimWell", new Color(0.09f, 0.09f, 0.1f), 0.3f);
        for (int k = 0; k < Count; k++)
        {
            var d = s_designs[k];
            var face = MeshKit.Cached($"rim/{k}/{radius:0.###}/{width:0.###}", () => FaceMesh(d, radius, width));
            var material = d.Chrome ? Parts.Chrome(d.Name, d.Color) : Parts.Paint(d.Name, d.Color, 0.6f, 0.2f);
            var rim = Parts.Solid(d.Name, wheel, face, material, default, leftSide ? MeshKit.Euler(0f, 180f, 0f) : null);
            // The dark well behind every rim is part of the tyre; only the discs carry vent holes of their own.
            if (d.Style is RimStyle.Disc or RimStyle.Steel)
                Parts.AddRenderer(GameObject.Create("Vents", rim.transform), MeshKit.Cached($"rimvents/{k}/{radius:0.###}/{width:0.###}", () => VentMesh(d, radius, width)), well);
        }
    }

    private static float RimRadius(float radius) => radius * 0.66f;

    /// <summary>
    /// The tyre with the dark well and centre cap that sit behind and in front of every rim, on both faces
    /// so one mesh serves the wheels of either side.
    /// </summary>
    public static Mesh TyreMesh(float radius, float width)
    {
        float rr = RimRadius(radius);
        var kit = new MeshKit().Add(MeshFactory.Tyre(radius, width, radius * 0.15f, 28), Vector3.Zero);
        var well = MeshFactory.Cylinder(rr, 0.012f, 24, MeshAxis.X);
        var cap = MeshFactory.Cylinder(rr * 0.08f, 0.01f, 10, MeshAxis.X);
        foreach (float side in new[] { -1f, 1f })
        {
            kit.Add(well, new Vector3(side * (width / 2f + 0.004f), 0f, 0f));
            kit.Add(cap, new Vector3(side * (width / 2f + 0.038f), 0f, 0f));
        }

        return kit.ToMesh("Tyre");
    }

    private static Mesh VentMesh(Design d, float radius, float width)
    {
        float rr = RimRadius(radius);
        float x0 = width / 2f;
        var kit = new MeshKit();
        int holes = d.Style == RimStyle.Disc ? d.Spokes : 8;
        float hr = d.Style == RimStyle.Disc ? rr * 0.2f : rr * 0.09f;
        float at = d.Style == RimStyle.Disc ? rr * 0.58f : rr * 0.62f;
        var hole = MeshFactory.Cylinder(hr, 0.006f, 12, MeshAxis.X);
        for (int i = 0; i < holes; i++)
        {
            float a = i * MathF.Tau / holes;
            kit.Add(hole, new Vector3(x0 + 0.019f, at * MathF.Cos(a), at * MathF.Sin(a)));
        }

        return kit.ToMesh("RimVents");
    }

    private static Mesh FaceMesh(Design d, float radius, float width)
    {
        float rr = RimRadius(radius);
        float x0 = width / 2f;
        float hub = rr * 0.24f;
        var kit = new MeshKit();
        // The outer lip: a ring turned onto the wheel's axis.
        kit.Add(MeshFactory.Torus(rr - 0.012f, 0.014f, 28, 6), new Vector3(x0 + 0.01f, 0f, 0f), MeshKit.Euler(0f, 0f, 90f));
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
            case RimStyle.Steel:
                kit.Add(MeshFactory.Cylinder(rr * 0.96f, 0.012f, 32, MeshAxis.X), new Vector3(x0 + 0.01f, 0f, 0f));
                break;
        }

        return kit.ToMesh(d.Name);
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
