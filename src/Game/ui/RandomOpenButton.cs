using System.Globalization;
using Vexa.Engine;
using Vexa.Events;

/// <summary>
/// Takes the coin price of a random skin unlock. The price is shared by every such button, starts at
/// <see cref="startPrice"/> and rises by <see cref="upgradeStepPrice"/> with every purchase. The skin itself is
/// opened by the calls wired to <see cref="OnBought"/>, which run only once the price is paid.
/// </summary>
public class RandomOpenButton : Component
{
    public const string PriceKey = "UpgradePrice";

    public int startPrice = 500;
    public int upgradeStepPrice = 50;
    public Text? priceView;
    public WiredEvent OnBought { get; } = new();
    private Button? _button;
    private static readonly IntPrefs Price = new(PriceKey, 0);

    public static int StoredPrice { get => Price.Value; set => Price.Value = value; }

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(OnClick);
        // Coins change elsewhere (upgrades, rewards) while the garage is closed or open.
        Events.Subscribe<eOnCoinsUpdate>(UpdateView);
    }

    protected override void Start() => UpdateView();

    protected override void OnEnable() => UpdateView();

    private static int Balance => CoinsManager.instance?.Coins ?? PlayerData.Coins;

    /// <summary>The coins must be strictly more than the price and a skin must be left to open.</summary>
    private bool CanBuy(int price) => price < Balance && PlayerSkin.HaveNoOpen;

    /// <summary>Usable only when the coins are strictly more than the price and a skin is left to open.</summary>
    public void UpdateView()
    {
        if (StoredPrice < startPrice) StoredPrice = startPrice;
        int price = StoredPrice;
        if (priceView != null) priceView.Content = price.ToString(CultureInfo.InvariantCulture);
        if (_button != null) _button.Interactable = CanBuy(price);
    }

    /// <summary>A press the coins cannot pay is refused: nothing is taken and nothing is opened.</summary>
    public void OnClick()
    {
        if (StoredPrice < startPrice) StoredPrice = startPrice;
        int price = StoredPrice;
        if (!CanBuy(price))
        {
            UpdateView();
            return;
        }
        var coins = CoinsManager.instance;
        if (coins != null) coins.Coins = coins.Coins - price;
        else PlayerData.Coins -= price;
        StoredPrice = price + upgradeStepPrice;
        OnBought.Invoke();
        UpdateView();
    }
}
