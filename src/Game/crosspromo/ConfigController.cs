using System.Collections;
using System.Text.Json;
using Vexa.Engine;

/// <summary>Settings section "promotion": the catalogue address (empty: no promotion) and the request time-out.</summary>
public sealed class PromotionSettings : ISettingsSection
{
    public string CatalogueUrl { get; set; } = "";
    public double TimeoutSeconds { get; set; } = 20;

    public string? Problem() =>
        CatalogueUrl.Length > 0 && !IsAllowedAddress(CatalogueUrl)
            ? $"catalogueUrl must be an https address (plain http only on this machine's loopback), not '{Log.Printable(CatalogueUrl, 200)}'"
            : TimeoutSeconds is > 0 and <= 300 ? null : $"timeoutSeconds must be in (0, 300], not {TimeoutSeconds}";

    /// <summary>An https address, or a plain http one on a loopback host (a local server, as in tests).</summary>
    public static bool IsAllowedAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u)
        && (u.Scheme == Uri.UriSchemeHttps || (u.Scheme == Uri.UriSchemeHttp && IsLoopback(u)));

    /// <summary>The host is this machine: "localhost" or a loopback address.</summary>
    public static bool IsLoopback(Uri u) =>
        u.IsLoopback || (System.Net.IPAddress.TryParse(u.Host.Trim('[', ']'), out var ip) && System.Net.IPAddress.IsLoopback(ip));
}

