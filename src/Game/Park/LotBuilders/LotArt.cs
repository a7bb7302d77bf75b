using LotPilot.Engine;

namespace LotPilot.Game.Park.LotBuilders;

/// <summary>
/// The lots' procedural pictures: asphalt, worn paint, concrete, brick, facades with windows, grass,
/// bark and foliage. Each is drawn once per process and shared: the pictures depend on nothing but
/// their own fixed seeds, and drawing the asphalt takes a noticeable moment.
/// </summary>
internal static class LotArt
{
    private static readonly Dictionary<string, Texture2D> s_cache = new();

    public static Texture2D Asphalt => Get("Lot/Asphalt", () => DrawAsphalt(512, 11, new Color(0.33f, 0.335f, 0.35f)));

    /// <summary>
    /// Repaired asphalt: a little lighter and greyer than the lot's, with its own grain. Darker than the
    /// asphalt, a patch with straight edges reads as a shadow cast by nothing.
    /// </summary>
    public static Texture2D AsphaltPatch => Get("Lot/AsphaltPatch", () => DrawAsphalt(256, 13, new Color(0.36f, 0.36f, 0.365f)));

    public static Texture2D Paint => Get("Lot/Paint", () => DrawPaint(128, 23));

    public static Texture2D Concrete => Get("Lot/Concrete", () => DrawConcrete(128, 37));

    public static Texture2D Grass => Get("Lot/Grass", () => DrawGrass(256, 41));

    public static Texture2D Foliage => Get("Lot/Foliage", () => DrawFoliage(128, 53));

    public static Texture2D Bark => Get("Lot/Bark", () => DrawBark(64, 59));

    public static Texture2D Brick => Get("Lot/Brick", () => DrawBrick(256, 61));

    /// <summary>One 3 m by 3 m bay of an office front: rendered wall and a window with frame and sill.</summary>
    public static Texture2D OfficeFacade => Get("Lot/OfficeFacade", () => DrawFacade(128, 67, brick: false));

    /// <summary>One 3 m by 3 m bay of an old brick building with a tall window.</summary>
    public static Texture2D BrickFacade => Get("Lot/BrickFacade", () => DrawFacade(128, 71, brick: true));

    /// <summary>Ribbed steel cladding of sheds and containers, 1 m per repeat.</summary>
    public static Texture2D Cladding => Get("Lot/Cladding", () => DrawCladding(64, 73));

    /// <summary>A roller door 4 m wide and 4.5 m tall with its slats.</summary>
    public static Texture2D DockDoor => Get("Lot/DockDoor", () => DrawDockDoor(128, 79));

    /// <summary>Soft round oil stain with transparent edges.</summary>
    public static Texture2D Stain => Get("Lot/Stain", () => DrawStain(64, 83));

    /// <summary>Diagonal hazard stripes (yellow and black) for barrier arms, bumpers and dock edges.</summary>
    public static Texture2D Hazard => Get("Lot/Hazard", () => DrawHazard(64));

    /// <summary>A round pool of lamp light, bright in the middle and fading to nothing at its rim.</summary>
    public static Texture2D LightPool => Get("Lot/LightPool", () => DrawLightPool(64));

    /// <summary>Draws every picture now, so the first park scene only uploads them (the program does it on a worker thread).</summary>
    public static void DrawAll()
    {
        _ = Asphalt;
        _ = AsphaltPatch;
        _ = Paint;
        _ = Concrete;
        _ = Grass;
        _ = Foliage;
        _ = Bark;
        _ = Brick;
        _ = OfficeFacade;
        _ = BrickFacade;
        _ = Cladding;
        _ = DockDoor;
        _ = Stain;
        _ = Hazard;
        _ = LightPool;
    }

    private static Texture2D Get(string key, Func<Texture2D> draw)
    {
        lock (s_cache)
        {
            if (!s_cache.TryGetValue(key, out var tex))
            {
                tex = draw();
                tex.name = key;
                tex.Apply();
                s_cache[key] = tex;
            }

            return tex;
        }
    }

