/*
 * Checks which widget receives mouse, wheel and touch input and how buttons, sliders, lists,
 * toggles and dropdowns react to it. A test builds a canvas, runs a frame so that the widgets have
 * screen rectangles to hit, and then sends input through the host. CountingButton writes the names
 * of clicked buttons to _clicks, so one list shows who was clicked and in what order. Positions
 * serve as canvas units when building and as screen pixels when pointing, which needs a canvas
 * scale of 1.
 */
using System.Numerics;
using LotPilot.Engine.Testing;

namespace LotPilot.Engine.Tests.UI;

public class UiPointerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the list starts empty every
    /// time.
    /// </summary>
    private readonly List<string> _clicks = new();

    /// <summary>
    /// The button's name doubles as its label and as the entry logged on a click. Position counts
    /// from the parent's top-left corner, and without a size the button is 300 x 100.
    /// </summary>
    private Button CountingButton(UiParent parent, string name, Vector2 position, Vector2? size = null)
        => Ui.Button(parent, name, name, () => _clicks.Add(name), Anchor.TopLeft, position, size ?? new Vector2(300, 100));

    [Fact]
    public void A_click_reaches_only_the_topmost_widget()
    {
        using var host = new GameTestHost();
        // The later canvas in sorting order is on top even though it was created first.
        var overlay = Ui.Canvas("Overlay", sortingOrder: 1);
        var hud = Ui.Canvas("HUD", sortingOrder: 0);
        CountingButton(hud, "Under", new Vector2(100, 100));
        CountingButton(hud, "Over", new Vector2(150, 120));
        CountingButton(hud, "Low", new Vector2(800, 100));
        CountingButton(overlay, "OverlayButton", new Vector2(850, 120));
        host.Frame();

        // The first point lies in both Under and Over, and the later sibling wins. The second is
        // left of and above Over, so only Under is hit. The third lies in both Low and
        // OverlayButton, where the higher canvas wins.
        host.ClickAt(new Vector2(200, 150));
        host.ClickAt(new Vector2(120, 110));
        host.ClickAt(new Vector2(900, 150));

        Assert.Equal(new[] { "Over", "Under", "OverlayButton" }, _clicks);
    }

    [Fact]
    public void A_raycast_panel_blocks_the_button_below_unless_its_group_lets_rays_through()
    {
        using var host = new GameTestHost();
        var canvas = Ui.Canvas("HUD");
        CountingButton(canvas, "Play", new Vector2(100, 100));
        // Created after Play and covering it completely, so it is hit first.
        var cover = Ui.Panel(canvas, "Cover", Anchor.TopLeft, new Vector2(0, 0), new Vector2(600, 400));
        host.Frame();

        host.Click("Play");
        Assert.Empty(_clicks);
        Assert.True(UiSystem.IsPointerOverUI);

        cover.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        host.Frame();
        host.Click("Play");
        // One entry means that the earlier blocked click was dropped and not delivered late.
        Assert.Equal(new[] { "Play" }, _clicks);

        // A label over the button lets the pointer through: it is not a raycast target.
        Ui.Text(canvas, "Caption", "PLAY", anchor: Anchor.TopLeft, position: new Vector2(100, 100), size: new Vector2(300, 100));
        host.Frame();
        host.Click("Play");
        Assert.Equal(2, _clicks.Count);
    }

    [Fact]
    public void Press_on_one_button_and_release_on_another_fires_neither()
    {
        using var host = new GameTestHost();
        var canvas = Ui.Canvas("HUD");
        CountingButton(canvas, "A", new Vector2(100, 100));
        CountingButton(canvas, "B", new Vector2(600, 100));
        host.Frame();

        // A covers x 100 to 400 and B covers 600 to 900: the press lands on A and the release on
        // B, and a click needs both on the same button.
        host.PointerDown(new Vector2(200, 150));
        host.PointerMove(new Vector2(400, 150));
        host.PointerUp(new Vector2(700, 150));
        Assert.Empty(_clicks);

        // Leaving and coming back before the release still clicks, as a finger that wobbled.
        host.PointerDown(new Vector2(200, 150));
        host.PointerMove(new Vector2(500, 500));
        host.PointerUp(new Vector2(210, 150));
        Assert.Equal(new[] { "A" }, _clicks);
    }

    [Fact]
    public void A_non_interactable_button_swallows_the_click_without_firing()
    {
        using var host = new GameTestHost();
        var canvas = Ui.Canvas("HUD");
        CountingButton(canvas, "Below", new Vector2(100, 100));
        // Has the same rectangle as Below, so a click that fell through would show up as "Below"
        // in the list.
        var locked = CountingButton(canvas, "Locked", new Vector2(100, 100));
        locked.interactable = false;
        var group = Ui.Group(canvas, "Group");
        CountingButton(group, "InGroup", new Vector2(800, 100));
        group.interactable = false;
        host.Frame();

        host.Click("Locked");
        host.Click("InGroup");
        Assert.Empty(_clicks);
        // The button's own flag was not touched: the group alone makes it non-interactable.
        Assert.False(GameObject.Find("InGroup")!.GetComponent<Button>()!.IsInteractable());

        locked.interactable = true;
        group.interactable = true;
        host.Click("Locked");
        host.Frame();
        host.Click("InGroup");
        Assert.Equal(new[] { "Locked", "InGroup" }, _clicks);
    }

    [Fact]
    public void The_ui_works_while_time_is_stopped()
    {
        using var host = new GameTestHost();
        var canvas = Ui.Canvas("PauseScreen");
        CountingButton(canvas, "ResumeButton", new Vector2(100, 100));
        // The content is 900 units taller than the view, so the wheel movement below does not run
        // into the end of the range.
        var list = Ui.Scroll(canvas, "List", Anchor.TopLeft, new Vector2(800, 100), new Vector2(400, 300), contentHeight: 1200);
        // Stops scaled time only. Frames still run, and input and layout must go on with them.
        host.Runtime.Clock.TimeScale = 0f;
        host.Frame();

        host.Click("ResumeButton");
        host.Input.State.MousePosition = new Vector2(1000, 250);
        host.Input.State.MouseWheel = -2f;
        host.Frame();

        Assert.Equal(new[] { "ResumeButton" }, _clicks);
        // Two notches down move the content up by 120 units, 60 for each notch.
        Assert.Equal(-120f, list.content!.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Touches_tap_buttons_independently_of_the_mouse()
    {
        using var host = new GameTestHost();
        var canvas = Ui.Canvas("Controls");
        CountingButton(canvas, "Gas", new Vector2(1500, 800));
        CountingButton(canvas, "Brake", new Vector2(100, 800));
        host.Frame();
        var state = host.Input.State;

        // Replaces the whole set of touches and runs one frame with it. TouchCount decides how
        // many slots are valid, so a call without arguments lifts all fingers although old entries
        // remain in the array.
        void SetTouches(params (int Id, Vector2 Position, TouchPhase Phase)[] touches)
        {
            state.TouchCount = touches.Length;
            for (int i = 0; i < touches.Length; i++)
                state.Touches[i] = new Touch { fingerId = touches[i].Id, position = touches[i].Position, phase = touches[i].Phase };
            host.Frame();
        }

        SetTouches((3, new Vector2(1600, 850), TouchPhase.Began));
        Assert.True(host.Runtime.UI.IsPointerOverUIObject(3));
        // Finger 3 holds Gas while finger 5 comes down on Brake. Each keeps its own press, so
        // lifting finger 3 in the next frame clicks Gas alone.
        SetTouches((3, new Vector2(1600, 850), TouchPhase.Stationary), (5, new Vector2(200, 850), TouchPhase.Began));
        SetTouches((3, new Vector2(1600, 850), TouchPhase.Ended), (5, new Vector2(200, 850), TouchPhase.Stationary));
        Assert.Equal(new[] { "Gas" }, _clicks);
        // A finger that disappears without an end phase is released where it was, which still counts as a tap.
        SetTouches();
        Assert.Equal(new[] { "Gas", "Brake" }, _clicks);
        Assert.False(UiSystem.IsPointerOverUI);
    }

    [Fact]
    public void The_press_tints_the_button_until_release()
    {
        using var host = new GameTestHost();
        var canvas = Ui.Canvas("HUD");
        var button = CountingButton(canvas, "Tinted", new Vector2(100, 100));
        host.Frame();
        // The untinted colour has to be read before the press, as the later checks compare with
        // it.
        var normal = QuadColor(host);

        host.PointerDown(new Vector2(200, 150));
        Assert.True(button.IsPressed());
        // The draw list is read straight after the press, with no further Frame call, so the tint
        // must already be in it.
        Assert.True(QuadColor(host).r < normal.r);

        host.PointerUp(new Vector2(200, 150));
        button.interactable = false;
        // Setting interactable is no input and runs no frame by itself; the faded colour reaches
        // the draw list only with this one.
        host.Frame();
        Assert.True(QuadColor(host).a < normal.a);

        // Relies on the button's background being the first command drawn, which holds as long as
        // the button is the only widget on the canvas.
        static Color QuadColor(GameTestHost host) => host.Runtime.UI.DrawList[0].Color;
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_and_a_scrollbar_follows_its_handle()
    {
        using var host = new GameTestHost();
        var canvas = Ui.Canvas("HUD");
        var changes = new List<float>();
        // The callback collects the reported values. The starting value 5 is not reported, so the
        // list begins with the first press.
        var slider = Ui.Slider(canvas, "Volume", 0, 10, 5, changes.Add, Anchor.TopLeft, new Vector2(100, 100), new Vector2(548, 48), wholeNumbers: true);
        var lever = Ui.Scrollbar(canvas, "Lever", SliderDirection.TopToBottom, 0f, 0.25f, 0, null, Anchor.TopLeft, new Vector2(1000, 100), new Vector2(40, 400));
        host.Frame();

        // The slide area is inset by half the handle (24 units) on each side: 500 units of travel.
        host.PointerDown(new Vector2(124 + 100, 124));
        Assert.Equal(2f, slider.value);
        host.PointerMove(new Vector2(124 + 400, 124));
        // Far past the right end, so the value is held at 10. The release at the same point
        // changes nothing and adds no fourth entry.
        host.PointerMove(new Vector2(2000, 124));
        host.PointerUp(new Vector2(2000, 124));
        Assert.Equal(10f, slider.value);
        Assert.Equal(new[] { 2f, 8f, 10f }, changes);
        var fill = host.Runtime.UI.ScreenRectOf(slider.fillRect!.gameObject)!.Value;
        // At the maximum the fill reaches the end of the slide area, x = 624, and not the slider's
        // outer edge at 648.
        Assert.Equal(124f + 500f, fill.xMax, 2);

        // Grab the handle (top quarter) and pull it down by half its travel of 300 units.
        host.PointerDown(new Vector2(1020, 150));
        host.PointerMove(new Vector2(1020, 200));
        host.PointerMove(new Vector2(1020, 300));
        host.PointerUp(new Vector2(1020, 300));
        // The handle is 400 * 0.25 = 100 units tall, which leaves 300 of travel. The pointer went
        // from 150 to 300, and 150 / 300 = 0.5.
        Assert.Equal(0.5f, lever.value, 3);

        // Three steps allow the values 0, 0.5 and 1. The handle now spans y 250 to 350, so the
        // press at 480 hits the track below it and moves the value on to 1.
        lever.numberOfSteps = 3;
        host.PointerDown(new Vector2(1020, 480));
        host.PointerUp(new Vector2(1020, 480));
        Assert.Equal(1f, lever.value);
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_and_cancels_the_press_on_the_row_under_the_finger()
    {
        using var host = new GameTestHost();
        var canvas = Ui.Canvas("Levels");
        var list = Ui.Scroll(canvas, "LevelList", Anchor.TopLeft, new Vector2(100, 100), new Vector2(400, 300), contentHeight: 1000);
        // Without inertia the list stops where the finger leaves it, which keeps the positions
        // below exact.
        list.inertia = false;
        for (int i = 0; i < 10; i++)
            CountingButton(list.content!, $"Level{i}", new Vector2(0, i * 100), new Vector2(400, 100));
        host.Frame();

        // The content follows the finger, so press and release both fall on Level2: 350 - 100 =
        // 250 at first, and 150 - 100 + 200 = 250 at the end. Only the drag keeps this from being
        // a click.
        host.PointerDown(new Vector2(300, 350));
        host.PointerMove(new Vector2(300, 300));
        host.PointerMove(new Vector2(300, 150));
        host.PointerUp(new Vector2(300, 150));

        Assert.Empty(_clicks);
        Assert.Equal(-200f, list.content!.anchoredPosition.Y, 1);
        // Rows scrolled out of the viewport are clipped: the row drawn under the top edge gets the click.
        host.ClickAt(new Vector2(300, 120));
        Assert.Equal(new[] { "Level2" }, _clicks);
        // Ten units above the viewport. Level1 would lie here if it were not clipped, so the count
        // must stay at one.
        host.ClickAt(new Vector2(300, 90));
        Assert.Single(_clicks);

        // A flick carries on after the release and comes to rest inside the range.
        list.inertia = true;
        host.PointerDown(new Vector2(300, 350));
        host.PointerMove(new Vector2(300, 300));
        host.PointerMove(new Vector2(300, 250));
        host.PointerUp(new Vector2(300, 250));
        float released = list.content.anchoredPosition.Y;
        host.RunFrames(240);
        // The content must run on by more than 50 units after the release. The lower bound of -700
        // comes from 1000 units of content in a view of 300.
        Assert.True(list.content.anchoredPosition.Y < released - 50f);
        Assert.True(list.content.anchoredPosition.Y >= -700f);
        // Zero velocity shows that the list has come to rest within the 240 frames and is not
        // merely slowing down.
        Assert.Equal(Vector2.Zero, list.velocity);
    }

    [Fact]
    public void Toggles_in_a_group_switch_each_other_off_and_the_dropdown_opens_and_chooses()
    {
        using var host = new GameTestHost();
        var canvas = Ui.Canvas("Settings");
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        var fps30 = Ui.Toggle(canvas, "Fps30", "30", true, null, Anchor.TopLeft, new Vector2(100, 100), group: group);
        var fps60 = Ui.Toggle(canvas, "Fps60", "60", false, null, Anchor.TopLeft, new Vector2(100, 200), group: group);
        var chosen = new List<int>();
        var quality = Ui.Dropdown(canvas, "QualityDropdown", new[] { "Low", "Medium", "High" }, 1, chosen.Add, Anchor.TopLeft, new Vector2(600, 100));
        CountingButton(canvas, "Behind", new Vector2(600, 300));
        host.Frame();

        host.Click("Fps60");
        Assert.True(fps60.isOn);
        Assert.False(fps30.isOn);
        // Clicking the toggle that is already on must not switch it off: the group keeps one on.
        host.Click("Fps60");
        Assert.True(fps60.isOn);

        host.Click("QualityDropdown");
        Assert.True(quality.isExpanded);
        // The entries of the open list are found by index and caption; index 2 is also the value
        // that the choice sets.
        host.Click("Item 2: High");
        Assert.False(quality.isExpanded);
        Assert.Equal(2, quality.value);
        Assert.Equal("High", quality.captionText!.text);

        // The open list's blocker takes a click outside it: the list closes and the button behind stays untouched.
        host.Click("QualityDropdown");
        host.ClickAt(new Vector2(1800, 1000));
        Assert.False(quality.isExpanded);
        // Closing the list from outside chooses nothing, so the callback has still run just once.
        Assert.Equal(new[] { 2 }, chosen);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void Handlers_on_a_parent_receive_events_from_a_child_graphic_in_order()
    {
        using var host = new GameTestHost();
        var canvas = Ui.Canvas("HUD");
        // The container draws nothing itself. The pointer hits the Surface panel inside it, and
        // the events travel up to the recorder on the parent.
        var pad = Ui.Container(canvas, "Pad", Anchor.TopLeft, new Vector2(100, 100), new Vector2(400, 400));
        var recorder = pad.gameObject.AddComponent<Recorder>();
        Ui.Panel(pad, "Surface");
        host.Frame();

        host.PointerDown(new Vector2(200, 200));
        // The two moves, of 5 and then 55 units, together produce a single begin and a single
        // drag.
        host.PointerMove(new Vector2(205, 200));
        host.PointerMove(new Vector2(260, 200));
        host.PointerUp(new Vector2(260, 200));
        host.PointerMove(new Vector2(1000, 1000));

        // The press and the drag went to the same handler, so the release still counts as its click.
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "up", "click", "end", "exit" }, recorder.Events);
        // The position handed over at the start of the drag is that of the press, not the point
        // the pointer had reached by then.
        Assert.Equal(new Vector2(200, 200), recorder.PressPosition);
    }

    /// <summary>
    /// Implements all the pointer and drag handlers in one component, so that press, drag and
    /// release find the same receiver and land in one ordered list.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler,
        IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Events { get; } = new();
        public Vector2 PressPosition { get; private set; }

        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnBeginDrag(PointerEventData e)
        {
            PressPosition = e.pressPosition;
            Events.Add("begin");
        }

        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    }
}
