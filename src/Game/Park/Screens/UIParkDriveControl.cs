/*
 * Builds and runs the screen where the player picks one of three steering controls. Build
 * assembles the card with empty captions and records each tile with its choice number; Start then
 * pauses the game, fills the captions and highlights the stored choice. A tile click saves its
 * number and goes on to Resume, which the close button calls directly. Resume refreshes the HUD,
 * gives back the pause and clears the screen layer. The pause is held in this component's name, so
 * the same instance has to release it.
 */
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Park.Screens;

/// <summary>The drive-control chooser: the game stands still while the player picks how to steer.</summary>
public sealed class UIParkDriveControl : Component
{
    public static readonly Template Template = new("DriveControl", Build);

    /// <summary>The stored driving controls the three tiles choose; tilt has no tile, a desktop has no gyroscope.</summary>
    public const int SteeringWheelChoice = 0;
    public const int ArrowsChoice = 1;
    /// <summary>
    /// These numbers are saved in PlayerPrefs, so renumbering one changes what earlier saves mean.
    /// A stored 2 matches no tile, and Start then leaves all three in the plain colour.
    /// </summary>
    public const int SliderChoice = 3;

    public Text? ChooseControlText;
    public Text? SteeringWheelText;
    public Text? ArrowText;
    public Text? SliderText;

    /// <summary>The tiles by the driving control they choose; the stored one is highlighted.</summary>
    internal (int Choice, Image Tile)[] Tiles = [];

    protected override void Start()
    {
        ParkManager.Instance?.Pause.Hold(this, stopTime: true);

        var texts = LanguageManager.Instance;
        if (texts != null)
        {
            if (ChooseControlText != null)
                ChooseControlText.text = texts.ChooseControlText;
            if (SteeringWheelText != null)
                SteeringWheelText.text = texts.SteeringWheelText;
            if (ArrowText != null)
                ArrowText.text = texts.ArrowText;
            if (SliderText != null)
                SliderText.text = texts.SliderText;
        }

        // Runs outside the language check, so the highlight appears even when there are no texts
        // to fill in.
        int stored = PlayerPrefs.GetInt(DriveControlKey);
        foreach (var (choice, tile) in Tiles)
            tile.color = choice == stored ? ParkStyle.Accent : ParkStyle.CardInset;
    }

    /// <summary>Stores the chosen driving control, applies it at once and resumes the game.</summary>
    public void SetDriveControl(int index)
    {
        // Must come before Resume, whose UpdateUI call is what makes the HUD take up the new
        // choice.
        PlayerPrefs.SetInt(DriveControlKey, index);
        Resume();
    }

    /// <summary>Resumes without a choice; the stored control is applied again all the same.</summary>
    public void CloseButton() => Resume();

    private void Resume()
    {
        var park = ParkManager.Instance;
        if (park == null)
            return;
        park.UIParkMain?.UpdateUI();
        park.Pause.Release(this);
        // Comes last because it clears the layer this screen sits in; the HUD and the pause are
        // dealt with by then.
        park.UIDestroyPrefabTransform();
    }

    /// <summary>
    /// Covers closings that bypass Resume, so the hold does not outlive the screen.
    /// </summary>
    protected override void OnDestroy() => UIParkPause.ReleaseFrom(this);

    /// <summary>
    /// Start reads and SetDriveControl writes through this one key; the literal serves when the
    /// controller or its text is null.
    /// </summary>
    private static string DriveControlKey => AppValueController.Instance?.DriveControlIndexText ?? "DriveControlIndex";

