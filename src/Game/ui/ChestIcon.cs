/*
 * Shows one chest's state and reports taps to the callback given by ChestDialog, which picks the
 * prize and answers through one of the ShowPrize overloads. Init supplies the index and callback,
 * and StartView sets the closed look.
 */
using System.Globalization;
using Vexa.Engine;

/// <summary>One chest of the chest room: closed until tapped, then its coins or its skin; an opened chest ignores taps.</summary>
public class ChestIcon : Component
{
    public Text? coinsCount;
    public GameObject? chestClosed;
    public GameObject? chestCoins;
    public GameObject? chestOpen;
    public Image? chestSkin;
    public Button? button;
    private int _indx;
    private Action<ChestIcon>? _onClick;

    public int Indx => _indx;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        // The lambda reads _onClick at tap time, so Init may run after this; until then a tap does
        // nothing.
        button?.OnClick.AddListener(() => _onClick?.Invoke(this));
    }

    public void Init(int indx, Action<ChestIcon> onClick)
    {
        _indx = indx;
        _onClick = onClick;
    }

    public void StartView()
    {
        chestClosed?.SetActive(true);
        chestCoins?.SetActive(false);
        chestSkin?.GameObject.SetActive(false);
        chestOpen?.SetActive(false);
    }

    public void ShowPrize(int coins)
    {
        // StartView does not turn the button on again, so a chest once opened stays unpressable.
        if (button != null) button.Interactable = false;
        chestClosed?.SetActive(false);
        chestCoins?.SetActive(true);
        chestOpen?.SetActive(false);
        chestSkin?.GameObject.SetActive(false);
        if (coinsCount != null)
        {
            coinsCount.GameObject.SetActive(true);
            coinsCount.Content = coins.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ShowPrize(Texture? texture)
    {
        if (button != null) button.Interactable = false;
        chestClosed?.SetActive(false);
        chestCoins?.SetActive(false);
        chestOpen?.SetActive(true);
        if (chestSkin != null)
        {
            chestSkin.GameObject.SetActive(true);
            // With no texture the image is still shown, keeping whatever sprite it already had.
            if (texture != null) chestSkin.Sprite = Texture2Sprite.Convert(texture);
        }
        // Hidden here because the coin overload switches this label on separately.
        coinsCount?.GameObject.SetActive(false);
    }
}
