/*
 * Lays out a text label and turns it into draw commands. Emit hands the rectangle and scale to
 * TextLayout.Update, which returns at once when its inputs are unchanged; otherwise it parses the
 * text into runs, picks a font size, wraps the characters into segments and places the lines. Emit
 * then adds one command per segment. Wrapping writes into buffers shared by the size search and
 * the final layout, so the order must stay: choose the size, wrap at that size, then place the
 * lines.
 */
using System.Numerics;

namespace LotPilot.Engine;

/// <summary>
/// The order of the values matters, because PlaceLines takes the column as value % 3 and the row as
/// value / 3. MiddleRight is 5, which gives column 2 (right) and row 1 (middle).
/// </summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum FontStyle
{
    Normal,
    Bold,
}

/// <summary>
/// A label: rich text (<see cref="RichText"/>), line breaks, word wrap inside its rectangle, alignment
/// and optional shrink-to-fit. Font size is in canvas units. The wrapped layout is cached and rebuilt
/// only when the text, a setting, the rectangle or the pixel scale changes, so a steady screen
/// allocates nothing. Labels let the pointer through unless <see cref="Graphic.raycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>Height of a line box as a multiple of the font size, before <see cref="lineSpacing"/>.</summary>
    public const float LineHeightFactor = 1.2f;

    private string _text = "";

    public Text()
    {
        raycastTarget = false;
        _layout = new TextLayout();
    }

    public string text
    {
        get => _text;
        // Null becomes an empty string, so the layout can index the text without a check. Nothing
        // is laid out here; the next Update notices the new string reference.
        set => _text = value ?? "";
    }

    public float fontSize = 36f;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public FontStyle fontStyle = FontStyle.Normal;
    public bool richText = true;

    /// <summary>Breaks lines at spaces (or inside a word too long for a line) to fit the width.</summary>
    public bool wordWrap = true;

    /// <summary>Shrinks the font, down to <see cref="minFontSize"/>, until the text fits the rectangle.</summary>
    public bool bestFit;
    /// <summary>
    /// Read only with best fit, and capped at fontSize there, so a larger minimum never enlarges
    /// the text.
    /// </summary>
    public float minFontSize = 10f;
    /// <summary>
    /// Scales the distance from one line to the next, not the height of a line box, so it has no
    /// effect on a single line.
    /// </summary>
    public float lineSpacing = 1f;

    private readonly TextLayout _layout;

    public bool bold
    {
        get => fontStyle == FontStyle.Bold;
        set => fontStyle = value ? FontStyle.Bold : FontStyle.Normal;
    }

    /// <summary>Width of the widest line in canvas units, from the last layout.</summary>
    public float preferredWidth => _layout.PreferredWidth;

    /// <summary>Height of all lines in canvas units, from the last layout.</summary>
    public float preferredHeight => _layout.PreferredHeight;

    /// <summary>The font size used in the last layout (smaller than <see cref="fontSize"/> when best fit shrank it).</summary>
    public float renderedFontSize => _layout.RenderedFontSize;

    /// <summary>Lines in the last layout.</summary>
    public int lineCount => _layout.LineCount;

    internal override void Emit(UiSystem ui, RectTransform rt, in DrawFrame frame)
    {
        var baseColor = FinalColor(color, frame.Alpha);
        // Runs before the transparency check, so the preferred sizes and line count stay current
        // for a fully faded label too.
        _layout.Update(this, ui.Measurer, rt.LocalRect, frame.Scale);
        if (baseColor.a <= 0f)
            return;
        var box = frame.ToScreen(rt.LocalRect);
        var runs = _layout.Runs;
        for (int i = 0; i < _layout.SegmentCount; i++)
        {
            ref readonly var seg = ref _layout.Segments[i];
            if (seg.Length == 0)
                continue;
            var run = runs[seg.Run];
            var c = baseColor;
            // A run's own colour replaces the label's colour but still takes the state tint and
            // both alphas. With an opaque run, a white tint, a label alpha of 0.5 and a frame
            // alpha of 0.5, the run is drawn at 0.25.
            if (run.hasColor)
            {
                c = run.color * Tint;
                c.a *= color.a * frame.Alpha;
            }

            ref var cmd = ref ui.DrawList.Add();
            cmd.Kind = UiDrawKind.Text;
            // The rectangle is one font size tall, not one line box; seg.Y already includes the
            // gap above the glyphs.
            cmd.Rect = new Rect(box.x + seg.X, box.y + seg.Y, seg.Width, _layout.FontPixels);
            cmd.Color = c;
            cmd.Rotation = frame.Rotation;
            cmd.Pivot = frame.Pivot;
            cmd.Fill = 1f;
            // The command refers to the whole source string plus a range, which avoids allocating
            // a substring per segment.
            cmd.Text = _text;
            cmd.TextStart = seg.Start;
            cmd.TextLength = seg.Length;
            cmd.FontSize = _layout.FontPixels;
            cmd.Bold = run.bold || bold;
        }
    }

    /// <summary>Lays the text out now (normally done by the layout pass), for measuring before the first frame.</summary>
    public void ForceLayout(ITextMeasurer measurer, Vector2 rectSize, float pixelsPerUnit = 1f)
        => _layout.Update(this, measurer, new Rect(0, 0, rectSize.X, rectSize.Y), new Vector2(pixelsPerUnit, pixelsPerUnit));

    internal TextLayout Layout => _layout;
}

