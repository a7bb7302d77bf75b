using System.Numerics;

namespace LotPilot.Engine;

/// <summary>
/// Scrolls its <see cref="content"/> inside the <see cref="viewport"/> by dragging and by the mouse wheel,
/// with inertia after a flick. The content is expected to hang from the viewport's top-left corner
/// (pivot (0,0)); its anchored position is the scroll offset. Normalized positions run from 0 at the
/// start (left, top) to 1 at the end (right, bottom). Clipping comes from a <see cref="RectMask2D"/> on the viewport.
/// Runs on unscaled time, so lists scroll on a paused screen.
/// </summary>
public sealed class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _dragStartContent;
    private Vector2 _dragStartPointer;
    private Vector2 _lastPosition;
    private bool _dragging;
    private float _lastBarH = -1f;
    private float _lastBarV = -1f;

    public RectTransform? content;

    /// <summary>The visible window; this object's own rectangle when null.</summary>
    public RectTransform? viewport;

    public bool horizontal;
    public bool vertical = true;
    public bool inertia = true;

    /// <summary>Fraction of the velocity kept after one second.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 60f;

    public Scrollbar? horizontalScrollbar;
    public Scrollbar? verticalScrollbar;

    /// <summary>Canvas units per second.</summary>
    public Vector2 velocity;

    public UIEvent<Vector2> onValueChanged { get; } = new();

    private RectTransform View => viewport ?? rectTransform;

    /// <summary>How far the content can move, in canvas units (0 when it fits).</summary>
    public Vector2 scrollRange
    {
        get
        {
            if (content is null)
                return Vector2.Zero;
            var c = content.rect.size;
            var v = View.rect.size;
            return Vector2.Max(c - v, Vector2.Zero);
        }
    }

    public Vector2 normalizedPosition
    {
        get
        {
            if (content is null)
                return Vector2.Zero;
            var range = scrollRange;
            var p = -content.anchoredPosition;
            return new Vector2(range.X > 0f ? Mathf.Clamp01(p.X / range.X) : 0f, range.Y > 0f ? Mathf.Clamp01(p.Y / range.Y) : 0f);
        }
        set => SetContentPosition(-value * scrollRange);
    }

    public float horizontalNormalizedPosition
    {
        get => normalizedPosition.X;
        set => normalizedPosition = new Vector2(value, normalizedPosition.Y);
    }

    public float verticalNormalizedPosition
    {
        get => normalizedPosition.Y;
        set => normalizedPosition = new Vector2(normalizedPosition.X, value);
    }

    /// <summary>Scrolls so that a laid-out descendant of the content is fully visible (a level list opening on the current level).</summary>
    public void ScrollTo(RectTransform child)
    {
        if (content is null)
            return;
        var local = child.LocalRect;
        var topLeftScreen = Vector2.Transform(new Vector2(local.x, local.y), child.LocalToScreen);
        var bottomRightScreen = Vector2.Transform(new Vector2(local.xMax, local.yMax), child.LocalToScreen);
        if (!content.ScreenToLocalPoint(topLeftScreen, out var top) || !content.ScreenToLocalPoint(bottomRightScreen, out var bottom))
            return;
        var view = View.rect.size;
        var pos = -content.anchoredPosition;
        if (top.Y < pos.Y)
            pos.Y = top.Y;
        else if (bottom.Y > pos.Y + view.Y)
            pos.Y = bottom.Y - view.Y;
        if (top.X < pos.X)
            pos.X = top.X;
        else if (bottom.X > pos.X + view.X)
            pos.X = bottom.X - view.X;
        SetContentPosition(-pos);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content is null)
            return;
        _dragging = true;
        _dragStartContent = content.anchoredPosition;
        // From the press, not from where the drag threshold was crossed, so the list stays under the finger.
        _dragStartPointer = eventData.pressPosition;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null)
            return;
        var scale = PixelsPerUnit();
        var moved = (eventData.position - _dragStartPointer) / scale;
        var before = content.anchoredPosition;
        SetContentPosition(_dragStartContent + moved);
        float dt = Time.unscaledDeltaTime;
        if (dt > 0f)
            velocity = Vector2.Lerp(velocity, (content.anchoredPosition - before) / dt, MathF.Min(1f, dt * 10f));
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content is null)
            return;
        var d = eventData.scrollDelta;
        if (vertical && !horizontal)
            d = new Vector2(0f, d.Y);
        else if (horizontal && !vertical)
            d = new Vector2(d.Y != 0f ? d.Y : d.X, 0f);
        velocity = Vector2.Zero;
        SetContentPosition(content.anchoredPosition + d * scrollSensitivity);
    }

    protected internal override void LateUpdate()
    {
        if (content is null || _dragging || !inertia || velocity == Vector2.Zero)
            return;
        float dt = Time.unscaledDeltaTime;
        var before = content.anchoredPosition;
        SetContentPosition(before + velocity * dt);
        var after = content.anchoredPosition;
        // Stop on an axis that hit its end.
        if (after.X == before.X)
            velocity.X = 0f;
        if (after.Y == before.Y)
            velocity.Y = 0f;
        velocity *= MathF.Pow(decelerationRate, dt);
        if (velocity.LengthSquared() < 1f)
            velocity = Vector2.Zero;
    }

    protected internal override void OnLayout()
    {
        if (content is null)
            return;
        // Keep the offset legal when the content or the viewport changed size.
        SetContentPosition(content.anchoredPosition);
        var n = normalizedPosition;
        var range = scrollRange;
        SyncBar(horizontalScrollbar, ref _lastBarH, ref n.X, range.X, View.rect.width, content.rect.width);
        SyncBar(verticalScrollbar, ref _lastBarV, ref n.Y, range.Y, View.rect.height, content.rect.height);
        if (n != normalizedPosition)
            normalizedPosition = n;
    }

    private static void SyncBar(Scrollbar? bar, ref float lastValue, ref float position, float range, float view, float contentLength)
    {
        if (bar is null)
            return;
        bar.size = contentLength > 0f ? Mathf.Clamp01(view / contentLength) : 1f;
        if (lastValue >= 0f && bar.value != lastValue && range > 0f)
            position = bar.value;
        else
            bar.SetValueWithoutNotify(position);
        lastValue = bar.value;
    }

    private void SetContentPosition(Vector2 p)
    {
        if (content is null)
            return;
        var range = scrollRange;
        p.X = horizontal ? Mathf.Clamp(p.X, -range.X, 0f) : content.anchoredPosition.X;
        p.Y = vertical ? Mathf.Clamp(p.Y, -range.Y, 0f) : content.anchoredPosition.Y;
        if (p == content.anchoredPosition)
            return;
        content.anchoredPosition = p;
        if (p != _lastPosition)
        {
            _lastPosition = p;
            onValueChanged.Invoke(normalizedPosition);
        }
    }

    private Vector2 PixelsPerUnit()
    {
        var m = View.LocalToScreen;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        return new Vector2(sx > 0f ? sx : 1f, sy > 0f ? sy : 1f);
    }
}
