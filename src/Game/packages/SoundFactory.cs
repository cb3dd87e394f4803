/*
 * Synthesises the game's sound effects and music from a table that maps each name to a function
 * returning samples. Create looks a name up and hands its function to a new AudioClip, so the
 * lookup computes no samples. Effects start from Tone, Sweep or Noise, which share one envelope,
 * and are layered with Mix or joined with Concat. Music instead lays Pluck and Pad voices on a
 * timeline through Add. Every builder fills a fresh array, so one recipe can't disturb another.
 */
namespace Qelvar.GameCore;

/// <summary>
/// The game's sounds, made by code: short tones, sweeps and filtered noise with soft envelopes, and one music loop,
/// as mono PCM samples at <see cref="SampleRate"/>. Every sound comes out the same each time (the noise has its own
/// fixed seed), and the samples are made only when a clip is first played.
/// </summary>
public static class SoundFactory
{
    public const int SampleRate = 22050;
    public const string MusicName = "GamePlayMatchThree";

    enum Wave { Sine, Triangle, Square, Saw }

    /// <summary>The names of the sound files the game has.</summary>
    public static IReadOnlyCollection<string> Names => _recipes.Keys;

    /// <summary>
    /// Keys match by exact case. The values are functions so that loading the class doesn't compute
    /// every sound, including 40 seconds of music. Recipes that use noise pass different seeds,
    /// which keeps variants such as crack1 and crack2 from sharing the same hiss.
    /// </summary>
    static readonly Dictionary<string, Func<float[]>> _recipes = new(StringComparer.Ordinal)
    {
        ["click"] = () => Tone(1400, 0.04f, Wave.Triangle, 0.5f, 0.002f),
        ["pop1"] = () => Mix(Sweep(700, 1400, 0.09f, Wave.Sine, 0.6f), Noise(0.03f, 0.15f, 0.3f)),
        ["pop2"] = () => Mix(Sweep(780, 1560, 0.09f, Wave.Sine, 0.6f), Noise(0.03f, 0.15f, 0.3f, 2)),
        ["pop3"] = () => Mix(Sweep(860, 1720, 0.09f, Wave.Sine, 0.6f), Noise(0.03f, 0.15f, 0.3f, 3)),
        ["tap"] = () => Mix(Tone(180, 0.06f, Wave.Sine, 0.6f), Noise(0.02f, 0.2f, 0.15f, 4)),
        ["press"] = () => Tone(520, 0.05f, Wave.Triangle, 0.4f),
        ["release"] = () => Tone(390, 0.05f, Wave.Triangle, 0.35f),
        ["sparkle"] = () => Concat(Tone(1320, 0.05f, Wave.Sine, 0.35f), Tone(1760, 0.05f, Wave.Sine, 0.3f), Tone(2640, 0.08f, Wave.Sine, 0.25f)),
        ["swish"] = () => Noise(0.16f, 0.5f, 0.4f, 5, sweepUp: true),
        ["bonk"] = () => Sweep(260, 140, 0.16f, Wave.Square, 0.3f),
        ["crack1"] = () => Mix(Noise(0.08f, 0.8f, 0.5f, 6), Tone(240, 0.05f, Wave.Saw, 0.2f)),
        ["crack2"] = () => Mix(Noise(0.08f, 0.8f, 0.5f, 7), Tone(300, 0.05f, Wave.Saw, 0.2f)),
        ["shatter"] = () => Mix(Noise(0.35f, 0.9f, 0.5f, 8), Sweep(1800, 900, 0.2f, Wave.Triangle, 0.15f)),
        ["boom"] = () => Mix(Noise(0.6f, 0.08f, 0.8f, 9), Sweep(120, 40, 0.5f, Wave.Sine, 0.7f)),
        ["zap"] = () => Sweep(2200, 300, 0.25f, Wave.Saw, 0.3f),
        ["bigboom"] = () => Mix(Noise(0.9f, 0.05f, 0.85f, 10), Sweep(90, 28, 0.8f, Wave.Sine, 0.8f), Sweep(200, 60, 0.3f, Wave.Triangle, 0.3f)),
        ["fuse"] = () => Mix(Noise(0.18f, 0.95f, 0.25f, 11, sweepUp: true), Sweep(500, 1200, 0.18f, Wave.Triangle, 0.2f)),
        ["whistle"] = () => Concat(Sweep(600, 2400, 0.35f, Wave.Sine, 0.35f), Mix(Noise(0.25f, 0.9f, 0.45f, 12), Tone(1800, 0.1f, Wave.Triangle, 0.2f))),
        ["crackle"] = () => Concat(Noise(0.05f, 1f, 0.5f, 13), Noise(0.04f, 0.9f, 0.35f, 14), Noise(0.06f, 1f, 0.45f, 15), Noise(0.05f, 0.8f, 0.3f, 16)),
        ["tick"] = () => Tone(2000, 0.015f, Wave.Square, 0.3f, 0.001f),
        ["bubble"] = () => Concat(Sweep(300, 900, 0.07f, Wave.Sine, 0.4f), Sweep(400, 1100, 0.07f, Wave.Sine, 0.35f)),
        ["note"] = () => Tone(880, 0.1f, Wave.Triangle, 0.4f),
        ["drip"] = () => Sweep(1500, 600, 0.1f, Wave.Sine, 0.45f),
        ["icecrack"] = () => Mix(Noise(0.06f, 1f, 0.4f, 17), Tone(2600, 0.06f, Wave.Sine, 0.25f, 0.001f)),
        ["iceshatter"] = () => Mix(Noise(0.3f, 1f, 0.45f, 18), Sweep(3200, 1800, 0.25f, Wave.Sine, 0.2f)),
        ["rubble"] = () => Mix(Noise(0.4f, 0.25f, 0.6f, 19), Sweep(160, 70, 0.3f, Wave.Triangle, 0.35f)),
        ["crumble"] = () => Concat(Noise(0.07f, 0.35f, 0.45f, 20), Noise(0.09f, 0.3f, 0.35f, 21)),
        ["clink"] = () => Mix(Tone(3100, 0.12f, Wave.Sine, 0.3f, 0.001f), Tone(4650, 0.08f, Wave.Sine, 0.15f, 0.001f)),
        ["frostgrow"] = () => Mix(Noise(0.25f, 1f, 0.2f, 22, sweepUp: true), Sweep(1200, 2400, 0.25f, Wave.Sine, 0.15f)),
        ["rocket"] = () => Concat(Sweep(300, 1600, 0.3f, Wave.Saw, 0.25f), Mix(Noise(0.2f, 0.6f, 0.5f, 23), Sweep(900, 200, 0.2f, Wave.Sine, 0.3f))),
        ["squish"] = () => Mix(Sweep(420, 180, 0.14f, Wave.Sine, 0.5f), Noise(0.08f, 0.2f, 0.25f, 24)),
        ["cheer"] = () => Concat(Sweep(500, 900, 0.08f, Wave.Triangle, 0.35f), Sweep(700, 1300, 0.12f, Wave.Triangle, 0.35f)),
        ["thud"] = () => Mix(Tone(140, 0.1f, Wave.Sine, 0.6f), Noise(0.06f, 0.3f, 0.35f, 25)),
        ["papertear"] = () => Concat(Noise(0.05f, 0.7f, 0.4f, 26), Noise(0.07f, 0.6f, 0.35f, 27), Noise(0.05f, 0.8f, 0.3f, 28)),
        ["clack"] = () => Mix(Tone(900, 0.05f, Wave.Square, 0.25f, 0.001f), Noise(0.04f, 0.6f, 0.3f, 29)),
        ["win"] = () => Concat(Tone(523, 0.12f, Wave.Triangle, 0.45f), Tone(659, 0.12f, Wave.Triangle, 0.45f), Tone(784, 0.12f, Wave.Triangle, 0.45f), Tone(1047, 0.35f, Wave.Triangle, 0.5f)),
        ["lose"] = () => Concat(Tone(392, 0.18f, Wave.Triangle, 0.45f), Tone(349, 0.18f, Wave.Triangle, 0.45f), Tone(262, 0.45f, Wave.Triangle, 0.45f)),
        [MusicName] = Music,
    };

