using Vexa.Engine;
using Vexa.Events;

/// <summary>
/// A start-screen upgrade button: one level per press, paid with coins when the balance covers the price,
/// otherwise earned with a rewarded video. The look (coins or video) follows the balance.
/// </summary>
public class UpgradeButtonUI : Component
{
    // ---- authored
    public Text? upgradeLevel;
    public Text? upgradePrice;
    public Button? upgradeButton;
    public GameObject? byAds;
    public GameObject? byCoins;

    public virtual int UpgradePrice() => 0;

    public virtual void UpgradeByPrice() => Events.SetEvent<eOnBuyUpgrade>();

    public virtual void UpgradeByAds() { }

    public virtual int UpgradeLevel() => 0;

    protected override void Awake()
    {
        Events.Subscribe<eOnCoinsUpdate>(OnCoinsUpdate);
        upgradeButton?.OnClick.AddListener(OnUpgrade);
    }

    protected override void OnEnable() => UpdateView();

    public void UpdateView()
    {
        int price = UpgradePrice();
        if (Balance < price)
        {
            // The price label keeps what it showed; the video look replaces it.
            if (upgradeLevel != null) upgradeLevel.Content = (UpgradeLevel() + 1).ToString();
            byAds?.SetActive(true);
            byCoins?.SetActive(false);
            return;
        }
        byAds?.SetActive(false);
        byCoins?.SetActive(true);
        if (upgradeLevel != null) upgradeLevel.Content = (UpgradeLevel() + 1).ToString();
        if (upgradePrice != null) upgradePrice.Content = UpgradePrice().ToString();
    }

    public void OnUpgrade()
    {
        int price = UpgradePrice();
        if (Balance < price) AdsAdapter.ShowRewarded(OnRewardedSuccess);
        else UpgradeByPrice();
        Events.SetEvent(new eOnUpgradeElement { buttonUI = this });
    }

    public void OnRewardedSuccess()
    {
        UpgradeByAds();
        UpdateView();
    }

    public void OnCoinsUpdate(object arg) => UpdateView();

    /// <summary>The stored balance, through the level's coin manager when there is one.</summary>
    protected static int Balance => CoinsManager.instance?.Coins ?? PlayerData.Coins;

    /// <summary>Takes <paramref name="price"/> from the balance through the coin manager, which announces the change.</summary>
    protected static void Pay(int price)
    {
        var coins = CoinsManager.instance;
        if (coins != null) coins.Coins -= price;
        else
        {
            Log.Error("No coin manager in the scene; the upgrade's price is taken from the balance unannounced");
            PlayerData.Coins -= price;
        }
    }
}
