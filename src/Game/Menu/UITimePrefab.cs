/*
 * Builds the time-mode tile by adding a time text and a lock to the face from BuildFace;
 * UITimeCategory.ShowLevel fills in the time.
 */
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Menu;

/// <summary>A time-mode level's tile: number, the time limit and the lock.</summary>
public sealed class UITimePrefab : UILevelTile
{
    public static readonly Template Template = new("UITimePrefab", Build);

    public Text? TimeText;

    private static GameObject Build()
    {
        var (root, tile) = BuildFace<UITimePrefab>("UITimePrefab");
        tile.TimeText = Ui.Text(root, "TimeText", "", 40f, TextAnchor.MiddleCenter, Anchor.StretchBottom, new Vector2(0f, -24f), new Vector2(-30f, 60f), ParkStyle.Warning, bold: true);
        // Kept in an inherited field, so the base tile can reach the lock.
        tile.LockedBG = MenuStyle.Lock(root, 110f);
        return root.gameObject;
    }
}
