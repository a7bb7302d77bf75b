using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Park.Screens;

/// <summary>
/// Moves a HUD element to another place while the screen is taller than it is wide: a portrait window
/// is too narrow for the bottom row to hold the steering, the sensor panel and the pedals side by side.
/// </summary>
public sealed class PortraitPlacement : UIBehaviour
{
    public Vector2 landscapePosition;
    public Vector2 portraitPosition;

    /// <summary>True while the portrait place is in use (after the last layout).</summary>
    public bool isPortrait { get; private set; }

    protected override void OnLayout()
    {
        if (transform.parent?.gameObject.GetComponent<RectTransform>() is not { } parent)
            return;
        var room = parent.rect;
        isPortrait = room.height > room.width;
        var wanted = isPortrait ? portraitPosition : landscapePosition;
        if (rectTransform.anchoredPosition != wanted)
            rectTransform.anchoredPosition = wanted;
    }
}
