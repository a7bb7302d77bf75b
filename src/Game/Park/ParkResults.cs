namespace LotPilot.Game.Park;

/// <summary>The arithmetic of a finished park game: stars from the time left, and what a win unlocks.</summary>
public static class ParkResults
{
    // Written as the single-precision values they round to, so boundaries compare exactly as computed.
    public const float OneThird = 0.33333334f;
    public const float TwoThirds = 0.6666667f;

    /// <summary>
    /// Stars and the star bar's fill for <paramref name="timeLeft"/> of <paramref name="timeTotal"/> seconds:
    /// 3 with more than two thirds left, 2 with more than one third, 1 otherwise.
    /// </summary>
    public static (int Stars, float Fill) Stars(float timeTotal, float timeLeft)
    {
        float third = timeTotal * OneThird;
        if (timeLeft <= third)
            return (1, FillOf(third, timeTotal, OneThird));
        float twoThirds = timeTotal * TwoThirds;
        if (timeLeft <= twoThirds)
            return (2, FillOf(twoThirds, timeTotal, TwoThirds));
        return (3, 1f);
    }

    // A level without a countdown would divide zero by zero; its bar shows the share the stars stand for.
    private static float FillOf(float threshold, float timeTotal, float share) => timeTotal == 0f ? share : threshold / timeTotal;

    /// <summary>
    /// What winning level <paramref name="level"/> of chapter <paramref name="chapter"/> opens, in a mode of
    /// <paramref name="chapterCount"/> chapters whose chapter has <paramref name="levelsInChapter"/> levels.
    /// </summary>
    public static UnlockResult Unlock(int chapter, int level, int levelsInChapter, int chapterCount)
    {
        bool lastChapter = chapter + 1 >= chapterCount;
        if (level < levelsInChapter - 2)
            return new UnlockResult(chapter, level + 1, [(chapter, level + 1)], chapter, level + 1, false);
        if (level == levelsInChapter - 2)
        {
            // The next button leads to the chapter's last level; the next chapter opens already.
            return lastChapter
                ? new UnlockResult(chapter, level + 1, [(chapter, level + 1)], chapter, level + 1, true)
                : new UnlockResult(chapter + 1, 0, [(chapter, level + 1), (chapter + 1, 0)], chapter, level + 1, false);
        }

        return lastChapter
            ? new UnlockResult(chapter, level, [(chapter, level)], chapter, level, true)
            : new UnlockResult(chapter + 1, 0, [(chapter + 1, 0)], chapter + 1, 0, false);
    }
}

/// <summary>
/// The outcome of a win: the controller's indices afterwards, the levels to mark active, the position
/// stored as the next level, and whether the mode is finished.
/// </summary>
public sealed record UnlockResult(int Chapter, int Level, (int Chapter, int Level)[] Unlocked, int NextChapter, int NextLevel, bool Final);
