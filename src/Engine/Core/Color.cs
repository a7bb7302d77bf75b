/*
 * Holds a colour as four floats and offers parsing, blending, multiplication and exact comparison.
 * Operations return new values and do not clamp channels, so results may leave 0..1. TryParse
 * turns hex text into bytes and goes through FromBytes, while most names map to the constants
 * here.
 */
namespace LotPilot.Engine;

/// <summary>An RGBA colour with float channels (0..1 for ordinary colours; stored palettes may hold other values).</summary>
[Serializable]
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);
    /// <summary>
    /// Not pure red plus green, so the name "yellow" and the text "#FFFF00" parse to different
    /// colours.
    /// </summary>
    public static Color Yellow => new(1, 0.92f, 0.016f, 1);
    public static Color Grey => new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>A colour from 8-bit channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA" or a few colour names; false when the text is not a colour.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Color color)
    {
        // Set before parsing, so a failed call leaves White in the out parameter.
        color = White;
        if (text.Length > 0 && text[0] == '#')
        {
            var hex = text[1..];
            if ((hex.Length == 6 || hex.Length == 8)
                && uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out uint v))
            {
                // Six digits carry no alpha, so they move up a byte and opaque is filled in:
                // FFA500 becomes FFA500FF, which splits into 255, 165, 0 and 255.
                if (hex.Length == 6)
                    v = (v << 8) | 0xFF;
                color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            }

            return false;
        }

        // Names match in any letter case but are not trimmed; empty text ends in the default
        // branch and returns false.
        switch (text.ToString().ToLowerInvariant())
        {
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "red": color = Red; return true;
            case "green": color = Green; return true;
            case "blue": color = Blue; return true;
            case "yellow": color = Yellow; return true;
            case "grey" or "gray": color = Grey; return true;
            case "orange": color = FromBytes(255, 165, 0); return true;
            default: return false;
        }
    }

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Clamping keeps the result between the two colours: t = 1.5 gives y, not a point beyond
        // it.
        t = Mathf.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Scales alpha as well, so halving an opaque colour also makes it half transparent; follow
    /// with WithAlpha to dim the channels only.
    /// </summary>
    public static Color operator *(Color x, float s) => new(x.r * s, x.g * s, x.b * s, x.a * s);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>
    /// Exact float comparison without tolerance: colours reached by different arithmetic may differ
    /// in the last bit and count as unequal.
    /// </summary>
    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => FormattableString.Invariant($"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