    public static bool Has(string name) => _recipes.ContainsKey(name);

    /// <summary>A clip of a named sound (its samples are made when first needed); null for a name the game lacks.</summary>
    public static AudioClip? Create(string name) =>
        _recipes.TryGetValue(name, out var make) ? new AudioClip(name, SampleRate, 1, make) : null;

    /// <summary>
    /// Truncates to whole samples, so 0.015 s gives 330 (from 330.75). The minimum of 1 keeps the
    /// divisions by n in the callers valid for a zero or tiny length.
    /// </summary>
    static int Samples(float seconds) => Math.Max(1, (int)(seconds * SampleRate));

    /// <summary>The loudness over a sound: a short rise, then an exponential fall to silence at the end.</summary>
    static float Envelope(int i, int n, float attack)
    {
        float t = (float)i / SampleRate;
        float rise = attack <= 0 ? 1f : Math.Min(1f, t / attack);
        // The exponential alone would stop at about 2% and could click; the linear factor takes it
        // down to nearly nothing. Halfway through, the level is exp(-2) * 0.5, about 0.07.
        float fall = MathF.Exp(-4f * i / n) * (1f - (float)i / n);
        return rise * fall;
    }

    static float Osc(Wave wave, float phase)
    {
        // Keeps only the fraction of the phase, so one cycle is 0 to 1 whatever the running total.
        float p = phase - MathF.Floor(phase);
        // Square and saw are scaled to 0.6 because their strong overtones sound louder than a sine
        // or triangle of equal peak.
        return wave switch
        {
            Wave.Sine => MathF.Sin(p * MathF.Tau),
            Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
            Wave.Square => p < 0.5f ? 0.6f : -0.6f,
            _ => (2f * p - 1f) * 0.6f,
        };
    }

