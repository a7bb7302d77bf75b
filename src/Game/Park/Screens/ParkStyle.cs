using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Park.Screens;

/// <summary>
/// The park screens' palette and the pieces every park screen is made of: the full-screen root, the
/// dimmed backdrop, the card, titles and action buttons whose labels shrink to fit long translations.
/// </summary>
public static class ParkStyle
{
    public const float CardRadius = 28f;
    public const float ButtonRadius = 20f;

    public static Color Backdrop => new(0.02f, 0.03f, 0.06f, 0.72f);
    public static Color Card => new(0.1f, 0.12f, 0.17f, 0.97f);
    public static Color CardInset => new(0.16f, 0.18f, 0.24f, 1f);
    public static Color HudPanel => new(0.06f, 0.08f, 0.12f, 0.78f);
    public static Color Track => new(1f, 1f, 1f, 0.14f);
    public static Color Accent => new(0.16f, 0.5f, 0.95f, 1f);
    public static Color Go => new(0.16f, 0.68f, 0.36f, 1f);
    public static Color Warning => new(1f, 0.63f, 0.12f, 1f);
    public static Color Danger => new(0.87f, 0.25f, 0.24f, 1f);
    public static Color Neutral => new(0.3f, 0.34f, 0.42f, 1f);
    public static Color Video => new(0.58f, 0.3f, 0.9f, 1f);
    public static Color Gold => new(1f, 0.78f, 0.16f, 1f);
    public static Color StarOff => new(1f, 1f, 1f, 0.2f);
    public static Color Muted => new(0.72f, 0.76f, 0.84f, 1f);