/// <summary>A text's wrapped lines and runs, in pixels relative to its unrotated screen rectangle.</summary>
internal sealed class TextLayout
{
    /// <summary>
    /// A stretch of one line that lies within a single run. Start indexes the source text, markup
    /// included. X counts from the start of the line until PlaceLines adds the alignment offset.
    /// </summary>
    internal struct Segment
    {
        public int Run;
        public int Start;
        public int Length;
        public float X;
        public float Y;
        public float Width;
    }

    private readonly List<TextRun> _runs = new();
    /// <summary>
    /// _visChar, _visRun and _widths are parallel: entry p holds a visible character's index in the
    /// source text, its run and its width in pixels. Only the first _visCount entries are valid.
    /// </summary>
    private int[] _visChar = new int[32];
    private int[] _visRun = new int[32];
    private float[] _widths = new float[32];
    private int _visCount;
    private Segment[] _segments = new Segment[8];
    private int _segmentCount;
    /// <summary>
    /// Index of each line's first segment. A line ends where the next one begins, so an empty line
    /// has the same index as its successor.
    /// </summary>
    private int[] _lineFirst = new int[4];
    private float[] _lineWidth = new float[4];
    private int _lineCount;

    // What the cached layout was built from.
    private string? _parsedText;
    /// <summary>
    /// Kept apart from the key fields so that a change of size, scale or style wraps again without
    /// parsing again.
    /// </summary>
    private bool _parsedRich;
    private string? _keyText;
    private bool _keyRich;
    /// <summary>
    /// NaN equals nothing, so the first comparison fails and the first Update builds a layout.
    /// </summary>
    private float _keyFontSize = float.NaN;
    private FontStyle _keyStyle;
    private TextAnchor _keyAlignment;
    private bool _keyWrap;
    private bool _keyBestFit;
    private float _keyMinSize;
    private float _keyLineSpacing;
    private Vector2 _keySize;
    private Vector2 _keyScale;
    private ITextMeasurer? _keyMeasurer;

    public List<TextRun> Runs => _runs;
    public Segment[] Segments => _segments;
    public int SegmentCount => _segmentCount;
    public int LineCount => _lineCount;
    public float FontPixels { get; private set; }
    public float RenderedFontSize { get; private set; }
    public float PreferredWidth { get; private set; }
    public float PreferredHeight { get; private set; }

    public void Update(Text t, ITextMeasurer measurer, Rect local, Vector2 scale)
    {
        if (!Changed(t, measurer, new Vector2(local.width, local.height), scale))
            return;
        string text = t.text;
        if (!ReferenceEquals(text, _parsedText) || t.richText != _parsedRich)
        {
            Parse(text, t.richText);
            _parsedText = text;
            _parsedRich = t.richText;
        }

        // The vertical scale sets the pixel size of the font. Falling back to 1 keeps the division
        // for PreferredHeight valid when the scale is zero.
        float unit = scale.Y > 0f ? scale.Y : 1f;
        float widthPx = local.width * scale.X;
        float heightPx = local.height * scale.Y;
        // With an infinite width no line overflows, so only '\n' breaks lines and best fit is
        // decided by height alone.
        float maxWidth = t.wordWrap ? widthPx : float.PositiveInfinity;
        float chosen = ChooseFontSize(t, measurer, unit, maxWidth, heightPx);
        float fontPx = chosen * unit;
        // Needed even after a best-fit search, whose last trial may have left the buffers wrapped
        // at a different size.
        Wrap(text, measurer, t.bold, fontPx, maxWidth);
        RenderedFontSize = chosen;
        FontPixels = fontPx;
        PlaceLines(t, fontPx, widthPx, heightPx, out float widest, out float totalHeight);
        PreferredWidth = scale.X > 0f ? widest / scale.X : widest;
        PreferredHeight = totalHeight / unit;
    }

