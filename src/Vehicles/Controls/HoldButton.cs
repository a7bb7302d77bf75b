using LotPilot.Engine;

namespace LotPilot.Vehicles;

/// <summary>
/// An on-screen pedal or arrow: pressed while any finger (or the mouse) that went down on it is still
/// down, wherever it has slid to since, so a thumb that drifts off the gas does not lift it.
/// </summary>
public sealed class HoldButton : UIBehaviour, IPointerDownHandler, IPointerUpHandler
{
    private const int MaxPointers = 4;
    private readonly int[] _pointers = new int[MaxPointers];
    private int _count;

    /// <summary>Drawn in <see cref="normalColor"/>, or <see cref="pressedColor"/> while held; optional.</summary>
    public Image? graphic;
    public Color normalColor = new(1f, 1f, 1f, 0.35f);
    public Color pressedColor = new(1f, 1f, 1f, 0.7f);

    public bool isPressed => _count > 0;

    /// <summary>1 while pressed, else 0.</summary>
    public float value => _count > 0 ? 1f : 0f;

    public void OnPointerDown(PointerEventData eventData)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_pointers[i] == eventData.pointerId)
                return;
        }

        if (_count < MaxPointers)
            _pointers[_count++] = eventData.pointerId;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_pointers[i] != eventData.pointerId)
                continue;
            _pointers[i] = _pointers[--_count];
            return;
        }
    }

    protected override void OnDisable() => _count = 0;

    protected override void OnLayout()
    {
        if (graphic is not null)
            graphic.color = isPressed ? pressedColor : normalColor;
    }
}
