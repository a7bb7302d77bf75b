/*
 * Fills a parent with twelve alternative roof attachments, one child object per design, all sized
 * from the same roof length and width. AddTo makes the two shared materials and an empty child per
 * design; Build picks the design by index and hands its pieces to Add, which caches each mesh
 * under a key and attaches it. The name table, the switch in Build and the design count are tied
 * together only by index, so they must change together. Designs that carry a load mostly stand it
 * on the pair of cross bars from Bars.
 */
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Content.Vehicles;

/// <summary>
/// The twelve roof parts, child k being roof k: cross bars, rails, roof boxes, a light bar, an antenna
/// fin, a basket, a scoop, skis, a surfboard and a taxi sign. Built on the roof's surface (y = 0 at the
/// roof), sized to its length and width.
/// </summary>
internal static class RoofVariants
{
    /// <summary>
    /// AddTo loops up to this number, so it has to match both the name table and the cases in
    /// Build: a larger value runs past the end of the names and throws, a smaller one drops the
    /// last designs.
    /// </summary>
    public const int Count = 12;

    private static readonly string[] s_names =
    {
        "RoofBarsSilver", "RoofRailsBlack", "RoofBoxBlack", "RoofBoxLongWhite", "RoofLightBar", "RoofFin",
        "RoofBasket", "RoofScoop", "RoofTwinBoxes", "RoofSkis", "RoofSurfboard", "RoofTaxiSign",
    };

    /// <summary>
    /// Child k is design k only if the parent has no children beforehand. The mesh keys hold key
    /// and k but neither length nor width, so roofs of different sizes need different keys or they
    /// would share meshes.
    /// </summary>
    public static void AddTo(Transform parent, string key, float length, float width)
    {
        var black = Parts.Matte("RoofBlack", new Color(0.08f, 0.08f, 0.09f), 0.35f);
        var silver = Parts.Chrome("RoofSilver", new Color(0.75f, 0.76f, 0.78f));
        for (int k = 0; k < Count; k++)
        {
            var part = GameObject.Create(s_names[k], parent);
            Build(part.transform, k, $"{key}/roof{k}", length, width, black, silver);
        }
    }

