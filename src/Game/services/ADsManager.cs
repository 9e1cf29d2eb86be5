using System.Text.RegularExpressions;
using Vexa.Engine;

/// <summary>
/// The game's one front to the rewarded-video service: asks it for a video per ad unit, tracks which units
/// have one loaded, shows the first ready one when a screen asks and runs that screen's reward callback when
/// the reward is granted. The first manager survives scene loads, so videos loaded in one level stay ready
/// for the next; the managers of later scenes remove themselves.
/// </summary>
public partial class ADsManager : Component
{
    public delegate void RewardFunc();

    // The live manager of each runtime.
    private sealed class LiveInstance
    {
        public ADsManager? _instance;
    }

    // ---- settings
    /// <summary>Where the ad units come from; null reads the "ads" section of the settings file.</summary>
    public AdSettings? settings;

    // ---- run-time state
    private string[] _rewardedAdUnits = [];
    private readonly Dictionary<string, bool> _adUnitToLoadedMapping = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<AdReward>> _adUnitToRewardsMapping = new(StringComparer.Ordinal);
    private bool _canCollectPersonalInfo;
    private ConsentStatus _currentConsentStatus;
    private bool _shouldShowConsentDialog;
    private bool? _isGdprApplicable;
    private IAdMediation? _sdk;
    private bool _wired;
    private bool _closedSubscribed;

    /// <summary>The service has been started (<see cref="StartRequest"/>); until then every show request is dropped.</summary>
    public bool AdsInit;
    /// <summary>The reward callback of the last show request.</summary>
    public RewardFunc? GetReward;

    /// <summary>The live manager of this runtime, or null.</summary>
    public static ADsManager? Instance
    {
        get
        {
            if (!World.HasRuntime) return null;
            var i = World.State<LiveInstance>()._instance;
            return i != null && i.IsAlive ? i : null;
        }
    }

    public IReadOnlyList<string> RewardedAdUnits => _rewardedAdUnits;
    public bool IsLoaded(string adUnit) => _adUnitToLoadedMapping.TryGetValue(adUnit, out bool loaded) && loaded;
    public IReadOnlyList<AdReward>? RewardsOf(string adUnit) => _adUnitToRewardsMapping.GetValueOrDefault(adUnit);
    public bool CanCollectPersonalInfo => _canCollectPersonalInfo;
    public ConsentStatus CurrentConsentStatus => _currentConsentStatus;
    public bool ShouldShowConsentDialog => _shouldShowConsentDialog;
    public bool? IsGdprApplicable => _isGdprApplicable;

    protected override void Awake()
    {
        if (Instance == null) World.State<LiveInstance>()._instance = World.FindFirst<ADsManager>();
    }

    protected override void Start()
    {
        if (Instance == null) World.State<LiveInstance>()._instance = this;
        var live = Instance!;
        if (live != this)
        {
            World.Destroy(GameObject);
            // A new level: units whose load failed since are asked for again.
            live.RequestReward();
            return;
        }
        _rewardedAdUnits = ValidUnits((settings ?? ReadSettings()).RewardedAdUnits);
        foreach (var unit in _rewardedAdUnits) _adUnitToLoadedMapping[unit] = false;
        if (live == this) Connect();
    }

    protected override void OnDestroy()
    {
        if (_sdk == null || !_wired) return;
        _sdk.Initialized -= OnSdkReady;
        _sdk.RewardedVideoLoaded -= AdLoaded;
        _sdk.RewardedVideoLoadFailed -= OnLoadFailed;
        _sdk.RewardsAvailable -= LoadAvailableRewards;
        _sdk.RewardedVideoShowFailed -= OnShowFailed;
        _sdk.RewardedVideoRewarded -= OnRewarded;
        _sdk.RewardedVideoDismissed -= AdDismissed;
        _sdk.ImpressionTracked -= ImpressionTracked;
        if (_closedSubscribed) _sdk.RewardedVideoClosed -= OnRewardedVideoClosed;
    }

    /// <summary>Keeps this manager for the whole run and wires the service's reports to it, then starts the service.</summary>
    private void Connect()
    {
        World.SurviveSceneLoads(GameObject);
        _sdk = GameObject.Runtime.Services.Find<IAdMediation>();
        if (_sdk == null)
        {
            Log.Error("No rewarded-video service is installed; rewarded videos are off");
            return;
        }
        _wired = true;
        _sdk.Initialized += OnSdkReady;
        _sdk.RewardedVideoLoaded += AdLoaded;
        _sdk.RewardedVideoLoadFailed += OnLoadFailed;
        _sdk.RewardsAvailable += LoadAvailableRewards;
        _sdk.RewardedVideoShowFailed += OnShowFailed;
        _sdk.RewardedVideoRewarded += OnRewarded;
        _sdk.RewardedVideoDismissed += AdDismissed;
        _sdk.ImpressionTracked += ImpressionTracked;
        if (_sdk.IsInitialized) OnSdkReady();
        else if (_rewardedAdUnits.Length > 0) _sdk.Initialize(_rewardedAdUnits[0]);
    }

