namespace Vexa.Engine;

/// <summary>
/// Headless rewarded-video service for tests: records every call as a line of text and loads, rewards and
/// closes nothing by itself; the test says when a unit has loaded, is ready, was rewarded or closed.
/// </summary>
public sealed class RecordingAdMediation : IAdMediation
{
    private readonly List<string> _calls = new();
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);

    /// <summary>Every call made, in order ("request UNIT lat=99999 lon=99999", "show UNIT", ...).</summary>
    public IReadOnlyList<string> Calls => _calls;
    /// <summary>Initialize reports readiness at once when set (the default); otherwise <see cref="ReportInitialized"/> does.</summary>
    public bool InitializeAtOnce { get; set; } = true;
    public IRewardedVideoPlayer? Player { get; private set; }

    public bool IsInitialized { get; private set; }
    public bool CanCollectPersonalInfo { get; set; }
    public ConsentStatus CurrentConsentStatus { get; set; } = ConsentStatus.Unknown;
    public bool ShouldShowConsentDialog { get; set; }
    public bool? IsGdprApplicable { get; set; }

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

    /// <summary>The calls that start with <paramref name="verb"/> ("request", "show", ...).</summary>
    public IEnumerable<string> CallsOf(string verb) => _calls.Where(c => c == verb || c.StartsWith(verb + " ", StringComparison.Ordinal));

    public void Initialize(string anyAdUnit)
    {
        _calls.Add($"initialize {anyAdUnit}");
        if (InitializeAtOnce) ReportInitialized();
    }

    public void LoadRewardedVideoPluginsForAdUnits(IReadOnlyList<string> adUnits) => _calls.Add($"plugins {string.Join(",", adUnits)}");

    public void RequestRewardedVideo(string adUnit, RewardedVideoRequest request) =>
        _calls.Add($"request {adUnit} lat={request.Latitude} lon={request.Longitude}"
            + (request.Keywords != null || request.UserDataKeywords != null || request.CustomerId != null || request.MediationSettings != null ? " targeted" : ""));

    public bool HasRewardedVideo(string adUnit) => _ready.Contains(adUnit);

    public void ShowRewardedVideo(string adUnit, string? customData = null)
    {
        _calls.Add(customData == null ? $"show {adUnit}" : $"show {adUnit} data={customData}");
        if (!_ready.Remove(adUnit)) { RewardedVideoShowFailed?.Invoke(adUnit, "no video is ready"); return; }
        RewardedVideoShown?.Invoke(adUnit);
        ImpressionTracked?.Invoke(adUnit, new ImpressionData { AdUnitId = adUnit, ImpressionId = $"test-{_calls.Count}", NetworkName = "recording" });
    }

    public void AttachPlayer(IRewardedVideoPlayer player) => Player = player;

    public void DetachPlayer(IRewardedVideoPlayer player)
    {
        if (ReferenceEquals(Player, player)) Player = null;
    }

    // ---- what the test makes the service report

    public void ReportInitialized()
    {
        IsInitialized = true;
        Initialized?.Invoke();
    }

    /// <summary>A video for the unit has loaded and is ready to show.</summary>
    public void Load(string adUnit)
    {
        _ready.Add(adUnit);
        RewardsAvailable?.Invoke(adUnit, [new AdReward("reward", 1)]);
        RewardedVideoLoaded?.Invoke(adUnit);
    }

    public void FailLoad(string adUnit, string error = "no fill") => RewardedVideoLoadFailed?.Invoke(adUnit, error);

    /// <summary>Whether the service says a video is ready, without any event.</summary>
    public void SetReady(string adUnit, bool ready)
    {
        if (ready) _ready.Add(adUnit); else _ready.Remove(adUnit);
    }

    public void Reward(string adUnit) => RewardedVideoRewarded?.Invoke(adUnit, new AdReward("reward", 1));

    public void Dismiss(string adUnit) => RewardedVideoDismissed?.Invoke(adUnit);

    /// <summary>The closed event alone, without the dismissal before it.</summary>
    public void ReportClosed(string adUnit) => RewardedVideoClosed?.Invoke(adUnit);

    /// <summary>A video closed as the desktop service closes one: dismissed, then closed.</summary>
    public void Close(string adUnit)
    {
        Dismiss(adUnit);
        ReportClosed(adUnit);
    }
}
