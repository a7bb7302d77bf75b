using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Park.Aids;

/// <summary>When the reversing camera's picture shows by itself.</summary>
public enum ReversingCameraMode
{
    /// <summary>While the gearbox drives backwards.</summary>
    Automatic = 0,
    Always = 1,
    Never = 2,
}

/// <summary>
/// The park's two driving aids, the reversing camera and the bird's-eye view: their layers, their
/// stored setting, their texts and the builder that puts them into the park scene.
/// </summary>
public static class DrivingAids
{
    /// <summary>The reversing guide lines: drawn by the aid cameras, never by the driving camera.</summary>
    public const int GuideLayer = 20;

    /// <summary>The outlines of the car and the bay that only the bird's-eye view draws.</summary>
    public const int OutlineLayer = 21;

    public const int GuideMask = 1 << GuideLayer;
    public const int OutlineMask = 1 << OutlineLayer;

    /// <summary>When the reversing camera shows: automatic (0, the default), always (1), never (2).</summary>
    public static readonly IntSetting ReversingCamera = IntSetting.OneOf("ReversingCamera", whenInvalid: 0, whenMissing: 0, 0, 1, 2);

    /// <summary>The stored mode of the reversing camera.</summary>
    public static ReversingCameraMode StoredMode() => (ReversingCameraMode)ReversingCamera.Read();

    /// <summary>
    /// Adds both aids to a built park scene: their cameras, their pictures on the HUD with a button each,
    /// and keeps the driving camera from drawing their lines.
    /// </summary>
    public static void Build(ParkHud hud, Camera drivingCamera)
    {
        drivingCamera.cullingMask &= ~(GuideMask | OutlineMask);
        var safe = hud.UIParkMainObject.transform.Find("SafeArea") ?? hud.UIParkMainObject.transform;
        var aids = new GameObject("DrivingAids");
        var rear = aids.AddComponent<ReversingCamera>();
        rear.Build(safe);
        var birdsEye = aids.AddComponent<BirdsEyeView>();
        birdsEye.Build(safe);
    }

    // ---- texts ------------------------------------------------------------------------------

    private static bool Turkish => LanguageManager.Instance?.IsTurkish == true;

    public static string RearViewText => Turkish ? "ARKA KAMERA" : "REAR VIEW";

    public static string BirdsEyeText => Turkish ? "KUŞ BAKIŞI" : "BIRD'S-EYE";

    public static string ReversingCameraText => Turkish ? "GERİ GÖRÜŞ KAMERASI" : "REVERSING CAMERA";

    public static string ModeText(ReversingCameraMode mode) => mode switch
    {
        ReversingCameraMode.Always => Turkish ? "HER ZAMAN" : "ALWAYS",
        ReversingCameraMode.Never => Turkish ? "KAPALI" : "NEVER",
        _ => Turkish ? "OTOMATİK" : "AUTOMATIC",
    };

    // ---- shared pieces of the two pictures ---------------------------------------------------

    /// <summary>
    /// A picture-in-picture frame on the HUD: a dark rounded card with a caption strip and the camera's
    /// picture inside it. The render texture matches the picture's size on this screen, never larger
    /// than at 1080 lines, so the extra view costs as few pixels as it can.
    /// </summary>
    internal static (GameObject Frame, RawImage Picture, Text Caption) Frame(Transform parent, string name, Anchor anchor, Vector2 position, Vector2 size, string key)
    {
        var frame = Ui.Panel(parent, name, anchor, position, size + new Vector2(16f, 60f), ParkStyle.HudPanel.WithAlpha(0.92f), 18f);
        frame.raycastTarget = false;
        var caption = ParkStyle.Title(frame, "Caption", "", 26f, Anchor.TopLeft, new Vector2(18f, 8f), new Vector2(size.X - 80f, 40f), ParkStyle.Muted);
        caption.alignment = TextAnchor.MiddleLeft;
        if (ParkStyle.ShowsKeyboard)
            ParkStyle.KeyCap(frame, "Key", key, Anchor.TopRight, new Vector2(-14f, 6f), 44f, 40f);
        var picture = Ui.Create(frame, "Picture", Anchor.StretchBottom, new Vector2(0f, -8f), new Vector2(-16f, size.Y)).gameObject.AddComponent<RawImage>();
        picture.raycastTarget = false;
        return (frame.gameObject, picture, caption);
    }

    /// <summary>A render texture of a HUD picture's size at the current screen height (reference 1080 lines).</summary>
    internal static RenderTexture TextureFor(Vector2 size)
    {
        float scale = Math.Clamp(Screen.height / 1080f, 0.3f, 1f);
        return new RenderTexture(Math.Max(64, (int)(size.X * scale)), Math.Max(64, (int)(size.Y * scale))) { name = "DrivingAid" };
    }

    /// <summary>
    /// Whether a view redraws its picture this frame. Each view redraws every other frame, the two on
    /// alternate ones, so with both up the frame draws one extra view, never two: 30 pictures a second
    /// is what a car's own camera shows, and the driving view keeps its frame rate.
    /// </summary>
    internal static bool RedrawsNow(int view) => (Time.frameCount & 1) == view;

    /// <summary>An unlit material for the aids' lines, which must read the same in daylight and at dusk.</summary>
    internal static Material LineMaterial(string name, Color colour) => new(name) { color = colour, unlit = true };

    /// <summary>The HUD's aid buttons in the top-right row, left of the pause and control buttons.</summary>
    internal static Button RoundButton(Transform parent, string name, Action onClick, float x)
        => ParkStyle.Round(parent, name, "", onClick, Anchor.TopRight, new Vector2(x, 28f), 104f, ParkStyle.HudPanel);

    /// <summary>Whether the player may use the aids' keys and buttons now: a park game is up and nothing pauses it.</summary>
    internal static bool Usable(ParkManager? park) => park != null && park.GameStartActive && !park.GamePauseActive;
}
