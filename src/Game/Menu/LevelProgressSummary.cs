namespace LotPilot.Game.Menu;

/// <summary>The progress the mode screen shows, summed over a catalogue: career stars and time-mode levels open.</summary>
public readonly record struct LevelProgressSummary(int TakenStars, int TotalStars, int OpenTimeLevels, int TimeLevels)
{
    /// <summary>Stars earned as a whole percentage, truncated; 0 when there are no stars to earn.</summary>
    public int StarPercent => TotalStars <= 0 ? 0 : (int)((float)TakenStars / TotalStars * 100f);

    public static LevelProgressSummary Of(ParkSystem system)
    {
        int taken = 0, total = 0, open = 0, all = 0;
        foreach (var level in LevelsOf(system, (int)AppValueController.GameModeList.CareerMode))
        {
            taken += level.saveStarCount;
            total += level.StarTotal;
        }

        foreach (var level in LevelsOf(system, (int)AppValueController.GameModeList.TimeMode))
        {
            all++;
            if (level.LevelActive)
                open++;
        }

        return new LevelProgressSummary(taken, total, open, all);
    }

    private static IEnumerable<Level> LevelsOf(ParkSystem system, int mode)
    {
        if (mode < 0 || mode >= system.gameModeCategory.Length || system.gameModeCategory[mode] is not { } category)
            yield break;
        foreach (var chapter in category.chapters)
        {
            if (chapter is null)
                continue;
            foreach (var level in chapter.levels)
            {
                if (level is not null)
                    yield return level;
            }
        }
    }
}
