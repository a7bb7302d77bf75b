using LotPilot.Engine;

namespace LotPilot.Game.Tests.Menu;

/// <summary>The start-up flow and the road through the menu into a level and back, on the real game and a real save file.</summary>
public sealed class MenuFlowTests : IDisposable
{
    private readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_new_player_accepts_wins_the_first_level_goes_home_and_finds_it_all_after_a_restart()
    {
        _f.Start();
        Assert.True(_f.IsOpen("PrivacyAndTerms"));
        Assert.True(_f.IsOpen("MainMenu"));
        Assert.DoesNotContain(_f.Host.Analytics.Events, e => e.StartsWith("init:", StringComparison.Ordinal));

        // Keys only: the first Enter shows the focus on Accept, the second presses it; the menu behind does not react.
        _f.Keys(KeyCode.Return, KeyCode.Return);
        Assert.False(_f.IsOpen("PrivacyAndTerms"));
        Assert.Equal("Accept", _f.Store.GetString("TermsOfServiceAndPrivacyPolicy"));
        Assert.Contains("init:device-1", _f.Host.Analytics.Events);
        Assert.True(_f.Host.Ads.IsInitialized);
        // The first car is chosen in the garage's car shop: Enter selects the hatchback, Esc goes back to the menu.
        _f.Host.RunFrames(30);
        Assert.Equal(GameScenes.Garage, SceneManager.GetActiveScene().buildIndex);
        Assert.True(_f.IsOpen("ForSelectFirstCarBG"));
        _f.Keys(KeyCode.Return);
        Assert.Equal(0, _f.Store.GetInt("SelectedVehicleIndex", -1));
        Assert.False(_f.Host.Runtime.Log.Contains(MenuManager.NoVehicleLog));
        _f.Keys(KeyCode.Escape);
        _f.Host.RunFrames(30);
        Assert.Equal(GameScenes.Menu, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal("HatchbackSave", _f.Menu.SelectedVehicleData.VehicleName);
        Assert.True(_f.IsOpen("MainMenu"));

        // Esc opened the menu, so its focus already shows on play: one Enter plays.
        _f.Keys(KeyCode.Return);
        Assert.True(_f.IsOpen("Drive"));
        _f.Click("CareerButton");
        Assert.True(_f.IsOpen("CareerCategory"));
        _f.Click("Level1");
        Assert.Equal(GameScenes.Park, SceneManager.GetActiveScene().buildIndex);

        _f.WinLevel();
        Assert.True(ParkManager.Instance!.GameWinActive);
        int coins = _f.Store.GetInt("COINS");
        Assert.Equal(20000 + 500, coins);

        _f.Click("HomeButton");
        _f.Host.RunFrames(3);
        Assert.Equal(GameScenes.Menu, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), _f.TextOf("CoinText").text);
        Assert.False(_f.IsOpen("PrivacyAndTerms"));
        Assert.Equal("2", _f.TextOf("LevelNumberText").text);

        _f.Stop();
        _f.Start();
        Assert.Equal(GameScenes.Menu, SceneManager.GetActiveScene().buildIndex);
        Assert.False(_f.IsOpen("PrivacyAndTerms"));
        Assert.Equal(coins, AppValueController.Instance!.COINS);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), _f.TextOf("CoinText").text);
        var career = ParkLevelController.Instance!.currentParkSystem.gameModeCategory[0].chapters[0].levels;
        Assert.True(career[0].saveStarCount > 0);
        Assert.True(career[1].LevelActive);
        Assert.Equal(1, _f.Store.GetInt("LevelIndex"));
        Assert.Contains("init:device-1", _f.Host.Analytics.Events);
    }
}