    /// <summary>True (and remembered) when anything the layout depends on differs from the last layout's.</summary>
    private bool Changed(Text t, ITextMeasurer measurer, Vector2 size, Vector2 scale)
    {
        // Strings are compared by reference, so an equal text in a new string instance rebuilds
        // the layout. The rectangle's position and the colours are left out because Emit applies
        // them on every call.
        if (ReferenceEquals(t.text, _keyText) && t.richText == _keyRich && t.fontSize == _keyFontSize && t.fontStyle == _keyStyle
            && t.alignment == _keyAlignment && t.wordWrap == _keyWrap && t.bestFit == _keyBestFit && t.minFontSize == _keyMinSize
            && t.lineSpacing == _keyLineSpacing && size == _keySize && scale == _keyScale && ReferenceEquals(measurer, _keyMeasurer))
            return false;
        _keyText = t.text;
        _keyRich = t.richText;
        _keyFontSize = t.fontSize;
        _keyStyle = t.fontStyle;
        _keyAlignment = t.alignment;
        _keyWrap = t.wordWrap;
        _keyBestFit = t.bestFit;
        _keyMinSize = t.minFontSize;
        _keyLineSpacing = t.lineSpacing;
        _keySize = size;
        _keyScale = scale;
        _keyMeasurer = measurer;
        return true;
    }

    /// <summary>The text's font size, or with best fit the largest whole size that fits (the minimum when none does).</summary>
    private float ChooseFontSize(Text t, ITextMeasurer measurer, float unit, float maxWidth, float heightPx)
    {
        float chosen = t.fontSize;
        if (!t.bestFit || t.fontSize <= 0f)
            return chosen;
        float min = MathF.Min(t.minFontSize, t.fontSize);
        if (Fits(t.text, measurer, t.bold, chosen * unit, maxWidth, heightPx, t.lineSpacing))
            return chosen;

        // Binary search over whole sizes below the full size, relying on smaller text fitting
        // whenever larger text does. For sizes 10 to 36 it starts with lo 10 and hi 35 and tries
        // 22; if that fits, it goes on with 23 to 35.
        int lo = (int)MathF.Ceiling(min), hi = (int)MathF.Floor(t.fontSize) - 1;
        // Used when no tried size fits. It is not tested itself, so the text may still overflow.
        chosen = min;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (Fits(t.text, measurer, t.bold, mid * unit, maxWidth, heightPx, t.lineSpacing))
            {
                chosen = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return chosen;
    }

    /// <summary>Moves the wrapped lines' segments to their places for the alignment.</summary>
    private void PlaceLines(Text t, float fontPx, float widthPx, float heightPx, out float widest, out float totalHeight)
    {
        float lineBox = fontPx * LineBox;
        float advance = lineBox * t.lineSpacing;
        // The last line adds a full line box rather than an advance. At 20 pixels with spacing 1.5
        // the box is 24 and the advance 36, so three lines take 24 + 72 = 96. Fits repeats this
        // formula, and the two must agree.
        totalHeight = lineBox + (_lineCount - 1) * advance;
        int column = (int)t.alignment % 3;
        int row = (int)t.alignment / 3;
        // Goes negative when the text is taller than the rectangle: middle rows then overflow at
        // both ends, lower rows at the top.
        float y0 = row switch
        {
            0 => 0f,
            1 => (heightPx - totalHeight) / 2f,
            _ => heightPx - totalHeight,
        };
        widest = 0f;
        for (int line = 0; line < _lineCount; line++)
        {
            float w = _lineWidth[line];
            widest = MathF.Max(widest, w);
            float x0 = column switch
            {
                0 => 0f,
                1 => (widthPx - w) / 2f,
                _ => widthPx - w,
            };
            // The last term centres the glyphs in their line box: a 20 pixel font in a 24 pixel
            // box starts 2 pixels down.
            float y = y0 + line * advance + (lineBox - fontPx) / 2f;
            int end = line + 1 < _lineCount ? _lineFirst[line + 1] : _segmentCount;
            for (int s = _lineFirst[line]; s < end; s++)
            {
                // Adds to the offset within the line, so this may run only once after each Wrap; a
                // second pass would shift the segments again.
                _segments[s].X += x0;
                _segments[s].Y = y;
            }
        }
    }

    private const float LineBox = Text.LineHeightFactor;

    private void Parse(string text, bool rich)
    {
        RichText.Parse(text, rich, _runs);
        int n = 0;
        foreach (var r in _runs)
            n += r.length;
        // The old contents need no copying: the loop below refills the first two arrays and Wrap
        // refills the widths.
        if (_visChar.Length < n)
        {
            int cap = Math.Max(n, _visChar.Length * 2);
            _visChar = new int[cap];
            _visRun = new int[cap];
            _widths = new float[cap];
        }

        // Flattens the runs so wrapping sees only visible characters. Runs at start 0 with length
        // 1 and start 4 with length 2 give _visChar 0, 4, 5 and _visRun 0, 1, 1.
        int p = 0;
        for (int r = 0; r < _runs.Count; r++)
        {
            var run = _runs[r];
            for (int k = 0; k < run.length; k++)
            {
                _visChar[p] = run.start + k;
                _visRun[p] = r;
                p++;
            }
        }

        _visCount = n;
    }

    private bool Fits(string text, ITextMeasurer measurer, bool allBold, float fontPx, float maxWidth, float heightPx, float lineSpacing)
    {
        bool brokeWord = Wrap(text, measurer, allBold, fontPx, maxWidth);
        float lineBox = fontPx * LineBox;
        float total = lineBox + (_lineCount - 1) * lineBox * lineSpacing;
        // A broken word counts as not fitting even when the height is enough, so best fit shrinks
        // the text before it splits a word.
        return !brokeWord && total <= heightPx + 0.01f;
    }

    /// <summary>Greedy line breaking; true when a word had to be broken because it was wider than a line.</summary>
    private bool Wrap(string text, ITextMeasurer measurer, bool allBold, float fontPx, float maxWidth)
    {
        _lineCount = 0;
        _segmentCount = 0;
        // Single-character widths only decide where lines break; EmitLine measures whole stretches
        // again for the widths that are drawn.
        for (int p = 0; p < _visCount; p++)
            _widths[p] = measurer.Measure(text.AsSpan(_visChar[p], 1), fontPx, allBold || _runs[_visRun[p]].bold);

        bool brokeWord = false;
        int lineStart = 0;
        int lastSpace = -1;
        float x = 0f;
        for (int p = 0; p < _visCount; p++)
        {
            char c = text[_visChar[p]];
            // The newline belongs to neither line. One at the end of the text still leaves an
            // empty last line, emitted after the loop.
            if (c == '\n')
            {
                EmitLine(text, measurer, allBold, fontPx, lineStart, p);
                lineStart = p + 1;
                lastSpace = -1;
                x = 0f;
                continue;
            }

            float w = _widths[p];
            // A space never starts a new line, even past the edge; the next visible character
            // does, and EmitLine trims the space.
            if (c == ' ')
            {
                lastSpace = p;
                x += w;
                continue;
            }

            // Requiring p > lineStart puts at least one character on each line, so a rectangle
            // narrower than a glyph still makes progress.
            if (x + w > maxWidth + 0.01f && p > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    // Breaks at the space and carries the started word over. With a width of 50
                    // and 10 per character, "abc def" overflows at 'e': "abc" is emitted, x
                    // restarts at 10 for 'd', and 'e' makes it 20.
                    EmitLine(text, measurer, allBold, fontPx, lineStart, lastSpace);
                    lineStart = lastSpace + 1;
                    x = 0f;
                    for (int k = lineStart; k < p; k++)
                        x += _widths[k];
                }
                else
                {
                    brokeWord = true;
                    EmitLine(text, measurer, allBold, fontPx, lineStart, p);
                    lineStart = p;
                    x = 0f;
                }

                lastSpace = -1;
            }

            x += w;
        }

        // Runs even for empty text, so a layout has at least one line and its height is at least
        // one line box.
        EmitLine(text, measurer, allBold, fontPx, lineStart, _visCount);
        return brokeWord;
    }

