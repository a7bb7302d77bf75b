using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Core;

/// <summary>
/// Shrinks a group laid out at its designed size (a row of tiles, the top bar's pills) when its parent
/// leaves it less room than that, keeping its proportions and scaling about its pivot; it never grows
/// one. At the designed canvas size the room is there and the group is drawn exactly as laid out; a
/// larger UI scale makes the canvas smaller, and the group then gives up the room its texts need.
/// </summary>
public sealed class ShrinkToRoom : UIBehaviour
{
    /// <summary>Canvas units of the parent, on each side, the group must leave clear.</summary>
    public float left, top, right, bottom;

    public static ShrinkToRoom AddTo(RectTransform group, float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        var shrink = group.gameObject.AddComponent<ShrinkToRoom>();
        (shrink.left, shrink.top, shrink.right, shrink.bottom) = (left, top, right, bottom);
        return shrink;
    }

    protected override void OnLayout()
    {
        if (transform.parent?.gameObject.GetComponent<RectTransform>() is not { } parent)
            return;
        var room = parent.rect;
        var size = rectTransform.sizeDelta;
        if (size.X <= 0f || size.Y <= 0f)
            return;
        float scale = MathF.Min(1f, MathF.Min((room.width - left - right) / size.X, (room.height - top - bottom) / size.Y));
        scale = MathF.Max(scale, 0.1f);
        if (transform.localScale.X != scale)
            transform.localScale = new Vector3(scale, scale, 1f);
    }
}
