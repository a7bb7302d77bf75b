using System.Globalization;
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Menu;

/// <summary>
/// The main menu: play (the career level the player is on, and its season), the garage, the car shop,
/// the luck wheel and the settings. Esc asks before quitting.
/// </summary>
public sealed class UIMenu : Component
{
    public static readonly Template Template = new("MainMenu", Build);

    public Text? GarageText;
    public Text? GarageInfoText;
    public Text? SettingsText;
    public Text? SettingsInfoText;
    public Text? CarShopText;
    public Text? CarShopInfoText;
    public Text? LuckWheelText;
    public Text? LevelText;
    public Text? LevelNumberText;
    public Text? SeasonText;

    /// <summary>The play tile's caption and the tiles of what this build may lack.</summary>
    public Text? PlayText;
    public Button? GarageButton;
    public Button? CarShopButton;
    public Button? LuckWheelButton;
    public Text? LuckWheelInfoText;

    protected override void Start()
    {
        var texts = LanguageManager.Instance;
        var app = AppValueController.Instance;
        if (texts != null)
        {
            Set(GarageText, texts.GaragaText);
            Set(GarageInfoText, texts.GarageInfoText);
            Set(SettingsText, texts.SettingsText);
            Set(SettingsInfoText, texts.SettingsInfoText);
            Set(CarShopText, texts.CarShopText);
            Set(CarShopInfoText, texts.CarShopInfoText);
            Set(LuckWheelText, texts.LuckWheelText);
            Set(LevelText, texts.LevelText);
            Set(PlayText, texts.PlayText);
            Set(LuckWheelInfoText, texts.DesInfoText);
        }

        if (app != null)
        {
            Set(LevelNumberText, (PlayerPrefs.GetInt(app.LevelIndexText) + 1).ToString(CultureInfo.InvariantCulture));
            Set(SeasonText, (texts?.SeasonText ?? "") + " " + (PlayerPrefs.GetInt(app.ChapterIndexText) + 1).ToString(CultureInfo.InvariantCulture));
        }

        // What this build does not have yet is shown, dimmed, and not offered.
        bool garage = MenuManager.GarageAvailable;
        Offer(GarageButton, garage, GarageInfoText, texts);
        Offer(CarShopButton, garage, CarShopInfoText, texts);
        bool wheel = MenuManager.Live?.HasTemplate(MenuManager.UIPrefabNames.PopupLuckWheel) == true;
        Offer(LuckWheelButton, wheel, LuckWheelInfoText, texts);
    }

    private static void Offer(Button? button, bool available, Text? info, LanguageManager? texts)
    {
        if (button == null)
            return;
        button.interactable = available;
        if (!available && info != null && texts != null)
            info.text = texts.ComingSoonText;
    }

    private static void Set(Text? widget, string text)
    {
        if (widget != null)
            widget.text = text;
    }

    public void SetUI(int _index) => MenuManager.Live?.UICreatePrefabs(_index);

    public void SetPopuUI(int _index) => MenuManager.Live?.UIPopupCreatePrefabs(_index);

    public void AddCoinButton() => MenuManager.Live?.AddCoin(0);

    public void GarageScene(int indexUI) => MenuManager.Live?.GarageScene(indexUI);

    /// <summary>The body the tiles were laid out in: the 1920×1080 screen less the margins and the bars.</summary>
    private static readonly Vector2 DesignedBody = new(1840f, 1080f - MenuStyle.TopBarHeight - 16f - MenuStyle.FooterHeight - 8f);

    private const float PlayTileHeight = 700f;

    /// <summary>Anchors a tile to the share of the body that the given rectangle is of the designed body.</summary>
    private static void Share(Component tile, Vector2 position, Vector2 size)
    {
        var rt = tile.GetComponent<RectTransform>()!;
        rt.anchorMin = position / DesignedBody;
        rt.anchorMax = (position + size) / DesignedBody;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = Vector2.Zero;
    }

    /// <summary>Keeps a part's height but puts its middle at the same fraction of the tile's height as in the designed tile.</summary>
    private static void CentreAtShare(RectTransform part, float designedHeight)
    {
        float height = part.sizeDelta.Y;
        float middle = part.anchorMin.Y * designedHeight + part.anchoredPosition.Y + (0.5f - part.pivot.Y) * height;
        float share = middle / designedHeight;
        part.anchorMin = new Vector2(part.anchorMin.X, share);
        part.anchorMax = new Vector2(part.anchorMax.X, share);
        part.pivot = new Vector2(part.pivot.X, 0.5f);
        part.anchoredPosition = new Vector2(part.anchoredPosition.X, 0f);
    }

