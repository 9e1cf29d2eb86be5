using Vexa.Engine;
using static Vexa.Content.Audio.Synth;

namespace Vexa.Content.Audio;

/// <summary>Lead voices of the music.</summary>
public enum LeadVoice { Pulse, Pluck, Saw }

/// <summary>
/// One looping music track (<see cref="Key"/> is the tonic's MIDI note in the pad's octave; the melody plays an octave above, the bass one below) described as notes: a chord per bar (scale degree, 0-based) played by a pad, a bass
/// line and a melody over it, and drum patterns. Melody tokens are eighth notes: a scale degree 1 to 7 (a
/// trailing ' is an octave up, a trailing , an octave down), "-" holds the note before, "." rests. Bass tokens
/// are eighths too: R the chord's root, O its octave, F its fifth, "." a rest. Drum patterns are sixteenths
/// per bar: x a hit, o an open hat, "." nothing.
/// </summary>
public sealed record MusicTrack(string Name, float Bpm, int Key, int[] Mode, int[] Chords, string Melody, string Bass,
    string Kick, string Snare, string Hat, LeadVoice Lead = LeadVoice.Pulse, float PadCutoff = 1800f, float Swing = 0f)
{
    public static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    public static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    public static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];

    /// <summary>Music is made at half the effects' rate: it has little above 10 kHz, and it renders twice as fast.</summary>
    public const int Rate = 22050;

    private enum Wave { Saw, Pulse, Triangle, Sine }

    private float StepSeconds => 60f / Bpm / 4f;
    public float Seconds => Chords.Length * 16 * StepSeconds;

    /// <summary>The same tune a few semitones away, starting from its second half, for a second track of the same mood.</summary>
    public MusicTrack Variant(string name, int transpose)
    {
        var tokens = Tokens(Melody);
        int half = tokens.Count / 2;
        var rotated = tokens.Skip(half).Concat(tokens.Take(half));
        var chords = Chords.Skip(Chords.Length / 2).Concat(Chords.Take(Chords.Length / 2)).ToArray();
        return this with { Name = name, Key = Key + transpose, Melody = string.Join(' ', rotated), Chords = chords };
    }

    private static List<string> Tokens(string s) => s.Split([' ', '|', '\n'], StringSplitOptions.RemoveEmptyEntries).ToList();

    /// <summary>Semitone offset from the key of a scale degree (0-based, may run past the octave).</summary>
    private int Degree(int d) => Mode[((d % 7) + 7) % 7] + 12 * (int)MathF.Floor(d / 7f);

    /// <summary>The track as a clip whose samples are rendered on first use; its length is known before that.</summary>
    public AudioClip Deferred() => AudioClip.Deferred(Name, () => Render().Samples, Rate, 1, Samples(Seconds, Rate));

    /// <summary>Renders the loop; notes that ring past the end are folded back onto its start, so it loops seamlessly.</summary>
    public AudioClip Render()
    {
        float step = StepSeconds;
        int loop = Samples(Seconds, Rate);
        int tail = Samples(1.5f, Rate);
        var pad = new float[loop + tail];
        var bass = new float[loop + tail];
        var lead = new float[loop + tail];
        var drums = new float[loop + tail];

        // Pad: the chord's triad, two slightly detuned saws per note, softened by a low-pass.
        for (int bar = 0; bar < Chords.Length; bar++)
        {
            float at = bar * 16 * step;
            for (int k = 0; k < 3; k++)
            {
                float midi = Key + Degree(Chords[bar] + 2 * k);
                Voice(pad, at, 16 * step, Hz(midi), Wave.Saw, 0.08f, 0.3f, 0.8f, 0.35f, 0.1f);
                Voice(pad, at, 16 * step, Hz(midi) * 1.006f, Wave.Saw, 0.1f, 0.3f, 0.8f, 0.35f, 0.08f);
            }
        }
        LowPass(pad, PadCutoff, Rate);

        // Bass.
        var bassTokens = Tokens(Bass);
        for (int bar = 0; bar < Chords.Length; bar++)
            for (int e = 0; e < 8; e++)
            {
                string tok = bassTokens[e % bassTokens.Count];
                int off = tok switch { "R" => 0, "O" => 12, "F" => Degree(Chords[bar] + 4) - Degree(Chords[bar]), _ => -1 };
                if (off < 0) continue;
                float midi = Key - 12 + Degree(Chords[bar]) % 12 + off;
                float at = (bar * 16 + e * 2) * step + SwingOf(e * 2, step);
                Voice(bass, at, step * 1.7f, Hz(midi), Wave.Pulse, 0.005f, 0.1f, 0.7f, 0.05f, 0.32f);
                Voice(bass, at, step * 1.7f, Hz(midi), Wave.Sine, 0.005f, 0.1f, 0.8f, 0.05f, 0.35f);
            }
        LowPass(bass, 700f, Rate);

        // Melody, with a soft echo three sixteenths later.
        var tokens = Tokens(Melody);
        for (int i = 0; i < tokens.Count; i++)
        {
            string tok = tokens[i];
            if (tok is "-" or ".") continue;
            int len = 1;
            while (i + len < tokens.Count && tokens[i + len] == "-") len++;
            int deg = tok[0] - '1';
            foreach (char c in tok[1..]) deg += c == '\'' ? 7 : c == ',' ? -7 : 0;
            float midi = Key + 12 + Degree(deg);
            float at = i * 2 * step + SwingOf(i * 2, step);
            float hold = len * 2 * step * 0.92f;
            switch (Lead)
            {
                case LeadVoice.Pulse:
                    Voice(lead, at, hold, Hz(midi), Wave.Pulse, 0.01f, 0.15f, 0.6f, 0.12f, 0.22f, vibrato: 0.006f);
                    Voice(lead, at, hold, Hz(midi + 12), Wave.Sine, 0.01f, 0.1f, 0.4f, 0.1f, 0.1f);
                    break;
                case LeadVoice.Pluck:
                    Voice(lead, at, 0.02f, Hz(midi), Wave.Saw, 0.003f, hold + 0.25f, 0.0f, hold + 0.3f, 0.28f);
                    Voice(lead, at, 0.02f, Hz(midi) * 1.004f, Wave.Triangle, 0.003f, hold + 0.4f, 0.0f, hold + 0.4f, 0.2f);
                    break;
                case LeadVoice.Saw:
                    Voice(lead, at, hold, Hz(midi), Wave.Saw, 0.02f, 0.2f, 0.7f, 0.2f, 0.16f, vibrato: 0.005f);
                    Voice(lead, at, hold, Hz(midi) * 1.008f, Wave.Saw, 0.02f, 0.2f, 0.7f, 0.2f, 0.12f, vibrato: 0.004f);
                    break;
            }
        }
        LowPass(lead, Lead == LeadVoice.Saw ? 3200f : 5000f, Rate);
        int echo = Samples(3 * step, Rate);
        for (int i = lead.Length - 1; i >= echo; i--) lead[i] += lead[i - echo] * 0.3f;

        // Drums: the patterns repeat every bar; the last bar ends on a snare fill.
        for (int bar = 0; bar < Chords.Length; bar++)
            for (int s = 0; s < 16; s++)
            {
                float at = (bar * 16 + s) * step + SwingOf(s, step);
                bool fill = bar == Chords.Length - 1 && s >= 12;
                if (At(Kick, s) == 'x') KickDrum(drums, at);
                if (At(Snare, s) == 'x' || fill) SnareDrum(drums, at, fill ? 0.5f + 0.12f * (s - 12) : 0.8f, bar * 16 + s);
                char h = At(Hat, s);
                if (h == 'x') HatDrum(drums, at, 0.03f, 0.22f, bar * 16 + s);
                else if (h == 'o') HatDrum(drums, at, 0.14f, 0.2f, bar * 16 + s);
            }

        var mix = new float[loop];
        for (int i = 0; i < loop + tail; i++)
        {
            float v = pad[i] * 0.9f + bass[i] * 1.0f + lead[i] * 1.0f + drums[i] * 0.8f;
            mix[i % loop] += v;
        }
        Normalize(mix, 0.89f);
        return AudioClip.FromSamples(Name, mix, Rate);
    }

    private static char At(string pattern, int s) => pattern.Length == 0 ? '.' : pattern[s % pattern.Length];

    private float SwingOf(int sixteenth, float step) => sixteenth % 2 == 1 ? Swing * step : 0f;

    /// <summary>Adds one note: a held time, an attack-decay-sustain-release envelope, optional vibrato after a short delay.</summary>
    private static void Voice(float[] buf, float atSec, float hold, float hz, Wave wave, float a, float d, float s, float r, float gain, float vibrato = 0f)
    {
        int start = (int)(atSec * Rate);
        int n = Samples(hold + r, Rate);
        float p = 0f, baseDt = hz / Rate;
        for (int i = 0; i < n; i++)
        {
            int j = start + i;
            if (j >= buf.Length) break;
            float t = i / (float)Rate;
            float dt = vibrato > 0f && t > 0.15f ? baseDt * (1f + vibrato * MathF.Sin(t * 34f)) : baseDt;
            float osc = wave switch
            {
                Wave.Saw => Saw(p, dt),
                Wave.Pulse => Synth.Pulse(p, dt, 0.35f),
                Wave.Triangle => Triangle(p),
                _ => Sine(p),
            };
            buf[j] += osc * Adsr(t, hold, a, d, s, r) * gain;
            p += dt; if (p >= 1f) p -= 1f;
        }
    }

    private static void KickDrum(float[] buf, float at)
    {
        int start = (int)(at * Rate), n = Samples(0.3f, Rate);
        float p = 0f;
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float hz = 48f * (1f + 2.5f * MathF.Exp(-t / 0.025f));
            buf[start + i] += Sine(p) * Decay(t, 0.09f) * 0.9f;
            p += hz / Rate; if (p >= 1f) p -= 1f;
        }
    }

    private static void SnareDrum(float[] buf, float at, float gain, int seed)
    {
        NoiseBurst(buf, at, 0.25f, t => Decay(t, 0.07f), 0.45f * gain, 0.75f, 1000 + seed, rate: Rate);
        Tone(buf, at, 0.12f, 185f, (ph, _) => Sine(ph), t => Decay(t, 0.04f), 0.35f * gain, rate: Rate);
    }

    private static void HatDrum(float[] buf, float at, float decay, float gain, int seed) =>
        NoiseBurst(buf, at, decay * 5f, t => Decay(t, decay, 0.001f), gain, 0.35f, 5000 + seed, highPass: true, rate: Rate);
}
