/*
 * Assembles a complete trailer object from its definition. Build sets up physics and the trailer
 * component on the root first, then adds the visible body through SemiTrailer or BoxTrailer, then
 * wheels, taillights and the switched-off corner markers. Everything is measured from the
 * trailer's centre on the ground, with +z towards the hitch, and the collider is a single box that
 * does not follow the visible shape. Body meshes are cached under the definition's name, so two
 * definitions of different size must not share one.
 */
using System.Numerics;
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Content.Vehicles;

/// <summary>
/// Builds a trailer: its load box (the only solid part, so the drawbar or the kingpin overhang never
/// strikes the towing vehicle while it backs up to couple), the package's trailer component with its
/// hitch, wheels, lights, and four corner markers that stay off until a level switches them on.
/// </summary>
public static class TrailerBuilder
{
    /// <summary>
    /// Names the inactive child that Build adds to the root; it is the handle for finding the
    /// markers later.
    /// </summary>
    public const string CornerMarkersName = "CornerMarkers";

    public static GameObject Build(TrailerDefinition def)
    {
        var root = new GameObject(def.Name);
        root.AddComponent<Rigidbody>();
        // For a semi-trailer the solid box ends 0.3 m ahead of the kingpin although the visible
        // body runs on to half the length. With Length 12 and HitchOffset 5 it spans z -6 to 5.3:
        // size 11.3, centre -0.35. A box trailer is solid to its front wall, which leaves the
        // drawbar out.
        float boxFront = def.Style == TrailerBodyStyle.SemiTrailer ? def.HitchOffset + 0.3f : def.Length / 2f;
        float boxBack = -def.Length / 2f;
        var body = root.AddComponent<BoxCollider>();
        body.size = new Vector3(def.Width, def.Height, boxFront - boxBack);
        body.center = new Vector3(0f, def.Height / 2f, (boxFront + boxBack) / 2f);
        root.AddComponent<VehicleTrailer>().parameters = def.ToParameters();

        var paint = Parts.Paint("TrailerPaint", def.Color, 0.5f, 0.1f);
        var dark = Parts.Matte("TrailerChassis", new Color(0.14f, 0.14f, 0.15f));
        var visual = GameObject.Create("Body", root.transform);
        // Any style other than SemiTrailer takes the box trailer's path, here and in the height,
        // wheel and collider choices.
        if (def.Style == TrailerBodyStyle.SemiTrailer)
            SemiTrailer(visual.transform, def, paint, dark);
        else
            BoxTrailer(visual.transform, def, paint, dark);

        Wheels(root.transform, def);
        // The lamps are modelled around y = 0 and z = 0, and the height and the rear end come from
        // the object's position. Their outer edges stay 3 cm inside the trailer's sides.
        var tail = MeshKit.Cached($"{def.Name}/tail", () => new MeshKit()
            .Box(new Vector3(def.Width / 2f - 0.14f, 0f, 0f), new Vector3(0.22f, 0.1f, 0.04f))
            .Box(new Vector3(-def.Width / 2f + 0.14f, 0f, 0f), new Vector3(0.22f, 0.1f, 0.04f)).ToMesh("TrailerTail"));
        // The semi-trailer's value is the lower edge of its chassis beam; a box trailer's lamps
        // sit 13 cm above its floor height.
        float tailY = def.Style == TrailerBodyStyle.SemiTrailer ? 1.05f : def.WheelRadius + 0.25f;
        Parts.Solid("Taillights", root.transform, tail, Parts.Glow("TrailerTail", new Color(0.8f, 0.05f, 0.05f), 0.6f), new Vector3(0f, tailY, -def.Length / 2f - 0.02f));

        var markers = GameObject.Create(CornerMarkersName, root.transform);
        VehicleBuilder.BuildCornerMarkers(markers.transform, def.Length, def.Width);
        markers.SetActive(false);
        return root;
    }

