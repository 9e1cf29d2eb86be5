/*
 * Checks what CoinsManager pays for merges, finishes, rings and bonus coins, and how level coins
 * reach the stored balance. The constructor builds a level with the event bus, the settings and
 * the manager, then records LevelCoins at each eOnCoinsUpdate. Tests raise game events and compare
 * both the total and the sequence of announcements. Level coins stay apart from PlayerData.Coins
 * until UpdatePlayerCoins banks them.
 */
using Vexa.Engine;
using Bus = Vexa.Events.Events;
using Vexa.Testing;

namespace Vexa.Tests.Config;

public sealed class CoinsManagerTests : IDisposable
{
    private readonly HeadlessFixture _f = new();
    private readonly CoinsManager _coins;
    private readonly List<int> _updates = new();

    public CoinsManagerTests()
    {
        _coins = _f.Build(() =>
        {
            var level = new GameObject("Level");
            level.AddComponent<Bus>();
            var settings = new GameObject("Settings").AddComponent<GameSettings>();
            // Only the ring table is set here; the other payments come from the defaults of
            // CoinsSettings, and the expected totals below rely on them.
            settings.coins = new CoinsSettings { flyByRing = [5, 10, 20] };
            return level.AddComponent<CoinsManager>();
        });
        // The list holds the running total at each announcement, not the amount paid, so payments
        // of 3 and 4 appear as 3 and 7.
        Bus.Subscribe<eOnCoinsUpdate>(arg => _updates.Add(((eOnCoinsUpdate)arg).Coins.LevelCoins));
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Announces a model of the given rate. Its object is switched off before the vehicle is added,
    /// since only the Rate matters to these tests.
    /// </summary>
    private static void Merge(int rate)
    {
        var model = new GameObject("model");
        model.SetActive(false);
        var v = model.AddComponent<PlayerVehicle>();
        v.Rate = rate;
        Bus.SetEvent(new eOnPlayerUpdate { PlayerVehicle = v });
    }

    [Fact]
    public void Start_model_pays_nothing_and_announces_nothing_while_every_later_model_pays_merge()
    {
        // Rate 0 is the start model. Rates 1 and 2 pay 10 each, which gives the announced totals
        // 10 and 20.
        Merge(0);
        Assert.Equal(0, _coins.LevelCoins);
        Assert.Empty(_updates);
        Merge(1);
        Merge(2);
        Assert.Equal(20, _coins.LevelCoins);
        Assert.Equal(new[] { 10, 20 }, _updates);
    }

    /// <summary>
    /// Number counts from 0, so 0 is first place: 20 for the end of the level plus a bonus of 20
    /// makes 40. Other places get only the 20.
    /// </summary>
    [Theory]
    [InlineData(0, 40)]
    [InlineData(1, 20)]
    [InlineData(3, 20)]
    public void Finish_pays_end_level_and_the_first_place_bonus_only_for_first(int number, int expected)
    {
        Bus.SetEvent(new eOnPlayerFinish { Number = number });
        Assert.Equal(expected, _coins.LevelCoins);
        Assert.Equal(new[] { expected }, _updates);
    }

    [Fact]
    public void Second_place_coins_are_never_banked_when_the_level_fails()
    {
        // GameCoins is the stored balance plus the level's coins, 100 + 20 = 120, but the stored
        // part remains 100 until banking.
        PlayerData.Coins = 100;
        Bus.SetEvent(new eOnPlayerFinish { Number = 1 });
        Assert.Equal(20, _coins.LevelCoins);
        Assert.Equal(120, _coins.GameCoins);
        // A failed level is left by a reload: the next scene's manager starts from nothing.
        _f.Runtime.Scenes.Register("Again", () =>
        {
            new GameObject("Level").AddComponent<Bus>();
            new GameObject("Coins").AddComponent<CoinsManager>();
        });
        _f.LoadScene("Again");
        Assert.Equal(100, PlayerData.Coins);
        Assert.Equal(0, CoinsManager.instance!.LevelCoins);
    }

    /// <summary>
    /// With the table 5, 10, 20, five rings pay 5 + 10 + 20 + 20 + 20 = 75. A table of one value
    /// pays that value for each ring.
    /// </summary>
    [Theory]
    [InlineData(new[] { 7 }, 3, 21)]
    [InlineData(new[] { 5, 10, 20 }, 2, 15)]
    [InlineData(new[] { 5, 10, 20 }, 5, 75)]
    public void Rings_pay_by_order_and_past_the_table_pay_its_last_value(int[] table, int rings, int expected)
    {
        GameSettings.instance!.coins.flyByRing = table;
        for (int i = 0; i < rings; i++) Bus.SetEvent<eOnFinishRing>();
        Assert.Equal(expected, _coins.LevelCoins);
        Assert.Equal(rings, _updates.Count);
    }

    [Fact]
    public void An_empty_ring_table_logs_once_and_pays_nothing()
    {
        _f.ExpectError("ring coin table is empty");
        GameSettings.instance!.coins.flyByRing = [];
        // Two rings are raised on purpose: the second must not repeat the error line.
        Bus.SetEvent<eOnFinishRing>();
        Bus.SetEvent<eOnFinishRing>();
        Assert.Equal(0, _coins.LevelCoins);
        Assert.Single(_f.ErrorLines);
    }

    [Fact]
    public void Bonus_coins_add_their_payload()
    {
        Bus.SetEvent(new eOnBonusCoin { Coins = 3 });
        Bus.SetEvent(new eOnBonusCoin { Coins = 4 });
        Assert.Equal(7, _coins.LevelCoins);
        Assert.Equal(new[] { 3, 7 }, _updates);
    }

    [Fact]
    public void Worked_example_three_merges_first_place_four_rings_bank_tripled()
    {
        // Three merges pay 30, first place 40 and four rings 5 + 10 + 20 + 20 = 55, so the level
        // holds 125. Passing true banks three times that, 375, on top of the stored 50, and
        // empties the level's coins.
        PlayerData.Coins = 50;
        Merge(0);
        Merge(1); Merge(2); Merge(3);
        Bus.SetEvent(new eOnPlayerFinish { Number = 0 });
        for (int i = 0; i < 4; i++) Bus.SetEvent<eOnFinishRing>();
        Assert.Equal(125, _coins.LevelCoins);
        Assert.Equal(175, _coins.GameCoins);
        _coins.UpdatePlayerCoins(true);
        Assert.Equal(50 + 375, PlayerData.Coins);
        Assert.Equal(0, _coins.LevelCoins);
    }

    [Fact]
    public void Banking_twice_banks_once_and_announces_nothing()
    {
        PlayerData.Coins = 0;
        Bus.SetEvent(new eOnBonusCoin { Coins = 30 });
        // The bonus coin has already announced 30; clearing the list leaves only what banking
        // itself might announce.
        _updates.Clear();
        _coins.UpdatePlayerCoins(false);
        _coins.UpdatePlayerCoins(false);
        Assert.Equal(30, PlayerData.Coins);
        Assert.Empty(_updates);
    }

    [Fact]
    public void Writing_coins_stores_them_flushed_and_announces_this_manager()
    {
        PlayerData.Coins = 10;
        var seen = new List<CoinsManager>();
        Bus.Subscribe<eOnCoinsUpdate>(arg => seen.Add(((eOnCoinsUpdate)arg).Coins));
        int flushes = _f.Runtime.Prefs.FlushCount;
        // The setter has to do three things at once: store the value, flush the preferences and
        // announce. The flush count is taken beforehand because the setup may have flushed
        // already.
        _coins.Coins = _coins.Coins - 4;
        Assert.Equal(6, PlayerData.Coins);
        Assert.Equal(6, _f.Runtime.Prefs.GetInt("PlayerCoins"));
        Assert.True(_f.Runtime.Prefs.FlushCount > flushes);
        Assert.Equal(new[] { _coins }, seen);
    }
}
