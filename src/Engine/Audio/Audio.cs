namespace LotPilot.Engine;

/// <summary>A sound as PCM samples (interleaved floats in -1..1). The game synthesises its own clips.</summary>
public sealed class AudioClip : IDeviceResource
{
    private readonly Lazy<float[]> _samples;

    public AudioClip(string name, float[] samples, int channels, int frequency)
        : this(name, () => samples, channels, frequency)
    {
    }

    /// <summary>
    /// A clip whose samples are made the first time something reads them: a game that synthesises its
    /// sounds pays for each only when it is played (never, without a sound device), not at start-up.
    /// </summary>
    public AudioClip(string name, Func<float[]> samples, int channels, int frequency)
    {
        this.name = name;
        _samples = new Lazy<float[]>(samples, LazyThreadSafetyMode.ExecutionAndPublication);
        this.channels = channels;
        this.frequency = frequency;
    }

    public string name { get; }
    public float[] Samples => _samples.Value;

    /// <summary>True once the samples exist (they were read, or made ahead by <see cref="Prepare"/>).</summary>
    public bool IsPrepared => _samples.IsValueCreated;

    /// <summary>Makes the samples now (from a worker thread, so the first play does not wait for them).</summary>
    public void Prepare() => _ = _samples.Value;
    public int channels { get; }
    public int frequency { get; }
    public int samples => Samples.Length / channels;
    public float length => samples / (float)frequency;

    object? IDeviceResource.DeviceHandle { get; set; }

    // A clip's samples never change once made, so the sound device's copy has no version to follow.
    int IDeviceResource.DeviceVersion { get; set; } = -1;
}

/// <summary>Plays clips for an <see cref="AudioSource"/>. Without a sound device every call is silently ignored.</summary>
public interface IAudioDevice
{
    bool IsAvailable { get; }

    /// <summary>Starts (or restarts) the source's clip; returns a voice id or -1.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);

    /// <summary>Called once per frame so streaming backends can refill their buffers.</summary>
    void Update();
}

/// <summary>An audio device that plays nothing and remembers what it was asked to play, for tests.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private int _next = 1;
    private readonly Dictionary<int, (AudioClip Clip, bool Loop)> _voices = new();

    public List<string> Played { get; } = new();
    public bool IsAvailable => false;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Played.Add(clip.name);
        int id = _next++;
        _voices[id] = (clip, loop);
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);
    public void SetVolume(int voice, float volume) { }
    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);
    public void Update() { }
}

/// <summary>A sound emitter on a game object: clip, volume, loop, play and stop.</summary>
public sealed class AudioSource : Component
{
    private int _voice = -1;
    private float _volume = 1f;

    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;
    public float pitch = 1f;
    public bool mute;

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Mathf.Clamp01(value);
            if (_voice >= 0)
                Device.SetVolume(_voice, mute ? 0f : _volume);
        }
    }

    public bool isPlaying => _voice >= 0 && Device.IsPlaying(_voice);

    private IAudioDevice Device => gameObject.Runtime.Audio;

    public void Play()
    {
        if (clip is null || !isActiveAndEnabled)
            return;
        Stop();
        _voice = Device.Play(clip, mute ? 0f : _volume, pitch, loop);
    }

    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        if (isActiveAndEnabled)
            Device.Play(oneShot, mute ? 0f : _volume * volumeScale, pitch, false);
    }

    public void Stop()
    {
        if (_voice >= 0)
            Device.Stop(_voice);
        _voice = -1;
    }

    public void Pause() => Stop();

    protected internal override void OnEnable()
    {
        if (playOnAwake)
            Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
