using Raylib_cs;

namespace Vexa.Engine;

/// <summary>
/// Sound output through raylib's audio device; voices are aliases of one loaded sound per clip. Window host only.
/// The device is driven only from the thread that made this output: what another thread asks for (the first scene,
/// built while the window opens) waits and runs there, in order, at that thread's next call or update.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly OwnerThreadQueue _owner = new();

    private sealed class ClipSound { public Sound Base; public bool Valid; public readonly List<Sound> Free = new(); }
    private sealed class Voice { public Sound Sound; public ClipSound Owner = null!; public bool Loop; public bool Paused; }

    private readonly Dictionary<AudioClip, ClipSound> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new();
    private readonly Logger _log;
    private int _next = 1;

    public RaylibAudioOutput(Logger log) { _log = log; }

    private ClipSound Get(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cs)) return cs;
        cs = new ClipSound();
        if (clip.FilePath != null) cs.Base = Raylib.LoadSound(clip.FilePath);
        else if (clip.Samples.Length > 0)
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWav());
            cs.Base = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }
        // A failed load, or a clip with neither file nor samples, leaves a frame count of zero.
        // That result is cached too, so a bad file is tried and logged once.
        cs.Valid = cs.Base.FrameCount > 0;
        if (!cs.Valid && clip.FilePath != null) _log.Error($"Audio file {clip.FilePath} cannot be played");
        _clips[clip] = cs;
        return cs;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        // The voice's number is given at once; a play that waits for the owner thread starts under it there.
        int id = Interlocked.Increment(ref _next) - 1;
        if (_owner.Defer(() => Start(id, clip, volume, pitch, loop))) return id;
        return Start(id, clip, volume, pitch, loop) ? id : -1;
    }

    private bool Start(int id, AudioClip clip, float volume, float pitch, bool loop)
    {
        var cs = Get(clip);
        if (!cs.Valid) return false;
        var sound = cs.Free.Count > 0 ? cs.Free[^1] : Raylib.LoadSoundAlias(cs.Base);
        if (cs.Free.Count > 0) cs.Free.RemoveAt(cs.Free.Count - 1);
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
        _voices[id] = new Voice { Sound = sound, Owner = cs, Loop = loop };
        return true;
    }

    public void Stop(int voice)
    {
        if (_owner.Defer(() => Stop(voice))) return;
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Sound);
        v.Owner.Free.Add(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_owner.Defer(() => SetVolume(voice, volume))) return;
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_owner.Defer(() => SetPitch(voice, pitch))) return;
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundPitch(v.Sound, pitch);
    }

    public void Pause(int voice, bool paused)
    {
        if (_owner.Defer(() => Pause(voice, paused))) return;
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = paused;
        if (paused) Raylib.PauseSound(v.Sound); else Raylib.ResumeSound(v.Sound);
    }

    /// <summary>Restarts looping voices that reached their end and recycles finished ones.</summary>
    public void Update()
    {
        _owner.RunQueued();
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.Paused || Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else _ended.Add(id);
        }
        foreach (var id in _ended) Stop(id);
    }

    public void Dispose()
    {
        // Whatever still waits is dropped: the device closes after this.
        foreach (var v in _voices.Values) Raylib.StopSound(v.Sound);
        foreach (var cs in _clips.Values)
        {
            foreach (var a in cs.Free) Raylib.UnloadSoundAlias(a);
            if (cs.Valid) Raylib.UnloadSound(cs.Base);
        }
        foreach (var v in _voices.Values) Raylib.UnloadSoundAlias(v.Sound);
        _voices.Clear(); _clips.Clear();
    }
}