    static float[] Tone(float freq, float seconds, Wave wave, float volume, float attack = 0.005f) =>
        Sweep(freq, freq, seconds, wave, volume, attack);

    static float[] Sweep(float from, float to, float seconds, Wave wave, float volume, float attack = 0.005f)
    {
        int n = Samples(seconds);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float f = from + (to - from) * i / n;
            // Sums the phase step by step because the pitch changes. Multiplying the current pitch
            // by elapsed time would overshoot: a sweep from 700 to 1400 Hz would end near 2100 Hz.
            phase += f / SampleRate;
            s[i] = Osc(wave, (float)phase) * volume * Envelope(i, n, attack);
        }
        return s;
    }

    /// <summary>Noise through a one-pole low-pass filter (0..1: dull to bright), from a fixed seed.</summary>
    static float[] Noise(float seconds, float brightness, float volume, uint seed = 1, bool sweepUp = false)
    {
        int n = Samples(seconds);
        var s = new float[n];
        // Spreads small seeds over the whole state; the product wraps at 32 bits. The state must
        // not be zero, since the xorshift below would then stay at zero and give a constant -1
        // instead of noise.
        uint state = 0x9E3779B9u ^ (seed * 2654435761u);
        float y = 0f;
        for (int i = 0; i < n; i++)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            float white = state / (float)uint.MaxValue * 2f - 1f;
            // A rising sweep opens the filter from 20% of the brightness to nearly all of it:
            // swish goes from 0.1 to 0.5.
            float k = sweepUp ? brightness * (0.2f + 0.8f * i / n) : brightness;
            // Moves y a fraction k of the way to the new value. At 1 the noise passes unfiltered;
            // small values smooth it and also make it quieter, so dull sounds need more volume.
            y += (white - y) * Math.Clamp(k, 0.01f, 1f);
            s[i] = y * volume * Envelope(i, n, 0.01f);
        }
        return s;
    }

    static float[] Mix(params float[][] parts)
    {
        // The result is as long as the longest part, and shorter parts simply end early. At least
        // one part is required, as Max throws on an empty array.
        var s = new float[parts.Max(p => p.Length)];
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++) s[i] += p[i];
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return s;
    }

    /// <summary>
    /// Each part keeps its own envelope, so joins fall where the sound is almost silent.
    /// </summary>
    static float[] Concat(params float[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>
    /// A calm loop of 16 bars at 96 beats a minute: soft bass notes and chords over C, A minor, F and G, and a
    /// bell-like line on top. Its end meets its start, so it loops without a click.
    /// </summary>
    static float[] Music()
    {
        const float beat = 60f / 96f;
        int[][] chords = [[48, 55, 64], [45, 52, 60], [41, 48, 57], [43, 50, 59]];
        // One entry per beat, with -1 as a rest; the 16 entries span four bars, like the chord
        // cycle.
        int[] melody = [76, 74, 72, 74, 76, 76, 76, -1, 74, 74, 74, -1, 76, 79, 79, -1];
        int bars = 16;
        int n = Samples(bars * 4 * beat);
        var s = new float[n];
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % 4];
            int start = (int)(bar * 4 * beat * SampleRate);
            Add(s, start, Pad(chord, 4 * beat));
            for (int b = 0; b < 4; b++)
            {
                // Computed from the beat's index rather than by adding a rounded length, so the
                // rounding of 13781.25 samples per beat never builds up.
                int at = (int)((bar * 4 + b) * beat * SampleRate);
                Add(s, at, Pluck(Midi(chord[0] - 12), beat * 0.9f, 0.22f, Wave.Triangle));
                int note = melody[(bar * 4 + b) % melody.Length];
                // The melody sounds only in odd bars: bar 1 plays entries 4 to 7 and bar 3 entries
                // 12 to 15.
                if (note > 0 && bar % 2 == 1) Add(s, at, Pluck(Midi(note), beat * 0.8f, 0.12f, Wave.Sine));
            }
        }
        // A short fade at both ends so the loop joins without a click.
        int fade = SampleRate / 50;
        // Covers 441 samples, or 20 ms, at each end. With k = 0 at i = 0, the first and last
        // samples become exactly zero.
        for (int i = 0; i < fade; i++)
        {
            float k = (float)i / fade;
            s[i] *= k;
            s[n - 1 - i] *= k;
        }
        // The voices peak at about 0.49 together (0.15 pad, 0.22 bass, 0.12 melody), so this limit
        // matters only if they are made louder.
        for (int i = 0; i < n; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return s;
    }

    /// <summary>
    /// Note 69 is 440 Hz and 12 steps double the pitch, so 57 gives 220 Hz. Dividing by 12f keeps
    /// the fraction that whole-number division would lose.
    /// </summary>
    static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>
    /// A fixed pitch lets the phase come straight from i. The level rises over 10 ms, then decays
    /// to about 5% at the end.
    /// </summary>
    static float[] Pluck(float freq, float seconds, float volume, Wave wave)
    {
        int n = Samples(seconds);
        var s = new float[n];
        for (int i = 0; i < n; i++)
            s[i] = Osc(wave, freq * i / SampleRate) * volume * MathF.Exp(-3f * i / n) * Math.Min(1f, i / (0.01f * SampleRate));
        return s;
    }

    /// <summary>
    /// The sine envelope is zero at the bar's edges, so chords change without a jump. Each note
    /// adds at most 0.05.
    /// </summary>
    static float[] Pad(int[] notes, float seconds)
    {
        int n = Samples(seconds);
        var s = new float[n];
        foreach (var note in notes)
        {
            float f = Midi(note);
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / n;
                float env = MathF.Sin(MathF.PI * t);   // swells and fades within the bar
                s[i] += Osc(Wave.Sine, f * i / SampleRate) * 0.05f * env;
            }
        }
        return s;
    }

    /// <summary>
    /// Adds in place without limiting the sum, and drops whatever runs past the end of the target;
    /// the start must not be negative.
    /// </summary>
    static void Add(float[] into, int at, float[] part)
    {
        for (int i = 0; i < part.Length && at + i < into.Length; i++) into[at + i] += part[i];
    }
}
