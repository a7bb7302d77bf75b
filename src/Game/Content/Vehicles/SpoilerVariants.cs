/*
 * Adds twelve alternative spoilers to a parent, one child object each, all scaled to one width.
 * AddTo sets their order: the lip and the ducktail from Lip, then one child per entry in the wing
 * table, then the roof-edge blade. A wing is two meshes, Blades and Posts, so that each can have
 * its own colour, and both read the same Design, which keeps the posts in line with the blade they
 * hold. Meshes are cached by key, and the key does not include the width.
 */
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Content.Vehicles;

/// <summary>
/// The twelve spoilers, child k being spoiler k: a lip, a ducktail, low and high wings on posts, wide
/// wings with end plates, a double deck, a swan neck and a roof-edge blade, in several finishes. Built
/// on the seat (y = 0 at the surface) reaching backwards (−z), as wide as the body allows.
/// </summary>
internal static class SpoilerVariants
{
    /// <summary>
    /// Has to be kept equal to what AddTo creates: 2 lips + 9 table entries + 1 roof-edge blade =
    /// 12. Adding a wing to the table means raising it.
    /// </summary>
    public const int Count = 12;

    private readonly record struct Design(string Name, float PostHeight, float Chord, bool EndPlates, bool SecondBlade, bool SwanNeck, Color Blade, Color Posts);

    /// <summary>
    /// Must stay above the wing table together with Carbon: static fields are initialised in the
    /// order they are written, and a table placed first would read these colours before they are
    /// set.
    /// </summary>
    private static readonly Color Black = new(0.07f, 0.07f, 0.08f);
    private static readonly Color Carbon = new(0.16f, 0.17f, 0.19f);

    private static readonly Design[] s_wings =
    {
        new("SpoilerLowSilver", 0.12f, 0.22f, false, false, false, new Color(0.76f, 0.77f, 0.79f), Black),
        new("SpoilerGTBlack", 0.3f, 0.27f, true, false, false, Black, Black),
        new("SpoilerCarbonWide", 0.24f, 0.32f, true, false, false, Carbon, Carbon),
        new("SpoilerDoubleDeck", 0.2f, 0.22f, true, true, false, Black, Black),
        new("SpoilerRed", 0.2f, 0.25f, false, false, false, new Color(0.78f, 0.08f, 0.08f), Black),
        new("SpoilerWhite", 0.18f, 0.25f, true, false, false, new Color(0.93f, 0.93f, 0.93f), Black),
        new("SpoilerSwanNeck", 0.32f, 0.28f, true, false, true, Carbon, Black),
        new("SpoilerGold", 0.16f, 0.24f, false, false, false, new Color(0.86f, 0.66f, 0.22f), Black),
        new("SpoilerBlue", 0.22f, 0.28f, true, false, false, new Color(0.12f, 0.3f, 0.75f), Black),
    };

    /// <summary>
    /// The parent should start empty so that child numbers match the designs, and bodies of
    /// different widths need different keys.
    /// </summary>
    public static void AddTo(Transform parent, string key, float width)
    {
        var black = Parts.Matte("SpoilerBlack", Black, 0.4f);
        Lip(parent, key + "/lip", "SpoilerLip", width, 0.12f, 0.05f, black);
        Lip(parent, key + "/duck", "SpoilerDucktail", width, 0.2f, 0.1f, Parts.Paint("Ducktail", Carbon, 0.7f, 0.2f));
        for (int k = 0; k < s_wings.Length; k++)
        {
            var d = s_wings[k];
            var part = GameObject.Create(d.Name, parent);
            // Here k counts table entries, not children: wing0 is child 2, after the lip and the
            // ducktail.
            Parts.Solid("Blade", part.transform, MeshKit.Cached($"{key}/wing{k}/blade", () => Blades(d, width)), Parts.Paint(d.Name, d.Blade, 0.75f, 0.3f));
            Parts.Solid("Posts", part.transform, MeshKit.Cached($"{key}/wing{k}/posts", () => Posts(d, width)), Parts.Matte(d.Name + "Posts", d.Posts, 0.4f));
        }

        var edge = GameObject.Create("SpoilerRoofEdge", parent);
        Parts.Solid("Blade", edge.transform, MeshKit.Cached(key + "/edge", () => new MeshKit().Box(new Vector3(0f, 0.025f, -0.12f), new Vector3(width, 0.025f, 0.3f), MeshKit.Euler(-8f, 0f, 0f)).ToMesh("RoofEdge")), black);
    }

