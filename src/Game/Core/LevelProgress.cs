namespace LotPilot.Game.Core;

/// <summary>The rules by which a level's stored progress may change: it only ever goes forward.</summary>
public static class LevelProgress
{
    /// <summary>
    /// The stars to store after a game that earned <paramref name="earned"/>: the best ever, so a later,
    /// slower win (or a call that earned none, as the tutorial's) never lowers them. A stored value outside
    /// 0..<paramref name="starTotal"/> (a damaged save) is brought back into range first.
    /// </summary>
    public static int BestStars(int stored, int earned, int starTotal)
    {
        int most = Math.Max(0, starTotal);
        return Math.Max(Math.Clamp(stored, 0, most), Math.Clamp(earned, 0, most));
    }

    /// <summary>Records a game on its level: the best stars and, for a win, the vehicle that won it last.</summary>
    public static void Record(Level level, int stars, bool isWin, string vehicleName)
    {
        level.saveStarCount = BestStars(level.saveStarCount, isWin ? stars : 0, level.StarTotal);
        if (isWin)
            level.saveCarName = vehicleName ?? "";
    }
}
