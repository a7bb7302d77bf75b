namespace LotPilot.Game.Device;

/// <summary>The render size each quality level asks for on a screen: low 1280 wide, medium 1920 wide, high the screen's own.</summary>
public static class QualityResolution
{
    /// <summary>
    /// The render size at <paramref name="quality"/> on a <paramref name="width"/> × <paramref name="height"/>
    /// screen, the height keeping the screen's shape and truncated. A level's width never exceeds the
    /// screen's: a lower level drawing more pixels than the screen has would cost more, not less.
    /// Levels other than 0 and 2 are drawn as medium.
    /// </summary>
    public static (int Width, int Height) For(int width, int height, int quality)
    {
        if (quality == 2 || width <= 0 || height <= 0)
            return (width, height);
        int wide = Math.Min(quality == 0 ? 1280 : 1920, width);
        return (wide, (int)((float)height / width * wide));
    }
}
