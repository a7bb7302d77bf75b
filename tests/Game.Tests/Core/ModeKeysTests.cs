/*
 * Checks that a game mode's current and last finished place live under four preference keys of its
 * own. ModeKeys.For picks the keys from the mode number; Write sets the current chapter and level,
 * RememberFinished copies them to the finished pair, and RestoreFinished copies them back.
 */
using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Game.Tests.Core;

public sealed class ModeKeysTests : IDisposable
{
    private readonly GameTestHost _host = new();
    private readonly AppValueController _app = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(AppValueController.GameModeList.CareerMode, "ChapterIndex", "LevelIndex", "ChapterSaveIndex", "LevelSaveIndex")]
    [InlineData(AppValueController.GameModeList.TimeMode, "ChapterTimeIndex", "LevelTimeIndex", "ChapterTimeSaveIndex", "LevelTimeSaveIndex")]
    public void A_mode_plays_finishes_and_returns_under_its_own_keys_only(AppValueController.GameModeList mode, string chapter, string level, string finishedChapter, string finishedLevel)
    {
        // The result is nullable because free mode has no keys, hence the unwrapping here.
        var keys = ModeKeys.For(_app, (int)mode)!.Value;
        keys.Write(2, 5);
        keys.RememberFinished();
        // Moving on to (3, 0) makes the two pairs differ, so the later return to (2, 5) can only
        // come from the finished keys.
        keys.Write(3, 0);
        Assert.Equal((3, 0), (_host.Store.GetInt(chapter), _host.Store.GetInt(level)));
        Assert.Equal((2, 5), (_host.Store.GetInt(finishedChapter), _host.Store.GetInt(finishedLevel)));

        keys.RestoreFinished();
        Assert.Equal((2, 5), (keys.ReadChapter(), keys.ReadLevel()));
        // Nothing else in the store: the other mode's place is untouched.
        Assert.Equal(new[] { chapter, level, finishedChapter, finishedLevel }.Order(StringComparer.Ordinal), ((MemoryPreferenceStore)_host.Store).Snapshot.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Free_mode_has_no_place_to_keep()
        => Assert.Null(ModeKeys.For(_app, (int)AppValueController.GameModeList.FreeMode));
}
