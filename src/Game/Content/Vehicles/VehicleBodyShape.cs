using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game;

/// <summary>The materials a vehicle body is drawn with; each kind becomes one mesh and one renderer.</summary>
internal enum BodyMaterial
{
    Paint,
    Glass,
    Trim,
    Chrome,
    Chassis,
    Cargo,
    Headlight,
    Taillight,
}

/// <summary>
/// A vehicle body seen from its side and from above: extruded side profiles (hood, cabin, boot or bed,
/// cargo box), boxes and cylinders (bumpers, grille, mirrors, chassis), and the points where lights,
/// plates, roof parts and spoilers sit. Local axes: x right, y up from the ground, z forward.
/// </summary>
internal sealed class VehicleBodyShape
{
    public readonly record struct Panel(BodyMaterial Material, Vector2[] Profile, float Width, float X = 0f, bool Mirrored = false);

    public readonly record struct Block(BodyMaterial Material, Vector3 Center, Vector3 Size, bool Mirrored = false, float Round = 0f);

    public readonly record struct Drum(BodyMaterial Material, Vector3 Center, float Radius, float Length, MeshAxis Axis, bool Mirrored = false);

    public readonly List<Panel> Panels = new();
    public readonly List<Block> Blocks = new();
    public readonly List<Drum> Drums = new();

    public float Length;
    public float Width;
    public float Height;

    /// <summary>Front and back of the solid footprint along z (a tractor's ends before its fifth wheel).</summary>
    public float ColliderFront;
    public float ColliderBack;

    public float HeadlightY;
    public float HeadlightInset = 0.3f;
    public float TaillightY;
    public float FrontPlateY;
    public float RearPlateY;
    public float RearPlateZ;
    public float SensorY;

    /// <summary>Roof parts sit at this point, over a roof this long and wide; null: no roof parts.</summary>
    public Vector3? RoofMount;
    public float RoofLength;
    public float RoofWidth;

    /// <summary>The spoiler's seat: the boot lid's back edge, or the roof's.</summary>
    public Vector3? SpoilerMount;
    public float SpoilerWidth;

    public static VehicleBodyShape For(VehicleDefinition def)
    {
        var p = def.Physics;
        var s = new VehicleBodyShape
        {
            Length = p.Length,
            Width = p.Width,
            Height = def.Height,
            ColliderFront = p.Length / 2f,
            ColliderBack = -p.Length / 2f,
        };
        switch (def.Style)
        {
            case VehicleBodyStyle.Hatchback:
                s.Car(p, clearance: 0.2f, nose: 0.74f, belt: 0.92f, windscreen: p.Length / 2f - 0.95f, roofFront: 0.68f, roofRear: -p.Length / 2f + 0.55f, rearGlass: -p.Length / 2f + 0.1f, boot: 0.86f, bPillars: 1, spoilerOnRoof: true);
                break;
            case VehicleBodyStyle.Sedan:
                s.Car(p, clearance: 0.2f, nose: 0.74f, belt: 0.86f, windscreen: p.Length / 2f - 1.25f, roofFront: 0.72f, roofRear: p.Length / 2f - 1.25f - 0.72f - 1.2f, rearGlass: p.Length / 2f - 1.25f - 0.72f - 1.8f, boot: 0.9f, bPillars: 1, spoilerOnRoof: false);
                break;
            case VehicleBodyStyle.Coupe:
                s.Car(p, clearance: 0.18f, nose: 0.66f, belt: 0.8f, windscreen: p.Length / 2f - 1.5f, roofFront: 0.85f, roofRear: p.Length / 2f - 1.5f - 0.85f - 0.75f, rearGlass: p.Length / 2f - 1.5f - 0.85f - 1.5f, boot: 0.84f, bPillars: 0, spoilerOnRoof: false);
                break;
            case VehicleBodyStyle.Suv:
                s.Car(p, clearance: 0.3f, nose: 0.98f, belt: 1.08f, windscreen: p.Length / 2f - 1.05f, roofFront: 0.6f, roofRear: -p.Length / 2f + 0.25f, rearGlass: -p.Length / 2f + 0.08f, boot: 1.06f, bPillars: 2, spoilerOnRoof: true);
                s.Blocks.Add(new(BodyMaterial.Trim, new Vector3(p.Width / 2f - 0.02f, 0.42f, 0f), new Vector3(0.06f, 0.1f, p.Wheelbase - 2f * p.WheelRadius - 0.2f), Mirrored: true));
                break;
            case VehicleBodyStyle.Pickup:
                s.Pickup(p);
                break;
            case VehicleBodyStyle.Van:
                s.Van(p);
                break;
            case VehicleBodyStyle.BoxTruck:
                s.BoxTruck(p);
                break;
            case VehicleBodyStyle.Tractor:
                s.Tractor(p, def.HitchOffset);
                break;
        }

        s.Lenses();
        return s;
    }

