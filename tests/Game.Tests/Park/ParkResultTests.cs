/*
 * Plays levels to a win or a time-out on ParkFixture and compares the manager, the coins, the
 * stored keys and the level catalogue afterwards. A test edits the catalogue level first, then
 * calls Load, then Arm, and then parks the car or lets time pass; a later edit would miss the
 * level being built. The end screen's buttons then load the next scene from the stored indices.
 * The store holds two pairs of indices, one for the level just finished and one for the level to
 * play next, and much of the checking is about keeping them apart.
 */
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Tests.Park;

/// <summary>
/// Expected tuples are in the order chapter, level, both counted from zero, while log keys such as
/// career:1:2 count from one.
/// </summary>
public sealed class ParkResultTests : IDisposable
{
    private readonly ParkFixture _park = new();

    public void Dispose() => _park.Dispose();

    private ParkManager M => _park.Manager;

    [Fact]
    public void A_three_bay_level_moves_bay_to_bay_on_one_countdown_and_pays_and_stores_once()
    {
        var level = _park.CareerLevel(0, 0);
        Vector3[] bays = [new(0f, 0f, 0f), new(8f, 0f, 12f), new(-8f, 0f, 12f)];
        // Only the first bay names an obstacle, so the wall must exist after loading and be gone
        // once the car has moved on from that bay.
        level.parks = bays.Select((b, i) => new Parks { ParkName = "Bay" + i, FinishPosition = b, ObstaclesName = i == 0 ? "Wall" : "" }).ToArray();
        level.bonusEkstras = [new BonusEkstra { BonusEkstraName = "Cone", EkstraStartPosition = new Vector3(0f, 0f, 20f), EkstraObject = new Template("Cone", () => new GameObject("Cone")) }];
        _park.Load();
        // Balance and write count are taken after loading, so the later differences come from
        // parking alone.
        int coins = _park.App.COINS;
        int catalogueWrites = _park.Store.WritesOf("LevelData");
        Assert.NotNull(GameObject.Find("Wall"));
        _park.Arm();

        for (int bay = 0; bay < 2; bay++)
        {
            // Kept from before the parking, to prove that a finished bay's detector is destroyed
            // and a new one made, not the old one moved. For bay 0 the index becomes 1 and the new
            // detector stands at (8, 0, 12).
            var detector = _park.Bay;
            _park.ParkIn(bays[bay]);
            Assert.Equal(bay + 1, M.ParksIndex);
            Assert.NotSame(detector, _park.Bay);
            Assert.True(detector.IsDestroyed);
            Assert.Equal(bays[bay + 1], _park.Bay.transform.position);
            Assert.False(M.GamePauseActive);
            Assert.True(_park.Gear.GearScrollbar!.interactable);
            Assert.Empty(_park.OpenScreens);
            // An intermediate bay must neither pay nor write the catalogue; both belong to the end
            // of the level.
            Assert.Equal(coins, _park.App.COINS);
            Assert.Equal(catalogueWrites, _park.Store.WritesOf("LevelData"));
        }

        Assert.Null(GameObject.Find("Wall"));
        Assert.Single(EngineObject.FindObjectsOfType<ParkTriggerController>());
        // The bonus object belongs to the level and not to a bay, so two bay changes must not add
        // further copies.
        Assert.Single(_park.Host.Runtime.Roots, r => r.name == "Cone");
        float left = M.TimerDecreasing;
        Assert.True(left < 60f);

        _park.ParkIn(bays[2]);
        Assert.True(M.GameWinActive && M.GamePauseActive);
        // Compared exactly: the win must leave the countdown at the value read before the last
        // parking.
        Assert.Equal(left, M.TimerDecreasing);
        Assert.Equal(coins + 500, _park.App.COINS);
        // The balance in memory and the stored one must agree, and three bays still pay a single
        // 500.
        Assert.Equal(coins + 500, _park.Store.GetInt("COINS"));
        Assert.Equal(catalogueWrites + 1, _park.Store.WritesOf("LevelData"));
        Assert.Single(_park.Host.Analytics.Events, e => e.StartsWith("progression:Complete", StringComparison.Ordinal));
        Assert.Equal(["GameEnd"], _park.OpenScreens);
    }

