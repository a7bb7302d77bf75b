using LotPilot.Engine;

namespace LotPilot.Game.Rewards;

/// <summary>The luck wheel's face, drawn by the game: equal coloured sectors with light dividers, a studded rim and a hub.</summary>
public static class LuckWheelArt
{
    public const int Size = 512;

    private static readonly Color[] s_sectorColors =
    [
        new(0.9f, 0.26f, 0.24f), new(0.98f, 0.66f, 0.16f), new(0.2f, 0.62f, 0.36f), new(0.18f, 0.48f, 0.9f),
        new(0.6f, 0.3f, 0.86f), new(0.95f, 0.42f, 0.6f), new(0.13f, 0.7f, 0.74f), new(0.98f, 0.8f, 0.2f),
    ];

    private static readonly Dictionary<int, Texture2D> s_cache = new();

    static LuckWheelArt() => StaticRegistry.Register(() => s_cache.Clear());

    /// <summary>The colour of sector <paramref name="index"/>; neighbours always differ.</summary>
    public static Color SectorColor(int index, int sections)
    {
        // An odd count would put two sectors of the same colour side by side where the wheel closes.
        int colours = sections % 2 == 1 && sections <= s_sectorColors.Length ? sections : s_sectorColors.Length;
        return s_sectorColors[index % Math.Max(1, colours)];
    }

    /// <summary>
    /// The face for <paramref name="sections"/> sectors. Sector j is centred j sector angles clockwise
    /// from the top, which is where it stands when the wheel has turned j sector angles the other way.
    /// </summary>
    public static Texture2D Face(int sections)
    {
        sections = Math.Max(1, sections);
        if (s_cache.TryGetValue(sections, out var cached))
            return cached;
        var tex = new Texture2D(Size, Size) { name = "LuckWheelFace" + sections };
        float centre = (Size - 1) / 2f;
        float outer = Size / 2f - 1f;
        float rim = outer * 0.92f;
        float hub = outer * 0.16f;
        float sector = 360f / sections;
        var rimColor = new Color(0.16f, 0.13f, 0.22f);
        var divider = new Color(1f, 0.96f, 0.88f);
        var stud = new Color(1f, 0.9f, 0.55f);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float dx = x - centre, dy = y - centre;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                if (r > outer + 1f)
                {
                    tex.SetPixel(x, y, Color.Clear);
                    continue;
                }

                // Clockwise from the top, with y growing downwards as the picture's rows do.
                float angle = MathF.Atan2(dx, -dy) * Mathf.Rad2Deg;
                if (angle < 0f)
                    angle += 360f;
                Color c;
                if (r > rim)
                {
                    float studAngle = (angle + sector / 4f) % (sector / 2f) - sector / 4f;
                    float studDistance = MathF.Abs(studAngle) * Mathf.Deg2Rad * (rim + outer) / 2f;
                    float ring = MathF.Abs(r - (rim + outer) / 2f);
                    c = studDistance * studDistance + ring * ring < 49f ? stud : rimColor;
                }
                else if (r < hub)
                {
                    c = r < hub * 0.7f ? new Color(0.98f, 0.86f, 0.36f) : rimColor;
                }
                else
                {
                    int j = (int)((angle + sector / 2f) / sector) % sections;
                    float edge = MathF.Abs(((angle + sector / 2f) % sector) - 0f);
                    float fromEdge = MathF.Min(edge, sector - edge) * Mathf.Deg2Rad * r;
                    var fill = SectorColor(j, sections);
                    // A gentle shade towards the centre gives the face some depth.
                    float shade = 0.82f + 0.18f * (r / rim);
                    c = fromEdge < 2.5f ? divider : new Color(fill.r * shade, fill.g * shade, fill.b * shade);
                }

                // Soft outer edge against the card.
                float alpha = Math.Clamp(outer + 1f - r, 0f, 1f);
                tex.SetPixel(x, y, new Color(c.r, c.g, c.b, alpha));
            }
        }

        tex.Apply();
        s_cache[sections] = tex;
        return tex;
    }
}
