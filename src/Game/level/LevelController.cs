using System.Collections;
using Vexa.Engine;
using Vexa.Events;

/// <summary>
/// Decides how the level ends: first across the finish wins, any later place or a crash fails. Banks the
/// level's keys on a win, waits so the finish can be watched, then announces the result and freezes every
/// vehicle. Also moves on to the next level or restarts this one.
/// </summary>
public sealed class LevelController : Component
{
    // Authored
    public float waitBeforeDoneWindow = 5f;
    public float waitBeforeFailWindow = 3f;

    // Run-time state
    private int _playerFinishNumber;
    private int _levelKeys;
    private bool _isDone;
    private int _playerPlace;

    /// <summary>Non-player vehicles that crossed the finish so far.</summary>
    public int PlayerFinishNumber => _playerFinishNumber;
    /// <summary>Keys picked up in this level (not yet banked).</summary>
    public int LevelKeys => _levelKeys;
    /// <summary>The level was won; never cleared.</summary>
    public bool IsDone => _isDone;
    /// <summary>
    /// The player's place, taken from the race at the moment the player's race ended (its finish crossing or its
    /// crash) and kept from then on; 0 while the race runs. Every display of the result reads this one number.
    /// </summary>
    public int PlayerPlace => _playerPlace;

    protected override void Awake()
    {
        Events.Subscribe<eOnStartLevel>(OnStartLevel);
        Events.Subscribe<eOnFinishZone>(OnFinishZone);
        Events.Subscribe<eOnNextLevel>(OnNextLevel);
        Events.Subscribe<eOnRestartLevel>(OnRestartLevel);
        Events.Subscribe<eOnCrashPlayer>(OnCrashPlayer);
        Events.Subscribe<eOnLevelKey>(OnLevelKey);
    }

    public void OnStartLevel() => _levelKeys = 0;

    public void OnFinishZone(object eventArg)
    {
        if (eventArg is not eOnFinishZone e || e.FinishVehicle == null) return;
        var pool = e.FinishVehicle.GameObject.GetComponentInParent<VehiclePool>();
        if (pool != null && pool.IsPlayer)
        {
            if (_playerPlace == 0) _playerPlace = _playerFinishNumber + 1;
            Events.SetEvent(new eOnPlayerFinish { Number = _playerFinishNumber });
            if (_playerFinishNumber == 0) LevelDone();
            else LevelFail();
        }
        else
        {
            _playerFinishNumber += 1;
        }
    }

    public void OnNextLevel()
    {
        PlayerData.CurrentLevel = PlayerData.CurrentLevel + 1;
        LevelsLoader.LoadCurrentLevel();
    }

    public void OnRestartLevel() => LevelsLoader.LoadCurrentLevel();

    public void OnCrashPlayer()
    {
        if (_isDone) return;
        // A crash before the finish: the place is where the standings have the player now.
        if (_playerPlace == 0) _playerPlace = VehicleEnumeration.PlayerPlaceNow();
        Events.SetEvent<eOnLevelFail>();
    }

    /// <summary>The place the race ended in for the player, or where the standings have the player now while it runs.</summary>
    public static int PlaceOfPlayer()
    {
        var controller = World.FindFirst<LevelController>();
        return controller is { PlayerPlace: > 0 } ? controller.PlayerPlace : VehicleEnumeration.PlayerPlaceNow();
    }

    public void OnLevelKey() => _levelKeys += 1;

    /// <summary>Stops every active vehicle where it is.</summary>
    public void FreezeVehiles()
    {
        foreach (var vehicle in World.FindAll<Vehicle>()) vehicle.Freeze();
    }

    public void LevelDone() => StartRoutine(LevelDoneRoutine());

    public void LevelFail() => StartRoutine(LevelFailRoutine());

    private IEnumerator LevelDoneRoutine()
    {
        _isDone = true;
        PlayerData.Keys = Mathf.Clamp(PlayerData.Keys + _levelKeys, 0, 3);
        yield return new WaitForSeconds(waitBeforeDoneWindow);
        Events.SetEvent<eOnLevelDone>();
        FreezeVehiles();
    }

    private IEnumerator LevelFailRoutine()
    {
        if (_isDone) yield break;
        yield return new WaitForSeconds(waitBeforeFailWindow);
        // The win flag is not looked at again after the wait.
        Events.SetEvent<eOnLevelFail>();
        FreezeVehiles();
    }
}
