using LotPilot.Engine;

namespace LotPilot.Game.Tests.Menu;

/// <summary>The best time where the player looks for it: the end screen of a win, and the level's tile after a restart.</summary>
public sealed class BestRunScreensTests : IDisposable
{
    private readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    private void PlayLevel1()
    {
        _f.Open(MenuManager.UIPrefabNames.CareerCategory);
        _f.Click("Level1");
        Assert.Equal(GameScenes.Park, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void A_win_shows_new_best_then_the_tile_shows_the_time_after_a_restart_and_a_slower_win_shows_the_best_to_beat()
    {
        _f.StartReturning();
        _f.Open(MenuManager.UIPrefabNames.CareerCategory);
        Assert.Null(GameObject.Find(BestRunBadge.Name));

        PlayLevel1();
        _f.WinLevel();
        Assert.True(_f.IsOpen("BestRun"));
        Assert.Equal("new best", _f.TextOf("BestRunCaption").text);
        var best = BestRunStore.Read("career:1:1")!;
        // Set down in the bay by hand: the time counts, but there is no drive a ghost could follow.
        Assert.False(best.HasGhost);
        string shown = TimeFormat.FloatToTime(best.BestTime, "#0:00.0");
        Assert.Equal(shown, _f.TextOf("BestRunTime").text);
        _f.Click("HomeButton");
        _f.Host.RunFrames(3);
        _f.Stop();

        _f.StartReturning(1280, 720, SystemLanguage.Turkish);
        _f.Open(MenuManager.UIPrefabNames.CareerCategory);
        var badge = GameObject.Find("Level1")!.transform.Find(BestRunBadge.Name)!.gameObject.GetComponent<Text>()!;
        Assert.Equal(shown, badge.text);
        Assert.Null(GameObject.Find("Level2")!.transform.Find(BestRunBadge.Name));

        // Slower this time: the end screen names the best to beat, in Turkish.
        _f.Click("Level1");
        _f.Host.RunSeconds(3f);
        _f.WinLevel();
        Assert.Equal("en iyi", _f.TextOf("BestRunCaption").text);
        Assert.Equal(shown, _f.TextOf("BestRunTime").text);
    }
}