    private static void BoxTrailer(Transform parent, TrailerDefinition def, Material paint, Material dark)
    {
        // The walls run from here up to def.Height, so the height must exceed the wheel radius
        // plus 0.12. With a radius of 0.3 and a height of 1.2 the floor is at 0.42 and the walls
        // are 0.78 tall, centred at 0.81.
        float floor = def.WheelRadius + 0.12f;
        float l2 = def.Length / 2f;
        var box = MeshKit.Cached($"{def.Name}/box", () =>
        {
            var kit = new MeshKit();
            kit.Box(new Vector3(0f, floor, 0f), new Vector3(def.Width, 0.06f, def.Length));
            // Moving the wall in by half its 4 cm thickness keeps its outer face flush with the
            // trailer's width; the other three walls do the same.
            kit.Box(new Vector3(def.Width / 2f - 0.02f, (floor + def.Height) / 2f, 0f), new Vector3(0.04f, def.Height - floor, def.Length));
            kit.Box(new Vector3(-def.Width / 2f + 0.02f, (floor + def.Height) / 2f, 0f), new Vector3(0.04f, def.Height - floor, def.Length));
            kit.Box(new Vector3(0f, (floor + def.Height) / 2f, l2 - 0.02f), new Vector3(def.Width, def.Height - floor, 0.04f));
            kit.Box(new Vector3(0f, (floor + def.Height) / 2f, -l2 + 0.02f), new Vector3(def.Width, def.Height - floor, 0.04f));
            return kit.ToMesh("TrailerBox");
        });
        Parts.Solid("Box", parent, box, paint);
        var frame = MeshKit.Cached($"{def.Name}/frame", () =>
        {
            var kit = new MeshKit();
            // Measured from 0.3 m behind the front wall to the coupling, so the bars start under
            // the floor. With a half length of 1.5 and a hitch at 2.7 this is 1.5.
            float barLength = def.HitchOffset - l2 + 0.3f;
            float spread = def.Width * 0.35f;
            // The A-frame drawbar: two bars meeting at the coupling.
            foreach (float side in new[] { -1f, 1f })
            {
                float angle = MathF.Atan2(spread, barLength) * Mathf.Rad2Deg;
                // Each bar is the hypotenuse from (±spread, l2 - 0.3) to (0, HitchOffset), placed
                // at its midpoint and turned inwards by the opposite sign of its side. For
                // barLength 1.5 and spread 0.56 it is 1.6 m long and turned 20.5°.
                kit.Box(new Vector3(side * spread / 2f, floor - 0.06f, l2 + barLength / 2f - 0.3f), new Vector3(0.07f, 0.07f, MathF.Sqrt(barLength * barLength + spread * spread)), MeshKit.Euler(0f, -side * angle, 0f));
            }

            kit.Box(new Vector3(0f, floor - 0.08f, def.AxleOffset), new Vector3(def.Width + 0.1f, 0.06f, 0.08f));
            // A dark rail round the top of the walls, the deck inside, and a round mudguard over each wheel.
            float top = def.Height + 0.015f;
            kit.Box(new Vector3(def.Width / 2f - 0.02f, top, 0f), new Vector3(0.07f, 0.03f, def.Length + 0.02f));
            kit.Box(new Vector3(-def.Width / 2f + 0.02f, top, 0f), new Vector3(0.07f, 0.03f, def.Length + 0.02f));
            kit.Box(new Vector3(0f, top, l2 - 0.02f), new Vector3(def.Width + 0.02f, 0.03f, 0.07f));
            kit.Box(new Vector3(0f, top, -l2 + 0.02f), new Vector3(def.Width + 0.02f, 0.03f, 0.07f));
            // The painted floor is 0.06 thick and ends at floor + 0.03, where this 1 cm sheet
            // begins, so the dark deck covers the paint seen from above.
            kit.Box(new Vector3(0f, floor + 0.035f, 0f), new Vector3(def.Width - 0.1f, 0.01f, def.Length - 0.1f));
            var guard = Mudguard(def.WheelRadius, def.WheelWidth + 0.08f);
            float gx = def.Width / 2f + def.WheelWidth / 2f + 0.12f - 0.02f;
            kit.Add(guard, new Vector3(gx, def.WheelRadius, def.AxleOffset)).Add(guard, new Vector3(-gx, def.WheelRadius, def.AxleOffset));
            kit.Add(MeshFactory.Cylinder(0.06f, 0.12f, 12), new Vector3(0f, floor - 0.02f, def.HitchOffset));
            kit.Add(MeshFactory.Cylinder(0.03f, floor - 0.1f, 8), new Vector3(0f, (floor - 0.1f) / 2f, def.HitchOffset - 0.35f));
            return kit.ToMesh("TrailerFrame");
        });
        Parts.Solid("Frame", parent, frame, dark);
    }

