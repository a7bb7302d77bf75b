/*
 * Drives screens of buttons by key, gamepad and mouse, and checks which widget a FocusScope
 * focuses, whether its ring shows and which scope gets the input. Screen builds a grid whose
 * buttons add their names to _pressed, so the tests can tell a real press from a key that only
 * showed the focus. That difference runs through the tests: on a screen whose ring is hidden, the
 * first key normally just shows it, so acting takes a second one.
 */
using System.Numerics;
using LotPilot.Engine.Testing;

namespace LotPilot.Engine.Tests.UI;

/// <summary>Keys and a gamepad on a screen of buttons: moving the focus, pressing, going back, and a popup taking the keys.</summary>
public sealed class FocusScopeTests : IDisposable
{
    private readonly GameTestHost _host = new();
    /// <summary>
    /// Holds screen name plus label, such as "PopupA", in order of pressing, so presses on
    /// different screens can be told apart.
    /// </summary>
    private readonly List<string> _pressed = new();

    public FocusScopeTests() => _host.Frame();

    public void Dispose() => _host.Dispose();

    /// <summary>A 2 × 2 grid of buttons A B / C D, and a disabled E right of B.</summary>
    private FocusScope Screen(string name = "Screen", int priority = 0)
    {
        // The same priority goes to the canvas and to the scope, so the screen drawn on top is
        // also the one meant to take the keys.
        var canvas = Ui.Canvas(name + "Canvas", priority);
        var root = Ui.Container(canvas, name);
        var scope = root.gameObject.AddComponent<FocusScope>();
        scope.priority = priority;
        void Add(string label, float x, float y) => Ui.Button(root, name + label, label, () => _pressed.Add(name + label), Anchor.TopLeft, new Vector2(x, y), new Vector2(200f, 100f));
        Add("A", 100f, 100f);
        Add("B", 400f, 100f);
        Add("C", 100f, 300f);
        Add("D", 400f, 300f);
        // E gets a handler like the others, so that a press reaching the disabled button would
        // show up in _pressed.
        Ui.Button(root, name + "E", "E", () => _pressed.Add(name + "E"), Anchor.TopLeft, new Vector2(700f, 100f), new Vector2(200f, 100f)).interactable = false;
        // Runs a frame so that the new scope and buttons are in operation before the test sends
        // input.
        _host.Frame();
        return scope;
    }

    private string? FocusedName(FocusScope scope) => scope.Focused?.gameObject.name;

    [Fact]
    public void The_first_key_shows_the_focus_and_arrows_move_it_to_the_nearest_widget_that_way()
    {
        var scope = Screen();
        Assert.False(scope.RingVisible);
        // Shows the ring on A without moving; had the key moved the focus as well, it would be on
        // C, which lies below A.
        _host.Press(KeyCode.DownArrow);
        Assert.Equal("ScreenA", FocusedName(scope));
        Assert.True(scope.RingVisible);
        _host.Press(KeyCode.RightArrow);
        Assert.Equal("ScreenB", FocusedName(scope));
        // E is disabled: the focus stays on B rather than jump to it.
        _host.Press(KeyCode.RightArrow);
        Assert.Equal("ScreenB", FocusedName(scope));
        _host.Press(KeyCode.DownArrow);
        Assert.Equal("ScreenD", FocusedName(scope));
        _host.Press(KeyCode.LeftArrow);
        Assert.Equal("ScreenC", FocusedName(scope));
        Assert.Empty(_pressed);
    }

    [Fact]
    public void Enter_presses_the_focused_button_and_escape_goes_back()
    {
        var scope = Screen();
        int back = 0;
        scope.onBack = () => back++;
        // Only shows the focus, hence the empty list; the second Return presses A.
        _host.Press(KeyCode.Return);
        Assert.Empty(_pressed);
        _host.Press(KeyCode.Return);
        Assert.Equal(["ScreenA"], _pressed);
        _host.Press(KeyCode.Escape);
        Assert.Equal(1, back);
    }

