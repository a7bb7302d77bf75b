using LotPilot.Engine;

namespace LotPilot.Game.Sound;

/// <summary>
/// The game's sounds, synthesised in code: eight effects and two music loops, 22050 Hz mono. Each sound is
/// rendered once per process, on first use, and shared by every clip made from it afterwards.
/// </summary>
/// <remarks>
/// Everything is built from sines with soft envelopes, band-limited partials and filtered noise, so
/// nothing buzzes or clicks. The music loops render their note tails round the end of the buffer back
/// into its start, which makes them loop without a seam; each sound is normalised below full scale.
/// </remarks>
public static class SoundSynthesis
{
    public const int SampleRate = 22050;

    /// <summary>
    /// Effect clip names by effect index: buy click, select chime, close swish, horn, park-prompt ding,
    /// sensor beep loop, the luck wheel's tick per step and its prize fanfare.
    /// </summary>
    public static readonly IReadOnlyList<string> EffectNames = ["BuyClick", "SelectChime", "CloseSwish", "Horn", "ParkDing", "SensorBeep", "WheelTick", "WheelPrize"];

    /// <summary>Music clip names: 0 plays in every scene but the garage, 1 in the garage.</summary>
    public static readonly IReadOnlyList<string> MusicNames = ["MusicMenu", "MusicGarage"];

    private static readonly Dictionary<string, Lazy<float[]>> s_sounds = new(StringComparer.Ordinal)
    {
        ["BuyClick"] = new(BuyClick),
        ["SelectChime"] = new(SelectChime),
        ["CloseSwish"] = new(CloseSwish),
        ["Horn"] = new(Horn),
        ["ParkDing"] = new(ParkDing),
        ["SensorBeep"] = new(SensorBeep),
        ["WheelTick"] = new(WheelTick),
        ["WheelPrize"] = new(WheelPrize),
        ["MusicMenu"] = new(MusicMenu),
        ["MusicGarage"] = new(MusicGarage),
    };

    /// <summary>The samples of a named sound (rendered on first use); callers must not change them.</summary>
    public static float[] Samples(string name)
        => s_sounds.TryGetValue(name, out var sound) ? sound.Value : throw new ArgumentException($"No sound named '{name}'.", nameof(name));

    /// <summary>
    /// The clip of a named sound for the current runtime. Clips are registered as assets of the runtime,
    /// so each runtime makes its clip once and every scene after that gets the same one.
    /// </summary>
    public static AudioClip Clip(string name)
    {
        var resources = (Runtime.Current ?? throw new InvalidOperationException("No runtime is running.")).Resources;
        string path = "Sounds/" + name;
        var clip = resources.FindAsset<AudioClip>(path);
        if (clip is null)
        {
            // Synthesised on first play, not here: start-up never waits for sounds it may not play.
            var made = new AudioClip(name, () => Samples(name), 1, SampleRate);
            resources.RegisterAsset(path, () => made);
            clip = resources.FindAsset<AudioClip>(path)!;
        }

        return clip;
    }

    // ---- effects --------------------------------------------------------------------------

    /// <summary>A short tick followed by two bright blips, like a coin dropping into a till.</summary>
    private static float[] BuyClick()
    {
        var buf = Buffer(0.2);
        var noise = new Noise(11);
        float previous = 0f;
        int tick = Seconds(0.005);
        for (int i = 0; i < tick; i++)
        {
            // High-passed noise under a Hann window: a crisp tick that still starts and ends at silence.
            float n = noise.Next();
            float window = 0.5f - 0.5f * MathF.Cos(2 * MathF.PI * i / tick);
            buf[i] += (n - previous) * 0.3f * window;
            previous = n;
        }

        Blip(buf, 0.0, 1318.5, 0.6);
        Blip(buf, 0.05, 1760.0, 0.7);
        return Normalise(FadeOut(buf, 0.02), 0.7f);

        static void Blip(float[] buf, double start, double freq, double amp)
        {
            int from = Seconds(start);
            for (int i = 0; i < Seconds(0.14) && from + i < buf.Length; i++)
            {
                double t = i / (double)SampleRate;
                double env = Attack(t, 0.002) * Math.Exp(-t / 0.035);
                buf[from + i] += (float)(amp * env * (Math.Sin(Tau * freq * t) + 0.25 * Math.Sin(Tau * 2 * freq * t)));
            }
        }
    }

    /// <summary>Three bell notes rising through a major chord.</summary>
    private static float[] SelectChime()
    {
        var buf = Buffer(0.9);
        Bell(buf, 0.00, 1046.5, 0.5, 0.28);
        Bell(buf, 0.08, 1318.5, 0.5, 0.28);
        Bell(buf, 0.16, 1568.0, 0.6, 0.35);
        return Normalise(FadeOut(buf, 0.1), 0.7f);
    }

