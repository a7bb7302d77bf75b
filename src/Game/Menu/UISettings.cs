/*
 * Builds the settings card in code and keeps its widgets in step with the stored settings. Build
 * creates the widgets, keeps them in the public fields and wires them to the Set methods, which
 * store a choice and apply it. For quality, frame rate and driving control the matching Get method
 * then reads storage back to mark the chosen button. Start fills captions and selections through
 * UpdateUI, which SetLanguage runs again after a change. Without a live menu, Start also takes a
 * hold on the park's pause, and ReleasePause gives it back from the back button or OnDestroy.
 */
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Menu;

/// <summary>
/// The settings, in the menu and as the park's settings popup: quality, frame rate, effects, music, the
/// driving control, window or full screen, the language, and the terms and privacy pages. Every choice
/// is applied at once and stored. In the park it holds the game paused while open and gives back the
/// pause state it found.
/// </summary>
public sealed class UISettings : Component
{
    public static readonly Template Template = new("Settings", Build);

    /// <summary>
    /// Build assigns these widgets. The refresh methods test for null or a short array, so a screen
    /// lacking some of them still updates the rest.
    /// </summary>
    public Text? SettinsText;
    public Text? QualityText;
    public Button[] QualityButtons = [];
    public Text? FpsText;
    public Button? Fps30Button;
    public Button? Fps60Button;
    public Toggle? EffectToggle;
    public Text? EffectToggleText;
    public Toggle? MusicToggle;
    public Text? MusicToggleText;
    public Text? ControllerText;
    public Button? SteeringWheelButton;
    public Button? ArrowButton;
    public Button? SliderButton;
    public Text? SteeringWheelText;
    public Text? ArrowText;
    public Text? SliderText;
    /// <summary>
    /// True only while GetSound sets the two toggles; SetSoundEffect and SetSoundMusic return early
    /// then, so a refresh is not stored as the player's choice.
    /// </summary>
    public bool ActiveGetSound;

    /// <summary>Window or full screen, and the language, with their captions; the back button's caption.</summary>
    public Text? DisplayText;
    public Button[] DisplayButtons = [];
    public Text? LanguageText;
    public Button[] LanguageButtons = [];
    public Text? BackText;
    public Text? TermsText;
    public Text? PrivacyText;

    /// <summary>The settings for every player, drawn over this screen, and the button that opens them.</summary>
    public UIPlayForEveryone? PlayForEveryone;
    public Text? PlayForEveryoneText;

    /// <summary>
    /// The park whose pause this screen holds, or null in the menu. Remembered from Start so that
    /// the release goes to the same park that was held.
    /// </summary>
    private ParkManager? _park;

    /// <summary>
    /// A destroyed manager counts as none, so callers need only a null check.
    /// </summary>
    private static ParkManager? LivePark => ParkManager.Instance is { IsDestroyed: false } park ? park : null;

    protected override void Start()
    {
        UpdateUI();
        // A live menu wins over a park, and then no hold is taken. The hold is taken in this
        // component's name, which is what Release(this) later refers to.
        _park = MenuManager.Live is null ? LivePark : null;
        _park?.Pause.Hold(this, stopTime: false);
    }

    protected override void OnDestroy()
    {
        // Closed by another popup rather than by its own back button: the pause it took is still given back.
        ReleasePause();
    }

    /// <summary>
    /// The back button calls this and OnDestroy can call it again. The field is not cleared in
    /// between, so Pause.Release must accept a holder that has already let go.
    /// </summary>
    private void ReleasePause()
    {
        // When a scene goes down, the park may be destroyed before this popup.
        if (_park != null && !_park.IsDestroyed)
            _park.Pause.Release(this);
    }

    /// <summary>
    /// Captions need the language manager and keep their old text without it; the selections below
    /// are refreshed either way.
    /// </summary>
    public void UpdateUI()
    {
        var texts = LanguageManager.Instance;
        if (texts != null)
        {
            Set(SettinsText, texts.SettingsText);
            Set(QualityText, texts.QualityText);
            Set(FpsText, texts.FpsText);
            Set(EffectToggleText, texts.EffectText);
            Set(MusicToggleText, texts.MusicText);
            Set(ControllerText, texts.ControllerText);
            Set(SteeringWheelText, texts.SettingsSteeringWheelText);
            Set(ArrowText, texts.ArrowText);
            Set(SliderText, texts.SliderText);
            Set(DisplayText, texts.DisplayText);
            Set(LanguageText, texts.LanguageText);
            Set(BackText, texts.BackText);
            Set(TermsText, texts.TermsText);
            Set(PrivacyText, texts.PrivacyText);
            Set(PlayForEveryoneText, PlayTexts.PlayForEveryone);
            // Positions follow the stored quality numbers: 0 low, 1 medium, 2 high. Reordering the
            // buttons would change what each one stores.
            SetLabel(QualityButtons, 0, texts.QualityLowText);
            SetLabel(QualityButtons, 1, texts.QualityMediumText);
            SetLabel(QualityButtons, 2, texts.QualityHighText);
            SetLabel(DisplayButtons, 0, texts.WindowedText);
            SetLabel(DisplayButtons, 1, texts.FullScreenText);
        }

        GetQuality();
        GetFPS();
        GetSound();
        GetDriveController();
        MenuStyle.ShowChoice(DisplayButtons, StoredSettings.FullScreen.Read());
        // Without a language manager the comparison is false, so English (0) is marked.
        MenuStyle.ShowChoice(LanguageButtons, LanguageManager.Instance?.IsTurkish == true ? 1 : 0);
    }

