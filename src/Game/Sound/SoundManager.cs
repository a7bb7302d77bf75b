using LotPilot.Engine;

namespace LotPilot.Game.Sound;

/// <summary>
/// Plays the game's short effects and its background music for the whole run. Effects go by index
/// (0 buy, 1 select, 2 close, 3 horn, 4 park prompt, 5 the sensor loop's clip); the player switches
/// effects and music off separately, stored as the strings "1" and "0" and tested by substring.
/// </summary>
/// <remarks>
/// After every scene load the music follows the scene: the garage gets its own track, restarted at full
/// volume on each visit; every other scene keeps track 0 running without a break, and only switches
/// back to it (quietly) when coming from the garage.
/// </remarks>
public sealed class SoundManager : Component
{
    /// <summary>Volume of the garage track, set at every garage load.</summary>
    public const float GarageMusicVolume = 1f;

    /// <summary>Volume of track 0 when it comes back after the garage, and its volume in the first scene.</summary>
    public const float MenuMusicVolume = 0.01f;

    /// <summary>An object with a looping audio source, for a looping sound its creator controls (the sensor beeps).</summary>
    public static readonly Template SoundLoopTemplate = new("SoundLoop", () =>
    {
        var go = new GameObject("SoundLoop");
        go.AddComponent<AudioSource>().loop = true;
        return go;
    });

    public static SoundManager? Instance;

    /// <summary>The effect a closing screen or popup plays.</summary>
    public const int CloseSoundEffect = 2;

    /// <summary>Plays the closing effect, when there is a sound manager; what the scenes' screen stacks call.</summary>
    public static void PlayCloseSound() => Instance?.PlayEffectIndex(CloseSoundEffect);

    /// <summary>The effect clips by effect index; at least six.</summary>
    public AudioClip[] SOUNDINDEX = [];

    public AudioSource? EffectsSource;

    /// <summary>Entry 0: the music of every scene but the garage; entry 1: the garage music.</summary>
    public AudioClip[] BackgroundMusic = [];

    public AudioSource? MusicSource;

    public Template SoundLoop = SoundLoopTemplate;

    private bool _listening;

    /// <summary>
    /// Builds the sound manager's object with the game's synthesised clips: an effects source and a
    /// looping music source set up with track 0. Duplicates built by later scenes remove themselves silently.
    /// </summary>
    public static SoundManager CreateObject(string name = "SoundManager")
    {
        var go = new GameObject(name);
        // Sources first: they are enabled before the manager wakes, and stay silent until it has claimed.
        var effects = go.AddComponent<AudioSource>();
        var music = go.AddComponent<AudioSource>();
        music.loop = true;
        music.volume = MenuMusicVolume;
        var manager = go.AddComponent<SoundManager>();
        manager.SOUNDINDEX = SoundSynthesis.EffectNames.Select(SoundSynthesis.Clip).ToArray();
        manager.BackgroundMusic = SoundSynthesis.MusicNames.Select(SoundSynthesis.Clip).ToArray();
        manager.EffectsSource = effects;
        manager.MusicSource = music;
        music.clip = manager.BackgroundMusic[0];
        // With a sound device the clips are made on a worker thread meanwhile, so the first play is instant;
        // without one they are never made at all.
        if (Runtime.Current?.Audio.IsAvailable == true)
        {
            var clips = manager.SOUNDINDEX.Concat(manager.BackgroundMusic).ToArray();
            Task.Run(() => Array.ForEach(clips, c => c.Prepare()));
        }

        return manager;
    }

    protected override void Awake()
    {
        if (!PersistentSingleton.Claim(this, ref Instance))
            return;
        SceneManager.sceneLoaded += OnSceneLoaded;
        _listening = true;
    }

    protected override void Start()
    {
        // The first scene's music is the one the source was set up with; a player who switched music
        // off should not hear it for the frames before the menu applies the settings.
        if (Instance != this || MusicSource == null)
            return;
        CheckSoundSystem();
        MusicSource.playOnAwake = true;
        if (!MusicSource.isPlaying)
            MusicSource.Play();
    }

    protected override void OnDestroy()
    {
        if (_listening)
            SceneManager.sceneLoaded -= OnSceneLoaded;
        _listening = false;
    }

    /// <summary>Enables each source unless its switch holds "0"; a disabled source is silent.</summary>
    public void CheckSoundSystem()
    {
        if (EffectsSource != null)
            EffectsSource.enabled = !SwitchText(c => c.EffectIndexText).Contains('0');
        if (MusicSource != null)
            MusicSource.enabled = !SwitchText(c => c.MusicIndexText).Contains('0');
    }

    /// <summary>Plays effect <paramref name="_soundIndex"/> from its start, cutting any effect still sounding, when effects are on.</summary>
    public void PlayEffectIndex(int _soundIndex)
    {
        if (!SwitchText(c => c.EffectIndexText).Contains('1') || EffectsSource == null)
            return;
        if ((uint)_soundIndex >= (uint)SOUNDINDEX.Length)
        {
            Debug.LogWarning($"There is no sound effect {_soundIndex}.");
            return;
        }

        EffectsSource.clip = SOUNDINDEX[_soundIndex];
        EffectsSource.Play();
    }

    /// <summary>Plays <paramref name="clip"/> as the music when music is on.</summary>
    public void PlayMusic(AudioClip clip)
    {
        if (!SwitchText(c => c.MusicIndexText).Contains('1') || MusicSource == null)
            return;
        MusicSource.clip = clip;
        MusicSource.Play();
    }

    /// <summary>A new instance of <see cref="SoundLoop"/>; the caller sets its clip and volume, starts it and destroys it.</summary>
    public GameObject SoundLoopInstantiate() => Instantiate(SoundLoop);

    private void OnSceneLoaded(Scene scene) => SwitchMusic(scene.buildIndex);

    /// <summary>
    /// The music after a scene load. The switch does not look at the music setting: a disabled music
    /// source stays silent whatever it is told to play.
    /// </summary>
    private void SwitchMusic(int level)
    {
        if (MusicSource == null || BackgroundMusic.Length < 2)
            return;
        var config = AppValueController.Instance;
        if (config != null && level == config.GarageSceneIndex)
        {
            MusicSource.clip = BackgroundMusic[1];
            MusicSource.volume = GarageMusicVolume;
            MusicSource.Play();
        }
        else if (MusicSource.clip != BackgroundMusic[0])
        {
            MusicSource.clip = BackgroundMusic[0];
            MusicSource.volume = MenuMusicVolume;
            MusicSource.Play();
        }
    }

    /// <summary>The stored text of a sound switch; empty (neither on nor off) without a configuration holder.</summary>
    private static string SwitchText(Func<AppValueController, string> key)
    {
        var config = AppValueController.Instance;
        return config != null ? PlayerPrefs.GetString(key(config)) : "";
    }
}