    /// <summary>A half ring over a wheel of <paramref name="radius"/>, centred on its axle, <paramref name="width"/> across.</summary>
    private static Mesh Mudguard(float radius, float width)
    {
        // One closed outline: the outer arc from front to back, then the inner arc from back to
        // front. Walking the second arc in the same direction as the first would make the outline
        // cross itself. A wheel radius of 0.3 gives arcs at 0.39 and 0.35, a 4 cm thick guard with
        // 5 cm of clearance.
        var ring = new List<Vector2>();
        const int steps = 10;
        float outer = radius + 0.09f, inner = radius + 0.05f;
        for (int i = 0; i <= steps; i++)
        {
            float a = MathF.PI * i / steps;
            ring.Add(new Vector2(outer * MathF.Cos(a), outer * MathF.Sin(a)));
        }

        for (int i = steps; i >= 0; i--)
        {
            float a = MathF.PI * i / steps;
            ring.Add(new Vector2(inner * MathF.Cos(a), inner * MathF.Sin(a)));
        }

        return MeshFactory.ExtrudeRounded(ring, width, 0.01f, 1);
    }

    private static void SemiTrailer(Transform parent, TrailerDefinition def, Material paint, Material dark)
    {
        // The underside of the load box, which the frame parts hang from. It also puts the
        // kingpin's centre at 1.0, level with the tractor's fifth wheel at 1.02, so changing it
        // alone separates the two. The trailer's height must be greater than this.
        const float deck = 1.25f;
        float l2 = def.Length / 2f;
        var box = MeshKit.Cached($"{def.Name}/box", () => new MeshKit()
            .Add(MeshFactory.RoundedBox(new Vector3(def.Width, def.Height - deck, def.Length), 0.06f), new Vector3(0f, (deck + def.Height) / 2f, 0f)).ToMesh("SemiBox"));
        Parts.Solid("Box", parent, box, paint);
        var frame = MeshKit.Cached($"{def.Name}/frame", () =>
        {
            var kit = new MeshKit();
            kit.Box(new Vector3(0f, deck - 0.1f, 0f), new Vector3(def.Width - 0.1f, 0.2f, def.Length));
            kit.Box(new Vector3(0f, deck + 0.02f, 0f), new Vector3(def.Width + 0.02f, 0.08f, def.Length + 0.02f));
            // Landing legs behind the kingpin, and the rear underrun bar.
            foreach (float side in new[] { -1f, 1f })
                kit.Box(new Vector3(side * def.Width * 0.35f, (deck - 0.2f) / 2f + 0.1f, def.HitchOffset - 1.3f), new Vector3(0.1f, deck - 0.2f, 0.1f));
            kit.Box(new Vector3(0f, 0.55f, -l2 + 0.1f), new Vector3(def.Width - 0.2f, 0.12f, 0.12f));
            kit.Add(MeshFactory.Cylinder(0.06f, 0.15f, 12), new Vector3(0f, deck - 0.25f, def.HitchOffset));
            // The roof rail, the rear doors' seam and lock bars, and the side guards between legs and wheels.
            foreach (float side in new[] { -1f, 1f })
            {
                kit.Box(new Vector3(side * def.Width / 2f, def.Height - 0.03f, 0f), new Vector3(0.04f, 0.07f, def.Length + 0.03f));
                // The same sign serves the other axis here: -1 gives the rear rail and 1 the front
                // one, so two passes close the ring round the roof.
                kit.Box(new Vector3(0f, def.Height - 0.03f, side * l2), new Vector3(def.Width + 0.03f, 0.07f, 0.04f));
            }

            kit.Box(new Vector3(0f, (deck + def.Height) / 2f, -l2 - 0.006f), new Vector3(0.02f, def.Height - deck - 0.1f, 0.012f));
            // Fractions of the width, two bars for each door on either side of the middle seam.
            foreach (float x in new[] { -0.35f, -0.12f, 0.12f, 0.35f })
                kit.Box(new Vector3(x * def.Width, (deck + def.Height) / 2f, -l2 - 0.02f), new Vector3(0.035f, def.Height - deck - 0.3f, 0.035f));
            // The guards start 10 cm behind the landing legs and stop 0.4 of a wheel radius ahead
            // of the front tyre, whose edge is at AxleOffset + 3.2 radii. With a hitch at 5, axles
            // at -3.5 and a radius of 0.5 they run from 3.55 to -1.7. A trailer too short for this
            // would get a negative length.
            float guardFront = def.HitchOffset - 1.45f, guardBack = def.AxleOffset + def.WheelRadius * 3.6f;
            foreach (float side in new[] { -1f, 1f })
            {
                kit.Box(new Vector3(side * (def.Width / 2f - 0.04f), 0.75f, (guardFront + guardBack) / 2f), new Vector3(0.05f, 0.08f, guardFront - guardBack));
                kit.Box(new Vector3(side * (def.Width / 2f - 0.04f), 1.0f, (guardFront + guardBack) / 2f), new Vector3(0.05f, 0.08f, guardFront - guardBack));
            }
            foreach (float side in new[] { -1f, 1f })
                kit.Box(new Vector3(side * (def.Width / 2f - 0.15f), def.WheelRadius + 0.25f, def.AxleOffset), new Vector3(0.3f, 0.05f, def.WheelRadius * 6.6f));
            return kit.ToMesh("SemiFrame");
        });
        Parts.Solid("Frame", parent, frame, dark);
    }