    private static GameObject Build()
    {
        const float tileWidth = 330f;
        const float tileHeight = 330f;
        var root = ParkStyle.Root("DriveControl");
        var chooser = root.gameObject.AddComponent<UIParkDriveControl>();
        ParkStyle.DimBackdrop(root);
        var card = ParkStyle.CardPanel(root, "Card", new Vector2(1240f, 590f), strip: ParkStyle.Accent);
        chooser.ChooseControlText = ParkStyle.Title(card, "ChooseControlText", "", 58f, Anchor.StretchTop, new Vector2(0f, 44f), new Vector2(-260f, 84f));
        ParkStyle.Round(card, "CloseButton", "✕", chooser.CloseButton, Anchor.TopRight, new Vector2(-30f, 30f), 96f, ParkStyle.Neutral);

        var tiles = new List<(int, Image)>();
        // Adds the tile to the list and returns its caption for Start to fill. With 330 wide tiles
        // at x = -380, 0 and 380, the gaps are 50 and each side of the 1240 card keeps 75.
        Text Tile(string name, int choice, float x, Action<RectTransform> icon)
        {
            var button = Ui.Button(card, name, "", () => chooser.SetDriveControl(choice), Anchor.Top, new Vector2(x, 176f), new Vector2(tileWidth, tileHeight), ParkStyle.CardInset);
            var image = button.GetComponent<Image>()!;
            image.cornerRadius = ParkStyle.CardRadius;
            tiles.Add((choice, image));
            icon(Ui.Container(button, "Icon", Anchor.Top, new Vector2(0f, 40f), new Vector2(180f, 180f)));
            return ParkStyle.Title(button, "Caption", "", 36f, Anchor.StretchBottom, new Vector2(0f, -26f), new Vector2(-30f, 60f));
        }

        chooser.SteeringWheelText = Tile("SteeringWheelButton", SteeringWheelChoice, -380f, WheelIcon);
        chooser.ArrowText = Tile("ArrowButton", ArrowsChoice, 0f, ArrowsIcon);
        chooser.SliderText = Tile("SliderButton", SliderChoice, 380f, SliderIcon);
        // Copied only after the three Tile calls, since each of them appends to the list.
        chooser.Tiles = tiles.ToArray();
        return root.gameObject;
    }

    private static void WheelIcon(RectTransform icon)
    {
        var rim = Ui.Panel(icon, "Rim", Anchor.Center, Vector2.Zero, new Vector2(170f, 170f), Color.White, 85f);
        rim.raycastTarget = false;
        // A card-coloured disc over the white one leaves a ring (170 - 126) / 2 = 22 thick; the
        // spokes are added later to lie on top of it.
        Ui.Panel(rim, "Inside", Anchor.Center, Vector2.Zero, new Vector2(126f, 126f), ParkStyle.Card, 63f).raycastTarget = false;
        Ui.Panel(rim, "Spoke", Anchor.Center, Vector2.Zero, new Vector2(140f, 22f), Color.White, 8f).raycastTarget = false;
        Ui.Panel(rim, "LowerSpoke", Anchor.Center, new Vector2(0f, 36f), new Vector2(22f, 70f), Color.White, 8f).raycastTarget = false;
        Ui.Panel(rim, "Hub", Anchor.Center, Vector2.Zero, new Vector2(50f, 50f), Color.White, 25f).raycastTarget = false;
    }

    private static void ArrowsIcon(RectTransform icon)
    {
        // Keys 84 wide centred at -46 and 46 leave 8 between them and span 176 of the icon's 180.
        foreach (var (name, glyph, x) in new[] { ("Left", "←", -46f), ("Right", "→", 46f) })
        {
            var key = Ui.Panel(icon, name, Anchor.Center, new Vector2(x, 0f), new Vector2(84f, 110f), Color.White, 18f);
            key.raycastTarget = false;
            Ui.Text(key, "Glyph", glyph, 64f, color: ParkStyle.Card, bold: true);
        }
    }

    private static void SliderIcon(RectTransform icon)
    {
        Ui.Panel(icon, "Track", Anchor.Center, Vector2.Zero, new Vector2(170f, 26f), Color.White.WithAlpha(0.35f), 13f).raycastTarget = false;
        Ui.Panel(icon, "Handle", Anchor.Center, new Vector2(30f, 0f), new Vector2(64f, 64f), Color.White, 32f).raycastTarget = false;
    }
}
