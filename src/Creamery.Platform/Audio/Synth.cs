namespace Creamery.Platform;

/// <summary>Wave shapes of <see cref="Synth"/>.</summary>
public enum Wave { Sine, Triangle, Square, Saw, Noise }

/// <summary>
/// One synthesised note: a wave whose pitch sweeps exponentially from <see cref="frequency"/> to
/// <see cref="endFrequency"/>, under an attack–decay–sustain–release envelope, through an optional one-pole
/// low-pass, with optional vibrato. Times are seconds.
/// </summary>
public struct Tone
{
    public Wave wave;
    public float frequency;
    /// <summary>0 keeps <see cref="frequency"/>.</summary>
    public float endFrequency;
    public float attack, decay, sustain, hold, release;
    public float volume;
    /// <summary>Duty of the square wave, 0..1 (0.5 when 0).</summary>
    public float duty;
    /// <summary>Cut-off of the low-pass in Hz; 0 leaves it open.</summary>
    public float lowPass;
    public float vibratoDepth, vibratoRate;

    public Tone(Wave wave, float frequency, float seconds, float volume = 0.5f)
    {
        this = default;
        this.wave = wave;
        this.frequency = frequency;
        attack = 0.005f;
        decay = seconds * 0.3f;
        sustain = 0.6f;
        hold = seconds * 0.4f;
        release = seconds * 0.3f;
        this.volume = volume;
    }

    public readonly float seconds => attack + decay + hold + release;
}

/// <summary>
/// The small synthesiser the game's sounds are made with at start-up: oscillators, noise, envelopes, pitch
/// sweeps, simple filters, and mixing of rendered parts at offsets. Everything is mono at 44.1 kHz.
/// </summary>
public static class Synth
{
    public const int Rate = AudioService.SampleRate;

    /// <summary>Renders a tone; <paramref name="seed"/> fixes the noise.</summary>
    public static float[] Render(in Tone t, uint seed = 1)
    {
        var o = new float[Length(t)];
        RenderInto(t, o, seed);
        return o;
    }

    /// <summary>The samples <see cref="Render"/> makes of <paramref name="t"/>.</summary>
    public static int Length(in Tone t) => Math.Max(1, (int)(t.seconds * Rate));

    /// <summary>
    /// Renders a tone into the first <see cref="Length"/> samples of <paramref name="into"/> (overwriting them), for
    /// parts that are mixed in and then dropped; returns them.
    /// </summary>
    public static Span<float> Render(in Tone t, Span<float> into, uint seed = 1)
    {
        var o = into[..Length(t)];
        RenderInto(t, o, seed);
        return o;
    }

    private static void RenderInto(in Tone t, Span<float> o, uint seed)
    {
        int n = o.Length;
        double phase = 0;
        uint rng = seed | 1u;
        float lp = 0f;
        float alpha = t.lowPass > 0f ? 1f - MathF.Exp(-MathF.Tau * t.lowPass / Rate) : 1f;
        float f0 = t.frequency, f1 = t.endFrequency > 0f ? t.endFrequency : t.frequency;
        float duty = t.duty > 0f ? t.duty : 0.5f;
        float held = 0f;
        for (int i = 0; i < n; i++)
        {
            float time = i / (float)Rate;
            float u = n > 1 ? i / (float)(n - 1) : 0f;
            float f = f0 == f1 ? f0 : f0 * MathF.Pow(f1 / f0, u);
            if (t.vibratoDepth > 0f) f *= 1f + t.vibratoDepth * MathF.Sin(MathF.Tau * t.vibratoRate * time);
            phase += f / Rate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float s;
            switch (t.wave)
            {
                case Wave.Triangle: s = 1f - 4f * MathF.Abs(p - 0.5f); break;
                case Wave.Square: s = p < duty ? 0.7f : -0.7f; break;
                case Wave.Saw: s = (2f * p - 1f) * 0.7f; break;
                case Wave.Noise:
                    // sample-and-hold noise: the pitch sets how often a new value is drawn
                    if (phase < (f / Rate) || i == 0) { rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5; held = (rng >> 8) * (2f / 16777215f) - 1f; }
                    s = held;
                    break;
                default: s = MathF.Sin(MathF.Tau * p); break;
            }
            lp += (s - lp) * alpha;
            o[i] = lp * Envelope(t, time) * t.volume;
        }
    }