    public static readonly Vector3 HeadlightLens = new(0.3f, 0.12f, 0.06f);

    private void Lenses()
    {
        float l2 = Length / 2f;
        Blocks.Add(new(BodyMaterial.Headlight, new Vector3(Width / 2f - HeadlightInset, HeadlightY, l2 - 0.01f), HeadlightLens, Mirrored: true));
        Blocks.Add(new(BodyMaterial.Taillight, new Vector3(Width / 2f - 0.16f, TaillightY, RearPlateZ + 0.01f), new Vector3(0.26f, 0.12f, 0.05f), Mirrored: true));
    }

    // ---- cars -----------------------------------------------------------------------------------

    /// <param name="windscreen">z of the windscreen's foot.</param>
    /// <param name="roofFront">How far behind the windscreen's foot the roof begins.</param>
    /// <param name="roofRear">z where the roof ends.</param>
    /// <param name="rearGlass">z of the rear window's foot.</param>
    private void Car(VehiclePhysics p, float clearance, float nose, float belt, float windscreen, float roofFront, float roofRear, float rearGlass, float boot, int bPillars, bool spoilerOnRoof)
    {
        float l2 = p.Length / 2f;
        float roof = Height;
        float zRoofFront = windscreen - roofFront;
        var top = new List<Vector2>
        {
            new(l2, nose - 0.1f),
            new(l2 - 0.14f, nose),
            new(windscreen + 0.35f, belt - 0.04f),
            new(windscreen, belt),
            new(rearGlass, belt),
        };
        if (rearGlass > -l2 + 0.2f)
        {
            top.Add(new(-l2 + 0.12f, boot));
            top.Add(new(-l2, boot - 0.1f));
        }
        else
        {
            top.Add(new(-l2 + 0.02f, belt - 0.04f));
        }

        Panels.Add(new(BodyMaterial.Paint, Lower(p, -l2, l2, clearance, top, tailBottom: clearance + 0.14f), p.Width));
        Greenhouse(p.Width * 0.86f, belt, roof, windscreen, zRoofFront, roofRear, rearGlass, bPillars);

        Bumpers(p, clearance, p.Width + 0.02f);
        Blocks.Add(new(BodyMaterial.Trim, new Vector3(0f, nose - 0.2f, l2 - 0.02f), new Vector3(p.Width * 0.42f, 0.14f, 0.06f)));
        Mirrors(p.Width, belt, windscreen - 0.15f);
        // Door seams and handles: the front door from the windscreen's foot, rear doors behind each B pillar.
        var seams = new List<float> { windscreen - 0.04f };
        for (int i = 1; i <= bPillars; i++)
            seams.Add(windscreen + (rearGlass - windscreen) * i / (bPillars + 1f) + 0.03f);
        seams.Add(bPillars == 0 ? (windscreen + rearGlass) / 2f - 0.15f : rearGlass + 0.18f);
        for (int i = 0; i < seams.Count; i++)
        {
            Blocks.Add(new(BodyMaterial.Trim, new Vector3(p.Width / 2f + 0.003f, (clearance + 0.12f + belt) / 2f, seams[i]), new Vector3(0.008f, belt - clearance - 0.14f, 0.012f), Mirrored: true));
            if (i > 0)
                Blocks.Add(new(BodyMaterial.Chrome, new Vector3(p.Width / 2f + 0.008f, belt - 0.12f, seams[i] + 0.14f), new Vector3(0.02f, 0.03f, 0.12f), Mirrored: true));
        }

        Drums.Add(new(BodyMaterial.Chrome, new Vector3(p.Width * 0.3f, clearance + 0.06f, -l2 - 0.02f), 0.035f, 0.14f, MeshAxis.Z));

        HeadlightY = nose - 0.09f;
        TaillightY = (belt + boot) / 2f - 0.08f;
        FrontPlateY = clearance + 0.16f;
        RearPlateY = rearGlass > -l2 + 0.2f ? boot - 0.22f : belt - 0.32f;
        RearPlateZ = -l2;
        SensorY = clearance + 0.16f;
        RoofMount = new Vector3(0f, roof, (zRoofFront + roofRear) / 2f);
        RoofLength = zRoofFront - roofRear;
        RoofWidth = p.Width * 0.84f;
        SpoilerWidth = p.Width * 0.86f;
        SpoilerMount = spoilerOnRoof ? new Vector3(0f, roof - 0.02f, roofRear + 0.02f) : new Vector3(0f, boot + 0.01f, -l2 + 0.16f);
    }

