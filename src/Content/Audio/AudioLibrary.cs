using System.Collections.Concurrent;
using Vexa.Engine;

namespace Vexa.Content.Audio;

/// <summary>
/// Every sound of the game, made in code once per run on first use (or ahead, on a worker thread) and then
/// shared by every scene load (a clip's samples never change, so one copy serves all).
/// </summary>
public static class AudioLibrary
{
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Cache = new();
    private static int _prepared;

    /// <summary>A clip asked for while the worker is making it waits for that one clip, then both share it.</summary>
    private static AudioClip Get(string name, Func<AudioClip> make) =>
        Cache.GetOrAdd(name, _ => new Lazy<AudioClip>(make, LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>
    /// Makes every clip and music track on a worker thread, so that the first level load finds them made
    /// (the synthesis is pure arithmetic on fresh buffers). Once per process.
    /// </summary>
    public static void PrepareInBackground()
    {
        if (Interlocked.Exchange(ref _prepared, 1) != 0) return;
        var thread = new Thread(() =>
        {
            _ = AllClips().Count();
            foreach (var track in MusicTracks.All) Music(track);
        }) { IsBackground = true, Name = "audio synthesis", Priority = ThreadPriority.BelowNormal };
        thread.Start();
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

    public static AudioClip Music(MusicTrack track) => Get(track.Name, track.Render);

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
