using LotPilot.Engine;

namespace LotPilot.Game.Device;

/// <summary>
/// The display settings every scene applies as it starts (menu, garage, park): the render resolution for
/// the stored screen size and quality, the quality level and the frame-rate target, each read through
/// <see cref="GameSettings"/> so that a damaged value falls back rather than reaching the display.
/// </summary>
public static class DisplaySettings
{
    /// <summary>
    /// Applies the stored settings under the keys of <paramref name="app"/>, and returns the screen size the
    /// render resolution was made for: the stored one, or the window's when none is stored or it is unusable
    /// (a 0/0 ratio would be no ratio at all).
    /// </summary>
    public static (int Width, int Height, bool WindowStoodIn) Apply(AppValueController app)
    {
        var (width, height) = GameSettings.ReadScreenSize(app.ScreenWidthText, app.ScreenHeightText);
        int quality = GameSettings.QualityIndex.Read(app.QualityIndexText);
        bool windowStoodIn = width <= 0 || height <= 0;
        if (windowStoodIn)
        {
            width = Screen.width;
            height = Screen.height;
        }

        if (width > 0 && height > 0)
        {
            var (w, h) = RenderResolution(width, height, quality);
            Screen.SetResolution(w, h, true);
        }

        QualitySettings.SetQualityLevel(quality);
        Application.targetFrameRate = GameSettings.FPSIndex.Read(app.FPSIndexText);
        return (width, height, windowStoodIn);
    }

    /// <summary>The render size for a screen of <paramref name="width"/> × <paramref name="height"/> at a quality index; never wider than the screen.</summary>
    public static (int Width, int Height) RenderResolution(int width, int height, int quality) => QualityResolution.For(width, height, quality);
}
