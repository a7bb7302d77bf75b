using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Park.Screens;

/// <summary>
/// The tutorial popup of a level's first play: controls, the bay, the stars, the gears and the pedals,
/// each with its keyboard keys on the desktop. The game stands still behind it, as behind the pause
/// screen, until it is confirmed with its button, Enter, Space or Esc.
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

    private bool _closed;

    protected override void Start()
    {
        // A player reading the controls must not find the car rolled into a wall, or the clock run down.
        ParkManager.Instance?.Pause.Hold(this, stopTime: true);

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

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Escape))
            DestroySelf();
    }

    /// <summary>Removes this popup only, silently (it does not go through the screen stack), and lets the game go on.</summary>
    public void DestroySelf()
    {
        if (_closed)
            return;
        Release();
        Destroy(gameObject);
    }

    // Another popup or the end of the game may close the layer under the tutorial: its pause must not outlive it.
    protected override void OnDestroy()
    {
        if (!_closed)
            Release();
    }

    private void Release()
    {
        _closed = true;
        UIParkPause.ReleaseFrom(this);
    }

    /// <summary>True while a tutorial is up or was closed this frame: the key that closed it must not also open the pause screen.</summary>
    internal static bool IsOpenIn(Transform? layer) => layer != null && layer.gameObject.GetComponentInChildren<UIGameInfoPrefabs>() != null;

    /// <summary>
    /// Skips a missing widget, so one unassigned caption does not keep the ones after it from being
    /// filled.
    /// </summary>
    private static void Set(Text? widget, string text)
    {
        if (widget != null)
            widget.text = text;
    }

    private const float CellWidth = 440f;
    private const float CellHeight = 300f;

    private static GameObject Build()
    {
        var root = ParkStyle.Root("GameInfo");
        var info = root.gameObject.AddComponent<UIGameInfoPrefabs>();
        ParkStyle.DimBackdrop(root);
        var card = ParkStyle.CardPanel(root, "Card", new Vector2(1500f, 724f), strip: ParkStyle.Warning, fit: false);
        var grid = card.gameObject.AddComponent<TutorialGrid>();
        grid.cellSize = new Vector2(CellWidth, CellHeight);
        // The grid sizes the card before the fit measures it.
        ParkStyle.FitToScreen(card);

        // Six cells in reading order, three a row (two in a portrait window); each has a picture above its text.
        bool keys = ParkStyle.ShowsKeyboard;
        ControlsCell(info, Cell(card, grid, "Controls"), keys);
        ParkHereCell(info, Cell(card, grid, "ParkHere"));
        StarsCell(info, Cell(card, grid, "Stars"));
        GearsCell(info, Cell(card, grid, "Gears"), keys);
        PedalsCell(info, Cell(card, grid, "Pedals"), keys);
        ConfirmCell(info, card, grid, keys);
        return root.gameObject;
    }

    private static RectTransform Cell(Image card, TutorialGrid grid, string name)
    {
        var cell = Ui.Panel(card, name, Anchor.Top, Vector2.Zero, new Vector2(CellWidth, CellHeight), ParkStyle.CardInset, 22f);
        cell.raycastTarget = false;
        grid.cells.Add(cell.rectTransform);
        return cell.rectTransform;
    }

    private static Text Caption(RectTransform cell, string name, float fontSize = 30f)
        => ParkStyle.Body(cell, name, "", fontSize, Anchor.StretchBottom, new Vector2(0f, -16f), new Vector2(-30f, 124f));

    /// <summary>Steering: the arrows (and the keys on a keyboard) and how to choose the control.</summary>
    private static void ControlsCell(UIGameInfoPrefabs info, RectTransform controls, bool keys)
    {
        info.InfoControllerText = ParkStyle.Title(controls, "InfoControllerText", "", 40f, Anchor.StretchTop, new Vector2(0f, 26f), new Vector2(-30f, 56f), ParkStyle.Warning);
        Ui.Text(controls, "Arrows", "◀   ▶", 56f, TextAnchor.MiddleCenter, Anchor.Top, new Vector2(0f, 88f), new Vector2(240f, 70f), bold: true);
        if (keys)
        {
            ParkStyle.KeyCap(controls, "KeyA", "A", Anchor.Top, new Vector2(-150f, 96f));
            ParkStyle.KeyCap(controls, "KeyD", "D", Anchor.Top, new Vector2(150f, 96f));
        }

        info.InfoCarControlChoiseText = Caption(controls, "InfoCarControlChoiseText", 28f);
    }

    /// <summary>The bay sign and where to park.</summary>
    private static void ParkHereCell(UIGameInfoPrefabs info, RectTransform bay)
    {
        var sign = Ui.Panel(bay, "Sign", Anchor.Top, new Vector2(0f, 30f), new Vector2(120f, 120f), ParkStyle.Accent, 18f);
        sign.raycastTarget = false;
        Ui.Text(sign, "P", "P", 90f, bold: true);
        info.InfoParkHereText = Caption(bay, "InfoParkHereText", 34f);
    }

    private static void StarsCell(UIGameInfoPrefabs info, RectTransform stars)
    {
        foreach (var star in ParkStyle.Stars(stars, "Stars", 3, 90f, 16f, Anchor.Top, new Vector2(0f, 40f)))
            star.color = ParkStyle.Gold;
        info.InfoStarText = Caption(stars, "InfoStarText");
    }

    /// <summary>The gear letters, each with its key on a keyboard.</summary>
    private static void GearsCell(UIGameInfoPrefabs info, RectTransform gears, bool keys)
    {
        var letters = Ui.Container(gears, "Letters", Anchor.Top, new Vector2(0f, 18f), new Vector2(300f, 130f));
        foreach (var (letter, key, x, color) in new[] { ("D", "1", -100f, ParkStyle.Go), ("P", "2", 0f, ParkStyle.Accent), ("R", "3", 100f, ParkStyle.Danger) })
        {
            var tile = Ui.Panel(letters, letter, Anchor.Top, new Vector2(x, 0f), new Vector2(72f, 72f), color, 16f);
            tile.raycastTarget = false;
            Ui.Text(tile, "Letter", letter, 50f, bold: true);
            if (keys)
                ParkStyle.KeyCap(letters, "Key" + key, key, Anchor.Top, new Vector2(x, 80f), 48f, 44f);
        }

        info.InfoGearText = ParkStyle.Body(gears, "InfoGearText", "", 26f, Anchor.StretchBottom, new Vector2(0f, -10f), new Vector2(-24f, 136f));
    }

    /// <summary>The pedals as the on-screen ones look, each with its key under its caption.</summary>
    private static void PedalsCell(UIGameInfoPrefabs info, RectTransform pedals, bool keys)
    {
        var brake = Ui.Panel(pedals, "Brake", Anchor.Center, new Vector2(-80f, 20f), new Vector2(170f, 170f), ParkStyle.Danger, 20f);
        brake.raycastTarget = false;
        info.InfoBrakeText = ParkStyle.Title(brake, "InfoBrakeText", "", 36f, Anchor.StretchTop, new Vector2(0f, 24f), new Vector2(-16f, 50f));
        var gas = Ui.Panel(pedals, "Gas", Anchor.Center, new Vector2(110f, 0f), new Vector2(150f, 230f), ParkStyle.Go, 20f);
        gas.raycastTarget = false;
        info.InfoGasText = ParkStyle.Title(gas, "InfoGasText", "", 36f, Anchor.StretchTop, new Vector2(0f, 40f), new Vector2(-16f, 50f));
        if (keys)
        {
            ParkStyle.KeyCap(brake, "KeyS", "S", Anchor.Bottom, new Vector2(0f, -22f));
            ParkStyle.KeyCap(gas, "KeyW", "W", Anchor.Bottom, new Vector2(0f, -30f));
        }
    }

    /// <summary>The last cell, without a background: the handbrake and its key over the confirm button.</summary>
    private static void ConfirmCell(UIGameInfoPrefabs info, Image card, TutorialGrid grid, bool keys)
    {
        var confirm = Ui.Container(card, "Confirm", Anchor.Top, Vector2.Zero, new Vector2(CellWidth, CellHeight));
        grid.cells.Add(confirm);
        if (keys)
        {
            // The handbrake has no caption of its own: its button and its key side by side.
            var handbrake = Ui.Container(confirm, "Handbrake", Anchor.Top, new Vector2(0f, 14f), new Vector2(CellWidth, 80f));
            // Drawn as the on-screen button's sign: a P in a white ring.
            var button = Ui.Panel(handbrake, "Button", Anchor.Center, new Vector2(-70f, 0f), new Vector2(76f, 76f), Color.White, 38f);
            button.raycastTarget = false;
            Ui.Panel(button, "Inside", Anchor.Center, Vector2.Zero, new Vector2(60f, 60f), ParkStyle.Danger, 30f).raycastTarget = false;
            Ui.Text(button, "Icon", "P", 36f, bold: true).raycastTarget = false;
            ParkStyle.KeyCap(handbrake, "KeySpace", "Space", Anchor.Center, new Vector2(60f, 0f), 150f);
        }

        var ok = ParkStyle.Action(confirm, "InfoOKButton", "", info.DestroySelf, Anchor.Top, new Vector2(0f, keys ? 130f : (CellHeight - 130f) / 2f),
            new Vector2(CellWidth, 130f), ParkStyle.Go, 48f);
        info.InfoOKText = ParkStyle.LabelOf(ok);
    }
}