    private void Pickup(VehiclePhysics p)
    {
        float l2 = p.Length / 2f;
        const float clearance = 0.32f, nose = 1.05f, belt = 1.1f;
        float windscreen = l2 - 1.25f;
        float roofFront = windscreen - 0.5f;
        float roofRear = roofFront - 1.15f;
        float cabBack = roofRear - 0.08f;
        float bedFloor = clearance + 0.36f;
        var top = new List<Vector2>
        {
            new(l2, nose - 0.1f),
            new(l2 - 0.12f, nose),
            new(windscreen + 0.3f, belt - 0.02f),
            new(windscreen, belt),
            new(cabBack - 0.04f, belt),
            new(cabBack - 0.06f, bedFloor),
            new(-l2, bedFloor),
        };
        Panels.Add(new(BodyMaterial.Paint, Lower(p, -l2, l2, clearance, top, tailBottom: clearance + 0.14f), p.Width));
        Greenhouse(p.Width * 0.88f, belt, Height, windscreen, roofFront, roofRear, cabBack, 1);
        // The bed: two side walls and a tailgate standing on the bed floor.
        var wall = new[] { new Vector2(cabBack - 0.06f, bedFloor - 0.01f), new Vector2(-l2 + 0.08f, bedFloor - 0.01f), new Vector2(-l2 + 0.08f, belt), new Vector2(cabBack - 0.06f, belt) };
        Panels.Add(new(BodyMaterial.Paint, wall, 0.08f, p.Width / 2f - 0.04f, Mirrored: true));
        Blocks.Add(new(BodyMaterial.Paint, new Vector3(0f, (bedFloor + belt) / 2f, -l2 + 0.04f), new Vector3(p.Width, belt - bedFloor, 0.08f)));
        Blocks.Add(new(BodyMaterial.Trim, new Vector3(0f, bedFloor + 0.005f, (cabBack - l2) / 2f), new Vector3(p.Width - 0.16f, 0.02f, -l2 - cabBack - 0.2f)));
        Blocks.Add(new(BodyMaterial.Chrome, new Vector3(p.Width / 2f - 0.04f, belt + 0.015f, (cabBack - l2) / 2f), new Vector3(0.09f, 0.03f, cabBack + l2 - 0.1f), Mirrored: true));

        Bumpers(p, clearance, p.Width + 0.04f, chrome: true);
        Blocks.Add(new(BodyMaterial.Chrome, new Vector3(0f, nose - 0.24f, l2 - 0.02f), new Vector3(p.Width * 0.5f, 0.26f, 0.06f)));
        Mirrors(p.Width, belt, windscreen - 0.12f);
        Blocks.Add(new(BodyMaterial.Trim, new Vector3(p.Width / 2f + 0.02f, clearance + 0.05f, 0.2f), new Vector3(0.12f, 0.05f, 1.4f), Mirrored: true));

        HeadlightY = nose - 0.12f;
        TaillightY = belt - 0.15f;
        FrontPlateY = clearance + 0.18f;
        RearPlateY = clearance + 0.2f;
        RearPlateZ = -l2 - 0.02f;
        SensorY = clearance + 0.18f;
        RoofMount = new Vector3(0f, Height, (roofFront + roofRear) / 2f);
        RoofLength = roofFront - roofRear;
        RoofWidth = p.Width * 0.86f;
    }

