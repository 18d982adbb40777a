using System.Runtime.CompilerServices;

namespace Emberline.Game.Sound;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

public enum FilterKind { None, LowPass, HighPass, BandPass }

/// <summary>
/// An attack-decay-sustain-release envelope, times in seconds. The release starts from whatever
/// level the note had when it was let go, so a short note never jumps.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A percussive shape: rise, then fall to silence over <paramref name="decay"/>.</summary>
    public static Adsr Hit(float attack, float decay) => new(attack, decay, 0f, 0.005f);

    [MethodImpl(Synth.PerSample)]
    public float Level(float t, float held)
    {
        if (t < 0f) return 0f;
        if (t < held) return Held(t);
        float r = Release <= 0f ? 1f : (t - held) / Release;
        if (r >= 1f) return 0f;
        float k = 1f - r;
        return Held(held) * k * k;
    }

    [MethodImpl(Synth.PerSample)]
    private float Held(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay)
        {
            // An exponential-looking fall (squared), which sounds natural for plucks and bells.
            float k = 1f - t / Decay;
            return Sustain + (1f - Sustain) * k * k;
        }
        return Sustain;
    }
}

/// <summary>
/// One synthesised voice: an oscillator with an optional pitch sweep and vibrato, an envelope and a
/// filter whose cutoff may glide. Used for notes of the music and for layers of the effects.
/// </summary>
public sealed record Voice
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    public Adsr Envelope { get; init; } = new(0.005f, 0.1f, 0.7f, 0.1f);
    public float Gain { get; init; } = 1f;
    /// <summary>Pulse width of the square wave, 0..1.</summary>
    public float Duty { get; init; } = 0.5f;
    /// <summary>A second oscillator detuned by this many cents and mixed in equally (0: none): warmth.</summary>
    public float DetuneCents { get; init; }
    /// <summary>Pitch starts this many semitones off and glides to the note's pitch over <see cref="SweepSeconds"/>.</summary>
    public float SweepSemitones { get; init; }
    public float SweepSeconds { get; init; } = 0.05f;
    public float VibratoCents { get; init; }
    public float VibratoHz { get; init; } = 5f;
    public float VibratoDelay { get; init; }
    public FilterKind Filter { get; init; } = FilterKind.None;
    public float CutoffHz { get; init; } = 4000f;
    /// <summary>Cutoff at the end of the note; the filter glides exponentially (0: fixed cutoff).</summary>
    public float CutoffEndHz { get; init; }
    public float Q { get; init; } = 0.707f;
    /// <summary>Extra partials as (frequency ratio, level, decay seconds): bells and marimbas.</summary>
    public (float Ratio, float Level, float Decay)[] Partials { get; init; } = [];
    public uint Seed { get; init; } = 1;

    /// <summary>Seconds of sound a note held for <paramref name="held"/> seconds produces, release included.</summary>
    public float Length(float held) => held + Envelope.Release;

    /// <summary>
    /// Renders a note of <paramref name="freq"/> Hz held <paramref name="held"/> seconds, at
    /// <paramref name="velocity"/>, into a fresh buffer. Pure: all state lives in locals.
    /// </summary>
    public float[] Render(float freq, float held, float velocity = 1f, int sampleRate = Synth.SampleRate)
    {
        var buf = new float[SampleCount(held, sampleRate)];
        RenderInto(buf, freq, held, velocity, sampleRate);
        return buf;
    }

    /// <summary>Samples that a note held <paramref name="held"/> seconds renders, release included.</summary>
    public int SampleCount(float held, int sampleRate = Synth.SampleRate) =>
        Math.Max(1, (int)MathF.Ceiling(Length(held) * sampleRate));

    /// <summary>
    /// As <see cref="Render"/>, into the first <see cref="SampleCount"/> samples of <paramref name="buf"/>
    /// (a buffer the caller reuses from note to note); the rest of it is left alone.
    /// </summary>
    [MethodImpl(Synth.PerSample)]
    public void RenderInto(Span<float> buf, float freq, float held, float velocity = 1f, int sampleRate = Synth.SampleRate)
    {
        int n = SampleCount(held, sampleRate);
        if (buf.Length < n)
            throw new ArgumentException($"A note of {held} s needs {n} samples, the buffer holds {buf.Length}.", nameof(buf));
        double phase = 0.0, phase2 = 0.0;
        var partialPhase = Partials.Length <= 16 ? stackalloc double[Partials.Length] : new double[Partials.Length];
        var noise = new Rng(Seed);
        var filter = new Biquad();
        float cutoff = CutoffHz;
        float total = n / (float)sampleRate;
        float detune = MathF.Pow(2f, DetuneCents / 1200f);
        float noiseHeld = 0f;
        double noisePhase = 0.0;
        var partialGain = Partials.Length <= 16 ? stackalloc float[Partials.Length] : new float[Partials.Length];
        float f = freq;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sampleRate;
            // Pitch and partial decays change slowly: work them out at a control rate of one in
            // 16 samples, which keeps the long music loops cheap to synthesise.
            if ((i & 15) == 0)
            {
                f = freq;
                if (SweepSemitones != 0f && t < SweepSeconds)
                    f *= MathF.Pow(2f, SweepSemitones * (1f - t / SweepSeconds) / 12f);
                if (VibratoCents != 0f && t > VibratoDelay)
                {
                    float depth = VibratoCents * MathF.Min(1f, (t - VibratoDelay) * 4f);
                    f *= MathF.Pow(2f, depth * MathF.Sin(MathF.Tau * VibratoHz * (t - VibratoDelay)) / 1200f);
                }
                for (int p = 0; p < Partials.Length; p++)
                    partialGain[p] = Partials[p].Level * MathF.Exp(-t / Partials[p].Decay);
            }
            float s;
            if (Wave == Waveform.Noise)
            {
                // Sample-and-hold noise: the "pitch" sets how often a new value is drawn, which
                // colours the hiss from rumble to sizzle.
                noisePhase += f / sampleRate;
                if (noisePhase >= 1.0 || i == 0)
                {
                    noisePhase -= Math.Floor(noisePhase);
                    noiseHeld = noise.NextSigned();
                }
                s = noiseHeld;
            }
            else
            {
                s = Synth.Osc(Wave, (float)phase, Duty);
                if (DetuneCents != 0f)
                    s = 0.5f * (s + Synth.Osc(Wave, (float)phase2, Duty));
            }
            phase += f / sampleRate;
            if (phase >= 1.0) phase -= Math.Floor(phase);
            phase2 += f * detune / sampleRate;
            if (phase2 >= 1.0) phase2 -= Math.Floor(phase2);
            for (int p = 0; p < Partials.Length; p++)
            {
                partialPhase[p] += f * Partials[p].Ratio / sampleRate;
                if (partialPhase[p] >= 1.0) partialPhase[p] -= Math.Floor(partialPhase[p]);
                s += partialGain[p] * MathF.Sin(MathF.Tau * (float)partialPhase[p]);
            }
            if (Filter != FilterKind.None)
            {
                if (i == 0 || (CutoffEndHz > 0f && (i & 31) == 0))
                {
                    if (CutoffEndHz > 0f)
                        cutoff = CutoffHz * MathF.Pow(CutoffEndHz / CutoffHz, t / total);
                    filter.Set(Filter, cutoff, Q, sampleRate);
                }
                s = filter.Process(s);
            }
            buf[i] = s * Envelope.Level(t, held) * Gain * velocity;
        }
    }
}