    // ---- noise --------------------------------------------------------------------------------

    /// <summary>Value noise that tiles with period <paramref name="period"/> lattice cells.</summary>
    private static float TileNoise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float sx = fx * fx * (3f - 2f * fx), sy = fy * fy * (3f - 2f * fy);
        float a = Hash(x0, y0, period, seed), b = Hash(x0 + 1, y0, period, seed);
        float c = Hash(x0, y0 + 1, period, seed), d = Hash(x0 + 1, y0 + 1, period, seed);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    private static float Hash(int x, int y, int period, int seed)
    {
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1274126177);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>Octaves of tiling noise over a picture of <paramref name="size"/> pixels, 0..1.</summary>
    private static float Fbm(int px, int py, int size, int baseCells, int octaves, int seed)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        int cells = baseCells;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * TileNoise(px * cells / (float)size, py * cells / (float)size, cells, seed + o * 101);
            norm += amp;
            amp *= 0.5f;
            cells *= 2;
        }

        return sum / norm;
    }

    private static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    // ---- pictures -----------------------------------------------------------------------------

    private static Texture2D DrawAsphalt(int size, int seed, Color baseColor)
    {
        var tex = new Texture2D(size, size);
        var rng = new RandomSource(seed);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Broad blotches of wear, medium mottling, then the grain of the stones.
                float broad = Fbm(x, y, size, 3, 3, seed);
                float mid = Fbm(x, y, size, 16, 2, seed + 7);
                float grain = rng.NextFloat();
                float k = 0.82f + (broad - 0.5f) * 0.32f + (mid - 0.5f) * 0.14f + (grain - 0.5f) * 0.12f;
                var c = Shade(baseColor, k);
                // Warm and cool stones.
                float tint = (Hash(x, y, size, seed + 3) - 0.5f) * 0.03f;
                c.r += tint;
                c.b -= tint;
                // A few lighter stones and dark pits; too many read as snow from the driver's seat.
                if (grain > 0.993f)
                    c = Color.Lerp(c, new Color(0.55f, 0.54f, 0.52f), 0.6f);
                else if (grain < 0.01f)
                    c = Shade(c, 0.7f);
                tex.SetPixel(x, y, c);
            }
        }

        // Thin cracks: random walks of darker pixels.
        for (int n = 0; n < 6; n++)
        {
            float px = rng.NextFloat() * size, py = rng.NextFloat() * size;
            float angle = rng.NextFloat() * MathF.PI * 2f;
            int steps = 40 + (int)(rng.NextFloat() * 90f);
            for (int s = 0; s < steps; s++)
            {
                angle += (rng.NextFloat() - 0.5f) * 0.7f;
                px += MathF.Cos(angle);
                py += MathF.Sin(angle);
                int ix = ((int)px % size + size) % size, iy = ((int)py % size + size) % size;
                tex.SetPixel(ix, iy, Shade(tex.GetPixel(ix, iy), 0.72f));
            }
        }

        return tex;
    }

    private static Texture2D DrawPaint(int size, int seed)
    {
        var tex = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Worn paint: mostly bright, with scuffs where tyres have rubbed it.
                float wear = Fbm(x, y, size, 8, 3, seed);
                float grain = Hash(x, y, size, seed + 1);
                float k = wear > 0.68f ? 0.62f + 0.2f * grain : 0.9f + 0.1f * grain;
                tex.SetPixel(x, y, new Color(k, k, k * 0.98f));
            }
        }

        return tex;
    }

    private static Texture2D DrawConcrete(int size, int seed)
    {
        var tex = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float n = Fbm(x, y, size, 4, 4, seed);
                float g = Hash(x, y, size, seed + 5);
                float k = 0.78f + (n - 0.5f) * 0.25f + (g - 0.5f) * 0.08f;
                tex.SetPixel(x, y, new Color(0.8f * k + 0.02f, 0.79f * k + 0.02f, 0.76f * k + 0.02f));
            }
        }

        return tex;
    }

    private static Texture2D DrawGrass(int size, int seed)
    {
        var tex = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float n = Fbm(x, y, size, 4, 4, seed);
                float blade = Hash(x, y, size, seed + 9);
                float k = 0.75f + (n - 0.5f) * 0.45f + (blade - 0.5f) * 0.25f;
                var c = new Color(0.3f * k, 0.52f * k, 0.2f * k);
                if (n > 0.64f)
                    c = Color.Lerp(c, new Color(0.45f, 0.5f, 0.25f), (n - 0.64f) * 2f);
                tex.SetPixel(x, y, c);
            }
        }

        return tex;
    }

    private static Texture2D DrawFoliage(int size, int seed)
    {
        var tex = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float n = Fbm(x, y, size, 8, 3, seed);
                float leaf = Hash(x, y, size, seed + 2);
                float k = 0.6f + n * 0.55f + (leaf - 0.5f) * 0.25f;
                tex.SetPixel(x, y, new Color(0.62f * k, 0.85f * k, 0.45f * k));
            }
        }

        return tex;
    }

    private static Texture2D DrawBark(int size, int seed)
    {
        var tex = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float ridge = TileNoise(x * 12f / size, y * 3f / size, 12, seed);
                float k = 0.6f + ridge * 0.5f + (Hash(x, y, size, seed) - 0.5f) * 0.15f;
                tex.SetPixel(x, y, new Color(0.42f * k, 0.32f * k, 0.24f * k));
            }
        }

        return tex;
    }

    private static Texture2D DrawBrick(int size, int seed)
    {
        // 4 courses and 2 bricks across per repeat; one repeat is 1 m.
        var tex = new Texture2D(size, size);
        int course = size / 12;
        int brick = size / 4;
        for (int y = 0; y < size; y++)
        {
            int row = y / course;
            int offset = row % 2 == 0 ? 0 : brick / 2;
            for (int x = 0; x < size; x++)
            {
                int bx = (x + offset) % size;
                bool mortar = y % course < 2 || bx % brick < 2;
                int id = row * 7 + (x + offset) / brick;
                float tone = Hash(id, row, 997, seed);
                float grain = Hash(x, y, size, seed + 4);
                Color c = mortar
                    ? new Color(0.7f, 0.68f, 0.64f)
                    : Shade(new Color(0.64f, 0.32f + tone * 0.06f, 0.24f), 0.8f + tone * 0.3f);
                tex.SetPixel(x, y, Shade(c, 0.92f + grain * 0.1f));
            }
        }

        return tex;
    }

    private static Texture2D DrawFacade(int size, int seed, bool brick)
    {
        var tex = new Texture2D(size, size);
        // Row 0 of the picture is its top: v = 0 is the bottom of a floor.
        float winL = brick ? 0.3f : 0.16f, winR = brick ? 0.7f : 0.84f;
        float winTop = brick ? 0.16f : 0.22f, winBottom = brick ? 0.72f : 0.7f;
        var wall = brick ? new Color(0.6f, 0.33f, 0.26f) : new Color(0.86f, 0.83f, 0.76f);
        var frame = brick ? new Color(0.9f, 0.88f, 0.82f) : new Color(0.32f, 0.34f, 0.37f);
        for (int y = 0; y < size; y++)
        {
            float fy = y / (float)size;
            for (int x = 0; x < size; x++)
            {
                float fx = x / (float)size;
                float grain = Hash(x, y, size, seed);
                Color c;
                if (fx > winL && fx < winR && fy > winTop && fy < winBottom)
                {
                    float ix = (fx - winL) / (winR - winL), iy = (fy - winTop) / (winBottom - winTop);
                    bool mullion = MathF.Abs(ix - 0.5f) < 0.025f || (!brick && MathF.Abs(iy - 0.3f) < 0.025f) || ix < 0.04f || ix > 0.96f || iy < 0.05f || iy > 0.95f;
                    if (mullion)
                    {
                        c = frame;
                    }
                    else
                    {
                        // Sky reflected at the top of the glass, dark interior below, a diagonal glint.
                        var glass = Color.Lerp(new Color(0.55f, 0.68f, 0.8f), new Color(0.12f, 0.16f, 0.22f), iy * 1.1f);
                        float glint = MathF.Abs((ix - iy * 0.6f) - 0.35f) < 0.06f ? 0.18f : 0f;
                        c = new Color(glass.r + glint, glass.g + glint, glass.b + glint);
                    }
                }
                else if (fx > winL - 0.03f && fx < winR + 0.03f && fy >= winBottom && fy < winBottom + 0.05f)
                {
                    c = new Color(0.82f, 0.8f, 0.76f);
                }
                else if (brick)
                {
                    int course = size / 20;
                    int row = y / course;
                    int bx = (x + (row % 2 == 0 ? 0 : size / 12)) % (size / 6);
                    bool mortar = y % course == 0 || bx == 0;
                    float tone = Hash((x + (row % 2) * 11) / (size / 6), row, 501, seed);
                    c = mortar ? new Color(0.68f, 0.65f, 0.6f) : Shade(wall, 0.85f + tone * 0.3f);
                }
                else
                {
                    // A floor band under the window line.
                    c = fy > 0.9f ? Shade(wall, 0.86f) : wall;
                }

                tex.SetPixel(x, y, Shade(c, 0.94f + grain * 0.08f));
            }
        }

        return tex;
    }

    private static Texture2D DrawCladding(int size, int seed)
    {
        var tex = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Four ribs per metre across; light on one flank, shade on the other.
                float phase = (x * 4f / size) % 1f;
                float k = phase < 0.15f ? 1.12f : phase < 0.3f ? 0.78f : 0.95f;
                float dirt = Fbm(x, y, size, 4, 2, seed);
                k *= 0.9f + dirt * 0.16f + (Hash(x, y, size, seed) - 0.5f) * 0.04f;
                tex.SetPixel(x, y, new Color(k * 0.85f, k * 0.87f, k * 0.9f));
            }
        }

        return tex;
    }

    private static Texture2D DrawDockDoor(int size, int seed)
    {
        var tex = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float fx = x / (float)size, fy = y / (float)size;
                bool frame = fx < 0.05f || fx > 0.95f || fy < 0.05f;
                float slat = (fy * 18f) % 1f;
                float k = slat < 0.12f ? 0.7f : 0.95f;
                var c = frame ? new Color(0.95f, 0.75f, 0.1f) : new Color(0.58f * k, 0.62f * k, 0.66f * k);
                if (!frame && fy > 0.9f)
                    c = Shade(c, 0.8f);
                tex.SetPixel(x, y, Shade(c, 0.95f + Hash(x, y, size, seed) * 0.07f));
            }
        }

        return tex;
    }

    private static Texture2D DrawStain(int size, int seed)
    {
        var tex = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy) + (Fbm(x, y, size, 4, 2, seed) - 0.5f) * 0.5f;
                float a = Mathf.Clamp01(1f - r) * 0.55f;
                tex.SetPixel(x, y, new Color(0.08f, 0.08f, 0.09f, a));
            }
        }

        return tex;
    }

    private static Texture2D DrawHazard(int size)
    {
        var tex = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                bool yellow = ((x + y) / (size / 2)) % 2 == 0;
                tex.SetPixel(x, y, yellow ? new Color(0.95f, 0.75f, 0.08f) : new Color(0.1f, 0.1f, 0.1f));
            }
        }

        return tex;
    }

    private static Texture2D DrawLightPool(int size)
    {
        var tex = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = Mathf.Clamp01(MathF.Sqrt(dx * dx + dy * dy));
                float a = (1f - r) * (1f - r);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }

        return tex;
    }
}