    private static void Set(Text? widget, string text)
    {
        if (widget != null)
            widget.text = text;
    }

    /// <summary>
    /// Skips an index past the end or a button without a label; with an empty array, index 0
    /// already fails the test.
    /// </summary>
    private static void SetLabel(Button[] buttons, int index, string text)
    {
        if (index < buttons.Length && ParkStyle.LabelOf(buttons[index]) is { } label)
            label.text = text;
    }

    public void GetQuality() => MenuStyle.ShowChoice(QualityButtons, PlayerPrefs.GetInt(StoredSettings.Quality.Key));

    public void GetFPS()
    {
        int fps = PlayerPrefs.GetInt(StoredSettings.FrameRate.Key);
        // 30 gives position 0 and 60 gives 1. Another stored rate, such as 120, gives -1, a
        // position neither button has.
        if (Fps30Button != null && Fps60Button != null)
            MenuStyle.ShowChoice([Fps30Button, Fps60Button], fps == 30 ? 0 : fps == 60 ? 1 : -1);
    }

    public void GetSound()
    {
        ActiveGetSound = true;
        EffectToggle?.SetIsOnWithoutNotify(StoredSettings.Effects.Read());
        MusicToggle?.SetIsOnWithoutNotify(StoredSettings.Music.Read());
        ActiveGetSound = false;
        SoundManager.Instance?.CheckSoundSystem();
    }

    /// <summary>
    /// Needs all three buttons, since the choice is shown across them as one group.
    /// </summary>
    public void GetDriveController()
    {
        if (SteeringWheelButton == null || ArrowButton == null || SliderButton == null)
            return;
        int stored = PlayerPrefs.GetInt(StoredSettings.DriveControl.Key);
        // Stored values are not positions: the slider is stored as 3 but sits third, so 3 becomes
        // 2. A stored 2 has no button and gives -1.
        MenuStyle.ShowChoice([SteeringWheelButton, ArrowButton, SliderButton], stored switch { 0 => 0, 1 => 1, 3 => 2, _ => -1 });
    }

    /// <summary>Sets the render resolution and quality level for a quality entry and stores the entry.</summary>
    public void SetQuality(int v)
    {
        var app = AppValueController.Instance;
        // Starts from the stored screen size when the app values exist, because Screen.width may
        // already reflect an earlier quality choice.
        int w = app is null ? Screen.width : PlayerPrefs.GetInt(app.ScreenWidthText);
        int h = app is null ? Screen.height : PlayerPrefs.GetInt(app.ScreenHeightText);
        // One unusable dimension replaces both, so width and height come from the same source.
        if (w <= 0 || h <= 0)
        {
            w = Screen.width;
            h = Screen.height;
        }

        var (width, height) = MenuManager.RenderResolution(w, h, v is 0 or 2 ? v : 1);
        Screen.SetResolution(width, height, true);
        QualitySettings.SetQualityLevel(v is 0 or 2 ? v : 1);
        // Must come before GetQuality, which marks the button from storage.
        StoredSettings.Quality.Write(v);
        GetQuality();
    }

    public void SetFPS(int fpsValue)
    {
        // Written first, because both the target rate and the marked button are read back from
        // storage.
        StoredSettings.FrameRate.Write(fpsValue);
        Application.targetFrameRate = PlayerPrefs.GetInt(StoredSettings.FrameRate.Key);
        GetFPS();
    }

    /// <summary>Stores the effect switch as the toggle now shows it, and applies it at once.</summary>
    public void SetSoundEffect()
    {
        if (ActiveGetSound || EffectToggle == null)
            return;
        StoredSettings.Effects.Write(EffectToggle.isOn);
        SoundManager.Instance?.CheckSoundSystem();
    }

