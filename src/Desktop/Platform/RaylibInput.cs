/*
 * Fills the engine's input state from raylib once per call to Sample, overwriting keys, mouse,
 * touch, typed text and gamepad in turn. Keys go through a table of engine and raylib key pairs
 * built once for the type. Mouse buttons and position are read before the touch step, which
 * derives a single finger from them. Only that finger carries over from one sample to the next, so
 * its phase and movement depend on Sample running once per frame. The key and character queues are
 * emptied on each call.
 */
using System.Numerics;
using LotPilot.Engine;
using Raylib_cs;
using EngineGamepadAxis = LotPilot.Engine.GamepadAxis;
using EngineGamepadButton = LotPilot.Engine.GamepadButton;
using RlGamepadAxis = Raylib_cs.GamepadAxis;
using RlGamepadButton = Raylib_cs.GamepadButton;

namespace LotPilot.Desktop.Platform;

/// <summary>
/// Samples the window's keyboard, mouse, typed characters and gamepad 0 into the engine's input state.
/// On the desktop the mouse is the finger: while the left button is held it is touch 0.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    /// <summary>
    /// A list of pairs rather than a dictionary, because one engine key may have several raylib
    /// keys, as the digits and Return do.
    /// </summary>
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    /// <summary>
    /// Indexed by raylib key code. Queued codes of 512 and above are dropped, but the lookup by
    /// mapped key has no bounds check, so each key in KeyMap must have a code below 512.
    /// </summary>
    private readonly bool[] _tapped = new bool[512];

    /// <summary>
    /// True while the last sample reported a finger still down; with _lastTouch it gives the next
    /// phase and delta.
    /// </summary>
    private bool _touching;
    private Vector2 _lastTouch;

    public void Sample(InputState state)
    {
        // A key pressed and released between two frames is not down at either; raylib still queues the
        // press, so such a tap counts as down for this one frame.
        Array.Clear(_tapped);
        int code;
        // GetKeyPressed returns 0 once the queue is empty, which ends the loop.
        while ((code = Raylib.GetKeyPressed()) > 0)
        {
            if (code < _tapped.Length)
                _tapped[code] = true;
        }

        var keys = state.Keys;
        Array.Clear(keys);
        foreach (var (key, rl) in KeyMap)
        {
            // Only ever sets true, so with two raylib keys on one engine key, the one that is up
            // can't cancel the one that is down. This relies on the array having been cleared
            // first.
            if (Raylib.IsKeyDown(rl) || _tapped[(int)rl])
                keys[(int)key] = true;
        }

        state.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        state.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        var mouse = Raylib.GetMousePosition();
        state.MousePosition = mouse;
        state.MouseWheel = Raylib.GetMouseWheelMove();

        SampleTouch(state, mouse);
        SampleTyped(state);
        SampleGamepad(state);
    }

    private void SampleTouch(InputState state, Vector2 mouse)
    {
        // The only finger here is the mouse, which the UI already routes as the mouse.
        state.TouchesMirrorMouse = true;
        bool down = state.MouseButtons[0];
        // The _touching half keeps the touch alive for one sample after release, so that Ended
        // gets reported.
        if (down || _touching)
        {
            ref var t = ref state.Touches[0];
            t.fingerId = 0;
            t.position = mouse;
            t.deltaPosition = _touching ? mouse - _lastTouch : Vector2.Zero;
            // The order of the tests matters. Press at (100, 50), drag to (110, 50), then release:
            // Began with zero delta, Moved with (10, 0), Ended, and then a count of 0. A release
            // that also moves is Ended, not Moved.
            t.phase = !_touching ? TouchPhase.Began
                : !down ? TouchPhase.Ended
                : t.deltaPosition.LengthSquared() > 0f ? TouchPhase.Moved
                : TouchPhase.Stationary;
            state.TouchCount = 1;
            // The frame after Ended reports no touch at all.
            _touching = down;
            _lastTouch = mouse;
        }
        else
        {
            state.TouchCount = 0;
        }
    }

    private static void SampleTyped(InputState state)
    {
        int n = 0;
        int cp;
        while ((cp = Raylib.GetCharPressed()) > 0)
        {
            if (cp <= 0xFFFF)
            {
                // When the buffer is full the loop still drains the queue, so surplus characters
                // are lost rather than arriving next frame.
                if (n < state.TypedChars.Length)
                    state.TypedChars[n++] = (char)cp;
            }
            else if (n + 1 < state.TypedChars.Length)
            {
                // Outside the basic plane: a surrogate pair, so the text stays valid UTF-16.
                cp -= 0x10000;
                // Both halves are written or neither, as the check above asks for two free slots.
                // U+1F600 less 0x10000 is 0xF600, giving 0xD83D here and 0xDE00 below.
                state.TypedChars[n++] = (char)(0xD800 + (cp >> 10));
                state.TypedChars[n++] = (char)(0xDC00 + (cp & 0x3FF));
            }
        }

        // Backspace and Enter arrive as keys, not characters; the keyboard widget reads them the same way.
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            // Appended after the frame's characters, whatever order the keys were struck in.
            // Holding Backspace repeats; holding Enter gives one newline.
            if (n < state.TypedChars.Length)
                state.TypedChars[n++] = '\b';
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
        {
            if (n < state.TypedChars.Length)
                state.TypedChars[n++] = '\n';
        }

        // Entries from this count onward may be left over from earlier frames, so readers must
        // stop here.
        state.TypedCount = n;
    }

    private static void SampleGamepad(InputState state)
    {
        bool connected = Raylib.IsGamepadAvailable(0);
        state.GamepadConnected = connected;
        if (!connected)
        {
            // Without this, a stick or button held at the moment of unplugging would stay held.
            Array.Clear(state.GamepadAxes);
            Array.Clear(state.GamepadButtons);
            return;
        }

        state.GamepadAxes[(int)EngineGamepadAxis.LeftX] = Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.LeftX);
        state.GamepadAxes[(int)EngineGamepadAxis.LeftY] = Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.LeftY);
        state.GamepadAxes[(int)EngineGamepadAxis.RightX] = Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.RightX);
        state.GamepadAxes[(int)EngineGamepadAxis.RightY] = Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.RightY);
        // Raylib reports triggers from -1 (released) to 1 (pressed); the engine's run 0..1.
        state.GamepadAxes[(int)EngineGamepadAxis.LeftTrigger] = (Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.LeftTrigger) + 1f) / 2f;
        // For example, -1 gives 0, 0 gives 0.5 and 1 gives 1.
        state.GamepadAxes[(int)EngineGamepadAxis.RightTrigger] = (Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.RightTrigger) + 1f) / 2f;
        // Face buttons are matched by position, so South is the bottom one whatever its label.
        state.GamepadButtons[(int)EngineGamepadButton.South] = Raylib.IsGamepadButtonDown(0, RlGamepadButton.RightFaceDown);
        state.GamepadButtons[(int)EngineGamepadButton.East] = Raylib.IsGamepadButtonDown(0, RlGamepadButton.RightFaceRight);
        state.GamepadButtons[(int)EngineGamepadButton.West] = Raylib.IsGamepadButtonDown(0, RlGamepadButton.RightFaceLeft);
        state.GamepadButtons[(int)EngineGamepadButton.North] = Raylib.IsGamepadButtonDown(0, RlGamepadButton.RightFaceUp);
        state.GamepadButtons[(int)EngineGamepadButton.LeftShoulder] = Raylib.IsGamepadButtonDown(0, RlGamepadButton.LeftTrigger1);
        state.GamepadButtons[(int)EngineGamepadButton.RightShoulder] = Raylib.IsGamepadButtonDown(0, RlGamepadButton.RightTrigger1);
        state.GamepadButtons[(int)EngineGamepadButton.Start] = Raylib.IsGamepadButtonDown(0, RlGamepadButton.MiddleRight);
        state.GamepadButtons[(int)EngineGamepadButton.Select] = Raylib.IsGamepadButtonDown(0, RlGamepadButton.MiddleLeft);
        state.GamepadButtons[(int)EngineGamepadButton.DpadUp] = Raylib.IsGamepadButtonDown(0, RlGamepadButton.LeftFaceUp);
        state.GamepadButtons[(int)EngineGamepadButton.DpadDown] = Raylib.IsGamepadButtonDown(0, RlGamepadButton.LeftFaceDown);
        state.GamepadButtons[(int)EngineGamepadButton.DpadLeft] = Raylib.IsGamepadButtonDown(0, RlGamepadButton.LeftFaceLeft);
        state.GamepadButtons[(int)EngineGamepadButton.DpadRight] = Raylib.IsGamepadButtonDown(0, RlGamepadButton.LeftFaceRight);
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>();
        // Adding an offset needs both enums to number these keys consecutively, here and in the
        // loops below.
        for (int i = 0; i < 26; i++)
            map.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
        {
            map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            // The keypad digit shares the top row's engine key, so the game can't tell them apart.
            map.Add((KeyCode.Alpha0 + i, KeyboardKey.Kp0 + i));
        }

        for (int i = 0; i < 12; i++)
            map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        map.AddRange(new[]
        {
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Return, KeyboardKey.KpEnter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
        });
        return map.ToArray();
    }
}
