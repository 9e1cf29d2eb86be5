/*
 * Runs the speed and the boost upgrade button through the same rules, with the flag boost choosing
 * between them. Button sets the balance, builds the scene and subscribes the recorders, so it has
 * to be called before a test touches the bus or the managers. A press pays with coins when the
 * balance covers the price; otherwise it asks for a rewarded video, and the reward grants the
 * upgrade for free. Tests compare the saved step and value, the order of events in _raised and the
 * look of the button.
 */
using Vexa.Engine;
using Vexa.Events;
using Vexa.Testing;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.UI;

/// <summary>An upgrade button alone with the bus, the settings (start price 100, price step 1.5), the coins and the ad manager.</summary>
public sealed class UpgradeButtonTests : IDisposable
{
    /// <summary>
    /// The same id goes into the ad settings and into the Load and Reward calls, since the button's
    /// request has to meet the video that the test makes ready.
    /// </summary>
    private const string Unit = "0123456789abcdef0123456789abcdef";

    private readonly HeadlessFixture _f = new();
    private readonly List<string> _raised = new();

    public void Dispose() => _f.Dispose();

    private UpgradeButtonUI Button(bool boost, int coins)
    {
        // The balance is set before the build, so the button's first look already depends on it.
        PlayerData.Coins = coins;
        var button = _f.Build(() =>
        {
            new GameObject("Events").AddComponent<Bus>();
            var settings = new GameObject("GameSettings").AddComponent<GameSettings>();
            // Both upgrades cost the same but add different amounts, 1 for speed and 0.25 for
            // power, so the value after one purchase also shows that the right one was bought.
            settings.upgrade = new PlayerUpgrade
            {
                speed = new UpgrateParameter(100, 1f, 1.5f),
                power = new UpgrateParameter(100, 0.25f, 1.5f),
            };
            new GameObject("CoinsManager").AddComponent<CoinsManager>();
            new GameObject("ADsManager").AddComponent<ADsManager>(a => a.settings = new AdSettings { RewardedAdUnits = [Unit] });
            var go = new GameObject(boost ? "Boost" : "Speed");
            var pressed = go.AddComponent<Button>();
            var level = new GameObject("Level").AddComponent<Text>();
            var price = new GameObject("Price").AddComponent<Text>();
            var byAds = new GameObject("ByAds");
            var byCoins = new GameObject("ByCoins");
            void Wire(UpgradeButtonUI u)
            {
                u.upgradeButton = pressed; u.upgradeLevel = level; u.upgradePrice = price; u.byAds = byAds; u.byCoins = byCoins;
            }
            return boost ? go.AddComponent<BoostUpgradeUI>(Wire) : (UpgradeButtonUI)go.AddComponent<SpeedUpgradeUI>(Wire);
        });
        // The subscriptions come after this frame, which keeps any events raised during start-up
        // out of _raised.
        _f.Frames(1);
        Bus.Subscribe<eOnBuyUpgrade>(() => _raised.Add("buy"));
        Bus.Subscribe<eOnCoinsUpdate>(() => _raised.Add("coins"));
        Bus.Subscribe<eOnUpgradeSpeed>(() => _raised.Add("speed"));
        Bus.Subscribe<eOnUpgradeTime>(() => _raised.Add("time"));
        // The event carries its sender. One sent for a different button is recorded under another
        // text, which makes the list comparisons fail.
        Bus.Subscribe<eOnUpgradeElement>(arg => _raised.Add(((eOnUpgradeElement)arg).buttonUI == button ? "element" : "element of another"));
        return button;
    }

