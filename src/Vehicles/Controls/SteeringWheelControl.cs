using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Vehicles;

/// <summary>
/// An on-screen steering wheel: dragged round its centre it turns up to <see cref="maxAngle"/> either
/// way; let go, it springs back to straight ahead. Its own rectangle turns with it.
/// </summary>
public sealed class SteeringWheelControl : UIBehaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    private int _pointer = int.MinValue;
    private float _lastPointerAngle;

    /// <summary>Degrees of wheel for full lock.</summary>
    public float maxAngle = 270f;

    /// <summary>Degrees per second it turns back when released.</summary>
    public float returnSpeed = 540f;

    /// <summary>Current wheel angle in degrees, positive clockwise (to the right).</summary>
    public float angle { get; private set; }

    public bool isHeld => _pointer != int.MinValue;

    /// <summary>−1 .. 1.</summary>
    public float steer => Math.Clamp(angle / maxAngle, -1f, 1f);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (isHeld)
            return;
        _pointer = eventData.pointerId;
        _lastPointerAngle = PointerAngle(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.pointerId != _pointer)
            return;
        float now = PointerAngle(eventData.position);
        angle = Math.Clamp(angle + Mathf.DeltaAngle(_lastPointerAngle, now), -maxAngle, maxAngle);
        _lastPointerAngle = now;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId == _pointer)
            _pointer = int.MinValue;
    }

    protected override void OnDisable()
    {
        _pointer = int.MinValue;
        angle = 0f;
    }

    protected override void Update()
    {
        if (!isHeld && angle != 0f)
            angle = Mathf.MoveTowards(angle, 0f, returnSpeed * Time.unscaledDeltaTime);
        // The engine's z rotation turns counter-clockwise on screen; the wheel turns clockwise for a right turn.
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle * Mathf.Deg2Rad);
    }

    /// <summary>Clockwise angle on screen (y down) of the pointer around the wheel's centre, in degrees.</summary>
    private float PointerAngle(Vector2 screen)
    {
        var centre = rectTransform.screenRect.center;
        var d = screen - centre;
        return MathF.Atan2(d.X, -d.Y) * Mathf.Rad2Deg;
    }
}