    private static void Build(Transform part, int k, string key, float length, float width, Material black, Material silver)
    {
        // The cross bars stand this far ahead of and behind the middle: on a 2 m roof, at z =
        // ±0.56.
        float bz = length * 0.28f;
        switch (k)
        {
            case 0:
                Add(part, key + "/bars", () => Bars(length, width, bz), silver);
                break;
            case 1:
                // The rails fill y 0.02 to 0.07 and the cross bars 0.055 to 0.085, so they overlap
                // and join into one frame.
                Add(part, key + "/rails", () => new MeshKit()
                    .Box(new Vector3(width * 0.45f, 0.045f, 0f), new Vector3(0.04f, 0.05f, length * 0.85f))
                    .Box(new Vector3(-width * 0.45f, 0.045f, 0f), new Vector3(0.04f, 0.05f, length * 0.85f))
                    .Add(Bars(length, width, bz), Vector3.Zero).ToMesh("Rails"), black);
                break;
            case 2:
                Add(part, key + "/bars", () => Bars(length, width, bz), black);
                // A box 0.28 high centred at 0.22 has its underside at 0.08, just below the cross
                // bars' top at 0.085, so no gap shows. A new height needs the centre moved by half
                // the change; the long box and the twin boxes keep the same 0.08.
                Add(part, key + "/box", () => new MeshKit().Add(MeshFactory.RoundedBox(new Vector3(width * 0.6f, 0.28f, length * 0.6f), 0.14f), new Vector3(0f, 0.22f, 0f)).ToMesh("RoofBox"), Parts.Paint("RoofBoxBlack", new Color(0.1f, 0.1f, 0.11f), 0.7f, 0.1f));
                break;
            case 3:
                Add(part, key + "/bars", () => Bars(length, width, bz), black);
                Add(part, key + "/box", () => new MeshKit().Add(MeshFactory.RoundedBox(new Vector3(width * 0.66f, 0.3f, length * 0.88f), 0.16f), new Vector3(0f, 0.23f, 0f)).ToMesh("RoofBoxLong"), Parts.Paint("RoofBoxWhite", new Color(0.92f, 0.92f, 0.93f), 0.7f, 0.1f));
                break;
            case 4:
                Add(part, key + "/bar", () => new MeshKit().Add(Bars(length, width, bz), Vector3.Zero)
                    .Box(new Vector3(0f, 0.12f, bz), new Vector3(width * 0.85f, 0.1f, 0.08f)).ToMesh("LightBar"), black);
                Add(part, key + "/lamps", () =>
                {
                    var kit = new MeshKit();
                    var lamp = MeshFactory.Cylinder(0.07f, 0.04f, 16, MeshAxis.Z);
                    // Subtracting 1.5 centres the four lamps: they land at ±0.1 and ±0.3 of the
                    // width. Each is 0.04 deep and sinks 1 cm into the bar's front face at bz +
                    // 0.04.
                    for (int i = 0; i < 4; i++)
                        kit.Add(lamp, new Vector3((i - 1.5f) * width * 0.2f, 0.12f, bz + 0.05f));
                    return kit.ToMesh("Lamps");
                }, Parts.Glow("RoofLamp", new Color(1f, 0.95f, 0.8f), 1.2f));
                break;
            case 5:
                Add(part, key + "/fin", () => MeshFactory.Extrude(new[] { new Vector2(-length * 0.3f, 0f), new Vector2(-length * 0.3f - 0.2f, 0f), new Vector2(-length * 0.3f - 0.16f, 0.07f), new Vector2(-length * 0.3f - 0.07f, 0.075f) }, 0.06f), black);
                break;
            case 6:
                Add(part, key + "/basket", () =>
                {
                    var kit = new MeshKit().Add(Bars(length, width, bz), Vector3.Zero);
                    float bw = width * 0.75f, bl = length * 0.7f;
                    kit.Box(new Vector3(bw / 2f, 0.17f, 0f), new Vector3(0.03f, 0.06f, bl)).Box(new Vector3(-bw / 2f, 0.17f, 0f), new Vector3(0.03f, 0.06f, bl));
                    kit.Box(new Vector3(0f, 0.17f, bl / 2f), new Vector3(bw, 0.06f, 0.03f)).Box(new Vector3(0f, 0.17f, -bl / 2f), new Vector3(bw, 0.06f, 0.03f));
                    // Seven slats at a pitch of bl / 7 leave half a pitch at either end: with bl =
                    // 1.4 they run from z = -0.6 to 0.6 inside ends at ±0.7.
                    for (int i = -3; i <= 3; i++)
                        kit.Box(new Vector3(0f, 0.11f, i * bl / 7f), new Vector3(bw, 0.015f, 0.03f));
                    return kit.ToMesh("Basket");
                }, black);
                break;
            case 7:
                Add(part, key + "/scoop", () => MeshFactory.Extrude(new[] { new Vector2(length * 0.2f, 0f), new Vector2(-length * 0.15f, 0f), new Vector2(-length * 0.15f, 0.14f), new Vector2(-length * 0.05f, 0.15f) }, width * 0.35f), Parts.Paint("Scoop", new Color(0.2f, 0.21f, 0.23f), 0.6f, 0.3f));
                // This mesh stays centred on its own origin and the object is moved instead; the
                // other pieces have their offset built into the mesh.
                Add(part, key + "/mouth", () => MeshFactory.Box(new Vector3(width * 0.3f, 0.1f, 0.02f)), black, new Vector3(0f, 0.075f, -length * 0.05f + 0.01f));
                break;
            case 8:
                Add(part, key + "/bars", () => Bars(length, width, bz), black);
                // Each box spans 0.03 to 0.35 of the width from the middle, which leaves a gap of
                // 0.06 between them and keeps both within the cross bars' 0.475.
                Add(part, key + "/boxes", () => new MeshKit()
                    .Add(MeshFactory.RoundedBox(new Vector3(width * 0.32f, 0.26f, length * 0.7f), 0.1f), new Vector3(width * 0.19f, 0.21f, 0f))
                    .Add(MeshFactory.RoundedBox(new Vector3(width * 0.32f, 0.26f, length * 0.7f), 0.1f), new Vector3(-width * 0.19f, 0.21f, 0f)).ToMesh("TwinBoxes"), Parts.Paint("TwinBoxes", new Color(0.45f, 0.47f, 0.5f), 0.6f, 0.3f));
                break;
            case 9:
                Add(part, key + "/bars", () => Bars(length, width, bz), black);
                Add(part, key + "/skis", () =>
                {
                    var kit = new MeshKit();
                    for (int i = 0; i < 4; i++)
                        kit.Box(new Vector3((i - 1.5f) * 0.13f, 0.11f, 0f), new Vector3(0.08f, 0.02f, length * 1.05f));
                    return kit.ToMesh("Skis");
                }, Parts.Paint("Skis", new Color(0.1f, 0.55f, 0.85f), 0.8f, 0.1f));
                break;
            case 10:
                Add(part, key + "/bars", () => Bars(length, width, bz), black);
                // The corner radius of 0.17 of the width is almost half the board's 0.36, so its
                // ends come out nearly semicircular.
                Add(part, key + "/board", () => new MeshKit().Add(MeshFactory.RoundedBox(new Vector3(width * 0.36f, 0.06f, length * 1.15f), width * 0.17f, 6), new Vector3(0f, 0.12f, 0f)).ToMesh("Surfboard"), Parts.Paint("Surfboard", new Color(0.98f, 0.62f, 0.12f), 0.85f, 0.05f));
                break;
            case 11:
                Add(part, key + "/sign", () => new MeshKit().Add(MeshFactory.RoundedBox(new Vector3(width * 0.45f, 0.2f, 0.16f), 0.05f), new Vector3(0f, 0.1f, length * 0.1f)).ToMesh("TaxiSign"), Parts.Glow("TaxiSign", new Color(1f, 0.82f, 0.1f), 0.6f));
                break;
        }
    }

    /// <summary>
    /// The feet stand on the roof and reach y = 0.07, the middle of the cross bar, so bar and foot
    /// interlock.
    /// </summary>
    private static Mesh Bars(float length, float width, float bz)
    {
        var kit = new MeshKit();
        foreach (float z in new[] { bz, -bz })
        {
            kit.Box(new Vector3(0f, 0.07f, z), new Vector3(width * 0.95f, 0.03f, 0.05f));
            kit.Box(new Vector3(width * 0.44f, 0.035f, z), new Vector3(0.05f, 0.07f, 0.07f));
            kit.Box(new Vector3(-width * 0.44f, 0.035f, z), new Vector3(0.05f, 0.07f, 0.07f));
        }

        return kit.ToMesh("Bars");
    }

    /// <summary>
    /// The object takes its name from the last part of the key, so "car/roof2/box" gives "box"; the
    /// full key identifies the cached mesh.
    /// </summary>
    private static void Add(Transform part, string key, Func<Mesh> build, Material material, Vector3 position = default)
        => Parts.Solid(key[(key.LastIndexOf('/') + 1)..], part, MeshKit.Cached(key, build), material, position);
}
