using LotPilot.Engine;
using LotPilot.Game;
using Raylib_cs;

namespace LotPilot.Desktop.Platform;

/// <summary>
/// Keeps the window's size between runs: a start without --window opens at the size the last run ended
/// with. Windowed or full screen is a stored setting of the game, which the menu applies and F11 changes.
/// </summary>
internal static class WindowMemory
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";

    /// <summary>Resizes the window to the stored size, unless the command line chose one.</summary>
    public static void Restore(IPreferenceStore store, LaunchOptions options)
    {
        if (options.WindowWidth != LaunchOptions.DefaultWidth || options.WindowHeight != LaunchOptions.DefaultHeight)
            return;
        int w = store.GetInt(WidthKey), h = store.GetInt(HeightKey);
        int monitor = Raylib.GetCurrentMonitor();
        // A size from another, larger monitor (or a damaged value) is not used.
        if (w < 320 || h < 200 || w > Raylib.GetMonitorWidth(monitor) || h > Raylib.GetMonitorHeight(monitor))
            return;
        Raylib.SetWindowSize(w, h);
    }

    /// <summary>Stores the window's size (while windowed: full screen has the monitor's) and whether it is full screen.</summary>
    public static void Remember(IPreferenceStore store, DesktopDisplay display)
    {
        bool full = display.FullScreen;
        store.SetInt(StoredSettings.FullScreen.Key, full ? 1 : 0);
        if (!full)
        {
            store.SetInt(WidthKey, Raylib.GetScreenWidth());
            store.SetInt(HeightKey, Raylib.GetScreenHeight());
        }

        store.Commit();
    }
}
