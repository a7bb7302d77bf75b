/*
 * Pins down what LaunchOptions.Parse makes of a command line: typed fields for good arguments,
 * defaults for absent ones and a LaunchOptionsException for bad ones. The tests hand it string
 * arrays directly, so they need no window or running game. Accepted forms and defaults come first,
 * then tables of refused input, including values refused only because a companion option is
 * absent. Level names are tried on both sides of the catalogue's limits.
 */
using LotPilot.Engine;
using LotPilot.Game;

namespace LotPilot.Desktop.Tests.Platform;

public class LaunchOptionsTests
{
    [Fact]
    public void Every_option_is_read_into_its_field()
    {
        // The bare --sandbox is followed by --quality, which must be read as the next option and
        // not as a sandbox kind. --level has to be present because --sensor-wall is refused
        // without it.
        var o = LaunchOptions.Parse(new[]
        {
            "--data-dir", "/tmp/x", "--window", "1920x1080", "--frames", "600", "--screenshot", "a.png", "--language", "tr",
            "--memory-mb", "2048", "--safe-area", "80,0,80,20", "--ads", "daily=3", "--sandbox", "--quality", "0", "--level", "career:2:4",
            "--sensor-wall", "0.35",
        });
        Assert.Equal("/tmp/x", o.DataDirectory);
        Assert.Equal((1920, 1080), (o.WindowWidth, o.WindowHeight));
        Assert.Equal(600, o.Frames);
        Assert.Equal("a.png", o.ScreenshotPath);
        Assert.Equal(SystemLanguage.Turkish, o.Language);
        Assert.Equal(2048, o.MemoryMB);
        Assert.Equal(new SafeAreaInsets(80, 0, 80, 20), o.SafeArea);
        // The value holds an equals sign of its own, so daily=3 must reach the ads option whole.
        Assert.Equal(AdAvailability.Daily(3), o.Ads);
        Assert.True(o.Sandbox);
        Assert.Equal(0, o.Quality);
        Assert.Equal("career:2:4", o.Level);
        Assert.Equal(0.35f, o.SensorWall);
    }

    [Fact]
    public void Nothing_given_means_the_defaults_and_name_equals_value_works_too()
    {
        var o = LaunchOptions.Parse(Array.Empty<string>());
        Assert.Equal((1280, 720), (o.WindowWidth, o.WindowHeight));
        Assert.Null(o.Frames);
        // Null keeps an absent --quality apart from --quality 0, which has to come back as a real
        // 0.
        Assert.Null(o.Quality);
        Assert.Null(o.Language);
        Assert.Equal(AdAvailability.Always, o.Ads);
        Assert.False(o.Sandbox);

        Assert.Equal("/data", LaunchOptions.Parse(new[] { "--data-dir=/data" }).DataDirectory);
        Assert.Equal(AdAvailability.Never, LaunchOptions.Parse(new[] { "--ads=never" }).Ads);
    }

    [Fact]
    public void The_sandbox_takes_an_optional_kind_and_the_vehicle_sheet_needs_no_window()
    {
        // With no kind given the sandbox falls back to "engine", and --frames must still be read
        // as an option of its own.
        Assert.Equal("engine", LaunchOptions.Parse(new[] { "--sandbox", "--frames", "5" }).SandboxKind);
        var vehicles = LaunchOptions.Parse(new[] { "--sandbox", "vehicles", "--frames", "5" });
        Assert.True(vehicles.Sandbox);
        Assert.Equal("vehicles", vehicles.SandboxKind);
        Assert.Equal(5, vehicles.Frames);
        Assert.True(LaunchOptions.Parse(new[] { "--vehicle-sheet" }).VehicleSheet);
        // The count is accepted here because --vehicle-sheet stands beside it; the table below
        // refuses --upgrades 2 given alone.
        Assert.Equal(3, LaunchOptions.Parse(new[] { "--vehicle-sheet", "--upgrades", "3" }).Upgrades);
        Assert.Equal(GarageManager.UIPrefabNames.CarShop, LaunchOptions.Parse(new[] { "--garage" }).Garage);
        Assert.Equal(GarageManager.UIPrefabNames.ModificationRim, LaunchOptions.Parse(new[] { "--garage", "rims", "--frames", "5" }).Garage);
    }

    /// <summary>
    /// A null value passes the option alone, which covers both an unknown name and a known one
    /// lacking its value.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--quality", "3")]
    [InlineData("--window", "1280")]
    [InlineData("--window", "100x100")]
    [InlineData("--language", "de")]
    [InlineData("--memory-mb", "-5")]
    [InlineData("--safe-area", "1,2,3")]
    [InlineData("--safe-area", "1,2,3,x")]
    [InlineData("--ads", "daily=")]
    [InlineData("--ads", "daily=-1")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--level", " ")]
    [InlineData("--sandbox", "lorries")]
    [InlineData("--garage", "attic")]
    [InlineData("--upgrades", "6")]
    [InlineData("--upgrades", "2")]
    [InlineData("--solve", "free")]
    [InlineData("--solve", "career:99:1")]
    [InlineData("--solve", "bay")]
    [InlineData("--sensor-wall", "1.5")]
    [InlineData("--sensor-wall", "0.3")] // without --level
    [InlineData("--nonsense", null)]
    [InlineData("--frames", null)]
    public void A_bad_value_is_refused_with_a_message_naming_the_option(string option, string? value)
    {
        var args = value is null ? new[] { option } : new[] { option, value };
        // Assert.Throws accepts only this exact type, so a FormatException escaping from number
        // parsing would fail the row.
        var e = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(args));
        Assert.Contains(option, e.Message);
    }

    /// <summary>
    /// The rows sit on the catalogue's edges: career:10:10 passes but career:11:1 and career:3:11
    /// do not, time stops after 5 and free after 6. Numbering starts at 1, so time:1:0 is refused.
    /// </summary>
    [Theory]
    [InlineData("career:3:10", true)]
    [InlineData("time:2:10", true)]
    [InlineData("Career:1:1", true)]
    [InlineData("free", true)]
    [InlineData("career:10:10", true)]
    [InlineData("time:5:10", true)]
    [InlineData("free:6", true)]
    [InlineData("career:11:1", false)]
    [InlineData("career:3:11", false)]
    [InlineData("time:6:1", false)]
    [InlineData("free:7", false)]
    [InlineData("time:1:0", false)]
    public void A_level_is_accepted_only_when_the_built_in_catalogue_has_it(string level, bool exists)
    {
        if (exists)
        {
            // The text is kept as typed: Career:1:1 is accepted despite its capital and comes back
            // with it.
            Assert.Equal(level, LaunchOptions.Parse(new[] { "--level", level }).Level);
            return;
        }

        var e = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(new[] { "--level", level }));
        Assert.Contains($"'--level {level}'", e.Message);
    }

    [Fact]
    public void An_option_followed_by_another_option_is_missing_its_value()
    {
        var e = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(new[] { "--data-dir", "--sandbox" }));
        Assert.Equal("--data-dir needs a value.", e.Message);
    }
}
