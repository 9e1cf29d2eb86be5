/*
 * Checks playback through AudioSource and the making, saving and reading of AudioClip data. The
 * playback tests advance simulated time with HeadlessFixture.Frames, so the moment a clip ends
 * follows from the frame count and not from the wall clock. The deferred-clip test needs no
 * fixture, because it exercises only the lazy making of samples. Frames last 1/60 s, which is the
 * basis of the counts used here.
 */
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Audio;

public sealed class AudioTests
{
    [Fact]
    public void A_source_plays_for_its_clip_length_and_loops_when_asked()
    {
        using var f = new HeadlessFixture();
        var clip = AudioClip.Generate("tone", 0.5f, t => MathF.Sin(t * 440 * MathF.Tau));
        Assert.Equal(0.5f, clip.Length, 3);
        var src = new GameObject("a").AddComponent<AudioSource>(s => s.Clip = clip);
        src.Play();
        // 20 frames are about 0.33 s, inside the 0.5 s clip; the 12 more below make about 0.53 s,
        // just past its end.
        f.Frames(20);
        Assert.True(src.IsPlaying);
        f.Frames(12);
        Assert.False(src.IsPlaying);

        src.Loop = true;
        src.Play();
        // 100 frames are about 1.67 s, more than three lengths of the clip, so only looping can
        // keep it playing.
        f.Frames(100);
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_without_touching_the_main_clip()
    {
        using var f = new HeadlessFixture();
        var hit = AudioClip.Generate("hit", 0.3f, _ => 0.1f);
        var src = new GameObject("a").AddComponent<AudioSource>();
        src.PlayOneShot(hit);
        f.Frames(6);
        src.PlayOneShot(hit, 0.5f);
        Assert.Equal(2, src.OneShotsPlaying);
        Assert.False(src.IsPlaying);
        // The first shot is now 20 frames old (0.33 s) and over, while the second has had 14 (0.23
        // s of its 0.3 s).
        f.Frames(14);
        Assert.Equal(1, src.OneShotsPlaying);
        src.PlayOneShot(null);
        f.Frames(10);
        Assert.Equal(0, src.OneShotsPlaying);
    }

    [Fact]
    public void Clips_round_trip_through_wav_files_and_bad_files_log_one_error()
    {
        using var f = new HeadlessFixture(persistent: true);
        var clip = AudioClip.FromSamples("s", [0f, 0.5f, -0.5f, 1f, -1f], 22050);
        var path = Path.Combine(f.DataDir, "s.wav");
        File.WriteAllBytes(path, clip.ToWav());
        var back = AudioClip.FromFile(path)!;
        Assert.Equal(22050, back.SampleRate);
        Assert.Equal(clip.Samples.Length, back.Samples.Length);
        for (int i = 0; i < clip.Samples.Length; i++) Assert.Equal(clip.Samples[i], back.Samples[i], 3);

        f.ExpectError("cannot be read");
        f.ExpectError("does not exist");
        File.WriteAllBytes(path, [1, 2, 3, 4]);
        Assert.Null(AudioClip.FromFile(path));
        Assert.Null(AudioClip.FromFile(Path.Combine(f.DataDir, "missing.wav")));
        Assert.Equal(2, f.ErrorLines.Count());
    }

    [Fact]
    public void A_deferred_clip_makes_its_samples_once_on_first_use_and_knows_an_announced_length_before()
    {
        int made = 0;
        // Parallel callers may enter together, and a plain increment could lose a count and hide a
        // second making.
        float[] Make() { Interlocked.Increment(ref made); return new float[22050]; }
        var known = AudioClip.Deferred("known", Make, 22050, 1, sampleCount: 22050);
        Assert.Equal(1f, known.Length, 5);
        Assert.False(known.IsMade);
        Assert.Equal(0, made);

        var unknown = AudioClip.Deferred("unknown", Make, 22050);
        // Threads asking together share one making.
        Parallel.For(0, 8, _ => Assert.Equal(22050, unknown.Samples.Length));
        Assert.Equal(1, made);
        Assert.True(unknown.IsMade);
        Assert.Equal(1f, unknown.Length, 5);

        // The announced 100 disagrees with the 22050 samples Make returns, which shows up only
        // when Samples is read.
        var wrong = AudioClip.Deferred("wrong", Make, 22050, 1, sampleCount: 100);
        Assert.Throws<InvalidOperationException>(() => wrong.Samples);
    }
}
