using System.Globalization;
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Menu;

/// <summary>
/// The bar across the top of every menu screen (coins, the player's name, vehicles owned, the current
/// vehicle's fuel, the way back and the settings) and the footer under it (version, terms, privacy).
/// It keeps nothing of its own: every refresh reads the store again.
/// </summary>
public sealed class UITemplateTopBottom : Component
{
    public Text? CoinText;
    public Text? UserNameText;
    public Text? OwnedCarText;
    public Text? BackText;
    public Text? VersionText;
    public Text? FuelText;
    public VehicleData? vehicleDataTemp;

    /// <summary>The caption beside the fuel figure and the two footer links.</summary>
    public Text? FuelCaption;
    public Text? TermsText;
    public Text? PrivacyText;

    protected override void Start() => UpdateUI();

    public void UpdateUI()
    {
        var app = AppValueController.Instance;
        if (app is null)
            return;
        if (CoinText != null)
            CoinText.text = PlayerPrefs.GetInt(app.COINSName).ToString(CultureInfo.InvariantCulture);
        if (UserNameText != null)
        {
            var name = PlayerPrefs.GetString(app.UserNameText);
            UserNameText.text = name.Length != 0 ? name : "";
        }

        if (OwnedCarText != null)
            OwnedCarText.text = string.Create(CultureInfo.InvariantCulture, $"{PlayerPrefs.GetInt(app.CarHaveText)}/{VehicleCatalogue.Names.Count}");
        var texts = LanguageManager.Instance;
        if (texts != null)
        {
            if (BackText != null)
                BackText.text = texts.BackText;
            if (VersionText != null)
                VersionText.text = texts.VersionText;
            if (FuelCaption != null)
                FuelCaption.text = texts.FuelText;
            if (TermsText != null)
                TermsText.text = texts.TermsText;
            if (PrivacyText != null)
                PrivacyText.text = texts.PrivacyText;
        }

        FuelCalculate();
    }

