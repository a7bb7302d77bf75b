using System.Numerics;

namespace LotPilot.Engine;

/// <summary>Keys the game reads; the backend maps its own key codes onto these.</summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    Space, Return, Escape, Backspace, Tab, Delete,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen; positions are screen pixels from the top-left corner.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>Gamepad axes the vehicle controls read.</summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}

public enum GamepadButton
{
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    Start,
    Select,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}

/// <summary>
/// One sample of every input device, filled by the backend (or a test) before each frame. All
/// arrays are allocated once and reused, so sampling allocates nothing.
/// </summary>
public sealed class InputState
{
    public const int MaxTouches = 10;

    public readonly bool[] Keys = new bool[(int)KeyCode.Count];
    public readonly bool[] MouseButtons = new bool[3];
    public Vector2 MousePosition;
    public float MouseWheel;
    public readonly Touch[] Touches = new Touch[MaxTouches];
    public int TouchCount;

    /// <summary>Set by a backend whose touches are only the mouse seen as a finger (the desktop).</summary>
    public bool TouchesMirrorMouse;
    public bool GamepadConnected;
    public readonly float[] GamepadAxes = new float[6];
    public readonly bool[] GamepadButtons = new bool[12];

    /// <summary>Characters typed this frame (for the on-screen keyboard), as a reusable buffer.</summary>
    public readonly char[] TypedChars = new char[32];
    public int TypedCount;

    public void CopyTo(InputState other)
    {
        Array.Copy(Keys, other.Keys, Keys.Length);
        Array.Copy(MouseButtons, other.MouseButtons, MouseButtons.Length);
        other.MousePosition = MousePosition;
        other.MouseWheel = MouseWheel;
        Array.Copy(Touches, other.Touches, Touches.Length);
        other.TouchCount = TouchCount;
        other.TouchesMirrorMouse = TouchesMirrorMouse;
        other.GamepadConnected = GamepadConnected;
        Array.Copy(GamepadAxes, other.GamepadAxes, GamepadAxes.Length);
        Array.Copy(GamepadButtons, other.GamepadButtons, GamepadButtons.Length);
        Array.Copy(TypedChars, other.TypedChars, TypedChars.Length);
        other.TypedCount = TypedCount;
    }
}

/// <summary>Where input comes from: the desktop window, or a test script.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="state"/> with the devices as they are now.</summary>
    void Sample(InputState state);
}

/// <summary>Input as a script sets it; the state persists until changed.</summary>
public sealed class ScriptedInput : IInputSource
{
    public InputState State { get; } = new();

    public void Sample(InputState state)
    {
        State.CopyTo(state);
        State.MouseWheel = 0f;
        State.TypedCount = 0;
    }
}

/// <summary>The input of the current frame, with edge detection against the previous frame.</summary>
public static class Input
{
    private static InputFrame F => Runtime.CurrentOrThrow.InputFrame;

    public static bool GetKey(KeyCode key) => F.Current.Keys[(int)key];
    public static bool GetKeyDown(KeyCode key) => F.Current.Keys[(int)key] && !F.Previous.Keys[(int)key];
    public static bool GetKeyUp(KeyCode key) => !F.Current.Keys[(int)key] && F.Previous.Keys[(int)key];
    public static bool anyKey => Array.IndexOf(F.Current.Keys, true) >= 0 || GetMouseButton(0);

    public static bool GetMouseButton(int button) => F.Current.MouseButtons[button];
    public static bool GetMouseButtonDown(int button) => F.Current.MouseButtons[button] && !F.Previous.MouseButtons[button];
    public static bool GetMouseButtonUp(int button) => !F.Current.MouseButtons[button] && F.Previous.MouseButtons[button];

    /// <summary>Pointer position in screen pixels from the top-left corner.</summary>
    public static Vector2 mousePosition => F.Current.MousePosition;
    public static Vector2 mouseDelta => F.Current.MousePosition - F.Previous.MousePosition;

    /// <summary>Wheel movement this frame, in notches (positive away from the user).</summary>
    public static float mouseScrollDelta => F.Current.MouseWheel;

    public static int touchCount => F.Current.TouchCount;
    public static Touch GetTouch(int index) => F.Current.Touches[index];

    public static bool gamepadConnected => F.Current.GamepadConnected;
    public static float GetGamepadAxis(GamepadAxis axis) => F.Current.GamepadConnected ? F.Current.GamepadAxes[(int)axis] : 0f;
    public static bool GetGamepadButton(GamepadButton button) => F.Current.GamepadConnected && F.Current.GamepadButtons[(int)button];
    public static bool GetGamepadButtonDown(GamepadButton button)
        => F.Current.GamepadConnected && F.Current.GamepadButtons[(int)button] && !F.Previous.GamepadButtons[(int)button];

    /// <summary>Named axes: "Mouse X"/"Mouse Y" (pixels moved), "Mouse ScrollWheel", "Horizontal"/"Vertical" (keys, -1..1).</summary>
    public static float GetAxis(string name) => name switch
    {
        "Mouse X" => mouseDelta.X * 0.1f,
        "Mouse Y" => -mouseDelta.Y * 0.1f,
        "Mouse ScrollWheel" => mouseScrollDelta * 0.1f,
        "Horizontal" => (GetKey(KeyCode.D) || GetKey(KeyCode.RightArrow) ? 1f : 0f) - (GetKey(KeyCode.A) || GetKey(KeyCode.LeftArrow) ? 1f : 0f),
        "Vertical" => (GetKey(KeyCode.W) || GetKey(KeyCode.UpArrow) ? 1f : 0f) - (GetKey(KeyCode.S) || GetKey(KeyCode.DownArrow) ? 1f : 0f),
        _ => 0f,
    };

    public static ReadOnlySpan<char> typedCharacters => F.Current.TypedChars.AsSpan(0, F.Current.TypedCount);
}

/// <summary>The current and previous input samples of a runtime.</summary>
public sealed class InputFrame
{
    public InputState Current { get; private set; } = new();
    public InputState Previous { get; private set; } = new();

    internal void Advance(IInputSource source)
    {
        (Previous, Current) = (Current, Previous);
        source.Sample(Current);
    }
}
