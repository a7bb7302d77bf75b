/*
 * Checks which sounds are started, and when, as scenes load and the two sound switches change.
 * Scene 0 creates the AppValueController and the SoundManager; the tests then move between almost
 * empty scenes and read the host's list of played clip names together with the state of the two
 * audio sources. The switches are strings in the store, and CheckSoundSystem applies a changed
 * switch to a manager that already exists. The last theory examines the synthesised clips
 * themselves, without loading a scene.
 */
using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Game.Tests.Device;

public class SoundManagerTests : IDisposable
{
    private readonly GameTestHost _host = new();

    /// <summary>
    /// Both switches are on by default here. A test that wants another value overwrites it before
    /// loading scene 0, since the manager is created during that load.
    /// </summary>
    public SoundManagerTests()
    {
        // Scene 0 carries the persistent objects, as the start scene does; the others are empty rooms.
        _host.Runtime.Scenes.Register(0, "Start", _ =>
        {
            new GameObject("AppValueController").AddComponent<AppValueController>();
            SoundManager.CreateObject();
        });
        foreach (var (index, name) in new[] { (1, "Menu"), (2, "Garage"), (3, "Park"), (4, "Garage elsewhere") })
            _host.Runtime.Scenes.Register(index, name, _ => new GameObject(name));
        _host.Store.SetString("EffectIndex", "1");
        _host.Store.SetString("MusicIndex", "1");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Usable once scene 0 has been loaded, because that is where the manager is created.
    /// </summary>
    private SoundManager Sound => SoundManager.Instance!;

    private List<string> Played => _host.Audio.Played;

    /// <summary>
    /// Music is told from effects by the clip name alone, so a music clip whose name does not begin
    /// with "Music" would be missed here and counted among the effects elsewhere.
    /// </summary>
    private int MusicStarts => Played.Count(n => n.StartsWith("Music", StringComparison.Ordinal));

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("", false)] // a missing switch plays nothing and disables nothing
    public void Effects_play_only_while_switched_on(string effects, bool plays)
    {
        _host.Store.SetString("EffectIndex", effects);
        _host.LoadScene(0);
        Sound.CheckSoundSystem();
        // Loading the scene has already put the menu music into the list, so the entries up to
        // here are skipped when the effects are compared.
        int before = Played.Count;

        Sound.PlayEffectIndex(0);
        Sound.PlayEffectIndex(2);

        Assert.Equal(plays ? ["BuyClick", "CloseSwish"] : [], Played.Skip(before));
        // Only "0" disables the source. With an empty switch the source stays enabled and the
        // effects are still not played.
        Assert.Equal(effects != "0", Sound.EffectsSource!.enabled);
    }

    [Fact]
    public void Switching_effects_back_on_plays_again_and_a_new_effect_cuts_the_last()
    {
        _host.Store.SetString("EffectIndex", "0");
        _host.LoadScene(0);
        Sound.CheckSoundSystem();

        _host.Store.SetString("EffectIndex", "1");
        Sound.CheckSoundSystem();
        Sound.PlayEffectIndex(1);
        Sound.PlayEffectIndex(4);

        // The list records starts, not finished sounds, so both names appear even though the
        // second effect replaced the first on the shared source.
        Assert.Equal(["SelectChime", "ParkDing"], Played.Where(n => !n.StartsWith("Music", StringComparison.Ordinal)));
        Assert.Equal("ParkDing", Sound.EffectsSource!.clip!.name);
        Assert.True(Sound.EffectsSource.isPlaying);
    }

    [Fact]
    public void The_music_follows_the_scenes()
    {
        _host.LoadScene(0);
        Assert.Equal(1, MusicStarts);

        // (scene, track, volume, music starts so far)
        (int Scene, string Track, float Volume, int Starts)[] steps =
        [
            (1, "MusicMenu", 0.01f, 1), // the start scene's music runs on into the menu
            (3, "MusicMenu", 0.01f, 1), // and into the park, without a break
            (1, "MusicMenu", 0.01f, 1),
            (2, "MusicGarage", 1f, 2),
            (2, "MusicGarage", 1f, 3), // every garage load restarts the garage music
            (0, "MusicMenu", 0.01f, 4), // home from the garage goes back to track 0, quietly
            (1, "MusicMenu", 0.01f, 4),
        ];
        // The steps run in one session and build on each other, so their order matters. The count
        // goes from 1 to 2 on entering the garage, to 3 on loading it again, and to 4 on returning
        // to the start scene, whose track then carries on into the menu.
        foreach (var step in steps)
        {
            _host.LoadScene(step.Scene);
            Assert.Equal((step.Track, step.Volume, step.Starts), (Sound.MusicSource!.clip!.name, Sound.MusicSource.volume, MusicStarts));
        }
    }

