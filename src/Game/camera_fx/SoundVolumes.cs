using Vexa.Engine;

/// <summary>
/// Applies the player's music and effects volumes to the level's two audio sources, on top of their authored
/// volumes. Checked every frame, so a slider moved on the settings card is heard at once, also on the music playing.
/// </summary>
public sealed class SoundVolumes : Component
{
    public AudioSource? musicSource;
    public AudioSource? effectsSource;
    private float _musicBase = 1f, _effectsBase = 1f;
    private int _music = -1, _effects = -1;

    protected override void Awake()
    {
        if (musicSource != null) _musicBase = musicSource.Volume;
        if (effectsSource != null) _effectsBase = effectsSource.Volume;
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        int music = PlayerSettings.MusicVolume, effects = PlayerSettings.EffectsVolume;
        if (music != _music && musicSource != null) musicSource.Volume = _musicBase * music / 100f;
        if (effects != _effects && effectsSource != null) effectsSource.Volume = _effectsBase * effects / 100f;
        _music = music;
        _effects = effects;
    }
}
