using System.Globalization;
using Vexa.Engine;
using Vexa.Events;

/// <summary>
/// Turns the level's events into progression events (start, complete, fail) and design counters for the
/// analytics service. The restart, merge and last-level counters last for the whole application run (one
/// engine runtime); the key count belongs to the scene. A lost race can raise its fail event more than once
/// (a crash during the fail wait), so at most one result, complete or fail, is sent per level start.
/// </summary>
public sealed class LevelAnalytics : Component
{
    // The counters of the run, shared by the level scenes one after another.
    private sealed class RunState
    {
        public int _countRestarts;
        public int _countMerge;
        public int _lastLevel = -1;
    }

    private static RunState Run => World.State<RunState>();

    private int _countKeys;
    // True once this start's result went out; no result is sent before the first start either.
    private bool _resultSent = true;

    private static int _curLevel => PlayerData.CurrentLevel + 1;

    /// <summary>The run's counters, read for reports and tests.</summary>
    public static (int Restarts, int Merge, int LastLevel) Counters
    {
        get
        {
            var run = Run;
            return (run._countRestarts, run._countMerge, run._lastLevel);
        }
    }

    protected override void Awake()
    {
        Events.Subscribe<eOnLevelDone>(OnLevelDone);
        Events.Subscribe<eOnStartLevel>(OnLevelStart);
        Events.Subscribe<eOnLevelFail>(OnLevelFail);
        Events.Subscribe<eOnSkinSelected>(_ => OnSkinSelected());
        Events.Subscribe<eOnPlayerUpdate>(e => OnPlayerUpdate((eOnPlayerUpdate)e));
        Events.Subscribe<eOnSoundsSettings>(_ => OnSoundsSettings());
        Events.Subscribe<eOnLevelKey>(() => _countKeys++);
        Events.Subscribe<eOnRewardedButton>(e => NewDesignEvent("offers_accepted " + ((eOnRewardedButton)e).Placement, _curLevel));
        Events.Subscribe<eOnSkipLevel>(() => NewDesignEvent(string.Format(CultureInfo.InvariantCulture, "skipped_level{0} ", _curLevel)));
        Events.Subscribe<eOnOpenEventsDialog>(() => NewDesignEvent("event_dialog_open", _curLevel));
    }

    /// <summary>Sends a design event and logs it with its integer value.</summary>
    public static void NewDesignEvent(string name, int data = 0)
    {
        World.Services.Find<IAnalytics>()?.DesignEvent(name, data);
        Log.Info("NewDesignEvent => {0}: {1}", name, data);
    }

    public void OnLevelStart()
    {
        if (GameObject.Runtime.Replaying) return; // a replay is not a start, nor a restart
        var run = GameObject.Runtime.State.Get<RunState>();
        int n = _curLevel;
        if (run._lastLevel == n) run._countRestarts++;
        else
        {
            run._lastLevel = n;
            run._countRestarts = 0;
        }
        _countKeys = 0;
        _resultSent = false;
        Analytics?.ProgressionEvent(ProgressionStatus.Start, LevelName(n));
    }

    private void OnLevelDone()
    {
        if (_resultSent) return;
        _resultSent = true;
        int n = _curLevel;
        var run = GameObject.Runtime.State.Get<RunState>();
        Analytics?.ProgressionEvent(ProgressionStatus.Complete, LevelName(n), run._countRestarts);
        SendPlace(n);
        NewDesignEvent(string.Format(CultureInfo.InvariantCulture, "merges_per_level{0}", n), run._countMerge);
        NewDesignEvent(string.Format(CultureInfo.InvariantCulture, "got_key_on_level{0}", n), _countKeys);
    }

    private void OnLevelFail()
    {
        if (_resultSent) return;
        _resultSent = true;
        Analytics?.ProgressionEvent(ProgressionStatus.Fail, LevelName(_curLevel));
        SendPlace(_curLevel);
    }

    /// <summary>The place the player's race ended in, the same number the result card shows (sent when the level's controller fixed one).</summary>
    private static void SendPlace(int level)
    {
        if (World.FindFirst<LevelController>() is { PlayerPlace: > 0 } controller)
            NewDesignEvent(string.Format(CultureInfo.InvariantCulture, "race_place_level{0}", level), controller.PlayerPlace);
    }

    private static void OnPlayerUpdate(eOnPlayerUpdate e)
    {
        if (e.PlayerVehicle != null) Run._countMerge = e.PlayerVehicle.Rate;
    }

    private static void OnSkinSelected() => NewDesignEvent("skins_unlocked", PlayerSkin.SkinsCount - PlayerSkin.NoOpenCount());

    private static void OnSoundsSettings()
    {
        if (!PlayerData.Sounds) NewDesignEvent("players_with_no_sound", 0);
    }

    private static string LevelName(int n) => string.Format(CultureInfo.InvariantCulture, "Level{0}", n);

    private IAnalytics? Analytics => GameObject.Runtime.Services.Find<IAnalytics>();
}
