/*
 * Checks how the data folder is chosen and that a folder named on the command line gets created.
 * Locate receives the environment values and the platform as arguments, so one machine can test
 * every platform's rule, whereas ResolveFromArguments touches the disk and works under a temporary
 * folder.
 */
namespace LotPilot.Engine.Tests.Persistence;

public class DataFolderTests
{
    [Theory]
    [InlineData("/games/custom", "/xdg", "Unix", "/games/custom")]
    [InlineData(null, "/xdg", "Unix", "/xdg/lotpilot")]
    [InlineData(null, "relative/ignored", "Unix", "/home/p/.local/share/lotpilot")]
    [InlineData(null, "", "Unix", "/home/p/.local/share/lotpilot")]
    [InlineData(null, null, "MacOS", "/home/p/Library/Application Support/LotPilot")]
    [InlineData(null, null, "Windows", "/appdata/LotPilot")]
    public void Chooses_the_override_then_xdg_then_the_platform_folder(string? overridePath, string? xdg, string platform, string expected)
    {
        // A relative or empty XDG value is passed over in favour of the home folder. Backslashes
        // are normalised because the separator depends on the system running the test.
        Assert.Equal(expected, DataFolder.Locate(overridePath, xdg, "/home/p", "/appdata", Enum.Parse<DataFolder.HostPlatform>(platform)).Replace('\\', '/'));
    }

    [Fact]
    public void Resolve_creates_the_folder_given_on_the_command_line()
    {
        using var temp = new TempFolder();
        // Neither level exists yet, so the parent has to be created as well.
        string wanted = Path.Combine(temp.Path, "nested", "data");

        Assert.Equal(wanted, DataFolder.ResolveFromArguments(["--frames", "3", "--data-dir", wanted]));
        Assert.True(Directory.Exists(wanted));
        // The value may follow an equals sign or come as the next argument; a flag with nothing
        // after it yields null.
        Assert.Equal(wanted, DataFolder.FindArgument([$"--data-dir={wanted}"]));
        Assert.Null(DataFolder.FindArgument(["--data-dir"]));
    }
}
