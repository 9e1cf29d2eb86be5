/*
 * Writes a coin count into the Text on its own object, read from CoinsManager when enabled and
 * from the event's payload on each eOnCoinsUpdate after Awake has subscribed.
 */
using System.Globalization;
using Vexa.Engine;
using Vexa.Events;

/// <summary>Shows the level's coins, or the balance plus the level's coins, and follows every change.</summary>
public class CoinsToTextUI : Component
{
    public bool levelOnly;
    private Text? _text;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        Events.Subscribe<eOnCoinsUpdate>(OnCoinsUpdate);
    }

    protected override void OnEnable()
    {
        var coins = CoinsManager.instance;
        if (coins != null) UpdateView(levelOnly ? coins.LevelCoins : coins.GameCoins);
    }

    public void OnCoinsUpdate(object arg)
    {
        if (arg is not eOnCoinsUpdate e || e.Coins == null) return;
        // With 30 level coins and a balance of 200, this shows 30 if levelOnly, otherwise 230.
        UpdateView(levelOnly ? e.Coins.LevelCoins : e.Coins.LevelCoins + PlayerData.Coins);
    }

    public void UpdateView(int count)
    {
        if (_text != null) _text.Content = count.ToString(CultureInfo.InvariantCulture);
    }
}
