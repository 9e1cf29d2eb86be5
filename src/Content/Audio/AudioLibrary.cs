using System.Collections.Concurrent;
using Vexa.Engine;

namespace Vexa.Content.Audio;

/// <summary>
/// Every sound of the game, made in code once per run and then shared by every scene load (a clip's samples never
/// change, so one copy serves all). A clip's samples are made on first use, or ahead on a worker thread that runs
/// only when the processors are otherwise idle, so that building a level never waits for them.
/// </summary>
public static class AudioLibrary
{
    private static readonly ConcurrentDictionary<string, AudioClip> Cache = new();
    private static int _prepared;

    private static AudioClip Get(string name, Func<AudioClip> make, int rate = Synth.SampleRate) =>
        Cache.GetOrAdd(name, static (n, arg) => AudioClip.Deferred(n, () => arg.make().Samples, arg.rate), (make, rate));

    /// <summary>
    /// Makes every clip and music track on a worker thread of the lowest priority, so that they are ready when they
    /// first play without taking processor time from start-up (the synthesis is pure arithmetic on fresh buffers).
    /// A clip asked for while the worker makes it waits for that one clip. Once per process.
    /// </summary>
    public static void PrepareInBackground()
    {
        if (Interlocked.Exchange(ref _prepared, 1) != 0) return;
        IdleThread.Start("audio synthesis", () =>
        {
            foreach (var clip in AllClips()) _ = clip.Samples;
            foreach (var track in MusicTracks.All) _ = Music(track).Samples;
        });
    }

    public static AudioClip Finish => Get("finish", SoundEffects.FinishFirst);
    public static AudioClip NotFirstPlace => Get("notThefirstPlace", SoundEffects.NotFirstPlace);
    public static AudioClip CoinsByVideo => Get("getcoins", SoundEffects.CoinsByVideo);
    public static AudioClip LevelWin => Get("levelwin", SoundEffects.LevelWin);
    public static AudioClip Merge => Get("merge", SoundEffects.Merge);
    public static AudioClip Upgrade => Get("upgrade", SoundEffects.Upgrade);
    public static AudioClip StartLevel => Get("startLevel", SoundEffects.StartLevel);
    public static AudioClip Coins => Get("coins", SoundEffects.Coins);
    public static AudioClip[] Hits => [Get("hit1", () => SoundEffects.Hit(0)), Get("hit2", () => SoundEffects.Hit(1)), Get("hit3", () => SoundEffects.Hit(2))];

    public static AudioClip Music(MusicTrack track) => Cache.GetOrAdd(track.Name, static (_, t) => t.Deferred(), track);

    /// <summary>Every one-shot clip, in the audio manager's order.</summary>
    public static IEnumerable<AudioClip> AllClips() =>
        [Finish, NotFirstPlace, CoinsByVideo, LevelWin, Merge, Upgrade, StartLevel, Coins, .. Hits];

    /// <summary>
    /// The level's audio: a looping music source and a one-shot source under one audio manager, with the
    /// tracks of the location's mood.
    /// </summary>
    public static AudioManager BuildManager(string scene)
    {
        var go = new GameObject("AudioManager");
        var music = new GameObject("Music");
        music.Transform.SetParent(go.Transform, false);
        var musicSource = music.AddComponent<AudioSource>(s => { s.Loop = true; s.Volume = 0.45f; });
        var sounds = new GameObject("Sounds");
        sounds.Transform.SetParent(go.Transform, false);
        var soundSource = sounds.AddComponent<AudioSource>(s => s.Volume = 0.8f);
        var tracks = MusicTracks.ForScene(scene).Select(Music).ToArray();
        go.AddComponent<SoundVolumes>(v => { v.musicSource = musicSource; v.effectsSource = soundSource; });
        return go.AddComponent<AudioManager>(m =>
        {
            m.musikSource = musicSource;
            m.audioSource = soundSource;
            m.finish = Finish;
            m.notThefirstPlace = NotFirstPlace;
            m.getcoins = CoinsByVideo;
            m.levelwin = LevelWin;
            m.merge = Merge;
            m.upgrade = Upgrade;
            m.startLevel = StartLevel;
            m.coins = Coins;
            m.hits = Hits;
            m.musikTracks = tracks;
        });
    }
}
