using System.Numerics;

namespace LotPilot.Engine;

/// <summary>What a pointer handler is told: where the pointer is, where it went down, what it pressed.</summary>
public sealed class PointerEventData
{
    public enum InputButton
    {
        Left,
        Right,
        Middle,
    }

    /// <summary>-1 for the mouse, the finger id for a touch.</summary>
    public int pointerId;

    /// <summary>Screen pixels from the top-left corner.</summary>
    public Vector2 position;

    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 delta;

    public Vector2 pressPosition;

    /// <summary>Wheel notches this frame (y positive away from the user).</summary>
    public Vector2 scrollDelta;

    public InputButton button;
    public bool dragging;

    /// <summary>When false, dragging starts on the first movement; sliders clear it so they follow the pointer at once.</summary>
    public bool useDragThreshold = true;

    /// <summary>Still true when a release would count as a click (no drag took over the press).</summary>
    public bool eligibleForClick;

    /// <summary>The topmost raycast target under the pointer this frame.</summary>
    public GameObject? hitObject;

    /// <summary>The object that took the press.</summary>
    public GameObject? pointerPress;

    /// <summary>The object that receives the drag.</summary>
    public GameObject? pointerDrag;

    public GameObject? pointerEnter;
}

public interface IEventSystemHandler
{
}

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>A press and a release over the same handler, without a drag taking over in between.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>Told at the press, before any drag; a handler may clear <see cref="PointerEventData.useDragThreshold"/>.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>The mouse wheel over the handler.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