    /// <summary>Noise through a band-pass filter whose centre falls from high to low: a soft swish.</summary>
    private static float[] CloseSwish()
    {
        const double length = 0.32;
        var buf = Buffer(length);
        var noise = new Noise(23);
        double low = 0, band = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double x = i / (double)buf.Length;
            double centre = 3500 * Math.Pow(400.0 / 3500.0, x);
            double f = 2 * Math.Sin(Math.PI * centre / SampleRate);
            double high = noise.Next() - low - 0.7 * band;
            band += f * high;
            low += f * band;
            // Swells in over the first third and fades out over the rest.
            double env = x < 0.3 ? Math.Pow(Math.Sin(Math.PI / 2 * x / 0.3), 2) : Math.Pow(Math.Cos(Math.PI / 2 * (x - 0.3) / 0.7), 2);
            buf[i] = (float)(band * env);
        }

        return Normalise(buf, 0.6f);
    }

    /// <summary>A two-note car horn: band-limited rich tones a major third apart, smoothed by a low-pass.</summary>
    private static float[] Horn()
    {
        const double length = 0.6;
        var buf = Buffer(length);
        double smooth = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)SampleRate;
            double s = 0;
            foreach (double freq in (ReadOnlySpan<double>)[370.0, 466.2])
            {
                for (int h = 1; h <= 8; h++)
                    s += Math.Sin(Tau * freq * h * t) / h;
            }

            double env = Attack(t, 0.015) * Release(t, length, 0.08);
            smooth += 0.35 * (s * env - smooth);
            buf[i] = (float)smooth;
        }

        return Normalise(buf, 0.65f);
    }

    /// <summary>One clear bell note with a soft octave below: the park prompt.</summary>
    private static float[] ParkDing()
    {
        var buf = Buffer(1.0);
        Bell(buf, 0.0, 1568.0, 0.7, 0.4);
        Bell(buf, 0.0, 784.0, 0.25, 0.45);
        return Normalise(FadeOut(buf, 0.1), 0.7f);
    }

    /// <summary>One short beep and its pause; the sensor loops it and changes its volume with the distance.</summary>
    private static float[] SensorBeep()
    {
        const double beep = 0.09;
        var buf = Buffer(0.4);
        for (int i = 0; i < Seconds(beep); i++)
        {
            double t = i / (double)SampleRate;
            double env = Attack(t, 0.005) * Release(t, beep, 0.01);
            buf[i] = (float)(env * (Math.Sin(Tau * 1760 * t) + 0.15 * Math.Sin(Tau * 3 * 1760 * t)));
        }

        return Normalise(buf, 0.6f);
    }

    // ---- music ----------------------------------------------------------------------------

    /// <summary>Calm pop loop for the menu and the park: C, Am, F, G, two bars each, at 120 beats a minute (16 s).</summary>
    /// <summary>A short wooden click, like the wheel's peg passing the pointer's flap: short enough for one per frame.</summary>
    private static float[] WheelTick()
    {
        var buf = Buffer(0.03);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)SampleRate;
            double env = Attack(t, 0.0008) * Math.Exp(-t / 0.006);
            buf[i] = (float)(env * (Math.Sin(Tau * 1900 * t) + 0.5 * Math.Sin(Tau * 3100 * t)));
        }

        return Normalise(FadeOut(buf, 0.005), 0.45f);
    }

    /// <summary>A rising arpeggio of bells ending on a held octave: the prize is won.</summary>
    private static float[] WheelPrize()
    {
        var buf = Buffer(1.4);
        Bell(buf, 0.00, 784.0, 0.45, 0.25);
        Bell(buf, 0.09, 987.8, 0.45, 0.25);
        Bell(buf, 0.18, 1174.7, 0.5, 0.3);
        Bell(buf, 0.30, 1568.0, 0.7, 0.6);
        Bell(buf, 0.30, 784.0, 0.35, 0.6);
        return Normalise(FadeOut(buf, 0.2), 0.75f);
    }

    private static float[] MusicMenu()
    {
        const double beat = 0.5;
        var buf = Buffer(8 * 4 * beat);
        // Chord roots as MIDI notes, and the triad above each.
        (int Root, int[] Triad)[] chords =
        [
            (48, [60, 64, 67]),
            (45, [57, 60, 64]),
            (41, [57, 60, 65]),
            (43, [55, 59, 62]),
        ];
        int[] arpeggio = [0, 1, 2, 1, 0, 1, 2, 1];
        for (int bar = 0; bar < 8; bar++)
        {
            var (root, triad) = chords[bar / 2 % 4];
            double barStart = bar * 4 * beat;
            if (bar % 2 == 0)
            {
                foreach (int note in triad)
                    Pad(buf, barStart, 8 * beat, Midi(note), 0.06);
            }

            Bass(buf, barStart, 1.6 * beat, Midi(root), 0.22);
            Bass(buf, barStart + 2 * beat, 1.2 * beat, Midi(root), 0.18);
            Bass(buf, barStart + 3.5 * beat, 0.45 * beat, Midi(root + 7), 0.13);
            for (int step = 0; step < 8; step++)
                Pluck(buf, barStart + step * beat / 2, Midi(triad[arpeggio[step]] + 12), step % 2 == 0 ? 0.12 : 0.09, 0.22);

            Kick(buf, barStart, 0.22);
            Kick(buf, barStart + 2 * beat, 0.18);
            for (int b = 0; b < 4; b++)
                Hat(buf, barStart + b * beat + beat / 2, 0.045);
            Snare(buf, barStart + beat, 0.08);
            Snare(buf, barStart + 3 * beat, 0.08);
        }

        return Normalise(buf, 0.5f);
    }

    /// <summary>Light groove for the garage: Am7, Dm7, G7, Cmaj7, one bar each, twice, at 128 beats a minute (15 s).</summary>
    private static float[] MusicGarage()
    {
        const double beat = 60.0 / 128.0;
        var buf = Buffer(8 * 4 * beat);
        (int Root, int[] Chord)[] chords =
        [
            (45, [57, 60, 64, 67]),
            (38, [57, 60, 62, 65]),
            (43, [55, 59, 62, 65]),
            (36, [55, 59, 60, 64]),
        ];
        // Bass line per bar, as (beat, semitones above the root, length in beats).
        (double At, int Step, double Length)[] bassLine = [(0, 0, 0.9), (1.5, 12, 0.4), (2, 7, 0.9), (3.5, 10, 0.4)];
        for (int bar = 0; bar < 8; bar++)
        {
            var (root, chord) = chords[bar % 4];
            double barStart = bar * 4 * beat;
            foreach (var (at, step, length) in bassLine)
                Bass(buf, barStart + at * beat, length * beat, Midi(root + step), 0.24);
            // Keys stab on the off-beats of two and four, the upbeat of the groove.
            foreach (double at in (ReadOnlySpan<double>)[1.5, 3.5])
            {
                foreach (int note in chord)
                    Keys(buf, barStart + at * beat, 0.9 * beat, Midi(note), 0.07);
            }

            Kick(buf, barStart, 0.26);
            Kick(buf, barStart + 2 * beat, 0.22);
            Kick(buf, barStart + 2.75 * beat, 0.13);
            Snare(buf, barStart + beat, 0.16);
            Snare(buf, barStart + 3 * beat, 0.16);
            for (int e = 0; e < 8; e++)
                Hat(buf, barStart + e * beat / 2, e % 2 == 1 ? 0.05 : 0.025);
        }

        return Normalise(buf, 0.5f);
    }

    // ---- instruments ----------------------------------------------------------------------

    private const double Tau = 2 * Math.PI;

    /// <summary>A bell: a few partials, the upper ones slightly inharmonic and dying faster.</summary>
    private static void Bell(float[] buf, double start, double freq, double amp, double decay)
    {
        ReadOnlySpan<(double Ratio, double Gain, double Decay)> partials = [(1.0, 1.0, 1.0), (2.01, 0.35, 0.6), (2.76, 0.2, 0.35), (5.4, 0.08, 0.2)];
        int from = Seconds(start);
        int count = Math.Min(Seconds(decay * 6), buf.Length - from);
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)SampleRate;
            double s = 0;
            foreach (var p in partials)
                s += p.Gain * Math.Exp(-t / (decay * p.Decay)) * Math.Sin(Tau * freq * p.Ratio * t);
            buf[from + i] += (float)(amp * Attack(t, 0.002) * s);
        }
    }

    /// <summary>A soft sustained chord voice: two slightly detuned sines with a faint octave, slow in and out.</summary>
    private static void Pad(float[] buf, double start, double length, double freq, double amp)
        => Voice(buf, start, length + 0.4, t =>
        {
            double s = Math.Sin(Tau * freq * 0.998 * t) + Math.Sin(Tau * freq * 1.002 * t) + 0.2 * Math.Sin(Tau * 2 * freq * t);
            return amp * 0.5 * s * Attack(t, 0.4) * Release(t, length + 0.4, 0.6);
        });

    /// <summary>A plucked note with soft, quickly falling upper harmonics.</summary>
    private static void Pluck(float[] buf, double start, double freq, double amp, double decay)
        => Voice(buf, start, decay * 5, t =>
        {
            double s = 0;
            for (int h = 1; h <= 5; h++)
                s += Math.Sin(Tau * freq * h * t) / (h * h) * Math.Exp(-t * h / decay);
            return amp * Attack(t, 0.004) * s;
        });

    /// <summary>A round bass note: a sine with a little second harmonic.</summary>
    private static void Bass(float[] buf, double start, double length, double freq, double amp)
        => Voice(buf, start, length + 0.05, t =>
        {
            double s = Math.Sin(Tau * freq * t) + 0.3 * Math.Sin(Tau * 2 * freq * t) * Math.Exp(-t / 0.15);
            return amp * s * Attack(t, 0.008) * Math.Exp(-t / 0.6) * Release(t, length + 0.05, 0.05);
        });

    /// <summary>An electric-piano-like note: a sine, its octave and a quickly fading bell partial, with a gentle tremolo.</summary>
    private static void Keys(float[] buf, double start, double length, double freq, double amp)
        => Voice(buf, start, length + 0.1, t =>
        {
            double s = Math.Sin(Tau * freq * t) + 0.3 * Math.Sin(Tau * 2 * freq * t) * Math.Exp(-t / 0.3)
                       + 0.15 * Math.Sin(Tau * 7 * freq * t) * Math.Exp(-t / 0.02);
            double tremolo = 1 - 0.15 * (0.5 - 0.5 * Math.Cos(Tau * 5 * t));
            return amp * s * tremolo * Attack(t, 0.005) * Math.Exp(-t / 0.5) * Release(t, length + 0.1, 0.1);
        });

    /// <summary>A soft kick: a sine falling from 110 to 45 Hz.</summary>
    private static void Kick(float[] buf, double start, double amp)
    {
        double phase = 0;
        Voice(buf, start, 0.3, t =>
        {
            double freq = 45 + 65 * Math.Exp(-t / 0.04);
            phase += Tau * freq / SampleRate;
            return amp * Math.Sin(phase) * Attack(t, 0.002) * Math.Exp(-t / 0.09);
        });
    }

    /// <summary>A closed hi-hat: high-passed noise with a very short decay.</summary>
    private static void Hat(float[] buf, double start, double amp)
    {
        var noise = new Noise((uint)(start * 1000) + 7);
        double previous = 0;
        Voice(buf, start, 0.06, t =>
        {
            double n = noise.Next();
            double high = n - previous;
            previous = n;
            return amp * high * Math.Exp(-t / 0.015);
        });
    }

    /// <summary>A light snare: low-passed noise over a short tone.</summary>
    private static void Snare(float[] buf, double start, double amp)
    {
        var noise = new Noise((uint)(start * 1000) + 13);
        double low = 0;
        Voice(buf, start, 0.25, t =>
        {
            low += 0.45 * (noise.Next() - low);
            double tone = 0.5 * Math.Sin(Tau * 185 * t) * Math.Exp(-t / 0.04);
            return amp * (low * Math.Exp(-t / 0.07) + tone) * Attack(t, 0.001);
        });
    }

    /// <summary>Adds a voice of <paramref name="length"/> seconds, wrapping round the end of the buffer.</summary>
    private static void Voice(float[] buf, double start, double length, Func<double, double> sample)
    {
        int from = Seconds(start);
        int count = Math.Min(Seconds(length), buf.Length);
        for (int i = 0; i < count; i++)
            buf[(from + i) % buf.Length] += (float)sample(i / (double)SampleRate);
    }

    // ---- helpers --------------------------------------------------------------------------

    private static float[] Buffer(double seconds) => new float[Seconds(seconds)];

    private static int Seconds(double seconds) => (int)Math.Round(seconds * SampleRate);

    private static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    private static double Attack(double t, double time) => t >= time ? 1 : t / time;

    private static double Release(double t, double length, double time) => t <= length - time ? 1 : Math.Max(0, (length - t) / time);

    /// <summary>Fades the last <paramref name="seconds"/> out, so a ringing tail never ends in a click.</summary>
    private static float[] FadeOut(float[] buf, double seconds)
    {
        int count = Math.Min(Seconds(seconds), buf.Length);
        for (int i = 0; i < count; i++)
            buf[buf.Length - 1 - i] *= i / (float)count;
        return buf;
    }

    private static float[] Normalise(float[] buf, float peak)
    {
        float max = 0f;
        foreach (float s in buf)
            max = Math.Max(max, Math.Abs(s));
        if (max > 0f)
        {
            float scale = peak / max;
            for (int i = 0; i < buf.Length; i++)
                buf[i] *= scale;
        }

        return buf;
    }

    /// <summary>A small deterministic white-noise source, so every run renders the same sounds.</summary>
    private sealed class Noise(uint seed)
    {
        private uint _state = seed == 0 ? 1u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
