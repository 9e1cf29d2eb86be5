/*
 * Checks how ConfigController loads the promotion catalogue, chooses the next game and keeps the
 * videos in the data folder. Most tests create a Rig, serve a catalogue, start the controller and
 * run frames through WaitFor until a file, a log line or the static Catalogue appears. Answers
 * have to be served before Start, because the controller sends its request soon after. Rig puts
 * CountingWeb between the controller and the real client, so a test can also see how many requests
 * overlapped.
 */
using System.Text.Json;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.CrossPromo;

/// <summary>The promotion catalogue against a real HTTP server on 127.0.0.1, with videos made by ffmpeg.</summary>
public sealed class PromotionCatalogueTests
{
    /// <summary>A run whose catalogue address points at a local server; the controller starts when asked.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessFixture Fx = new(persistent: true);
        public readonly LocalHttpServer Server = new();
        /// <summary>
        /// Kept apart from the counting wrapper, which has no Dispose, so that Rig can dispose the
        /// real client itself.
        /// </summary>
        private readonly HttpWebRequests _web = new();
        public readonly CountingWeb Web;

        public Rig(string platform = "desktop", string identifier = "com.vexa.racer")
        {
            // The settings and the web service are in place before any controller exists, so the
            // first one already finds the local address.
            Fx.Runtime.Services.Set<IServiceSettings>(ServiceSettings.FromJson(JsonSerializer.Serialize(new
            {
                app = new { identifier, platform },
                promotion = new { catalogueUrl = Server.Url("/ads/ads.json"), timeoutSeconds = 5 },
            })));
            Web = new CountingWeb(_web);
            Fx.Runtime.Services.Set<IWebRequests>(Web);
        }

        /// <summary>Serves a catalogue of (id, s, m) entries, each with a video at /v/{n}.mp4.</summary>
        public void Catalogue(params (string Id, string? S, string? M)[] entries)
        {
            // A video is numbered by its entry's position, not by its id: the second entry has
            // /v/1.mp4 whatever it is called.
            var ads = entries.Select((e, i) => new { id = e.Id, name = "Game " + e.Id, v = Server.Url($"/v/{i}.mp4"), s = e.S, m = e.M }).ToArray();
            Server.Serve("/ads/ads.json", JsonSerializer.Serialize(new { ads }));
            for (int i = 0; i < entries.Length; i++) Server.Serve($"/v/{i}.mp4", TestVideos.SmallMp4());
        }

        public ConfigController Start()
        {
            // The single frame lets the controller start. Requests may still be under way on
            // return, so callers wait for a result.
            var c = Fx.Build(() => Fx.Object("Config").AddComponent<ConfigController>());
            Fx.Frames(1);
            return c;
        }

        /// <summary>Runs frames in real time (the requests are real) until the condition holds.</summary>
        public void WaitFor(Func<bool> condition, string what, double seconds = 10)
        {
            // The deadline goes by the clock and not by frames, because real requests take real
            // time.
            var until = DateTime.UtcNow.AddSeconds(seconds);
            while (!condition())
            {
                if (DateTime.UtcNow > until) Assert.Fail($"timed out waiting for {what}");
                Fx.Frames(1);
                Thread.Sleep(5);
            }
            // Two more frames let the game finish what follows the awaited change before the test
            // looks.
            Fx.Frames(2);
        }

        public string File(string name) => Path.Combine(Fx.DataDir, name);

