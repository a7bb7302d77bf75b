using System.Numerics;

namespace LotPilot.Engine;

/// <summary>
/// Keyboard and gamepad control of a screen or popup. Put one on the root of each screen and popup: the
/// scope enabled last (and still active) owns the keys, so a popup takes them from the screen under it
/// and gives them back when it closes. Arrow keys, the d-pad or the left stick move a visible focus to
/// the nearest interactable widget in that direction; Enter, Space or A activates it; Esc or B calls
/// <see cref="onBack"/>. A popup's scope has a higher <see cref="priority"/>, so a screen opened after
/// it still leaves it the keys. The focus ring stays hidden until a key is used and hides again when the mouse
/// moves, so pointer players never see it; a screen or popup that a key opened shows it at once, so a keyboard
/// player's next Enter already acts.
/// </summary>
public sealed class FocusScope : Component
{
    private const float StickThreshold = 0.6f;
    private const float RingThickness = 6f;

    private static readonly List<FocusScope> s_scopes = new();
    private static int s_handledFrame = -1;
    private static int s_lastKeyFrame = -1;

    /// <summary>True from a handled key until the mouse moves or clicks: the player is on the keys.</summary>
    private static bool s_keysInUse;

    /// <summary>
    /// A scope enabled this many frames after a handled key counts as opened by it: enough for a scene
    /// switch under the loading overlay, too few for a screen that came up by itself, such as an end screen.
    /// </summary>
    private const int OpenedByKeyFrames = 90;

    static FocusScope() => StaticRegistry.Register(() =>
    {
        s_scopes.Clear();
        s_handledFrame = -1;
        s_lastKeyFrame = -1;
        s_keysInUse = false;
    });

    /// <summary>What Esc or B does here (close the popup, go back a screen); nothing when null.</summary>
    public Action? onBack;

    /// <summary>Popups rank above screens: among live scopes the highest priority owns the keys, then the one enabled last.</summary>
    public int priority;

    /// <summary>The widget focused first; the top-left one when null.</summary>
    public Selectable? firstSelected;

    private Selectable? _focused;
    private RectTransform? _ring;
    private bool _visible;
    private int _enabledFrame = -1;
    private bool _showOnFirstTurn;
    private readonly List<Selectable> _candidates = new();

    /// <summary>The widget holding the focus, or null.</summary>
    public Selectable? Focused => _focused is { IsDestroyed: false } f ? f : null;

    /// <summary>True while the focus ring is drawn.</summary>
    public bool RingVisible => _visible && Focused is not null;

    /// <summary>The scope that owns the keys now, or null.</summary>
    public static FocusScope? Top
    {
        get
        {
            FocusScope? top = null;
            for (int i = s_scopes.Count - 1; i >= 0; i--)
            {
                var scope = s_scopes[i];
                if (scope.IsDestroyed)
                {
                    s_scopes.RemoveAt(i);
                    continue;
                }

                if (scope.isActiveAndEnabled && (top is null || scope.priority > top.priority))
                    top = scope;
            }

            return top;
        }
    }

    protected internal override void OnEnable()
    {
        s_scopes.Remove(this);
        s_scopes.Add(this);
        _enabledFrame = Time.frameCount;
        _showOnFirstTurn = s_keysInUse && s_lastKeyFrame >= 0 && Time.frameCount - s_lastKeyFrame <= OpenedByKeyFrames;
    }

    protected internal override void OnDisable() => s_scopes.Remove(this);

    protected internal override void OnDestroy() => s_scopes.Remove(this);

