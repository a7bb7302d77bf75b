using LotPilot.Engine;

namespace LotPilot.Game.Tests.Menu;

/// <summary>The mode screen's sums and the season pages: paging, locks, stars, times, bonus tiles, and stored indices that no longer fit.</summary>
public sealed class LevelListTests : IDisposable
{
    private readonly MenuFixture _f = new();

    public LevelListTests() => _f.StartReturning();

    public void Dispose() => _f.Dispose();

    private Level Career(int chapter, int level) => _f.Catalogue.gameModeCategory[0].chapters[chapter].levels[level];

    private Button ButtonOf(string name) => GameObject.Find(name)!.GetComponent<Button>()!;

    [Fact]
    public void Seasons_page_from_first_to_last_with_the_arrows_only_where_there_is_somewhere_to_go()
    {
        _f.Open(MenuManager.UIPrefabNames.CareerCategory);
        Assert.Equal("SEASON 1", _f.TextOf("SeasonText").text);
        Assert.False(_f.IsOpen("PrevButton"));
        Assert.True(_f.IsOpen("NextButton"));
        Assert.True(_f.IsOpen("Level10"));

        _f.Click("NextButton");
        _f.Click("NextButton");
        Assert.Equal("SEASON 3", _f.TextOf("SeasonText").text);
        Assert.True(_f.IsOpen("PrevButton"));
        // The third season's second and eighth levels are bonus levels: a picture in place of the number, the next number unchanged.
        Assert.True(_f.IsOpen("BonusBonusLightTruck"));
        Assert.Equal("3", GameObject.Find("Level3")!.GetComponent<UICareerPrefab>()!.LevelText!.text);
        Assert.NotNull(GameObject.Find("BonusBonusLightTruck")!.GetComponent<UIBonusPrefab>()!.BonusBG!.sprite);

        _f.Click("PrevButton");
        Assert.Equal("SEASON 2", _f.TextOf("SeasonText").text);
        Assert.Null(GameObject.Find("BonusBonusLightTruck"));

        for (int i = 0; i < 8; i++)
            _f.Click("NextButton");
        Assert.Equal("SEASON 10", _f.TextOf("SeasonText").text);
        Assert.False(_f.IsOpen("NextButton"));
    }

    [Fact]
    public void A_locked_level_shows_its_number_and_lock_and_a_press_does_nothing()
    {
        _f.Open(MenuManager.UIPrefabNames.CareerCategory);
        var tile = GameObject.Find("Level2")!.GetComponent<UICareerPrefab>()!;
        Assert.Equal("2", tile.LevelText!.text);
        Assert.True(tile.LockedBG!.activeSelf);
        Assert.False(ButtonOf("Level2").interactable);
        _f.Click("Level2");
        _f.Host.RunFrames(3);
        Assert.Equal(GameScenes.Menu, SceneManager.GetActiveScene().buildIndex);
        Assert.False(GameObject.Find("Level1")!.GetComponent<UICareerPrefab>()!.LockedBG!.activeSelf);
    }

    [Theory]
    [InlineData(2, 3, 0.667f)]
    [InlineData(3, 3, 1f)]
    [InlineData(0, 3, 0f)]
    [InlineData(2, 0, 0f)]
    public void A_career_tile_fills_its_stars_by_the_share_earned(int earned, int total, float fill)
    {
        Career(0, 0).saveStarCount = earned;
        Career(0, 0).StarTotal = total;
        _f.Open(MenuManager.UIPrefabNames.CareerCategory);
        Assert.Equal(fill, GameObject.Find("Level1")!.GetComponent<UICareerPrefab>()!.StarShowBG!.fillAmount, 3);
    }

    [Theory]
    [InlineData(90f, "01:30")]
    [InlineData(45.5f, "00:45")]
    public void A_time_tile_shows_the_time_limit(float limit, string shown)
    {
        _f.Catalogue.gameModeCategory[1].chapters[0].levels[0].TimeTotal = limit;
        _f.Open(MenuManager.UIPrefabNames.TimeCategory);
        Assert.Equal(shown, GameObject.Find("Level1")!.GetComponent<UITimePrefab>()!.TimeText!.text);
    }

