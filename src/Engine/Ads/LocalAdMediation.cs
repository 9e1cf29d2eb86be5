namespace Vexa.Engine;

/// <summary>
/// The desktop's own rewarded-video service. A request is filled with the settings' fill rate after the load
/// time (real time, read at the start of each frame); showing hands a session to the attached player (the
/// game's overlay), which grants the reward once the clip has been watched through. Its randomness is its own,
/// seeded from the run's seed, so ads never shift the game's random draws.
/// </summary>
public sealed class LocalAdMediation : IAdMediation, IDisposable
{
    public const string NetworkName = "local";
    public static readonly AdReward Reward = new("reward", 1);

    private readonly Runtime _runtime;
    private readonly AdSettings _settings;
    private readonly Random _random;
    private readonly HashSet<string> _plugins = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _loading = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private bool _initPending;
    private IRewardedVideoPlayer? _player;
    private int _impressions;

    public LocalAdMediation(Runtime runtime, AdSettings? settings = null)
    {
        _runtime = runtime;
        _settings = settings ?? new AdSettings();
        _random = new Random(runtime.Random.Seed * 7919 + 17);
        runtime.FrameStarting += OnFrame;
    }

    public bool IsInitialized { get; private set; }
    public bool CanCollectPersonalInfo => false;
    public ConsentStatus CurrentConsentStatus => ConsentStatus.Unknown;
    public bool ShouldShowConsentDialog => false;
    public bool? IsGdprApplicable => IsInitialized ? false : null;

    public event Action? Initialized;
    public event Action<string>? RewardedVideoLoaded;
    public event Action<string, string>? RewardedVideoLoadFailed;
    public event Action<string, IReadOnlyList<AdReward>>? RewardsAvailable;
    public event Action<string>? RewardedVideoShown;
    public event Action<string, string>? RewardedVideoShowFailed;
    public event Action<string, AdReward>? RewardedVideoRewarded;
    public event Action<string>? RewardedVideoDismissed;
    public event Action<string>? RewardedVideoClosed;
    public event Action<string, ImpressionData>? ImpressionTracked;

    /// <summary>Starting takes one frame, as a service that reports its readiness later would.</summary>
    public void Initialize(string anyAdUnit)
    {
        if (IsInitialized) { Initialized?.Invoke(); return; }
        _initPending = true;
    }

    public void LoadRewardedVideoPluginsForAdUnits(IReadOnlyList<string> adUnits)
    {
        foreach (var unit in adUnits) _plugins.Add(unit);
    }

    public void RequestRewardedVideo(string adUnit, RewardedVideoRequest request)
    {
        if (!IsInitialized || !_plugins.Contains(adUnit))
        {
            RewardedVideoLoadFailed?.Invoke(adUnit, IsInitialized ? "no rewarded plug-in for this ad unit" : "the ad service has not started");
            return;
        }
        // A unit with a video waiting or a load under way is not loaded twice.
        if (_ready.Contains(adUnit) || _loading.ContainsKey(adUnit)) return;
        _loading[adUnit] = _runtime.Clock.RealTime + _settings.LoadSeconds;
    }

    public bool HasRewardedVideo(string adUnit) => _ready.Contains(adUnit);

    public void ShowRewardedVideo(string adUnit, string? customData = null)
    {
        if (!_ready.Contains(adUnit)) { RewardedVideoShowFailed?.Invoke(adUnit, "no video is ready"); return; }
        var player = _player;
        if (player is Component { IsAlive: false }) player = _player = null;
        var session = new RewardedVideoSession(adUnit, (float)_settings.VideoSeconds, NextCreative(), OnRewarded, OnClosed);
        if (player == null || !player.Play(session))
        {
            RewardedVideoShowFailed?.Invoke(adUnit, "no video player is available");
            return;
        }
        _ready.Remove(adUnit);
        RewardedVideoShown?.Invoke(adUnit);
        ImpressionTracked?.Invoke(adUnit, new ImpressionData
        {
            AdUnitId = adUnit,
            ImpressionId = $"{NetworkName}-{++_impressions:D6}-{_random.Next():x8}",
            NetworkName = NetworkName,
        });
    }

    public void AttachPlayer(IRewardedVideoPlayer player) => _player = player;

    public void DetachPlayer(IRewardedVideoPlayer player)
    {
        if (ReferenceEquals(_player, player)) _player = null;
    }

    private AdCreative NextCreative() => _runtime.Services.Find<IAdCreativeSource>()?.NextCreative() ?? AdCreative.Card;

    private void OnRewarded(RewardedVideoSession s) => RewardedVideoRewarded?.Invoke(s.AdUnit, Reward);

    private void OnClosed(RewardedVideoSession s)
    {
        // The unit's video is gone before the close is announced, so a new request made on close loads it again.
        RewardedVideoDismissed?.Invoke(s.AdUnit);
        RewardedVideoClosed?.Invoke(s.AdUnit);
    }

    private void OnFrame()
    {
        try { Advance(); }
        catch (Exception e) { _runtime.Log.Exception(e, "ad service"); }
    }

    private void Advance()
    {
        if (_initPending)
        {
            _initPending = false;
            IsInitialized = true;
            Initialized?.Invoke();
        }
        if (_loading.Count == 0) return;
        double now = _runtime.Clock.RealTime;
        List<string>? due = null;
        foreach (var (unit, at) in _loading)
            if (now >= at) (due ??= new()).Add(unit);
        if (due == null) return;
        foreach (var unit in due)
        {
            _loading.Remove(unit);
            if (_random.NextDouble() >= _settings.FillRate)
            {
                RewardedVideoLoadFailed?.Invoke(unit, "no fill");
                continue;
            }
            _ready.Add(unit);
            RewardsAvailable?.Invoke(unit, [Reward]);
            RewardedVideoLoaded?.Invoke(unit);
        }
    }

    public void Dispose() => _runtime.FrameStarting -= OnFrame;
}
