/*
 * Checks where UI elements end up on screen and which draw commands they produce. A test builds
 * canvases with the Ui helpers, runs at least one frame to bring layout and draw list up to date,
 * and then reads rectangles or commands from host.Runtime.UI. Expected rectangles are written in
 * canvas units with y growing downwards, and AssertRect turns them into pixels with the canvas
 * scale. It looks objects up by name, so a checked name should occur once in its scene.
 */
using System.Numerics;
using LotPilot.Engine.Testing;

namespace LotPilot.Engine.Tests.UI;

public class UiLayoutTests
{
    // Expected rectangles are in canvas units of the reference screen and scaled by the expected factor.
    public static TheoryData<int, int, float, float> Screens => new()
    {
        { 1920, 1080, 0f, 1f },
        { 1920, 1080, 1f, 1f },
        { 1280, 720, 0f, 2f / 3f },
        { 1280, 720, 1f, 2f / 3f },
        { 1600, 1200, 0f, 1600f / 1920f },
        { 1600, 1200, 1f, 1200f / 1080f },
        { 1600, 1200, 0.5f, 0.962250448f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchors_pivot_and_stretch_place_rects_in_screen_pixels(int width, int height, float match, float scale)
    {
        using var host = new GameTestHost(width, height);
        var canvas = Ui.Canvas("HUD", match: match);
        Ui.Container(canvas, "TopLeft", Anchor.TopLeft, new Vector2(20, 30), new Vector2(200, 100));
        Ui.Container(canvas, "BottomRight", Anchor.BottomRight, new Vector2(-20, -30), new Vector2(200, 100));
        Ui.Container(canvas, "Center", Anchor.Center, new Vector2(10, -10), new Vector2(300, 50));
        // A stretched axis takes its size as a difference to the parent: -40 leaves 20 units free
        // on both sides, while 120 is a plain height.
        Ui.Container(canvas, "TopBar", Anchor.StretchTop, Vector2.Zero, new Vector2(-40, 120));
        var inset = Ui.Container(canvas, "Inset");
        inset.Stretch(left: 10, top: 20, right: 30, bottom: 40);
        // Anchor y counts from the top, so these anchors pick the right half of the inset in x and
        // its upper half in y.
        Ui.Container(inset, "Half", Anchor.Stretch).SetAnchors(new Vector2(0.5f, 0f), new Vector2(1f, 0.5f));
        host.Frame();

        // The factor is (width / 1920)^(1 - match) * (height / 1080)^match. For 1600 x 1200 that
        // gives 0.8333 at match 0, 1.1111 at match 1 and their geometric mean, 0.9623, at 0.5.
        Assert.Equal(scale, canvas.scaleFactor, 4);
        // The canvas size in units depends on the factor: 1600 x 1200 at match 0 makes 1920 x
        // 1440. Rects anchored to the right, the bottom or the centre have to be worked out from
        // it.
        float cw = width / scale, ch = height / scale;
        AssertRect(host, "TopLeft", 20, 30, 200, 100, scale);
        AssertRect(host, "BottomRight", cw - 220, ch - 130, 200, 100, scale);
        AssertRect(host, "Center", cw / 2 - 150 + 10, ch / 2 - 25 - 10, 300, 50, scale);
        AssertRect(host, "TopBar", 20, 0, cw - 40, 120, scale);
        AssertRect(host, "Inset", 10, 20, cw - 40, ch - 60, scale);
        AssertRect(host, "Half", 10 + (cw - 40) / 2, 20, (cw - 40) / 2, (ch - 60) / 2, scale);
    }

    [Fact]
    public void Scale_and_z_rotation_turn_about_the_pivot_and_carry_to_children()
    {
        using var host = new GameTestHost(1920, 1080);
        var canvas = Ui.Canvas("HUD");
        var parent = Ui.Container(canvas, "Parent", Anchor.TopLeft, new Vector2(100, 100), new Vector2(200, 100));
        parent.pivot = Vector2.Zero;
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = Ui.Panel(parent, "Child", Anchor.TopLeft, new Vector2(10, 10), new Vector2(20, 10));
        // The colour must be unique in the scene, since FindQuad picks the quad by it.
        var spinner = Ui.Panel(canvas, "Spinner", Anchor.TopLeft, new Vector2(500, 500), new Vector2(100, 50), Color.Red);
        spinner.rectTransform.pivot = Vector2.Zero;
        spinner.transform.localEulerAngles = new Vector3(0, 0, 90);
        host.Frame();

        AssertRect(host, "Parent", 100, 100, 400, 200, 1f);
        // The parent's scale doubles the child's offset as well as its size: 100 + 2 * 10 = 120,
        // and 20 x 10 becomes 40 x 20.
        AssertRect(host, "Child", 120, 120, 40, 20, 1f);
        // Positive z turns counter-clockwise on screen: the box swings up from its top-left pivot.
        AssertRect(host, "Spinner", 500, 400, 50, 100, 1f);
        // The draw command keeps the unrotated rect and carries the turn separately, with the
        // opposite sign to the Euler angle.
        var quad = FindQuad(host, spinner);
        Assert.Equal(-90f, quad.Rotation, 3);
        Assert.Equal(new Vector2(500, 500), quad.Pivot);
        Assert.Equal(new Rect(500, 500, 100, 50), quad.Rect);
        // This point lies in the turned box (x 500 to 550, y 400 to 500) but outside the unturned
        // one; for the next point it is the other way round.
        Assert.True(spinner.rectTransform.ContainsScreenPoint(new Vector2(520, 420)));
        Assert.False(spinner.rectTransform.ContainsScreenPoint(new Vector2(560, 520)));
        _ = child;
    }

    [Fact]
    public void Canvases_draw_in_sorting_order_then_creation_order_and_skip_hidden_graphics()
    {
        using var host = new GameTestHost();
        var top = Ui.Canvas("Top", sortingOrder: 5);
        var bottom = Ui.Canvas("Bottom", sortingOrder: 0);
        var second = Ui.Canvas("Second", sortingOrder: 0);
        Ui.Panel(top, "A", color: new Color(1, 0, 0, 1));
        Ui.Panel(bottom, "B", color: new Color(0, 1, 0, 1));
        Ui.Panel(second, "C", color: new Color(0, 0, 1, 1));
        var hidden = Ui.Panel(second, "Hidden");
        hidden.gameObject.SetActive(false);
        var disabled = Ui.Panel(second, "Disabled");
        disabled.enabled = false;
        // The group's alpha multiplies the panel's own: 0.5 * 0.8 = 0.4 in the expected list.
        Ui.Panel(Ui.Group(second, "Faded", alpha: 0.5f), "FadedPanel", color: new Color(1, 1, 1, 0.8f));
        host.Frame();

        var quads = host.Runtime.UI.DrawList.AsSpan().ToArray().Where(q => q.Kind == UiDrawKind.Quad).Select(q => q.Color).ToList();
        // Top was created first but is drawn last because of its sorting order, while Bottom and
        // Second tie at 0 and keep their creation order.
        Assert.Equal(new[] { new Color(0, 1, 0, 1), new Color(0, 0, 1, 1), new Color(1, 1, 1, 0.4f), new Color(1, 0, 0, 1) }, quads);
        Assert.Null(host.Runtime.UI.ScreenRectOf(hidden.gameObject));
    }

    [Fact]
    public void Layout_in_steady_state_keeps_the_same_commands_and_text_cache()
    {
        using var host = new GameTestHost(1280, 720);
        var canvas = Ui.Canvas("HUD");
        var label = Ui.Text(canvas, "Label", "LEVEL <b>1</b>", 30);
        host.Frame();
        var layout = label.Layout;
        int segments = layout.SegmentCount;
        host.Frame();
        // The same layout object is read again after a second frame: segments appended to the old
        // ones would raise the count.
        Assert.Equal(segments, layout.SegmentCount);
        var text = host.Runtime.UI.DrawList.AsSpan().ToArray().Where(q => q.Kind == UiDrawKind.Text).ToList();
        // The bold tag splits the label into a plain and a bold command. Their font size is 30 *
        // 720 / 1080 = 20.
        Assert.Equal(2, text.Count);
        Assert.Equal(20f, text[0].FontSize, 3);
        Assert.True(text[1].Bold);
    }

    [Fact]
    public void Layout_groups_place_rows_and_cells_and_grow_the_scroll_content()
    {
        using var host = new GameTestHost();
        var canvas = Ui.Canvas("Levels");
        var scroll = Ui.Scroll(canvas, "LevelGrid", Anchor.TopLeft, new Vector2(100, 100), new Vector2(700, 500));
        Ui.Grid(scroll.content!, new Vector2(200, 200), new Vector2(20, 20), columns: 3, padding: RectOffset.All(10));
        for (int i = 0; i < 10; i++)
            Ui.Button(scroll.content!, $"Level{i}", $"{i + 1}");
        var menu = Ui.Container(canvas, "Menu", Anchor.TopLeft, new Vector2(1000, 100), new Vector2(400, 0));
        Ui.VerticalLayout(menu, spacing: 10);
        Ui.Button(menu, "Play", "PLAY", size: new Vector2(100, 120));
        Ui.Button(menu, "Garage", "GARAGE", size: new Vector2(100, 80)).gameObject.SetActive(false);
        Ui.Button(menu, "Settings", "SETTINGS", size: new Vector2(100, 80));
        host.RunFrames(2);

        // Three 200-unit columns with 20 between them, centred in the 680 units inside the padding.
        AssertRect(host, "Level4", 100 + 10 + 20 + 220, 100 + 10 + 220, 200, 200, 1f);
        // Ten buttons in three columns need four rows, so the content grows to 880 units.
        Assert.Equal(10 + 4 * 200 + 3 * 20 + 10, scroll.content!.rect.height);
        scroll.verticalNormalizedPosition = 1f;
        // At 1 the list stands at its end, with the content shifted up by the 380 units that do
        // not fit.
        Assert.Equal(-(880f - 500f), scroll.content.anchoredPosition.Y);

        // The inactive Garage button takes neither height nor spacing, so Settings follows Play
        // directly. The layout widens the buttons from 100 to the menu's 400 and sets the menu's
        // height to 120 + 10 + 80 = 210.
        AssertRect(host, "Settings", 1000, 100 + 120 + 10, 400, 80, 1f);
        Assert.Equal(210f, menu.rect.height);
    }

    /// <summary>
    /// Takes x, y, w and h in canvas units and multiplies them by scale before comparing.
    /// Differences under 0.01 pixel pass, as the layout is computed in floats. An element without a
    /// screen rect, such as an inactive one, fails the test.
    /// </summary>
    internal static void AssertRect(GameTestHost host, string name, float x, float y, float w, float h, float scale)
    {
        var rect = host.Runtime.UI.ScreenRectOf(GameObject.Find(name)!);
        Assert.NotNull(rect);
        var r = rect.Value;
        Assert.True(MathF.Abs(r.x - x * scale) < 0.01f && MathF.Abs(r.y - y * scale) < 0.01f && MathF.Abs(r.width - w * scale) < 0.01f
            && MathF.Abs(r.height - h * scale) < 0.01f, $"{name}: expected ({x * scale}, {y * scale}, {w * scale}, {h * scale}), got {r}");
    }

    /// <summary>
    /// Returns the first quad in draw order with the image's colour, so an earlier quad of that
    /// colour would be taken instead. Throws if none matches.
    /// </summary>
    private static UiDrawCommand FindQuad(GameTestHost host, Image image)
    {
        foreach (var cmd in host.Runtime.UI.DrawList.AsSpan())
        {
            if (cmd.Kind == UiDrawKind.Quad && cmd.Color == image.color)
                return cmd;
        }

        throw new InvalidOperationException("quad not drawn");
    }
}
