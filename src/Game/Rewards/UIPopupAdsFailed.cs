using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Rewards;

/// <summary>The popup shown over everything when no rewarded video is available; its button removes just this popup.</summary>
public sealed class UIPopupAdsFailed : Component
{
    /// <summary>The popup's template; the park's and the menu's lists both hold it.</summary>
    public static readonly Template Template = new("PopupAdsFailed", Build);

    public Text? WarningText;
    public Text? WarningAgainLaterText;

    protected override void Start()
    {
        var texts = LanguageManager.Instance;
        if (texts == null)
            return;
        if (WarningText != null)
            WarningText.text = texts.WarningText;
        if (WarningAgainLaterText != null)
            WarningAgainLaterText.text = texts.WarningAgainLaterText;
    }

    protected override void Update()
    {
        // The garage gives its popups no keyboard focus (its screens read their own keys), so the
        // message answers Enter and Esc itself there.
        if (GetComponent<FocusScope>() == null
            && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Escape) || Input.GetGamepadButtonDown(GamepadButton.South)))
            DestroyHimself();
    }

    /// <summary>Removes this popup only, silently; the popups below it stay.</summary>
    public void DestroyHimself() => Destroy(gameObject);

    private static GameObject Build()
    {
        var root = ParkStyle.Root("PopupAdsFailed");
        var popup = root.gameObject.AddComponent<UIPopupAdsFailed>();
        ParkStyle.DimBackdrop(root, alpha: 0.6f);
        var card = ParkStyle.CardPanel(root, "Card", new Vector2(900f, 520f), strip: ParkStyle.Danger);
        var badge = Ui.Panel(card, "Badge", Anchor.Top, new Vector2(0f, 40f), new Vector2(96f, 96f), ParkStyle.Danger, 48f);
        badge.raycastTarget = false;
        Ui.Text(badge, "Mark", "!", 66f, bold: true);
        popup.WarningText = ParkStyle.Body(card, "WarningText", "", 44f, Anchor.StretchTop, new Vector2(0f, 152f), new Vector2(-100f, 120f));
        popup.WarningText.bold = true;
        popup.WarningAgainLaterText = ParkStyle.Body(card, "WarningAgainLaterText", "", 32f, Anchor.StretchTop, new Vector2(0f, 276f), new Vector2(-100f, 56f), ParkStyle.Muted);
        ParkStyle.Action(card, "DestroyHimselfButton", "✓", popup.DestroyHimself, Anchor.Bottom, new Vector2(0f, -40f), new Vector2(300f, 100f), ParkStyle.Accent, 60f);
        return root.gameObject;
    }
}
