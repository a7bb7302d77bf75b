/*
 * Checks how label text becomes runs and how those runs become positioned draw commands. The
 * parsing tests call RichText.Parse directly and compare its runs, in a compact notation, with the
 * expected string. The layout tests put a label on a canvas, run one host frame, then read the
 * text commands from the draw list and the label's own figures, such as lineCount. Expected
 * positions rest on the approximate measurer's fixed character widths, so they hold only for that
 * measurer.
 */
using System.Numerics;
using LotPilot.Engine.Testing;

namespace LotPilot.Engine.Tests.UI;

public class UiTextTests
{
    // Runs written as "text" with a leading * for bold and {colour} for a colour tag, joined by |.
    [Theory]
    [InlineData("LEVEL 1", "LEVEL 1")]
    [InlineData("a<b>bold</b>c", "a|*bold|c")]
    [InlineData("<color=#FF0000>red</color> rest", "{FF0000FF}red| rest")]
    [InlineData("<color=#00FF0080>half</color>", "{00FF0080}half")]
    [InlineData("<color=green>5</color> LITER =", "{00FF00FF}5| LITER =")]
    [InlineData("<color=red>r<b>rb<color=#0000FF>b</color>rb</b></color>n", "{FF0000FF}r|*{FF0000FF}rb|*{0000FFFF}b|*{FF0000FF}rb|n")]
    [InlineData("<i>x</i> and <color=notacolour>y", "<i>x</i> and <color=notacolour>y")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("one\ntwo", "one\ntwo")]
    [InlineData("<b></b>", "")]
    public void Rich_text_parses_into_runs(string source, string expected)
    {
        var runs = new List<TextRun>();
        RichText.Parse(source, true, runs);
        Assert.Equal(expected, string.Join("|", runs.Select(r => Describe(source, r))));
    }

    [Fact]
    public void Without_rich_text_tags_are_plain_characters()
    {
        var runs = new List<TextRun>();
        RichText.Parse("<b>x</b>", false, runs);
        Assert.Equal("<b>x</b>", Describe("<b>x</b>", Assert.Single(runs)));
    }

    /// <summary>
    /// A run carries only a start and length, so its text is cut from the source, tags and all. In
    /// "a&lt;b&gt;bold&lt;/b&gt;c" the bold run starts at 4 with length 4. Channels are scaled back
    /// to 0-255 and rounded, so an alpha of 80 in hex survives the trip through float.
    /// </summary>
    private static string Describe(string source, TextRun r)
    {
        string colour = r.hasColor
            ? "{" + $"{(int)MathF.Round(r.color.r * 255):X2}{(int)MathF.Round(r.color.g * 255):X2}{(int)MathF.Round(r.color.b * 255):X2}{(int)MathF.Round(r.color.a * 255):X2}" + "}"
            : "";
        return (r.bold ? "*" : "") + colour + source.Substring(r.start, r.length);
    }