    /// <summary>Visual wheels: one axle on a box trailer, three around the axle point on a semi-trailer.</summary>
    private static void Wheels(Transform root, TrailerDefinition def)
    {
        // Keyed by size rather than by trailer name, so equal wheels share one mesh. Sizes are
        // rounded to a millimetre in the key, and closer ones count as the same.
        var tyre = MeshKit.Cached($"tyre/{def.WheelRadius:0.###}/{def.WheelWidth:0.###}", () => MeshFactory.Tyre(def.WheelRadius, def.WheelWidth, def.WheelRadius * 0.15f, 28));
        var hub = MeshKit.Cached($"trailerhub/{def.WheelRadius:0.###}", () => MeshFactory.Cylinder(def.WheelRadius * 0.55f, 0.02f, 20, MeshAxis.X));
        var rubber = Parts.Matte("Tyre", new Color(0.06f, 0.06f, 0.065f), 0.2f);
        var steel = Parts.Chrome("TrailerHub", new Color(0.7f, 0.71f, 0.73f));
        int axles = def.Style == TrailerBodyStyle.SemiTrailer ? 3 : 1;
        // Places the tyre's outer face 5 cm inside the body on a semi-trailer; the negative value
        // puts it 12 cm outside on a box trailer.
        float x = def.Width / 2f - def.WheelWidth / 2f - (def.Style == TrailerBodyStyle.SemiTrailer ? 0.05f : -0.12f);
        for (int a = 0; a < axles; a++)
        {
            // Centres the axles on AxleOffset: one axle gives a factor of 0, three give -1, 0 and
            // 1. A radius of 0.5 spaces them 1.1 m apart, which leaves 10 cm between tyres.
            float z = def.AxleOffset + (a - (axles - 1) / 2f) * def.WheelRadius * 2.2f;
            foreach (float side in new[] { -1f, 1f })
            {
                var wheel = Parts.Solid($"Wheel{a}{(side < 0f ? "L" : "R")}", root, tyre, rubber, new Vector3(side * x, def.WheelRadius, z));
                // The hub is a child of its wheel, so the offset is from the wheel's centre; the
                // disc begins at the tyre's outer face and stands out 2 cm.
                Parts.Solid("Hub", wheel.transform, hub, steel, new Vector3(side * (def.WheelWidth / 2f + 0.01f), 0f, 0f));
            }
        }
    }
}