/// <summary>A biquad filter (the usual cookbook coefficients); a struct so each note owns its state.</summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

    [MethodImpl(Synth.PerSample)]
    public void Set(FilterKind kind, float cutoff, float q, int sampleRate)
    {
        float f = Math.Clamp(cutoff, 10f, sampleRate * 0.45f);
        float w = MathF.Tau * f / sampleRate;
        float cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * MathF.Max(q, 0.05f));
        float a0 = 1f + alpha;
        switch (kind)
        {
            case FilterKind.HighPass:
                _b0 = (1f + cos) / 2f; _b1 = -(1f + cos); _b2 = (1f + cos) / 2f;
                break;
            case FilterKind.BandPass:
                _b0 = alpha; _b1 = 0f; _b2 = -alpha;
                break;
            default:
                _b0 = (1f - cos) / 2f; _b1 = 1f - cos; _b2 = (1f - cos) / 2f;
                break;
        }
        _a1 = -2f * cos; _a2 = 1f - alpha;
        _b0 /= a0; _b1 /= a0; _b2 /= a0; _a1 /= a0; _a2 /= a0;
    }

    [MethodImpl(Synth.PerSample)]
    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return y;
    }
}

/// <summary>A one-pole low-pass: the gentlest smoothing, for rounding off noise.</summary>
public struct OnePole
{
    private float _y;
    private readonly float _k;