    private void OnSdkReady()
    {
        SdkInitialized();
        StartRequest();
    }

    /// <summary>Starts the ad service: plug-ins for every unit, the closed report, and the first requests.</summary>
    public void StartRequest()
    {
        if (_sdk == null) return;
        AdsInit = true;
        _sdk.LoadRewardedVideoPluginsForAdUnits(_rewardedAdUnits);
        if (!_closedSubscribed)
        {
            _sdk.RewardedVideoClosed += OnRewardedVideoClosed;
            _closedSubscribed = true;
        }
        RequestReward();
    }

    /// <summary>Asks for a video for every unit that has none loaded.</summary>
    public void RequestReward()
    {
        if (!AdsInit || _sdk == null) return;
        foreach (var unit in _rewardedAdUnits)
            if (!IsLoaded(unit)) _sdk.RequestRewardedVideo(unit, RewardedVideoRequest.Anonymous);
    }

    /// <summary>Shows the first ready video; <paramref name="func"/> runs when its reward is granted.</summary>
    public void ShowRewardVideo(RewardFunc func)
    {
        if (!AdsInit || _sdk == null) return;
        GetReward = func;
        foreach (var unit in _rewardedAdUnits)
        {
            if (!IsLoaded(unit) || !_sdk.HasRewardedVideo(unit)) continue;
            _sdk.ShowRewardedVideo(unit);
            return;
        }
    }

    public void SdkInitialized() => UpdateConsentValues();

    public void UpdateConsentValues()
    {
        if (_sdk == null) return;
        _canCollectPersonalInfo = _sdk.CanCollectPersonalInfo;
        _currentConsentStatus = _sdk.CurrentConsentStatus;
        _shouldShowConsentDialog = _sdk.ShouldShowConsentDialog;
        _isGdprApplicable = _sdk.IsGdprApplicable;
    }

    public void AdLoaded(string adUnit) => _adUnitToLoadedMapping[adUnit] = true;

    public void AdDismissed(string adUnit) => _adUnitToLoadedMapping[adUnit] = false;

    /// <summary>The reward was granted: the pending callback runs (it stays pending for a repeated report).</summary>
    public void RewardShowed() => GetReward?.Invoke();

    public void LoadAvailableRewards(string adUnitId, IReadOnlyList<AdReward>? availableRewards)
    {
        _adUnitToRewardsMapping.Remove(adUnitId);
        if (availableRewards != null) _adUnitToRewardsMapping[adUnitId] = new List<AdReward>(availableRewards);
    }

    public void ImpressionTracked(string adUnit, ImpressionData impressionData) =>
        Log.Info("Impression tracked for " + adUnit + " with impression data: " + impressionData.JsonRepresentation);

    public void OnRewardedVideoClosed(string adUnit) => RequestReward();

    private void OnRewarded(string adUnit, AdReward reward) => RewardShowed();

    private void OnLoadFailed(string adUnit, string error) => Log.Info($"Rewarded video for {adUnit} did not load: {error}");

    private void OnShowFailed(string adUnit, string error) => Log.Info($"Rewarded video for {adUnit} was not shown: {error}");

    private AdSettings ReadSettings() => GameObject.Runtime.Services.Find<IServiceSettings>()?.Section<AdSettings>("ads") ?? new AdSettings();

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex AdUnitPattern();

    /// <summary>True for an ad-unit identifier of 32 lower-case hexadecimal characters.</summary>
    public static bool IsValidAdUnit(string? unit) => unit != null && AdUnitPattern().IsMatch(unit);

    /// <summary>The well-formed units in order; each malformed one is one error line and is left out.</summary>
    private static string[] ValidUnits(string[]? units)
    {
        var valid = new List<string>();
        foreach (var unit in units ?? [])
        {
            if (IsValidAdUnit(unit)) { valid.Add(unit); continue; }
            Log.Error($"Rewarded ad unit '{Log.Printable(unit)}' is not 32 lower-case hexadecimal characters; it is skipped");
        }
        return valid.ToArray();
    }
}
