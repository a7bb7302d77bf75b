using System.Numerics;

namespace LotPilot.Engine;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public struct RectOffset
{
    public RectOffset(float left, float top, float right, float bottom)
    {
        this.left = left;
        this.top = top;
        this.right = right;
        this.bottom = bottom;
    }

    public float left;
    public float top;
    public float right;
    public float bottom;

    public static RectOffset All(float margin) => new(margin, margin, margin, margin);
}

/// <summary>
/// Places its active children every layout pass (rows of a level list, cells of a grid). With
/// <see cref="fitContent"/> it also sets its own size along the flow so a scroll view's content grows
/// with its rows; that needs the own rectangle not stretched along that axis (as the content of
/// <see cref="Ui.Scroll"/> is). Children are placed from the top-left; their anchors, pivot and position
/// are overwritten.
/// </summary>
public abstract class LayoutGroup : UIBehaviour
{
    public RectOffset padding;

    /// <summary>Which way the children are centred when they do not fill the width (and height): the column and row of the anchor.</summary>
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    public bool fitContent = true;

    protected static float AlignOffset(float free, int part) => part switch
    {
        0 => 0f,
        1 => free / 2f,
        _ => free,
    };

    protected static void PlaceTopLeft(RectTransform child, Vector2 position, Vector2 size)
    {
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.Zero;
        child.pivot = Vector2.Zero;
        child.anchoredPosition = position;
        child.sizeDelta = size;
    }

    protected void FitHeight(float height)
    {
        var rt = rectTransform;
        if (fitContent && rt.anchorMin.Y == rt.anchorMax.Y)
            rt.sizeDelta = new Vector2(rt.sizeDelta.X, height);
    }

    protected void FitWidth(float width)
    {
        var rt = rectTransform;
        if (fitContent && rt.anchorMin.X == rt.anchorMax.X)
            rt.sizeDelta = new Vector2(width, rt.sizeDelta.Y);
    }

    /// <summary>The i-th active child with a rectangle, or null past the end; allocation-free.</summary>
    protected RectTransform? Child(ref int index)
    {
        var t = transform;
        while (index < t.childCount)
        {
            var go = t.GetChild(index++).gameObject;
            if (!go.activeSelf)
                continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is not null)
                return rt;
        }

        return null;
    }
}

/// <summary>Stacks its children top to bottom, each keeping its height; by default they fill the width.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childForceExpandWidth = true;

    protected internal override void OnLayout()
    {
        var own = rectTransform.LocalRect;
        float inner = own.width - padding.left - padding.right;
        float y = padding.top;
        int index = 0;
        bool first = true;
        for (var child = Child(ref index); child is not null; child = Child(ref index))
        {
            if (!first)
                y += spacing;
            first = false;
            float h = child.anchorMin.Y == child.anchorMax.Y ? child.sizeDelta.Y : child.rect.height;
            float w = childForceExpandWidth ? inner : (child.anchorMin.X == child.anchorMax.X ? child.sizeDelta.X : child.rect.width);
            float x = padding.left + AlignOffset(inner - w, (int)childAlignment % 3);
            PlaceTopLeft(child, new Vector2(x, y), new Vector2(w, h));
            y += h;
        }

        FitHeight(y + padding.bottom);
    }
}

/// <summary>Lines its children up left to right, each keeping its width; by default they fill the height.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childForceExpandHeight = true;

    protected internal override void OnLayout()
    {
        var own = rectTransform.LocalRect;
        float inner = own.height - padding.top - padding.bottom;
        float x = padding.left;
        int index = 0;
        bool first = true;
        for (var child = Child(ref index); child is not null; child = Child(ref index))
        {
            if (!first)
                x += spacing;
            first = false;
            float w = child.anchorMin.X == child.anchorMax.X ? child.sizeDelta.X : child.rect.width;
            float h = childForceExpandHeight ? inner : (child.anchorMin.Y == child.anchorMax.Y ? child.sizeDelta.Y : child.rect.height);
            float y = padding.top + AlignOffset(inner - h, (int)childAlignment / 3);
            PlaceTopLeft(child, new Vector2(x, y), new Vector2(w, h));
            x += w;
        }

        FitWidth(x + padding.right);
    }
}

/// <summary>Cells of one size in rows, left to right then top to bottom (a level grid).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(200f, 200f);
    public Vector2 spacing;

    /// <summary>Columns; 0 fits as many as the width allows.</summary>
    public int constraintCount;

    protected internal override void OnLayout()
    {
        var own = rectTransform.LocalRect;
        float inner = own.width - padding.left - padding.right;
        int columns = constraintCount > 0
            ? constraintCount
            : Math.Max(1, (int)MathF.Floor((inner + spacing.X) / MathF.Max(1f, cellSize.X + spacing.X)));
        int count = 0;
        int index = 0;
        for (var c = Child(ref index); c is not null; c = Child(ref index))
            count++;
        int usedColumns = Math.Min(columns, Math.Max(1, count));
        float gridWidth = usedColumns * cellSize.X + (usedColumns - 1) * spacing.X;
        float x0 = padding.left + AlignOffset(inner - gridWidth, (int)childAlignment % 3);
        index = 0;
        int i = 0;
        for (var child = Child(ref index); child is not null; child = Child(ref index), i++)
        {
            int col = i % columns, row = i / columns;
            PlaceTopLeft(child, new Vector2(x0 + col * (cellSize.X + spacing.X), padding.top + row * (cellSize.Y + spacing.Y)), cellSize);
        }

        int rows = (count + columns - 1) / columns;
        FitHeight(padding.top + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y + padding.bottom);
    }
}
