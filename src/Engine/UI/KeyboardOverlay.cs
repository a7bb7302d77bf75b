/*
 * Draws the entry bar of an on-screen keyboard on a canvas of its own that outlives scene changes.
 * Build comes first, since it creates the widgets and fills the fields the other methods rely on.
 * Show then binds a keyboard and refreshes the text, and the layout pass places the caret by
 * measuring the string Show stored.
 */
using System.Numerics;

namespace LotPilot.Engine;

/// <summary>The desktop's drawing of the on-screen keyboard: an entry bar along the bottom with the text, a caret and an OK button.</summary>
internal sealed class KeyboardOverlay : UIBehaviour
{
    public const int SortingOrder = 32000;
    private const float BarHeight = 150f;
    /// <summary>
    /// Shared by the text's left margin and the caret's origin, so the two stay aligned.
    /// </summary>
    private const float TextLeft = 40f;

    private Text _field = null!;
    private Image _caret = null!;
    private TouchScreenKeyboard? _keyboard;
    private string? _shownSource;
    private string _shown = "";

    public static KeyboardOverlay Build()
    {
        var canvas = Ui.Canvas("OnScreenKeyboard", SortingOrder);
        DontDestroyOnLoad(canvas.gameObject);
        var bar = Ui.Panel(canvas, "KeyboardBar", Anchor.StretchBottom, Vector2.Zero, new Vector2(0f, BarHeight), new Color(0.06f, 0.07f, 0.09f, 0.96f));
        var field = Ui.Panel(bar, "KeyboardField", Anchor.Stretch, Vector2.Zero, Vector2.Zero, UiTheme.Field, UiTheme.CornerRadius);
        field.rectTransform.Stretch(left: 30f, top: 25f, right: 300f, bottom: 25f);
        var text = Ui.Text(field, "KeyboardText", "", 48f, TextAnchor.MiddleLeft, color: UiTheme.FieldText);
        text.wordWrap = false;
        text.richText = false;
        text.rectTransform.Stretch(left: TextLeft, right: 20f);
        var caret = Ui.Image(field, "KeyboardCaret", null, Anchor.Left, new Vector2(TextLeft, 0f), new Vector2(4f, 60f), UiTheme.FieldText);
        Ui.Button(bar, "KeyboardDone", "OK", null, Anchor.Right, new Vector2(-30f, 0f), new Vector2(240f, 100f));
        var overlay = canvas.gameObject.AddComponent<KeyboardOverlay>();
        overlay._field = text;
        overlay._caret = caret;
        // Attached last because the overlay did not exist when the button was made; the name must
        // match the one given there.
        bar.transform.Find("KeyboardDone")!.gameObject.GetComponent<Button>()!.onClick.AddListener(overlay.Submit);
        return overlay;
    }

    public void Show(TouchScreenKeyboard keyboard)
    {
        _keyboard = keyboard;
        var source = keyboard.text;
        // Compares instances, not characters, so repeated calls with the same string build no new
        // mask.
        if (!ReferenceEquals(source, _shownSource))
        {
            _shownSource = source;
            // Empty text shows the placeholder even in secure mode; a secure "abc" becomes "***".
            _shown = source.Length == 0 ? keyboard.placeholder : keyboard.secure ? new string('*', source.Length) : source;
        }

        _field.text = _shown;
        _field.color = source.Length == 0 ? UiTheme.FieldText.WithAlpha(0.45f) : UiTheme.FieldText;
    }

    protected internal override void OnLayout()
    {
        if (_keyboard is null)
            return;
        // The caret blinks on real time, so it keeps blinking on a paused screen.
        bool on = !TouchScreenKeyboard.caretBlinks || Time.unscaledTime % 1f < 0.5f;
        // With blinking on, 3.2 s shows the caret and 3.7 s hides it.
        _caret.enabled = on;
        float width = 0f;
        // Empty text keeps the width at 0, so the caret stands at 40 + 0 + 4 = 44, not after the
        // placeholder.
        if (_keyboard.text.Length > 0)
            width = gameObject.Runtime.Services.TextMeasurer.Measure(_shown, _field.fontSize, false);
        _caret.rectTransform.anchoredPosition = new Vector2(TextLeft + width + 4f, 0f);
    }

    /// <summary>
    /// Does nothing until Show has bound a keyboard.
    /// </summary>
    private void Submit() => _keyboard?.Submit();
}
