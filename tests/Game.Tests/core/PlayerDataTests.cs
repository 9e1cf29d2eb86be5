/*
 * Checks how the static PlayerData reads and writes a player's progress through the preference
 * store of the current runtime. Tests that touch prices first call Settings, because start prices
 * and growth factors come from the GameSettings object it builds. They then act through PlayerData
 * and look at the outcome in three places: the value PlayerData returns, the live Store, and a
 * second store opened on the same file by Reopened. Comparing the last two, together with
 * FlushCount, tells a value held only in memory from one that has reached the disk.
 */
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.core;

public sealed class PlayerDataTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each case has a fixture of its own, and
    /// Dispose ends it afterwards.
    /// </summary>
    private readonly HeadlessFixture _f = new(persistent: true);
    public void Dispose() => _f.Dispose();

    private PreferenceStore Store => _f.Runtime.Prefs;

    /// <summary>
    /// The three numbers of a parameter are used below as start price, gain per upgrade and price
    /// factor. When power is left out, both tracks share the speed parameters.
    /// </summary>
    private void Settings(UpgrateParameter speed, UpgrateParameter? power = null) =>
        _f.Build(() => new GameObject("GameSettings").AddComponent<GameSettings>(s =>
        {
            s.upgrade.speed = speed;
            s.upgrade.power = power ?? speed;
        }));

    /// <summary>The store as it is on disk: what a next run would read.</summary>
    private PreferenceStore Reopened() => new(Store.FilePath, new Logger { Console = false });

    [Fact]
    public void A_fresh_install_reads_the_defaults_and_stores_the_start_prices_on_first_read()
    {
        Settings(new UpgrateParameter(100, 1f, 1.5f), new UpgrateParameter(70, 0.1f, 2f));
        Assert.Equal(0, PlayerData.CurrentLevel);
        Assert.Equal(0, PlayerData.Coins);
        Assert.Equal(0, PlayerData.Keys);
        Assert.True(PlayerData.Sounds);
        Assert.True(PlayerData.Vibro);
        Assert.False(PlayerData.UnlockUpgrades);
        Assert.Equal(0f, PlayerData.SpeedUpgrade);
        Assert.Equal(0f, PlayerData.PowerUpgrade);
        Assert.Equal(0, PlayerData.SpeedUpgradeStep);
        Assert.Equal(0, PlayerData.PowerUpgradeStep);
        Assert.False(Store.HasKey("_speedUpgradePrice"));

        // Counted after the reads of the defaults, so the two extra flushes belong to the two
        // price reads: each finds no stored price, writes the start price and flushes it.
        int flushes = Store.FlushCount;
        Assert.Equal(100, PlayerData.SpeedUpgradePrice);
        Assert.Equal(70, PlayerData.PowerUpgradePrice);
        Assert.Equal(flushes + 2, Store.FlushCount);
        Assert.Equal(100, Reopened().GetInt("_speedUpgradePrice"));
        Assert.Equal(70, Reopened().GetInt("_powerUpgradePrice"));
    }

    [Fact]
    public void Upgrade_prices_grow_by_the_step_factor_truncated_and_stop_at_10000()
    {
        Settings(new UpgrateParameter(100, 0.5f, 1.5f));
        var prices = new List<int>();
        for (int i = 0; i < 14; i++)
        {
            // Reading before upgrading puts the untouched start price first in the list, so entry
            // i is the price after i upgrades.
            prices.Add(PlayerData.SpeedUpgradePrice);
            PlayerData.UpgradeSpeed();
        }
        // Each price is the truncated one before it times 1.5, so the fractions are lost for good:
        // 225 gives 337.5, kept as 337, and that gives 505.5, kept as 505. After 8614 the product
        // is 12921, which the limit turns into 10000.
        Assert.Equal([100, 150, 225, 337, 505, 757, 1135, 1702, 2553, 3829, 5743, 8614, 10000, 10000], prices);
        Assert.Equal(14, PlayerData.SpeedUpgradeStep);
        // Fourteen upgrades of 0.5 each. The value goes on growing after the price has reached its
        // limit.
        Assert.Equal(7f, PlayerData.SpeedUpgrade);
        // The boost track is separate.
        Assert.Equal(0, PlayerData.PowerUpgradeStep);
        Assert.Equal(100, PlayerData.PowerUpgradePrice);
    }

    [Fact]
    public void Each_upgrade_flushes_every_write_and_the_boost_track_uses_its_own_parameters()
    {
        Settings(new UpgrateParameter(100, 1f, 1.5f), new UpgrateParameter(40, 0.25f, 3f));
        // Without this read the start price could still be unstored, and its own flush would blur
        // the count of three below.
        _ = PlayerData.PowerUpgradePrice; // start price stored
        int flushes = Store.FlushCount;
        PlayerData.UpgradePower();
        Assert.Equal(flushes + 3, Store.FlushCount); // step, value, price
        Assert.Equal(1, PlayerData.PowerUpgradeStep);
        Assert.Equal(0.25f, PlayerData.PowerUpgrade);
        // The start price 40 times the factor 3. Using the speed track's 100 and 1.5 by mistake
        // would give 150.
        Assert.Equal(120, PlayerData.PowerUpgradePrice);
        Assert.Equal(120, Reopened().GetInt("_powerUpgradePrice"));
        Assert.Equal(0.25f, Reopened().GetFloat("_powerUpgrade"));
    }

    [Theory]
    [InlineData(0.5f, 1, 1)]       // 0.5 × 1 truncates to 0: the next read gives the start price again
    [InlineData(0.001f, 500, 500)] // 0.5 truncates to 0 as well
    [InlineData(-2f, 100, 100)]    // a negative product is clamped to 0, then replaced
    [InlineData(1000f, 100, 10000)]
    public void A_price_brought_to_zero_reads_as_the_start_price_and_none_exceeds_10000(float priceStep, int startPrice, int expected)
    {
        Settings(new UpgrateParameter(startPrice, 1f, priceStep));
        // No price has been read before this upgrade. The last case shows that it still works from
        // the start price: 100 × 1000 is cut to 10000, whereas a missing price taken as 0 would
        // stay 0 and read as 100.
        PlayerData.UpgradeSpeed();
        Assert.Equal(expected, PlayerData.SpeedUpgradePrice);
    }

    [Fact]
    public void A_stored_zero_price_is_replaced_and_flushed_on_read()
    {
        Settings(new UpgrateParameter(250, 1f, 1.5f));
        // The setter stores the 0 as it is, and the disk shows it. The replacement happens in the
        // getter, which also writes the start price back.
        PlayerData.SpeedUpgradePrice = 0;
        Assert.Equal(0, Reopened().GetInt("_speedUpgradePrice"));
        Assert.Equal(250, PlayerData.SpeedUpgradePrice);
        Assert.Equal(250, Reopened().GetInt("_speedUpgradePrice"));
    }

    [Fact]
    public void Integer_and_float_writes_flush_at_once_boolean_writes_wait_for_the_next_flush()
    {
        int flushes = Store.FlushCount;
        PlayerData.Coins = 12;
        Assert.Equal(flushes + 1, Store.FlushCount);
        PlayerData.SpeedUpgrade = 1.5f;
        Assert.Equal(flushes + 2, Store.FlushCount);

        PlayerData.Sounds = false;
        PlayerData.UnlockUpgrades = true;
        Assert.Equal(flushes + 2, Store.FlushCount);
        Assert.False(PlayerData.Sounds);
        // The default of -1 tells a stored 0 from a missing key, which would give -1 here.
        Assert.Equal(0, Store.GetInt("_sounds", -1));   // in the store...
        Assert.False(Reopened().HasKey("_sounds"));     // ...but not on disk yet

        // A flush writes the whole store, so this one integer write also carries the two waiting
        // switches to disk.
        PlayerData.Keys = 1;
        Assert.Equal(flushes + 3, Store.FlushCount);
        var disk = Reopened();
        Assert.Equal(0, disk.GetInt("_sounds", -1));
        Assert.Equal(1, disk.GetInt("_unlockUpgrades", -1));
    }

    [Fact]
    public void Switches_are_read_once_a_change_behind_the_records_back_is_not_seen()
    {
        // Written straight to the store before PlayerData first reads the switches, so that first
        // read picks these values up. The later change to 1 comes after the read and goes
        // unnoticed.
        Store.SetInt("_vibro", 0);
        Store.SetInt("_sounds", 2); // anything but 1 is off
        Assert.False(PlayerData.Vibro);
        Assert.False(PlayerData.Sounds);
        Store.SetInt("_vibro", 1);
        Assert.False(PlayerData.Vibro);
        // Integers are not cached.
        Store.SetInt("PlayerCoins", 77);
        Assert.Equal(77, PlayerData.Coins);
    }

    [Fact]
    public void The_record_of_one_store_does_not_leak_into_the_next_runtime()
    {
        PlayerData.Sounds = false;
        PlayerData.Coins = 5; // flushes the switch too
        // Opens a new runtime on the same data folder and makes it the current one, so PlayerData
        // has to drop the switches it remembers and read them from this store.
        using var next = new HeadlessFixture(dataDir: _f.DataDir);
        Assert.False(PlayerData.Sounds);
        Assert.Equal(5, PlayerData.Coins);
        using var fresh = new HeadlessFixture();
        Assert.True(PlayerData.Sounds);
        Assert.Equal(0, PlayerData.Coins);
        // Makes the first runtime current again before the two inner fixtures are disposed, which
        // happens at the end of the method in reverse order.
        _f.Runtime.MakeCurrent();
    }

    [Fact]
    public void Reset_clears_progress_coins_and_upgrades_but_keeps_keys_and_switches()
    {
        Settings(new UpgrateParameter(100, 1f, 1.5f));
        PlayerData.CurrentLevel = 9;
        PlayerData.Coins = 300;
        PlayerData.UpgradeSpeed();
        PlayerData.UpgradePower();
        PlayerData.Keys = 2;
        PlayerData.Sounds = false;
        PlayerData.Vibro = false;
        PlayerData.UnlockUpgrades = true;
        Store.SetInt("_skinIndx", 4);

        PlayerData.ResetPrefs();

        // Read from disk with -1 as the default, so the zeros prove that the reset wrote and
        // flushed values instead of deleting keys. The switches were set after the write of Keys,
        // so a later flush must have carried them here.
        var disk = Reopened();
        foreach (var key in new[] { "PlayerCurrentLevel", "PlayerCoins", "_speedUpgradeStep", "_powerUpgradeStep", "_speedUpgradePrice", "_powerUpgradePrice" })
            Assert.Equal(0, disk.GetInt(key, -1));
        Assert.Equal(0f, disk.GetFloat("_speedUpgrade", -1f));
        Assert.Equal(0f, disk.GetFloat("_powerUpgrade", -1f));
        Assert.Equal(2, disk.GetInt("_keys"));
        Assert.Equal(0, disk.GetInt("_sounds", -1));
        Assert.Equal(0, disk.GetInt("_vibro", -1));
        Assert.Equal(1, disk.GetInt("_unlockUpgrades", -1));
        Assert.Equal(4, disk.GetInt("_skinIndx"));
        Assert.Equal(2, PlayerData.Keys);
        Assert.False(PlayerData.Sounds);
        Assert.True(PlayerData.UnlockUpgrades);
        Assert.Equal(100, PlayerData.SpeedUpgradePrice); // the reset price reads as the start price again
    }
}