    [Fact]
    public void Next_and_repeat_after_a_win_and_after_a_loss()
    {
        int coins = _park.App.COINS;
        _park.Load(0, 0, 0);
        _park.Arm();
        _park.ParkIn(ParkFixture.BayPosition);

        Assert.True(M.GameWinActive);
        Assert.Equal((3, 1f), (M.StarCount, M.StarCountUIFillAmount));
        Assert.Equal(500, M.REWARDEDVIDEOADDCOIN);
        Assert.Equal(coins + 500, _park.App.COINS);
        // The save keys name the level just won, (0, 0), and the plain keys name the one to play
        // next, (0, 1).
        Assert.Equal((0, 0), (_park.Store.GetInt("ChapterSaveIndex"), _park.Store.GetInt("LevelSaveIndex")));
        Assert.Equal((0, 1), (_park.Store.GetInt("ChapterIndex"), _park.Store.GetInt("LevelIndex")));
        Assert.True(_park.CareerLevel(0, 1).LevelActive);
        // Parsed afresh from the stored text, so the stars and the unlock are proved to be written
        // and not just changed in memory.
        var stored = LevelCatalogue.TryParse(_park.Store.GetString("LevelData"))!;
        Assert.Equal(3, stored.gameModeCategory[0].chapters[0].levels[0].saveStarCount);
        Assert.True(stored.gameModeCategory[0].chapters[0].levels[1].LevelActive);

        // Level 2 will time out.
        _park.CareerLevel(0, 1).TimeTotal = 1f;
        _park.ClickEndScreen("NextButton");
        Assert.Equal(GameScenes.Park, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(1, M.LevelIndex);
        Assert.False(M.GamePauseActive);

        // A time-out: there is no next, and repeat plays the same level again.
        _park.Arm();
        // Outlasts the one-second countdown set above.
        _park.Host.RunSeconds(1.2f);
        Assert.True(M.timesUpCheck);
        // A loss records the level as finished too, but leaves the next level where it was, at
        // index 1.
        Assert.Equal((0, 1), (_park.Store.GetInt("ChapterSaveIndex"), _park.Store.GetInt("LevelSaveIndex")));
        Assert.Equal(1, _park.Store.GetInt("LevelIndex"));
        // Raised before the click, because the click loads the level again with the catalogue's
        // time.
        _park.CareerLevel(0, 1).TimeTotal = 60f;
        _park.ClickEndScreen("RepeatButton");
        Assert.Equal(1, M.LevelIndex);

        // Winning the chapter's second-to-last level opens the next chapter too, stores the last level as next,
        // and reports the end with the next chapter's indices.
        _park.Arm();
        _park.ParkIn(ParkFixture.BayPosition);
        Assert.Equal((0, 2), (_park.Store.GetInt("ChapterIndex"), _park.Store.GetInt("LevelIndex")));
        // The manager has moved on to the chapter just opened, (1, 0), while the store names (0,
        // 2) as the next level. Code that runs after a win cannot take the manager's indices for
        // the level that was played.
        Assert.Equal((1, 0), (M.ChapterIndex, M.LevelIndex));
        Assert.True(_park.CareerLevel(0, 2).LevelActive && _park.CareerLevel(1, 0).LevelActive);
        Assert.Contains("progression:Complete:G_0:C_1:L_0:0", _park.Host.Analytics.Events);
        // The log names the level that was played, not the one the unlock moved on to.
        Assert.True(_park.Host.Runtime.Log.Contains("Level career:1:2 won: 3 stars"), string.Join("\n", _park.Host.Runtime.Log.Recent));
        Assert.False(M.GAMEFINALY);

        _park.ClickEndScreen("RepeatButton");
        // Repeat returns to the finished level, (0, 1), although the manager stood at (1, 0) and
        // the stored next level was (0, 2).
        Assert.Equal((0, 1), (M.ChapterIndex, M.LevelIndex));
        Assert.Equal(1, _park.Store.GetInt("LevelIndex"));
    }

    [Fact]
    public void Winning_the_last_level_of_the_mode_stores_it_again_and_next_goes_home()
    {
        _park.Load(0, 1, 0);
        _park.Arm();
        _park.ParkIn(ParkFixture.BayPosition);

        Assert.True(M.GAMEFINALY);
        // With no level to move on to, the next pair stays on the level just won.
        Assert.Equal((1, 0), (_park.Store.GetInt("ChapterIndex"), _park.Store.GetInt("LevelIndex")));
        _park.ClickEndScreen("NextButton");
        Assert.Equal(GameScenes.Start, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void Time_mode_keeps_its_own_indices()
    {
        _park.Store.SetInt("ChapterIndex", 0);
        // A career index that differs from what this time level stores, so a write to the wrong
        // key would change the 2 checked below.
        _park.Store.SetInt("LevelIndex", 2);
        _park.Load(1, 0, 0);
        _park.Arm();
        _park.ParkIn(ParkFixture.BayPosition);

        Assert.Equal((0, 0), (_park.Store.GetInt("ChapterTimeSaveIndex"), _park.Store.GetInt("LevelTimeSaveIndex")));
        Assert.Equal((0, 1), (_park.Store.GetInt("ChapterTimeIndex"), _park.Store.GetInt("LevelTimeIndex")));
        Assert.Equal(2, _park.Store.GetInt("LevelIndex"));
        // The career save key must not even be created by a win in time mode.
        Assert.False(_park.Store.HasKey("LevelSaveIndex"));
        Assert.True(M.GAMEFINALY);
        Assert.True(_park.Catalogue.gameModeCategory[1].chapters[0].levels[1].LevelActive);
    }

    [Fact]
    public void Replaying_a_three_star_level_and_winning_late_keeps_the_three_stars_and_records_the_new_car()
    {
        var level = _park.CareerLevel(0, 0);
        level.saveStarCount = 3;
        // A marker the win has to overwrite, since the car is recorded even when the star count
        // does not improve.
        level.saveCarName = "EarlierCarData";
        level.TimeTotal = 10f;
        _park.Load();
        _park.Arm();
        // Leaves about 2.5 of the 10 seconds, late enough for a single star.
        _park.Host.RunSeconds(7.5f);
        _park.ParkIn(ParkFixture.BayPosition);

        Assert.True(M.GameWinActive);
        Assert.Equal(1, M.StarCount);
        // The fill is the one-star step of a third, not the quarter of the time that is left. The
        // comparison has no tolerance, so the expected value keeps the multiplication and division
        // by ten and their rounding.
        Assert.Equal(10f * ParkResults.OneThird / 10f, M.StarCountUIFillAmount);
        Assert.Equal(3, level.saveStarCount);
        Assert.NotEqual("EarlierCarData", level.saveCarName);
        var stored = LevelCatalogue.TryParse(_park.Store.GetString("LevelData"))!;
        Assert.Equal(3, stored.gameModeCategory[0].chapters[0].levels[0].saveStarCount);
    }
}