    private void Van(VehiclePhysics p)
    {
        float l2 = p.Length / 2f;
        const float clearance = 0.25f, nose = 0.95f, belt = 1.05f;
        float windscreen = l2 - 0.75f;
        float roofFront = windscreen - 0.75f;
        float cabBack = roofFront - 0.55f;
        var top = new List<Vector2>
        {
            new(l2, nose - 0.12f),
            new(l2 - 0.12f, nose),
            new(windscreen, belt),
            new(-l2, belt),
        };
        Panels.Add(new(BodyMaterial.Paint, Lower(p, -l2, l2, clearance, top, tailBottom: clearance + 0.12f), p.Width));
        Greenhouse(p.Width * 0.92f, belt, Height, windscreen, roofFront, cabBack, cabBack, 0);
        var box = new[] { new Vector2(cabBack + 0.02f, belt - 0.02f), new Vector2(-l2, belt - 0.02f), new Vector2(-l2, Height - 0.04f), new Vector2(cabBack + 0.02f, Height - 0.04f) };
        Panels.Add(new(BodyMaterial.Paint, box, p.Width * 0.97f));
        var roofPanel = new[] { new Vector2(roofFront + 0.02f, Height - 0.06f), new Vector2(-l2, Height - 0.06f), new Vector2(-l2, Height), new Vector2(roofFront - 0.02f, Height) };
        Panels.Add(new(BodyMaterial.Paint, roofPanel, p.Width * 0.95f));
        // Rear door windows and the door seam.
        Blocks.Add(new(BodyMaterial.Glass, new Vector3(p.Width * 0.22f, Height - 0.5f, -l2 - 0.005f), new Vector3(p.Width * 0.36f, 0.45f, 0.02f), Mirrored: true));
        Blocks.Add(new(BodyMaterial.Trim, new Vector3(0f, (belt + Height) / 2f - 0.1f, -l2 - 0.006f), new Vector3(0.02f, Height - belt, 0.02f)));
        Blocks.Add(new(BodyMaterial.Trim, new Vector3(p.Width / 2f * 0.985f, (belt + Height) / 2f - 0.12f, cabBack - 0.95f), new Vector3(0.02f, Height - belt - 0.2f, 0.02f), Mirrored: true));

        Bumpers(p, clearance, p.Width + 0.02f);
        Blocks.Add(new(BodyMaterial.Trim, new Vector3(0f, nose - 0.24f, l2 - 0.02f), new Vector3(p.Width * 0.5f, 0.18f, 0.06f)));
        Mirrors(p.Width, belt + 0.05f, windscreen - 0.1f, big: true);

        HeadlightY = nose - 0.1f;
        TaillightY = belt - 0.1f;
        FrontPlateY = clearance + 0.16f;
        RearPlateY = clearance + 0.3f;
        RearPlateZ = -l2;
        SensorY = clearance + 0.16f;
        RoofMount = new Vector3(0f, Height, (roofFront - l2) / 2f);
        RoofLength = roofFront + l2 - 0.2f;
        RoofWidth = p.Width * 0.9f;
    }

    // ---- trucks ---------------------------------------------------------------------------------

