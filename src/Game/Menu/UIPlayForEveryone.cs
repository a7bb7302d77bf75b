/*
 * Builds the screen once, hidden, as a child of the settings screen, and afterwards only shows and
 * hides it. Attach lays out the card, wires the callbacks and attaches the key-bindings screen to
 * the same parent; Open activates the root and has UpdateUI fill in captions and stored values. A
 * toggle press runs the instance Set, which writes the setting and then applies it, while the two
 * scale buttons run StepUiScale, which also redraws. The stored settings hold the state, so the
 * widgets are only a view of them.
 */
using System.Globalization;
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Menu;

/// <summary>
/// The settings for every player, opened from the settings screen and drawn over it: the ghost of the
/// best run, the latching accelerator, the colour-blind-safe palette, camera shake and flashing, the
/// UI scale, and the way to the key bindings. Each choice is stored and applied at once.
/// </summary>
public sealed class UIPlayForEveryone : Component
{
    public Text? TitleText;
    public Text? BackText;
    public Toggle? GhostToggle;
    public Toggle? LatchingGasToggle;
    public Toggle? ColourSafeToggle;
    public Toggle? CameraShakeToggle;
    public Toggle? FlashingToggle;
    public Text?[] ToggleTexts = [];
    public Text? UiScaleText;
    public Text? UiScaleValueText;
    public Text? ControlsText;
    public UIControlBindings? Bindings;

    private FocusScope? _scope;
    /// <summary>
    /// Records that Open was called without a later Close; IsOpen combines it with the actual
    /// visibility.
    /// </summary>
    private bool _showing;

    /// <summary>Builds the screen, hidden, under the settings screen <paramref name="settings"/>.</summary>
    public static UIPlayForEveryone Attach(RectTransform settings)
    {
        var root = Ui.Container(settings, "PlayForEveryone");
        var screen = root.gameObject.AddComponent<UIPlayForEveryone>();
        screen._scope = root.gameObject.AddComponent<FocusScope>();
        // One above the popup priority, because this screen lies over the settings, which the main
        // menu opens as a popup.
        screen._scope.priority = MenuStyle.PopupPriority + 1;
        screen._scope.onBack = screen.Close;
        ParkStyle.DimBackdrop(root);
        var card = ParkStyle.CardPanel(root, "Card", new Vector2(1500f, 1000f), strip: ParkStyle.Go);
        screen.TitleText = ParkStyle.Title(card, "TitleText", "", 60f, Anchor.StretchTop, new Vector2(0f, 30f), new Vector2(-560f, 90f));
        var back = ParkStyle.Action(card, "BackButton", "", screen.Close, Anchor.TopRight, new Vector2(-36f, 32f), new Vector2(230f, 86f), ParkStyle.Neutral, 34f);
        screen.BackText = ParkStyle.LabelOf(back);

        // Rows are 120 apart from 160: the toggles sit at 160, 280 and 400, the scale row at 530
        // and the controls button at 680. Columns start at 80 and 780, so a 660 wide switch ends
        // at 740 and leaves a gap of 40.
        float top = 160f;
        float row = 120f;
        // The slot order here must match the captions array in UpdateUI, which pairs label and
        // caption by index alone.
        var texts = new Text?[5];
        screen.GhostToggle = Switch(card, "GhostToggle", new Vector2(80f, top), on => screen.Set(AccessibilitySettings.Ghost, on), out texts[0]);
        screen.LatchingGasToggle = Switch(card, "LatchingGasToggle", new Vector2(780f, top), on => screen.Set(AccessibilitySettings.LatchingGas, on), out texts[1]);
        screen.ColourSafeToggle = Switch(card, "ColourSafeToggle", new Vector2(80f, top + row), on => screen.Set(AccessibilitySettings.ColourSafe, on), out texts[2]);
        screen.CameraShakeToggle = Switch(card, "CameraShakeToggle", new Vector2(780f, top + row), on => screen.Set(AccessibilitySettings.CameraShake, on), out texts[3]);
        screen.FlashingToggle = Switch(card, "FlashingToggle", new Vector2(80f, top + 2 * row), on => screen.Set(AccessibilitySettings.Flashing, on), out texts[4]);
        screen.ToggleTexts = texts;

        screen.UiScaleText = ParkStyle.Title(card, "UiScaleText", "", 38f, Anchor.TopLeft, new Vector2(80f, top + 3 * row + 10f), new Vector2(500f, 88f), ParkStyle.Muted)
            .With(t => t.alignment = TextAnchor.MiddleLeft);
        ParkStyle.Action(card, "UiScaleDown", "−", () => screen.StepUiScale(-1), Anchor.TopLeft, new Vector2(620f, top + 3 * row + 10f), new Vector2(110f, 88f), ParkStyle.Neutral, 48f);
        screen.UiScaleValueText = ParkStyle.Title(card, "UiScaleValue", "100 %", 44f, Anchor.TopLeft, new Vector2(750f, top + 3 * row + 10f), new Vector2(220f, 88f));
        ParkStyle.Action(card, "UiScaleUp", "+", () => screen.StepUiScale(1), Anchor.TopLeft, new Vector2(990f, top + 3 * row + 10f), new Vector2(110f, 88f), ParkStyle.Neutral, 48f);

        var controls = ParkStyle.Action(card, "ControlsButton", "", screen.OpenBindings, Anchor.TopLeft, new Vector2(80f, top + 4 * row + 40f), new Vector2(620f, 96f), ParkStyle.Accent, 38f);
        screen.ControlsText = ParkStyle.LabelOf(controls);
        screen._scope.firstSelected = screen.GhostToggle;

        // Attached to the settings screen, not to this root, so hiding this screen does not hide
        // the bindings with it.
        screen.Bindings = UIControlBindings.Attach(settings);
        root.gameObject.SetActive(false);
        return screen;
    }

