/*
 * Provides two draggable value widgets that show their value by moving the anchors of child
 * rectangles. In both, a pointer position is turned into a fraction of a track, then into a value,
 * and ends in Set, which limits and snaps it, stores it, updates the visuals and only then raises
 * the event. Pointer mapping reads the rectangles of the last layout pass, so it has no effect
 * until the track has been laid out with a positive length. OnLayout reapplies the anchors, which
 * picks up changes to plain fields such as the direction.
 */
using System.Numerics;

namespace LotPilot.Engine;

/// <summary>Which way a slider or scroll bar grows. Screen directions: "top" is the top of the screen.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, shown by a fill rectangle and a
/// handle whose anchors the slider sets; pressing or dragging sets the value under the pointer at once.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;
    private bool _wholeNumbers;

    /// <summary>Stretched from the start of its parent up to the value.</summary>
    public RectTransform? fillRect;

    /// <summary>Anchored at the value inside its parent (the slide area).</summary>
    public RectTransform? handleRect;

    public SliderDirection direction = SliderDirection.LeftToRight;

    public UIEvent<float> onValueChanged { get; } = new();

    public float minValue
    {
        get => _minValue;
        set
        {
            // Set may move the value into the new range and notify, so the order of assignments
            // shows. From 0..1 with value 0, a minimum of 5 gives the range 1..5 and value 1; a
            // maximum of 10 then gives value 5, with a second event.
            _minValue = value;
            Set(_value, notify: true);
        }
    }

    public float maxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            // If the value still fits, Set returns early and the visuals wait for the next layout:
            // at value 0.5, raising the maximum from 1 to 2 moves the fill from 0.5 to 0.25 only
            // then.
            Set(_value, notify: true);
        }
    }

    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        // An empty range has no meaningful fraction, so it reads as 0.
        get => Mathf.Approximately(_minValue, _maxValue) ? 0f : Mathf.InverseLerp(_minValue, _maxValue, _value);
        // Reading back can differ from what was set: with whole numbers in 0..4, setting 0.6 gives
        // 2.4, stored as 2, which reads as 0.5.
        set => Set(Mathf.Lerp(_minValue, _maxValue, value), notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        // The bounds are sorted because the minimum may be set above the maximum, even briefly
        // while both are being assigned.
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        v = Mathf.Clamp(v, lo, hi);
        if (_wholeNumbers)
            v = MathF.Round(v);
        // Compared after clamping and rounding, so a drag within one whole number raises no
        // events.
        if (v == _value)
            return;
        // Stored before the event, so a handler that reads the slider sees the new value, and one
        // that assigns the same value again ends here.
        _value = v;
        UpdateVisuals();
        if (notify)
            onValueChanged.Invoke(v);
    }

    protected internal override void OnLayout()
    {
        base.OnLayout();
        UpdateVisuals();
    }

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    // Against the screen's y-down axes: right-to-left and bottom-to-top count from the far end.
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    /// <summary>
    /// Only anchors are written, so offsets and margins set on the fill and handle are kept. At a
    /// quarter, bottom-to-top, the fill spans y 0.75 to 1 and the handle sits at y 0.75; across the
    /// axis both stay stretched.
    /// </summary>
    private void UpdateVisuals()
    {
        float t = normalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed)
                SetAxis(ref min, axis, 1f - t);
            else
                SetAxis(ref max, axis, t);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }

        if (handleRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1f - t : t;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    internal static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
            v.X = value;
        else
            v.Y = value;
    }

    /// <summary>
    /// A drag follows from the first movement, without the threshold distance.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
            UpdateDrag(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
            UpdateDrag(eventData.position);
    }

    private void UpdateDrag(Vector2 screen)
    {
        // The handle's parent is the preferred track, since the handle's anchors are fractions of
        // it; the fill's parent and then the slider itself stand in when there is none.
        var area = handleRect?.ParentRectTransform ?? fillRect?.ParentRectTransform ?? rectTransform;
        if (!area.ScreenToLocalPoint(screen, out var p))
            return;
        float length = Vertical ? area.LocalRect.height : area.LocalRect.width;
        if (length <= 0f)
            return;
        // Clamped, so a pointer dragged beyond the track holds the value at that end.
        float t = Mathf.Clamp01((Vertical ? p.Y : p.X) / length);
        normalizedValue = Reversed ? 1f - t : t;
    }
}

