using Vexa.Engine;
using static Vexa.Content.Audio.Synth;

namespace Vexa.Content.Audio;

/// <summary>The game's short sounds, made in code: fanfares, coin chimes, the merge whoosh and the hits.</summary>
public static class SoundEffects
{
    private static readonly Func<float, float, float> Square = (p, dt) => Pulse(p, dt, 0.5f);
    private static readonly Func<float, float, float> Thin = (p, dt) => Pulse(p, dt, 0.25f);
    private static readonly Func<float, float, float> Sin = (p, _) => Sine(p);
    private static readonly Func<float, float, float> Tri = (p, _) => Triangle(p);
    private static readonly Func<float, float, float> Buzz = Saw;

    private static AudioClip Finish(string name, float[] buf)
    {
        FadeOut(buf, 0.02f);
        Normalize(buf, 0.85f);
        return AudioClip.FromSamples(name, buf, SampleRate);
    }

    /// <summary>A bright note with a soft octave above, as the fanfares use.</summary>
    private static void Brass(float[] buf, float at, float len, float midi, float gain)
    {
        Tone(buf, at, len + 0.25f, Hz(midi), Buzz, t => Adsr(t, len, 0.015f, 0.12f, 0.6f, 0.22f), gain * 0.5f);
        Tone(buf, at, len + 0.25f, Hz(midi) * 1.003f, Square, t => Adsr(t, len, 0.02f, 0.1f, 0.5f, 0.22f), gain * 0.25f);
        Tone(buf, at, len + 0.25f, Hz(midi + 12), Sin, t => Adsr(t, len, 0.01f, 0.1f, 0.4f, 0.2f), gain * 0.2f);
    }

    private static void Chime(float[] buf, float at, float midi, float gain, float decay = 0.35f)
    {
        Tone(buf, at, decay * 4f, Hz(midi), Sin, t => Decay(t, decay), gain);
        Tone(buf, at, decay * 3f, Hz(midi) * 2.76f, Sin, t => Decay(t, decay * 0.4f), gain * 0.25f);
        Tone(buf, at, decay * 2f, Hz(midi) * 5.4f, Sin, t => Decay(t, decay * 0.15f), gain * 0.12f);
    }

    private static void Kick(float[] buf, float at, float gain)
    {
        Tone(buf, at, 0.35f, 55f, Sin, t => Decay(t, 0.09f), gain, t => 1f + 2.2f * MathF.Exp(-t / 0.03f));
    }

    /// <summary>First across the line: a rising major fanfare ending on a held chord with a drum roll.</summary>
    public static AudioClip FinishFirst()
    {
        var b = new float[Samples(2.4f)];
        float[] notes = [60, 64, 67, 72];
        for (int i = 0; i < notes.Length; i++) Brass(b, i * 0.13f, 0.11f, notes[i], 0.9f);
        foreach (var n in new float[] { 72, 76, 79, 84 }) Brass(b, 0.55f, 1.2f, n, 0.55f);
        for (int i = 0; i < 10; i++) NoiseBurst(b, i * 0.055f, 0.08f, t => Decay(t, 0.03f), 0.18f + i * 0.02f, 0.5f, 11 + i);
        Kick(b, 0.55f, 0.8f);
        NoiseBurst(b, 0.55f, 1.6f, t => Decay(t, 0.45f), 0.25f, 0.9f, 99, highPass: true);
        return Finish("finish", b);
    }

    /// <summary>A later place: a falling minor phrase that sags in pitch.</summary>
    public static AudioClip NotFirstPlace()
    {
        var b = new float[Samples(1.8f)];
        float[] notes = [67, 66, 65];
        for (int i = 0; i < notes.Length; i++)
            Tone(b, i * 0.28f, 0.5f, Hz(notes[i]), Thin, t => Adsr(t, 0.24f, 0.01f, 0.08f, 0.7f, 0.15f), 0.5f);
        Tone(b, 0.84f, 0.95f, Hz(64), Thin, t => Adsr(t, 0.7f, 0.01f, 0.1f, 0.7f, 0.25f), 0.5f, t => 1f - 0.06f * t);
        Tone(b, 0.84f, 0.95f, Hz(52), Tri, t => Adsr(t, 0.7f, 0.01f, 0.1f, 0.8f, 0.25f), 0.5f, t => 1f - 0.06f * t);
        return Finish("notThefirstPlace", b);
    }

    /// <summary>Coins paid for a video: a cascade of coin chimes climbing the scale.</summary>
    public static AudioClip CoinsByVideo()
    {
        var b = new float[Samples(1.6f)];
        float[] notes = [83, 88, 86, 91, 88, 93, 91, 95, 100];
        for (int i = 0; i < notes.Length; i++) Chime(b, i * 0.08f, notes[i], 0.5f, 0.18f);
        Chime(b, notes.Length * 0.08f, 100, 0.7f, 0.4f);
        return Finish("getcoins", b);
    }

