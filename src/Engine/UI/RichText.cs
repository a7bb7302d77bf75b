/*
 * Turns a marked-up string into a list of styled ranges without building a new string: each run
 * only points into the source text by index. Parse scans left to right, asks Classify about each
 * bracketed candidate, and has AddRun close the current run in the style in force before a
 * recognised tag changes it. Bold and colour nest independently, bold as a counter and colour as a
 * small stack. Runs come out in text order without overlap, and the gaps between them are the
 * tags.
 */
namespace LotPilot.Engine;

/// <summary>One stretch of a text in a single colour and weight: a range of the original string, tags excluded.</summary>
public struct TextRun
{
    public int start;
    public int length;
    public bool bold;

    /// <summary>False when no colour tag applies: the text's own colour is used.</summary>
    public bool hasColor;
    public Color color;

    public override readonly string ToString() => $"[{start}+{length}{(bold ? " b" : "")}{(hasColor ? " " + color : "")}]";
}

/// <summary>
/// The rich-text subset of UI texts: <c>&lt;b&gt;…&lt;/b&gt;</c> and <c>&lt;color=#RRGGBB&gt;</c>,
/// <c>&lt;color=#RRGGBBAA&gt;</c> or <c>&lt;color=name&gt;</c> … <c>&lt;/color&gt;</c>, nested. Anything else
/// in angle brackets, or a colour that does not parse, stays in the text as written.
/// </summary>
public static class RichText
{
    private const int MaxColorDepth = 16;

    private enum TagKind
    {
        None,
        Bold,
        EndBold,
        Color,
        EndColor,
    }

    /// <summary>Splits <paramref name="text"/> into runs (line breaks stay inside the runs as '\n').</summary>
    public static void Parse(string text, bool richText, List<TextRun> runs)
    {
        // The caller's list is refilled, so earlier runs are dropped first; an empty text leaves
        // it empty.
        runs.Clear();
        if (!richText)
        {
            if (text.Length > 0)
                runs.Add(new TextRun { start = 0, length = text.Length });
            return;
        }

        Span<Color> colors = stackalloc Color[MaxColorDepth];
        int colorDepth = 0;
        int boldDepth = 0;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                // Without a later '>' the '<' is plain text. A rejected candidate advances the
                // scan by one character only, so of two '<' in a row the first stays in the text
                // and the second can still open a tag.
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var kind = Classify(text.AsSpan(i + 1, close - i - 1), out var tagColor);
                    if (kind != TagKind.None)
                    {
                        // Must run before the depths change, since the text so far belongs to the
                        // old style. One plain letter, a bold tag and another letter give [0+1]
                        // and [4+1 b].
                        AddRun(runs, runStart, i - runStart, boldDepth > 0, colorDepth, colors);
                        switch (kind)
                        {
                            case TagKind.Bold:
                                boldDepth++;
                                break;
                            case TagKind.EndBold:
                                // Clamped so that a stray closing tag cannot cancel a later
                                // opening one; the stray tag is still cut from the text.
                                boldDepth = Math.Max(0, boldDepth - 1);
                                break;
                            case TagKind.Color:
                                if (colorDepth < MaxColorDepth)
                                    colors[colorDepth] = tagColor;
                                else
                                    colors[MaxColorDepth - 1] = tagColor;
                                // Counts on past MaxColorDepth, so closing tags still pair with
                                // opening ones.
                                colorDepth++;
                                break;
                            case TagKind.EndColor:
                                colorDepth = Math.Max(0, colorDepth - 1);
                                break;
                        }

                        i = close + 1;
                        runStart = i;
                        continue;
                    }
                }
            }

            i++;
        }

        AddRun(runs, runStart, text.Length - runStart, boldDepth > 0, colorDepth, colors);
    }

    private static void AddRun(List<TextRun> runs, int start, int length, bool bold, int colorDepth, ReadOnlySpan<Color> colors)
    {
        if (length <= 0)
            return;
        var run = new TextRun { start = start, length = length, bold = bold };
        if (colorDepth > 0)
        {
            run.hasColor = true;
            // Depth 1 reads slot 0; depth 16 and above read slot 15.
            run.color = colors[Math.Min(colorDepth, MaxColorDepth) - 1];
        }

        runs.Add(run);
    }

    /// <summary>
    /// The colour has meaning only when the result is TagKind.Color.
    /// </summary>
    private static TagKind Classify(ReadOnlySpan<char> tag, out Color color)
    {
        color = Color.White;
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
            return TagKind.Bold;
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
            return TagKind.EndBold;
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
            return TagKind.EndColor;
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag["color=".Length..].Trim();
            // The length check keeps a lone quote character from being sliced with its end before
            // its start.
            if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
                value = value[1..^1];
            if (Color.TryParse(value, out color))
                return TagKind.Color;
        }

        return TagKind.None;
    }
}