    [Fact]
    public void The_gamepad_does_the_same_with_the_d_pad_a_and_b()
    {
        var scope = Screen();
        int back = 0;
        scope.onBack = () => back++;
        _host.Input.State.GamepadConnected = true;
        // The first press shows the ring on A, the second moves it to B, so South presses B.
        PressButton(GamepadButton.DpadRight);
        PressButton(GamepadButton.DpadRight);
        PressButton(GamepadButton.South);
        Assert.Equal(["ScreenB"], _pressed);
        PressButton(GamepadButton.East);
        Assert.Equal(1, back);
    }

    private void PressButton(GamepadButton button)
    {
        // The button is held for one frame and released for another; without the release, a second
        // call for the same button would look like one long press.
        _host.Input.State.GamepadButtons[(int)button] = true;
        _host.Frame();
        _host.Input.State.GamepadButtons[(int)button] = false;
        _host.Frame();
    }

    [Fact]
    public void A_popup_takes_the_keys_from_the_screen_under_it_even_if_the_screen_came_later_and_gives_them_back()
    {
        // The popup is built first so that its priority of 10, and not the order of creation, has
        // to decide which scope is on top.
        var popup = Screen("Popup", priority: 10);
        var screen = Screen("Screen");
        Assert.Same(popup, FocusScope.Top);
        _host.Press(KeyCode.Return);
        _host.Press(KeyCode.Return);
        Assert.Equal(["PopupA"], _pressed);
        EngineObject.Destroy(popup.gameObject);
        // Destroy takes effect only when a frame has run, so Top is read after it.
        _host.Frame();
        Assert.Same(screen, FocusScope.Top);
        // The screen has not shown its focus yet, so it needs two presses as well: one for the
        // ring, one to act.
        _host.Press(KeyCode.Return);
        _host.Press(KeyCode.Return);
        Assert.Equal(["PopupA", "ScreenA"], _pressed);
    }

    [Fact]
    public void A_screen_a_key_opened_shows_its_focus_at_once_without_pressing_and_the_next_enter_acts()
    {
        var first = Screen("First");
        // Focus set from code is enough for the next Return to press at once, without a first key
        // to show the ring.
        first.Focus(first.GetComponentsInChildren<Button>()[0]);
        // The new screen is built inside the click, so Screen runs a frame while the key press is
        // still being handled. That same Return must not go on to press SecondA.
        first.GetComponentsInChildren<Button>()[0].onClick.AddListener(() => Screen("Second", priority: 10));
        _host.Press(KeyCode.Return);
        Assert.Equal(["FirstA"], _pressed);
        var second = FocusScope.Top!;
        Assert.Equal("Second", second.gameObject.name);
        Assert.True(second.RingVisible);
        Assert.Equal("SecondA", FocusedName(second));
        _host.Press(KeyCode.Return);
        Assert.Equal(["FirstA", "SecondA"], _pressed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_screen_that_came_up_by_itself_or_after_the_mouse_moved_waits_for_a_key_to_show_its_focus(bool mouseMoved)
    {
        var first = Screen("First");
        _host.Press(KeyCode.DownArrow);
        // Both cases put something between the last key and the new screen, a mouse move or 120
        // idle frames, so the screen no longer counts as opened by a key.
        if (mouseMoved)
            _host.PointerMove(new Vector2(900f, 700f));
        else
            _host.RunFrames(120);
        var second = Screen("Second", priority: 10);
        _host.Frame();
        Assert.False(second.RingVisible);
        _host.Press(KeyCode.Return);
        Assert.True(second.RingVisible);
        // Stays empty because each screen got one key only, which was spent on showing its ring.
        Assert.Empty(_pressed);
    }

    [Fact]
    public void Moving_the_mouse_hides_the_focus_ring()
    {
        var scope = Screen();
        _host.Press(KeyCode.DownArrow);
        Assert.True(scope.RingVisible);
        // The last input now comes from the mouse, and the ring goes without a click being needed.
        _host.PointerMove(new Vector2(900f, 700f));
        Assert.False(scope.RingVisible);
    }
}
