using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Device;

/// <summary>Screen orientations, numbered as the platform reports them.</summary>
public enum ScreenOrientation
{
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
}

/// <summary>
/// Keeps a canvas's direct child named "SafeArea" stretched over the screen's safe area, so the buttons
/// and texts inside it clear notches and rounded corners. The adapters share one set of screen
/// observations: the first live adapter watches the screen every frame and re-fits them all when it changes.
/// </summary>
public sealed class UICanvasHelper : Component
{
    public const string SafeAreaName = "SafeArea";

    /// <summary>Raised after the orientation has changed.</summary>
    public static readonly UIEvent onOrientationChange = new();

    /// <summary>Raised after the window's size has changed (platforms without orientations).</summary>
    public static readonly UIEvent onResolutionChange = new();

    public static bool isLandscape { get; private set; }

    /// <summary>The enabled adapters, in the order they were enabled; the first one watches the screen.</summary>
    public static IReadOnlyList<UICanvasHelper> helpers => Helpers;

    private static readonly List<UICanvasHelper> Helpers = new();
    private static bool screenChangeVarsInitialized;
    private static ScreenOrientation lastOrientation = ScreenOrientation.Portrait;
    private static Vector2 lastResolution;
    private static Rect lastSafeArea;

    static UICanvasHelper() => StaticRegistry.Register(ResetShared);

    public Canvas? canvas;
    public RectTransform? rectTransform;
    public RectTransform? safeAreaTransform;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        rectTransform = GetComponent<RectTransform>();
        // Screens are laid out for a whole screen; scaled by the safe area, they fit inside it as they are.
        if (GetComponent<CanvasScaler>() is { } scaler)
            scaler.scaleForSafeArea = true;
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.name != SafeAreaName)
                continue;
            safeAreaTransform = child.gameObject.GetComponent<RectTransform>();
            // The adapter fits this child itself; a child that also fitted itself every layout would hide a stale fit.
            if (child.gameObject.GetComponent<SafeArea>() is { } own)
                own.enabled = false;
            break;
        }

        if (!screenChangeVarsInitialized)
        {
            lastOrientation = CurrentOrientation();
            lastResolution = new Vector2(Screen.width, Screen.height);
            lastSafeArea = Screen.safeArea;
            isLandscape = IsMobile ? lastOrientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight : Screen.width > Screen.height;
            screenChangeVarsInitialized = true;
        }
    }

    // An adapter that is switched off must not stay at the head of the list: the screen would go unwatched.
    protected override void OnEnable()
    {
        if (!Helpers.Contains(this))
            Helpers.Add(this);
    }

    protected override void OnDisable() => Helpers.Remove(this);

    protected override void OnDestroy() => Helpers.Remove(this);

    protected override void Start() => ApplySafeArea();

    protected override void Update()
    {
        if (Helpers.Count > 0 && ReferenceEquals(Helpers[0], this))
            CheckScreen();
    }

    private static bool IsMobile => Application.platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    private static void CheckScreen()
    {
        if (IsMobile)
        {
            if (CurrentOrientation() != lastOrientation)
                OrientationChanged();
        }
        else if (Screen.width != lastResolution.X || Screen.height != lastResolution.Y)
        {
            ResolutionChanged();
        }

        // Checked on every platform: a desktop window has a safe area too when a notch is simulated.
        if (Screen.safeArea != lastSafeArea)
            SafeAreaChanged();
    }

    /// <summary>Fits this adapter's "SafeArea" child to the safe area; nothing without one.</summary>
    public void ApplySafeArea()
    {
        if (safeAreaTransform == null)
            return;
        var (width, height) = (Screen.width, Screen.height);
        if (width <= 0 || height <= 0)
            return;
        var (min, max) = Anchors(Screen.safeArea, width, height);
        safeAreaTransform.anchorMin = min;
        safeAreaTransform.anchorMax = max;
        safeAreaTransform.anchoredPosition = Vector2.Zero;
        safeAreaTransform.sizeDelta = Vector2.Zero;
    }

    /// <summary>The anchors that lay a child over <paramref name="safe"/> on a canvas of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static (Vector2 Min, Vector2 Max) Anchors(Rect safe, float width, float height)
        => (new Vector2(safe.x / width, safe.y / height), new Vector2(safe.xMax / width, safe.yMax / height));

    public static void OrientationChanged()
    {
        lastOrientation = CurrentOrientation();
        lastResolution = new Vector2(Screen.width, Screen.height);
        isLandscape = lastOrientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
        onOrientationChange.Invoke();
    }

    public static void ResolutionChanged()
    {
        var now = new Vector2(Screen.width, Screen.height);
        if (now == lastResolution)
            return;
        lastResolution = now;
        isLandscape = now.X > now.Y;
        onResolutionChange.Invoke();
        // The fit is in fractions of the window; a window of another size needs it made again.
        RefitAll();
    }

    public static void SafeAreaChanged()
    {
        var now = Screen.safeArea;
        if (now == lastSafeArea)
            return;
        lastSafeArea = now;
        RefitAll();
    }

    private static void RefitAll()
    {
        for (int i = 0; i < Helpers.Count; i++)
            Helpers[i].ApplySafeArea();
    }

    /// <summary>The size of the first adapter's canvas, in canvas units.</summary>
    public static Vector2 GetCanvasSize()
        => Helpers.Count > 0 && Helpers[0].rectTransform is { } rect ? rect.rect.size : Vector2.Zero;

    /// <summary>The size of the first adapter's "SafeArea" child that has one, in canvas units; else the canvas's size.</summary>
    public static Vector2 GetSafeAreaSize()
    {
        foreach (var helper in Helpers)
        {
            if (helper.safeAreaTransform != null)
                return helper.safeAreaTransform.rect.size;
        }

        return GetCanvasSize();
    }

    private static ScreenOrientation CurrentOrientation() => Screen.orientation switch
    {
        "LandscapeLeft" => ScreenOrientation.LandscapeLeft,
        "LandscapeRight" => ScreenOrientation.LandscapeRight,
        "PortraitUpsideDown" => ScreenOrientation.PortraitUpsideDown,
        _ => ScreenOrientation.Portrait,
    };

    private static void ResetShared()
    {
        Helpers.Clear();
        onOrientationChange.RemoveAllListeners();
        onResolutionChange.RemoveAllListeners();
        isLandscape = false;
        screenChangeVarsInitialized = false;
        lastOrientation = ScreenOrientation.Portrait;
        lastResolution = Vector2.Zero;
        lastSafeArea = default;
    }
}
