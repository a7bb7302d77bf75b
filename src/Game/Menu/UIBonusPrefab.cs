/*
 * Builds the bonus tile's object tree in code and wires its button, picture, caption and lock veil
 * to the component's fields; the click action, picture and caption start empty.
 */
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Menu;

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
        // On a stretched anchor the size is added to the parent's, so the 260 by 226 tile leaves
        // 236 by 202 for the picture.
        bonus.BonusBG = Ui.Image(face, "BonusBG", null, Anchor.Stretch, Vector2.Zero, new Vector2(-24f, -24f), preserveAspect: true);
        bonus.BonusText = Ui.Text(face, "BonusText", "", 30f, TextAnchor.LowerCenter, Anchor.StretchBottom, new Vector2(0f, -10f), new Vector2(-20f, 40f));
        Ui.Text(face, "BonusStar", "★", 44f, TextAnchor.MiddleCenter, Anchor.TopRight, new Vector2(-14f, 8f), new Vector2(56f, 56f), ParkStyle.Gold).raycastTarget = false;
        // Added last so the veil covers the picture, caption and star; it takes no raycasts, so
        // showing it does not by itself block presses.
        bonus.LockedBG = MenuStyle.Lock(face, 110f);
        return root.gameObject;
    }
}
