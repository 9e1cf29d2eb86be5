using Vexa.Engine;
using Vexa.Events;

/// <summary>
/// The chest room: nine chests, three keys, one tap a key. One chest, not marked, holds the best prize shown in
/// advance (a locked skin, or coins once every skin is opened); the others hold coins in steps of 50. When the
/// keys run out a video offers three more; after the ninth chest the room closes itself. Opening the room
/// unlocks the start screen's upgrades for good.
/// </summary>
public class ChestDialog : Component
{
    public const int ChestCount = 9;

    public GameObject? rewardsButton;
    public Image? bestPrizeIcon;
    public int minPrize = 50;
    public int maxPrize = 500;
    public int keysCount = 3;
    public GameObject? bestPrizeCoins;
    public ChestKeys? chestKeys;

    private List<ChestIcon> _chests = new();
    private int _keysCount;
    private int _chestOpenCount;
    private int _bestPrizeChestIndx;
    private int _bestPrizeSkinIndx = -1;
    private int _bestPrizeCoins;

    public IReadOnlyList<ChestIcon> Chests => _chests;
    public int KeysLeft => _keysCount;
    public int ChestOpenCount => _chestOpenCount;
    public int BestPrizeChestIndx => _bestPrizeChestIndx;
    public int BestPrizeSkinIndx => _bestPrizeSkinIndx;
    public int BestPrizeCoins => _bestPrizeCoins;

    protected override void Awake()
    {
        _chests = GetComponentsInChildren<ChestIcon>(true);
        for (int i = 0; i < _chests.Count; i++)
            _chests[i].Init(i, chest => MainThreadTasks.Run(() => OnChestClick(chest), "chest tap"));
    }

    protected override void OnEnable()
    {
        PlayerData.Keys = 3;
        Events.SetEvent<eOnDialogOpen>();
        if (chestKeys != null) MainThreadTasks.Run(chestKeys.GetAllKeys, "chest room keys");
        rewardsButton?.SetActive(false);
        PlayerData.UnlockUpgrades = true;
        Events.SetEvent<eOnUpdatesUnlock>();
        Invoke(ForCloseCrossPromo, 0.1f);
    }

    protected override void Start()
    {
        UpdateView();
        rewardsButton?.SetActive(false);
        _keysCount = keysCount;
        FindBestPrize();
    }

    /// <summary>Hides a promotion window that came up just after the room opened.</summary>
    public void ForCloseCrossPromo() => Events.SetEvent<eOnDialogOpen>();

    public void UpdateView()
    {
        foreach (var chest in _chests) chest.StartView();
    }

    public void FindBestPrize()
    {
        var list = PlayerSkin.NotOpenedSkins();
        if (list.Count > 0)
        {
            _bestPrizeSkinIndx = list[Rand.Range(0, list.Count)];
            _bestPrizeCoins = 0;
            var shop = GameSettings.SkinAt(_bestPrizeSkinIndx)?.ShopIcon;
            if (bestPrizeIcon != null && shop != null) bestPrizeIcon.Sprite = Texture2Sprite.Convert(shop);
            bestPrizeCoins?.SetActive(false);
        }
        else
        {
            bestPrizeIcon?.GameObject.SetActive(false);
            bestPrizeCoins?.SetActive(true);
            _bestPrizeSkinIndx = -1;
            _bestPrizeCoins = maxPrize;
        }
        _bestPrizeChestIndx = Rand.Range(0, ChestCount);
    }

    /// <summary>
    /// The prize was drawn when the room started; since then the prize screen or the garage may have opened or
    /// reserved that very skin. An opened skin is never given twice: another locked one is drawn, the reserved
    /// prize goes when it is the last one left (its reservation cleared), and with nothing left the chest pays coins.
    /// </summary>
    private void RecheckBestPrize()
    {
        int skin = _bestPrizeSkinIndx;
        if (skin < 0 || (!PlayerSkin.IsOpened(skin) && skin != PlayerSkin.LockSkinIndx)) return;
        var list = PlayerSkin.NotOpenedSkins();
        int reserved = PlayerSkin.LockSkinIndx;
        if (list.Count > 0) skin = list[Rand.Range(0, list.Count)];
        else if (reserved >= 0 && !PlayerSkin.IsOpened(reserved))
        {
            skin = reserved;
            PlayerSkin.LockSkinIndx = -1;
        }
        else skin = -1;
        _bestPrizeSkinIndx = skin;
        _bestPrizeCoins = skin < 0 ? maxPrize : 0;
        var shop = skin < 0 ? null : GameSettings.SkinAt(skin)?.ShopIcon;
        if (bestPrizeIcon != null && shop != null) bestPrizeIcon.Sprite = Texture2Sprite.Convert(shop);
        bestPrizeIcon?.GameObject.SetActive(skin >= 0);
        bestPrizeCoins?.SetActive(skin < 0);
    }

    /// <summary>Spends a key on a chest. Taps are not queued: one during a wait runs on the counters as they are then.</summary>
    public async Task OnChestClick(ChestIcon chest)
    {
        if (_keysCount <= 0) return;
        _keysCount -= 1;
        _chestOpenCount += 1;
        chestKeys?.DecreaseKeys();

        bool best = chest.Indx == _bestPrizeChestIndx;
        if (best) RecheckBestPrize();
        int amount = best ? _bestPrizeCoins : Rand.Range(minPrize, maxPrize) / 50 * 50;
        if (amount > 0)
        {
            chest.ShowPrize(amount);
            AddCoins(amount);
        }
        else if (_bestPrizeSkinIndx >= 0)
        {
            int skin = _bestPrizeSkinIndx;
            chest.ShowPrize(GameSettings.SkinAt(skin)?.ShopIcon);
            PlayerSkin.Open(skin);
            PlayerSkin.SkinIndx = skin;
            Events.SetEvent(new eOnSkinSelected { SkinIndx = skin });
        }

        if (_keysCount == 0 && _chestOpenCount <= ChestCount - 1)
        {
            await MainThreadTasks.WaitReal(1f);
            if (!IsAlive) return;
            Events.SetEvent<eOnKeysReset>();
            rewardsButton?.SetActive(true);
            chestKeys?.GameObject.SetActive(false);
        }
        if (_chestOpenCount >= ChestCount)
        {
            await MainThreadTasks.WaitReal(1f);
            if (!IsAlive) return;
            GameObject.SetActive(false);
        }
    }

    /// <summary>Three more keys: the reward of the video.</summary>
    public void OnGet3X()
    {
        _keysCount = 3;
        chestKeys?.GameObject.SetActive(true);
        if (chestKeys != null) MainThreadTasks.Run(chestKeys.GetAllKeys, "chest room keys");
        rewardsButton?.SetActive(false);
    }

    private static void AddCoins(int amount)
    {
        var coins = CoinsManager.instance;
        if (coins != null)
        {
            coins.Coins += amount;
            return;
        }
        Log.Error($"No coin manager in the scene; the chest's {amount} coins go straight to the balance");
        PlayerData.Coins += amount;
    }
}
