/*
 * Paints textures pixel by pixel and keeps them in one dictionary that both methods share. A call
 * looks up its key first and draws, applies and stores a texture only on a miss. A hit ignores the
 * other arguments, so different colours or another height need a different key, unique across both
 * methods.
 */
using LotPilot.Engine;

namespace LotPilot.Game.Content;

/// <summary>Pictures the game draws itself: gradients and lot patterns for backgrounds and bars.</summary>
public static class ProceduralArt
{
    private static readonly Dictionary<string, Texture2D> s_cache = new();

    static ProceduralArt() => StaticRegistry.Register(() => s_cache.Clear());

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static Texture2D VerticalGradient(string key, Color top, Color bottom, int height = 128)
    {
        if (s_cache.TryGetValue(key, out var cached))
            return cached;
        var tex = new Texture2D(4, height) { name = key };
        for (int y = 0; y < height; y++)
        {
            // Dividing by height - 1 makes the last row exactly the bottom colour.
            var c = Color.Lerp(top, bottom, y / (float)(height - 1));
            for (int x = 0; x < 4; x++)
                tex.SetPixel(x, y, c);
        }

        tex.Apply();
        s_cache[key] = tex;
        return tex;
    }

    /// <summary>A night-blue lot seen from above: asphalt grain, bay lines and a warm horizon glow.</summary>
    public static Texture2D LotBackdrop(string key, Color accent)
    {
        if (s_cache.TryGetValue(key, out var cached))
            return cached;
        const int w = 480, h = 270;
        var tex = new Texture2D(w, h) { name = key };
        // The seed comes from the key's length alone, so keys of equal length start from the same
        // seed.
        var rng = new RandomSource(key.Length * 7919);
        var top = new Color(0.05f, 0.07f, 0.12f);
        var bottom = new Color(0.13f, 0.15f, 0.2f);
        for (int y = 0; y < h; y++)
        {
            float t = y / (float)(h - 1);
            var row = Color.Lerp(top, bottom, t);
            // A bell curve: 35% accent at t = 0.62, about 13% at 0.2 to either side.
            float glow = MathF.Exp(-MathF.Pow((t - 0.62f) * 5f, 2f)) * 0.35f;
            row = Color.Lerp(row, accent, glow);
            for (int x = 0; x < w; x++)
            {
                float grain = (rng.NextFloat() - 0.5f) * 0.025f;
                var c = new Color(row.r + grain, row.g + grain, row.b + grain, 1f);
                // Bay lines in perspective on the lower half.
                if (t > 0.66f)
                {
                    float depth = (t - 0.66f) / 0.34f;
                    // Bays widen from 40 pixels at depth 0 to 130 in the last row.
                    float spacing = 40f + depth * 90f;
                    float centre = (x - w / 2f) / spacing;
                    // Distance to the nearest line in bay widths; x = 240 gives 0, so one line
                    // runs down the middle.
                    float frac = MathF.Abs(centre - MathF.Round(centre));
                    if (frac < 0.02f + depth * 0.015f)
                        c = Color.Lerp(c, new Color(0.92f, 0.92f, 0.86f), 0.55f);
                }

                tex.SetPixel(x, y, c);
            }
        }

        tex.Apply();
        s_cache[key] = tex;
        return tex;
    }
}
