using System.Globalization;

namespace LotPilot.Game.Core;

/// <summary>
/// Turns a number of seconds into the text the HUD, the end screen and the time-mode list show. The
/// park controller and the time-mode list each offer <c>FloatToTime</c>; both forward here.
/// </summary>
/// <remarks>
/// The HUD calls this every frame while the countdown runs, so it builds the text on the stack and
/// allocates nothing but the result. Minutes, seconds and fractions are computed in single precision and
/// cut, never rounded. The seconds-only layouts show the seconds within the minute and separate seconds
/// and fraction with a colon ("00.00" of 75.25 is "15:25"), as the game has always shown them.
/// </remarks>
public static class TimeFormat
{
    /// <summary>The text for an unknown layout name.</summary>
    public const string Error = "error";

    /// <summary>The layout the game itself uses everywhere.</summary>
    public const string MinutesSeconds = "#00:00";

    /// <summary>Every layout name, in the order they are documented.</summary>
    public static readonly IReadOnlyList<string> Layouts =
    [
        "0:00.00", "0:00.0", "0:00.000", "#0:00.00", "#0:00.0", "#0:00.000", "#0:00", "#00:00",
        "00.00", "00.000", "00.0", "#0.0", "#00.000",
    ];

    private enum Part : byte
    {
        None,
        Minutes,
        Seconds,
        Tenths,
        Hundredths,
        Thousandths,
    }

    /// <summary>
    /// Writes <paramref name="toConvert"/> seconds in the layout named by <paramref name="format"/>
    /// (exact, case-sensitive); an unknown name gives "error".
    /// </summary>
    public static string FloatToTime(float toConvert, string? format)
    {
        // (first value, its digits), separator, (second value, its digits), separator, (third value, its digits)
        (Part a, int aw, char s1, Part b, int bw, char s2, Part c, int cw) layout = format switch
        {
            "0:00.00" => (Part.Minutes, 1, ':', Part.Seconds, 2, '.', Part.Hundredths, 2),
            "0:00.0" => (Part.Minutes, 1, ':', Part.Seconds, 2, '.', Part.Tenths, 1),
            "0:00.000" => (Part.Minutes, 1, ':', Part.Seconds, 2, '.', Part.Thousandths, 3),
            "#0:00.00" => (Part.Minutes, 1, ':', Part.Seconds, 2, '.', Part.Hundredths, 2),
            "#0:00.0" => (Part.Minutes, 1, ':', Part.Seconds, 2, '.', Part.Tenths, 1),
            "#0:00.000" => (Part.Minutes, 1, ':', Part.Seconds, 2, '.', Part.Thousandths, 3),
            "#0:00" => (Part.Minutes, 1, ':', Part.Seconds, 2, '\0', Part.None, 0),
            "#00:00" => (Part.Minutes, 2, ':', Part.Seconds, 2, '\0', Part.None, 0),
            "00.00" => (Part.Seconds, 2, ':', Part.Hundredths, 2, '\0', Part.None, 0),
            "00.000" => (Part.Seconds, 2, ':', Part.Thousandths, 3, '\0', Part.None, 0),
            "00.0" => (Part.Seconds, 2, ':', Part.Tenths, 1, '\0', Part.None, 0),
            "#0.0" => (Part.Seconds, 1, ':', Part.Tenths, 1, '\0', Part.None, 0),
            "#00.000" => (Part.Seconds, 2, ':', Part.Thousandths, 3, '\0', Part.None, 0),
            _ => (Part.None, 0, '\0', Part.None, 0, '\0', Part.None, 0),
        };
        if (layout.a == Part.None)
            return Error;

        Span<char> text = stackalloc char[96];
        int n = 0;
        if (!Append(text, ref n, Value(toConvert, layout.a), layout.aw))
            return Fallback(toConvert, layout);
        text[n++] = layout.s1;
        if (!Append(text, ref n, Value(toConvert, layout.b), layout.bw))
            return Fallback(toConvert, layout);
        if (layout.c != Part.None)
        {
            text[n++] = layout.s2;
            if (!Append(text, ref n, Value(toConvert, layout.c), layout.cw))
                return Fallback(toConvert, layout);
        }

        return new string(text[..n]);
    }

    /// <summary>One value of the layout; the remainders keep the sign of the dividend.</summary>
    private static float Value(float t, Part part) => part switch
    {
        Part.Minutes => MathF.Floor(t / 60f),
        Part.Seconds => MathF.Floor(t) % 60f,
        Part.Tenths => MathF.Floor(t * 10f % 10f),
        Part.Hundredths => MathF.Floor(t * 100f % 100f),
        Part.Thousandths => MathF.Floor(t * 1000f % 1000f),
        _ => 0f,
    };

    /// <summary>Writes a whole number with at least <paramref name="digits"/> digits; false if it is not a writable whole number.</summary>
    private static bool Append(Span<char> text, ref int n, float value, int digits)
    {
        // Beyond this every float is still whole, but it no longer fits a long; such times are left to the slow path.
        if (!(MathF.Abs(value) < 9e18f))
            return false;
        long v = (long)value;
        if (v < 0)
        {
            text[n++] = '-';
            v = -v;
        }

        Span<char> reversed = stackalloc char[20];
        int count = 0;
        do
        {
            reversed[count++] = (char)('0' + (int)(v % 10));
            v /= 10;
        }
        while (v != 0);
        while (count < digits)
            reversed[count++] = '0';
        for (int i = count - 1; i >= 0; i--)
            text[n++] = reversed[i];
        return true;
    }

    /// <summary>Times too large for a long, infinities and NaN: written by the framework's number formatting.</summary>
    private static string Fallback(float t, (Part a, int aw, char s1, Part b, int bw, char s2, Part c, int cw) layout)
    {
        var culture = CultureInfo.InvariantCulture;
        string Write(Part p, int w) => Value(t, p).ToString(new string('0', w), culture);
        string text = Write(layout.a, layout.aw) + layout.s1 + Write(layout.b, layout.bw);
        return layout.c == Part.None ? text : text + layout.s2 + Write(layout.c, layout.cw);
    }
}
