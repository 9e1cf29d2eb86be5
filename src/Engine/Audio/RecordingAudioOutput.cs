namespace Vexa.Engine;

/// <summary>One clip started on a sound output.</summary>
public readonly record struct PlayedSound(string Clip, float Volume, float Pitch, bool Loop);

/// <summary>
/// The headless sound output: plays nothing and records which clips were started, so a test can assert
/// that a sound played.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<PlayedSound> _played = new();
    private int _next;

    /// <summary>Every clip started, in order.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    public bool WasPlayed(string clipName) => _played.Exists(p => p.Clip == clipName);
    public int TimesPlayed(string clipName) => _played.Count(p => p.Clip == clipName);
    public void Clear() => _played.Clear();

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        _played.Add(new PlayedSound(clip.Name, volume, pitch, loop));
        return _next++;
    }

    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void Pause(int voice, bool paused) { }
}