    private void BoxTruck(VehiclePhysics p)
    {
        float l2 = p.Length / 2f;
        const float clearance = 0.55f, nose = 1.45f, belt = 1.55f, cabRoof = 2.65f;
        float cabBack = l2 - 2.15f;
        var top = new List<Vector2> { new(l2, nose - 0.1f), new(l2 - 0.1f, nose), new(l2 - 0.16f, belt), new(cabBack, belt) };
        Panels.Add(new(BodyMaterial.Paint, Lower(p, cabBack, l2, clearance, top, tailBottom: clearance), p.Width));
        Greenhouse(p.Width * 0.94f, belt, cabRoof, l2 - 0.16f, 0.35f, cabBack + 0.05f, cabBack + 0.05f, 0);
        Blocks.Add(new(BodyMaterial.Paint, new Vector3(0f, (belt + cabRoof) / 2f, cabBack + 0.45f), new Vector3(p.Width * 0.96f, cabRoof - belt, 0.9f)));
        // The load box, and the chassis under everything.
        float boxFront = cabBack - 0.12f;
        Blocks.Add(new(BodyMaterial.Cargo, new Vector3(0f, (0.95f + Height) / 2f, (boxFront - l2) / 2f), new Vector3(p.Width, Height - 0.95f, boxFront + l2), Round: 0.06f));
        Blocks.Add(new(BodyMaterial.Trim, new Vector3(0f, 1.0f, (boxFront - l2) / 2f), new Vector3(p.Width + 0.02f, 0.1f, boxFront + l2 + 0.02f)));
        Blocks.Add(new(BodyMaterial.Chassis, new Vector3(0f, 0.72f, 0f), new Vector3(p.Width * 0.7f, 0.3f, p.Length - 0.1f)));
        Blocks.Add(new(BodyMaterial.Trim, new Vector3(p.Width / 2f - 0.15f, 0.75f, -p.Wheelbase / 2f), new Vector3(0.32f, 0.5f, 1.3f), Mirrored: true));
        Drums.Add(new(BodyMaterial.Chrome, new Vector3(-p.Width / 2f + 0.35f, 0.75f, 0.2f), 0.24f, 0.9f, MeshAxis.Z));

        Bumpers(p, clearance, p.Width + 0.02f, depth: 0.22f, height: 0.3f);
        Blocks.Add(new(BodyMaterial.Trim, new Vector3(0f, nose - 0.35f, l2 - 0.02f), new Vector3(p.Width * 0.6f, 0.4f, 0.06f)));
        Mirrors(p.Width, belt + 0.25f, l2 - 0.3f, big: true);

        HeadlightY = clearance + 0.45f;
        HeadlightInset = 0.35f;
        TaillightY = 1.15f;
        FrontPlateY = clearance + 0.1f;
        RearPlateY = 1.12f;
        RearPlateZ = -l2 - 0.01f;
        SensorY = clearance + 0.15f;
    }

    private void Tractor(VehiclePhysics p, float hitch)
    {
        float l2 = p.Length / 2f;
        const float clearance = 0.6f, nose = 1.55f, belt = 1.65f, cabRoof = 2.95f;
        float cabBack = l2 - 2.3f;
        var top = new List<Vector2> { new(l2, nose - 0.1f), new(l2 - 0.1f, nose), new(l2 - 0.15f, belt), new(cabBack, belt) };
        Panels.Add(new(BodyMaterial.Paint, Lower(p, cabBack, l2, clearance, top, tailBottom: clearance), p.Width));
        Greenhouse(p.Width * 0.94f, belt, cabRoof, l2 - 0.15f, 0.3f, cabBack + 0.05f, cabBack + 0.05f, 0);
        Blocks.Add(new(BodyMaterial.Paint, new Vector3(0f, (belt + cabRoof) / 2f, cabBack + 0.7f), new Vector3(p.Width * 0.96f, cabRoof - belt, 1.4f)));
        // Roof fairing that lifts the air over the trailer.
        var fairing = new[] { new Vector2(l2 - 0.55f, cabRoof - 0.02f), new Vector2(cabBack + 0.05f, cabRoof - 0.02f), new Vector2(cabBack + 0.05f, Height), new Vector2(cabBack + 0.6f, Height) };
        Panels.Add(new(BodyMaterial.Paint, fairing, p.Width * 0.9f));
        Blocks.Add(new(BodyMaterial.Chassis, new Vector3(0f, 0.78f, 0f), new Vector3(p.Width * 0.62f, 0.34f, p.Length - 0.1f)));
        Drums.Add(new(BodyMaterial.Chassis, new Vector3(0f, 1.02f, hitch), 0.55f, 0.1f, MeshAxis.Y));
        Drums.Add(new(BodyMaterial.Chrome, new Vector3(p.Width / 2f - 0.3f, 0.85f, cabBack - 0.05f), 0.28f, 1.1f, MeshAxis.Z, Mirrored: true));
        Drums.Add(new(BodyMaterial.Chrome, new Vector3(p.Width / 2f - 0.2f, cabRoof - 0.2f, cabBack - 0.12f), 0.07f, 2.0f, MeshAxis.Y, Mirrored: true));
        Blocks.Add(new(BodyMaterial.Trim, new Vector3(p.Width / 2f - 0.2f, 1.0f, -p.Wheelbase / 2f), new Vector3(0.45f, 0.08f, 1.4f), Mirrored: true));

        Bumpers(p, clearance, p.Width + 0.02f, depth: 0.25f, height: 0.35f, rear: false);
        Blocks.Add(new(BodyMaterial.Chrome, new Vector3(0f, nose - 0.4f, l2 - 0.02f), new Vector3(p.Width * 0.62f, 0.6f, 0.06f)));
        Mirrors(p.Width, belt + 0.3f, l2 - 0.3f, big: true);

        // The trailer sits over the fifth wheel, so the solid footprint stops short of it: backing
        // under a trailer must not hit it before the coupling is within reach.
        ColliderBack = hitch + 0.9f;
        HeadlightY = clearance + 0.5f;
        HeadlightInset = 0.35f;
        TaillightY = 0.85f;
        FrontPlateY = clearance + 0.1f;
        RearPlateY = 0.8f;
        RearPlateZ = -l2 + 0.05f;
        SensorY = clearance + 0.15f;
    }

