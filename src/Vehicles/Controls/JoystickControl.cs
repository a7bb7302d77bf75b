using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Vehicles;

/// <summary>
/// An on-screen stick: its knob follows the finger within the base's radius and returns to the centre
/// when let go. <see cref="axis"/> is −1 .. 1 each way, x to the right and y up.
/// </summary>
public sealed class JoystickControl : UIBehaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    private int _pointer = int.MinValue;

    /// <summary>The knob drawn at the stick's position; optional.</summary>
    public RectTransform? knob;

    /// <summary>Share of the radius around the centre that reads as zero.</summary>
    public float deadZone = 0.1f;

    public Vector2 axis { get; private set; }

    public bool isHeld => _pointer != int.MinValue;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (isHeld)
            return;
        _pointer = eventData.pointerId;
        Follow(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.pointerId == _pointer)
            Follow(eventData.position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId != _pointer)
            return;
        _pointer = int.MinValue;
        axis = Vector2.Zero;
        PlaceKnob();
    }

    protected override void OnDisable()
    {
        _pointer = int.MinValue;
        axis = Vector2.Zero;
    }

    private void Follow(Vector2 screen)
    {
        var r = rectTransform.screenRect;
        float radius = MathF.Max(1f, MathF.Min(r.width, r.height) / 2f);
        var d = (screen - r.center) / radius;
        d.Y = -d.Y;
        float length = d.Length();
        if (length > 1f)
            d /= length;
        axis = length < deadZone ? Vector2.Zero : d;
        PlaceKnob();
    }

    private void PlaceKnob()
    {
        if (knob is null)
            return;
        var size = rectTransform.rect;
        float radius = MathF.Min(size.width, size.height) / 2f;
        knob.anchoredPosition = new Vector2(axis.X * radius, -axis.Y * radius);
    }
}