    private void EmitLine(string text, ITextMeasurer measurer, bool allBold, float fontPx, int from, int to)
    {
        // Trailing spaces would push centred and right-aligned lines to the left. A line of only
        // spaces ends up with no segments but still counts as a line.
        while (to > from && text[_visChar[to - 1]] == ' ')
            to--;
        if (_lineCount == _lineFirst.Length)
        {
            Array.Resize(ref _lineFirst, _lineCount * 2);
            Array.Resize(ref _lineWidth, _lineCount * 2);
        }

        _lineFirst[_lineCount] = _segmentCount;
        float x = 0f;
        int p = from;
        while (p < to)
        {
            int run = _visRun[p];
            int q = p + 1;
            // Characters of one run are adjacent in the source text, so each stretch can be
            // measured and drawn as a single span.
            while (q < to && _visRun[q] == run)
                q++;
            if (_segmentCount == _segments.Length)
                Array.Resize(ref _segments, _segments.Length * 2);
            int start = _visChar[p];
            int length = q - p;
            float width = measurer.Measure(text.AsSpan(start, length), fontPx, allBold || _runs[run].bold);
            _segments[_segmentCount++] = new Segment { Run = run, Start = start, Length = length, X = x, Width = width };
            x += width;
            p = q;
        }

        _lineWidth[_lineCount] = x;
        _lineCount++;
    }
}
