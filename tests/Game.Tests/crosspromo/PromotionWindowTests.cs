/*
 * Checks when the promotion window appears, which game it shows and what a tap opens. Rig serves
 * the catalogue and videos, and Build puts the event bus, the controller and the window together.
 * As frames run, the catalogue and a video arrive, the decoder prepares the file and the window
 * turns visible, unless a dialog, a race or a hiding call prevents it. Services that a test
 * replaces must be set before Build. The last test leaves the window aside and checks which store
 * page the rate control opens.
 */
using System.Text.Json;
using Vexa.Content.UI;
using Vexa.Content.UI.Screens;
using Vexa.Engine;
using Vexa.Testing;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.CrossPromo;

/// <summary>The promotion window on the start screen: the catalogue served by the recording web fake, videos by the recording decoder.</summary>
public sealed class PromotionWindowTests
{
    private const string Catalogue = "https://promo.example/ads/ads.json";

    private sealed class Rig : IDisposable
    {
        public readonly HeadlessFixture Fx = new(persistent: true);
        public GameObject Window = null!;
        public VideoWindowView View = null!;
        /// <summary>
        /// Looked up on every use and cast to the recording type, so it fails if a test registers
        /// another kind of decoder.
        /// </summary>
        public RecordingVideoDecoder Decoder => (RecordingVideoDecoder)Fx.Runtime.Services.Get<IVideoDecoder>();
        public RecordingAttribution Attribution => (RecordingAttribution)Fx.Runtime.Services.Get<IAttribution>();

        public Rig(params (string Id, string S)[] entries)
        {
            Fx.Runtime.Services.Set<IServiceSettings>(ServiceSettings.FromJson(JsonSerializer.Serialize(new
            {
                promotion = new { catalogueUrl = Catalogue },
                attribution = new { apiKey = "QZ7KD2MWLR5TBN8XCV3HJP6GYF4SAE9U" },
            })));
            var ads = entries.Select(e => new { id = e.Id, name = "Game " + e.Id, v = $"https://promo.example/{e.Id}.mp4", s = e.S }).ToArray();
            Fx.Web.Serve(Catalogue, JsonSerializer.Serialize(new { ads }));
            // The bytes need not be a playable video: the tests look only at which file the
            // decoder was given and whether it finished preparing.
            foreach (var e in entries) Fx.Web.Serve($"https://promo.example/{e.Id}.mp4", [1, 2, 3]);
        }

        /// <summary>Builds the bus, the catalogue and the window as a location scene does; nothing has started yet.</summary>
        public void Build()
        {
            Fx.Build(() =>
            {
                Fx.Object("Events").AddComponent<Bus>();
                Fx.Object("Config").AddComponent<ConfigController>();
                var root = Fx.Object(UINames.Root);
                root.AddComponent<Canvas>();
                Window = PromotionScreen.Build(root, null!);
                return root;
            });
            // The window starts hidden, so a later Visible shows that it was switched on while
            // frames ran.
            Window.SetActive(false);
            View = Fx.Runtime.FindFirst<VideoWindowView>()!;
        }

        /// <summary>
        /// Also false while a parent object is switched off.
        /// </summary>
        public bool Visible => Window.ActiveInHierarchy;

        public void Dispose() => Fx.Dispose();
    }

    private static readonly (string, string)[] ThreeGames =
        [("A", "https://store.example/a"), ("B", "https://store.example/b"), ("C", "https://store.example/c")];

    [Fact]
    public void Shows_the_next_game_once_its_video_is_prepared()
    {
        // With nothing stored, the first choice in the rotation is B and the second is C. Two
        // choices are made before the window appears, so C is the game expected.
        using var rig = new Rig(ThreeGames);
        rig.Build();
        rig.Fx.UntilStep("window shown", () => rig.Visible, 120);
        // The catalogue came after the window asked: the waiting routine's own check is a choice too.
        rig.Fx.Check("two places after nothing stored", () => rig.View.Shown.Id == "C", () => rig.View.Shown.Id);
        // The decoder gets the path in the data folder, not the web address, and gets it only
        // once.
        rig.Fx.Check("the cached file is played", () => rig.Decoder.Opened.SequenceEqual([Path.Combine(rig.Fx.DataDir, "C.mp4")]));
    }

