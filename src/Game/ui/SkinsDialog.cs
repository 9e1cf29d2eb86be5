using Vexa.Engine;
using Vexa.Events;

/// <summary>
/// The garage: two pages of six skins, the page buttons, and the random unlock of a locked skin (paid by the
/// coin button's own price component, or by a rewarded video).
/// </summary>
public class SkinsDialog : Component
{
    public Button? buttonNext;
    public Button? buttonPrev;
    public SkinsPanel[] planels = [];
    public Button? randomOpenCoins;
    public Button? randomOpenAds;

    protected override void Awake()
    {
        buttonNext?.OnClick.AddListener(ActivateSecondPanel);
        buttonPrev?.OnClick.AddListener(ActivateFirstPanel);
        Events.Subscribe<eOnSkinSelected>(OnSkinSelected);
    }

    protected override void OnEnable() => Events.SetEvent<eOnDialogOpen>();

    protected override void OnDisable() => Events.SetEvent<eOnDialogClose>();

    protected override void Start()
    {
        PanelBySkinIndx(PlayerSkin.SkinIndx);
        UpdateButtons();
    }

    public void OnSkinSelected(object arg)
    {
        if (arg is not eOnSkinSelected e) return;
        Log.Info("OnSkinSelected {0}", e.SkinIndx);
        PanelBySkinIndx(e.SkinIndx);
    }

    /// <summary>Skins 6 to 11 live on the second page; every other number (no skin included) on the first.</summary>
    public void PanelBySkinIndx(int indx)
    {
        if (indx > 5) ActivateSecondPanel();
        else ActivateFirstPanel();
    }

    public void ActivateFirstPanel() => ShowPanel(0);

    public void ActivateSecondPanel() => ShowPanel(1);

    private void ShowPanel(int page)
    {
        for (int i = 0; i < planels.Length; i++) planels[i]?.GameObject.SetActive(i == page);
        if (buttonNext != null) buttonNext.Interactable = page == 0;
        if (buttonPrev != null) buttonPrev.Interactable = page != 0;
    }

    /// <summary>Once every skin is opened the random buttons stop working; nothing here turns them back on.</summary>
    public void UpdateButtons()
    {
        if (PlayerSkin.HaveNoOpen) return;
        if (randomOpenCoins != null) randomOpenCoins.Interactable = false;
        if (randomOpenAds != null) randomOpenAds.Interactable = false;
    }

    /// <summary>
    /// Opens and wears a random locked skin. When only the reserved prize is left, the prize itself is given
    /// away and the reservation cleared. <paramref name="byCoins"/> makes no difference.
    /// </summary>
    public void OnOpenRandome(bool byCoins)
    {
        _ = byCoins;
        var list = PlayerSkin.NotOpenedSkins();
        if (list.Count == 0 && PlayerSkin.LockSkinIndx >= 0)
        {
            list.Add(PlayerSkin.LockSkinIndx);
            PlayerSkin.LockSkinIndx = -1;
        }
        if (list.Count > 0)
        {
            int skin = list[Rand.Range(0, list.Count)];
            PlayerSkin.Open(skin);
            PlayerSkin.SkinIndx = skin;
            Events.SetEvent(new eOnSkinSelected { SkinIndx = skin });
        }
        UpdateButtons();
    }
}
