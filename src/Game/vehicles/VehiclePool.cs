using System.Collections;
using Vexa.Engine;
using Vexa.Events;

/// <summary>
/// A racer: an ordered set of vehicle models, one per rate, of which exactly one is active and drives.
/// A merge moves it to the next model, which takes over the old model's motion with a speed boost.
/// </summary>
public class VehiclePool : Component, IVehicle
{
    public const int playerType = 0;

    // ---- authored
    public int type;
    /// <summary>The models in rate order; model 0 is the one a racer starts with.</summary>
    public Vehicle[] vehicles = Array.Empty<Vehicle>();
    public bool isPlayer = true;
    public float boostTime = 3f;
    public float boostSpeed = 10f;
    /// <summary>Effect that follows the new model for the boost time after a merge.</summary>
    public GameObject? mergeFX;
    public bool enableOnStart;
    /// <summary>Always hangs under the active model, so whatever the scene puts under it follows the racer.</summary>
    public GameObject services = null!;
    /// <summary>Marker shown when the level starts.</summary>
    public GameObject? number;

    // ---- run-time state
    protected internal int _curVehicleIndx;
    public Vehicle curVehicle = null!;

    public int Type => type;
    public int Rate => _curVehicleIndx;
    public bool IsPlayer => isPlayer;

    /// <summary>The pool of the player's racer in the running game's scene, if one is laid.</summary>
    public static VehiclePool? FindPlayer()
    {
        foreach (var pool in World.FindAll<VehiclePool>())
            if (pool.IsPlayer) return pool;
        return null;
    }
    public Vehicle CurVehicle => curVehicle;
    public GameObject SceneObject => GameObject;

    protected override void Awake()
    {
        if (vehicles.Length == 0)
        {
            Log.Error($"VehiclePool {Name} has no vehicle models");
            Enabled = false;
            return;
        }
        if (services == null) Log.Error($"VehiclePool {Name} has no services object");
        foreach (var model in vehicles)
        {
            model.GameObject.SetActive(false);
            model.Type = type;
            model.Rate = 0;
        }
        curVehicle = vehicles[_curVehicleIndx];
        curVehicle.ResetGroundSensor();
        curVehicle.GameObject.SetActive(true);
        // The models still waiting make their tyre marks now (after the scene's objects have woken), not at a merge.
        foreach (var model in vehicles) model.GetComponentInChildren<TireTracks>(includeInactive: true)?.Prepare();
        AttachServices();
        Events.Subscribe<eOnStartLevel>(OnStartLevel);
    }

    protected override void Start()
    {
        if (isPlayer) AnnouncePlayer();
        if (enableOnStart) curVehicle.EnableVehicle();
    }

    public void OnStartLevel()
    {
        curVehicle.EnableVehicle();
        number?.SetActive(true);
    }

    /// <summary>Switches to the next model, handing over the motion; nothing on the last model.</summary>
    public void NextVehicle()
    {
        if (_curVehicleIndx >= vehicles.Length - 1) return;
        var old = curVehicle;
        old.OnMerge();
        old.GameObject.SetActive(false);
        _curVehicleIndx++;
        var next = vehicles[_curVehicleIndx];
        next.Activate(old, boostTime, boostSpeed);
        curVehicle = next;
        next.Rate = _curVehicleIndx;
        AttachServices();
        StartRoutine(MergeFX());
        if (isPlayer) AnnouncePlayer();
    }

    /// <summary>Keeps the pool's merge effect on the active model for the boost time.</summary>
    protected IEnumerator MergeFX()
    {
        if (mergeFX == null) yield break;
        mergeFX.SetActive(true);
        double stopTime = Time.GameTimeExact + boostTime;
        while (stopTime > Time.GameTimeExact)
        {
            mergeFX.Transform.SetPositionAndRotation(curVehicle.Transform.Position, curVehicle.Transform.Rotation);
            yield return WaitForPhysicsStep.Instance;
        }
        mergeFX.SetActive(false);
    }

    /// <summary>Makes model <paramref name="rate"/> the active one without a handover; it drives from where it stands.</summary>
    public void ActivateByRate(int rate)
    {
        if (rate < 0 || rate >= vehicles.Length)
        {
            Log.Error($"VehiclePool {Name}: rate {rate} is outside its {vehicles.Length} models");
            return;
        }
        curVehicle.GameObject.SetActive(false);
        _curVehicleIndx = rate;
        curVehicle = vehicles[rate];
        curVehicle.GameObject.SetActive(true);
        curVehicle.EnableVehicle();
        curVehicle.Rate = _curVehicleIndx;
        AttachServices();
    }

    private void AnnouncePlayer()
    {
        if (curVehicle is PlayerVehicle player) Events.SetEvent(new eOnPlayerUpdate { PlayerVehicle = player });
        else Log.Error($"VehiclePool {Name} is the player's but its model {curVehicle.Name} is no PlayerVehicle");
    }

    private void AttachServices()
    {
        if (services != null) services.Transform.SetParent(curVehicle.Transform, true);
    }
}
