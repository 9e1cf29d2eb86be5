using BenchmarkDotNet.Attributes;
using Vexa.Content.Audio;
using Vexa.Engine;

namespace Vexa.Bench;

/// <summary>
/// Making the game's sounds in code: every one-shot clip, and one music track of each location's mood. A
/// location's first load makes the clips and its two tracks (later loads reuse them).
/// </summary>
[MemoryDiagnoser]
public class AudioSynthesisBench
{
    [Params("SunnyDrive", "DustDevil", "NeonRun")]
    public string Track { get; set; } = "";

    [Benchmark]
    public AudioClip RenderTrack() => MusicTracks.All.First(t => t.Name == Track).Render();

    [Benchmark]
    public int RenderAllClips()
    {
        int n = 0;
        n += SoundEffects.FinishFirst().Samples.Length + SoundEffects.NotFirstPlace().Samples.Length + SoundEffects.CoinsByVideo().Samples.Length;
        n += SoundEffects.LevelWin().Samples.Length + SoundEffects.Merge().Samples.Length + SoundEffects.Upgrade().Samples.Length;
        n += SoundEffects.StartLevel().Samples.Length + SoundEffects.Coins().Samples.Length;
        for (int i = 0; i < 3; i++) n += SoundEffects.Hit(i).Samples.Length;
        return n;
    }
}