        public void Dispose()
        {
            // The game goes first, so it is no longer running when its server and client are taken
            // away.
            Fx.Dispose();
            Server.Dispose();
            _web.Dispose();
        }
    }

    /// <summary>Passes requests on to the real client and counts how many are under way at once.</summary>
    private sealed class CountingWeb(IWebRequests inner) : IWebRequests
    {
        private int _now;
        public int MostAtOnce;

        public Task<WebResponse> GetAsync(string url, TimeSpan? timeout = null, CancellationToken cancel = default) =>
            Count(() => inner.GetAsync(url, timeout, cancel));

        public Task<WebResponse> DownloadAsync(string url, string path, long maxBytes, TimeSpan? timeout = null, CancellationToken cancel = default) =>
            Count(() => inner.DownloadAsync(url, path, maxBytes, timeout, cancel));

        private async Task<WebResponse> Count(Func<Task<WebResponse>> request)
        {
            // The count after this request joined: if one is already running, now is 2. The
            // highest is kept under a lock because comparing and storing are two steps.
            int now = Interlocked.Increment(ref _now);
            lock (this) MostAtOnce = Math.Max(MostAtOnce, now);
            // The await has to stay inside the try. Returning the task directly would count the
            // request as finished the moment it began. The finally also counts down after a
            // failure.
            try { return await request(); }
            finally { Interlocked.Decrement(ref _now); }
        }
    }

    /// <summary>
    /// An entry with an s link and no m link.
    /// </summary>
    private static (string, string?, string?) Web(string id) => (id, "https://store.example/" + id, null);

    /// <summary>
    /// Each row holds a reason, the entries, the platform, the stored id and the ids expected from
    /// successive reads. The expected ids go in order of id, not of listing: for C, A, B with
    /// nothing stored the first is B, the one after A, then C, A and B again. A stored id that is
    /// no longer eligible starts at the same place, so Z with A, B, C also gives B.
    /// </summary>
    public static TheoryData<string, (string, string?, string?)[], string, string, string[]> Rotations => new()
    {
        { "first showing after installation", [Web("C"), Web("A"), Web("B")], "desktop", "", ["B", "C", "A", "B"] },
        { "a single entry", [Web("A")], "desktop", "", ["A", "A"] },
        { "a stored id removed from the catalogue", [Web("A"), Web("B"), Web("C")], "desktop", "Z", ["B", "C"] },
        { "a stored id without a store link now", [Web("A"), Web("B"), ("C", null, "market://details?id=c")], "desktop", "C", ["B", "A"] },
        { "this game's own entry in any case", [Web("RACER"), Web("com.Vexa.Racer"), Web("A"), Web("B")], "desktop", "", ["B", "A"] },
        { "an id that only ends like this game's is another game", [Web("acer"), Web("A")], "desktop", "", ["acer", "A"] },
        { "an m link alone on Android", [("M", null, "market://details?id=m"), Web("A")], "Android", "", ["M", "M"] },
        { "an m link alone elsewhere", [("M", null, "market://details?id=m"), Web("A")], "desktop", "", ["A", "A"] },
        { "an id listed twice does not stick", [Web("A"), Web("B"), Web("B"), Web("C")], "desktop", "", ["B", "C", "A", "B"] },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Rotates_through_the_eligible_entries(string because, (string, string?, string?)[] entries, string platform, string stored, string[] expected)
    {
        // The platform decides which link makes an entry eligible: in these rows an m link counts
        // on Android and an s link elsewhere. The game's own entry drops out under its full
        // identifier or its last part, so RACER goes but acer stays.
        using var rig = new Rig(platform);
        rig.Catalogue(entries);
        // An empty value leaves the key unset, as on a first run.
        if (stored.Length > 0) Prefs.SetString(ConfigController.LastShowedAdKey, stored);
        var config = rig.Start();
        rig.WaitFor(() => ConfigController.Catalogue != null, "the catalogue");
        // Reading GetRandomData has an effect: each read moves the rotation on and stores the id.
        // ToArray makes the reads happen just once, although shown is used twice below.
        var shown = expected.Select(_ => config.GetRandomData?.id).ToArray();
        Assert.True(expected.SequenceEqual(shown), $"{because}: expected {string.Join(",", expected)}, got {string.Join(",", shown)}");
        // The stored id is the last one shown, which is where a later run carries on.
        Assert.Equal(expected[^1], Prefs.GetString(ConfigController.LastShowedAdKey));
    }

    [Fact]
    public void Videos_are_cached_once_and_an_existing_file_is_never_downloaded_again()
    {
        using var rig = new Rig();
        rig.Catalogue(Web("A"), Web("B"));
        // The text is no video, so a download over it would change the content and be noticed.
        System.IO.File.WriteAllText(rig.File("B.mp4"), "kept");
        rig.Start();
        rig.WaitFor(() => System.IO.File.Exists(rig.File("A.mp4")), "A's video");
        Assert.Equal(TestVideos.SmallMp4(), System.IO.File.ReadAllBytes(rig.File("A.mp4")));
        Assert.Equal("kept", System.IO.File.ReadAllText(rig.File("B.mp4")));
        Assert.DoesNotContain("/v/1.mp4", rig.Server.Requests);
        Assert.Equal(rig.File("A.mp4"), ConfigController.Catalogue!.ads![0]!.path);
        Assert.Empty(Directory.GetFiles(rig.Fx.DataDir, "*.tmp"));
    }

    [Fact]
    public void A_failed_catalogue_request_gives_one_info_line_and_no_catalogue()
    {
        // Nothing is served at the catalogue address, so the request fails.
        using var rig = new Rig();
        var config = rig.Start();
        rig.WaitFor(() => rig.Fx.InfoLines.Any(l => l.StartsWith("Ads request error: ", StringComparison.Ordinal)), "the info line");
        Assert.Single(rig.Fx.InfoLines, l => l.StartsWith("Ads request error: ", StringComparison.Ordinal));
        Assert.Null(config.GetRandomData);
        // Only the first controller of a run downloads.
        rig.Start();
        rig.Fx.Frames(5);
        Assert.Single(rig.Server.Requests);
    }

    /// <summary>
    /// The first document is not JSON at all; the second is valid JSON with a number where the id
    /// should be text. Both end in the same error line and leave nothing to show.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "ads": [ { "id": 12 } ] }""")]
    public void An_unreadable_document_gives_one_error_line(string document)
    {
        using var rig = new Rig();
        rig.Fx.ExpectError("Getting video ads error: ");
        rig.Server.Serve("/ads/ads.json", document);
        var config = rig.Start();
        rig.WaitFor(() => rig.Fx.ErrorLines.Any(), "the error line");
        Assert.Single(rig.Fx.ErrorLines, l => l.StartsWith("Getting video ads error: ", StringComparison.Ordinal));
        Assert.Null(config.GetRandomData);
    }

    [Fact]
    public void A_failed_or_cut_off_video_leaves_no_file()
    {
        using var rig = new Rig();
        rig.Catalogue(Web("A"), Web("B"), Web("C"));
        // These answers replace the ones Catalogue has just set up, so they must come after it. A
        // gets a server error and B breaks off partway, while C shows that failures do not stop
        // the later videos.
        rig.Server.Serve("/v/0.mp4", "gone", 500);
        rig.Server.CutOff("/v/1.mp4", TestVideos.SmallMp4());
        rig.Start();
        rig.WaitFor(() => System.IO.File.Exists(rig.File("C.mp4")), "C's video");
        rig.WaitFor(() => rig.Fx.InfoLines.Count(l => l.StartsWith("Promotion video of", StringComparison.Ordinal)) == 2, "both failures");
        Assert.False(System.IO.File.Exists(rig.File("A.mp4")));
        Assert.False(System.IO.File.Exists(rig.File("B.mp4")));
        Assert.Empty(Directory.GetFiles(rig.Fx.DataDir, "*.tmp"));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("..")]
    [InlineData("sub/inner")]
    [InlineData("sub\\inner")]
    [InlineData("/tmp/abs")]
    public void An_id_that_tries_to_leave_the_data_folder_names_no_file(string id)
    {
        using var rig = new Rig();
        rig.Fx.ExpectError("names no file");
        // This direct call and the catalogue below both bring up the same id, yet only one error
        // line is expected.
        Assert.Null(ConfigController.GetPath(id));
        rig.Catalogue((id, "https://store.example/x", null), Web("A"));
        rig.Start();
        rig.WaitFor(() => System.IO.File.Exists(rig.File("A.mp4")), "A's video");
        Assert.Single(rig.Fx.ErrorLines, l => l.Contains("names no file", StringComparison.Ordinal));
        Assert.Null(ConfigController.Catalogue!.ads![0]!.path);
        Assert.Equal(["A.mp4"], Directory.GetFiles(rig.Fx.DataDir, "*.mp4").Select(Path.GetFileName));
        // The folder above the data folder is where ../outside would have landed.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(rig.Fx.DataDir)!, "outside.mp4"));
        Assert.DoesNotContain("/v/0.mp4", rig.Server.Requests);
    }

    [Fact]
    public void Without_a_catalogue_address_the_feature_stays_quiet()
    {
        // Uses a bare fixture, because Rig always sets a catalogue address. The fixture's own web
        // service records requests, so an empty list proves that none was sent.
        using var fx = new HeadlessFixture();
        fx.Build(() => fx.Object("Config").AddComponent<ConfigController>());
        fx.Frames(3);
        Assert.Single(fx.InfoLines, l => l.Contains("No promotion catalogue address", StringComparison.Ordinal));
        Assert.Empty(fx.Web.Requests);
    }
    [Fact]
    public void A_catalogue_of_too_many_entries_is_cut_and_its_videos_fetched_one_at_a_time()
    {
        using var rig = new Rig();
        rig.Fx.ExpectError("Promotion catalogue lists 150 entries; only the first 100 are used");
        // Ids run from G000 to G149, the padding keeping id order and listing order the same. The
        // first 100 end at G099, so /v/100.mp4 belongs to the first entry cut off.
        rig.Catalogue(Enumerable.Range(0, 150).Select(i => Web($"G{i:D3}")).ToArray());
        rig.Start();
        // Videos come one after another, so the last file marks the end of the whole queue. A
        // hundred real downloads need the longer limit.
        rig.WaitFor(() => System.IO.File.Exists(rig.File("G099.mp4")), "the last video used", seconds: 60);
        Assert.Equal(100, ConfigController.Catalogue!.ads!.Length);
        Assert.Equal(1, rig.Web.MostAtOnce);
        Assert.Equal(100, Directory.GetFiles(rig.Fx.DataDir, "*.mp4").Length);
        Assert.DoesNotContain("/v/100.mp4", rig.Server.Requests);
        Assert.Single(rig.Fx.ErrorLines);
    }

    [Theory]
    [InlineData(1_000_000, 'n')]
    [InlineData(ConfigController.MaxNameLength + 1, '\uD83D')] // a surrogate pair across the cut is not split
    public void A_long_name_is_cut_to_what_the_window_shows(int length, char fill)
    {
        using var rig = new Rig();
        // The second case repeats a character of two UTF-16 units, so the name is twice as long as
        // length says.
        string name = fill == 'n' ? new string('n', length) : string.Concat(Enumerable.Repeat("\uD83D\uDE97", length));
        rig.Server.Serve("/ads/ads.json", JsonSerializer.Serialize(new { ads = new[] { new { id = "A", name, v = rig.Server.Url("/v/0.mp4"), s = "https://store.example/A" } } }));
        rig.Server.Serve("/v/0.mp4", TestVideos.SmallMp4());
        rig.Start();
        rig.WaitFor(() => ConfigController.Catalogue != null, "the catalogue");
        string shown = ConfigController.Catalogue!.ads![0]!.name!;
        // The ellipsis takes the last place. Where the cut would fall inside a pair, the whole
        // pair goes, leaving the name one unit shorter than the maximum.
        Assert.InRange(shown.Length, ConfigController.MaxNameLength - 1, ConfigController.MaxNameLength);
        Assert.EndsWith("\u2026", shown);
        // The unit before the ellipsis must not be the first half of a pair that lost its second.
        Assert.False(char.IsHighSurrogate(shown[^2]));
    }

    [Fact]
    public void A_video_past_the_size_limit_is_not_kept_and_the_next_one_still_comes()
    {
        using var rig = new Rig();
        rig.Catalogue(Web("A"), Web("B"));
        // One byte over the limit is the smallest size that must be refused.
        rig.Server.Serve("/v/0.mp4", new byte[ConfigController.MaxVideoBytes + 1]);
        rig.Start();
        rig.WaitFor(() => System.IO.File.Exists(rig.File("B.mp4")), "B's video", seconds: 30);
        Assert.False(System.IO.File.Exists(rig.File("A.mp4")));
        Assert.Contains(rig.Fx.InfoLines, l => l.StartsWith("Promotion video of 'A' was not downloaded", StringComparison.Ordinal) && l.Contains("larger than"));
        Assert.Empty(Directory.GetFiles(rig.Fx.DataDir, "*.tmp"));
    }

    [Fact]
    public void The_cache_keeps_under_its_total_by_removing_the_oldest_videos()
    {
        using var rig = new Rig();
        // Sparse files: their length counts, they take no room on the disk.
        void Old(string name, long bytes, int daysAgo)
        {
            using (var fs = new FileStream(rig.File(name), FileMode.CreateNew)) fs.SetLength(bytes);
            System.IO.File.SetLastWriteTimeUtc(rig.File(name), DateTime.UtcNow.AddDays(-daysAgo));
        }
        // The two halves already fill the limit, so the 1000 bytes and A's video push the total
        // over it. Removing the oldest half is enough, which is why the other three videos stay.
        Old("oldest.mp4", ConfigController.MaxCacheBytes / 2, 3);
        Old("older.mp4", ConfigController.MaxCacheBytes / 2, 2);
        Old("recent.mp4", 1000, 1);
        System.IO.File.WriteAllText(rig.File("notes.txt"), "not a video");
        rig.Catalogue(Web("A"));
        rig.Start();
        // Waits for both changes, since the new video and the removal need not appear in the same
        // frame.
        rig.WaitFor(() => System.IO.File.Exists(rig.File("A.mp4")) && !System.IO.File.Exists(rig.File("oldest.mp4")), "the trimmed cache");
        // Sorted because GetFiles promises no order.
        Assert.Equal(["A.mp4", "older.mp4", "recent.mp4"], Directory.GetFiles(rig.Fx.DataDir, "*.mp4").Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.True(System.IO.File.Exists(rig.File("notes.txt")));
    }
}