    public OnePole(float cutoff, int sampleRate = Synth.SampleRate)
    {
        _k = 1f - MathF.Exp(-MathF.Tau * cutoff / sampleRate);
        _y = 0f;
    }

    [MethodImpl(Synth.PerSample)]
    public float Process(float x) => _y += _k * (x - _y);
}

/// <summary>A small xorshift generator: deterministic noise without a shared random source.</summary>
public struct Rng(uint seed)
{
    private uint _s = seed == 0 ? 0x9E3779B9u : seed;

    [MethodImpl(Synth.PerSample)]
    public float Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return (_s >> 8) / 16777216f;
    }

    [MethodImpl(Synth.PerSample)]
    public float NextSigned() => Next() * 2f - 1f;
}

/// <summary>Oscillators and buffer helpers shared by effects and music.</summary>
public static class Synth
{
    public const int SampleRate = Emberline.Engine.AudioClip.DefaultSampleRate;

    /// <summary>
    /// For the code run once a sample: compiled optimised from its first call. A launch makes every
    /// sound in its first second, before the runtime would get round to recompiling the quick first
    /// versions, which run several times slower.
    /// </summary>
    public const MethodImplOptions PerSample = MethodImplOptions.AggressiveOptimization;

    /// <summary>One oscillator sample at phase 0..1.</summary>
    [MethodImpl(Synth.PerSample)]
    public static float Osc(Waveform wave, float phase, float duty = 0.5f) => wave switch
    {
        Waveform.Sine => MathF.Sin(MathF.Tau * phase),
        Waveform.Square => phase < duty ? 1f : -1f,
        Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        Waveform.Saw => 2f * phase - 1f,
        _ => 0f,
    };

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>
    /// Zeros for notes to be mixed into. A large array is fresh memory that the collector hands out
    /// untouched, and mixing reads each sample before it writes it: a page read first maps the shared
    /// zero page, and the write after it must swap that for a page of its own, stopping every core
    /// the start-up's workers run on to flush their address caches. Written through once here, each
    /// page comes in once, already writable.
    /// </summary>
    public static float[] MixBuffer(int samples)
    {
        var buf = new float[samples];
        buf.AsSpan().Clear();
        return buf;
    }

    /// <summary>
    /// Adds <paramref name="src"/> into <paramref name="dst"/> from <paramref name="offset"/>; with
    /// <paramref name="wrap"/> the part past the end comes round to the start, which is what
    /// makes a loop seamless: the tails of the last notes sound under the first ones.
    /// </summary>
    [MethodImpl(Synth.PerSample)]
    public static void MixInto(float[] dst, ReadOnlySpan<float> src, int offset, float gain = 1f, bool wrap = false)
    {
        int n = dst.Length;
        for (int i = 0; i < src.Length; i++)
        {
            int j = offset + i;
            if (j >= n)
            {
                if (!wrap) break;
                j %= n;
            }
            if (j < 0) continue;
            dst[j] += src[i] * gain;
        }
    }

    /// <summary>Scales the buffer so its largest magnitude is <paramref name="peak"/>.</summary>
    [MethodImpl(Synth.PerSample)]
    public static float[] Normalize(float[] buf, float peak)
    {
        float max = 0f;
        foreach (float v in buf) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return buf;
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
        return buf;
    }

    /// <summary>Short fades at both ends, so a one-shot starts and stops without a click.</summary>
    [MethodImpl(Synth.PerSample)]
    public static float[] Fade(float[] buf, float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        int fi = Math.Min(buf.Length, Samples(inSeconds)), fo = Math.Min(buf.Length, Samples(outSeconds));
        for (int i = 0; i < fi; i++) buf[i] *= i / (float)fi;
        for (int i = 0; i < fo; i++) buf[buf.Length - 1 - i] *= i / (float)fo;
        return buf;
    }
}