/// <summary>
/// Lays the tutorial's cells out in reading order, three a row on a landscape screen and two a row on a
/// portrait one, and sizes the card around them; a portrait window thus keeps the texts large.
/// </summary>
public sealed class TutorialGrid : UIBehaviour
{
    private const float Gap = 30f;
    private const float RowGap = 28f;
    private const float SideMargin = 60f;
    private const float TopMargin = 48f;

    public readonly List<RectTransform> cells = new();
    public Vector2 cellSize;

    protected override void OnLayout()
    {
        if (transform.parent?.gameObject.GetComponent<RectTransform>() is not { } parent || cells.Count == 0)
            return;
        var room = parent.rect;
        int columns = room.height > room.width ? 2 : 3;
        int rows = (cells.Count + columns - 1) / columns;
        var size = new Vector2(columns * cellSize.X + (columns - 1) * Gap + 2f * SideMargin, 2f * TopMargin + rows * cellSize.Y + (rows - 1) * RowGap);
        if (rectTransform.sizeDelta != size)
            rectTransform.sizeDelta = size;
        for (int i = 0; i < cells.Count; i++)
        {
            int column = i % columns;
            int row = i / columns;
            var at = new Vector2((column - (columns - 1) / 2f) * (cellSize.X + Gap), TopMargin + row * (cellSize.Y + RowGap));
            if (cells[i].anchoredPosition != at)
                cells[i].anchoredPosition = at;
        }
    }
}