    /// <summary>The level won: a short bouncy jingle over a bass line and a final chord.</summary>
    public static AudioClip LevelWin()
    {
        var b = new float[Samples(2.2f)];
        (float at, float midi)[] tune = [(0f, 72), (0.12f, 76), (0.24f, 79), (0.36f, 76), (0.48f, 81), (0.66f, 79), (0.84f, 84)];
        foreach (var (at, m) in tune) Tone(b, at, 0.3f, Hz(m), Square, t => Adsr(t, 0.1f, 0.005f, 0.05f, 0.6f, 0.1f), 0.35f);
        foreach (var (at, m) in new (float, float)[] { (0f, 48), (0.24f, 55), (0.48f, 53), (0.84f, 48) })
            Tone(b, at, 0.4f, Hz(m), Tri, t => Adsr(t, 0.2f, 0.005f, 0.05f, 0.8f, 0.1f), 0.6f);
        foreach (var m in new float[] { 72, 76, 79, 84 }) Brass(b, 0.84f, 0.9f, m, 0.4f);
        Kick(b, 0f, 0.6f); Kick(b, 0.48f, 0.6f); Kick(b, 0.84f, 0.8f);
        return Finish("levelwin", b);
    }

    /// <summary>A merge: a rising whoosh of noise and a sweeping tone that lands on a bright chord.</summary>
    public static AudioClip Merge()
    {
        var b = new float[Samples(1.1f)];
        NoiseBurst(b, 0f, 0.5f, t => MathF.Sin(MathF.PI * Math.Min(1f, t / 0.5f)), 0.5f, 0.25f, 7);
        Tone(b, 0f, 0.45f, Hz(55), Buzz, t => Adsr(t, 0.35f, 0.02f, 0.1f, 0.8f, 0.1f), 0.3f, t => MathF.Pow(2f, t * 5f));
        foreach (var m in new float[] { 79, 83, 86 }) Tone(b, 0.42f, 0.65f, Hz(m), Thin, t => Decay(t, 0.22f), 0.3f);
        Chime(b, 0.42f, 98, 0.3f, 0.25f);
        return Finish("merge", b);
    }

    /// <summary>An upgrade bought: a ratchet of clicks climbing to a sparkle.</summary>
    public static AudioClip Upgrade()
    {
        var b = new float[Samples(1.0f)];
        for (int i = 0; i < 6; i++)
        {
            NoiseBurst(b, i * 0.06f, 0.04f, t => Decay(t, 0.008f), 0.5f, 0.8f, 30 + i, highPass: true);
            Tone(b, i * 0.06f, 0.08f, Hz(60 + i * 4), Square, t => Decay(t, 0.03f), 0.3f);
        }
        Tone(b, 0.36f, 0.6f, Hz(84), Sin, t => Decay(t, 0.2f), 0.6f, t => 1f + 0.02f * MathF.Sin(t * 40f));
        Chime(b, 0.42f, 96, 0.35f, 0.2f);
        return Finish("upgrade", b);
    }

    /// <summary>The race starts: three short beeps and a long high one.</summary>
    public static AudioClip StartLevel()
    {
        var b = new float[Samples(1.3f)];
        for (int i = 0; i < 3; i++) Tone(b, i * 0.25f, 0.14f, Hz(69), Square, t => Adsr(t, 0.1f, 0.004f, 0.02f, 0.8f, 0.03f), 0.4f);
        Tone(b, 0.75f, 0.5f, Hz(81), Square, t => Adsr(t, 0.4f, 0.004f, 0.05f, 0.8f, 0.08f), 0.45f);
        Tone(b, 0.75f, 0.5f, Hz(69), Tri, t => Adsr(t, 0.4f, 0.004f, 0.05f, 0.8f, 0.08f), 0.4f);
        return Finish("startLevel", b);
    }

    /// <summary>The coin count changed: the two-note coin ding.</summary>
    public static AudioClip Coins()
    {
        var b = new float[Samples(0.5f)];
        Tone(b, 0f, 0.08f, Hz(83), Thin, t => Adsr(t, 0.06f, 0.002f, 0.02f, 0.8f, 0.02f), 0.45f);
        Tone(b, 0.07f, 0.4f, Hz(88), Thin, t => Decay(t, 0.12f), 0.45f);
        Chime(b, 0.07f, 100, 0.2f, 0.1f);
        return Finish("coins", b);
    }

    /// <summary>Touching traffic: a thump of body panels, a clank of metal and a scrape, in a few variations.</summary>
    public static AudioClip Hit(int variant)
    {
        var b = new float[Samples(0.55f)];
        float body = 70f + variant * 18f;
        Tone(b, 0f, 0.3f, body, Sin, t => Decay(t, 0.06f), 0.9f, t => 1f + MathF.Exp(-t / 0.02f));
        NoiseBurst(b, 0f, 0.25f, t => Decay(t, 0.04f + variant * 0.015f), 0.7f, 0.35f + 0.2f * variant, 50 + variant);
        // Panel ring: a few inharmonic partials.
        float[] partials = [1f, 2.41f, 3.93f];
        for (int k = 0; k < partials.Length; k++)
            Tone(b, 0.005f, 0.45f, (310f + 95f * variant) * partials[k], Sin, t => Decay(t, 0.09f / (k + 1)), 0.2f / (k + 1));
        if (variant == 2) NoiseBurst(b, 0.05f, 0.4f, t => Decay(t, 0.15f), 0.3f, 0.9f, 77, highPass: true);
        return Finish($"hit{variant + 1}", b);
    }
}
