using Vexa.Engine;

/// <summary>
/// Starts install attribution once per foreground period of the application: when created and on every
/// return to the foreground. The API key is the "attribution" setting; it is never logged in full.
/// </summary>
public sealed class AttributionService : Component
{
    public static readonly IReadOnlyList<string> OptInParameters =
        ["ip_address", "advertising_id", "developer_device_id", "limit_ad_tracking", "referrer", "iad"];

    // Whether this run has connected in its current foreground period.
    private sealed class RunState
    {
        public bool _isConnected;
    }

    public static bool IsConnected => World.State<RunState>()._isConnected;

    /// <summary>The configured attribution key ("" when none).</summary>
    public static string ApiKey =>
        World.Services.Find<IServiceSettings>()?.Section<AttributionSettings>("attribution").ApiKey ?? "";

    // When created: the hosts install the device services before they build the first scene.
    protected override void Awake() => Connect();

    public void Connect()
    {
        var run = GameObject.Runtime.State.Get<RunState>();
        if (run._isConnected) return;
        string key = ApiKey;
        Log.Info($"Attribution starts (key {AttributionSettings.Mask(key)})");
        var instance = GameObject.Runtime.Services.Find<IAttribution>()?.GetInstance(key);
        if (instance != null)
        {
            foreach (var p in OptInParameters) instance.OptIn(p);
            instance.Connect();
        }
        run._isConnected = true;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) GameObject.Runtime.State.Get<RunState>()._isConnected = false;
        else Connect();
    }
}