    // The approximate measurer gives 0.55 × size per character (0.58 bold): 11 px per character at size 20.
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperRight, 1f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerCenter, 0.5f, 1f)]
    public void Wrapped_lines_are_aligned_inside_the_rect(TextAnchor alignment, float alignX, float alignY)
    {
        using var host = new GameTestHost();
        var canvas = Ui.Canvas("HUD");
        // The width of 110 px holds ten characters. "aaaa bbbb" takes 99 px and the whole text 154
        // px, so it breaks before "cccc".
        var label = Ui.Text(canvas, "Label", "aaaa bbbb cccc", 20, alignment, Anchor.TopLeft, new Vector2(100, 200), new Vector2(110, 200));
        host.Frame();

        var lines = TextCommands(host);
        Assert.Equal(new[] { "aaaa bbbb", "cccc" }, lines.Select(c => c.Text!.Substring(c.TextStart, c.TextLength)));
        Assert.Equal(99f, lines[0].Rect.width, 3);
        Assert.Equal(44f, lines[1].Rect.width, 3);
        float lineBox = 20 * Text.LineHeightFactor;
        float top = 200 + (200 - 2 * lineBox) * alignY;
        for (int i = 0; i < 2; i++)
        {
            // The slack is shared out for each line separately: right-aligned, the 99 px line
            // starts at 111 and the 44 px line at 166.
            Assert.Equal(100 + (110 - lines[i].Rect.width) * alignX, lines[i].Rect.x, 3);
            // A command's rect is as tall as the font, not the line box, so it sits half the
            // difference below the top of its line.
            Assert.Equal(top + i * lineBox + (lineBox - 20) / 2, lines[i].Rect.y, 3);
            Assert.Equal(20f, lines[i].FontSize);
        }

        Assert.Equal(2, label.lineCount);
        Assert.Equal(99f, label.preferredWidth, 3);
    }

    [Fact]
    public void Line_breaks_runs_and_long_words_split_into_commands_per_line()
    {
        using var host = new GameTestHost(1280, 720);
        var canvas = Ui.Canvas("HUD");
        // 30 canvas units at scale 2/3 is 20 px: 11 px per regular character.
        var label = Ui.Text(canvas, "Label", "ab <color=red>cd</color>\n<b>xyz</b>  longlongword", 30, TextAnchor.UpperLeft, Anchor.TopLeft,
            new Vector2(0, 0), new Vector2(120, 600));
        label.color = new Color(1, 1, 1, 0.5f);
        host.Frame();

        // The substring gets no inferred tuple name, which is why it is read as Item1 below.
        var runs = TextCommands(host).Select(c => (c.Text!.Substring(c.TextStart, c.TextLength), c.Rect.x, c.Bold, c.Color)).ToList();
        Assert.Equal(5, runs.Count);
        Assert.Equal(("ab ", 0f, false), (runs[0].Item1, runs[0].x, runs[0].Bold));
        Assert.Equal(("cd", 33f, false), (runs[1].Item1, runs[1].x, runs[1].Bold));
        // The tag replaces the label's white but the label's alpha of 0.5 still applies.
        Assert.Equal(new Color(1, 0, 0, 0.5f), runs[1].Color);
        Assert.Equal(("xyz", 0f, true), (runs[2].Item1, runs[2].x, runs[2].Bold));
        // The spaces after "xyz" are where its line breaks; "longlongword" (12 × 11 px) is wider than
        // the 80 px line on its own, so it is broken inside the word.
        Assert.Equal(new[] { "longlon", "gword" }, runs.Skip(3).Select(r => r.Item1));
        Assert.Equal(0f, runs[3].x);
        // Five runs make four lines, because "ab " and "cd" share the first.
        Assert.Equal(4, label.lineCount);
    }

    [Fact]
    public void Best_fit_shrinks_to_fit_but_not_below_the_minimum()
    {
        using var host = new GameTestHost();
        var canvas = Ui.Canvas("HUD");
        var fits = Ui.Text(canvas, "Fits", "GARAGE", 100, anchor: Anchor.TopLeft, size: new Vector2(200, 100)).With(t => t.bestFit = true);
        // At size 12 a character is 6.6 px wide, so these 33 characters need at least four lines
        // in a box 20 px high. The text still overflows and the minimum wins.
        var floor = Ui.Text(canvas, "Floor", "A VERY LONG TITLE THAT CANNOT FIT", 100, anchor: Anchor.TopLeft, size: new Vector2(60, 20))
            .With(t => { t.bestFit = true; t.minFontSize = 12; });
        host.Frame();

        // Six characters at 0.55 × size must fit 200 px: size 60 is the largest whole size.
        Assert.Equal(60f, fits.renderedFontSize);
        Assert.Equal(1, fits.lineCount);
        Assert.Equal(12f, floor.renderedFontSize);
    }

    /// <summary>
    /// Commands keep their draw order, which the tests rely on when they index them.
    /// </summary>
    private static List<UiDrawCommand> TextCommands(GameTestHost host)
        => host.Runtime.UI.DrawList.AsSpan().ToArray().Where(c => c.Kind == UiDrawKind.Text).ToList();
}
