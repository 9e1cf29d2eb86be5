/*
 * Drives one RewardedButton against the fixture's fake ad service, without the real screens. The
 * constructor builds the event bus, the ads manager and the offer, then subscribes to the
 * placement event. The reward hook and that subscription write into one shared list, so a test can
 * check the order as well as the fact of both.
 */
using Vexa.Engine;
using Vexa.Events;
using Vexa.Testing;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.UI;

public sealed class RewardedButtonTests : IDisposable
{
    private const string Unit = "0123456789abcdef0123456789abcdef";

    private readonly HeadlessFixture _f = new();
    private readonly List<string> _heard = new();
    private RewardedButton _button = null!;
    private GameObject _noThanks = null!;

    public RewardedButtonTests()
    {
        _f.Build(() =>
        {
            new GameObject("Events").AddComponent<Bus>();
            new GameObject("ADsManager").AddComponent<ADsManager>(a => a.settings = new AdSettings { RewardedAdUnits = [Unit] });
            _noThanks = new GameObject("NoThanks");
            _noThanks.SetActive(false);
            var reward = new WiredEvent();
            reward.AddListener(() => _heard.Add("rewarded"));
            var go = new GameObject("Offer");
            go.AddComponent<Button>();
            _button = go.AddComponent<RewardedButton>(r => { r.noThanksButton = _noThanks; r.placement = "x3_coins"; r.OnRewarded = reward; });
            return 0;
        });
        // Subscribing waits until the build has created the bus object.
        Bus.Subscribe<eOnRewardedButton>(arg => _heard.Add("placement " + ((eOnRewardedButton)arg).Placement));
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_decline_control_appears_after_its_delay_and_stays_when_shown_again()
    {
        // At 60 frames a second, 115 frames stay just short of two seconds and the next 10 pass it
        // (125 / 60 = 2.08 s), which brackets the delay.
        _f.Frames(115); // 1.92 s
        Assert.False(_noThanks.ActiveSelf);
        _f.Frames(10);
        Assert.True(_noThanks.ActiveSelf);

        _button.GameObject.SetActive(false);
        _button.GameObject.SetActive(true);
        // Half a second is less than the delay, so a control hidden again on re-enabling would
        // still be missing here.
        _f.Frames(30);
        Assert.True(_noThanks.ActiveSelf);
    }

    [Fact]
    public void A_watched_video_runs_the_reward_then_names_the_placement()
    {
        _f.Frames(1);
        _f.Ads.Load(Unit);
        _button.GetComponent<Button>()!.Click();
        // The click alone grants nothing; the reward comes when the ad service reports it.
        Assert.Empty(_heard);
        _f.Ads.Reward(Unit);
        Assert.Equal(["rewarded", "placement x3_coins"], _heard);
    }

    [Fact]
    public void Without_a_ready_video_a_press_does_nothing()
    {
        _f.Frames(1);
        _button.GetComponent<Button>()!.Click();
        Assert.Empty(_f.Ads.CallsOf("show"));
        Assert.Empty(_heard);
    }
}
