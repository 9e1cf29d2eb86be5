using Vexa.Engine;

/// <summary>A store's buy button that does nothing yet: it only listens to its own clicks.</summary>
public class StoreUIUnlockRandome : Component
{
    public Button? _button;
    public Text? _priceView;
    public Text? _playerCoins;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(OnBuyClick);
    }

    protected override void OnEnable() { }

    public void OnBuyClick() { }

    public void UpdateView() { }

    public void OnPlayerCoinsChanged() { }
}