    [Fact]
    public void A_dialog_opened_before_start_keeps_the_window_hidden_until_it_closes()
    {
        using var rig = new Rig(ThreeGames);
        rig.Build();
        // No frame has run yet, so the window has to take account of a dialog that opened before
        // the controller started.
        rig.Fx.Step("dialog opens before the controller starts", () => Bus.SetEvent<eOnDialogOpen>());
        rig.Fx.FramesStep("frames pass", 60);
        rig.Fx.Check("hidden, nothing prepared", () => !rig.Visible && rig.Decoder.Opened.Count == 0);
        rig.Fx.Step("dialog closes", () => Bus.SetEvent<eOnDialogClose>());
        rig.Fx.UntilStep("window shown", () => rig.Visible, 120);
    }

    [Fact]
    public void The_race_starting_during_preparation_keeps_the_window_hidden()
    {
        using var rig = new Rig(ThreeGames);
        rig.Build();
        // Preparation stays unfinished until Release, which leaves room for the race to start in
        // between.
        rig.Decoder.Hold = true;
        rig.Fx.UntilStep("preparing", () => rig.Decoder.Opened.Count == 1, 120);
        rig.Fx.Step("race starts", () => Bus.SetEvent<eOnInGameStart>());
        rig.Fx.Step("preparation completes", rig.Decoder.Release);
        rig.Fx.FramesStep("frames pass", 30);
        // isPrepared shows that the video did become ready, so it is the race that keeps the
        // window hidden and not a missing video.
        rig.Fx.Check("never shown", () => !rig.Visible && rig.View._videoPlayer!.isPrepared);
    }

    [Fact]
    public void A_video_that_never_prepares_keeps_one_waiting_handler_however_often_the_window_is_asked()
    {
        using var rig = new Rig(ThreeGames);
        rig.Build();
        rig.Decoder.Hold = true;
        rig.Fx.UntilStep("preparing", () => rig.Decoder.Opened.Count == 1, 120);
        // Each closing asks for the window again while the same video is still preparing. If every
        // request added a handler, the count would grow with the rounds instead of staying at 1.
        for (int i = 0; i < 50; i++)
        {
            Bus.SetEvent<eOnDialogOpen>();
            Bus.SetEvent<eOnDialogClose>();
        }
        rig.Fx.Check("one handler", () => rig.View._videoPlayer!.PrepareWaiters == 1, () => $"{rig.View._videoPlayer!.PrepareWaiters}");
        rig.Fx.Step("preparation completes", rig.Decoder.Release);
        rig.Fx.UntilStep("shown", () => rig.Visible, 60);
        // The handler must be gone after it has run, or a later preparation would call it again.
        rig.Fx.Check("none left", () => rig.View._videoPlayer!.PrepareWaiters == 0);
    }

    [Fact]
    public void Started_offline_the_catalogue_is_fetched_as_soon_as_the_network_is_back()
    {
        using var rig = new Rig(ThreeGames);
        var network = new FakeReachability(reachable: false);
        // Replaced before Build, so the controller finds no network from its first frame.
        rig.Fx.Runtime.Services.Set<IReachability>(network);
        rig.Build();
        rig.Fx.FramesStep("a while offline", 300);
        rig.Fx.Check("nothing asked, nothing shown", () => rig.Fx.Web.Requests.Count == 0 && !rig.Visible);
        rig.Fx.Check("said once", () => rig.Fx.InfoLines.Count(l => l.StartsWith("No network", StringComparison.Ordinal)) == 1);
        rig.Fx.Step("the network comes back", () => network.IsReachable = true);
        rig.Fx.UntilStep("window shown", () => rig.Visible, 120);
        // A video's address is known only from the catalogue, so the catalogue must be the first
        // request.
        rig.Fx.Check("the catalogue first", () => rig.Fx.Web.Requests[0] == Catalogue);
    }

    [Fact]
    public void Ids_from_the_catalogue_cannot_forge_a_log_line()
    {
        const string id = "x\n[error] forged";
        using var rig = new Rig((id, "https://store.example/x"));
        // The failure is registered under the raw id, line break included, because it is the log
        // line for a failed video that quotes the id.
        rig.Fx.Web.Fail("https://promo.example/x\n[error] forged.mp4");
        rig.Build();
        rig.Fx.Frames(5);
        rig.Fx.Check("the id is shown escaped", () => rig.Fx.InfoLines.Any(l => l.Contains("'x?[error] forged'", StringComparison.Ordinal)),
            () => string.Join(" | ", rig.Fx.InfoLines));
        // Looks through lines of every level, since a line break in any of them could pass for a
        // separate entry.
        rig.Fx.Check("no line holds a line break", () => rig.Fx.Lines.All(l => !l.Text.Contains('\n')));
    }