    // ---- pieces ---------------------------------------------------------------------------------

    /// <summary>
    /// The lower body: the bottom edge from <paramref name="back"/> to <paramref name="front"/> with a
    /// round arch over every wheel inside that span, then the top contour from the nose to the tail.
    /// </summary>
    private static Vector2[] Lower(VehiclePhysics p, float back, float front, float clearance, List<Vector2> top, float tailBottom)
    {
        var points = new List<Vector2> { new(back, tailBottom), new(back + 0.1f, clearance) };
        float arch = p.WheelRadius + 0.06f;
        float rise = p.WheelRadius - clearance;
        foreach (float axle in new[] { -p.Wheelbase / 2f, p.Wheelbase / 2f })
        {
            if (axle - arch < back + 0.12f || axle + arch > front - 0.12f)
                continue;
            float a0 = MathF.Asin(Math.Clamp(rise / arch, -1f, 1f));
            const int steps = 10;
            for (int i = 0; i <= steps; i++)
            {
                float a = MathF.PI + a0 - i * (MathF.PI + 2f * a0) / steps;
                points.Add(new Vector2(axle + arch * MathF.Cos(a), p.WheelRadius + arch * MathF.Sin(a)));
            }
        }

        points.Add(new Vector2(front - 0.1f, clearance));
        points.Add(new Vector2(front, clearance + 0.14f));
        points.AddRange(top);
        return Dedupe(points);
    }

    /// <summary>Tinted glass from the belt to the roof, the roof panel over it and the pillars at its sides.</summary>
    private void Greenhouse(float width, float belt, float roof, float windscreen, float roofFront, float roofRear, float rearGlass, int bPillars)
    {
        float zRoofFront = windscreen - roofFront;
        var glass = Dedupe(new List<Vector2>
        {
            new(windscreen - 0.02f, belt - 0.01f),
            new(zRoofFront, roof - 0.04f),
            new(roofRear, roof - 0.04f),
            new(rearGlass + 0.02f, belt - 0.01f),
        });
        Panels.Add(new(BodyMaterial.Glass, glass, width));
        var roofPanel = Dedupe(new List<Vector2>
        {
            new(zRoofFront + 0.04f, roof - 0.06f),
            new(zRoofFront - 0.03f, roof),
            new(roofRear + 0.03f, roof),
            new(roofRear - 0.02f, roof - 0.06f),
        });
        Panels.Add(new(BodyMaterial.Paint, roofPanel, width + 0.03f));
        float x = width / 2f;
        Panels.Add(new(BodyMaterial.Paint, Strip(new Vector2(windscreen, belt), new Vector2(zRoofFront, roof - 0.03f), -0.1f), 0.07f, x, Mirrored: true));
        Panels.Add(new(BodyMaterial.Paint, Strip(new Vector2(rearGlass, belt), new Vector2(roofRear, roof - 0.03f), 0.14f), 0.07f, x, Mirrored: true));
        for (int i = 1; i <= bPillars; i++)
        {
            float z = zRoofFront + (roofRear - zRoofFront) * i / (bPillars + 1f) + 0.05f;
            float zBelt = windscreen + (rearGlass - windscreen) * i / (bPillars + 1f);
            Panels.Add(new(BodyMaterial.Paint, Strip(new Vector2(zBelt, belt), new Vector2(z, roof - 0.03f), 0.1f), 0.07f, x, Mirrored: true));
        }

        // The window line along the side.
        Blocks.Add(new(BodyMaterial.Trim, new Vector3(x + 0.02f, belt + 0.005f, (windscreen + rearGlass) / 2f), new Vector3(0.03f, 0.025f, windscreen - rearGlass), Mirrored: true));
    }

