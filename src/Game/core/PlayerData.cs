using Vexa.Engine;

/// <summary>
/// The player's lasting record: progress, coins, keys, the two upgrade tracks and the switches, all in the
/// preference store. The wrappers are made on first use; the switches are read from the store at that moment.
/// </summary>
public static class PlayerData
{
    public const int MaxUpgradePrice = 10000;

    /// <summary>
    /// Highest level number shown on screen (1-based). Stored numbers are clamped to 0..MaxLevel-1 when read,
    /// so a negative or huge stored number, or one more level after the last, never indexes outside the catalogue.
    /// </summary>
    public const int MaxLevel = 1_000_000;

    // The twelve wrappers of one preference store, made in this order when the record is first used with that
    // store: each run's store (and a replay's copy of the record) has its own, so cached switches never leak
    // from one store into another.
    private sealed class Record
    {
        public readonly IntPrefs _currentLevel = new("PlayerCurrentLevel", 0);
        public readonly IntPrefs _coins = new("PlayerCoins", 0);
        public readonly FloatPrefs _speedUpgrade = new("_speedUpgrade", 0f);
        public readonly FloatPrefs _powerUpgrade = new("_powerUpgrade", 0f);
        public readonly IntPrefs _speedUpgradeStep = new("_speedUpgradeStep", 0);
        public readonly IntPrefs _powerUpgradeStep = new("_powerUpgradeStep", 0);
        public readonly IntPrefs _speedUpgradePrice = new("_speedUpgradePrice", 0);
        public readonly IntPrefs _powerUpgradePrice = new("_powerUpgradePrice", 0);
        public readonly IntPrefs _keys = new("_keys", 0);
        public readonly BoolPrefs _vibro = new("_vibro", true);
        public readonly BoolPrefs _sounds = new("_sounds", true);
        public readonly BoolPrefs _unlockUpgrades = new("_unlockUpgrades", false);
    }

    private static Record R => Prefs.Bound<Record>();

    public static int CurrentLevel
    {
        get => Math.Clamp(R._currentLevel.Value, 0, MaxLevel - 1);
        set => R._currentLevel.Value = Math.Clamp(value, 0, MaxLevel - 1);
    }
    public static int Coins { get => R._coins.Value; set => R._coins.Value = value; }
    public static float SpeedUpgrade { get => R._speedUpgrade.Value; set => R._speedUpgrade.Value = value; }
    public static float PowerUpgrade { get => R._powerUpgrade.Value; set => R._powerUpgrade.Value = value; }
    public static int SpeedUpgradeStep { get => R._speedUpgradeStep.Value; set => R._speedUpgradeStep.Value = value; }
    public static int PowerUpgradeStep { get => R._powerUpgradeStep.Value; set => R._powerUpgradeStep.Value = value; }
    public static int Keys { get => R._keys.Value; set => R._keys.Value = value; }
    public static bool Vibro { get => R._vibro.Value; set => R._vibro.Value = value; }
    public static bool Sounds { get => R._sounds.Value; set => R._sounds.Value = value; }
    public static bool UnlockUpgrades { get => R._unlockUpgrades.Value; set => R._unlockUpgrades.Value = value; }

    /// <summary>Price of the next speed upgrade; a stored 0 is replaced by the authored start price first.</summary>
    public static int SpeedUpgradePrice
    {
        get => ReadPrice(R._speedUpgradePrice, GameSettings.Upgrade.Speed);
        set => R._speedUpgradePrice.Value = value;
    }

    /// <summary>Price of the next boost upgrade; a stored 0 is replaced by the authored start price first.</summary>
    public static int PowerUpgradePrice
    {
        get => ReadPrice(R._powerUpgradePrice, GameSettings.Upgrade.Power);
        set => R._powerUpgradePrice.Value = value;
    }

    /// <summary>Buys one speed upgrade (the caller takes the coins).</summary>
    public static void UpgradeSpeed()
    {
        var p = GameSettings.Upgrade.Speed;
        SpeedUpgradeStep = SpeedUpgradeStep + 1;
        SpeedUpgrade = SpeedUpgrade + p.valueStep;
        SpeedUpgradePrice = NextPrice(SpeedUpgradePrice, p.priceStep);
    }

    /// <summary>Buys one boost upgrade (the caller takes the coins).</summary>
    public static void UpgradePower()
    {
        var p = GameSettings.Upgrade.Power;
        PowerUpgradeStep = PowerUpgradeStep + 1;
        PowerUpgrade = PowerUpgrade + p.valueStep;
        PowerUpgradePrice = NextPrice(PowerUpgradePrice, p.priceStep);
    }

    /// <summary>Development reset of progress, coins and upgrades; keys and switches stay.</summary>
    public static void ResetPrefs()
    {
        CurrentLevel = 0;
        Coins = 0;
        SpeedUpgradeStep = 0;
        PowerUpgradeStep = 0;
        SpeedUpgrade = 0f;
        PowerUpgrade = 0f;
        PowerUpgradePrice = 0;
        SpeedUpgradePrice = 0;
    }

    private static int ReadPrice(IntPrefs price, UpgrateParameter parameter)
    {
        if (price.Value == 0) price.Value = parameter.startPrice;
        return price.Value;
    }

    /// <summary>The price times the step factor in 32-bit float, truncated, kept within [0, 10000].</summary>
    private static int NextPrice(int price, float priceStep)
    {
        float next = priceStep * price;
        // Truncation toward zero; values past the int range (or NaN) are clamped like any other overflow.
        if (float.IsNaN(next) || next <= 0f) return 0;
        if (next >= MaxUpgradePrice) return MaxUpgradePrice;
        return Math.Clamp((int)next, 0, MaxUpgradePrice);
    }
}