    [Theory]
    [InlineData("https://promo.example/ads/ads.json", true)]
    [InlineData("http://127.0.0.1:8765/ads/ads.json", true)]
    [InlineData("http://localhost:8765/ads/ads.json", true)]
    [InlineData("http://[::1]:8765/ads/ads.json", true)]
    [InlineData("http://promo.example/ads/ads.json", false)]
    [InlineData("http://127.0.0.1.promo.example/ads/ads.json", false)]
    [InlineData("http://10.0.0.1/ads/ads.json", false)]
    [InlineData("ftp://127.0.0.1/ads/ads.json", false)]
    public void Plain_http_is_taken_only_from_this_machine(string url, bool allowed)
    {
        Assert.Equal(allowed, PromotionSettings.IsAllowedAddress(url));
        // Problem gives null for accepted settings and must agree with the address check.
        Assert.Equal(allowed, new PromotionSettings { CatalogueUrl = url }.Problem() == null);
    }

    [Fact]
    public void Two_dialog_closings_show_two_different_games()
    {
        using var rig = new Rig(ThreeGames);
        rig.Build();
        // The first game shown is C, so the two closings go on round the rotation to A and then B.
        rig.Fx.UntilStep("first game", () => rig.Visible, 120);
        var seen = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            rig.Fx.Step($"dialog {i + 1} opens", () => Bus.SetEvent<eOnDialogOpen>());
            rig.Fx.Check("hidden", () => !rig.Visible);
            rig.Fx.Step($"dialog {i + 1} closes", () => Bus.SetEvent<eOnDialogClose>());
            rig.Fx.UntilStep("shown again", () => rig.Visible, 60);
            seen.Add(rig.View.Shown.Id);
        }
        rig.Fx.Check("two games, in rotation", () => seen.SequenceEqual(["A", "B"]), () => string.Join(",", seen));
    }

    [Fact]
    public void A_tap_reports_the_game_and_opens_its_store_link()
    {
        using var rig = new Rig(ThreeGames);
        rig.Build();
        rig.Fx.UntilStep("window shown", () => rig.Visible, 120);
        rig.Fx.Step("tap", () => rig.Window.GetComponent<Button>()!.OnClick.Invoke());
        // The event name is cross_ followed by the id of the game on show, here C.
        rig.Fx.Check("attribution event", () => rig.Attribution.Events.SequenceEqual(["cross_C"]));
        rig.Fx.Check("store link opened", () => rig.Fx.Urls.Opened.SequenceEqual(["https://store.example/c"]));
    }

    [Fact]
    public void A_scene_with_the_hiding_call_never_shows_the_window()
    {
        using var rig = new Rig(ThreeGames);
        rig.Build();
        rig.Fx.Build(() => rig.Fx.Object("Hide").AddComponent<ExampleCrossPromoCall>());
        rig.Fx.FramesStep("frames pass", 120);
        // The empty decoder list shows that the window was stopped before it chose a video, not
        // just kept out of sight.
        rig.Fx.Check("never shown, nothing prepared", () => !rig.Visible && rig.Decoder.Opened.Count == 0);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("javascript:alert(1)")]
    public void A_link_that_is_not_a_web_or_store_address_is_refused(string link)
    {
        // The link does not keep the entry out of the rotation: the window still shows, and the
        // refusal comes only when the link is opened.
        using var rig = new Rig(("A", link));
        rig.Fx.ExpectError("URL opener refused");
        rig.Build();
        rig.Fx.UntilStep("window shown", () => rig.Visible, 120);
        rig.Fx.Step("tap", rig.View.OnPlayClick);
        rig.Fx.Check("nothing opened, one error line", () => rig.Fx.Urls.Opened.Count == 0 && rig.Fx.ErrorLines.Count() == 1);
    }

    /// <summary>
    /// On Android the identifier makes a market link. Otherwise a configured storePage is used, and
    /// with neither the fixed page opens, whatever the identifier says.
    /// </summary>
    [Theory]
    [InlineData("""{ "app": { "identifier": "a.b.c", "platform": "Android" } }""", "market://details?id=a.b.c")]
    [InlineData("""{ "app": { "identifier": "a.b.c", "storePage": "https://store.example/abc" } }""", "https://store.example/abc")]
    [InlineData("""{ "app": { "identifier": "a.b.c" } }""", "https://store.example/details?id=com.vexa.racer")]
    public void The_rate_control_opens_the_games_own_store_page(string settings, string opened)
    {
        using var fx = new HeadlessFixture();
        fx.Runtime.Services.Set<IServiceSettings>(ServiceSettings.FromJson(settings));
        var review = fx.Build(() => fx.Object("Review").AddComponent<ReviewManager>());
        // No frame runs between building and asking, so the request must work without one.
        review.AskReview();
        Assert.Equal([opened], fx.Urls.Opened);
    }
}
