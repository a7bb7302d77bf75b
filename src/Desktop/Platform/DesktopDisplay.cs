using LotPilot.Engine;
using Raylib_cs;

namespace LotPilot.Desktop.Platform;

/// <summary>
/// The game window as the engine sees it: its size, a simulated safe area, full screen as a borderless
/// window over the monitor (the monitor's mode is never changed), a render resolution inside the window,
/// and the frame-rate cap.
/// </summary>
internal sealed class DesktopDisplay : IDisplay
{
    private readonly SafeAreaInsets? _insets;

    public DesktopDisplay(SafeAreaInsets? insets) => _insets = insets;

    public int Width => Math.Max(1, Raylib.GetScreenWidth());
    public int Height => Math.Max(1, Raylib.GetScreenHeight());

    public Rect SafeArea
    {
        get
        {
            int w = Width, h = Height;
            if (_insets is not SafeAreaInsets i)
                return new Rect(0, 0, w, h);
            float left = Math.Clamp(i.Left, 0, w), top = Math.Clamp(i.Top, 0, h);
            float right = Math.Clamp(i.Right, 0, w - left), bottom = Math.Clamp(i.Bottom, 0, h - top);
            return new Rect(left, top, w - left - right, h - top - bottom);
        }
    }

    public bool FullScreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != FullScreen)
                Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>The render resolution the game asked for (0 when it asked for none): the 3D picture is drawn at it and scaled to the window.</summary>
    public int RequestedWidth { get; private set; }
    public int RequestedHeight { get; private set; }

    /// <summary>
    /// Sets the render resolution inside the window. The full-screen flag is ignored on purpose: games written
    /// for phones pass true every time, and on the desktop only the player (F11) takes the window full screen.
    /// </summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        RequestedWidth = Math.Max(0, width);
        RequestedHeight = Math.Max(0, height);
    }

    public const int DefaultFrameRate = 60;

    private int _targetFrameRate = DefaultFrameRate;

    /// <summary>Frames per second the frame loop holds (it paces itself; raylib's own wait stays off). 0 or less means the default, 60.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = value > 0 ? value : DefaultFrameRate;
    }
}
