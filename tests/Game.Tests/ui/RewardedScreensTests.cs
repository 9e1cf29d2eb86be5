/*
 * Follows rewarded videos through the win screen and the start screen's upgrades, checking coins,
 * visible screens and the order of events. The constructor subscribes to placements and upgrades
 * and waits for a loaded video, so an offer can be tapped straight away. Tests reach the win
 * screen through WinWith, which empties the event list, so later checks see just what the offer
 * caused. The video overlay stays open after the reward until its collect button is tapped.
 */
using Vexa.Content.UI;
using Vexa.Content.UI.Screens;
using Vexa.Engine;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.UI;

/// <summary>The real screens with the desktop ad service: a video is ready half a second after a request and runs 3 s.</summary>
public sealed class RewardedScreensTests : IDisposable
{
    private const string Unit = "0123456789abcdef0123456789abcdef";
    private const string Overlay = UINames.VideoOverlay;

    private readonly ScreensRig _r = new(ads: new AdSettings { RewardedAdUnits = [Unit], LoadSeconds = 0.5, VideoSeconds = 3 });

    public RewardedScreensTests()
    {
        Bus.Subscribe<eOnRewardedButton>(arg => _r.Raised.Add("placement " + ((eOnRewardedButton)arg).Placement));
        Bus.Subscribe<eOnUpgradeElement>(() => _r.Raised.Add(nameof(eOnUpgradeElement)));
        _r.F.Until(() => ADsManager.Instance!.IsLoaded(Unit), 120, "a loaded video");
    }

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// Starts a level, earns the given coins and finishes it. The coins stay level coins, apart
    /// from the saved balance, until they are claimed or tripled.
    /// </summary>
    private void WinWith(int levelCoins)
    {
        _r.UI.OnStartLevel();
        Bus.SetEvent(new eOnBonusCoin { Coins = levelCoins });
        Bus.SetEvent<eOnLevelDone>();
        _r.F.Frames(1);
        // Drops the events of the win itself, so the exact list comparisons start from nothing.
        _r.Raised.Clear();
    }

    [Fact]
    public void Watching_the_whole_tripling_video_banks_three_times_the_coins_and_the_next_level_waits_for_the_close()
    {
        PlayerData.Coins = 40;
        WinWith(25);
        _r.Tap($"{UINames.LevelDone}/Card/Face/{UINames.TripleButton}");
        Assert.True(_r.Find(Overlay).ActiveSelf);
        // One second into a three-second video, the balance must be untouched.
        _r.F.Frames(60);
        Assert.Equal(40, PlayerData.Coins); // still playing

        _r.F.Until(() => PlayerData.Coins != 40, 180, "the reward");
        // The old balance plus three times the level coins: 40 + 75 = 115.
        Assert.Equal(40 + 3 * 25, PlayerData.Coins);
        // Level coins drop to zero, so the same win cannot be banked a second time.
        Assert.Equal(0, _r.Coins.LevelCoins);
        Assert.False(_r.Shown(_r.UI.levelDone));
        Assert.Equal([nameof(eOnGetCoinsByAds), "placement win_x3_coins"], _r.Raised);

        _r.Tap($"{Overlay}/Clip/{UINames.CollectButton}");
        Assert.False(_r.Find(Overlay).ActiveSelf);
        // The next-level event comes last, and only after the tap that closes the overlay.
        Assert.Equal([nameof(eOnGetCoinsByAds), "placement win_x3_coins", nameof(eOnNextLevel)], _r.Raised);
    }

    [Fact]
    public void Closing_the_tripling_video_early_banks_nothing_and_the_offer_stays()
    {
        PlayerData.Coins = 40;
        WinWith(25);
        _r.Tap($"{UINames.LevelDone}/Card/Face/{UINames.TripleButton}");
        // Closes at 1.5 s, halfway through. The 240 frames after it run well past the moment the
        // video would have ended, so a late reward would show.
        _r.F.Frames(90);
        _r.Tap($"{Overlay}/{UINames.VideoCloseButton}");
        _r.F.Frames(240);
        Assert.Equal(40, PlayerData.Coins);
        Assert.Equal(25, _r.Coins.LevelCoins);
        Assert.True(_r.Shown(_r.UI.levelDone));
        Assert.Empty(_r.Raised);
        // Claiming still banks them once.
        _r.Tap($"{UINames.LevelDone}/Card/Face/{UINames.ClaimButton}");
        Assert.Equal(65, PlayerData.Coins);
    }

    [Fact]
    public void Start_screen_upgrades_are_bought_with_coins_and_with_a_video_when_coins_run_short()
    {
        // Both first prices equal the balance of 100, so buying speed leaves nothing for boost and
        // forces the video route.
        GameSettings.instance!.upgrade = new PlayerUpgrade { speed = new(100, 2f, 1.5f), power = new(100, 0.5f, 1.5f) };
        PlayerData.Coins = 100;
        PlayerData.UnlockUpgrades = true;
        Bus.SetEvent<eOnUpdatesUnlock>();
        string speed = $"{UINames.LevelStart}/{UINames.Upgrades}/{UINames.SpeedUpgrade}";
        string boost = $"{UINames.LevelStart}/{UINames.Upgrades}/{UINames.BoostUpgrade}";
        Text Label(string button, string path) => _r.Find($"{button}/Face/{path}").GetComponent<Text>()!;
        Assert.Equal("100", Label(speed, "ByCoins/Price").Content);
        Assert.Equal("1", Label(speed, "Level").Content);

        _r.Tap(speed);
        Assert.Equal(0, PlayerData.Coins);
        Assert.Equal(1, PlayerData.SpeedUpgradeStep);
        Assert.Equal("2", Label(speed, "Level").Content);
        Assert.True(_r.Find($"{speed}/Face/ByAds").ActiveSelf);
        Assert.True(_r.Find($"{boost}/Face/ByAds").ActiveSelf); // every button follows the balance
        Assert.True(_r.Shown(_r.UI.levelStart)); // the press is not the start control

        _r.Tap(boost);
        Assert.True(_r.Find(Overlay).ActiveSelf);
        // The upgrade step changes while the overlay is still open; 200 frames (3.33 s) cover the
        // 3 s video.
        _r.F.Until(() => PlayerData.PowerUpgradeStep == 1, 200, "the boost upgrade");
        _r.Tap($"{Overlay}/Clip/{UINames.CollectButton}");
        Assert.Equal(0, PlayerData.Coins);
        Assert.Equal("2", Label(boost, "Level").Content);
        Assert.Equal(GameSettings.Upgrade.Power.valueStep, PlayerData.PowerUpgrade);
        Assert.True(_r.Shown(_r.UI.levelStart));
        Assert.False(_r.Shown(_r.UI.inGame));
        // One event for the coin purchase and one for the video purchase; other events in the list
        // are filtered out.
        Assert.Equal([nameof(eOnUpgradeElement), nameof(eOnUpgradeElement)], _r.Raised.Where(e => e == nameof(eOnUpgradeElement)));
    }
}
