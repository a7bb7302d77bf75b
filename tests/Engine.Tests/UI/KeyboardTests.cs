/*
 * Drives the on-screen keyboard through a headless game host and checks its text, status and scene
 * objects. Input only reaches the keyboard when the host runs a frame, so the tests open a
 * keyboard, feed keys or characters, step frames and then assert. The keyboard is reached through
 * static members, while each test makes and disposes its own host.
 */
using LotPilot.Engine.Testing;

namespace LotPilot.Engine.Tests.UI;

public class KeyboardTests
{
    /// <summary>
    /// Fills the input state's typed-character buffer as one frame's worth of text, then runs that
    /// frame; chars must fit in TypedChars.
    /// </summary>
    private static void Type(GameTestHost host, string chars)
    {
        chars.CopyTo(0, host.Input.State.TypedChars, 0, chars.Length);
        host.Input.State.TypedCount = chars.Length;
        host.Frame();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // flashing effects off: the caret stays lit
    public void The_caret_blinks_on_real_time_unless_blinking_is_off(bool blinks)
    {
        using var host = new GameTestHost();
        TouchScreenKeyboard.caretBlinks = blinks;
        host.Frame();
        TouchScreenKeyboard.Open("AB");
        host.Frame();
        var caret = GameObject.Find("KeyboardCaret")!.GetComponent<Image>()!;
        var seen = new HashSet<bool>();
        // 90 frames of 1/60 s make 1.5 s, long enough to catch the caret both lit and dark.
        for (int i = 0; i < 90; i++)
        {
            host.Frame(1f / 60f);
            seen.Add(caret.enabled);
        }

        Assert.Equal(blinks ? [false, true] : [true], seen.Order().ToArray());
    }

    [Fact]
    public void Typing_respects_the_limit_and_return_finishes()
    {
        using var host = new GameTestHost();
        host.Frame();
        // The text has 11 characters, so opening already cuts the last one.
        var keyboard = TouchScreenKeyboard.Open("LOTPILOT-12", characterLimit: 10);
        Assert.Equal("LOTPILOT-1", keyboard.text);

        keyboard.text = "AB";
        // With AB in place only 8 of these 12 letters fit, C to J.
        Type(host, "CDEFGHIJKLMN");
        Assert.Equal("ABCDEFGHIJ", keyboard.text);
        host.Press(KeyCode.Backspace);
        Assert.Equal("ABCDEFGHI", keyboard.text);
        Assert.Equal(TouchScreenKeyboard.Status.Visible, keyboard.status);
        Assert.True(TouchScreenKeyboard.visible);
        Assert.NotNull(host.Runtime.UI.ScreenRectOf(GameObject.Find("KeyboardBar")!));

        host.Press(KeyCode.Return);
        Assert.Equal(TouchScreenKeyboard.Status.Done, keyboard.status);
        Assert.False(keyboard.active);
        Assert.Equal("ABCDEFGHI", keyboard.text);
        Assert.Null(GameObject.Find("KeyboardBar"));
    }

    [Fact]
    public void Escape_cancels_the_ok_button_finishes_and_a_new_keyboard_replaces_the_old()
    {
        using var host = new GameTestHost();
        host.Frame();
        var first = TouchScreenKeyboard.Open("", 10);
        host.Frame();
        var second = TouchScreenKeyboard.Open("PLATE");
        Assert.Equal(TouchScreenKeyboard.Status.LostFocus, first.status);
        host.Frame();
        host.Press(KeyCode.Escape);
        Assert.Equal(TouchScreenKeyboard.Status.Canceled, second.status);
        Assert.Equal("PLATE", second.text);

        var third = TouchScreenKeyboard.Open("X");
        host.Frame();
        host.Click("KeyboardDone");
        Assert.Equal(TouchScreenKeyboard.Status.Done, third.status);
    }

    [Fact]
    public void Holding_backspace_repeats_on_real_time()
    {
        using var host = new GameTestHost();
        // With game time stopped, a repeat counted in scaled time would never come.
        host.Runtime.Clock.TimeScale = 0f;
        host.Frame();
        var keyboard = TouchScreenKeyboard.Open("ABCDEFGHIJKLMNOP");
        host.Frame();
        host.KeyDown(KeyCode.Backspace);
        // 0.75 s leaves 0.25 s after the initial delay, about 5 repeats. With the first press that
        // removes 6 of 16 letters; the range allows one either way.
        host.RunSeconds(0.75f);
        host.KeyUp(KeyCode.Backspace);
        host.Frame();
        // One at the press, then one every 0.05 s after half a second.
        Assert.InRange(keyboard.text.Length, 16 - 7, 16 - 5);
    }
}
