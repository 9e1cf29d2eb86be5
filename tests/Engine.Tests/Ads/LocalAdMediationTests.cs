/*
 * Drives the local ad service without a window, moving time forward by running frames on a
 * headless fixture. Service builds one that is started and ready for requests, and writes the
 * events it raises into _events, so that tests can compare both content and order. HoldingPlayer
 * takes the place of the video overlay and hands the session to the test, which then grants the
 * reward or closes it by hand. The usual path is request, run frames until loaded, show, then act
 * on the session.
 */
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Ads;

/// <summary>
/// xUnit makes a new instance for each test case, so the fixture and the event list start fresh
/// each time.
/// </summary>
public sealed class LocalAdMediationTests : IDisposable
{
    private const string Unit = "0123456789abcdef0123456789abcdef";

    private readonly HeadlessFixture _f = new();
    private readonly List<string> _events = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A player that keeps the session it was given, as the overlay does while the clip runs.</summary>
    private sealed class HoldingPlayer : IRewardedVideoPlayer
    {
        /// <summary>
        /// Stays null until Play accepts a session, so tests read it only after a successful show.
        /// </summary>
        public RewardedVideoSession? Session;
        public bool Accept = true;
        /// <summary>
        /// A refusal returns false and keeps no session, which the service must report as a failed
        /// show.
        /// </summary>
        public bool Play(RewardedVideoSession session) { if (Accept) Session = session; return Accept; }
    }

    /// <summary>
    /// Handlers are attached before Initialize so that "initialized" is recorded too. The frame
    /// lets the start finish, and the plug-in is loaded after it; without that step, requests for
    /// the unit fail.
    /// </summary>
    private LocalAdMediation Service(double fillRate = 1, double loadSeconds = 0.5)
    {
        var ads = new LocalAdMediation(_f.Runtime, new AdSettings { FillRate = fillRate, LoadSeconds = loadSeconds, VideoSeconds = 3 });
        ads.Initialized += () => _events.Add("initialized");
        ads.RewardedVideoLoaded += u => _events.Add("loaded");
        ads.RewardedVideoLoadFailed += (u, e) => _events.Add($"load failed: {e}");
        ads.RewardedVideoShown += u => _events.Add("shown");
        ads.RewardedVideoShowFailed += (u, e) => _events.Add($"show failed: {e}");
        ads.RewardedVideoRewarded += (u, r) => _events.Add($"rewarded {r.Label} {r.Amount}");
        ads.RewardedVideoDismissed += u => _events.Add("dismissed");
        ads.RewardedVideoClosed += u => _events.Add("closed");
        ads.ImpressionTracked += (u, d) => _events.Add("impression");
        ads.Initialize(Unit);
        _f.Frames(1);
        ads.LoadRewardedVideoPluginsForAdUnits([Unit]);
        return ads;
    }

    [Fact]
    public void A_requested_video_is_ready_after_the_load_time_and_not_before()
    {
        var ads = Service(loadSeconds: 0.5);
        Assert.True(ads.IsInitialized);
        ads.RequestRewardedVideo(Unit, RewardedVideoRequest.Anonymous);
        // Half a second is 30 frames at 60 a second, so the checks at 28 and 32 frames lie just
        // before and just after the load time.
        _f.Frames(28);
        Assert.False(ads.HasRewardedVideo(Unit));
        _f.Frames(4);
        Assert.True(ads.HasRewardedVideo(Unit));
        Assert.Equal(["initialized", "loaded"], _events);
    }

    /// <summary>
    /// Rates of 0 and 1 are the two whose count is certain; one in between would leave it to
    /// chance.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(1.0, 20)]
    public void The_fill_rate_decides_how_many_requests_get_a_video(double fillRate, int filled)
    {
        var ads = Service(fillRate, loadSeconds: 0);
        // Without a player the show in the loop would fail and leave the video ready, so later
        // requests would not start from an empty slot.
        ads.AttachPlayer(new HoldingPlayer());
        for (int i = 0; i < 20; i++)
        {
            ads.RequestRewardedVideo(Unit, RewardedVideoRequest.Anonymous);
            _f.Frames(1);
            if (ads.HasRewardedVideo(Unit)) ads.ShowRewardedVideo(Unit); // uses the video up, so the next request loads again
        }
        // The two counts add up to 20, so each request must end in one outcome, loaded or no fill.
        Assert.Equal(filled, _events.Count(e => e == "loaded"));
        Assert.Equal(20 - filled, _events.Count(e => e == "load failed: no fill"));
    }

    [Fact]
    public void A_request_before_start_or_for_a_unit_without_a_plugin_fails()
    {
        // Built by hand because Service already starts the service and loads the plug-in, the two
        // steps left out here in turn.
        var ads = new LocalAdMediation(_f.Runtime);
        var failures = new List<string>();
        ads.RewardedVideoLoadFailed += (u, e) => failures.Add(e);
        ads.RequestRewardedVideo(Unit, RewardedVideoRequest.Anonymous);
        ads.Initialize(Unit);
        _f.Frames(1);
        // No frame runs between this request and the assert, so the failure must be raised inside
        // the call itself.
        ads.RequestRewardedVideo(Unit, RewardedVideoRequest.Anonymous);
        Assert.Equal(["the ad service has not started", "no rewarded plug-in for this ad unit"], failures);
    }

