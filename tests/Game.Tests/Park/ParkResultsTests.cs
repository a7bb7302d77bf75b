/*
 * Tests the two pure calculations behind a finished level, with no scene or fixture: Stars turns
 * total and remaining time into a star count and a bar fill, and Unlock works out which levels
 * open and which one comes next.
 */
namespace LotPilot.Game.Tests.Park;

public sealed class ParkResultsTests
{
    [Theory]
    [InlineData(60f)]
    [InlineData(75f)]
    [InlineData(90f)]
    [InlineData(37.3f)]
    [InlineData(1f)]
    public void Stars_change_just_above_one_third_and_two_thirds_of_the_time_as_computed_in_float(float total)
    {
        // The limits are computed in float like the tested ones, since another precision could
        // land on a neighbouring value. A total of 60 gives limits of 20 and 40.
        float third = total * 0.33333334f;
        float twoThirds = total * 0.6666667f;

        Assert.Equal(1, ParkResults.Stars(total, 0f).Stars);
        Assert.Equal(1, ParkResults.Stars(total, third).Stars);
        // BitIncrement gives the next larger float, which proves that the limit itself still
        // belongs to the lower band: 20 is one star, the smallest step above it two.
        Assert.Equal(2, ParkResults.Stars(total, MathF.BitIncrement(third)).Stars);
        Assert.Equal(2, ParkResults.Stars(total, twoThirds).Stars);
        Assert.Equal(3, ParkResults.Stars(total, MathF.BitIncrement(twoThirds)).Stars);
        Assert.Equal(3, ParkResults.Stars(total, total).Stars);

        Assert.Equal(third / total, ParkResults.Stars(total, third).Fill);
        Assert.Equal(twoThirds / total, ParkResults.Stars(total, twoThirds).Fill);
        Assert.Equal(1f, ParkResults.Stars(total, total).Fill);
    }

    [Fact]
    public void A_level_without_a_countdown_gets_a_real_fill_rather_than_not_a_number()
    {
        // Zero divided by zero would be NaN, so this case must return the fill of the one-star
        // band.
        var (stars, fill) = ParkResults.Stars(0f, 0f);
        Assert.Equal(1, stars);
        Assert.Equal(0.33333334f, fill);
    }

    // chapter, level, levels in the chapter, chapters | in-memory chapter, level | unlocked | stored next | final
    [Theory]
    [InlineData(0, 0, 5, 3, 0, 1, "0:1", 0, 1, false)]
    [InlineData(1, 2, 5, 3, 1, 3, "1:3", 1, 3, false)]
    [InlineData(0, 3, 5, 3, 1, 0, "0:4 1:0", 0, 4, false)]
    [InlineData(2, 3, 5, 3, 2, 4, "2:4", 2, 4, true)]
    [InlineData(0, 4, 5, 3, 1, 0, "1:0", 1, 0, false)]
    [InlineData(2, 4, 5, 3, 2, 4, "2:4", 2, 4, true)]
    [InlineData(0, 0, 1, 2, 1, 0, "1:0", 1, 0, false)]
    [InlineData(1, 0, 1, 2, 1, 0, "1:0", 1, 0, true)]
    [InlineData(0, 0, 2, 1, 0, 1, "0:1", 0, 1, true)]
    public void Every_row_of_the_unlock_table(int chapter, int level, int levels, int chapters, int afterChapter, int afterLevel, string unlocked,
        int nextChapter, int nextLevel, bool final)
    {
        // Take row 0, 3, 5, 3: level 3 is the second to last of five, so level 4 and the next
        // chapter's level 0 both open. Memory moves to (1, 0) while the stored next level is (0,
        // 4). In the last chapter the same win opens only level 4 and is final.
        var r = ParkResults.Unlock(chapter, level, levels, chapters);

        Assert.Equal((afterChapter, afterLevel), (r.Chapter, r.Level));
        // Joined in the order returned, so the sequence of unlocks is checked along with its
        // content.
        Assert.Equal(unlocked, string.Join(" ", r.Unlocked.Select(u => $"{u.Chapter}:{u.Level}")));
        Assert.Equal((nextChapter, nextLevel), (r.NextChapter, r.NextLevel));
        Assert.Equal(final, r.Final);
    }
}
