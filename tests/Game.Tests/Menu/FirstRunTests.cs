using LotPilot.Engine;

namespace LotPilot.Game.Tests.Menu;

/// <summary>The first-run values, the settings applied at every start, and the quick start's share of them.</summary>
public sealed class FirstRunTests : IDisposable
{
    private readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_fresh_install_writes_every_first_run_value_and_applies_them()
    {
        _f.Start(1280, 720);
        var s = _f.Store;
        Assert.Equal("active", s.GetString("FIRSTRUNAPP"));
        Assert.Equal(0, s.GetInt("AdsInterval", -1));
        Assert.Equal((1280, 720), (s.GetInt("ScreenWidth"), s.GetInt("ScreenHeight")));
        Assert.Equal(20000, s.GetInt("COINS"));
        Assert.Equal(1, s.GetInt("DriveControlIndex"));
        Assert.Equal(1, s.GetInt("QualityIndex"));
        Assert.Equal(60, s.GetInt("FPSIndex"));
        Assert.Equal("1", s.GetString("EffectIndex"));
        Assert.Equal("1", s.GetString("MusicIndex"));
        Assert.Equal(1, s.GetInt("CarHave"));
        Assert.Equal(-1, s.GetInt("SelectedVehicleIndex"));
        Assert.NotEqual("", s.GetString("LevelData"));
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.Equal(60, Application.targetFrameRate);
        Assert.True(SoundManager.Instance!.EffectsSource!.enabled);
        // Without a sound device no clip is ever synthesised: start-up does not pay for sounds it cannot play.
        Assert.All(SoundManager.Instance.SOUNDINDEX.Concat(SoundManager.Instance.BackgroundMusic), c => Assert.False(c.IsPrepared));
        Assert.True(_f.Host.Runtime.Log.Contains("SceleScreenWitdhHeight->1.7777778"));
    }

    [Fact]
    public void A_save_without_the_first_run_mark_keeps_what_it_holds_and_gets_only_what_it_lacks()
    {
        _f.Start(before: host =>
        {
            host.Store.SetInt("COINS", 777);
            host.Store.SetInt("QualityIndex", 0);
            host.Store.SetInt("LevelIndex", 4);
        });
        Assert.Equal(777, _f.Store.GetInt("COINS"));
        Assert.Equal(777, AppValueController.Instance!.COINS);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(4, _f.Store.GetInt("LevelIndex"));
        Assert.Equal(60, _f.Store.GetInt("FPSIndex"));
        Assert.Equal("5", _f.TextOf("LevelNumberText").text);
    }

    [Fact]
    public void A_second_start_overwrites_nothing_and_the_consent_popup_comes_back_until_accepted()
    {
        _f.Start();
        _f.Store.SetInt("FPSIndex", 30);
        _f.Store.SetInt("COINS", 1234);
        _f.Stop();
        _f.Start();
        Assert.Equal(30, Application.targetFrameRate);
        Assert.Equal(1234, AppValueController.Instance!.COINS);
        Assert.True(_f.IsOpen("PrivacyAndTerms"));
        Assert.False(_f.Host.Ads.IsInitialized);
    }

    [Fact]
    public void Accepting_with_a_car_already_chosen_keeps_it_and_the_menu()
    {
        _f.Start(before: host => host.Store.SetInt("SelectedVehicleIndex", 3));
        _f.Click("AcceptButton");
        Assert.Equal(3, _f.Store.GetInt("SelectedVehicleIndex"));
        Assert.False(_f.Host.Runtime.Log.Contains(MenuManager.NoVehicleLog));
        Assert.True(_f.IsOpen("MainMenu"));
    }

    [Fact]
    public void A_quick_start_on_a_fresh_save_gets_the_first_run_values_and_vehicle_0_without_consent()
    {
        _f.Start(before: host =>
        {
            Assert.True(LaunchRequest.TryParse("career:1:2", out var request, out _));
            request!.Queue();
        });
        Assert.Equal(GameScenes.Park, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal("active", _f.Store.GetString("FIRSTRUNAPP"));
        Assert.Equal(1, _f.Store.GetInt("DriveControlIndex"));
        Assert.Equal(1, _f.Store.GetInt("LevelIndex"));
        Assert.Equal(0, _f.Store.GetInt("SelectedVehicleIndex", -1));
        Assert.Contains("HatchbackSave", _f.Store.GetString("CurrentVehicleData"));
        Assert.DoesNotContain(_f.Host.Analytics.Events, e => e.StartsWith("init:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(2400, 1080, 2, 2400, 1080)]
    [InlineData(2400, 1080, 1, 1920, 864)]
    [InlineData(2400, 1080, 0, 1280, 576)]
    [InlineData(2400, 1080, 3, 1920, 1080)]
    [InlineData(1600, 720, 1, 1600, 720)]
    [InlineData(2340, 1080, 1, 1920, 886)]
    [InlineData(2340, 1080, 0, 1280, 590)]
    public void Render_resolution_by_quality_is_truncated(int w, int h, int quality, int rw, int rh)
        => Assert.Equal((rw, rh), MenuManager.RenderResolution(w, h, quality));

    [Theory]
    [InlineData(2.222f, 0.8f)]
    [InlineData(1.6f, 0f)]
    [InlineData(1.3333f, 0f)]
    public void Wide_screens_scale_the_menu_mostly_by_height(float aspect, float match)
        => Assert.Equal(match, MenuManager.MatchFactor(aspect));
}
