using System.Numerics;

namespace LotPilot.Engine;

/// <summary>Where a widget sits in its parent: the anchor presets of the builders.</summary>
public enum Anchor
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,

    /// <summary>Full width along the top edge; size.x adds to the width, size.y is the height.</summary>
    StretchTop,
    StretchMiddle,
    StretchBottom,

    /// <summary>Full height along the left edge; size.x is the width, size.y adds to the height.</summary>
    StretchLeft,
    StretchCenter,
    StretchRight,

    /// <summary>Fills the parent; size adds to both sides' extent and position shifts it.</summary>
    Stretch,
}

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle, in canvas units.
/// <para>
/// Convention: y points down everywhere, as on the screen. Anchors and pivot are fractions of the parent's
/// (and own) rectangle with (0,0) the top-left and (1,1) the bottom-right corner; <see cref="anchoredPosition"/>
/// is the pivot's offset from its anchor point (positive y moves down). The object's Transform still
/// gives the hierarchy, <c>localScale</c> (x, y) and <c>localEulerAngles.z</c> (degrees, positive turns
/// counter-clockwise on screen), both about the pivot; its localPosition is not used.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    // Results of the last layout pass, read by hit testing, drawing and ScreenRectOf.
    internal int LayoutStamp = -1;
    internal Matrix3x2 LocalToScreen = Matrix3x2.Identity;
    internal Rect LocalRect;
    internal Rect ScreenBounds;
    internal Canvas? LaidOutCanvas;
    internal bool GroupInteractable = true;
    internal float GroupAlpha = 1f;

    /// <summary>Top-left corner's offset from the anchorMin point.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - offsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
        }
    }

    /// <summary>Bottom-right corner's offset from the anchorMax point.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - offsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
        }
    }

    /// <summary>The rectangle in its own space (origin at the pivot), in canvas units, from the parent's current size.</summary>
    public Rect rect
    {
        get
        {
            if (GetComponent<Canvas>() is { } canvas && canvas.IsRootCanvas)
            {
                var s = canvas.ComputeCanvasSize();
                return new Rect(0f, 0f, s.X, s.Y);
            }

            var parentRect = ParentRectTransform?.rect ?? ScreenSpaceRect();
            return ComputeLocalRect(parentRect.size);
        }
    }

    /// <summary>The canvas this object was drawn on in the last layout, or null.</summary>
    public Canvas? canvas => LaidOutCanvas;

    /// <summary>Screen pixels (top-left origin) of the axis-aligned box around the object, from the last layout.</summary>
    public Rect screenRect => ScreenBounds;

    internal RectTransform? ParentRectTransform
    {
        get
        {
            for (var p = transform.parent; p is not null; p = p.parent)
            {
                var rt = p.gameObject.GetComponent<RectTransform>();
                if (rt is not null)
                    return rt;
            }

            return null;
        }
    }

    private Rect ScreenSpaceRect()
    {
        var d = gameObject.Runtime.Display;
        return new Rect(0f, 0f, d.Width, d.Height);
    }

    internal Rect ComputeLocalRect(Vector2 parentSize)
    {
        var size = (anchorMax - anchorMin) * parentSize + sizeDelta;
        size = Vector2.Max(size, Vector2.Zero);
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>The pivot's position in the parent's local space (origin at the parent's pivot).</summary>
    internal Vector2 ComputePivotInParent(Rect parentRect)
    {
        var parentMin = new Vector2(parentRect.x, parentRect.y);
        var anchorMinPoint = parentMin + anchorMin * parentRect.size;
        var anchorMaxPoint = parentMin + anchorMax * parentRect.size;
        return anchorMinPoint + (anchorMaxPoint - anchorMinPoint) * pivot + anchoredPosition;
    }

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        anchorMin = min;
        anchorMax = max;
    }

    /// <summary>Sets anchors and pivot from a preset and places the object: <paramref name="position"/> is the
    /// offset from the anchor (y down), <paramref name="size"/> the size (or, along a stretched axis, what is added to the parent's extent).</summary>
    public void Place(Anchor anchor, Vector2 position, Vector2 size)
    {
        var (min, max, p) = Presets(anchor);
        anchorMin = min;
        anchorMax = max;
        pivot = p;
        anchoredPosition = position;
        sizeDelta = size;
    }

    /// <summary>Fills the parent, inset by the given margins (canvas units).</summary>
    public void Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        offsetMin = new Vector2(left, top);
        offsetMax = new Vector2(-right, -bottom);
    }

    /// <summary>Sets the size along the non-stretched axes, keeping anchors and pivot.</summary>
    public void SetSize(float width, float height)
    {
        var parentSize = ParentRectTransform?.rect.size ?? Vector2.Zero;
        var anchored = (anchorMax - anchorMin) * parentSize;
        sizeDelta = new Vector2(width, height) - anchored;
    }

    /// <summary>Screen pixel to a point in this rectangle, measured from its top-left corner in canvas units; false when the transform is degenerate.</summary>
    public bool ScreenToLocalPoint(Vector2 screen, out Vector2 fromTopLeft)
    {
        fromTopLeft = default;
        if (!Matrix3x2.Invert(LocalToScreen, out var inverse))
            return false;
        var local = Vector2.Transform(screen, inverse);
        fromTopLeft = new Vector2(local.X - LocalRect.x, local.Y - LocalRect.y);
        return true;
    }

    /// <summary>True when the screen point lies inside the rectangle as drawn in the last layout (rotation included).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!ScreenToLocalPoint(screen, out var p))
            return false;
        return p.X >= 0f && p.Y >= 0f && p.X <= LocalRect.width && p.Y <= LocalRect.height;
    }

    internal static (Vector2 Min, Vector2 Max, Vector2 Pivot) Presets(Anchor anchor) => anchor switch
    {
        Anchor.TopLeft => (new(0, 0), new(0, 0), new(0, 0)),
        Anchor.Top => (new(0.5f, 0), new(0.5f, 0), new(0.5f, 0)),
        Anchor.TopRight => (new(1, 0), new(1, 0), new(1, 0)),
        Anchor.Left => (new(0, 0.5f), new(0, 0.5f), new(0, 0.5f)),
        Anchor.Center => (new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f)),
        Anchor.Right => (new(1, 0.5f), new(1, 0.5f), new(1, 0.5f)),
        Anchor.BottomLeft => (new(0, 1), new(0, 1), new(0, 1)),
        Anchor.Bottom => (new(0.5f, 1), new(0.5f, 1), new(0.5f, 1)),
        Anchor.BottomRight => (new(1, 1), new(1, 1), new(1, 1)),
        Anchor.StretchTop => (new(0, 0), new(1, 0), new(0.5f, 0)),
        Anchor.StretchMiddle => (new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f)),
        Anchor.StretchBottom => (new(0, 1), new(1, 1), new(0.5f, 1)),
        Anchor.StretchLeft => (new(0, 0), new(0, 1), new(0, 0.5f)),
        Anchor.StretchCenter => (new(0.5f, 0), new(0.5f, 1), new(0.5f, 0.5f)),
        Anchor.StretchRight => (new(1, 0), new(1, 1), new(1, 0.5f)),
        _ => (new(0, 0), new(1, 1), new(0.5f, 0.5f)),
    };
}
