using System.Numerics;
using LotPilot.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace LotPilot.Desktop.Rendering;

/// <summary>
/// The committed DejaVu fonts (regular and bold) rasterised once at a large size with mipmaps, so text
/// stays sharp from small labels to titles. It measures text with the same glyph advances it draws with,
/// which keeps the engine's layout and the picture in agreement.
/// </summary>
internal sealed class FontSet : ITextMeasurer, IDisposable
{
    public const int BaseSize = 96;

    private readonly Font _regular;
    private readonly Font _bold;
    private readonly float[] _regularAdvance;
    private readonly float[] _boldAdvance;
    private readonly int[] _glyphIndex;

    public FontSet(string fontsFolder)
    {
        var codepoints = Codepoints();
        _regular = Load(Path.Combine(fontsFolder, "DejaVuSans.ttf"), codepoints);
        _bold = Load(Path.Combine(fontsFolder, "DejaVuSans-Bold.ttf"), codepoints);
        // A flat table from UTF-16 unit to glyph index avoids raylib's linear glyph search per character.
        _glyphIndex = new int[0x2800];
        Array.Fill(_glyphIndex, -1);
        _regularAdvance = Advances(_regular);
        _boldAdvance = Advances(_bold);
        for (int i = 0; i < codepoints.Length; i++)
        {
            if (codepoints[i] < _glyphIndex.Length)
                _glyphIndex[codepoints[i]] = i;
        }
    }

    /// <summary>Every character the game's texts may use: ASCII, Latin-1, Turkish letters and a few symbols.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
            list.Add(c);
        for (int c = 160; c < 256; c++)
            list.Add(c);
        list.AddRange(new[]
        {
            0x011E, 0x011F, 0x0130, 0x0131, 0x015E, 0x015F, // Ğ ğ İ ı Ş ş (Ç ç Ö ö Ü ü are Latin-1)
            0x2605, 0x2606, 0x2022, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2717, 0x2715, // ★ ☆ • ← ↑ → ↓ ✓ ✗ ✕
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x20AC, 0x20BA, 0x266A, 0x2665, 0x2699, 0x26A0, 0x2212,
            0x25A0, 0x25A1, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25C6, 0x25CB, 0x25CF, 0x2714, 0x2716, // ■ □ ▲ ▶ ▼ ◀ ◆ ○ ● ✔ ✖
        });
        return list.ToArray();
    }

    public Font Regular => _regular;
    public Font Bold => _bold;

    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var adv = bold ? _boldAdvance : _regularAdvance;
        float scale = fontSize / BaseSize;
        float width = 0f;
        for (int i = 0; i < text.Length; i++)
            width += adv[GlyphOf(text[i])];
        return width * scale;
    }

    /// <summary>Draws a run of text with its top-left corner at <paramref name="position"/>; returns the pen's end x.</summary>
    public float Draw(ReadOnlySpan<char> text, Vector2 position, float fontSize, bool bold, RlColor color)
    {
        var font = bold ? _bold : _regular;
        var adv = bold ? _boldAdvance : _regularAdvance;
        float scale = fontSize / BaseSize;
        float x = position.X;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            int g = GlyphOf(c);
            if (c != ' ' && c != '\t' && c >= 32)
                DrawGlyph(font, g, x, position.Y, scale, color);
            x += adv[g] * scale;
        }

        return x;
    }

    public void Dispose()
    {
        Raylib.UnloadFont(_regular);
        Raylib.UnloadFont(_bold);
    }

    /// <summary>Raylib's DrawTextCodepoint without its glyph search: the glyph's box from the atlas, scaled.</summary>
    private static unsafe void DrawGlyph(Font font, int index, float x, float y, float scale, RlColor color)
    {
        var glyph = font.Glyphs[index];
        var rec = font.Recs[index];
        float pad = font.GlyphPadding;
        var dst = new Rectangle(x + (glyph.OffsetX - pad) * scale, y + (glyph.OffsetY - pad) * scale, (rec.Width + 2f * pad) * scale, (rec.Height + 2f * pad) * scale);
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
        Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, color);
    }

    private int GlyphOf(char c)
    {
        int g = c < _glyphIndex.Length ? _glyphIndex[c] : -1;
        // Unknown characters draw as '?', which is always loaded.
        return g >= 0 ? g : _glyphIndex['?'];
    }

    private static unsafe float[] Advances(Font font)
    {
        var a = new float[font.GlyphCount];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            // The same rule raylib uses to lay text out: the advance, or the glyph box when a font gives none.
            a[i] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
        }

        return a;
    }

    private static Font Load(string path, int[] codepoints)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"The font '{path}' is missing; it ships in the Fonts folder beside the program.", path);
        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }
}
