using Vexa.Engine;

namespace Vexa.Tests.AudioSystem;

public sealed class MixingAudioOutputTests
{
    private static float[] Samples(MemoryStream ms)
    {
        var bytes = ms.ToArray();
        var f = new float[bytes.Length / 4];
        // BlockCopy counts in bytes, not elements, hence bytes.Length.
        Buffer.BlockCopy(bytes, 0, f, 0, bytes.Length);
        return f;
    }

    /// <summary>A square wave at half the sample rate: no offset, so the master stage passes it unchanged but for the headroom.</summary>
    private static float[] Square(float level, int frames) => Enumerable.Range(0, frames).Select(i => i % 2 == 0 ? level : -level).ToArray();

    [Fact]
    public void Voices_are_mixed_at_the_frame_clock_into_a_stereo_track_that_keeps_pace_with_the_frames()
    {
        var ms = new MemoryStream();
        var mix = new MixingAudioOutput(ms, new Logger());
        var tone = AudioClip.FromSamples("tone", Square(0.5f, 4800), 48000); // 0.1 s
        mix.Advance(0.05);
        mix.Play(tone, 0.8f, 1f, loop: false);
        int looped = mix.Play(AudioClip.FromSamples("hum", [0.25f, -0.25f, -0.25f, 0.25f], 48000, channels: 2), 1f, 1f, loop: true);
        for (int i = 0; i < 12; i++) mix.Advance(1 / 60.0);
        mix.Stop(looped);
        mix.Advance(0.05);

        Assert.Equal((long)Math.Round((0.05 + 12 / 60.0 + 0.05) * 48000), mix.FramesWritten);
        var s = Samples(ms);
        Assert.Equal(mix.FramesWritten * 2, s.Length);
        int start = 2400; // frames before the voices began
        const float h = MixingAudioOutput.Headroom;
        Assert.Equal(0f, s[2 * (start - 1)]);
        Assert.Equal((0.5f * 0.8f + 0.25f) * h, s[2 * (start + 10)], 2);      // left: the tone and the hum
        Assert.Equal((0.5f * 0.8f - 0.25f) * h, s[2 * (start + 10) + 1], 2);  // right
        Assert.Equal(0.25f * h, s[2 * (start + 4800 + 10)], 2);               // the tone has played out, the hum goes on
        Assert.Equal(0f, s[^2], 3);                                            // stopped
    }

    [Fact]
    public void Loud_voices_on_an_offset_stay_under_the_ceiling_and_the_offset_is_taken_out()
    {
        var ms = new MemoryStream();
        var mix = new MixingAudioOutput(ms, new Logger());
        // Three loud voices at once, each a 220 Hz tone riding on a steady offset, as synthesised sounds can.
        var loud = AudioClip.FromSamples("loud", Enumerable.Range(0, 48000).Select(i => 0.2f + 0.8f * MathF.Sin(i * 2f * MathF.PI * 220f / 48000f)).ToArray(), 48000);
        for (int v = 0; v < 3; v++) mix.Play(loud, 1f, 1f, loop: true);
        for (int i = 0; i < 120; i++) mix.Advance(1 / 60.0);

        var s = Samples(ms);
        Assert.True(s.Max(Math.Abs) <= MixingAudioOutput.Ceiling, $"peak {s.Max(Math.Abs)}");
        var settled = s[(s.Length / 2)..]; // the second second
        Assert.True(Math.Abs(settled.Average()) < 0.005, $"offset {settled.Average()}");
        Assert.True(settled.Max(Math.Abs) > 0.7f, "the limiter should hold the level near the ceiling, not silence it");
    }
}
