using System.Globalization;
using Vexa.Engine;

/// <summary>
/// Takes the coin price of a random skin unlock. The price is shared by every such button, starts at
/// <see cref="startPrice"/> and rises by <see cref="upgradeStepPrice"/> with every purchase.
/// </summary>
public class RandomOpenButton : Component
{
    public const string PriceKey = "UpgradePrice";

    public int startPrice = 500;
    public int upgradeStepPrice = 50;
    public Text? priceView;
    private Button? _button;
    private static readonly IntPrefs Price = new(PriceKey, 0);

    public static int StoredPrice { get => Price.Value; set => Price.Value = value; }

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(OnClick);
    }

    protected override void Start() => UpdateView();

    /// <summary>Usable only when the coins are strictly more than the price and a skin is left to open.</summary>
    public void UpdateView()
    {
        if (StoredPrice < startPrice) StoredPrice = startPrice;
        int price = StoredPrice;
        if (priceView != null) priceView.Content = price.ToString(CultureInfo.InvariantCulture);
        if (_button != null) _button.Interactable = price < PlayerData.Coins && PlayerSkin.HaveNoOpen;
    }

    public void OnClick()
    {
        int price = StoredPrice;
        var coins = CoinsManager.instance;
        if (coins != null) coins.Coins = coins.Coins - price;
        else PlayerData.Coins -= price;
        StoredPrice = price + upgradeStepPrice;
        UpdateView();
    }
}
