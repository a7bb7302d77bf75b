/*
 * Checks the start scene: it creates the objects that live for the whole run, then forwards to the
 * menu or, if a launch request is queued, to the park. The constructor installs the game and
 * registers bare garage and park scenes, so these tests cover the hand-over and not the content of
 * those scenes. Boot loads the start scene and runs the one frame in which it forwards. Store
 * values, the device language and launch requests must be set before Boot, while anything on the
 * run-long objects can be changed after it.
 */
using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Game.Tests.Device;

public sealed class StartUpTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public StartUpTests()
    {
        GameBootstrap.Install(_host.Runtime);
        // These registrations come after Install, which sets up the game's own scenes. Each builds
        // a single object, so loading it is quick and nothing in it touches the overlay.
        _host.Runtime.Scenes.Register(GameScenes.Garage, "Garage", _ => new GameObject("GarageThing"));
        _host.Runtime.Scenes.Register(GameScenes.Park, "Park", _ => new GameObject("ParkThing"));
    }

    public void Dispose() => _host.Dispose();

    private void Boot()
    {
        _host.LoadScene(GameScenes.Start);
        // Loading alone leaves the start scene active; the forward to the next scene happens in
        // this frame.
        _host.Frame();
    }

    [Fact]
    public void The_start_scene_brings_up_the_run_long_objects_and_forwards_to_the_menu()
    {
        _host.Device.DeviceUniqueIdentifier = "";
        // A returning player: consent given and a car chosen, so the menu stays.
        _host.Store.SetString("TermsOfServiceAndPrivacyPolicy", "Accept");
        _host.Store.SetInt("SelectedVehicleIndex", 0);
        Boot();
        Assert.Equal(GameScenes.Menu, SceneManager.GetActiveScene().buildIndex);
        Assert.NotNull(AppValueController.Instance);
        Assert.Equal(3, AppValueController.Instance!.ParkSceneIndex);
        Assert.NotNull(ParkLevelController.Instance);
        Assert.NotNull(LanguageManager.Instance);
        Assert.NotNull(SoundManager.Instance);
        Assert.NotNull(IosGameCenter.Instance);
        Assert.False(UILoadingManager.Instance!.IsShowing);
        Assert.Contains("init:unknown", _host.Analytics.Events);
        // Three categories match the mode numbers that a launch stores: 0 for career, 1 for time
        // and 2 for free.
        Assert.Equal(3, ParkLevelController.Instance!.saveParkSystem.gameModeCategory.Length);
    }

    [Fact]
    public void Going_home_passes_through_the_start_scene_without_duplicating_anything()
    {
        Boot();
        var app = AppValueController.Instance;
        var levels = ParkLevelController.Instance;
        // The overlay is switched on by hand, as it would be on the way home. It must survive the
        // load of the start scene and go away once the menu has been reached.
        UILoadingManager.Instance!.StartLoadingAnim();
        _host.LoadScene(GameScenes.Start);
        Assert.True(UILoadingManager.Instance.IsShowing);
        _host.Frame();
        Assert.Equal(GameScenes.Menu, SceneManager.GetActiveScene().buildIndex);
        Assert.Same(app, AppValueController.Instance);
        Assert.Same(levels, ParkLevelController.Instance);
        // An unchanged Instance does not rule out a second object beside it, so the objects
        // themselves are counted too.
        Assert.Single(EngineObject.FindObjectsOfType<AppValueController>());
        Assert.Single(EngineObject.FindObjectsOfType<SoundManager>());
        Assert.False(UILoadingManager.Instance.IsShowing);
    }

    [Theory]
    [InlineData(SystemLanguage.Turkish, 1)]
    [InlineData(SystemLanguage.English, 0)]
    [InlineData(SystemLanguage.Other, 0)]
    public void The_overlay_follows_the_device_language(SystemLanguage language, int picture)
    {
        // The overlay is created during Boot and picks its pictures then, so the language has to
        // be set first.
        _host.Device.SystemLanguage = language;
        Boot();
        var loading = UILoadingManager.Instance!;
        Assert.Same(loading.LoadingBarBGSprites[picture], loading.LoadingBarBG!.sprite);
        Assert.True(loading.LoadingBG[picture]!.activeSelf);
        // There are two backgrounds, 0 and 1, so 1 - picture is the other one. It must be off, or
        // both would show at once.
        Assert.False(loading.LoadingBG[1 - picture]!.activeSelf);
    }

    [Theory]
    [InlineData(false, GameScenes.Park, false)]
    [InlineData(false, GameScenes.Garage, false)]
    [InlineData(true, GameScenes.Park, false)]
    [InlineData(true, GameScenes.Garage, true)]
    public void After_a_load_the_overlay_stays_only_where_the_garage_hides_it_itself(bool plentyOfMemory, int scene, bool stillShowing)
    {
        Boot();
        // AppValueController exists only after Boot, so the memory flag cannot be set any earlier.
        AppValueController.Instance!.RamMaxCheck = plentyOfMemory;
        UILoadingManager.Instance!.StartLoadingAnim();
        _host.LoadScene(scene);
        // No frame runs after the load, so this is the state the load itself leaves behind. With
        // plenty of memory the garage is expected to hide the overlay later, and in the other
        // three cases it is already gone.
        Assert.Equal(stillShowing, UILoadingManager.Instance.IsShowing);
    }

    [Theory]
    [InlineData("career:1:2", 0, "ChapterIndex", 0, "LevelIndex", 1)]
    [InlineData("time:1:1", 1, "ChapterTimeIndex", 0, "LevelTimeIndex", 0)]
    [InlineData("free", 2, "ChapterIndex", 0, "LevelIndex", 0)]
    public void A_designer_launch_stores_the_indices_and_opens_the_park(string option, int mode, string chapterKey, int chapter, string levelKey, int level)
    {
        Assert.True(LaunchRequest.TryParse(option, out var request, out _));
        // The request waits in a queue until the start scene picks it up, so it must be queued
        // before Boot. It then leads to the park instead of the menu.
        request!.Queue();
        Boot();
        Assert.Equal(GameScenes.Park, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(mode, _host.Store.GetInt("GameModeCategoryIndex"));
        // Options count from 1 and the stored indices from 0, so career:1:2 becomes chapter 0 and
        // level 1. Time mode has its own pair of keys, which keeps career progress apart from it.
        Assert.Equal(chapter, _host.Store.GetInt(chapterKey));
        Assert.Equal(level, _host.Store.GetInt(levelKey));
        // The fallback of -1 tells a stored 0 from a missing key: the launch must really choose a
        // vehicle.
        Assert.Equal(0, _host.Store.GetInt("SelectedVehicleIndex", -1));
    }

    [Theory]
    [InlineData("career")]
    [InlineData("career:0:1")]
    [InlineData("time:1")]
    [InlineData("race:1:1")]
    [InlineData("career:a:b")]
    public void A_bad_launch_option_is_refused_with_a_message(string option)
    {
        // The cases cover missing numbers, a chapter below 1, an unknown mode and parts that are
        // not numbers. The message has to show the expected form, so the user can correct the
        // option.
        Assert.False(LaunchRequest.TryParse(option, out var request, out var error));
        Assert.Null(request);
        Assert.Contains("career:CHAPTER:LEVEL", error);
    }

    [Fact]
    public void A_launch_to_a_level_the_catalogue_lacks_opens_the_menu()
    {
        // Parsing checks the form alone, so 11:9 is accepted here. Whether the level exists is
        // found out during the start, which logs the gap and goes on to the menu instead of
        // failing.
        Assert.True(LaunchRequest.TryParse("career:11:9", out var request, out _));
        request!.Queue();
        Boot();
        Assert.Equal(GameScenes.Menu, SceneManager.GetActiveScene().buildIndex);
        Assert.True(_host.Runtime.Log.Contains("no CareerMode level 11:9"));
    }

    [Fact]
    public void The_game_centre_login_only_logs_its_outcome()
    {
        Boot();
        // The login fails unless something provides it, and the failure ends in the log and the
        // flag, not in an exception.
        IosGameCenter.Instance!.AuthenticateToGameCenter();
        Assert.False(IosGameCenter.Instance.loginSuccessful);
        Assert.True(_host.Runtime.Log.Contains("Authentication failed"));
        // Authenticate is a replaceable delegate, so a success can be played through without the
        // real service. The second call must turn the flag from false to true.
        IosGameCenter.Instance.Authenticate = () => true;
        IosGameCenter.Instance.AuthenticateToGameCenter();
        Assert.True(IosGameCenter.Instance.loginSuccessful);
    }
}
