using Vexa.Engine;
using Vexa.Events;

/// <summary>
/// The level's coins and the player's balance. Coins earned during the race stay in memory and announce
/// every change; they join the stored balance only when the level-done screen banks them.
/// </summary>
public class CoinsManager : Singleton<CoinsManager>
{
    private int _levelCoins;
    private int _curRing;
    private bool _emptyRingTableReported;

    /// <summary>Coins earned in this level and not yet banked.</summary>
    public int LevelCoins => _levelCoins;

    /// <summary>The stored balance plus the level's coins.</summary>
    public int GameCoins => PlayerData.Coins + _levelCoins;

    /// <summary>The stored balance. Writing it stores it at once and announces the change.</summary>
    public int Coins
    {
        get => PlayerData.Coins;
        set
        {
            PlayerData.Coins = value;
            Events.SetEvent(new eOnCoinsUpdate { Coins = this });
        }
    }

    protected override void Awake()
    {
        Events.Subscribe<eOnFinishRing>(OnFinishRing);
        Events.Subscribe<eOnPlayerFinish>(OnPlayerFinish);
        Events.Subscribe<eOnPlayerUpdate>(OnPlayerUpdate);
        Events.Subscribe<eOnBonusCoin>(OnBonusCoin);
    }

    /// <summary>Banks the level's coins into the balance, tripled after the video. Announces nothing.</summary>
    public void UpdatePlayerCoins(bool x3)
    {
        PlayerData.Coins += x3 ? _levelCoins * 3 : _levelCoins;
        _levelCoins = 0;
    }

    public void OnBonusCoin(object arg)
    {
        if (arg is not eOnBonusCoin e) return;
        Add(e.Coins);
    }

    public void OnPlayerUpdate(object arg)
    {
        // The start model (rate 0) arrives at scene start and is not a merge.
        if (arg is not eOnPlayerUpdate e || e.PlayerVehicle == null || e.PlayerVehicle.Rate <= 0) return;
        Add(GameSettings.Coins.Merge);
    }

    public void OnPlayerFinish(object arg)
    {
        if (arg is not eOnPlayerFinish e) return;
        int coins = GameSettings.Coins.EndLevel;
        if (e.Number == 0) coins += GameSettings.Coins.EndLevelFirst;
        Add(coins);
    }

    public void OnFinishRing()
    {
        var table = GameSettings.Coins.FlyByRing;
        if (table == null || table.Length == 0)
        {
            // A level with rings needs a ring table; without one the rings pay nothing.
            if (!_emptyRingTableReported) Log.Error("Finish ring passed but the ring coin table is empty; the ring pays nothing");
            _emptyRingTableReported = true;
            return;
        }
        // Rings past the end of the table all pay its last value.
        if (_curRing >= table.Length) _curRing = table.Length - 1;
        Add(table[_curRing]);
        _curRing++;
    }

    private void Add(int coins)
    {
        _levelCoins += coins;
        Events.SetEvent(new eOnCoinsUpdate { Coins = this });
    }
}