/// <summary>
/// The promotion catalogue: downloaded once per application run, held in memory, each promoted game's video
/// cached as "{id}.mp4" in the data folder; <see cref="GetRandomData"/> picks the next game in rotation and
/// remembers it under "lastShowedAdId". The state is shared by every controller of the run.
/// </summary>
public sealed class ConfigController : Component
{
    public const string LastShowedAdKey = "lastShowedAdId";

    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = false, IncludeFields = true };

    private static Runtime? _run;
    private static bool _init;
    private static VideoAds? _videoAds;

    /// <summary>The catalogue address from the "promotion" settings ("" when none is configured).</summary>
    public static string URL => Settings.CatalogueUrl;

    /// <summary>The catalogue of this run, or null until a download succeeded.</summary>
    public static VideoAds? Catalogue { get { EnsureRun(); return _videoAds; } }

    protected override void Start()
    {
        EnsureRun();
        if (_init) return;
        _init = true;
        // The rewarded videos play the cached promotion videos too.
        Runtime.Current.Services.GetOrAdd<IAdCreativeSource>(static () => new PromotionCreativeSource());
        if (URL.Length == 0)
        {
            Log.Info("No promotion catalogue address is configured: other games are not shown");
            return;
        }
        StartRoutine(DownloadConfigIEnumerator());
    }

    private IEnumerator DownloadConfigIEnumerator()
    {
        // A catalogue out on the network waits for the network: fetched the frame the device reports it back.
        // A loopback one (a local server) needs none.
        var reach = Runtime.Current.Services.Find<IReachability>();
        if (reach != null && !reach.IsReachable && !(Uri.TryCreate(URL, UriKind.Absolute, out var u) && PromotionSettings.IsLoopback(u)))
        {
            Log.Info("No network: the promotion catalogue is fetched once it is back");
            yield return new WaitUntil(() => reach.IsReachable);
        }
        var web = Runtime.Current.Services.Get<IWebRequests>();
        var request = web.GetAsync(URL, TimeSpan.FromSeconds(Settings.TimeoutSeconds));
        yield return new WaitUntil(() => request.IsCompleted);
        var response = request.Result;
        if (response.IsError)
        {
            Log.Info("Ads request error: " + response.Error);
            yield break;
        }
        try
        {
            _videoAds = JsonSerializer.Deserialize<VideoAds>(response.Text, Json) ?? throw new JsonException("the document is empty");
            foreach (var ad in _videoAds.ads ?? []) ProcessData(ad);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error("Getting video ads error: " + e.Message);
        }
    }

    /// <summary>Gives the entry its cache file and downloads the video when the file is not there yet.</summary>
    public void ProcessData(VideoData? videoData)
    {
        if (videoData == null) return;
        try
        {
            var file = GetPath(videoData.id ?? "");
            if (file == null)
            {
                Log.Error($"Promotion entry '{Log.Printable(videoData.id)}' names no file; it is skipped");
                return;
            }
            videoData.path = file;
            if (File.Exists(file)) return;
            if (!PromotionSettings.IsAllowedAddress(videoData.v))
            {
                Log.Error($"Promotion video of '{Log.Printable(videoData.id)}' is not at an https address; it is skipped");
                return;
            }
            StartRoutine(DownloadVideo(videoData));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>
    /// Downloads the entry's video. The body goes to a temporary file that is renamed into place only once it
    /// has arrived whole, so an interrupted download never leaves a file a later run would trust.
    /// </summary>
    public IEnumerator DownloadVideo(VideoData videoData)
    {
        var web = Runtime.Current.Services.Get<IWebRequests>();
        var request = web.GetAsync(videoData.v ?? "", TimeSpan.FromSeconds(Settings.TimeoutSeconds));
        yield return new WaitUntil(() => request.IsCompleted);
        var response = request.Result;
        if (response.IsError || videoData.path == null)
        {
            Log.Info($"Promotion video of '{Log.Printable(videoData.id)}' was not downloaded: {response.Error}");
            yield break;
        }
        string temp = videoData.path + ".download";
        try
        {
            File.WriteAllBytes(temp, response.Body);
            File.Move(temp, videoData.path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Promotion video of '{Log.Printable(videoData.id)}' cannot be written: {e.Message}");
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// The cache file of <paramref name="id"/>: "{id}.mp4" directly in the data folder, or null when the id
    /// holds a path separator, "..", a character no file name may hold, or there is no data folder.
    /// </summary>
    public static string? GetPath(string id)
    {
        string dir = Application.DataDirectory;
        if (dir.Length == 0 || string.IsNullOrEmpty(id) || id.Contains("..", StringComparison.Ordinal)
            || id.IndexOfAny(['/', '\\']) >= 0 || id.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || id.Length > 200)
            return null;
        string file = Path.GetFullPath(Path.Combine(dir, id + ".mp4"));
        return string.Equals(Path.GetDirectoryName(file), Path.GetFullPath(dir).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal)
            ? file
            : null;
    }

    /// <summary>
    /// The next game to show, or null: the eligible entries sorted by id, the one after the id stored last
    /// (the first when that id is no longer eligible, the first again after the last). Each read that
    /// returns an entry stores its id.
    /// </summary>
    public VideoData? GetRandomData => NextInRotation();

    public static VideoData? NextInRotation()
    {
        EnsureRun();
        var ads = _videoAds?.ads;
        if (ads == null || ads.Length == 0) return null;
        return NextOf(ads);
    }

    // Apart from the checks above, so that a frame with no catalogue builds no closure.
    private static VideoData? NextOf(VideoData?[] ads)
    {
        string own = Runtime.Current.Services.Find<IServiceSettings>()?.Section<AppIdentity>("app").Identifier ?? "";
        var eligible = ads
            .Where(a => a != null && !string.IsNullOrEmpty(a.id) && !IsOwnEntry(a.id, own) && !string.IsNullOrWhiteSpace(a.url))
            .Select(a => a!)
            // A catalogue that lists an id twice keeps its first entry: two equal ids side by side would
            // otherwise make the entry after the stored one the same game, for good.
            .DistinctBy(a => a.id, StringComparer.Ordinal)
            .OrderBy(a => a.id, StringComparer.CurrentCulture)
            .ToList();
        if (eligible.Count == 0) return null;
        string last = Prefs.GetString(LastShowedAdKey, "");
        if (!eligible.Any(a => a.id == last))
        {
            last = eligible[0].id!;
            Prefs.SetString(LastShowedAdKey, last);
            Prefs.Save();
        }
        int at = eligible.FindIndex(a => a.id == last);
        var choice = at == eligible.Count - 1 ? eligible[0] : eligible[at + 1];
        Prefs.SetString(LastShowedAdKey, choice.id!);
        Prefs.Save();
        return choice;
    }

    /// <summary>This game's own entry: its id is the whole application identifier or its last part, in any letter case.</summary>
    public static bool IsOwnEntry(string id, string identifier)
    {
        if (identifier.Length == 0) return false;
        string lastPart = identifier[(identifier.LastIndexOf('.') + 1)..];
        return string.Equals(id, identifier, StringComparison.OrdinalIgnoreCase)
            || string.Equals(id, lastPart, StringComparison.OrdinalIgnoreCase);
    }

    private static PromotionSettings Settings =>
        Runtime.Current.Services.Find<IServiceSettings>()?.Section<PromotionSettings>("promotion") ?? new PromotionSettings();

    private static void EnsureRun()
    {
        if (ReferenceEquals(_run, Runtime.Current)) return;
        _run = Runtime.Current;
        _init = false;
        _videoAds = null;
    }
}