    private static GameObject Build()
    {
        var (root, scope) = MenuStyle.ScreenRoot("MainMenu");
        var menu = root.gameObject.AddComponent<UIMenu>();
        var body = MenuStyle.Body(root);

        // The tiles share the body by fractions of the designed one: at the designed canvas size they sit
        // exactly there, and at a larger UI scale they fill the smaller body while their texts grow.
        var play = MenuStyle.Tile(body, "PlayButton", () => menu.SetUI((int)MenuManager.UIPrefabNames.Drive), Anchor.Left, Vector2.Zero,
            Vector2.Zero, ParkStyle.Go, out var playTitle, out var playInfo, 110f);
        Share(play, new Vector2(0f, 74f), new Vector2(820f, 700f));
        play.GetComponent<Image>()!.color = new Color(0.1f, 0.36f, 0.22f, 0.96f);
        menu.PlayText = playTitle;
        playTitle.rectTransform.Place(Anchor.StretchTop, new Vector2(10f, 150f), new Vector2(-90f, 150f));
        playInfo.gameObject.SetActive(false);
        var arrow = Ui.Text(play, "PlayArrow", "▶", 150f, TextAnchor.MiddleCenter, Anchor.Top, new Vector2(0f, 330f), new Vector2(240f, 200f), Color.White.WithAlpha(0.9f));
        arrow.raycastTarget = false;
        var progress = Ui.Container(play, "Progress", Anchor.StretchBottom, new Vector2(0f, -50f), new Vector2(-120f, 80f));
        // Down the tile by the same fractions, so a shorter tile keeps title, arrow and progress apart.
        foreach (var part in new[] { playTitle.rectTransform, arrow.rectTransform, progress })
            CentreAtShare(part, PlayTileHeight);
        menu.LevelText = Ui.Text(progress, "LevelText", "", 40f, TextAnchor.MiddleRight, Anchor.Left, new Vector2(0f, 0f), new Vector2(300f, 80f), ParkStyle.Muted, bold: true);
        menu.LevelNumberText = Ui.Text(progress, "LevelNumberText", "", 56f, TextAnchor.MiddleLeft, Anchor.Left, new Vector2(320f, 0f), new Vector2(120f, 80f), ParkStyle.Gold, bold: true);
        menu.SeasonText = Ui.Text(progress, "SeasonText", "", 40f, TextAnchor.MiddleRight, Anchor.Right, Vector2.Zero, new Vector2(300f, 80f), ParkStyle.Muted, bold: true);

        var size = new Vector2(470f, 335f);
        float left = 850f;
        float top = 74f;
        menu.GarageButton = MenuStyle.Tile(body, "GarageButton", () => menu.GarageScene(1), Anchor.TopLeft, Vector2.Zero, size, ParkStyle.Accent,
            out menu.GarageText!, out menu.GarageInfoText!, 50f);
        Share(menu.GarageButton, new Vector2(left, top), size);
        menu.CarShopButton = MenuStyle.Tile(body, "CarShopButton", () => menu.GarageScene(2), Anchor.TopLeft, Vector2.Zero, size, ParkStyle.Warning,
            out menu.CarShopText!, out menu.CarShopInfoText!, 50f);
        Share(menu.CarShopButton, new Vector2(left + 500f, top), size);
        var settings = MenuStyle.Tile(body, "SettingsButton", () => menu.SetPopuUI((int)MenuManager.UIPrefabNames.Settings), Anchor.TopLeft, Vector2.Zero, size, ParkStyle.Neutral,
            out menu.SettingsText!, out menu.SettingsInfoText!, 50f);
        Share(settings, new Vector2(left, top + 365f), size);
        menu.LuckWheelButton = MenuStyle.Tile(body, "LuckWheelButton", () => menu.SetPopuUI((int)MenuManager.UIPrefabNames.PopupLuckWheel), Anchor.TopLeft,
            Vector2.Zero, size, ParkStyle.Video, out menu.LuckWheelText!, out var wheelInfo, 50f);
        Share(menu.LuckWheelButton, new Vector2(left + 500f, top + 365f), size);
        menu.LuckWheelInfoText = wheelInfo;

        UITemplateTopBottom.Build(root, onBack: null);
        scope.firstSelected = play;
        scope.onBack = () => MenuManager.Live?.UIPopupCreatePrefabs((int)MenuManager.UIPrefabNames.QuitConfirm);
        return root.gameObject;
    }
}