    public void SetSoundMusic()
    {
        if (ActiveGetSound || MusicToggle == null)
            return;
        StoredSettings.Music.Write(MusicToggle.isOn);
        SoundManager.Instance?.CheckSoundSystem();
    }

    /// <summary>
    /// Takes the stored value (0, 1 or 3), not the button position. In a live park the main screen
    /// is refreshed too, so the change shows without reopening it.
    /// </summary>
    public void SetDriverController(int index)
    {
        StoredSettings.DriveControl.Write(index);
        GetDriveController();
        LivePark?.UIParkMain?.UpdateUI();
    }

    /// <summary>In a window (0) or full screen (1); stored, and the window keeps its size for the next start.</summary>
    public void SetDisplay(int fullScreen)
    {
        StoredSettings.FullScreen.Write(fullScreen);
        Screen.fullScreen = fullScreen == 1;
        MenuStyle.ShowChoice(DisplayButtons, fullScreen);
    }

    /// <summary>English (0) or Turkish (1): stored, and every open screen shows it at once.</summary>
    public void SetLanguage(int turkish)
    {
        // Stored before ApplyChoice, which is given no argument and so cannot be told the choice
        // directly.
        PlayerPrefs.SetString(StoredSettings.LanguageChoiceKey, turkish == 1 ? "tr" : "en");
        LanguageManager.Instance?.ApplyChoice();
        if (MenuManager.Live is { } menu)
        {
            // Rebuilt so every caption is read again in the new language; the settings stay open over it.
            menu.UICreatePrefabs((int)MenuManager.UIPrefabNames.MainMenu);
        }

        // Runs after ApplyChoice so this screen's captions are read in the new language; it also
        // marks the chosen language button.
        UpdateUI();
    }

    public void OpenTermsOfService() => UITemplateTopBottom.OpenLink(AppValueController.Instance?.TermsOfServiceWebLink);

    public void OpenPrivacyPolicy() => UITemplateTopBottom.OpenLink(AppValueController.Instance?.PrivacyPolicyWebLink);

    /// <summary>Closes the screen; in the park the pause state found on opening comes back.</summary>
    public void SetBackButton()
    {
        // In the menu no pause was held, so closing the popup is enough.
        if (MenuManager.Live is { } menu)
        {
            menu.UIPopupDestroyPrefabTransform();
            return;
        }

        ReleasePause();
        LivePark?.UIPopupDestroyPrefabTransform();
    }

    public void SetUI(int _index) => MenuManager.Live?.UICreatePrefabs(_index);