/// <summary>
/// A bar with a handle of relative <see cref="size"/>, value 0..1 (optionally in <see cref="numberOfSteps"/>
/// steps). Dragging the handle moves it with the pointer; pressing beside it jumps the handle there.
/// </summary>
public sealed class Scrollbar : Selectable, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler
{
    private float _value;
    private float _size = 0.2f;
    private int _numberOfSteps;
    /// <summary>
    /// Pointer minus handle centre, as a track fraction; set on press and subtracted during the
    /// drag so the handle does not jump.
    /// </summary>
    private float _grabOffset;

    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;

    public UIEvent<float> onValueChanged { get; } = new();

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The handle's length as a fraction of the bar, 0..1.</summary>
    public float size
    {
        get => _size;
        set
        {
            // Changes the handle only: the value stays and no event is raised.
            _size = Mathf.Clamp01(value);
            UpdateVisuals();
        }
    }

    /// <summary>0 or 1 for a continuous value; more for that many evenly spaced values.</summary>
    public int numberOfSteps
    {
        get => _numberOfSteps;
        set
        {
            _numberOfSteps = Math.Max(0, value);
            Set(_value, notify: true);
        }
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        v = Mathf.Clamp01(v);
        // One step would divide by zero, hence continuous. With 5 steps, 0.6 becomes round(2.4) /
        // 4 = 0.5.
        if (_numberOfSteps > 1)
            v = MathF.Round(v * (_numberOfSteps - 1)) / (_numberOfSteps - 1);
        if (v == _value)
            return;
        _value = v;
        UpdateVisuals();
        if (notify)
            onValueChanged.Invoke(v);
    }

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    protected internal override void OnLayout()
    {
        base.OnLayout();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        if (handleRect is null)
            return;
        int axis = Vertical ? 1 : 0;
        // The handle's start travels only over the track left free by its length. Value 0.25 and
        // size 0.2 start it at 0.2, or at 0.6 when reversed.
        float start = _value * (1f - _size);
        if (Reversed)
            start = 1f - start - _size;
        var min = Vector2.Zero;
        var max = Vector2.One;
        Slider.SetAxis(ref min, axis, start);
        Slider.SetAxis(ref max, axis, start + _size);
        handleRect.anchorMin = min;
        handleRect.anchorMax = max;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable() || !TryTrackPosition(eventData.position, out float t))
            return;
        // Must match the start computed in UpdateVisuals, or presses would miss the drawn handle.
        float handleStart = Reversed ? 1f - (_value * (1f - _size)) - _size : _value * (1f - _size);
        if (t >= handleStart && t <= handleStart + _size)
        {
            // With value 0.5 and size 0.2 the handle covers 0.4 to 0.6; a press at 0.45 stores
            // -0.05, and dragging to 0.55 puts the centre at 0.6, value 0.625.
            _grabOffset = t - (handleStart + _size / 2f);
        }
        else
        {
            _grabOffset = 0f;
            MoveHandleCentreTo(t);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable() && TryTrackPosition(eventData.position, out float t))
            MoveHandleCentreTo(t - _grabOffset);
    }

    private void MoveHandleCentreTo(float t)
    {
        // A handle that fills the track has no room to move, and the division below would be by
        // zero.
        if (_size >= 1f)
            return;
        float start = t - _size / 2f;
        float v = start / (1f - _size);
        // May fall outside 0..1 near the ends; Set clamps it.
        value = Reversed ? 1f - v : v;
    }

    // The pointer as a fraction along the track (the handle's parent), 0 at the top-left end.
    private bool TryTrackPosition(Vector2 screen, out float t)
    {
        t = 0f;
        var track = handleRect?.ParentRectTransform ?? rectTransform;
        if (!track.ScreenToLocalPoint(screen, out var p))
            return false;
        float length = Vertical ? track.LocalRect.height : track.LocalRect.width;
        if (length <= 0f)
            return false;
        // Left unclamped, so a captured drag can pass the ends and the grab offset still applies.
        t = (Vertical ? p.Y : p.X) / length;
        return true;
    }
}