    public void Open()
    {
        // The values are read again on each opening, so a setting changed elsewhere in the
        // meantime shows correctly.
        gameObject.SetActive(true);
        _showing = true;
        UpdateUI();
    }

    public void Close()
    {
        _showing = false;
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Hiding the settings screen hides this one without calling Close, which leaves _showing true;
    /// activeInHierarchy covers that case.
    /// </summary>
    public bool IsOpen => _showing && gameObject.activeInHierarchy;

    public void OpenBindings() => Bindings?.Open();

    public void UpdateUI()
    {
        Set(TitleText, PlayTexts.PlayForEveryone);
        Set(BackText, LanguageManager.Instance?.BackText ?? "");
        // Same order as the toggles built in Attach. The loop stops at the shorter array, so
        // before Attach has filled ToggleTexts it does nothing.
        string[] captions = [PlayTexts.Ghost, PlayTexts.LatchingGas, PlayTexts.ColourSafe, PlayTexts.CameraShake, PlayTexts.Flashing];
        for (int i = 0; i < ToggleTexts.Length && i < captions.Length; i++)
            Set(ToggleTexts[i], captions[i]);
        Set(UiScaleText, PlayTexts.UiScale);
        Set(ControlsText, PlayTexts.Controls);
        // Set without notifying, because a normal change would run the toggle's callback and write
        // and apply the value just read.
        GhostToggle?.SetIsOnWithoutNotify(AccessibilitySettings.Ghost.Read());
        LatchingGasToggle?.SetIsOnWithoutNotify(AccessibilitySettings.LatchingGas.Read());
        ColourSafeToggle?.SetIsOnWithoutNotify(AccessibilitySettings.ColourSafe.Read());
        CameraShakeToggle?.SetIsOnWithoutNotify(AccessibilitySettings.CameraShake.Read());
        FlashingToggle?.SetIsOnWithoutNotify(AccessibilitySettings.Flashing.Read());
        Set(UiScaleValueText, AccessibilitySettings.UiScale.Read().ToString(CultureInfo.InvariantCulture) + " %");
    }

    private void Set(SwitchSetting setting, bool on)
    {
        // Apply is given no value, so the new one must be stored before the call.
        setting.Write(on);
        AccessibilitySettings.Apply();
    }

    /// <summary>One step of the UI scale up (+1) or down (−1), within its range.</summary>
    public void StepUiScale(int direction)
    {
        var setting = AccessibilitySettings.UiScale;
        int now = setting.Read();
        // At either end the clamp returns the limit itself, so a further press stores the same
        // number again and the scale stays put.
        int next = Math.Clamp(now + direction * AccessibilitySettings.UiScaleStep, AccessibilitySettings.MinUiScale, AccessibilitySettings.MaxUiScale);
        PlayerPrefs.SetInt(setting.Key, next);
        AccessibilitySettings.Apply();
        // Redraws the percentage, which has no callback of its own to refresh it.
        UpdateUI();
    }

    private static void Set(Text? widget, string text)
    {
        if (widget != null)
            widget.text = text;
    }

    private static Toggle Switch(UiParent card, string name, Vector2 position, Action<bool> changed, out Text? label)
    {
        // Starts as off whatever is stored; UpdateUI puts in the real state when the screen opens.
        var toggle = Ui.Toggle(card, name, "", false, changed, Anchor.TopLeft, position, new Vector2(660f, 88f));
        label = ParkStyle.Title(toggle, "Label", "", 36f, Anchor.Stretch, Vector2.Zero, Vector2.Zero, ParkStyle.Muted).With(t => t.alignment = TextAnchor.MiddleLeft);
        // Keeps the caption 120 clear of the switch drawn at the left, leaving 540 of the 660 for
        // text.
        label.rectTransform.Stretch(120f, 0f, 0f, 0f);
        return toggle;
    }
}
