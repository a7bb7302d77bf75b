using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game;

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

/// <summary>A time-mode level's tile: number, the time limit and the lock.</summary>
public sealed class UITimePrefab : UILevelTile
{
    public static readonly Template Template = new("UITimePrefab", Build);

    public Text? TimeText;

    private static GameObject Build()
    {
        var (root, tile) = BuildFace<UITimePrefab>("UITimePrefab");
        tile.TimeText = Ui.Text(root, "TimeText", "", 40f, TextAnchor.MiddleCenter, Anchor.StretchBottom, new Vector2(0f, -24f), new Vector2(-30f, 60f), ParkStyle.Warning, bold: true);
        tile.LockedBG = MenuStyle.Lock(root, 110f);
        return root.gameObject;
    }
}

/// <summary>A bonus level's tile: the picture of its vehicle in place of a number.</summary>
public sealed class UIBonusPrefab : Component
{
    public static readonly Template Template = new("UIBonusPrefab", Build);

    public Button? PressButton;
    public Image? BonusBG;
    public Text? BonusText;
    public GameObject? LockedBG;

    private static GameObject Build()
    {
        var root = new GameObject("UIBonusPrefab").AddComponent<RectTransform>();
        root.Place(Anchor.TopLeft, Vector2.Zero, new Vector2(260f, 226f));
        var bonus = root.gameObject.AddComponent<UIBonusPrefab>();
        var face = Ui.Button(root, "PressButton", "", null, Anchor.Stretch, Vector2.Zero, Vector2.Zero, new Color(0.32f, 0.2f, 0.48f, 0.96f));
        face.GetComponent<Image>()!.cornerRadius = MenuStyle.TileRadius;
        bonus.PressButton = face;
        bonus.BonusBG = Ui.Image(face, "BonusBG", null, Anchor.Stretch, Vector2.Zero, new Vector2(-24f, -24f), preserveAspect: true);
        bonus.BonusText = Ui.Text(face, "BonusText", "", 30f, TextAnchor.LowerCenter, Anchor.StretchBottom, new Vector2(0f, -10f), new Vector2(-20f, 40f));
        Ui.Text(face, "BonusStar", "★", 44f, TextAnchor.MiddleCenter, Anchor.TopRight, new Vector2(-14f, 8f), new Vector2(56f, 56f), ParkStyle.Gold).raycastTarget = false;
        bonus.LockedBG = MenuStyle.Lock(face, 110f);
        return root.gameObject;
    }
}
