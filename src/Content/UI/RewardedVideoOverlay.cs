using System.Numerics;
using Vexa.Engine;

namespace Vexa.Content.UI;

/// <summary>
/// Plays rewarded videos on the level's canvas: the full-screen overlay shows the clip with a countdown; when
/// the countdown runs out the reward is granted and the player closes the overlay. Closing it earlier grants
/// nothing. The clip is the promotional video the ad service hands over when its file is on disk, shown once
/// its first frame is decoded; until then, and without one, it is the animated house card. Attached to the ad
/// service for the scene's lifetime.
/// </summary>
public sealed class RewardedVideoOverlay : Component, IRewardedVideoPlayer
{
    public const string DefaultTitle = "MERGE. BOOST. WIN!";

    // ---- authored
    public GameObject? screen;
    public GameObject? countdownBadge;
    public Text? countdown;
    public Image? countdownRing;
    public Image? progress;
    public Text? status;
    public Text? title;
    public GameObject? rewardBanner;
    public GameObject? collectButton;
    /// <summary>The animated card, and the promotional video's picture that takes its place.</summary>
    public GameObject? card;
    public GameObject? videoFrame;
    public Texture? videoTexture;
    public VideoPlayer? videoPlayer;
    /// <summary>Moving parts of the card: the car, the lane dashes and the speed lines.</summary>
    public UIRect? car;
    public UIRect[] dashes = [];
    public UIRect[] speedLines = [];
    public float cardWidth = 1000f;

    // ---- run-time state
    private IAdMediation? _ads;
    private RewardedVideoSession? _session;
    private float _elapsed;
    private readonly List<Action> _whenClosed = new();

    /// <summary>True while a video is on the screen.</summary>
    public bool Playing => _session != null;
    public RewardedVideoSession? Session => _session;
    public float Remaining => _session == null ? 0f : MathF.Max(0f, _session.Seconds - _elapsed);
    /// <summary>True while the clip on the screen is a promotional video rather than the card.</summary>
    public bool ShowingVideo => _session != null && videoFrame is { ActiveSelf: true };

    protected override void Start()
    {
        _ads = GameObject.Runtime.Services.Find<IAdMediation>();
        _ads?.AttachPlayer(this);
        if (videoPlayer != null) videoPlayer.prepareCompleted += OnVideoPrepared;
    }

    protected override void OnDestroy()
    {
        // The scene is going (a level loaded under the video): the video closes with it.
        var s = _session;
        _session = null;
        s?.Close();
        videoPlayer?.Stop();
        _ads?.DetachPlayer(this);
    }

    public bool Play(RewardedVideoSession session)
    {
        if (_session != null || screen == null) return false;
        _session = session;
        _elapsed = 0f;
        if (title != null) title.Content = session.Creative.Title.Length > 0 ? session.Creative.Title : DefaultTitle;
        rewardBanner?.SetActive(false);
        collectButton?.SetActive(false);
        countdownBadge?.SetActive(true);
        ShowCard();
        screen.SetActive(true);
        PrepareVideo(session.Creative.VideoPath);
        Refresh();
        return true;
    }

    /// <summary>Starts decoding the creative's video file; the card stays until its first frame is in.</summary>
    private void PrepareVideo(string? path)
    {
        if (videoPlayer == null || videoTexture == null || string.IsNullOrEmpty(path) || !File.Exists(path)) return;
        videoPlayer.url = path;
        videoPlayer.targetTexture = videoTexture;
        videoPlayer.isLooping = true;
        videoPlayer.Prepare();
    }

    private void OnVideoPrepared(VideoPlayer player)
    {
        if (_session == null) return;
        card?.SetActive(false);
        videoFrame?.SetActive(true);
    }

    private void ShowCard()
    {
        videoFrame?.SetActive(false);
        card?.SetActive(true);
    }

    /// <summary>Runs <paramref name="action"/> once no video is showing: at once, or when the video is closed.</summary>
    public void RunWhenClosed(Action action)
    {
        if (_session == null) action();
        else _whenClosed.Add(action);
    }

    /// <summary>The player closes the video (the close control, or collecting after the reward).</summary>
    public void Close()
    {
        var s = _session;
        if (s == null) return;
        _session = null;
        videoPlayer?.Stop();
        ShowCard();
        screen?.SetActive(false);
        s.Close();
        var pending = _whenClosed.ToArray();
        _whenClosed.Clear();
        foreach (var action in pending) action();
    }

    protected override void Update()
    {
        var s = _session;
        if (s == null) return;
        _elapsed += Time.UnscaledDeltaTime;
        if (!s.Rewarded && _elapsed >= s.Seconds)
        {
            rewardBanner?.SetActive(true);
            collectButton?.SetActive(true);
            countdownBadge?.SetActive(false);
            s.GrantReward();
        }
        Refresh();
        Animate();
    }

    private void Refresh()
    {
        var s = _session;
        if (s == null) return;
        float remaining = Remaining;
        float done = s.Seconds <= 0 ? 1f : Mathf.Clamp01(_elapsed / s.Seconds);
        if (countdown != null) countdown.Content = s.Rewarded ? "" : ((int)MathF.Ceiling(remaining)).ToString();
        if (countdownRing != null) countdownRing.FillAmount = 1f - done;
        if (progress != null) progress.FillAmount = done;
        if (status != null) status.Content = s.Rewarded ? "Thanks for watching!" : $"Reward in {(int)MathF.Ceiling(remaining)} s";
    }

    /// <summary>The card's motion: the road runs toward the viewer's left, the car bobs, the speed lines streak past.</summary>
    private void Animate()
    {
        float t = _elapsed;
        if (car != null) car.AnchoredPosition = new Vector2(MathF.Sin(t * 1.3f) * 60f, 470f + MathF.Abs(MathF.Sin(t * 7f)) * 14f);
        float span = cardWidth + 200f;
        for (int i = 0; i < dashes.Length; i++)
            Slide(dashes[i], Wrap(i * span / MathF.Max(1, dashes.Length) - t * 900f, span) - span * 0.5f);
        for (int i = 0; i < speedLines.Length; i++)
            Slide(speedLines[i], Wrap(i * 397f - t * (1400f + i * 170f), span) - span * 0.5f);
    }

    /// <summary>Moves a strip across the card; it is hidden while any part of it would stick out of the card.</summary>
    private void Slide(UIRect strip, float x)
    {
        strip.AnchoredPosition = new Vector2(x, strip.AnchoredPosition.Y);
        strip.GameObject.SetActive(MathF.Abs(x) + strip.SizeDelta.X * 0.5f < cardWidth * 0.5f - 24f);
    }

    private static float Wrap(float v, float span) => ((v % span) + span) % span;
}
