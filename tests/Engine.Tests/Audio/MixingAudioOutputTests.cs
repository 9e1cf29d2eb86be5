/*
 * Checks MixingAudioOutput by letting it write raw float samples into a memory stream and reading
 * them back. Time moves only through Advance, so voices begin and end at exact frame positions:
 * 0.05 s at 48000 Hz puts the start at frame 2400. Left and right alternate in the stream, so
 * frame n sits at 2n and 2n + 1.
 */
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

    [Fact]
    public void Voices_are_mixed_at_the_frame_clock_into_a_stereo_track_that_keeps_pace_with_the_frames()
    {
        var ms = new MemoryStream();
        var mix = new MixingAudioOutput(ms, new Logger());
        var tone = AudioClip.FromSamples("tone", Enumerable.Repeat(0.5f, 4800).ToArray(), 48000); // 0.1 s
        mix.Advance(0.05);
        mix.Play(tone, 0.8f, 1f, loop: false);
        int looped = mix.Play(AudioClip.FromSamples("hum", [0.25f, -0.25f], 48000, channels: 2), 1f, 1f, loop: true);
        for (int i = 0; i < 12; i++) mix.Advance(1 / 60.0);
        mix.Stop(looped);
        mix.Advance(0.05);

        Assert.Equal((long)Math.Round((0.05 + 12 / 60.0 + 0.05) * 48000), mix.FramesWritten);
        var s = Samples(ms);
        Assert.Equal(mix.FramesWritten * 2, s.Length);
        int start = 2400; // frames before the voices began
        Assert.Equal(0f, s[2 * (start - 1)]);
        // 0.5 * 0.8 + 0.25 = 0.65 on the left, and 0.15 on the right, where the hum is negative.
        Assert.Equal(0.5f * 0.8f + 0.25f, s[2 * (start + 10)], 5);      // left: the tone and the hum
        Assert.Equal(0.5f * 0.8f - 0.25f, s[2 * (start + 10) + 1], 5);  // right
        Assert.Equal(0.25f, s[2 * (start + 4800 + 10)], 5);              // the tone has played out, the hum goes on
        Assert.Equal(0f, s[^2]);                                          // stopped
    }
}
