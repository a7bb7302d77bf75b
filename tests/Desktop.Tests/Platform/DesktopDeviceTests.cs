/*
 * Runs DesktopDevice against a temporary data folder and checks its install identifier, browser
 * launching, language choice and overrides. xUnit builds a new instance of the class for each test
 * case, so no case sees an identifier file left by another. Persistence is tested by constructing
 * a second device on the same folder, and browser launching through a delegate passed to the
 * constructor.
 */
using System.Globalization;
using LotPilot.Desktop.Platform;
using LotPilot.Desktop.Tests.Support;
using LotPilot.Engine;

namespace LotPilot.Desktop.Tests.Platform;

public sealed class DesktopDeviceTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void The_install_identifier_is_made_once_and_kept_in_the_data_folder()
    {
        var first = new DesktopDevice(_data.Path).DeviceUniqueIdentifier;
        // A new instance has no cached value from the first, so equality shows the identifier came
        // from the folder.
        var second = new DesktopDevice(_data.Path).DeviceUniqueIdentifier;
        Assert.True(Guid.TryParse(first, out _));
        Assert.Equal(first, second);
        Assert.Equal(first, File.ReadAllText(_data.File(DesktopDevice.InstallIdFile)).Trim());

        // An empty folder must yield a different identifier, which rules out one derived from the
        // machine.
        using var other = new TempFolder();
        Assert.NotEqual(first, new DesktopDevice(other.Path).DeviceUniqueIdentifier);
    }

    [Fact]
    public void A_damaged_identifier_file_is_replaced_by_a_new_identifier()
    {
        File.WriteAllText(_data.File(DesktopDevice.InstallIdFile), "not an identifier");
        var id = new DesktopDevice(_data.Path).DeviceUniqueIdentifier;
        Assert.True(Guid.TryParse(id, out _));
        // Reading again through a new instance proves the replacement was written back, not
        // generated on each start.
        Assert.Equal(id, new DesktopDevice(_data.Path).DeviceUniqueIdentifier);
    }

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.com/a b; rm -rf ~", true)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_web_addresses_reach_the_browser_and_they_arrive_as_given(string url, bool opened)
    {
        var launched = new List<string>();
        // The delegate records the address instead of starting a browser; it returns true, so a
        // false from OpenUrl means the address was refused.
        var device = new DesktopDevice(_data.Path, launchBrowser: u =>
        {
            launched.Add(u);
            return true;
        });
        Assert.Equal(opened, device.OpenUrl(url));
        // Comparing whole lists also catches a double launch or an altered address: the one with
        // spaces and a semicolon must arrive as one unchanged string.
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), launched);
    }

    [Theory]
    [InlineData("tr-TR", SystemLanguage.Turkish)]
    [InlineData("tr", SystemLanguage.Turkish)]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("de-DE", SystemLanguage.English)]
    public void The_language_follows_the_ui_culture_with_turkish_or_else_english(string culture, SystemLanguage expected)
        => Assert.Equal(expected, DesktopDevice.LanguageOf(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void Command_line_overrides_win_over_what_the_machine_says()
    {
        var device = new DesktopDevice(_data.Path, SystemLanguage.Turkish, memoryMB: 512);
        Assert.Equal(SystemLanguage.Turkish, device.SystemLanguage);
        Assert.Equal(512, device.SystemMemoryMB);
        // Without an override the figure depends on the machine, so only its sign can be checked.
        Assert.True(new DesktopDevice(_data.Path).SystemMemoryMB > 0);
    }
}
