/*
 * Describes how often the simulated advertisements may appear, as a kind plus a daily limit that
 * counts only for the daily kind, and converts that to and from a short setting text.
 */
using System.Globalization;

namespace LotPilot.Engine;

public enum AdAvailabilityKind
{
    Always,
    Never,
    Daily,
}

/// <summary>When the simulated advertising service has an advertisement to show: always, never, or up to N a day.</summary>
public readonly record struct AdAvailability(AdAvailabilityKind Kind, int DailyLimit = 0)
{
    public static AdAvailability Always => new(AdAvailabilityKind.Always);
    public static AdAvailability Never => new(AdAvailabilityKind.Never);
    public static AdAvailability Daily(int limit) => new(AdAvailabilityKind.Daily, limit);

    /// <summary>Reads "always", "never" or "daily=N" (N ≥ 0).</summary>
    public static bool TryParse(string? text, out AdAvailability availability)
    {
        // Set before parsing, so a caller that ignores a false result still holds Always.
        availability = Always;
        var t = (text ?? "").Trim().ToLowerInvariant();
        switch (t)
        {
            case "always":
                return true;
            case "never":
                availability = Never;
                return true;
        }

        // NumberStyles.None takes digits only: " Daily=3 " is trimmed and lowered to give a limit
        // of 3, while "daily=-1", "daily= 3" and a number too large for int return false.
        if (t.StartsWith("daily=", StringComparison.Ordinal)
            && int.TryParse(t.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            availability = Daily(n);
            return true;
        }

        return false;
    }

    public override string ToString() => Kind switch
    {
        AdAvailabilityKind.Always => "always",
        AdAvailabilityKind.Never => "never",
        _ => FormattableString.Invariant($"daily={DailyLimit}"),
    };
}
