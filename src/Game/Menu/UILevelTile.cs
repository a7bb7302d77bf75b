using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Menu;

/// <summary>What the two kinds of normal level tile share: the level's number and the lock over a level not yet open.</summary>
public abstract class UILevelTile : Component
{
    public Text? LevelText;
    public GameObject? LockedBG;

    /// <summary>The face of a tile: a rounded button with the level's number in its upper part.</summary>
    protected static (RectTransform Root, T Tile) BuildFace<T>(string name) where T : UILevelTile, new()
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.Place(Anchor.TopLeft, Vector2.Zero, new Vector2(260f, 226f));
        var image = rt.gameObject.AddComponent<Image>();
        image.color = MenuStyle.TileFace;
        image.cornerRadius = MenuStyle.TileRadius;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var tile = button.gameObject.AddComponent<T>();
        tile.LevelText = Ui.Text(button, "LevelText", "", 84f, TextAnchor.MiddleCenter, Anchor.StretchTop, new Vector2(0f, 18f), new Vector2(-20f, 110f), bold: true)
            .With(t => { t.bestFit = true; t.minFontSize = 30f; });
        return (rt, tile);
    }
}