    [Fact]
    public void The_garage_is_found_by_its_configured_index()
    {
        _host.LoadScene(0);
        // The index can be set only after scene 0 has created the controller. Scene 2 is still
        // named "Garage" but now counts as an ordinary scene, which shows that the name plays no
        // part.
        AppValueController.Instance!.GarageSceneIndex = 4;

        _host.LoadScene(2);
        Assert.Equal("MusicMenu", Sound.MusicSource!.clip!.name);
        _host.LoadScene(4);
        Assert.Equal("MusicGarage", Sound.MusicSource.clip!.name);
    }

    [Fact]
    public void Music_switched_off_stays_silent_until_switched_on()
    {
        _host.Store.SetString("MusicIndex", "0");
        _host.LoadScene(0);
        _host.LoadScene(2);
        Assert.Equal(0, MusicStarts);
        Assert.False(Sound.MusicSource!.enabled);

        _host.Store.SetString("MusicIndex", "1");
        Sound.CheckSoundSystem();
        // The garage was entered while the music was off, yet switching it on starts the garage
        // track and not the menu's. The choice of track therefore has to follow the scenes even
        // while nothing is heard.
        Assert.Equal(["MusicGarage"], Played);

        Sound.PlayMusic(Sound.BackgroundMusic[0]);
        Assert.Equal("MusicMenu", Played[^1]);
    }

    [Fact]
    public void The_start_scene_loaded_again_brings_no_second_sound_manager()
    {
        _host.LoadScene(0);
        var first = Sound;
        var clips = first.SOUNDINDEX;
        _host.LoadScene(1);
        _host.LoadScene(0);
        // One more frame lets the reloaded start scene settle before the managers are counted.
        _host.Frame();

        Assert.Same(first, SoundManager.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<SoundManager>());
        // The menu track was already playing when the start scene came back, so it must not have
        // been started a second time.
        Assert.Equal(1, MusicStarts);
        // Clips are made once per run, not per scene.
        Assert.Same(clips[0], SoundSynthesis.Clip("BuyClick"));
    }

    [Fact]
    public void A_sound_loop_belongs_to_its_creator()
    {
        _host.LoadScene(0);
        var loop = Sound.SoundLoopInstantiate();
        var source = loop.GetComponent<AudioSource>()!;
        Assert.True(source.loop);

        // The loop arrives without a sound playing for it: the caller chooses the clip, starts it
        // and keeps the returned object.
        source.clip = Sound.SOUNDINDEX[5];
        source.Play();
        Assert.Equal("SensorBeep", Played[^1]);
        Assert.False(loop.IsDestroyed);
    }

    /// <summary>
    /// Each row holds a clip name with its shortest and longest allowed length in seconds. Equal
    /// bounds, as for the two music tracks, fix the length to within a millisecond.
    /// </summary>
    public static TheoryData<string, float, float> Clips => new()
    {
        { "BuyClick", 0.1f, 0.5f },
        { "SelectChime", 0.4f, 1.2f },
        { "CloseSwish", 0.2f, 0.5f },
        { "Horn", 0.3f, 1f },
        { "ParkDing", 0.3f, 1.2f },
        { "SensorBeep", 0.2f, 0.6f },
        { "MusicMenu", 16f, 16f },
        { "MusicGarage", 15f, 15f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_short_audible_and_unclipped(string name, float shortest, float longest)
    {
        var clip = SoundSynthesis.Clip(name);
        Assert.Equal((1, SoundSynthesis.SampleRate), (clip.channels, clip.frequency));
        Assert.InRange(clip.length, shortest - 0.001f, longest + 0.001f);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        // The root of the mean square measures loudness over the whole clip, so a single loud
        // sample in a silent clip does not pass as it would with a peak check. A steady sine with
        // a peak of 0.02 has about 0.014 and passes.
        double rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
        Assert.True(rms > 0.01, $"{name} is nearly silent (rms {rms:F4}).");
    }
}