    /// <summary>The object of a screen template: it fills the layer it is opened in.</summary>
    public static RectTransform Root(string name)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }

    /// <summary>The dimmed full-screen layer behind a popup; it takes the pointer unless told otherwise, so the game behind stays untouched.</summary>
    public static Image DimBackdrop(UiParent parent, bool blocksPointer = true, float alpha = 0.72f)
        => Ui.Panel(parent, "Backdrop", color: Backdrop.WithAlpha(alpha)).With(i => i.raycastTarget = blocksPointer);

    /// <summary>Canvas units a card keeps free on every side when it shrinks to fit a small window.</summary>
    public const float CardMargin = 16f;

    /// <summary>Shrinks a card wider or taller than the screen (a portrait window) until all of it shows; never grows it.</summary>
    public static void FitToScreen(Image card) => ShrinkToRoom.AddTo(card.rectTransform, CardMargin, CardMargin, CardMargin, CardMargin);

    /// <summary>
    /// The rounded card a popup's content sits on, with a coloured strip along its top edge; it shrinks to
    /// fit a small window unless <paramref name="fit"/> is false (a card that sizes itself adds the fit after).
    /// </summary>
    public static Image CardPanel(UiParent parent, string name, Vector2 size, Vector2 position = default, Color? strip = null, bool fit = true)
    {
        var card = Ui.Panel(parent, name, Anchor.Center, position, size, Card, CardRadius);
        if (fit)
            FitToScreen(card);
        if (strip is { } color)
            AccentStrip(card, color);
        return card;
    }

    /// <summary>The coloured line inside the top edge of a card that tells what kind of card it is.</summary>
    public static Image AccentStrip(UiParent card, Color color)
        => Ui.Panel(card, "Strip", Anchor.StretchTop, new Vector2(0f, 14f), new Vector2(-2f * CardRadius - 40f, 6f), color, 3f).With(i => i.raycastTarget = false);

    /// <summary>A one-line bold caption that shrinks rather than overflow.</summary>
    public static Text Title(UiParent parent, string name, string text, float fontSize, Anchor anchor, Vector2 position, Vector2 size, Color? color = null)
        => Ui.Text(parent, name, text, fontSize, TextAnchor.MiddleCenter, anchor, position, size, color, bold: true).With(FitOneLine);

    /// <summary>A text that wraps inside its box and shrinks when it still does not fit.</summary>
    public static Text Body(UiParent parent, string name, string text, float fontSize, Anchor anchor, Vector2 position, Vector2 size, Color? color = null)
        => Ui.Text(parent, name, text, fontSize, TextAnchor.MiddleCenter, anchor, position, size, color).With(t =>
        {
            t.bestFit = true;
            t.minFontSize = fontSize * 0.5f;
        });

    /// <summary>A rounded action button; its label (child "Label", there even while empty) keeps a margin and shrinks to one line.</summary>
    public static Button Action(UiParent parent, string name, string label, Action? onClick, Anchor anchor, Vector2 position, Vector2 size,
        Color color, float fontSize = 40f)
    {
        var button = Ui.Button(parent, name, "", onClick, anchor, position, size, color);
        button.GetComponent<Image>()!.cornerRadius = ButtonRadius;
        var text = Ui.Text(button, "Label", label, fontSize, bold: true);
        text.rectTransform.Stretch(18f, 6f, 18f, 6f);
        FitOneLine(text);
        return button;
    }

    /// <summary>An action button that plays a rewarded video: a play badge on its left, the label beside it.</summary>
    public static Button VideoAction(UiParent parent, string name, Action? onClick, Anchor anchor, Vector2 position, Vector2 size)
    {
        var button = Action(parent, name, "", onClick, anchor, position, size, Video);
        float badge = size.Y - 28f;
        var play = Ui.Panel(button, "PlayBadge", Anchor.Left, new Vector2(14f, 0f), new Vector2(badge, badge), Color.White.WithAlpha(0.22f), badge / 2f);
        play.raycastTarget = false;
        Ui.Text(play, "Play", "▶", badge * 0.5f, TextAnchor.MiddleCenter, Anchor.Stretch, new Vector2(3f, 0f));
        LabelOf(button)!.rectTransform.Stretch(badge + 28f, 6f, 18f, 6f);
        return button;
    }

    /// <summary>A round button with a symbol (a glyph of the game's font) in place of a label.</summary>
    public static Button Round(UiParent parent, string name, string symbol, Action? onClick, Anchor anchor, Vector2 position, float diameter, Color color)
    {
        var button = Ui.Button(parent, name, "", onClick, anchor, position, new Vector2(diameter, diameter), color);
        button.GetComponent<Image>()!.cornerRadius = diameter / 2f;
        if (symbol.Length > 0)
            Ui.Text(button, "Symbol", symbol, diameter * 0.5f, bold: true);
        return button;
    }

    /// <summary>
    /// A keyboard key as printed on a key cap: light, with a darker lower lip, so the keys read apart from
    /// the on-screen controls they stand beside.
    /// </summary>
    public static Image KeyCap(UiParent parent, string name, string key, Anchor anchor, Vector2 position, float width = 56f, float height = 52f)
    {
        var lip = Ui.Panel(parent, name, anchor, position, new Vector2(width, height), new Color(0.55f, 0.58f, 0.64f, 1f), 10f);
        lip.raycastTarget = false;
        var face = Ui.Panel(lip, "Face", Anchor.StretchTop, Vector2.Zero, new Vector2(0f, height - 6f), new Color(0.93f, 0.94f, 0.96f, 1f), 10f);
        face.raycastTarget = false;
        Ui.Text(face, "Key", key, height * 0.5f, color: new Color(0.1f, 0.12f, 0.17f, 1f), bold: true).raycastTarget = false;
        return lip;
    }

    /// <summary>Whether the screens show the keyboard's keys beside the on-screen controls: everywhere but on a phone.</summary>
    public static bool ShowsKeyboard => Application.platform is not (RuntimePlatform.Android or RuntimePlatform.IPhonePlayer);

    /// <summary>The label child the builders give a button, if it has one.</summary>
    public static Text? LabelOf(Button button) => button.transform.Find("Label")?.gameObject.GetComponent<Text>();

    /// <summary>A row of stars, the first <c>lit</c> of them gold.</summary>
    public static Text[] Stars(UiParent parent, string name, int count, float starSize, float spacing, Anchor anchor, Vector2 position)
    {
        // A line box is 1.2 font sizes high; the stars get the full box so the glyphs never poke out of it.
        float boxHeight = starSize * Text.LineHeightFactor;
        var row = Ui.Container(parent, name, anchor, position, new Vector2(count * starSize + (count - 1) * spacing, boxHeight));
        var stars = new Text[count];
        for (int i = 0; i < count; i++)
        {
            stars[i] = Ui.Text(row, "Star" + (i + 1), "★", starSize, TextAnchor.MiddleCenter, Anchor.Left,
                new Vector2(i * (starSize + spacing), 0f), new Vector2(starSize, boxHeight), StarOff);
        }

        return stars;
    }

    /// <summary>Lights the stars up to the star bar's fill: one star per third begun.</summary>
    public static void LightStars(Text[] stars, float fill)
    {
        for (int i = 0; i < stars.Length; i++)
            stars[i].color = fill > i / (float)stars.Length + 1e-4f ? Gold : StarOff;
    }

    /// <summary>Shrinks the text until it fits its box; a box one line high keeps it on one line.</summary>
    private static void FitOneLine(Text text)
    {
        // Best fit measures the width only through wrapping, so wrapping stays on.
        text.wordWrap = true;
        text.bestFit = true;
        text.minFontSize = text.fontSize * 0.45f;
    }
}