    [Fact]
    public void A_video_watched_through_rewards_once_then_is_dismissed_and_closed()
    {
        var ads = Service(loadSeconds: 0);
        var player = new HoldingPlayer();
        ads.AttachPlayer(player);
        ads.RequestRewardedVideo(Unit, RewardedVideoRequest.Anonymous);
        _f.Frames(1);
        ads.ShowRewardedVideo(Unit);
        var s = player.Session!;
        // The length comes from VideoSeconds in Service. No creative source is registered, so the
        // session falls back to the built-in card.
        Assert.Equal(3f, s.Seconds);
        Assert.Equal(AdCreative.Card, s.Creative);
        Assert.False(ads.HasRewardedVideo(Unit)); // a shown video is used up
        // The reward and the close are each called twice, and the second call must do nothing: a
        // repeat would add an entry to the exact list below.
        s.GrantReward();
        s.GrantReward();
        s.Close();
        s.Close();
        Assert.Equal(["initialized", "loaded", "shown", "impression", "rewarded reward 1", "dismissed", "closed"], _events);
    }

    [Fact]
    public void A_video_closed_early_grants_nothing()
    {
        var ads = Service(loadSeconds: 0);
        var player = new HoldingPlayer();
        ads.AttachPlayer(player);
        ads.RequestRewardedVideo(Unit, RewardedVideoRequest.Anonymous);
        _f.Frames(1);
        ads.ShowRewardedVideo(Unit);
        // Closing ends the session, so a reward granted afterwards must be ignored.
        player.Session!.Close();
        player.Session.GrantReward();
        Assert.DoesNotContain(_events, e => e.StartsWith("rewarded"));
        Assert.Equal(["dismissed", "closed"], _events.TakeLast(2));
    }

    [Fact]
    public void Without_a_player_nothing_is_shown_and_the_video_stays_ready()
    {
        var ads = Service(loadSeconds: 0);
        ads.RequestRewardedVideo(Unit, RewardedVideoRequest.Anonymous);
        _f.Frames(1);
        ads.ShowRewardedVideo(Unit);
        // A player that refuses gives the same message as having none, and neither attempt uses
        // the video up.
        var refusing = new HoldingPlayer { Accept = false };
        ads.AttachPlayer(refusing);
        ads.ShowRewardedVideo(Unit);
        ads.DetachPlayer(refusing);
        // This unit has no video and no player is attached any more. The answer "no video is
        // ready" shows that readiness is checked before the player.
        ads.ShowRewardedVideo("ffffffffffffffffffffffffffffffff");
        Assert.True(ads.HasRewardedVideo(Unit));
        Assert.Equal(["show failed: no video player is available", "show failed: no video player is available", "show failed: no video is ready"],
            _events.Where(e => e.StartsWith("show")));
    }

    [Fact]
    public void The_impression_is_json_naming_the_unit()
    {
        var ads = Service(loadSeconds: 0);
        ImpressionData? data = null;
        // Set during ShowRewardedVideo, as the test reads it straight afterwards without running a
        // frame.
        ads.ImpressionTracked += (u, d) => data = d;
        ads.AttachPlayer(new HoldingPlayer());
        ads.RequestRewardedVideo(Unit, RewardedVideoRequest.Anonymous);
        _f.Frames(1);
        ads.ShowRewardedVideo(Unit);
        using var json = System.Text.Json.JsonDocument.Parse(data!.JsonRepresentation);
        Assert.Equal(Unit, json.RootElement.GetProperty("adUnitId").GetString());
        Assert.Equal("local", json.RootElement.GetProperty("networkName").GetString());
    }

    [Fact]
    public void A_cached_creative_is_what_the_video_plays()
    {
        var clip = new AdCreative("Other Game", "/tmp/clip.mp4");
        _f.Runtime.Services.Set<IAdCreativeSource>(new OneClip(clip));
        var ads = Service(loadSeconds: 0);
        var player = new HoldingPlayer();
        ads.AttachPlayer(player);
        ads.RequestRewardedVideo(Unit, RewardedVideoRequest.Anonymous);
        _f.Frames(1);
        ads.ShowRewardedVideo(Unit);
        // Same compares references: the session must carry the very object the source returned.
        Assert.Same(clip, player.Session!.Creative);
    }

    private sealed class OneClip(AdCreative clip) : IAdCreativeSource
    {
        public AdCreative? NextCreative() => clip;
    }

    /// <summary>
    /// Each row puts one setting out of range and leaves the other two valid, so the problem can
    /// only come from that one. A load time of 0 is used elsewhere, but a video length of 0 is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(-0.1, 1, 5)]
    [InlineData(1.5, 1, 5)]
    [InlineData(1, -1, 5)]
    [InlineData(1, 1, 0)]
    public void Out_of_range_settings_are_a_problem(double fill, double load, double video)
    {
        Assert.NotNull(new AdSettings { FillRate = fill, LoadSeconds = load, VideoSeconds = video }.Problem());
        // The defaults must pass, or Problem could satisfy the line above by rejecting everything.
        Assert.Null(new AdSettings().Problem());
    }
}
