using LotPilot.Engine;

namespace LotPilot.Game.Park;

/// <summary>
/// Saves what a park game earned, for its <see cref="ParkManager"/>: the level's record (best stars, the
/// vehicle that won it) back into the stored catalogue, and on a win the coins, the levels it opens and the
/// level to play next. The catalogue is stored every time, so a flag the tutorial clears is kept too.
/// </summary>
public sealed class ParkProgressSaver
{
    private readonly ParkManager _park;

    public ParkProgressSaver(ParkManager park) => _park = park;

    public void Save(ParkSystem catalogue, AppValueController app)
    {
        int category = _park.GameCategoryIndex;
        var level = _park.currentLevelData;
        LevelProgress.Record(level, _park.StarCount, _park.GameWinActive, _park.currentVehicleData.Name);
        if (LevelCatalogue.At(catalogue, category, _park.ChapterIndex, _park.LevelIndex) is not null)
            catalogue.gameModeCategory[category].chapters[_park.ChapterIndex].levels[_park.LevelIndex] = level;

        if (_park.GameWinActive && category >= 0 && category < catalogue.gameModeCategory.Length)
        {
            Pay(level);
            OpenNextLevels(catalogue, category, app);
        }

        PlayerPrefs.SetString(app.LevelDataText, JsonUtility.ToJson(catalogue));
    }

    private void Pay(Level level)
    {
        _park.REWARDEDVIDEOADDCOIN = level.rewardCoinCount;
        CoinWallet.Add(level.rewardCoinCount);
    }

    /// <summary>Opens the levels a win unlocks, moves the park on to the next one and stores it as the mode's next.</summary>
    private void OpenNextLevels(ParkSystem catalogue, int category, AppValueController app)
    {
        int chapter = _park.ChapterIndex;
        var chapters = catalogue.gameModeCategory[category].chapters;
        int levelsInChapter = chapter >= 0 && chapter < chapters.Length ? chapters[chapter].levels.Length : 0;
        var unlock = ParkResults.Unlock(chapter, _park.LevelIndex, levelsInChapter, chapters.Length);
        foreach (var (c, l) in unlock.Unlocked)
        {
            var opened = LevelCatalogue.At(catalogue, category, c, l);
            if (opened is not null)
                opened.LevelActive = true;
        }

        _park.ChapterIndex = unlock.Chapter;
        _park.LevelIndex = unlock.Level;
        if (unlock.Final)
            _park.GAMEFINALY = true;
        ModeKeys.For(app, category)?.Write(unlock.NextChapter, unlock.NextLevel);
    }
}
