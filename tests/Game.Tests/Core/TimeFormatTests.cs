/*
 * Checks TimeFormat, which writes seconds in one of a fixed set of layouts chosen by an exact
 * format string. The tables give a layout, a time and the expected text.
 */
namespace LotPilot.Game.Tests.Core;

public class TimeFormatTests
{
    /// <summary>
    /// Minutes and seconds are each rounded down separately: for -0.5, both -0.5 / 60 and -0.5
    /// floor to -1, which gives "-01:-01". An input such as 0.005859375 is exact in binary, so
    /// cutting it to 5 thousandths doesn't hinge on rounding.
    /// </summary>
    [Theory]
    [InlineData("0:00.00", 75.256f, "1:15.25")] // cut, not rounded
    [InlineData("0:00.00", 5.5f, "0:05.50")]
    [InlineData("0:00.0", 75.25f, "1:15.2")]
    [InlineData("0:00.0", 600.5f, "10:00.5")]
    [InlineData("0:00.000", 61.5f, "1:01.500")]
    [InlineData("0:00.000", 0.125f, "0:00.125")]
    [InlineData("#0:00.00", 75.25f, "1:15.25")]
    [InlineData("#0:00.00", 0f, "0:00.00")]
    [InlineData("#0:00.0", 9.75f, "0:09.7")]
    [InlineData("#0:00.000", 125.375f, "2:05.375")]
    [InlineData("#0:00", 5f, "0:05")]
    [InlineData("#0:00", 3599f, "59:59")]
    [InlineData("#00:00", 90f, "01:30")]
    [InlineData("#00:00", 0f, "00:00")]
    [InlineData("#00:00", 59.99f, "00:59")]
    [InlineData("#00:00", 60f, "01:00")]
    [InlineData("#00:00", 6000f, "100:00")]
    [InlineData("#00:00", -0.5f, "-01:-01")]
    [InlineData("0:00.00", -0.5f, "-1:-01.-50")]
    [InlineData("00.00", 75.25f, "15:25")] // seconds within the minute, colon before the fraction
    [InlineData("00.00", 3.5f, "03:50")]
    [InlineData("00.000", 61.5f, "01:500")]
    [InlineData("00.000", 0.005859375f, "00:005")]
    [InlineData("00.0", 7.25f, "07:2")]
    [InlineData("00.0", 59.75f, "59:7")]
    [InlineData("#0.0", 7.25f, "7:2")]
    [InlineData("#0.0", 65.5f, "5:5")]
    [InlineData("#00.000", 3.125f, "03:125")]
    [InlineData("#00.000", 119.5f, "59:500")]
    public void Every_layout_writes_its_pattern(string format, float seconds, string expected)
        => Assert.Equal(expected, TimeFormat.FloatToTime(seconds, format));

    /// <summary>
    /// "#00:00" is a layout, but with a trailing space or without its # it is not.
    /// </summary>
    [Theory]
    [InlineData("mm:ss")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("#00:00 ")]
    [InlineData("00:00")]
    public void An_unknown_layout_gives_error(string? format)
        => Assert.Equal("error", TimeFormat.FloatToTime(12f, format));

    [Fact]
    public void Times_beyond_whole_number_range_still_give_text()
    {
        // 1e9 / 60 is 16666666.67, but a float of that size holds whole numbers only, so it
        // becomes 16666667; the remainder is still 40.
        Assert.Equal("16666667:40", TimeFormat.FloatToTime(1e9f, "#00:00"));
        Assert.All(TimeFormat.Layouts, layout =>
        {
            Assert.False(string.IsNullOrEmpty(TimeFormat.FloatToTime(1e30f, layout)));
            Assert.False(string.IsNullOrEmpty(TimeFormat.FloatToTime(float.NaN, layout)));
        });
    }
}
