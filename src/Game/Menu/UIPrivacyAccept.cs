/*
 * Asks for acceptance of the terms and acts on it. Build makes the card with empty captions and
 * adds a link button just for an address that is configured; Start then fills the captions from
 * the language manager. Accept stores the answer, starts the services, closes the popup and, if
 * needed, leads on to the first car. The link buttons leave the notice open, so Accept is the one
 * way out that this class offers.
 */
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Menu;

/// <summary>
/// The privacy notice a new player accepts before playing. It is modal: its backdrop takes the pointer
/// and its keyboard scope has no way back, so nothing behind it reacts until it is accepted.
/// </summary>
public sealed class UIPrivacyAccept : Component
{
    public static readonly Template Template = new("PrivacyAndTerms", Build);

    public Text? AcceptText;
    public Text? TitleAcceptText;
    public Text? DescAcceptText;
    public Text? TermsText;
    public Text? PrivacyText;

    protected override void Start()
    {
        var texts = LanguageManager.Instance;
        if (texts == null)
            return;
        if (AcceptText != null)
            AcceptText.text = texts.AcceptText;
        if (TitleAcceptText != null)
            TitleAcceptText.text = texts.TitleAcceptText;
        if (DescAcceptText != null)
            DescAcceptText.text = texts.DescAcceptText;
        // Stays null when Build found no link for the terms, so the check is needed even on a
        // fully built popup; the same holds for PrivacyText.
        if (TermsText != null)
            TermsText.text = texts.TermsText;
        if (PrivacyText != null)
            PrivacyText.text = texts.PrivacyText;
    }

    /// <summary>
    /// Stores the acceptance, starts the services that wait for it, and closes the notice; a player who
    /// has no vehicle yet goes on to choose a first one.
    /// </summary>
    public void Accept()
    {
        var app = AppValueController.Instance;
        // Stored before StartServices runs, so that the acceptance is already in place for it.
        // Without the app controller the literal key is used, and the answer is still kept.
        PlayerPrefs.SetString(app?.TermsOfServiceAndPrivacyPolicyText ?? "TermsOfServiceAndPrivacyPolicy", AnalyticsBootstrap.AcceptedValue);
        AnalyticsBootstrap.StartServices();
        var menu = MenuManager.Live;
        // Closed before SelectFirstCar is called, so this removal cannot hit a popup opened by
        // that step.
        menu?.UIPopupDestroyPrefabTransform();
        // A missing key reads as -1, the same as a stored -1, so both mean no vehicle yet. Index 0
        // is a real choice and skips the step.
        if (menu != null && app != null && PlayerPrefs.GetInt(app.SelectedVehicleIndex, -1) == -1)
            menu.SelectFirstCar();
    }

    public void OpenTermsOfService() => UITemplateTopBottom.OpenLink(AppValueController.Instance?.TermsOfServiceWebLink);

    public void OpenPrivacyPolicy() => UITemplateTopBottom.OpenLink(AppValueController.Instance?.PrivacyPolicyWebLink);

    private static GameObject Build()
    {
        var (root, scope) = MenuStyle.ScreenRoot("PrivacyAndTerms", popup: true);
        var popup = root.gameObject.AddComponent<UIPrivacyAccept>();
        ParkStyle.DimBackdrop(root, alpha: 0.85f);
        var card = ParkStyle.CardPanel(root, "Card", new Vector2(1320f, 800f), strip: ParkStyle.Accent);
        popup.TitleAcceptText = ParkStyle.Title(card, "TitleAcceptText", "", 54f, Anchor.StretchTop, new Vector2(0f, 50f), new Vector2(-120f, 90f));
        popup.DescAcceptText = ParkStyle.Body(card, "DescAcceptText", "", 34f, Anchor.StretchTop, new Vector2(0f, 160f), new Vector2(-140f, 300f), ParkStyle.Muted);

        var app = AppValueController.Instance;
        bool terms = UITemplateTopBottom.HasLink(app?.TermsOfServiceWebLink);
        bool privacy = UITemplateTopBottom.HasLink(app?.PrivacyPolicyWebLink);
        // With both links the centres are at -290 and 290; at 540 wide they span -560 to -20 and
        // 20 to 560, 40 apart. A single link gets 0 and sits in the middle.
        float linkX = terms && privacy ? 290f : 0f;
        if (terms)
            popup.TermsText = Link(card, "TermsButton", popup.OpenTermsOfService, new Vector2(-linkX, 500f));
        if (privacy)
            popup.PrivacyText = Link(card, "PrivacyButton", popup.OpenPrivacyPolicy, new Vector2(linkX, 500f));

        var accept = ParkStyle.Action(card, "AcceptButton", "", popup.Accept, Anchor.Bottom, new Vector2(0f, -50f), new Vector2(620f, 120f), ParkStyle.Go, 46f);
        popup.AcceptText = ParkStyle.LabelOf(accept);
        scope.firstSelected = accept;
        return root.gameObject;
    }

    /// <summary>
    /// Returns the label rather than the button, since the label is what Start has to fill later.
    /// </summary>
    private static Text Link(UiParent card, string name, Action open, Vector2 position)
    {
        var button = ParkStyle.Action(card, name, "", open, Anchor.Top, position, new Vector2(540f, 90f), ParkStyle.CardInset, 32f);
        return ParkStyle.LabelOf(button)!;
    }
}
