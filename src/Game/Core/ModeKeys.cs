using LotPilot.Engine;

namespace LotPilot.Game.Core;

/// <summary>
/// Where the store keeps a mode's place: the chapter and level to play next, and the chapter and level of
/// the game last finished (what "play again" returns to). Career and time mode each have their own keys;
/// free mode has none. Every reader and writer of a mode's place asks here, so the two modes cannot be
/// mixed up in one place and not another.
/// </summary>
public readonly record struct ModeKeys(string Chapter, string Level, string FinishedChapter, string FinishedLevel)
{
    /// <summary>The keys of <paramref name="mode"/>, or null for free mode (or a mode the game does not have).</summary>
    public static ModeKeys? For(AppValueController app, int mode) => mode switch
    {
        (int)AppValueController.GameModeList.CareerMode => new ModeKeys(app.ChapterIndexText, app.LevelIndexText, app.ChapterSaveIndexText, app.LevelSaveIndexText),
        (int)AppValueController.GameModeList.TimeMode => new ModeKeys(app.ChapterTimeIndexText, app.LevelTimeIndexText, app.ChapterTimeSaveIndexText, app.LevelTimeSaveIndexText),
        _ => null,
    };

    public int ReadChapter() => PlayerPrefs.GetInt(Chapter);

    public int ReadLevel() => PlayerPrefs.GetInt(Level);

    /// <summary>Stores the chapter and level to play next.</summary>
    public void Write(int chapter, int level)
    {
        PlayerPrefs.SetInt(Chapter, chapter);
        PlayerPrefs.SetInt(Level, level);
    }

    /// <summary>Remembers the level being played as the one last finished.</summary>
    public void RememberFinished()
    {
        PlayerPrefs.SetInt(FinishedChapter, PlayerPrefs.GetInt(Chapter));
        PlayerPrefs.SetInt(FinishedLevel, PlayerPrefs.GetInt(Level));
    }

    /// <summary>Makes the level last finished the one to play next.</summary>
    public void RestoreFinished() => Write(PlayerPrefs.GetInt(FinishedChapter), PlayerPrefs.GetInt(FinishedLevel));
}
