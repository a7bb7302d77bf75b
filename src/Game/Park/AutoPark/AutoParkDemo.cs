using LotPilot.Engine;

namespace LotPilot.Game.Park.AutoPark;

/// <summary>
/// "Show me": a demonstration of a level by the auto-park. It is offered on the end screen after the
/// second failure on a level, and a designer starts it with F4. It plays the level with the player's
/// car, pays nothing and stores nothing, and then restarts the level for the player.
/// </summary>
public static class AutoParkDemo
{
    /// <summary>Failures after which the end screen offers the demonstration.</summary>
    public const int FailuresBeforeOffer = 2;

    /// <summary>Seconds the finished demonstration stands before the level restarts for the player.</summary>
    public const float RestartDelay = 1.5f;

    private static readonly Dictionary<string, int> s_failures = new(StringComparer.Ordinal);
    private static bool s_pending;
    private static bool s_showPath;

    // Failures belong to one run of the game; a new runtime (a restart, a test) starts without any.
    static AutoParkDemo() => StaticRegistry.Register(() =>
    {
        s_failures.Clear();
        s_pending = false;
        s_showPath = false;
        Running = null;
    });

    /// <summary>The demonstration playing now, or null.</summary>
    public static AutoParkDemoView? Running { get; private set; }

    public static bool IsRunning => Running is { IsDestroyed: false };

    /// <summary>The caption over a demonstration (the same in both languages).</summary>
    public const string Caption = "DEMO";

    public static string ShowMeText(bool turkish) => turkish ? "BANA GÖSTER" : "SHOW ME";

    /// <summary>Failures on the level being played, this run.</summary>
    public static int Failures(ParkManager park) => s_failures.GetValueOrDefault(LevelKey(park));

    /// <summary>True when the end screen of a lost game offers the demonstration.</summary>
    public static bool Offered(ParkManager park) => !park.GameWinActive && !park.FreeModeActiveCheck && Failures(park) >= FailuresBeforeOffer;

    /// <summary>
    /// Every end of a park game passes here first. Played by the player, a loss is counted (a win clears
    /// the count) and the game ends as usual. Played by the demonstration, the end is its own: no result,
    /// no coins, no store; the level restarts for the player. True when the demonstration took the end.
    /// </summary>
    public static bool TakeFinish(ParkManager park, bool isWin)
    {
        if (Running is not { IsDestroyed: false } demo)
        {
            // The bays before the last of a level are no end.
            if (isWin && park.currentLevelData.parks.Length != 0 && park.ParksIndex < park.currentLevelData.parks.Length - 1)
                return false;
            string key = LevelKey(park);
            if (isWin)
                s_failures.Remove(key);
            else
                s_failures[key] = s_failures.GetValueOrDefault(key) + 1;
            return false;
        }

        if (isWin && park.currentLevelData.parks.Length != 0 && park.ParksIndex < park.currentLevelData.parks.Length - 1)
            return false;
        demo.Finish(isWin);
        return true;
    }

    /// <summary>From the end screen: the level just played again, driven by the auto-park.</summary>
    public static void ShowMe()
    {
        var park = ParkManager.Instance;
        var app = AppValueController.Instance;
        if (park != null && app != null)
            UIParkGameEnd.RestoreFinishedLevel(park.GameCategoryIndex, app);
        s_pending = true;
        s_showPath = false;
        UILoadingManager.Instance?.StartLoadingAnim();
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }

    /// <summary>
    /// The designer's key: takes the car where it stands in a game under way, with the planned path drawn
    /// as a gizmo; after a game has ended, plays the level again from its start.
    /// </summary>
    public static void StartForDesigner()
    {
        var park = ParkManager.Instance;
        if (park == null || park.FreeModeActiveCheck || IsRunning)
            return;
        if (park.GamePauseActive)
        {
            ShowMe();
            s_showPath = true;
            return;
        }

        Begin(showPath: true);
    }

    /// <summary>Called when the park scene has been built: a demonstration asked for in the scene before starts here.</summary>
    public static void OnParkBuilt()
    {
        Running = null;
        if (!s_pending)
            return;
        s_pending = false;
        Begin(s_showPath);
    }

    private static void Begin(bool showPath)
    {
        var view = new GameObject("AutoParkDemo").AddComponent<AutoParkDemoView>();
        view.showPath = showPath;
        Running = view;
    }

    /// <summary>Ends the demonstration: the level starts again for the player, from its beginning.</summary>
    internal static void RestartForPlayer()
    {
        Running = null;
        UILoadingManager.Instance?.StartLoadingAnim();
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }

    private static string LevelKey(ParkManager park) => LaunchRequest.Name(park.GameCategoryIndex, park.ChapterIndex, park.LevelIndex);
}
