using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Garage;

/// <summary>The garage screens' palette and the pieces they are made of: panels, captions, action buttons, stat bars.</summary>
public static class GarageStyle
{
    public const float PanelRadius = 24f;
    public const float ButtonRadius = 18f;

    public static Color Panel => new(0.07f, 0.09f, 0.13f, 0.86f);
    public static Color PanelInset => new(0.15f, 0.17f, 0.23f, 1f);
    public static Color Backdrop => new(0.02f, 0.03f, 0.06f, 0.74f);
    public static Color Track => new(1f, 1f, 1f, 0.14f);
    public static Color Accent => new(0.16f, 0.5f, 0.95f, 1f);
    public static Color Go => new(0.16f, 0.68f, 0.36f, 1f);
    public static Color Danger => new(0.87f, 0.25f, 0.24f, 1f);
    public static Color Neutral => new(0.3f, 0.34f, 0.42f, 1f);
    public static Color Video => new(0.58f, 0.3f, 0.9f, 1f);
    public static Color Gold => new(1f, 0.78f, 0.16f, 1f);
    public static Color Muted => new(0.72f, 0.76f, 0.84f, 1f);
    public static Color Highlight => new(0.25f, 0.85f, 0.4f, 1f);

    /// <summary>The object of a screen template: it fills the layer it is opened in and lets the pointer through to the 3D view.</summary>
    public static RectTransform Root(string name)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }

    public static Image PanelBox(UiParent parent, string name, Anchor anchor, Vector2 position, Vector2 size, Color? color = null)
        => Ui.Panel(parent, name, anchor, position, size, color ?? Panel, PanelRadius);

    /// <summary>A one-line bold caption that shrinks rather than overflow.</summary>
    public static Text Title(UiParent parent, string name, string text, float fontSize, Anchor anchor, Vector2 position, Vector2 size,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
        => Ui.Text(parent, name, text, fontSize, alignment, anchor, position, size, color, bold: true).With(FitOneLine);

    /// <summary>A text that wraps inside its box and shrinks when it still does not fit.</summary>
    public static Text Body(UiParent parent, string name, string text, float fontSize, Anchor anchor, Vector2 position, Vector2 size, Color? color = null)
        => Ui.Text(parent, name, text, fontSize, TextAnchor.MiddleCenter, anchor, position, size, color).With(t =>
        {
            t.bestFit = true;
            t.minFontSize = fontSize * 0.5f;
        });

    /// <summary>A rounded action button whose label (child "Label") keeps a margin and shrinks to one line.</summary>
    public static Button Action(UiParent parent, string name, string label, Action? onClick, Anchor anchor, Vector2 position, Vector2 size,
        Color color, float fontSize = 40f)
    {
        var button = Ui.Button(parent, name, "", onClick, anchor, position, size, color);
        button.GetComponent<Image>()!.cornerRadius = ButtonRadius;
        var text = Ui.Text(button, "Label", label, fontSize, bold: true);
        text.rectTransform.Stretch(16f, 6f, 16f, 6f);
        FitOneLine(text);
        return button;
    }

    /// <summary>A round button with a symbol in place of a label.</summary>
    public static Button Round(UiParent parent, string name, string symbol, Action? onClick, Anchor anchor, Vector2 position, float diameter, Color color)
    {
        var button = Ui.Button(parent, name, "", onClick, anchor, position, new Vector2(diameter, diameter), color);
        button.GetComponent<Image>()!.cornerRadius = diameter / 2f;
        Ui.Text(button, "Symbol", symbol, diameter * 0.5f, bold: true).raycastTarget = false;
        return button;
    }

    /// <summary>The label child of a button built here.</summary>
    public static Text? LabelOf(Button button) => button.transform.Find("Label")?.gameObject.GetComponent<Text>();

    /// <summary>A labelled stat bar: caption on the left, a track with a horizontal fill on the right. Returns the caption and the fill.</summary>
    public static (Text Label, Image Fill) StatBar(UiParent parent, string name, string fillName, Anchor anchor, Vector2 position, float width, Color color)
    {
        var row = Ui.Container(parent, name, anchor, position, new Vector2(width, 56f));
        var label = Title(row, name + "Text", "", 30f, Anchor.Left, Vector2.Zero, new Vector2(200f, 56f), Muted, TextAnchor.MiddleLeft);
        var track = Ui.Panel(row, "Track", Anchor.Left, new Vector2(210f, 0f), new Vector2(width - 210f, 22f), Track, 11f);
        track.raycastTarget = false;
        var fill = Ui.Fill(track, fillName, FillMethod.Horizontal, 0f, color: color).With(i => i.cornerRadius = 11f);
        return (label, fill);
    }

    /// <summary>A coin: a gold disc with a darker rim.</summary>
    public static Image Coin(UiParent parent, string name, Anchor anchor, Vector2 position, float size)
    {
        var coin = Ui.Panel(parent, name, anchor, position, new Vector2(size, size), Gold, size / 2f);
        coin.raycastTarget = false;
        Ui.Panel(coin, "Rim", Anchor.Center, Vector2.Zero, new Vector2(size * 0.66f, size * 0.66f), new Color(0.88f, 0.6f, 0.08f, 1f), size / 3f).raycastTarget = false;
        return coin;
    }

    /// <summary>Sets a button's interactable state and fades it when off, so an unavailable action looks it.</summary>
    public static void SetAvailable(Button? button, bool available)
    {
        if (button is null)
            return;
        button.interactable = available;
        if (button.GetComponent<Image>() is { } image)
            image.color = image.color.WithAlpha(available ? 1f : 0.5f);
    }

    private static void FitOneLine(Text text)
    {
        // Best fit measures the width only through wrapping, so wrapping stays on.
        text.wordWrap = true;
        text.bestFit = true;
        text.minFontSize = text.fontSize * 0.45f;
    }
}
