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
        : this(Rasterise(fontsFolder).GetAwaiter().GetResult())
    {
    }

    /// <summary>
    /// Makes the fonts' textures from glyphs rasterised beforehand (<see cref="Rasterise"/>, which may run
    /// while the window opens); needs the window's GL context.
    /// </summary>
    public FontSet(RasterisedFonts fonts)
    {
        var codepoints = fonts.Codepoints;
        _regular = Upload(fonts.Regular);
        _bold = Upload(fonts.Bold);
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
            0x25A0, 0x25A1, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25C6, 0x25CB, 0x25CF, 0x2714, 0x2716, 0x2600, // ■ □ ▲ ▶ ▼ ◀ ◆ ○ ● ✔ ✖ ☀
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

    /// <summary>
    /// Draws text flat in a plane of the world: x to the right, y up, lines <paramref name="lineHeight"/>
    /// apart, placed by <paramref name="anchor"/> around the origin of <paramref name="localToWorld"/> and
    /// shrunk to <paramref name="maxWidth"/> when wider (0: no limit). Uses the current 3D matrices.
    /// </summary>
    public unsafe void DrawWorld(string text, Matrix4x4 localToWorld, float lineHeight, TextAnchor anchor, bool bold, float maxWidth, RlColor color)
    {
        var font = bold ? _bold : _regular;
        int lines = 1;
        float widest = 0f, current = 0f;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                lines++;
                widest = Math.Max(widest, current);
                current = 0f;
            }
            else
            {
                current += (bold ? _boldAdvance : _regularAdvance)[GlyphOf(c)];
            }
        }

        widest = Math.Max(widest, current);
        float scale = lineHeight / BaseSize;
        if (maxWidth > 0f && widest * scale > maxWidth)
            scale = maxWidth / widest;
        float blockWidth = widest * scale, blockHeight = lines * BaseSize * scale;
        int column = (int)anchor % 3, row = (int)anchor / 3;
        float top = row switch { 0 => 0f, 1 => blockHeight / 2f, _ => blockHeight };
        float pad = font.GlyphPadding;
        float tw = font.Texture.Width, th = font.Texture.Height;

        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        int start = 0;
        for (int line = 0; line < lines; line++)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0)
                end = text.Length;
            var span = text.AsSpan(start, end - start);
            float width = Measure(span, BaseSize, bold) * scale;
            float x = column switch { 0 => 0f, 1 => -width / 2f, _ => -width };
            float y = top - line * BaseSize * scale;
            for (int i = 0; i < span.Length; i++)
            {
                int g = GlyphOf(span[i]);
                var glyph = font.Glyphs[g];
                var rec = font.Recs[g];
                if (span[i] > ' ')
                {
                    float x0 = x + (glyph.OffsetX - pad) * scale, x1 = x0 + (rec.Width + 2f * pad) * scale;
                    float y0 = y - (glyph.OffsetY - pad) * scale, y1 = y0 - (rec.Height + 2f * pad) * scale;
                    float u0 = (rec.X - pad) / tw, u1 = (rec.X + rec.Width + pad) / tw;
                    float v0 = (rec.Y - pad) / th, v1 = (rec.Y + rec.Height + pad) / th;
                    // Slightly in front of the surface the label sits on (towards -z, where it faces).
                    WorldVertex(localToWorld, x0, y0, u0, v0);
                    WorldVertex(localToWorld, x0, y1, u0, v1);
                    WorldVertex(localToWorld, x1, y1, u1, v1);
                    WorldVertex(localToWorld, x1, y0, u1, v0);
                }

                x += (bold ? _boldAdvance : _regularAdvance)[g] * scale;
            }

            start = end + 1;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void WorldVertex(Matrix4x4 m, float x, float y, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, -0.002f), m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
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

    /// <summary>
    /// Rasterises both fonts' glyphs and packs their atlases on worker threads: this is most of a font's
    /// loading time and needs no window, so the program starts it before opening one.
    /// </summary>
    public static Task<RasterisedFonts> Rasterise(string fontsFolder)
    {
        var codepoints = Codepoints();
        var regular = Task.Run(() => RasteriseOne(Path.Combine(fontsFolder, "DejaVuSans.ttf"), codepoints));
        var bold = Task.Run(() => RasteriseOne(Path.Combine(fontsFolder, "DejaVuSans-Bold.ttf"), codepoints));
        return Task.WhenAll(regular, bold).ContinueWith(_ => new RasterisedFonts(regular.Result, bold.Result, codepoints), TaskScheduler.Default);
    }

    // raylib's own font loading, split where the GL context is first needed: glyph data and atlas here, the texture in Upload.
    private const int GlyphPadding = 4;

    private static unsafe RasterisedFont RasteriseOne(string path, int[] codepoints)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"The font '{path}' is missing; it ships in the Fonts folder beside the program.", path);
        var data = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(file, data.Length, BaseSize, points, codepoints.Length, FontType.Default);
        if (glyphs == null)
            throw new InvalidDataException($"The font '{path}' could not be read.");
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
        // The mipmaps too: made here they cost the worker, made from the texture they cost the first frame.
        Raylib.ImageMipmaps(&atlas);
        return new RasterisedFont((nint)glyphs, (nint)recs, codepoints.Length, atlas);
    }

    private static unsafe Font Upload(RasterisedFont raster)
    {
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = raster.GlyphCount,
            GlyphPadding = GlyphPadding,
            Glyphs = (GlyphInfo*)raster.Glyphs,
            Recs = (Rectangle*)raster.Recs,
            Texture = Raylib.LoadTextureFromImage(raster.Atlas),
        };
        Raylib.UnloadImage(raster.Atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }
}

/// <summary>One font's glyphs and packed atlas image, made without a window; owned by raylib's allocator.</summary>
internal readonly record struct RasterisedFont(nint Glyphs, nint Recs, int GlyphCount, Raylib_cs.Image Atlas);

/// <summary>Both fonts rasterised for the same code points, ready for <see cref="FontSet"/>.</summary>
internal sealed record RasterisedFonts(RasterisedFont Regular, RasterisedFont Bold, int[] Codepoints);
