using Vexa.Engine;
using Vexa.Events;

/// <summary>
/// Plays the level's music and a short sound for each game event. The player's sound setting is read at every
/// play, so switching it takes effect at once; switching it back on starts a newly drawn track.
/// </summary>
public sealed class AudioManager : Component
{
    // ---- authored
    public AudioSource? musikSource;
    public AudioSource? audioSource;
    public AudioClip? finish;
    public AudioClip? notThefirstPlace;
    public AudioClip? getcoins;
    public AudioClip? levelwin;
    public AudioClip? merge;
    public AudioClip? upgrade;
    public AudioClip? startLevel;
    public AudioClip? coins;
    public AudioClip[] hits = [];
    public AudioClip[] musikTracks = [];

    protected override void Awake()
    {
        Events.Subscribe<eOnPlayerFinish>(OnPlayerFinish);
        Events.Subscribe<eOnPlayerUpdate>(() => PlaySound(merge));
        Events.Subscribe<eOnStartLevel>(() => PlaySound(startLevel));
        Events.Subscribe<eOnLevelDone>(() => PlaySound(levelwin));
        Events.Subscribe<eOnBuyUpgrade>(() => PlaySound(upgrade));
        Events.Subscribe<eOnGetCoinsByAds>(() => PlaySound(getcoins));
        Events.Subscribe<eOnPlayerTouchVehicle>(OnPlayerTouchVehicle);
        Events.Subscribe<eOnCoinsUpdate>(() => PlaySound(coins));
        Events.Subscribe<eOnSoundsSettings>(OnSoundsSettings);
    }

    protected override void Start()
    {
        if (PlayerData.Sounds) PlayMusik();
    }

    public void OnPlayerFinish(object arg)
    {
        if (arg is not eOnPlayerFinish e) return;
        PlaySound(e.Number == 0 ? finish : notThefirstPlace);
    }

    public void OnPlayerTouchVehicle()
    {
        if (hits.Length == 0) return;
        PlaySound(hits[Rand.Range(0, hits.Length)]);
    }

    /// <summary>The payload is not read: the setting itself says whether sound is on now.</summary>
    public void OnSoundsSettings()
    {
        if (PlayerData.Sounds) PlayMusik();
        else musikSource?.Stop();
    }

    /// <summary>Plays a clip once over whatever plays, if sound is on.</summary>
    public void PlaySound(AudioClip? clip)
    {
        if (!PlayerData.Sounds || clip == null) return;
        audioSource?.PlayOneShot(clip);
    }

    /// <summary>Starts a randomly drawn track from its beginning; looping is the music source's own setting.</summary>
    public void PlayMusik()
    {
        if (musikSource == null || musikTracks.Length == 0) return;
        musikSource.Clip = musikTracks[Rand.Range(0, musikTracks.Length)];
        musikSource.Play();
    }
}
