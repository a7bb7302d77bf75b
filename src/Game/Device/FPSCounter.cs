using System.Globalization;
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Device;

/// <summary>
/// Measures the frame rate once per interval and, while <see cref="showFpsInGame"/> is set, shows it in
/// a box at the top-left corner of the safe area. F2 switches the box on and off; the choice is kept.
/// </summary>
public sealed class FPSCounter : Component
{
    public const int FPS_BOX_WIDTH = 300;
    public const int FPS_BOX_HEIGHT = 100;

    /// <summary>The store key of the player's choice to see the frame rate: 1 shown, anything else hidden.</summary>
    public const string ShowFpsKey = "ShowFPS";

    public float currentFrameRate;
    public bool showFpsInGame;

    /// <summary>Raised after each interval; handlers are bound in the scene.</summary>
    public readonly UIEvent onFramerateCalculated = new();

    public float updateRate = 1f;
    public float accum;
    public int frames;
    public float timeleft;

    private static readonly Color BoxColor = new(0f, 0f, 0f, 0.55f);
    private static readonly Color TextColor = new(0f, 1f, 0f, 1f);

    private int _shownRate = -1;
    private string _shownText = "";

    protected override void Awake() => showFpsInGame = PlayerPrefs.GetInt(ShowFpsKey) == 1;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F2))
        {
            showFpsInGame = !showFpsInGame;
            PlayerPrefs.SetInt(ShowFpsKey, showFpsInGame ? 1 : 0);
        }

        // Real frame time, so a paused game still reads the rate the window is drawn at, never 0 / 0.
        float frameTime = Time.unscaledDeltaTime;
        if (frameTime <= 0f)
            return;
        timeleft -= frameTime;
        accum += 1f / frameTime;
        frames++;
        if (timeleft <= 0f)
            StartNewInterval();
    }

    public void StartNewInterval()
    {
        ResetTimeLeft();
        currentFrameRate = frames > 0 ? accum / frames : 0f;
        accum = 0f;
        frames = 0;
        onFramerateCalculated.Invoke();
    }

    public void ResetTimeLeft() => timeleft = 1f / MathF.Max(updateRate, 0.01f);

    protected override void OnGUI(IOverlay overlay)
    {
        if (showFpsInGame)
            ShowFpsInCorner(overlay);
    }

    /// <summary>The text of the corner box, made only when the whole-number rate changes.</summary>
    public string CornerText
    {
        get
        {
            int rate = (int)MathF.Round(currentFrameRate);
            if (rate != _shownRate)
            {
                _shownRate = rate;
                _shownText = "FPS (" + rate.ToString(CultureInfo.InvariantCulture) + ")";
            }

            return _shownText;
        }
    }

    /// <summary>The corner box in screen pixels: the top-left of the safe area, sized for a 1080-high screen and scaled with the screen.</summary>
    public static Rect CornerBox(Rect safeArea, int screenHeight)
    {
        float scale = screenHeight > 0 ? screenHeight / 1080f : 1f;
        return new Rect(safeArea.x, safeArea.y, FPS_BOX_WIDTH * scale, FPS_BOX_HEIGHT * scale);
    }

    public void ShowFpsInCorner(IOverlay overlay)
    {
        var box = CornerBox(Screen.safeArea, Screen.height);
        float scale = box.height / FPS_BOX_HEIGHT;
        float size = 45f * scale;
        var text = CornerText;
        // Centred by the font's usual advance; the overlay has no text measure of its own.
        float width = text.Length * size * 0.55f;
        overlay.DrawRect(box, BoxColor);
        overlay.DrawText(text, new Vector2(box.x + (box.width - width) / 2f, box.y + (box.height - size) / 2f), size, TextColor);
    }
}
