using System.Numerics;

namespace LotPilot.Engine;

/// <summary>
/// The root of a screen-space overlay UI. Canvases are drawn in <see cref="sortingOrder"/>, then in
/// creation order; a later canvas is on top and receives the pointer first. A Canvas below another
/// canvas is part of that canvas's tree and its own sorting order is not used.
/// </summary>
public sealed class Canvas : Component
{
    public int sortingOrder;

    /// <summary>Screen pixels per canvas unit in the last layout.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas size in canvas units in the last layout (screen size / scale factor).</summary>
    public Vector2 size { get; internal set; }

    internal bool IsRootCanvas
    {
        get
        {
            for (var p = transform.parent; p is not null; p = p.parent)
            {
                var other = p.gameObject.GetComponent<Canvas>();
                if (other is not null && other.enabled)
                    return false;
            }

            return true;
        }
    }

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() is null)
            gameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => gameObject.Runtime.UI.Register(this);

    protected internal override void OnDisable() => gameObject.Runtime.UI.Unregister(this);

    internal float ComputeScaleFactor()
    {
        var d = gameObject.Runtime.Display;
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is not { enabled: true })
            return 1f;
        float scale = scaler.ComputeScaleFactor(d.Width, d.Height);
        var safe = d.SafeArea;
        if (!scaler.scaleForSafeArea || safe.width <= 0f || safe.height <= 0f || d.Width <= 0 || d.Height <= 0)
            return scale;
        // Shrunk by the side the safe area cuts most, the safe area holds at least the canvas units of the whole screen.
        return scale * MathF.Min(1f, MathF.Min(safe.width / d.Width, safe.height / d.Height));
    }

    internal Vector2 ComputeCanvasSize()
    {
        var d = gameObject.Runtime.Display;
        float s = ComputeScaleFactor();
        return new Vector2(d.Width / s, d.Height / s);
    }
}

/// <summary>How a canvas maps canvas units to screen pixels.</summary>
public sealed class CanvasScaler : Component
{
    public enum ScaleMode
    {
        /// <summary>A fixed <see cref="scaleFactor"/>.</summary>
        ConstantPixelSize,

        /// <summary>Scales with the screen against <see cref="referenceResolution"/>, weighing width against height by <see cref="matchWidthOrHeight"/>.</summary>
        ScaleWithScreenSize,
    }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1920f, 1080f);

    /// <summary>0 follows the width, 1 the height; between, the two are blended logarithmically.</summary>
    public float matchWidthOrHeight;

    /// <summary>Used by <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    /// <summary>
    /// Scales down by as much as the safe area is smaller than the screen, so that a layout made for the
    /// whole screen fits, unchanged, into a safe area that notches have cut.
    /// </summary>
    public bool scaleForSafeArea;

    static CanvasScaler() => StaticRegistry.Register(static () => userScale = 1f);

    /// <summary>
    /// The player's UI scale, applied on top of every screen-size scaler (1 = as designed). Cards that
    /// would then overflow the screen shrink themselves back inside it.
    /// </summary>
    public static float userScale { get; set; } = 1f;

    /// <summary>
    /// The smallest canvas, in canvas units, this canvas's layout still works in: the player's UI scale
    /// grows the UI only until the canvas would be smaller than this. Zero is the reference resolution
    /// itself, for layouts that fill the designed screen and would run off it if they grew.
    /// </summary>
    public Vector2 minimumCanvasSize;

    internal float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize)
            return MathF.Max(scaleFactor, 1e-4f);
        float designed = ScaleFor(screenWidth, screenHeight, referenceResolution, matchWidthOrHeight);
        float user = Math.Clamp(userScale, 0.5f, 2f);
        if (user > 1f && designed > 0f)
        {
            var least = minimumCanvasSize.X > 0f && minimumCanvasSize.Y > 0f ? minimumCanvasSize : referenceResolution;
            float room = MathF.Min(screenWidth / (designed * least.X), screenHeight / (designed * least.Y));
            user = MathF.Min(user, MathF.Max(1f, room));
        }

        // Smaller, but never so small that a line of body text drops below a readable size in pixels.
        if (user < 1f && designed > 0f)
            user = MathF.Max(user, MathF.Min(1f, MinimumPixelScale / designed));

        return designed * user;
    }

    /// <summary>The least screen pixels per canvas unit a smaller UI scale may reach.</summary>
    public const float MinimumPixelScale = 0.6f;

    /// <summary>exp(lerp(log(w/refW), log(h/refH), match)): a logarithmic blend, so a screen twice as wide and half as tall balances out at 0.5.</summary>
    public static float ScaleFor(float screenWidth, float screenHeight, Vector2 reference, float match)
    {
        if (screenWidth <= 0f || screenHeight <= 0f || reference.X <= 0f || reference.Y <= 0f)
            return 1f;
        float logW = MathF.Log(screenWidth / reference.X);
        float logH = MathF.Log(screenHeight / reference.Y);
        return MathF.Exp(Mathf.Lerp(logW, logH, match));
    }
}

/// <summary>Fades and disables a whole subtree: alpha multiplies down the tree; non-interactable groups disable their widgets.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;

    /// <summary>When false, nothing in the subtree is hit by the pointer; whatever lies below receives it.</summary>
    public bool blocksRaycasts = true;

    /// <summary>Starts afresh instead of combining with the groups above.</summary>
    public bool ignoreParentGroups;
}

/// <summary>Clips the drawing and the hit testing of its children to its own rectangle (scroll views).</summary>
public sealed class RectMask2D : Component
{
}

/// <summary>
/// A UI component with a layout hook: <see cref="OnLayout"/> runs in every layout pass after the
/// object's own rectangle is known and before its children are placed, so a widget can move its
/// parts (a slider's fill, a layout group's cells) for the frame being drawn.
/// </summary>
public abstract class UIBehaviour : Component
{
    private RectTransform? _rectTransform;

    public RectTransform rectTransform => _rectTransform is not null && !_rectTransform.IsDestroyed
        ? _rectTransform
        : _rectTransform = GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    protected internal override void Awake()
    {
        _ = rectTransform;
    }

    protected internal virtual void OnLayout()
    {
    }
}

/// <summary>Keeps its rectangle on the display's safe area (clear of notches), whatever the parent canvas.</summary>
public sealed class SafeArea : UIBehaviour
{
    protected internal override void OnLayout()
    {
        var d = gameObject.Runtime.Display;
        if (d.Width <= 0 || d.Height <= 0)
            return;
        var safe = d.SafeArea;
        var rt = rectTransform;
        rt.anchorMin = new Vector2(safe.x / d.Width, safe.y / d.Height);
        rt.anchorMax = new Vector2(safe.xMax / d.Width, safe.yMax / d.Height);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = Vector2.Zero;
    }
}