    /// <summary>A band from a to b, <paramref name="thickness"/> wide along z.</summary>
    private static Vector2[] Strip(Vector2 a, Vector2 b, float thickness)
        => new[] { a, a + new Vector2(thickness, 0f), b + new Vector2(thickness, 0f), b };

    private void Bumpers(VehiclePhysics p, float clearance, float width, bool chrome = false, float depth = 0.18f, float height = 0.22f, bool rear = true)
    {
        var material = chrome ? BodyMaterial.Chrome : BodyMaterial.Trim;
        float y = clearance + height / 2f - 0.02f;
        Blocks.Add(new(material, new Vector3(0f, y, p.Length / 2f - depth / 2f + 0.03f), new Vector3(width, height, depth), Round: 0.06f));
        if (rear)
            Blocks.Add(new(material, new Vector3(0f, y, -p.Length / 2f + depth / 2f - 0.03f), new Vector3(width, height, depth), Round: 0.06f));
    }

    private void Mirrors(float width, float y, float z, bool big = false)
    {
        var size = big ? new Vector3(0.08f, 0.3f, 0.12f) : new Vector3(0.16f, 0.09f, 0.1f);
        float x = width / 2f + (big ? 0.12f : 0.06f);
        Blocks.Add(new(BodyMaterial.Paint, new Vector3(x, y + size.Y / 2f, z), size, Mirrored: true));
        Blocks.Add(new(BodyMaterial.Glass, new Vector3(x, y + size.Y / 2f, z - size.Z / 2f - 0.004f), new Vector3(size.X * 0.85f, size.Y * 0.8f, 0.01f), Mirrored: true));
    }

    private static Vector2[] Dedupe(List<Vector2> points)
    {
        var kept = new List<Vector2>(points.Count);
        foreach (var point in points)
        {
            if (kept.Count == 0 || Vector2.Distance(kept[^1], point) > 0.01f)
                kept.Add(point);
        }

        if (kept.Count > 1 && Vector2.Distance(kept[0], kept[^1]) <= 0.01f)
            kept.RemoveAt(kept.Count - 1);
        return kept.ToArray();
    }

    /// <summary>Joins every piece of one material into one mesh.</summary>
    public Mesh? BuildMesh(BodyMaterial material)
    {
        var kit = new MeshKit();
        foreach (var panel in Panels)
        {
            if (panel.Material != material)
                continue;
            var mesh = MeshFactory.Extrude(panel.Profile, panel.Width);
            kit.Add(mesh, new Vector3(panel.X, 0f, 0f));
            if (panel.Mirrored)
                kit.Add(mesh, new Vector3(-panel.X, 0f, 0f));
        }

        foreach (var block in Blocks)
        {
            if (block.Material != material)
                continue;
            var mesh = block.Round > 0f ? MeshFactory.RoundedBox(block.Size, block.Round) : MeshFactory.Box(block.Size);
            kit.Add(mesh, block.Center);
            if (block.Mirrored)
                kit.Add(mesh, new Vector3(-block.Center.X, block.Center.Y, block.Center.Z));
        }

        foreach (var drum in Drums)
        {
            if (drum.Material != material)
                continue;
            var mesh = MeshFactory.Cylinder(drum.Radius, drum.Length, 16, drum.Axis);
            kit.Add(mesh, drum.Center);
            if (drum.Mirrored)
                kit.Add(mesh, new Vector3(-drum.Center.X, drum.Center.Y, drum.Center.Z));
        }

        return kit.IsEmpty ? null : kit.ToMesh(material.ToString());
    }
}
