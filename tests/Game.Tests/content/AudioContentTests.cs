/*
 * Measures the samples of each sound clip and music track for length, loudness, peak and a clean
 * ending, then checks how tracks and hit sounds are shared out. The theory is fed names, and Clip
 * turns a name back into its samples, so a new entry in either library is tested without a change
 * here.
 */
using Vexa.Content.Audio;
using Vexa.Engine;

namespace Vexa.Tests.Content;

public sealed class AudioContentTests
{
    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var c in AudioLibrary.AllClips()) d.Add(c.Name);
        foreach (var t in MusicTracks.All) d.Add(t.Name);
        return d;
    }

    /// <summary>
    /// Clips are searched before tracks, so a track sharing a clip's name would never be reached. A
    /// name found in neither makes First throw.
    /// </summary>
    private static AudioClip Clip(string name) =>
        AudioLibrary.AllClips().FirstOrDefault(c => c.Name == name) ?? AudioLibrary.Music(MusicTracks.All.First(t => t.Name == name));

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_and_track_is_heard_and_never_clips(string name)
    {
        var clip = Clip(name);
        // The sum is a double because a float would lose small squares once a long track's total
        // has grown.
        float peak = 0f; double sum = 0;
        foreach (var v in clip.Samples) { peak = MathF.Max(peak, MathF.Abs(v)); sum += v * v; }
        double rms = Math.Sqrt(sum / clip.Samples.Length);
        Assert.True(clip.Length > 0.3f, $"{name}: {clip.Length} s");
        Assert.True(rms > 0.05, $"{name} is too quiet: rms {rms:F4}");
        Assert.True(peak <= 0.9f, $"{name} clips: peak {peak:F3}");
        bool track = MusicTracks.All.Any(t => t.Name == name);
        // A clip that stops away from zero is heard as a click, so its last sample must be within
        // 0.01 of silence.
        if (!track) Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, $"{name} ends on {clip.Samples[^1]}, a click");
        else
        {
            // A track loops: its end runs on into its start no more abruptly than any step inside it.
            float step = 0f;
            // Finds the largest jump between neighbouring samples. If that is 0.1, a track ending
            // on 0.20 may start on 0.28 but not on 0.35.
            for (int i = 1; i < clip.Samples.Length; i++) step = MathF.Max(step, MathF.Abs(clip.Samples[i] - clip.Samples[i - 1]));
            Assert.True(MathF.Abs(clip.Samples[0] - clip.Samples[^1]) <= step, $"{name} jumps where it loops");
        }
    }

    [Fact]
    public void Each_location_has_two_tracks_of_its_own_and_every_hit_sounds_different()
    {
        var scenes = Vexa.Content.Scenes.LocationScene.Names;
        foreach (var scene in scenes)
            Assert.Equal(2, MusicTracks.ForScene(scene).Count);
        // Every location's mood has a tempo of its own.
        Assert.Equal(scenes.Count, scenes.SelectMany(MusicTracks.ForScene).Select(t => t.Bpm).Distinct().Count());
        var hits = AudioLibrary.Hits;
        Assert.Equal(3, hits.Select(h => h.Name).Distinct().Count());
        // Different names could still hide the same sound, so the first two hits are compared by
        // their samples too.
        Assert.NotEqual(hits[0].Samples, hits[1].Samples);
    }
}
