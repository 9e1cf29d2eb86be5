namespace Vexa.Content.Audio;

/// <summary>Small building blocks for sounds made in code: oscillators, envelopes, noise, filters and mixing.</summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>Frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float Hz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    public static int Samples(float seconds, int rate = SampleRate) => Math.Max(1, (int)(seconds * rate));

    /// <summary>Band-limiting correction at a waveform's jump (polynomial step), for phase <paramref name="t"/> and step <paramref name="dt"/>.</summary>
    private static float PolyBlep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>A sawtooth from -1 to 1 at phase <paramref name="p"/> (0 to 1) with phase step <paramref name="dt"/>.</summary>
    public static float Saw(float p, float dt) => 2f * p - 1f - PolyBlep(p, dt);

    /// <summary>A pulse wave of duty <paramref name="duty"/> at phase <paramref name="p"/>.</summary>
    public static float Pulse(float p, float dt, float duty = 0.5f)
    {
        float v = p < duty ? 1f : -1f;
        v += PolyBlep(p, dt);
        float q = p - duty; if (q < 0f) q += 1f;
        v -= PolyBlep(q, dt);
        return v;
    }

    public static float Triangle(float p) => p < 0.5f ? 4f * p - 1f : 3f - 4f * p;

    public static float Sine(float p) => MathF.Sin(p * MathF.Tau);

    /// <summary>Repeatable white noise in [-1, 1] for sample <paramref name="i"/> of stream <paramref name="seed"/> (a hash, no state).</summary>
    public static float Noise(int i, int seed)
    {
        uint h = (uint)i * 0x9E3779B1u ^ (uint)seed * 0x85EBCA77u;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return (h & 0xFFFFFF) / 8388607.5f - 1f;
    }

    /// <summary>Attack-decay-sustain-release level at time <paramref name="t"/> of a note held for <paramref name="hold"/> seconds.</summary>
    public static float Adsr(float t, float hold, float a, float d, float s, float r)
    {
        if (t < 0f) return 0f;
        float level;
        if (t < a) level = t / a;
        else if (t < a + d) level = 1f - (1f - s) * (t - a) / d;
        else level = s;
        if (t > hold)
        {
            float held = hold < a ? hold / a : hold < a + d ? 1f - (1f - s) * (hold - a) / d : s;
            float rel = (t - hold) / r;
            return rel >= 1f ? 0f : held * (1f - rel);
        }
        return level;
    }

    /// <summary>Exponential decay with a short attack (no click), for percussion and plucks.</summary>
    public static float Decay(float t, float time, float attack = 0.002f) =>
        t < 0f ? 0f : (t < attack ? t / attack : 1f) * MathF.Exp(-t / time);

    /// <summary>A one-pole low-pass filter over a buffer, cutoff in hertz.</summary>
    public static void LowPass(Span<float> s, float cutoff, int rate = SampleRate)
    {
        float a = 1f - MathF.Exp(-MathF.Tau * cutoff / rate), y = 0f;
        for (int i = 0; i < s.Length; i++) { y += a * (s[i] - y); s[i] = y; }
    }

    /// <summary>Scales a buffer so that its loudest sample is <paramref name="peak"/>; silence stays silent.</summary>
    public static void Normalize(Span<float> s, float peak = 0.89f)
    {
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return;
        float g = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= g;
    }

    /// <summary>Fades the last <paramref name="seconds"/> to zero so that a clip never ends on a click.</summary>
    public static void FadeOut(Span<float> s, float seconds)
    {
        int n = Math.Min(s.Length, Samples(seconds));
        for (int i = 0; i < n; i++) s[s.Length - 1 - i] *= i / (float)n;
    }

    /// <summary>Fades the last 5 ms of a voice of <paramref name="n"/> samples, so that cutting it off never clicks.</summary>
    private static float Taper(int i, int n, int rate)
    {
        int fade = Math.Max(1, rate / 200);
        int left = n - 1 - i;
        return left >= fade ? 1f : left / (float)fade;
    }

    /// <summary>
    /// Adds a tone from <paramref name="startSec"/>: oscillator <paramref name="wave"/> (phase, phase step) at
    /// <paramref name="hz"/> (times <paramref name="bend"/>(t) when given), shaped by <paramref name="env"/>(t).
    /// </summary>
    public static void Tone(float[] buf, float startSec, float seconds, float hz, Func<float, float, float> wave, Func<float, float> env,
        float gain = 1f, Func<float, float>? bend = null, int rate = SampleRate)
    {
        int start = (int)(startSec * rate), n = Samples(seconds, rate);
        float p = 0f;
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            if (start + i < 0) continue;
            float t = i / (float)rate;
            float f = bend == null ? hz : hz * bend(t);
            float dt = f / rate;
            buf[start + i] += wave(p, dt) * env(t) * gain * Taper(i, n, rate);
            p += dt; if (p >= 1f) p -= 1f;
        }
    }

    /// <summary>Adds filtered noise from <paramref name="startSec"/> shaped by <paramref name="env"/>; a high <paramref name="brightness"/> (0 to 1) keeps more top.</summary>
    public static void NoiseBurst(float[] buf, float startSec, float seconds, Func<float, float> env, float gain, float brightness, int seed, bool highPass = false, int rate = SampleRate)
    {
        int start = (int)(startSec * rate), n = Samples(seconds, rate);
        float y = 0f, a = Math.Clamp(brightness, 0.01f, 1f);
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            if (start + i < 0) continue;
            float x = Noise(i, seed);
            y += a * (x - y);
            float v = highPass ? x - y : y;
            buf[start + i] += v * env(i / (float)rate) * gain * Taper(i, n, rate);
        }
    }
}
