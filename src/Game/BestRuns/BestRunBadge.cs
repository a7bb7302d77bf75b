using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.BestRuns;

/// <summary>
/// The level's best time on a level tile, small across its top, with the best stars on tiles that
/// have no stars of their own, and an asterisk when a driving aid helped. Nothing shows for a level
/// never won.
/// </summary>
public static class BestRunBadge
{
    public const string Name = "BestRunBadge";

    public static void Show(GameObject tile, string level, bool withStars)
    {
        if (BestRunStore.Read(level) is not { } best)
            return;
        // The star after the time, as on the end screen: set with a driving aid.
        string text = TimeFormat.FloatToTime(best.BestTime, "#0:00.0") + (best.AidUsed ? "*" : "");
        if (withStars)
            text = new string('★', best.Stars) + new string('☆', 3 - best.Stars) + "  " + text;
        var label = Ui.Text(tile, Name, text, 30f, TextAnchor.MiddleCenter, Anchor.StretchTop, new Vector2(0f, 2f), new Vector2(-24f, 40f), ParkStyle.Gold, bold: true);
        label.bestFit = true;
        label.minFontSize = 18f;
    }
}
