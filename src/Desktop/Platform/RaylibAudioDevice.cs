using System.Runtime.InteropServices;
using LotPilot.Engine;
using Raylib_cs;

namespace LotPilot.Desktop.Platform;

/// <summary>
/// Plays the game's PCM clips through raylib. One-shot voices are sound aliases of a clip's sound;
/// looping voices are streams refilled every frame, so a loop has no gap at its seam. When no sound
/// device opens (a server, a CI machine) every call is a quiet no-op, as with the silent device.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// Frames per refill, about 46 ms at 44100 Hz. Open gives raylib the same number as its stream
    /// buffer size, and the two must stay equal so that one Feed fills one buffer.
    /// </summary>
    private const int StreamChunkFrames = 2048;

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private readonly List<Sound> _clipSounds = new();
    /// <summary>
    /// Sized for stereo; a mono feed uses the first half. All looping voices share it, which works
    /// because raylib copies the data during the update call.
    /// </summary>
    private readonly float[] _chunk = new float[StreamChunkFrames * 2];
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    /// <summary>
    /// Numbers start at 1 and rise with each Play, silent or not, so a finished voice's number is
    /// not handed to the next one.
    /// </summary>
    private int _next = 1;

    private RaylibAudioDevice(bool available) => IsAvailable = available;

    public bool IsAvailable { get; }

    private double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>
    /// Opens the default sound device; without one the device stays silent, and the console gets one
    /// line saying so instead of the sound libraries' own reports.
    /// </summary>
    public static RaylibAudioDevice Open()
    {
        try
        {
            Raylib.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
            bool ready;
            // raylib warns of a missing device on its own log, and ALSA prints a dozen lines to stderr for
            // every device name it probes; both only say what the line below says once.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            int savedStandardError = NativeStandardError.Silence();
            try
            {
                Raylib.InitAudioDevice();
                ready = Raylib.IsAudioDeviceReady();
            }
            finally
            {
                NativeStandardError.Restore(savedStandardError);
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }

            if (!ready)
                LotPilot.Engine.Debug.Log("No sound device: the game runs silent.");
            return new RaylibAudioDevice(ready);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            LotPilot.Engine.Debug.LogWarning($"Sound is unavailable ({e.Message}); the game runs silent.");
            return new RaylibAudioDevice(false);
        }
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = _next++;
        if (!IsAvailable || clip.Samples.Length == 0)
        {
            // Keep the voice for the clip's length so isPlaying reads as it would with sound.
            _voices[id] = new Voice { Silent = true, Loop = loop, EndsAt = loop ? double.MaxValue : Now + clip.length };
            return id;
        }

        var voice = new Voice { Clip = clip, Loop = loop };
        if (loop)
        {
            voice.Stream = Raylib.LoadAudioStream((uint)clip.frequency, 32, (uint)Math.Clamp(clip.channels, 1, 2));
            voice.HasStream = true;
            Raylib.SetAudioStreamVolume(voice.Stream, volume);
            Raylib.SetAudioStreamPitch(voice.Stream, pitch);
            // A raylib stream has two buffers, so two feeds fill both before playback starts. A
            // mono clip of 3000 samples gives 0 to 2047 first, then 2048 to 2999 followed by 0 to
            // 1095, leaving the cursor at 1096.
            Feed(voice);
            Feed(voice);
            Raylib.PlayAudioStream(voice.Stream);
        }
        else
        {
            // An alias shares the clip's sample data but has its own playback state, so one clip
            // can overlap itself at different volumes and pitches.
            voice.Sound = Raylib.LoadSoundAlias(SoundOf(clip));
            voice.HasSound = true;
            Raylib.SetSoundVolume(voice.Sound, volume);
            Raylib.SetSoundPitch(voice.Sound, pitch);
            Raylib.PlaySound(voice.Sound);
        }

        _voices[id] = voice;
        return id;
    }

    public void Stop(int voice)
    {
        // Unknown or already removed numbers are ignored, so stopping a voice twice does no harm.
        if (_voices.Remove(voice, out var v))
            Release(v);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v))
            return;
        if (v.HasStream)
            Raylib.SetAudioStreamVolume(v.Stream, volume);
        else if (v.HasSound)
            Raylib.SetSoundVolume(v.Sound, volume);
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v))
            return false;
        if (v.Silent)
            return Now < v.EndsAt;
        // A stream counts as playing until Stop removes it. A one-shot is asked directly, so it
        // reads false as soon as it ends, even before Update removes it.
        return v.HasStream || (v.HasSound && Raylib.IsSoundPlaying(v.Sound));
    }

    public void Update()
    {
        if (_voices.Count == 0)
            return;
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.HasStream)
            {
                // A loop rather than a single test, because both buffers may have run out during a
                // long frame.
                while (Raylib.IsAudioStreamProcessed(v.Stream))
                    Feed(v);
            }
            else if ((v.HasSound && !Raylib.IsSoundPlaying(v.Sound)) || (v.Silent && Now >= v.EndsAt))
            {
                _finished.Add(id);
            }
        }

        // Removal waits until the enumeration is over. Silent loops never get here, as their end
        // time is double.MaxValue.
        foreach (int id in _finished)
            Stop(id);
    }

    public void Dispose()
    {
        // Order matters: aliases use the sample data of the clip sounds, so voices go first, then
        // the sounds, and the device closes last.
        foreach (var v in _voices.Values)
            Release(v);
        _voices.Clear();
        foreach (var s in _clipSounds)
            Raylib.UnloadSound(s);
        _clipSounds.Clear();
        if (IsAvailable)
            Raylib.CloseAudioDevice();
    }

    /// <summary>The clip's sound, loaded once from its samples and kept on the clip.</summary>
    private Sound SoundOf(AudioClip clip)
    {
        IDeviceResource copy = clip;
        if (copy.DeviceHandle is Sound cached)
            return cached;
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples, // raylib 5.5 counts frames (samples per channel) here
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = samples,
            };
            var sound = Raylib.LoadSoundFromWave(wave);
            copy.DeviceHandle = sound;
            _clipSounds.Add(sound);
            return sound;
        }
    }

    /// <summary>Copies the next chunk of a looping clip into its stream, wrapping at the end.</summary>
    private void Feed(Voice v)
    {
        var clip = v.Clip!;
        int channels = Math.Clamp(clip.channels, 1, 2);
        // Never zero here, because Play turns empty clips into silent voices; the modulo below
        // depends on that.
        int total = clip.Samples.Length;
        int needed = StreamChunkFrames * channels;
        for (int i = 0; i < needed; i++)
        {
            _chunk[i] = clip.Samples[v.Cursor];
            v.Cursor = (v.Cursor + 1) % total;
        }

        fixed (float* p = _chunk)
            Raylib.UpdateAudioStream(v.Stream, p, StreamChunkFrames);
    }

    private static void Release(Voice v)
    {
        if (v.HasStream)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
        }
        else if (v.HasSound)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    /// <summary>
    /// A class rather than a struct, so that Feed can move the cursor of the instance the
    /// dictionary holds.
    /// </summary>
    private sealed class Voice
    {
        public AudioClip? Clip;
        public bool Loop;
        public bool Silent;
        public double EndsAt;
        public bool HasSound;
        public Sound Sound;
        public bool HasStream;
        public AudioStream Stream;
        /// <summary>
        /// Index of the next sample to feed, counted in single interleaved values rather than
        /// frames.
        /// </summary>
        public int Cursor;
    }
}

/// <summary>
/// Points the process's native standard error (file descriptor 2) at /dev/null for a while, on Linux,
/// where the sound libraries write their device reports straight to it. Elsewhere, and wherever the C
/// library cannot be reached, nothing changes.
/// </summary>
internal static partial class NativeStandardError
{
    private const int StandardErrorDescriptor = 2;
    private const int WriteOnly = 1;

    /// <summary>Silences standard error; returns the saved descriptor to hand to <see cref="Restore"/>, or -1.</summary>
    public static int Silence()
    {
        if (!OperatingSystem.IsLinux())
            return -1;
        try
        {
            int saved = Dup(StandardErrorDescriptor);
            if (saved < 0)
                return -1;
            int devNull = OpenFile("/dev/null", WriteOnly);
            if (devNull < 0 || Dup2(devNull, StandardErrorDescriptor) < 0)
            {
                if (devNull >= 0)
                    Close(devNull);
                Close(saved);
                return -1;
            }

            Close(devNull);
            return saved;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    public static void Restore(int saved)
    {
        if (saved < 0)
            return;
        Dup2(saved, StandardErrorDescriptor);
        Close(saved);
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int descriptor);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int descriptor, int target);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int descriptor);
}
