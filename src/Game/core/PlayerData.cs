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

    // The wrappers belong to one preference store; a new engine runtime (a test, a restarted host) gets fresh
    // ones, so cached switches never leak from one store into another.
    private static PreferenceStore? _store;
    private static IntPrefs _currentLevel = null!;
    private static IntPrefs _coins = null!;
    private static FloatPrefs _speedUpgrade = null!;
    private static FloatPrefs _powerUpgrade = null!;
    private static IntPrefs _speedUpgradeStep = null!;
    private static IntPrefs _powerUpgradeStep = null!;
    private static IntPrefs _speedUpgradePrice = null!;
    private static IntPrefs _powerUpgradePrice = null!;
    private static IntPrefs _keys = null!;
    private static BoolPrefs _vibro = null!;
    private static BoolPrefs _sounds = null!;
    private static BoolPrefs _unlockUpgrades = null!;

    private static void Ensure()
    {
        var store = Runtime.Current.Prefs;
        if (ReferenceEquals(store, _store)) return;
        _store = store;
        _currentLevel = new IntPrefs("PlayerCurrentLevel", 0);
        _coins = new IntPrefs("PlayerCoins", 0);
        _speedUpgrade = new FloatPrefs("_speedUpgrade", 0f);
        _powerUpgrade = new FloatPrefs("_powerUpgrade", 0f);
        _speedUpgradeStep = new IntPrefs("_speedUpgradeStep", 0);
        _powerUpgradeStep = new IntPrefs("_powerUpgradeStep", 0);
        _speedUpgradePrice = new IntPrefs("_speedUpgradePrice", 0);
        _powerUpgradePrice = new IntPrefs("_powerUpgradePrice", 0);
        _keys = new IntPrefs("_keys", 0);
        _vibro = new BoolPrefs("_vibro", true);
        _sounds = new BoolPrefs("_sounds", true);
        _unlockUpgrades = new BoolPrefs("_unlockUpgrades", false);
    }

    public static int CurrentLevel
    {
        get { Ensure(); return Math.Clamp(_currentLevel.Value, 0, MaxLevel - 1); }
        set { Ensure(); _currentLevel.Value = Math.Clamp(value, 0, MaxLevel - 1); }
    }
    public static int Coins { get { Ensure(); return _coins.Value; } set { Ensure(); _coins.Value = value; } }
    public static float SpeedUpgrade { get { Ensure(); return _speedUpgrade.Value; } set { Ensure(); _speedUpgrade.Value = value; } }
    public static float PowerUpgrade { get { Ensure(); return _powerUpgrade.Value; } set { Ensure(); _powerUpgrade.Value = value; } }
    public static int SpeedUpgradeStep { get { Ensure(); return _speedUpgradeStep.Value; } set { Ensure(); _speedUpgradeStep.Value = value; } }
    public static int PowerUpgradeStep { get { Ensure(); return _powerUpgradeStep.Value; } set { Ensure(); _powerUpgradeStep.Value = value; } }
    public static int Keys { get { Ensure(); return _keys.Value; } set { Ensure(); _keys.Value = value; } }
    public static bool Vibro { get { Ensure(); return _vibro.Value; } set { Ensure(); _vibro.Value = value; } }
    public static bool Sounds { get { Ensure(); return _sounds.Value; } set { Ensure(); _sounds.Value = value; } }
    public static bool UnlockUpgrades { get { Ensure(); return _unlockUpgrades.Value; } set { Ensure(); _unlockUpgrades.Value = value; } }

    /// <summary>Price of the next speed upgrade; a stored 0 is replaced by the authored start price first.</summary>
    public static int SpeedUpgradePrice
    {
        get { Ensure(); return ReadPrice(_speedUpgradePrice, GameSettings.Upgrade.Speed); }
        set { Ensure(); _speedUpgradePrice.Value = value; }
    }

    /// <summary>Price of the next boost upgrade; a stored 0 is replaced by the authored start price first.</summary>
    public static int PowerUpgradePrice
    {
        get { Ensure(); return ReadPrice(_powerUpgradePrice, GameSettings.Upgrade.Power); }
        set { Ensure(); _powerUpgradePrice.Value = value; }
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