    private static void Lip(Transform parent, string key, string name, float width, float depth, float height, Material material)
    {
        var part = GameObject.Create(name, parent);
        // The profile is a wedge in (z, y): its foot starts 2 cm ahead of the seat, the top slopes
        // up towards the back, and a 3 cm flat ends at an upright rear face.
        Parts.Solid("Blade", part.transform, MeshKit.Cached(key, () => MeshFactory.Extrude(new[] { new Vector2(0.02f, 0f), new Vector2(-depth, 0f), new Vector2(-depth, height), new Vector2(-depth + 0.03f, height) }, width)), material);
    }

    /// <summary>
    /// The outline starts at the leading edge (z, y) and runs back over the top, then forward
    /// underneath. A chord of 0.25 gives a top 3 cm above y at 60 % of the chord, a blunt 1.5 cm
    /// trailing edge and a belly 0.75 cm below y.
    /// </summary>
    private static Vector2[] Airfoil(float chord, float y, float z)
        => new[]
        {
            new Vector2(z, y), new Vector2(z - chord * 0.18f, y + chord * 0.1f), new Vector2(z - chord * 0.6f, y + chord * 0.12f),
            new Vector2(z - chord, y + chord * 0.06f), new Vector2(z - chord, y), new Vector2(z - chord * 0.45f, y - chord * 0.03f),
        };

    private static Mesh Blades(Design d, float width)
    {
        var kit = new MeshKit();
        kit.Add(MeshFactory.Extrude(Airfoil(d.Chord, d.PostHeight, -0.02f), width), Vector3.Zero);
        // On the double deck the upper blade ends at z = -0.234 and the lower at -0.24, so their
        // back edges nearly line up.
        if (d.SecondBlade)
            kit.Add(MeshFactory.Extrude(Airfoil(d.Chord * 0.7f, d.PostHeight + 0.1f, -0.08f), width * 0.96f), Vector3.Zero);
        if (d.EndPlates)
        {
            float plateHeight = d.SecondBlade ? 0.24f : 0.14f;
            var plate = MeshFactory.Box(new Vector3(0.015f, plateHeight, d.Chord + 0.06f));
            // Subtracting 0.03 drops the plate 3 cm below the blade's base line, and the extra
            // 0.06 of length gives 3 cm beyond the chord at each end.
            kit.Add(plate, new Vector3(width / 2f, d.PostHeight + plateHeight / 2f - 0.03f, -0.02f - d.Chord / 2f));
            kit.Add(plate, new Vector3(-width / 2f, d.PostHeight + plateHeight / 2f - 0.03f, -0.02f - d.Chord / 2f));
        }

        return kit.ToMesh(d.Name);
    }

    private static Mesh Posts(Design d, float width)
    {
        var kit = new MeshKit();
        float x = width * 0.32f;
        foreach (float side in new[] { -1f, 1f })
        {
            if (d.SwanNeck)
            {
                // Posts that rise behind the blade and hold it from above.
                kit.Box(new Vector3(side * x, d.PostHeight * 0.55f, -0.02f), new Vector3(0.025f, d.PostHeight * 1.1f, 0.05f), MeshKit.Euler(-18f, 0f, 0f));
                // The arm's underside is 2.5 cm above PostHeight, while the blade's top peaks at
                // 0.12 × 0.28 = 3.4 cm, so the arm bites into the blade from above.
                kit.Box(new Vector3(side * x, d.PostHeight + 0.05f, -d.Chord * 0.35f), new Vector3(0.025f, 0.05f, d.Chord * 0.5f));
            }
            else
            {
                kit.Box(new Vector3(side * x, d.PostHeight / 2f, -d.Chord * 0.45f), new Vector3(0.03f, d.PostHeight, 0.07f));
            }
        }

        return kit.ToMesh(d.Name + "Posts");
    }
}
