using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Menu;

/// <summary>
/// The pieces the menu's screens are made of, on the park screens' palette: a screen root with its
/// keyboard scope, the area between the top and bottom bars, the big tiles the player picks from, and
/// the few signs the font has no glyph for, drawn from rounded boxes.
/// </summary>
public static class MenuStyle
{
    /// <summary>Height of the top bar and of the footer, canvas units.</summary>
    public const float TopBarHeight = 132f;
    public const float FooterHeight = 76f;

    public const float TileRadius = 26f;

    /// <summary>Priority of a popup's keyboard scope over a screen's.</summary>
    public const int PopupPriority = ScreenStack<MenuManager.UIPrefabNames>.PopupFocusPriority;

    public static Color TileFace => new(0.12f, 0.15f, 0.21f, 0.94f);
    public static Color Locked => new(0.03f, 0.04f, 0.07f, 0.78f);

    /// <summary>A screen template's root: it fills its layer and owns the keys while it is the top scope.</summary>
    public static (RectTransform Root, FocusScope Scope) ScreenRoot(string name, bool popup = false)
    {
        var root = ParkStyle.Root(name);
        var scope = root.gameObject.AddComponent<FocusScope>();
        scope.priority = popup ? PopupPriority : 0;
        return (root, scope);
    }

    /// <summary>The part of a screen between its top bar and its footer.</summary>
    public static RectTransform Body(UiParent parent)
    {
        var body = Ui.Container(parent, "Body");
        body.Stretch(40f, TopBarHeight + 16f, 40f, FooterHeight + 8f);
        return body;
    }

    /// <summary>A big rounded tile with a title and a line of information under it; the whole tile is the button.</summary>
    public static Button Tile(UiParent parent, string name, Action onClick, Anchor anchor, Vector2 position, Vector2 size, Color accent,
        out Text title, out Text info, float titleSize = 52f)
    {
        var button = Ui.Button(parent, name, "", onClick, anchor, position, size, TileFace);
        button.GetComponent<Image>()!.cornerRadius = TileRadius;
        var band = Ui.Panel(button, "Accent", Anchor.StretchLeft, new Vector2(0f, 0f), new Vector2(14f, -2f * TileRadius), accent, 7f);
        band.raycastTarget = false;
        title = ParkStyle.Title(button, "Title", "", titleSize, Anchor.StretchMiddle, new Vector2(10f, -titleSize * 0.55f), new Vector2(-90f, titleSize * 1.3f));
        info = ParkStyle.Body(button, "Info", "", titleSize * 0.5f, Anchor.StretchMiddle, new Vector2(10f, titleSize * 0.6f), new Vector2(-90f, titleSize * 1.1f), ParkStyle.Muted);
        return button;
    }

    /// <summary>A segmented choice: buttons side by side, the chosen one drawn in the accent colour.</summary>
    public static Button[] Choices(UiParent parent, string name, int count, Anchor anchor, Vector2 position, Vector2 size, Action<int> onChoose)
    {
        var row = Ui.Container(parent, name, anchor, position, size);
        var buttons = new Button[count];
        float gap = 16f;
        float width = (size.X - gap * (count - 1)) / count;
        for (int i = 0; i < count; i++)
        {
            int choice = i;
            buttons[i] = ParkStyle.Action(row, name + i, "", () => onChoose(choice), Anchor.Left, new Vector2(i * (width + gap), 0f), new Vector2(width, size.Y), ParkStyle.Neutral, 34f);
        }

        return buttons;
    }