    private static GameObject Build()
    {
        var (root, scope) = MenuStyle.ScreenRoot("Settings", popup: true);
        // Added before the widgets, because their callbacks are bound to this instance.
        var screen = root.gameObject.AddComponent<UISettings>();
        ParkStyle.DimBackdrop(root);
        var card = ParkStyle.CardPanel(root, "Card", new Vector2(1500f, 1000f), strip: ParkStyle.Accent);
        screen.SettinsText = ParkStyle.Title(card, "SettinsText", "", 60f, Anchor.StretchTop, new Vector2(0f, 30f), new Vector2(-300f, 90f));
        var back = ParkStyle.Action(card, "BackButton", "", screen.SetBackButton, Anchor.TopRight, new Vector2(-36f, 32f), new Vector2(230f, 86f), ParkStyle.Neutral, 34f);
        screen.BackText = ParkStyle.LabelOf(back);

        // Rows start at top + n * row: 150, 262, 374 and so on to 710. The last ends at 798 on the
        // 1000-high card, leaving room for the links.
        float top = 150f;
        float row = 112f;
        var choices = new Vector2(980f, 88f);
        screen.QualityText = Caption(card, "QualityText", top);
        screen.QualityButtons = MenuStyle.Choices(card, "Quality", 3, Anchor.TopLeft, ChoicesAt(top), choices, screen.SetQuality);

        screen.FpsText = Caption(card, "FpsText", top + row);
        var fps = MenuStyle.Choices(card, "Fps", 2, Anchor.TopLeft, ChoicesAt(top + row), choices, i => screen.SetFPS(i == 0 ? 30 : 60));
        (screen.Fps30Button, screen.Fps60Button) = (fps[0], fps[1]);
        // Numbers read the same in both languages, so UpdateUI does not touch them.
        ParkStyle.LabelOf(fps[0])!.text = "30";
        ParkStyle.LabelOf(fps[1])!.text = "60";

        // Both switches share one row: the first spans 80 to 700 and the second starts at 760.
        screen.EffectToggle = Switch(card, "EffectToggle", new Vector2(80f, top + 2 * row), _ => screen.SetSoundEffect(), out screen.EffectToggleText);
        screen.MusicToggle = Switch(card, "MusicToggle", new Vector2(760f, top + 2 * row), _ => screen.SetSoundMusic(), out screen.MusicToggleText);

        screen.ControllerText = Caption(card, "ControllerText", top + 3 * row);
        // Turns the position into the stored value: 0 and 1 pass through, 2 becomes 3.
        // GetDriveController does the reverse, so change both together.
        var controls = MenuStyle.Choices(card, "Controller", 3, Anchor.TopLeft, ChoicesAt(top + 3 * row), choices, i => screen.SetDriverController(i == 2 ? 3 : i));
        (screen.SteeringWheelButton, screen.ArrowButton, screen.SliderButton) = (controls[0], controls[1], controls[2]);
        (screen.SteeringWheelText, screen.ArrowText, screen.SliderText) = (ParkStyle.LabelOf(controls[0]), ParkStyle.LabelOf(controls[1]), ParkStyle.LabelOf(controls[2]));

        screen.DisplayText = Caption(card, "DisplayText", top + 4 * row);
        screen.DisplayButtons = MenuStyle.Choices(card, "Display", 2, Anchor.TopLeft, ChoicesAt(top + 4 * row), choices, screen.SetDisplay);

        screen.LanguageText = Caption(card, "LanguageText", top + 5 * row);
        screen.LanguageButtons = MenuStyle.Choices(card, "Language", 2, Anchor.TopLeft, ChoicesAt(top + 5 * row), choices, screen.SetLanguage);
        // Each language is named in itself, so a player can find it whichever one is active.
        ParkStyle.LabelOf(screen.LanguageButtons[0])!.text = "English";
        ParkStyle.LabelOf(screen.LanguageButtons[1])!.text = "Türkçe";

        var app = AppValueController.Instance;
        bool terms = UITemplateTopBottom.HasLink(app?.TermsOfServiceWebLink);
        bool privacy = UITemplateTopBottom.HasLink(app?.PrivacyPolicyWebLink);
        // With both links, 600-wide buttons centred at -330 and 330 leave a gap of 60; a single
        // link sits in the middle.
        float linkX = terms && privacy ? 330f : 0f;
        if (terms)
            screen.TermsText = ParkStyle.LabelOf(ParkStyle.Action(card, "TermsButton", "", screen.OpenTermsOfService, Anchor.Bottom, new Vector2(-linkX, -44f), new Vector2(600f, 84f), ParkStyle.CardInset, 30f));
        if (privacy)
            screen.PrivacyText = ParkStyle.LabelOf(ParkStyle.Action(card, "PrivacyButton", "", screen.OpenPrivacyPolicy, Anchor.Bottom, new Vector2(linkX, -44f), new Vector2(600f, 84f), ParkStyle.CardInset, 30f));

        // The field is read when the button is pressed, so it may be assigned after this line.
        var everyone = ParkStyle.Action(card, "PlayForEveryoneButton", "", () => screen.PlayForEveryone?.Open(), Anchor.TopLeft, new Vector2(36f, 32f), new Vector2(360f, 86f), ParkStyle.Go, 30f);
        screen.PlayForEveryoneText = ParkStyle.LabelOf(everyone);
        screen.PlayForEveryone = UIPlayForEveryone.Attach(root);

        scope.onBack = screen.SetBackButton;
        scope.firstSelected = screen.QualityButtons[0];
        return root.gameObject;

        // Choices start at 440, just past the captions, which run from 80 to 420.
        static Vector2 ChoicesAt(float y) => new(440f, y);
    }

    private static Text Caption(UiParent card, string name, float y)
        => ParkStyle.Title(card, name, "", 38f, Anchor.TopLeft, new Vector2(80f, y), new Vector2(340f, 88f), ParkStyle.Muted).With(t => t.alignment = TextAnchor.MiddleLeft);

    /// <summary>
    /// Starts switched off and without text; GetSound sets the stored state and UpdateUI the
    /// caption.
    /// </summary>
    private static Toggle Switch(UiParent card, string name, Vector2 position, Action<bool> changed, out Text? label)
    {
        var toggle = Ui.Toggle(card, name, "", false, changed, Anchor.TopLeft, position, new Vector2(620f, 88f));
        label = ParkStyle.Title(toggle, "Label", "", 38f, Anchor.Stretch, Vector2.Zero, Vector2.Zero, ParkStyle.Muted).With(t => t.alignment = TextAnchor.MiddleLeft);
        label.rectTransform.Stretch(120f, 0f, 0f, 0f);
        return toggle;
    }
}
