using Vexa.Engine;

/// <summary>
/// Starts install attribution once per foreground period of the application: when created and on every
/// return to the foreground. The API key is the "attribution" setting; it is never logged in full.
/// </summary>
public sealed class AttributionService : Component
{
    public static readonly IReadOnlyList<string> OptInParameters =
        ["ip_address", "advertising_id", "developer_device_id", "limit_ad_tracking", "referrer", "iad"];

    private static Runtime? _run;
    private static bool _isConnected;

    public static bool IsConnected { get { EnsureRun(); return _isConnected; } }

    /// <summary>The configured attribution key ("" when none).</summary>
    public static string ApiKey =>
        Runtime.Current.Services.Find<IServiceSettings>()?.Section<AttributionSettings>("attribution").ApiKey ?? "";

    // When created: the hosts install the device services before they build the first scene.
    protected override void Awake() => Connect();

    public void Connect()
    {
        EnsureRun();
        if (_isConnected) return;
        string key = ApiKey;
        Log.Info($"Attribution starts (key {AttributionSettings.Mask(key)})");
        var instance = Runtime.Current.Services.Find<IAttribution>()?.GetInstance(key);
        if (instance != null)
        {
            foreach (var p in OptInParameters) instance.OptIn(p);
            instance.Connect();
        }
        _isConnected = true;
    }

    protected override void OnApplicationPause(bool paused)
    {
        EnsureRun();
        if (paused) _isConnected = false;
        else Connect();
    }

    private static void EnsureRun()
    {
        if (ReferenceEquals(_run, Runtime.Current)) return;
        _run = Runtime.Current;
        _isConnected = false;
    }
}
