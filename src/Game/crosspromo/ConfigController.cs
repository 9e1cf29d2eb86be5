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

    // The catalogue of the run, shared by every controller of that run.
    private sealed class RunState
    {
        public bool _init;
        public VideoAds? _videoAds;
    }

    private static RunState Run => World.State<RunState>();

    /// <summary>The catalogue address from the "promotion" settings ("" when none is configured).</summary>
    public static string URL => Settings.CatalogueUrl;

    /// <summary>The catalogue of this run, or null until a download succeeded.</summary>
    public static VideoAds? Catalogue => Run._videoAds;

    protected override void Start()
    {
        var run = GameObject.Runtime.State.Get<RunState>();
        if (run._init) return;
        run._init = true;
        // The rewarded videos play the cached promotion videos too.
        GameObject.Runtime.Services.GetOrAdd<IAdCreativeSource>(static () => new PromotionCreativeSource());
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
        var reach = GameObject.Runtime.Services.Find<IReachability>();
        if (reach != null && !reach.IsReachable && !(Uri.TryCreate(URL, UriKind.Absolute, out var u) && PromotionSettings.IsLoopback(u)))
        {
            Log.Info("No network: the promotion catalogue is fetched once it is back");
            yield return new WaitUntil(() => reach.IsReachable);
        }
        var web = GameObject.Runtime.Services.Get<IWebRequests>();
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
            var catalogue = JsonSerializer.Deserialize<VideoAds>(response.Text, Json) ?? throw new JsonException("the document is empty");
            Cap(catalogue);
            GameObject.Runtime.State.Get<RunState>()._videoAds = catalogue;
            foreach (var ad in catalogue.ads ?? []) ProcessData(ad);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error("Getting video ads error: " + e.Message);
        }
    }

    /// <summary>Most entries of a catalogue that are used; the rest are dropped with one line.</summary>
    public const int MaxEntries = 100;
    /// <summary>Longest name shown; a longer one is cut and ends in an ellipsis.</summary>
    public const int MaxNameLength = 60;
    /// <summary>Largest video downloaded for one entry.</summary>
    public const long MaxVideoBytes = 32L << 20;
    /// <summary>Most bytes the cached videos may take together; the oldest are removed past it.</summary>
    public const long MaxCacheBytes = 256L << 20;

    private static void Cap(VideoAds catalogue)
    {
        if (catalogue.ads is { Length: > MaxEntries } all)
        {
            Log.Error($"Promotion catalogue lists {all.Length} entries; only the first {MaxEntries} are used");
            catalogue.ads = all[..MaxEntries];
        }
        foreach (var ad in catalogue.ads ?? [])
            if (ad?.name is { Length: > MaxNameLength } name)
                ad.name = name[..(char.IsHighSurrogate(name[MaxNameLength - 2]) ? MaxNameLength - 2 : MaxNameLength - 1)] + "\u2026";
    }

    // Videos wait here and are fetched one at a time.
    private readonly Queue<VideoData> _downloads = new();
    private bool _downloading;

    /// <summary>Gives the entry its cache file and queues its video for download when the file is not there yet.</summary>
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
            _downloads.Enqueue(videoData);
            if (!_downloading) StartRoutine(DownloadQueue());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error(e.Message);
        }
    }

    private IEnumerator DownloadQueue()
    {
        _downloading = true;
        while (_downloads.TryDequeue(out var next))
        {
            var one = DownloadVideo(next);
            while (one.MoveNext()) yield return one.Current;
        }
        _downloading = false;
    }

    /// <summary>
    /// Downloads the entry's video, streamed to a temporary file that is renamed into place only once it has
    /// arrived whole and within <see cref="MaxVideoBytes"/>, so an interrupted or oversized download never leaves
    /// a file a later run would trust; then the cache is trimmed to <see cref="MaxCacheBytes"/>.
    /// </summary>
    public IEnumerator DownloadVideo(VideoData videoData)
    {
        if (videoData.path == null) yield break;
        var web = GameObject.Runtime.Services.Get<IWebRequests>();
        var request = web.DownloadAsync(videoData.v ?? "", videoData.path, MaxVideoBytes, TimeSpan.FromSeconds(Settings.TimeoutSeconds));
        yield return new WaitUntil(() => request.IsCompleted);
        var response = request.Result;
        if (response.IsError)
        {
            Log.Info($"Promotion video of '{Log.Printable(videoData.id)}' was not downloaded: {response.Error}");
            yield break;
        }
        TrimCache(Application.DataDirectory, MaxCacheBytes, keep: videoData.path);
    }

    /// <summary>Removes the oldest cached videos of <paramref name="dir"/> until they take at most <paramref name="maxBytes"/> together.</summary>
    public static void TrimCache(string dir, long maxBytes, string? keep = null)
    {
        try
        {
            var videos = new DirectoryInfo(dir).GetFiles("*.mp4")
                .Where(f => f.LinkTarget == null)
                .OrderBy(f => f.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal)
                .ToList();
            long total = videos.Sum(f => f.Length);
            foreach (var f in videos)
            {
                if (total <= maxBytes) break;
                if (keep != null && string.Equals(f.FullName, keep, StringComparison.Ordinal)) continue;
                long length = f.Length;
                f.Delete();
                total -= length;
                Log.Info($"Promotion video {f.Name} was removed from the cache to keep it under {maxBytes >> 20} MiB");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Promotion video cache {dir} cannot be trimmed: {OutsideFile.OneLine(e.Message)}");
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
        var ads = Run._videoAds?.ads;
        if (ads == null || ads.Length == 0) return null;
        return NextOf(ads);
    }

    // Apart from the checks above, so that a frame with no catalogue builds no closure.
    private static VideoData? NextOf(VideoData?[] ads)
    {
        string own = AppIdentity.Of(World.Services)?.Identifier ?? "";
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
        World.Services.Find<IServiceSettings>()?.Section<PromotionSettings>("promotion") ?? new PromotionSettings();
}