    /// <summary>The envelope level at <paramref name="time"/> seconds into the tone.</summary>
    public static float Envelope(in Tone t, float time)
    {
        if (time < t.attack) return t.attack > 0f ? time / t.attack : 1f;
        time -= t.attack;
        if (time < t.decay) return 1f - (1f - t.sustain) * (time / t.decay);
        time -= t.decay;
        if (time < t.hold) return t.sustain;
        time -= t.hold;
        if (t.release <= 0f) return 0f;
        float r = 1f - time / t.release;
        return r <= 0f ? 0f : t.sustain * r * r;
    }

    /// <summary>A quick note: a wave at <paramref name="frequency"/>, struck and decaying over <paramref name="seconds"/>.</summary>
    public static Tone Pluck(Wave wave, float frequency, float seconds, float volume = 0.5f) => new(wave, frequency, seconds, volume)
    {
        attack = 0.004f, decay = seconds * 0.25f, sustain = 0.45f, hold = 0f, release = seconds * 0.75f,
    };

    /// <summary>The frequency of a note <paramref name="semitones"/> above A4 (440 Hz).</summary>
    public static float Note(float semitones) => 440f * MathF.Pow(2f, semitones / 12f);

    /// <summary>Parts added together, each at its offset in seconds.</summary>
    public static float[] Mix(params (float[] part, float at)[] parts)
    {
        int n = 1;
        foreach (var (p, at) in parts) n = Math.Max(n, (int)(at * Rate) + p.Length);
        var o = new float[n];
        foreach (var (p, at) in parts) AddInto(o, p, (int)(at * Rate), 1f, wrap: false);
        return o;
    }

    /// <summary>Adds <paramref name="part"/> into <paramref name="into"/> at sample <paramref name="offset"/>; with <paramref name="wrap"/> the tail comes round to the start (for loops).</summary>
    public static void AddInto(float[] into, float[] part, int offset, float gain, bool wrap) => AddInto(into, (ReadOnlySpan<float>)part, offset, gain, wrap);

    /// <inheritdoc cref="AddInto(float[], float[], int, float, bool)"/>
    public static void AddInto(float[] into, ReadOnlySpan<float> part, int offset, float gain, bool wrap)
    {
        for (int i = 0; i < part.Length; i++)
        {
            int k = offset + i;
            if (k >= into.Length)
            {
                if (!wrap) break;
                k %= into.Length;
            }
            into[k] += part[i] * gain;
        }
    }

    /// <summary>A one-pole high-pass in place (takes the rumble out of noise).</summary>
    public static void HighPass(float[] s, float cutoff) => HighPass(s.AsSpan(), cutoff);

    /// <inheritdoc cref="HighPass(float[], float)"/>
    public static void HighPass(Span<float> s, float cutoff)
    {
        float a = MathF.Exp(-MathF.Tau * cutoff / Rate);
        float prevIn = 0f, prevOut = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float y = a * (prevOut + s[i] - prevIn);
            prevIn = s[i];
            prevOut = y;
            s[i] = y;
        }
    }

    /// <summary>A one-pole low-pass in place.</summary>
    public static void LowPass(float[] s, float cutoff)
    {
        float a = 1f - MathF.Exp(-MathF.Tau * cutoff / Rate), y = 0f;
        for (int i = 0; i < s.Length; i++) { y += (s[i] - y) * a; s[i] = y; }
    }

    /// <summary>Scales so that the loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] s, float peak)
    {
        float m = 0f;
        foreach (var v in s) m = MathF.Max(m, MathF.Abs(v));
        if (m > 0f) for (int i = 0; i < s.Length; i++) s[i] *= peak / m;
        return s;
    }

    /// <summary>Short fades at both ends so a sound starts and stops without a click.</summary>
    public static float[] Declick(float[] s, float seconds = 0.003f)
    {
        int n = Math.Min(s.Length / 2, (int)(seconds * Rate));
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            s[i] *= g;
            s[s.Length - 1 - i] *= g;
        }
        return s;
    }
}
