/*
 * Builds the tutorial popup and fills in its wording in two steps. Build lays out a card with five
 * picture cells and an OK button, leaves the translated captions empty and stores their Text
 * references on the component. Start then copies the strings from LanguageManager into those
 * references, so a new caption needs a field, a place in Build and a line in Start. Neither the
 * time scale nor the pause flag is set here, so closing has nothing to restore.
 */
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game;

/// <summary>
/// The tutorial popup of a level's first play: controls, the bay, the stars, the gears and the pedals.
/// It does not pause the game; the countdown waits for the first drive or reverse anyway.
/// </summary>
public sealed class UIGameInfoPrefabs : Component
{
    public static readonly Template Template = new("GameInfo", Build);

    public Text? InfoCarControlChoiseText;
    public Text? InfoParkHereText;
    public Text? InfoStarText;
    public Text? InfoGearText;
    public Text? InfoGasText;
    public Text? InfoBrakeText;
    public Text? InfoOKText;
    public Text? InfoControllerText;

    protected override void Start()
    {
        // Without a language manager the captions keep the empty strings from Build; the arrows,
        // gear letters and stars are fixed glyphs and show regardless.
        var texts = LanguageManager.Instance;
        if (texts == null)
            return;
        Set(InfoCarControlChoiseText, texts.InfoCarControlChoiseText);
        Set(InfoParkHereText, texts.InfoParkHereText);
        Set(InfoStarText, texts.InfoStarText);
        Set(InfoGearText, texts.InfoGearText);
        Set(InfoGasText, texts.InfoGasText);
        Set(InfoBrakeText, texts.InfoBrakeText);
        Set(InfoOKText, texts.InfoOKText);
        Set(InfoControllerText, texts.InfoControllerText);
    }

    /// <summary>Removes this popup only, silently: it does not go through the screen stack.</summary>
    public void DestroySelf() => Destroy(gameObject);

    /// <summary>
    /// Skips a missing widget, so one unassigned caption does not keep the ones after it from being
    /// filled.
    /// </summary>
    private static void Set(Text? widget, string text)
    {
        if (widget != null)
            widget.text = text;
    }

    private static GameObject Build()
    {
        const float cellWidth = 440f;
        const float cellHeight = 300f;
        var root = ParkStyle.Root("GameInfo");
        var info = root.gameObject.AddComponent<UIGameInfoPrefabs>();
        ParkStyle.DimBackdrop(root);
        var card = ParkStyle.CardPanel(root, "Card", new Vector2(1500f, 724f), strip: ParkStyle.Warning);

        // Three cells a row, two rows; each cell has a picture above its text.
        RectTransform Cell(string name, int column, int row)
        {
            // Column 1 lies on the card's centre line, so columns 0, 1 and 2 give x = -470, 0 and
            // 470. The rows start 48 and 376 below the card's top; the second ends at 676, which
            // leaves the same margin of 48 in the 724-high card. A change of cell size or gap
            // therefore needs a new card size too.
            var x = (column - 1) * (cellWidth + 30f);
            var cell = Ui.Panel(card, name, Anchor.Top, new Vector2(x, 48f + row * (cellHeight + 28f)), new Vector2(cellWidth, cellHeight), ParkStyle.CardInset, 22f);
            cell.raycastTarget = false;
            return cell.rectTransform;
        }

        // The box is 124 high and ends 16 above the cell's bottom, so it begins at 300 - 16 - 124
        // = 160, just under the parking sign, which ends at 150.
        Text Caption(RectTransform cell, string name, float fontSize = 30f)
            => ParkStyle.Body(cell, name, "", fontSize, Anchor.StretchBottom, new Vector2(0f, -16f), new Vector2(-30f, 124f));

        var controls = Cell("Controls", 0, 0);
        info.InfoControllerText = ParkStyle.Title(controls, "InfoControllerText", "", 40f, Anchor.StretchTop, new Vector2(0f, 30f), new Vector2(-30f, 60f), ParkStyle.Warning);
        Ui.Text(controls, "Arrows", "←  →", 70f, TextAnchor.MiddleCenter, Anchor.StretchTop, new Vector2(0f, 90f), new Vector2(0f, 86f), bold: true);
        info.InfoCarControlChoiseText = Caption(controls, "InfoCarControlChoiseText", 28f);

        var bay = Cell("ParkHere", 1, 0);
        var sign = Ui.Panel(bay, "Sign", Anchor.Top, new Vector2(0f, 30f), new Vector2(120f, 120f), ParkStyle.Accent, 18f);
        sign.raycastTarget = false;
        Ui.Text(sign, "P", "P", 90f, bold: true);
        info.InfoParkHereText = Caption(bay, "InfoParkHereText", 34f);

        var stars = Cell("Stars", 2, 0);
        // Stars creates the whole row in the unlit colour, so each star is recoloured here.
        foreach (var star in ParkStyle.Stars(stars, "Stars", 3, 90f, 16f, Anchor.Top, new Vector2(0f, 40f)))
            star.color = ParkStyle.Gold;
        info.InfoStarText = Caption(stars, "InfoStarText");

        var gears = Cell("Gears", 0, 1);
        var letters = Ui.Container(gears, "Letters", Anchor.Top, new Vector2(0f, 26f), new Vector2(300f, 90f));
        foreach (var (letter, x, color) in new[] { ("D", -100f, ParkStyle.Go), ("P", 0f, ParkStyle.Accent), ("R", 100f, ParkStyle.Danger) })
        {
            var key = Ui.Panel(letters, letter, Anchor.Center, new Vector2(x, 0f), new Vector2(82f, 82f), color, 16f);
            key.raycastTarget = false;
            Ui.Text(key, "Letter", letter, 56f, bold: true);
        }

        // A taller box than Caption's, 170 instead of 124, with a smaller font. It begins at 300 -
        // 12 - 170 = 118, right below the letter row that ends at 116.
        info.InfoGearText = ParkStyle.Body(gears, "InfoGearText", "", 26f, Anchor.StretchBottom, new Vector2(0f, -12f), new Vector2(-24f, 170f));

        var pedals = Cell("Pedals", 1, 1);
        var gas = Ui.Panel(pedals, "Gas", Anchor.Center, new Vector2(90f, 0f), new Vector2(140f, 220f), ParkStyle.Go, 20f);
        gas.raycastTarget = false;
        info.InfoGasText = ParkStyle.Title(gas, "InfoGasText", "", 40f, Anchor.Stretch, Vector2.Zero, new Vector2(-16f, 0f));
        var brake = Ui.Panel(pedals, "Brake", Anchor.Center, new Vector2(-90f, 20f), new Vector2(160f, 160f), ParkStyle.Danger, 20f);
        brake.raycastTarget = false;
        info.InfoBrakeText = ParkStyle.Title(brake, "InfoBrakeText", "", 40f, Anchor.Stretch, Vector2.Zero, new Vector2(-16f, 0f));

        // The button takes the sixth place of the grid: x = 470 is column 2, and 48 + 300 + 28 +
        // (300 - 130) / 2 = 461 centres it vertically in the second row.
        var ok = ParkStyle.Action(card, "InfoOKButton", "", info.DestroySelf, Anchor.Top, new Vector2(470f, 48f + cellHeight + 28f + (cellHeight - 130f) / 2f),
            new Vector2(cellWidth, 130f), ParkStyle.Go, 48f);
        // Action adds its Label child even for an empty caption, so there is a text here for Start
        // to fill.
        info.InfoOKText = ParkStyle.LabelOf(ok);
        return root.gameObject;
    }
}
