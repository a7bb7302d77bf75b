/*
 * Checks how a level's stars and winning car are kept. The first two tests call LevelProgress
 * directly with plain values, while the last loads a career level through ParkFixture and reads
 * the saved catalogue text back, so it covers the step from memory to store as well.
 */
using LotPilot.Engine;
using LotPilot.Game.Tests.Park;

namespace LotPilot.Game.Tests.Core;

public sealed class LevelProgressTests
{
    /// <summary>
    /// The stored count is brought into 0..starTotal before the larger of it and the earned count
    /// is taken: -4 with 2 earned gives 2, and 9 with 1 earned out of 3 gives 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 3, 1)]
    [InlineData(1, 3, 3, 3)]
    [InlineData(3, 1, 3, 3)] // a later, slower win
    [InlineData(2, 2, 3, 2)]
    [InlineData(3, 0, 3, 3)] // the tutorial's call earns nothing
    [InlineData(-4, 2, 3, 2)] // a damaged save
    [InlineData(9, 1, 3, 3)]
    [InlineData(9, 0, 0, 0)]
    public void Stored_stars_are_the_best_ever_earned(int stored, int earned, int starTotal, int expected)
        => Assert.Equal(expected, LevelProgress.BestStars(stored, earned, starTotal));

    [Fact]
    public void Only_a_win_records_its_stars_and_vehicle()
    {
        // The loss offers 3 stars, more than the stored 2, so a missing win check would show. The
        // 1-star win then changes only the car.
        var level = new Level { saveStarCount = 2, saveCarName = "FirstCarData" };
        LevelProgress.Record(level, 3, isWin: false, "OtherCarData");
        Assert.Equal((2, "FirstCarData"), (level.saveStarCount, level.saveCarName));
        LevelProgress.Record(level, 1, isWin: true, "OtherCarData");
        Assert.Equal((2, "OtherCarData"), (level.saveStarCount, level.saveCarName));
    }

    [Fact]
    public void Showing_the_tutorial_keeps_the_level_s_stars_and_stores_it_as_seen()
    {
        using var park = new ParkFixture();
        var level = park.CareerLevel(0, 0);
        level.GameIntro = true;
        level.LevelIntroTextIndex = 0;
        level.saveStarCount = 3;
        level.saveCarName = "EarlierCarData";

        park.Load();

        Assert.Contains("GameInfo", park.OpenPopups);
        // Parsed from the store, because the object in memory would look right even if nothing had
        // been saved.
        var stored = LevelCatalogue.TryParse(park.Store.GetString("LevelData"))!.gameModeCategory[0].chapters[0].levels[0];
        Assert.Equal((3, "EarlierCarData", false), (stored.saveStarCount, stored.saveCarName, stored.GameIntro));
        Assert.Equal(3, level.saveStarCount);
    }
}