    protected internal override void Update()
    {
        // The key that opened this scope must not also act inside it, and one key acts in one scope only.
        // While the player types, Enter, Space and the arrows belong to the keyboard.
        if (Top == this && _showOnFirstTurn && s_keysInUse)
        {
            // Opened by a key: the focus shows on the first widget before any further key, without acting.
            _showOnFirstTurn = false;
            if (!_visible || Focused is null)
            {
                FocusFirst();
                _visible = _focused is not null;
            }
        }

        if (Top != this || Time.frameCount == _enabledFrame || s_handledFrame == Time.frameCount || Typing())
        {
            PlaceRing();
            return;
        }

        if (Input.mouseDelta.LengthSquared() > 4f || Input.GetMouseButtonDown(0))
        {
            _visible = false;
            s_keysInUse = false;
        }

        var move = ReadMove();
        if (move != Vector2.Zero)
        {
            Handled();
            if (!_visible || Focused is null || !Focused.isActiveAndEnabled)
                FocusFirst();
            else if (Focused is Slider slider && move.Y == 0f)
                slider.value += move.X * (slider.wholeNumbers ? 1f : (slider.maxValue - slider.minValue) / 10f);
            else
                MoveFocus(move);
            _visible = _focused is not null;
        }
        else if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space) || Input.GetGamepadButtonDown(GamepadButton.South))
        {
            Handled();
            if (_visible && Focused is { } target && target.isActiveAndEnabled)
                Activate(target);
            else
            {
                FocusFirst();
                _visible = _focused is not null;
            }
        }
        else if (Input.GetKeyDown(KeyCode.Escape) || Input.GetGamepadButtonDown(GamepadButton.East))
        {
            if (onBack is not null)
            {
                Handled();
                onBack();
            }
        }

        PlaceRing();
    }

    private static bool Typing()
        => Runtime.Current?.UI.Keyboard is { } keyboard && (keyboard.status == TouchScreenKeyboard.Status.Visible || keyboard.ClosedFrame == Time.frameCount);

    /// <summary>Moves the focus to a widget (shown at once, as after a key press).</summary>
    public void Focus(Selectable? target)
    {
        _focused = target;
        _visible = target is not null;
        PlaceRing();
    }

    /// <summary>Activates a widget as Enter would: clicks a button, flips a toggle, steps a drop-down to its next option.</summary>
    public static void Activate(Selectable target)
    {
        if (!target.IsInteractable())
            return;
        switch (target)
        {
            case Button button:
                button.onClick.Invoke();
                break;
            case Toggle toggle:
                toggle.isOn = !toggle.isOn;
                break;
            case Dropdown dropdown when dropdown.options.Count > 0:
                dropdown.value = (dropdown.value + 1) % dropdown.options.Count;
                break;
        }
    }

    private static void Handled()
    {
        s_handledFrame = Time.frameCount;
        KeyUsed();
    }

    /// <summary>
    /// Tells the scopes that a key of a screen without a scope acted (the garage's Esc, the park's pause key),
    /// so that the screen it opens shows its focus at once, as after a key of a scope.
    /// </summary>
    public static void KeyUsed()
    {
        s_lastKeyFrame = Time.frameCount;
        s_keysInUse = true;
    }

    private static Vector2 ReadMove()
    {
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetGamepadButtonDown(GamepadButton.DpadUp) || StickPushed(GamepadAxis.LeftY, -1f))
            return new Vector2(0f, -1f);
        if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetGamepadButtonDown(GamepadButton.DpadDown) || StickPushed(GamepadAxis.LeftY, 1f))
            return new Vector2(0f, 1f);
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetGamepadButtonDown(GamepadButton.DpadLeft) || StickPushed(GamepadAxis.LeftX, -1f))
            return new Vector2(-1f, 0f);
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetGamepadButtonDown(GamepadButton.DpadRight) || StickPushed(GamepadAxis.LeftX, 1f))
            return new Vector2(1f, 0f);
        return Vector2.Zero;
    }

    /// <summary>The stick crossed the threshold this frame in the given direction (screen y grows downwards, as the stick's does).</summary>
    private static bool StickPushed(GamepadAxis axis, float sign)
    {
        var frame = Runtime.CurrentOrThrow.InputFrame;
        if (!frame.Current.GamepadConnected)
            return false;
        float now = frame.Current.GamepadAxes[(int)axis] * sign;
        float before = frame.Previous.GamepadAxes[(int)axis] * sign;
        return now > StickThreshold && before <= StickThreshold;
    }

    private void Collect()
    {
        _candidates.Clear();
        foreach (var s in GetComponentsInChildren<Selectable>())
        {
            if (s.isActiveAndEnabled && s.IsInteractable() && RectOf(s) is { width: > 0f, height: > 0f })
                _candidates.Add(s);
        }
    }

    private void FocusFirst()
    {
        Collect();
        if (firstSelected is { IsDestroyed: false } first && _candidates.Contains(first))
        {
            _focused = first;
            return;
        }

        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in _candidates)
        {
            var r = RectOf(s)!.Value;
            // Reading order: rows first (with a tolerance of half a row), then left to right.
            float score = MathF.Round(r.center.Y / 40f) * 100000f + r.center.X;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }

        _focused = best;
    }

    private void MoveFocus(Vector2 direction)
    {
        Collect();
        if (Focused is not { } from || RectOf(from) is not { } origin)
        {
            FocusFirst();
            return;
        }

        var next = Nearest(origin, direction, _candidates, from);
        if (next is not null)
            _focused = next;
    }

    /// <summary>
    /// The candidate nearest to <paramref name="origin"/> in a direction: only those whose centre lies
    /// ahead count, and sideways distance weighs twice as much as distance ahead, so the focus keeps to
    /// its row or column where it can.
    /// </summary>
    public static Selectable? Nearest(Rect origin, Vector2 direction, IReadOnlyList<Selectable> candidates, Selectable? exclude)
    {
        Selectable? best = null;
        float bestScore = float.MaxValue;
        var c = origin.center;
        foreach (var s in candidates)
        {
            if (ReferenceEquals(s, exclude) || RectOf(s) is not { } r)
                continue;
            var d = r.center - c;
            float ahead = Vector2.Dot(d, direction);
            if (ahead <= 1f)
                continue;
            float side = MathF.Abs(direction.X != 0f ? d.Y : d.X);
            float score = ahead + 2f * side;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }

        return best;
    }

    private static Rect? RectOf(Selectable s) => Runtime.CurrentOrThrow.UI.ScreenRectOf(s.gameObject);

    private void PlaceRing()
    {
        var target = Focused;
        bool show = _visible && target is not null && target.isActiveAndEnabled && Top == this;
        if (!show)
        {
            if (_ring is { IsDestroyed: false })
                _ring.gameObject.SetActive(false);
            return;
        }

        if (_ring is null || _ring.IsDestroyed)
            _ring = BuildRing();
        if (_ring.transform.parent != target!.transform)
        {
            _ring.transform.SetParent(target.transform, false);
            _ring.Stretch(-RingThickness * 2f, -RingThickness * 2f, -RingThickness * 2f, -RingThickness * 2f);
        }

        _ring.transform.SetAsLastSibling();
        _ring.gameObject.SetActive(true);
    }

    /// <summary>Four bars round the focused widget: an outline that leaves the widget itself readable.</summary>
    private static RectTransform BuildRing()
    {
        var ring = new GameObject("FocusRing").AddComponent<RectTransform>();
        var colour = new Color(1f, 0.86f, 0.2f, 1f);
        Bar(ring, "Top", Anchor.StretchTop, new Vector2(0f, RingThickness));
        Bar(ring, "Bottom", Anchor.StretchBottom, new Vector2(0f, RingThickness));
        Bar(ring, "Left", Anchor.StretchLeft, new Vector2(RingThickness, 0f));
        Bar(ring, "Right", Anchor.StretchRight, new Vector2(RingThickness, 0f));
        return ring;

        void Bar(RectTransform parent, string name, Anchor anchor, Vector2 size)
            => Ui.Panel(parent, name, anchor, Vector2.Zero, size, colour, RingThickness / 2f).raycastTarget = false;
    }
}
