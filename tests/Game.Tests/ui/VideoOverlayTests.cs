/*
 * Plays rewarded videos through the overlay with the desktop ad service, from the request to the
 * closing of the screen. The constructor builds the canvas and waits for a loaded video, so each
 * test can call AdsAdapter.ShowRewarded at once. Frames then move the countdown at 60 a second,
 * _rewards counts how often the reward callback ran, and the video ends by Collect, the close
 * button or a direct call to Close.
 */
using System.Numerics;
using Vexa.Content.UI;
using Vexa.Content.UI.Screens;
using Vexa.Engine;
using Vexa.Testing;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.UI;

/// <summary>The video overlay on a canvas of its own, fed by the desktop ad service (a 3 s video, ready 0.5 s after a request).</summary>
public sealed class VideoOverlayTests : IDisposable
{
    private const string Unit = "0123456789abcdef0123456789abcdef";

    private readonly HeadlessFixture _f = new();
    private readonly RewardedVideoOverlay _overlay;
    private GameObject _screen = null!;
    private int _rewards;

    public VideoOverlayTests()
    {
        // This service takes the place of the fixture's own before the scene with the ad manager
        // is built.
        _f.Runtime.Services.Set<IAdMediation>(new LocalAdMediation(_f.Runtime, new AdSettings { LoadSeconds = 0.5, VideoSeconds = 3 }));
        _overlay = _f.Build(() =>
        {
            new GameObject("Events").AddComponent<Bus>();
            new GameObject("ADsManager").AddComponent<ADsManager>(a => a.settings = new AdSettings { RewardedAdUnits = [Unit] });
            var root = new GameObject("UI");
            root.AddComponent<Canvas>();
            var ui = root.AddComponent<UIManager>();
            _screen = VideoOverlayScreen.Build(root, ui);
            return root.GetComponent<RewardedVideoOverlay>()!;
        });
        // Loading takes half a second, about 30 frames, so the limit of 120 leaves ample room.
        _f.Until(() => ADsManager.Instance!.IsLoaded(Unit), 120, "a loaded video");
    }

    public void Dispose() => _f.Dispose();

    private Text Label(string path) => _screen.Transform.FindDeep(path)!.GameObject.GetComponent<Text>()!;

    /// <summary>
    /// Press and release are both queued before the single frame that routes them, at the centre of
    /// the control's screen rectangle.
    /// </summary>
    private void Tap(string name)
    {
        var r = _screen.Transform.FindDeep(name)!.GameObject.GetComponent<UIRect>()!.ScreenRect;
        var p = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        Input.InjectPointerDown(p);
        Input.InjectPointerUp(p);
        _f.Frames(1);
    }

    [Fact]
    public void A_video_counts_down_grants_the_reward_at_the_end_and_closes_on_collect()
    {
        AdsAdapter.ShowRewarded(() => _rewards++);
        Assert.True(_screen.ActiveSelf);
        Assert.Equal("3", Label("Seconds").Content);
        _f.Frames(70);
        // After 70 frames, 1.17 s have passed and 1.83 s remain; the label rounds up to 2.
        Assert.Equal("2", Label("Seconds").Content);
        Assert.Equal("Reward in 2 s", Label("Status").Content);
        Assert.False(_screen.Transform.FindDeep(UINames.CollectButton)!.GameObject.ActiveSelf);
        _f.Frames(105); // 2.92 s
        Assert.Equal(0, _rewards);
        // These frames bring the total to 181, or 3.02 s, just past the end of the video.
        _f.Frames(6);
        Assert.Equal(1, _rewards);
        Assert.Equal("Thanks for watching!", Label("Status").Content);
        Assert.True(_screen.Transform.FindDeep("RewardBanner")!.GameObject.ActiveSelf);

        Tap(UINames.CollectButton);
        Assert.False(_screen.ActiveSelf);
        Assert.False(_overlay.Playing);
        // The reward was granted when the video ended, so collecting must not grant it a second
        // time.
        Assert.Equal(1, _rewards);
        // The closed video was dismissed and a new one is on its way.
        _f.Until(() => ADsManager.Instance!.IsLoaded(Unit), 120, "the next video");
    }

    [Fact]
    public void Closing_before_the_end_grants_nothing()
    {
        AdsAdapter.ShowRewarded(() => _rewards++);
        _f.Frames(120);
        Tap(UINames.VideoCloseButton);
        Assert.False(_screen.ActiveSelf);
        _f.Until(() => ADsManager.Instance!.IsLoaded(Unit), 120, "the next video");
        // Four seconds are longer than a whole video, so a countdown that kept running after the
        // close would have granted its reward by now.
        _f.Frames(240);
        Assert.Equal(0, _rewards);
    }

    [Fact]
    public void Work_waiting_for_the_video_runs_when_it_is_closed()
    {
        var ran = new List<string>();
        // No video is playing yet, so this work runs at once instead of waiting.
        _overlay.RunWhenClosed(() => ran.Add("idle"));
        // The second piece of work is queued from inside the reward callback, while the overlay is
        // still open.
        AdsAdapter.ShowRewarded(() => _overlay.RunWhenClosed(() => ran.Add("after close")));
        // At 3.33 s the video is over and the reward given, yet the work waits, because the end of
        // the video does not close the overlay.
        _f.Frames(200);
        Assert.Equal(["idle"], ran);
        _overlay.Close();
        Assert.Equal(["idle", "after close"], ran);
    }
}