    /// <summary>The current vehicle's fuel as litres now and at most; "5/5" without a vehicle.</summary>
    public void FuelCalculate()
    {
        if (FuelText != null)
            FuelText.text = "5/5";
        var key = AppValueController.Instance?.selectedVehicleDataText ?? "CurrentVehicleData";
        if (PlayerPrefs.GetString(key).Length == 0)
            return;
        vehicleDataTemp = VehicleSaveStore.Read(key);
        if (vehicleDataTemp is null || FuelText == null)
            return;
        var (current, max) = FuelTank.Litres(vehicleDataTemp);
        FuelText.text = current.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Opens a menu popup; only the menu scene has them.</summary>
    public void SetPopupUI(int _index) => MenuManager.Live?.UIPopupCreatePrefabs(_index);

    public void OpenTermsOfService() => OpenLink(AppValueController.Instance?.TermsOfServiceWebLink);

    public void OpenPrivacyPolicy() => OpenLink(AppValueController.Instance?.PrivacyPolicyWebLink);

    /// <summary>Opens a web page in the browser; an empty address is never opened (its button is hidden).</summary>
    public static void OpenLink(string? address)
    {
        if (!string.IsNullOrWhiteSpace(address))
            Application.OpenURL(address);
    }

    /// <summary>True when a link has an address to open; a link without one is not shown.</summary>
    public static bool HasLink(string? address) => !string.IsNullOrWhiteSpace(address);

    /// <summary>
    /// Builds the bar and the footer over a screen. With <paramref name="onBack"/> the bar's left end is a
    /// back button; without it (the main menu) it shows the game's name.
    /// </summary>
    public static UITemplateTopBottom Build(UiParent screen, Action? onBack)
    {
        var safe = Ui.Container(screen, "TopBottom");
        var bar = safe.gameObject.AddComponent<UITemplateTopBottom>();
        var strip = Ui.Panel(safe, "TopBar", Anchor.StretchTop, Vector2.Zero, new Vector2(0f, MenuStyle.TopBarHeight), ParkStyle.HudPanel);
        strip.raycastTarget = false;

        if (onBack is not null)
        {
            var back = ParkStyle.Action(strip, "BackButton", "", onBack, Anchor.Left, new Vector2(32f, 0f), new Vector2(250f, 92f), ParkStyle.Neutral, 36f);
            var label = ParkStyle.LabelOf(back)!;
            label.rectTransform.Stretch(64f, 6f, 18f, 6f);
            Ui.Text(back, "Arrow", "◀", 34f, TextAnchor.MiddleCenter, Anchor.StretchLeft, new Vector2(22f, 0f), new Vector2(40f, 0f)).raycastTarget = false;
            bar.BackText = label;
        }
        else
        {
            ParkStyle.Title(strip, "GameName", "LotPilot", 60f, Anchor.Left, new Vector2(40f, 0f), new Vector2(320f, 90f));
        }

        bar.UserNameText = Ui.Text(strip, "UserNameText", "", 32f, TextAnchor.MiddleLeft, Anchor.Left, new Vector2(310f, 0f), new Vector2(300f, 60f), ParkStyle.Muted);

        // Right to left: settings, fuel, coins, vehicles owned. At a larger UI scale the group gives way to
        // the name and the way back on the left, so the bar stays one line.
        var status = Ui.Container(strip, "Status", Anchor.Right, Vector2.Zero, new Vector2(StatusWidth, MenuStyle.TopBarHeight));
        ShrinkToRoom.AddTo(status, left: StatusLeftClear);
        ParkStyle.Round(status, "SettingsButton", "⚙", () => bar.SetPopupUI((int)MenuManager.UIPrefabNames.Settings), Anchor.Right, new Vector2(-32f, 0f), 92f, ParkStyle.Neutral);

        var fuel = Pill(status, "FuelPill", new Vector2(-150f, 0f), 380f);
        bar.FuelCaption = Ui.Text(fuel, "FuelCaption", "", 28f, TextAnchor.MiddleLeft, Anchor.Left, new Vector2(28f, 0f), new Vector2(120f, 50f), ParkStyle.Warning, bold: true);
        bar.FuelText = Ui.Text(fuel, "FuelText", "5/5", 38f, TextAnchor.MiddleRight, Anchor.Right, new Vector2(-100f, 0f), new Vector2(150f, 60f), bold: true);
        ParkStyle.Round(fuel, "FuelRefillButton", "+", () => bar.SetPopupUI((int)MenuManager.UIPrefabNames.FuelRefill), Anchor.Right, new Vector2(-10f, 0f), 68f, ParkStyle.Go);

        var coins = Pill(status, "CoinPill", new Vector2(-560f, 0f), 330f);
        Ui.Panel(coins, "CoinIcon", Anchor.Left, new Vector2(22f, 0f), new Vector2(50f, 50f), ParkStyle.Gold, 25f).raycastTarget = false;
        bar.CoinText = Ui.Text(coins, "CoinText", "0", 40f, TextAnchor.MiddleRight, Anchor.Stretch, Vector2.Zero, Vector2.Zero, bold: true);
        bar.CoinText.rectTransform.Stretch(84f, 0f, 28f, 0f);

        var cars = Pill(status, "CarPill", new Vector2(-920f, 0f), 230f);
        MenuStyle.CarIcon(cars, Anchor.Left, new Vector2(24f, 0f), ParkStyle.Accent);
        bar.OwnedCarText = Ui.Text(cars, "OwnedCarText", "1/16", 36f, TextAnchor.MiddleRight, Anchor.Right, new Vector2(-26f, 0f), new Vector2(120f, 60f), bold: true);

        var footer = Ui.Panel(safe, "Footer", Anchor.StretchBottom, Vector2.Zero, new Vector2(0f, MenuStyle.FooterHeight), ParkStyle.HudPanel.WithAlpha(0.5f));
        footer.raycastTarget = false;
        bar.VersionText = Ui.Text(footer, "VersionText", "", 26f, TextAnchor.MiddleLeft, Anchor.Left, new Vector2(40f, 0f), new Vector2(800f, 50f), ParkStyle.Muted);
        var app = AppValueController.Instance;
        if (HasLink(app?.PrivacyPolicyWebLink))
            bar.PrivacyText = Link(footer, "PrivacyButton", bar.OpenPrivacyPolicy, new Vector2(-40f, 0f));
        if (HasLink(app?.TermsOfServiceWebLink))
            bar.TermsText = Link(footer, "TermsButton", bar.OpenTermsOfService, new Vector2(bar.PrivacyText != null ? -460f : -40f, 0f));
        return bar;
    }

    /// <summary>From the bar's right edge to the far side of the vehicles-owned pill, canvas units.</summary>
    private const float StatusWidth = 1150f;

    /// <summary>What the left end (the name or the way back, and the player's name) keeps clear of the status group.</summary>
    private const float StatusLeftClear = 630f;

    private static Image Pill(UiParent strip, string name, Vector2 position, float width)
    {
        var pill = Ui.Panel(strip, name, Anchor.Right, position, new Vector2(width, 84f), ParkStyle.CardInset, 42f);
        pill.raycastTarget = false;
        return pill;
    }

    private static Text Link(UiParent footer, string name, Action open, Vector2 position)
    {
        var button = Ui.Button(footer, name, "", open, Anchor.Right, position, new Vector2(400f, 60f), Color.Clear);
        var label = Ui.Text(button, "Label", "", 26f, TextAnchor.MiddleRight);
        label.raycastTarget = false;
        return label;
    }
}
