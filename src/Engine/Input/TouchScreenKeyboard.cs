namespace LotPilot.Engine;

public enum TouchScreenKeyboardType
{
    Default,
    ASCIICapable,
    NumbersAndPunctuation,
    URL,
    NumberPad,
    PhonePad,
    NamePhonePad,
    EmailAddress,
}

/// <summary>
/// The on-screen keyboard. On the desktop the typed characters append to <see cref="text"/>, Backspace
/// deletes (repeating while held), Return finishes (<see cref="Status.Done"/>) and Escape cancels; the UI
/// draws an entry bar along the bottom of the screen. One keyboard is open at a time: opening another
/// closes the previous one as lost focus.
/// </summary>
public sealed class TouchScreenKeyboard
{
    public enum Status
    {
        Visible,
        Done,
        Canceled,
        LostFocus,
    }

    /// <summary>Whether the entry bar's caret blinks; off, it stays lit (for players who avoid flashing).</summary>
    public static bool caretBlinks { get; set; } = true;

    static TouchScreenKeyboard() => StaticRegistry.Register(static () => caretBlinks = true);

    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.05f;

    private readonly System.Text.StringBuilder _buffer = new();
    private string _text = "";
    private int _characterLimit;
    private float _backspaceHeld;
    private float _nextRepeat;

    private TouchScreenKeyboard(string text, int characterLimit)
    {
        _characterLimit = Math.Max(0, characterLimit);
        this.text = text;
    }

    public static bool isSupported => true;

    /// <summary>True while a keyboard is open.</summary>
    public static bool visible => Runtime.Current?.UI.Keyboard is { status: Status.Visible };

    public static TouchScreenKeyboard Open(string text, int characterLimit = 0)
        => Open(text, TouchScreenKeyboardType.Default, characterLimit: characterLimit);

    /// <summary>The full form; on the desktop the layout, autocorrection and alert options change nothing.</summary>
    public static TouchScreenKeyboard Open(string text, TouchScreenKeyboardType keyboardType, bool autocorrection = true, bool multiline = false,
        bool secure = false, bool alert = false, string textPlaceholder = "", int characterLimit = 0)
    {
        var runtime = Runtime.CurrentOrThrow;
        var previous = runtime.UI.Keyboard;
        if (previous is not null && previous.status == Status.Visible)
            previous.status = Status.LostFocus;
        var keyboard = new TouchScreenKeyboard(text ?? "", characterLimit)
        {
            type = keyboardType,
            secure = secure,
            placeholder = textPlaceholder ?? "",
        };
        runtime.UI.Keyboard = keyboard;
        return keyboard;
    }

    public TouchScreenKeyboardType type { get; private init; }
    public bool secure { get; private init; }
    public string placeholder { get; private init; } = "";

    public Status status
    {
        get => _status;
        private set
        {
            if (_status == Status.Visible && value != Status.Visible)
                ClosedFrame = Time.frameCount;
            _status = value;
        }
    }

    private Status _status;

    /// <summary>The frame on which the keyboard stopped being visible, so the key that closed it acts nowhere else.</summary>
    internal int ClosedFrame { get; private set; } = -1;

    /// <summary>The text; longer texts are cut to <see cref="characterLimit"/>.</summary>
    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_characterLimit > 0 && value.Length > _characterLimit)
                value = value[.._characterLimit];
            _text = value;
            _buffer.Clear().Append(value);
        }
    }

    /// <summary>0 for no limit.</summary>
    public int characterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            text = _text;
        }
    }

    /// <summary>True while open; setting false closes it as lost focus.</summary>
    public bool active
    {
        get => status == Status.Visible;
        set
        {
            if (!value && status == Status.Visible)
                status = Status.LostFocus;
        }
    }

    internal void Submit()
    {
        if (status == Status.Visible)
            status = Status.Done;
    }

    internal void Process(InputFrame input, Clock clock)
    {
        var current = input.Current;
        var previous = input.Previous;
        if (Down(KeyCode.Escape))
        {
            status = Status.Canceled;
            return;
        }

        bool changed = false;
        for (int i = 0; i < current.TypedCount; i++)
        {
            char c = current.TypedChars[i];
            if (char.IsControl(c))
                continue;
            if (_characterLimit > 0 && _buffer.Length >= _characterLimit)
                break;
            _buffer.Append(c);
            changed = true;
        }

        if (current.Keys[(int)KeyCode.Backspace])
        {
            bool erase = false;
            if (!previous.Keys[(int)KeyCode.Backspace])
            {
                erase = true;
                _backspaceHeld = 0f;
                _nextRepeat = RepeatDelay;
            }
            else
            {
                _backspaceHeld += clock.UnscaledDeltaTime;
                if (_backspaceHeld >= _nextRepeat)
                {
                    erase = true;
                    _nextRepeat += RepeatInterval;
                }
            }

            if (erase && _buffer.Length > 0)
            {
                _buffer.Length--;
                changed = true;
            }
        }

        if (changed)
            _text = _buffer.ToString();

        if (Down(KeyCode.Return))
            status = Status.Done;

        bool Down(KeyCode key) => current.Keys[(int)key] && !previous.Keys[(int)key];
    }
}