    [Fact]
    public void A_bonus_tile_keeps_its_season_and_stores_the_mode_even_after_a_test_drive_left_free_mode_stored()
    {
        Career(2, 1).LevelActive = true;
        _f.Store.SetInt("GameModeCategoryIndex", 2);
        _f.Store.SetInt("ChapterIndex", 2);
        _f.Open(MenuManager.UIPrefabNames.CareerCategory);
        var bonus = GameObject.Find("BonusBonusLightTruck")!.GetComponent<UIBonusPrefab>()!;
        Assert.False(bonus.LockedBG!.activeSelf);
        _f.Click("PressButton");
        Assert.Equal(GameScenes.Park, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal((0, 2, 1), (_f.Store.GetInt("GameModeCategoryIndex"), _f.Store.GetInt("ChapterIndex"), _f.Store.GetInt("LevelIndex")));
        Assert.Equal(0, _f.Store.GetInt("ChapterTimeIndex"));
        Assert.True(ParkManager.Instance!.currentLevelData.BONUSLEVEL);
    }

    [Fact]
    public void A_stored_season_beyond_the_catalogue_is_brought_back_and_stored()
    {
        _f.Store.SetInt("ChapterTimeIndex", 9);
        _f.Open(MenuManager.UIPrefabNames.TimeCategory);
        Assert.Equal("SEASON 5", _f.TextOf("SeasonText").text);
        Assert.Equal(4, _f.Store.GetInt("ChapterTimeIndex"));
        Assert.True(_f.IsOpen("Level1"));
    }

    [Fact]
    public void A_mode_without_seasons_shows_an_empty_page_without_arrows()
    {
        _f.Catalogue.gameModeCategory[1].chapters = [];
        _f.Open(MenuManager.UIPrefabNames.TimeCategory);
        Assert.False(_f.IsOpen("PrevButton"));
        Assert.False(_f.IsOpen("NextButton"));
        Assert.Null(GameObject.Find("Level1"));
        _f.Open(MenuManager.UIPrefabNames.Drive);
        Assert.Equal("0/0", _f.TextOf("TotalRateTimeText").text);
    }

    [Fact]
    public void The_mode_screen_sums_career_stars_and_open_time_levels()
    {
        Career(0, 0).saveStarCount = 3;
        Career(0, 1).saveStarCount = 2;
        _f.Open(MenuManager.UIPrefabNames.Drive);
        Assert.Equal("5/300", _f.TextOf("TotalRateStarText").text);
        Assert.Equal("%1", _f.TextOf("TotalPercentStarText").text);
        Assert.Equal("1/50", _f.TextOf("TotalRateTimeText").text);
        _f.Click("FreeModeButton");
        Assert.Equal(GameScenes.Park, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(2, _f.Store.GetInt("GameModeCategoryIndex"));
    }

    /// <summary>
    /// The free tile's arrows choose the lot without starting anything, round all six; the choice is
    /// kept in the save, and free drive then starts on that lot at its free level's start.
    /// </summary>
    [Fact]
    public void Free_drive_goes_to_the_lot_chosen_on_its_tile_and_the_choice_outlasts_a_restart()
    {
        _f.Open(MenuManager.UIPrefabNames.Drive);
        Assert.Equal("LOADING YARD", _f.TextOf("FreeDriveLotText").text);
        _f.Click("FreeLotPrevButton");
        Assert.Equal("CAR PARK DECK", _f.TextOf("FreeDriveLotText").text);
        _f.Click("FreeLotNextButton");
        for (int i = 0; i < 3; i++)
            _f.Click("FreeLotNextButton");
        Assert.Equal("CITY STREET", _f.TextOf("FreeDriveLotText").text);
        Assert.Equal(GameScenes.Menu, SceneManager.GetActiveScene().buildIndex);

        _f.Stop();
        _f.StartReturning();
        _f.Open(MenuManager.UIPrefabNames.Drive);
        Assert.Equal("CITY STREET", _f.TextOf("FreeDriveLotText").text);
        _f.Click("FreeModeButton");
        _f.Host.RunFrames(3);
        Assert.Equal(GameScenes.Park, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(LotKind.CityStreet, EngineObject.FindObjectsOfType<LotGizmos>().Single().layout!.Kind);
        var start = _f.Catalogue.gameModeCategory[2].chapters[0].levels[3].StartPosition;
        Assert.True(System.Numerics.Vector3.Distance(start, ParkManager.Instance!.CurrentVehicle!.transform.position) < 1f);
        Assert.Null(ParkManager.Instance.parkTriggerController);
    }

    [Theory]
    [InlineData(37, 120, 30)]
    [InlineData(0, 120, 0)]
    [InlineData(120, 120, 100)]
    [InlineData(0, 0, 0)]
    public void Star_percentages_are_truncated(int taken, int total, int percent)
        => Assert.Equal(percent, new LevelProgressSummary(taken, total, 0, 0).StarPercent);
}
