using System.Numerics;
using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI.Screens;

/// <summary>
/// The full-screen overlay rewarded videos play on: the clip (a cached promotional video, else an animated card
/// of the game's own racing), a countdown ring and bar, a close control at all times and, once the reward is
/// granted, a collect button. Its player component sits on the canvas root, so the ad service can reach it
/// while the overlay is hidden.
/// </summary>
public static class VideoOverlayScreen
{
    private const float CardWidth = 1000f;
    /// <summary>Pixels a promotional video is decoded at (the promotion videos' 4:5 shape).</summary>
    public const int VideoWidth = 480, VideoHeight = 600;

    public static GameObject Build(GameObject root, UIManager ui)
    {
        var screen = Fill(UINames.VideoOverlay, root);
        Backdrop(screen, new Color(0.01f, 0.01f, 0.03f, 1f));

        // The clip's frame; the animated card inside it: sky, road with running dashes, a bobbing car and speed lines.
        var clip = Centered("Clip", screen, Center, new Vector2(0, 40), new Vector2(CardWidth, 1380));
        Paint(clip, Color.FromHex("#3B2A86"), 56);
        // The clip is portrait: in a landscape window it shrinks to the window's height, the time left beside it.
        InLandscape(clip, Vector2.Zero, fitMargin: 60);
        var card = Fill("Card", clip);
        var glow = Centered("Glow", card, Top, new Vector2(0, -380), new Vector2(1300, 900));
        Paint(glow, Color.FromHex("#FF7AD9").WithAlpha(0.35f), sprite: UIIcons.Glow).PreserveAspect = false;
        var sun = Icon("Sun", card, UIIcons.Glow, Top, new Vector2(0, -620), 520, Gold.WithAlpha(0.8f));
        _ = sun;

        var lines = new List<UIRect>();
        for (int i = 0; i < 7; i++)
        {
            var line = Centered($"SpeedLine{i}", card, Bottom, new Vector2(0, 640 + i * 70), new Vector2(160 + (i % 3) * 70, 10));
            Paint(line, Color.White.WithAlpha(0.22f), 5);
            lines.Add(line.GetComponent<UIRect>()!);
        }

        var road = Centered("Road", card, Bottom, new Vector2(0, 330), new Vector2(CardWidth, 300));
        Paint(road, Color.FromHex("#2C2F45"));
        Paint(Centered("Kerb", road, Top, new Vector2(0, 0), new Vector2(CardWidth, 14)), Gold);
        var dashes = new List<UIRect>();
        for (int i = 0; i < 6; i++)
        {
            var dash = Centered($"Dash{i}", road, Center, new Vector2(0, -20), new Vector2(110, 16));
            Paint(dash, Color.White.WithAlpha(0.85f), 8);
            dashes.Add(dash.GetComponent<UIRect>()!);
        }
        var car = Icon("Car", card, UIIcons.Car, Bottom, new Vector2(0, 470), 380, Orange);

        var title = Label("Title", clip, RewardedVideoOverlay.DefaultTitle, 84, Top, new Vector2(0, -170), new Vector2(940, 130), Gold, outline: Ink);
        Label("Subtitle", card, "Ram a car of your own kind and number\nto merge into a bigger, faster ride!", 46,
            Top, new Vector2(0, -320), new Vector2(920, 150), bold: false);

        // A promotional video between the title and the collect button, in place of the card once its first frame is in.
        var video = Centered("Video", clip, Center, new Vector2(0, -35), new Vector2(760, 950));
        var videoTexture = new Texture(VideoWidth, VideoHeight, "RewardedVideo");
        videoTexture.Fill(Color.Black);
        Paint(video, Color.White, 24).Texture = videoTexture;
        video.SetActive(false);
        var videoPlayer = screen.AddComponent<VideoPlayer>(p => p.isLooping = true);

        // Reward banner over the clip, shown once the reward is granted.
        var banner = Centered("RewardBanner", clip, Center, new Vector2(0, 90), new Vector2(860, 220));
        Paint(banner, Green, 60);
        Icon("Star", banner, UIIcons.Star, Left, new Vector2(110, 0), 140, Gold);
        Label("Text", banner, "REWARD\nGRANTED!", 74, Center, new Vector2(60, 0), new Vector2(620, 200), outline: Shade(Green, 0.45f));
        banner.SetActive(false);

        // Top bar: the countdown on the left, the close control on the right.
        var timer = Centered("Countdown", screen, TopLeft, new Vector2(130, -130), new Vector2(150, 150));
        Paint(timer, Pill, 75);
        var ring = Paint(Fill("Ring", timer, 6, 6, 6, 6), Gold, sprite: UIIcons.Ring);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        var count = Label("Seconds", timer, "5", 72, Center, Vector2.Zero, new Vector2(150, 150), outline: Ink);
        Label("Caption", screen, "REWARDED VIDEO", 40, TopLeft, new Vector2(420, -130), new Vector2(380, 70), new Color(1, 1, 1, 0.8f));

        var overlay = root.AddComponent<RewardedVideoOverlay>(o =>
        {
            o.screen = screen;
            o.countdownBadge = timer;
            o.countdown = count;
            o.countdownRing = ring;
            o.title = title;
            o.card = card;
            o.videoFrame = video;
            o.videoTexture = videoTexture;
            o.videoPlayer = videoPlayer;
            o.rewardBanner = banner;
            o.car = car.GetComponent<UIRect>();
            o.dashes = dashes.ToArray();
            o.speedLines = lines.ToArray();
            o.cardWidth = CardWidth;
        });
        RoundButton(UINames.VideoCloseButton, screen, TopRight, new Vector2(-110, -130), 116, Slate, UIIcons.Close, overlay.Close);

        // Bottom: how long is left, and the collect button once it is over.
        var status = Label("Status", screen, "", 52, Bottom, new Vector2(0, 250), new Vector2(900, 80), outline: Ink);
        var bar = Centered("Progress", screen, Bottom, new Vector2(0, 190), new Vector2(900, 26));
        status.GameObject.AddComponent<LandscapeLayout>(l => l.CenteredAt(BottomRight, new Vector2(-340, 250), new Vector2(560, 80)));
        bar.AddComponent<LandscapeLayout>(l => l.CenteredAt(BottomRight, new Vector2(-340, 190), new Vector2(560, 26)));
        Paint(bar, Pill, 13);
        var fill = Paint(Fill("Fill", bar), Gold, 13);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        var collect = ChunkyButton(UINames.CollectButton, clip, Bottom, new Vector2(0, 90), new Vector2(620, 150), Green, "CLOSE", 72, overlay.Close);
        collect.GameObject.SetActive(false);
        overlay.status = status;
        overlay.progress = fill;
        overlay.collectButton = collect.GameObject;
        screen.SetActive(false);
        return screen;
    }
}
