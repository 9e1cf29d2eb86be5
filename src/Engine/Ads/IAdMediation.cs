namespace Vexa.Engine;

/// <summary>
/// Rewarded-video ad mediation: a device service. Every call is made on the main thread and every event is
/// raised on it. A unit goes: requested → loaded (<see cref="RewardedVideoLoaded"/>) or failed → shown →
/// rewarded (only when watched through) → dismissed and closed.
/// </summary>
public interface IAdMediation
{
    /// <summary>True once the service has reported <see cref="Initialized"/>.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the service; <see cref="Initialized"/> follows (at once or in a later frame).</summary>
    void Initialize(string anyAdUnit);

    /// <summary>Readies the rewarded-video plug-ins for these ad units; requests for other units fail.</summary>
    void LoadRewardedVideoPluginsForAdUnits(IReadOnlyList<string> adUnits);

    /// <summary>Asks for a video for <paramref name="adUnit"/>; it becomes ready after a load, or the load fails.</summary>
    void RequestRewardedVideo(string adUnit, RewardedVideoRequest request);

    /// <summary>True when a loaded video for <paramref name="adUnit"/> is waiting to be shown.</summary>
    bool HasRewardedVideo(string adUnit);

    /// <summary>Shows the unit's ready video; without one, <see cref="RewardedVideoShowFailed"/> is raised.</summary>
    void ShowRewardedVideo(string adUnit, string? customData = null);

    /// <summary>Gives the service the surface that plays videos (the game's full-screen overlay).</summary>
    void AttachPlayer(IRewardedVideoPlayer player);

    /// <summary>Takes the surface back, when it is still the attached one.</summary>
    void DetachPlayer(IRewardedVideoPlayer player);

    // Consent values, as the service reports them.
    bool CanCollectPersonalInfo { get; }
    ConsentStatus CurrentConsentStatus { get; }
    bool ShouldShowConsentDialog { get; }
    bool? IsGdprApplicable { get; }

    event Action? Initialized;
    event Action<string>? RewardedVideoLoaded;
    event Action<string, string>? RewardedVideoLoadFailed;
    event Action<string, IReadOnlyList<AdReward>>? RewardsAvailable;
    event Action<string>? RewardedVideoShown;
    event Action<string, string>? RewardedVideoShowFailed;
    event Action<string, AdReward>? RewardedVideoRewarded;
    event Action<string>? RewardedVideoDismissed;
    event Action<string>? RewardedVideoClosed;
    event Action<string, ImpressionData>? ImpressionTracked;
}
