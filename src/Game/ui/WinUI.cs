using Vexa.Engine;
using Vexa.Events;

/// <summary>The two ways off the level-done screen: bank the level's coins once, or three times after a video.</summary>
public class WinUI : Component
{
    public WiredEvent? OnClose;

    /// <summary>Declines the offer: the level's coins are banked once.</summary>
    public void OnMissOUT()
    {
        GameObject.SetActive(false);
        Bank(false);
        OnClose?.Invoke();
    }

    /// <summary>The reward of the tripling video: the level's coins are banked three times.</summary>
    public void OnGet3X()
    {
        GameObject.SetActive(false);
        Bank(true);
        OnClose?.Invoke();
        Events.SetEvent<eOnGetCoinsByAds>();
    }

    private static void Bank(bool x3)
    {
        var coins = CoinsManager.instance;
        if (coins == null) { Log.Error("No coin manager in the scene; the level's coins are not banked"); return; }
        coins.UpdatePlayerCoins(x3);
    }
}
