/*
 * Checks what the rewarded video overlay shows, from the promotion catalogue through the file
 * cache and the decoder to the screen. Build registers the services, serves the catalogue, creates
 * the scene and waits until both the ad and the promotion file have been dealt with. Tests then
 * show a rewarded video through AdsAdapter and count its callbacks in a shared field. The picture
 * may be the decoded video or the plain card, but the reward timing has to stay the same.
 */
using System.Text.Json;
using Vexa.Content.UI;
using Vexa.Content.UI.Screens;
using Vexa.Engine;
using Vexa.Testing;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.UI;

/// <summary>
/// The rewarded video's clip: the promotion catalogue (served by the recording web fake) caches a game's video,
/// the desktop ad service hands it to the overlay, and the recording decoder stands in for ffmpeg.
/// </summary>
public sealed class RewardedVideoClipTests : IDisposable
{
    private const string Unit = "0123456789abcdef0123456789abcdef";
    private const string Catalogue = "https://promo.example/ads/ads.json";
    private const string VideoUrl = "https://promo.example/bikes.mp4";

    /// <summary>
    /// Cached downloads and decodes the file. NotCached fails the download, leaving the card with
    /// the default title. NeverDecoded has the file but holds the decoder, leaving the card with
    /// the game's own title.
    /// </summary>
    public enum Clip { Cached, NotCached, NeverDecoded }

    private readonly HeadlessFixture _f = new(persistent: true);
    private RewardedVideoOverlay _overlay = null!;
    private int _rewards;

    public void Dispose() => _f.Dispose();

    private RecordingVideoDecoder Decoder => (RecordingVideoDecoder)_f.Runtime.Services.Get<IVideoDecoder>();
    private string CachedFile => Path.Combine(_f.DataDir, "bikes.mp4");

    /// <summary>
    /// Services and web replies are set before the scene is built, so its objects find them in
    /// place when they start.
    /// </summary>
    private void Build(Clip clip)
    {
        _f.Runtime.Services.Set<IServiceSettings>(ServiceSettings.FromJson(JsonSerializer.Serialize(new { promotion = new { catalogueUrl = Catalogue } })));
        _f.Runtime.Services.Set<IAdMediation>(new LocalAdMediation(_f.Runtime, new AdSettings { LoadSeconds = 0.5, VideoSeconds = 3 }));
        _f.Web.Serve(Catalogue, JsonSerializer.Serialize(new
        {
            ads = new[] { new { id = "bikes", name = "Stunt Bikes", v = VideoUrl, s = "https://store.example/bikes" } },
        }));
        if (clip == Clip.NotCached) _f.Web.Fail(VideoUrl);
        else _f.Web.Serve(VideoUrl, [1, 2, 3]);
        // A held decoder still records the file it was asked to open, yet never delivers a
        // picture.
        Decoder.Hold = clip == Clip.NeverDecoded;
        _overlay = _f.Build(() =>
        {
            _f.Object("Events").AddComponent<Bus>();
            _f.Object("ADsManager").AddComponent<ADsManager>(a => a.settings = new AdSettings { RewardedAdUnits = [Unit] });
            _f.Object("Config").AddComponent<ConfigController>();
            var root = _f.Object("UI");
            root.AddComponent<Canvas>();
            VideoOverlayScreen.Build(root, root.AddComponent<UIManager>());
            return root.GetComponent<RewardedVideoOverlay>()!;
        });
        _f.Until(() => ADsManager.Instance!.IsLoaded(Unit), 120, "a loaded video");
        // A failed download also counts as requested, so this wait works for all three cases.
        _f.Until(() => _f.Web.Requests.Contains(VideoUrl), 120, "the promotion video requested");
        _f.Frames(2);
        // Confirms the setup: the file is on disk in every case except the failed download.
        Assert.Equal(clip != Clip.NotCached, File.Exists(CachedFile));
    }

    [Theory]
    [InlineData(Clip.Cached)]
    [InlineData(Clip.NotCached)]
    [InlineData(Clip.NeverDecoded)]
    public void The_clip_is_the_cached_promotion_video_once_decoded_else_the_card(Clip clip)
    {
        Build(clip);
        AdsAdapter.ShowRewarded(() => _rewards++);
        _f.Frames(2);

        bool video = clip == Clip.Cached;
        // The decoder is opened whenever the file exists, even if decoding never completes.
        string[] opened = clip == Clip.NotCached ? [] : [CachedFile];
        Assert.Equal(opened, Decoder.Opened);
        Assert.Equal(video, _overlay.ShowingVideo);
        Assert.Equal(video, _overlay.videoFrame!.ActiveSelf);
        Assert.Equal(!video, _overlay.card!.ActiveSelf);
        Assert.Equal(clip == Clip.NotCached ? RewardedVideoOverlay.DefaultTitle : "Stunt Bikes", _overlay.title!.Content);

        // The countdown and the reward are the same whatever the clip.
        _f.Frames(170);
        Assert.Equal(0, _rewards);
        _f.Frames(10);
        Assert.Equal(1, _rewards);
        Assert.Equal(video, _overlay.ShowingVideo);

        _overlay.Close();
        Assert.False(_overlay.Playing);
        // Closing must release the player and restore the card, so the next showing starts from a
        // clean state.
        Assert.False(_overlay.videoPlayer!.isPreparing || _overlay.videoPlayer.isPrepared);
        Assert.False(_overlay.videoFrame.ActiveSelf);
        Assert.True(_overlay.card.ActiveSelf);
        Assert.Equal(1, _rewards);
    }

    [Fact]
    public void Closing_the_video_early_grants_nothing_and_the_next_one_plays_it_again()
    {
        Build(Clip.Cached);
        AdsAdapter.ShowRewarded(() => _rewards++);
        _f.Frames(60);
        Assert.True(_overlay.ShowingVideo);
        _overlay.Close();
        // Closing early uses up the loaded ad, so a new one has to load before the second showing.
        _f.Until(() => ADsManager.Instance!.IsLoaded(Unit), 120, "the next video");
        Assert.Equal(0, _rewards);

        AdsAdapter.ShowRewarded(() => _rewards++);
        _f.Frames(2);
        // Two entries for the same path show that the second video opened the file afresh.
        Assert.Equal([CachedFile, CachedFile], Decoder.Opened);
        Assert.True(_overlay.ShowingVideo);
    }
}
