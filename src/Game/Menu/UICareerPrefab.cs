using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Menu;

/// <summary>A career level's tile: number, the stars earned and the lock.</summary>
public sealed class UICareerPrefab : UILevelTile
{
    public static readonly Template Template = new("UICareerPrefab", Build);

    public Image? StarShowBG;
    public Text[] Stars = [];

    /// <summary>Shows the stars earned as a share of the level's stars; a level with no stars to earn shows none.</summary>
    public void ShowStars(int earned, int total)
    {
        float fill = StarFill(earned, total);
        if (StarShowBG != null)
            StarShowBG.fillAmount = fill;
        ParkStyle.LightStars(Stars, fill);
    }

    public static float StarFill(int earned, int total) => total <= 0 ? 0f : Math.Clamp((float)earned / total, 0f, 1f);

    private static GameObject Build()
    {
        var (root, tile) = BuildFace<UICareerPrefab>("UICareerPrefab");
        tile.Stars = ParkStyle.Stars(root, "Stars", 3, 46f, 6f, Anchor.Bottom, new Vector2(0f, -40f));
        Ui.Panel(root, "StarTrack", Anchor.StretchBottom, new Vector2(0f, -18f), new Vector2(-60f, 10f), ParkStyle.Track, 5f).raycastTarget = false;
        tile.StarShowBG = Ui.Fill(root, "StarShowBG", FillMethod.Horizontal, 0f, Anchor.StretchBottom, new Vector2(0f, -18f), new Vector2(-60f, 10f), ParkStyle.Gold);
        tile.StarShowBG.cornerRadius = 5f;
        tile.LockedBG = MenuStyle.Lock(root, 110f);
        return root.gameObject;
    }
}