    /// <summary>Draws the chosen button of a segmented choice in the accent colour and the others plain; none when <paramref name="chosen"/> matches none.</summary>
    public static void ShowChoice(Button[] buttons, int chosen)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            if (buttons[i].GetComponent<Image>() is { } image)
                image.color = i == chosen ? ParkStyle.Accent : ParkStyle.Neutral;
        }
    }

    /// <summary>A padlock in the lower part of a dark veil over the tile it is put on; the tile's number stays readable above it.</summary>
    public static GameObject Lock(UiParent parent, float size)
    {
        var veil = Ui.Panel(parent, "LockedBG", color: Locked.WithAlpha(0.55f), cornerRadius: TileRadius);
        veil.raycastTarget = false;
        var colour = new Color(0.85f, 0.88f, 0.95f, 1f);
        float body = size * 0.62f;
        var padlock = Ui.Container(veil, "Padlock", Anchor.Bottom, new Vector2(0f, -size * 0.12f), new Vector2(body, body * 1.2f));
        var shackle = Ui.Panel(padlock, "Shackle", Anchor.Top, Vector2.Zero, new Vector2(body * 0.7f, body * 0.8f), colour, body * 0.35f);
        shackle.raycastTarget = false;
        Ui.Panel(shackle, "Hole", Anchor.Center, new Vector2(0f, body * 0.08f), new Vector2(body * 0.4f, body * 0.56f), TileFace.WithAlpha(1f), body * 0.2f).raycastTarget = false;
        Ui.Panel(padlock, "Body", Anchor.Bottom, Vector2.Zero, new Vector2(body, body * 0.72f), colour, body * 0.12f).raycastTarget = false;
        return veil.gameObject;
    }

    /// <summary>A small car: the owned-vehicles sign.</summary>
    public static RectTransform CarIcon(UiParent parent, Anchor anchor, Vector2 position, Color colour)
    {
        var icon = Ui.Container(parent, "CarIcon", anchor, position, new Vector2(64f, 40f));
        Ui.Panel(icon, "Cabin", Anchor.Top, new Vector2(0f, 2f), new Vector2(34f, 18f), colour, 7f).raycastTarget = false;
        Ui.Panel(icon, "Body", Anchor.Top, new Vector2(0f, 14f), new Vector2(64f, 16f), colour, 6f).raycastTarget = false;
        Ui.Panel(icon, "WheelFront", Anchor.TopLeft, new Vector2(8f, 24f), new Vector2(14f, 14f), ParkStyle.CardInset, 7f).raycastTarget = false;
        Ui.Panel(icon, "WheelBack", Anchor.TopRight, new Vector2(-8f, 24f), new Vector2(14f, 14f), ParkStyle.CardInset, 7f).raycastTarget = false;
        return icon;
    }

    /// <summary>A round dial with two hands: the time mode's sign.</summary>
    public static RectTransform ClockIcon(UiParent parent, Anchor anchor, Vector2 position, float size, Color colour)
    {
        var icon = Ui.Container(parent, "ClockIcon", anchor, position, new Vector2(size, size));
        Ui.Panel(icon, "Rim", Anchor.Stretch, Vector2.Zero, Vector2.Zero, colour, size / 2f).raycastTarget = false;
        Ui.Panel(icon, "Face", Anchor.Stretch, Vector2.Zero, new Vector2(-size * 0.2f, -size * 0.2f), TileFace.WithAlpha(1f), size * 0.4f).raycastTarget = false;
        Ui.Panel(icon, "Minute", Anchor.Center, new Vector2(0f, -size * 0.15f), new Vector2(size * 0.08f, size * 0.34f), colour, size * 0.04f).raycastTarget = false;
        Ui.Panel(icon, "Hour", Anchor.Center, new Vector2(size * 0.1f, 0f), new Vector2(size * 0.26f, size * 0.08f), colour, size * 0.04f).raycastTarget = false;
        return icon;
    }

    /// <summary>A steering wheel: the free mode's sign.</summary>
    public static RectTransform WheelIcon(UiParent parent, Anchor anchor, Vector2 position, float size, Color colour)
    {
        var icon = Ui.Container(parent, "WheelIcon", anchor, position, new Vector2(size, size));
        Ui.Panel(icon, "Rim", Anchor.Stretch, Vector2.Zero, Vector2.Zero, colour, size / 2f).raycastTarget = false;
        Ui.Panel(icon, "Inside", Anchor.Stretch, Vector2.Zero, new Vector2(-size * 0.24f, -size * 0.24f), TileFace.WithAlpha(1f), size * 0.38f).raycastTarget = false;
        Ui.Panel(icon, "Spoke", Anchor.Center, Vector2.Zero, new Vector2(size * 0.8f, size * 0.1f), colour, size * 0.05f).raycastTarget = false;
        Ui.Panel(icon, "Column", Anchor.Center, new Vector2(0f, size * 0.2f), new Vector2(size * 0.1f, size * 0.4f), colour, size * 0.05f).raycastTarget = false;
        Ui.Panel(icon, "Hub", Anchor.Center, Vector2.Zero, new Vector2(size * 0.24f, size * 0.24f), colour, size * 0.12f).raycastTarget = false;
        return icon;
    }
}