    /// <summary>
    /// Both objects are checked, so a button showing both looks or neither fails this test as well
    /// as CoinsLook.
    /// </summary>
    private static bool VideoLook(UpgradeButtonUI b) => b.byAds!.ActiveSelf && !b.byCoins!.ActiveSelf;
    private static bool CoinsLook(UpgradeButtonUI b) => !b.byAds!.ActiveSelf && b.byCoins!.ActiveSelf;
    /// <summary>
    /// The boost button's progress is stored under the Power names, which is why true maps to them
    /// here and in Value.
    /// </summary>
    private static int Step(bool boost) => boost ? PlayerData.PowerUpgradeStep : PlayerData.SpeedUpgradeStep;
    private static float Value(bool boost) => boost ? PlayerData.PowerUpgrade : PlayerData.SpeedUpgrade;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Coins_equal_to_the_price_buy_the_upgrade_and_leave_none(bool boost)
    {
        // The balance equals the price exactly, the edge at which coins must still be enough.
        var b = Button(boost, 100);
        Assert.True(CoinsLook(b));
        Assert.Equal("100", b.upgradePrice!.Content);
        b.upgradeButton!.Click();
        Assert.Equal(0, PlayerData.Coins);
        Assert.Equal(1, Step(boost));
        Assert.Equal(boost ? 0.25f : 1f, Value(boost));
        // The order is part of the rule: purchase, new balance, the upgrade's own event, and the
        // element event last.
        Assert.Equal(["buy", "coins", boost ? "time" : "speed", "element"], _raised);
        Assert.Empty(_f.Ads.CallsOf("show"));
        // The balance no longer covers the next price: the video look, the level label already on the next level.
        Assert.True(VideoLook(b));
        // The label shows the step plus one, so step 1 reads as level 2.
        Assert.Equal("2", b.upgradeLevel!.Content);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_coin_short_asks_for_a_video_and_the_upgrade_comes_free_with_the_reward(bool boost)
    {
        var b = Button(boost, 99);
        // Makes a video ready; without it the press would raise the element event and show
        // nothing.
        _f.Ads.Load(Unit);
        Assert.True(VideoLook(b));
        b.upgradeButton!.Click();
        Assert.Equal([$"show {Unit}"], _f.Ads.CallsOf("show"));
        Assert.Equal(["element"], _raised); // announced at once, before the video ends
        Assert.Equal(0, Step(boost));

        _f.Ads.Reward(Unit);
        Assert.Equal(1, Step(boost));
        // The reward raises the step but leaves the 99 coins alone, and neither "buy" nor "coins"
        // is recorded.
        Assert.Equal(99, PlayerData.Coins);
        Assert.Equal(["element", boost ? "time" : "speed"], _raised);
        Assert.Equal("2", b.upgradeLevel!.Content);
    }

    [Fact]
    public void A_press_with_no_video_ready_raises_only_the_element_event()
    {
        var b = Button(false, 0);
        int flushes = _f.Runtime.Prefs.FlushCount;
        b.upgradeButton!.Click();
        Assert.Equal(["element"], _raised);
        Assert.Equal(0, PlayerData.SpeedUpgradeStep);
        Assert.Equal(0, PlayerData.Coins);
        // An unchanged flush count shows that a press without effect does not write the
        // preferences out either.
        Assert.Equal(flushes, _f.Runtime.Prefs.FlushCount);
        Assert.True(VideoLook(b));
    }

    [Fact]
    public void The_shown_prices_grow_by_half_and_the_level_label_counts_from_one()
    {
        // The five prices add up to 1317, so 5000 coins pay for every press and no video comes
        // into play.
        var b = Button(false, 5000);
        var prices = new List<string>();
        var levels = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            prices.Add(b.upgradePrice!.Content);
            levels.Add(b.upgradeLevel!.Content);
            b.upgradeButton!.Click();
        }
        // Each price is cut to a whole number before the next is derived from it: 225 x 1.5 =
        // 337.5 gives 337, and 337 x 1.5 = 505.5 gives 505. Cutting only for display would end at
        // 506.
        Assert.Equal(["100", "150", "225", "337", "505"], prices);
        Assert.Equal(["1", "2", "3", "4", "5"], levels);
        Assert.Equal(5000 - (100 + 150 + 225 + 337 + 505), PlayerData.Coins);
    }

    [Fact]
    public void The_look_follows_every_change_of_the_balance()
    {
        var b = Button(true, 40);
        Assert.True(VideoLook(b));
        Assert.Equal("", b.upgradePrice!.Content); // the price label is left as it was
        // The balance changes through the manager, and the look must follow within the assignment,
        // as no frame runs before the check.
        CoinsManager.instance!.Coins = 100;
        Assert.True(CoinsLook(b));
        Assert.Equal("100", b.upgradePrice.Content);
        CoinsManager.instance.Coins = 99;
        Assert.True(VideoLook(b));
        Assert.Equal("100", b.upgradePrice.Content);
    }
}
