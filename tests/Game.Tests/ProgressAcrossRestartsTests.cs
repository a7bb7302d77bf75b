using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Game.Tests;

/// <summary>
/// What a player earns outlives the process: each test plays the real game on a real SQLite save in a
/// temporary folder, ends the runtime and the store as a quit does, and starts a new game on the same file.
/// </summary>
public sealed class ProgressAcrossRestartsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lotpilot-progress-" + Guid.NewGuid().ToString("N"));

    public ProgressAcrossRestartsTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // SQLite may still hold the file for a moment; the temp folder is cleaned later.
        }
    }

    /// <summary>One run of the game, from a plain start (career level 1) to the quit.</summary>
    private sealed class Run : IDisposable
    {
        private readonly SqlitePreferenceStore _store;
        private readonly GameTestHost _host;

        public Run(string folder, string level = "career:1:1")
        {
            _store = new SqlitePreferenceStore(folder);
            Assert.True(_store.IsPersistent);
            _host = new GameTestHost(store: _store);
            GameBootstrap.Install(_host.Runtime);
            Assert.True(LaunchRequest.TryParse(level, out var request, out _));
            request!.Queue();
            _host.LoadScene(GameScenes.Start);
            Assert.True(_host.RunUntil(() => ParkManager.Instance is { GameStartActive: true }, maxFrames: 30));
            TutorialShown = Popups.Contains("GameInfo");
        }

        public bool TutorialShown { get; }

        public ParkManager Park => ParkManager.Instance!;

        public Level Tutorial => ParkLevelController.Instance!.currentParkSystem.gameModeCategory[0].chapters[0].levels[0];

        public string[] Popups => Park.UIPopupPrefabCreateTransform!.Children.Select(c => c.name).ToArray();

        /// <summary>Ends the level as the finish countdown does, with the time left now.</summary>
        public void Win()
        {
            Park.GameFinish(true);
            Assert.True(Park.GameWinActive);
            _host.Frame();
        }

        public void Dispose()
        {
            _host.Dispose();
            _store.Dispose();
        }
    }

    /// <summary>Edits the save between two runs, as a release (or a damaged disk) would find it.</summary>
    private void EditSave(Action<SqlitePreferenceStore> edit)
    {
        using var store = new SqlitePreferenceStore(_folder);
        edit(store);
    }

    [Fact]
    public void Coins_and_stars_earned_by_wins_survive_restarts()
    {
        int reward;
        using (var first = new Run(_folder))
        {
            Assert.Equal(20000, AppValueController.Instance!.COINS);
            reward = first.Park.currentLevelData.rewardCoinCount;
            Assert.True(reward > 0);
            first.Win();
            Assert.Equal(3, first.Tutorial.saveStarCount);
            Assert.Equal(20000 + reward, AppValueController.Instance.COINS);
        }

        using (var second = new Run(_folder))
        {
            Assert.Equal(20000 + reward, AppValueController.Instance!.COINS);
            Assert.Equal(3, second.Tutorial.saveStarCount);

            // A slow second win pays again but keeps the best stars.
            second.Park.TimerDecreasing = 1f;
            second.Win();
            Assert.Equal(1, second.Park.StarCount);
        }

        using var third = new Run(_folder);
        Assert.Equal(20000 + 2 * reward, AppValueController.Instance!.COINS);
        Assert.Equal(3, third.Tutorial.saveStarCount);
        Assert.True(ParkLevelController.Instance!.currentParkSystem.gameModeCategory[0].chapters[0].levels[1].LevelActive);
    }

    [Fact]
    public void The_tutorial_shows_once_and_never_again_after_a_restart_or_a_catalogue_update()
    {
        using (var first = new Run(_folder))
        {
            Assert.True(first.TutorialShown);
            first.Win();
        }

        using (var second = new Run(_folder))
            Assert.False(second.TutorialShown);

        // A release with a changed catalogue: the version marker is missing again, and the migration runs.
        EditSave(store => store.DeleteKey("1"));

        using (var third = new Run(_folder))
        {
            Assert.False(third.TutorialShown);
            Assert.Equal(3, third.Tutorial.saveStarCount);
        }

        EditSave(store => Assert.Equal("1", store.GetString("1")));
    }

    [Fact]
    public void The_tutorial_shown_on_a_first_start_that_is_quit_at_once_stays_seen_and_leaves_no_stars()
    {
        using (var first = new Run(_folder))
            Assert.True(first.TutorialShown);

        using var second = new Run(_folder);
        Assert.False(second.TutorialShown);
        Assert.Equal(0, second.Tutorial.saveStarCount);
        Assert.Equal(20000, AppValueController.Instance!.COINS);
    }

    [Fact]
    public void A_catalogue_lacking_levels_is_kept_aside_and_the_game_starts_on_the_built_in_one()
    {
        using (var first = new Run(_folder))
            first.Win();

        // A save that lost the later chapters, with the version marker present: used as it was, the quick
        // start found no level and the player stayed on the loading screen.
        string damaged = "";
        EditSave(store =>
        {
            var catalogue = LevelCatalogue.TryParse(store.GetString("LevelData"))!;
            catalogue.gameModeCategory[0].chapters = catalogue.gameModeCategory[0].chapters.Take(1).ToArray();
            damaged = JsonUtility.ToJson(catalogue);
            store.SetString("LevelData", damaged);
            store.SetString("1", "1");
        });

        using (var second = new Run(_folder, "career:2:1"))
        {
            Assert.Equal(1, second.Park.ChapterIndex);
            Assert.False(UILoadingManager.Instance!.IsShowing);
            Assert.True(second.Tutorial.LevelActive);
            Assert.Equal(3, second.Tutorial.saveStarCount);
        }

        EditSave(store =>
        {
            Assert.Equal(damaged, store.GetString("LevelDataBackup"));
            var rebuilt = LevelCatalogue.TryParse(store.GetString("LevelData"))!;
            Assert.True(LevelCatalogue.Covers(rebuilt, GameContent.BuiltInCatalogue()));
        });
    }
}
