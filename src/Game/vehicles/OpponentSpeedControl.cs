using System.Collections;
using System.Numerics;
using Vexa.Engine;
using Vexa.Events;

/// <summary>Keeps an opponent near the player: raises its target speed while it lags, lowers it while it leads.</summary>
public sealed class OpponentSpeedControl : Component
{
    // Authored
    public float scanPeriod = 1f;
    public float distanceLag = 5f;
    public float addSpeedOnLag = 10f;
    public float distanceLead = -10f;
    public float subSpeedOnLead = 10f;
    public float maxSpeed = 90f;
    public float minSpeed = 10f;

    // Run time
    private VehiclePool? _player;
    private OpponentVehicle? _vehicle;

    protected override void Awake()
    {
        Events.Subscribe<eOnStartLevel>(OnStartLevel);
        _vehicle = GetComponent<OpponentVehicle>();
    }

    protected override void Start()
    {
        _player = World.FindFirst<PlayerVehicle>()?.GameObject.GetComponentInParent<VehiclePool>();
    }

    /// <summary>Starts the control, on a model that is driving when the level starts.</summary>
    public void OnStartLevel()
    {
        if (!IsActiveAndEnabled) return;
        StartRoutine(SpeedControl());
    }

    /// <summary>Distance to the player's active model; positive when the player is ahead.</summary>
    public float PlayerDistance()
    {
        var player = _player!.CurVehicle.Transform.Position;
        var own = Transform.Position;
        float d = Vector3.Distance(player, own);
        return Vector3.Dot(Vector3.UnitZ, (player - own).Normalized()) < 0f ? -d : d;
    }

    private IEnumerator SpeedControl()
    {
        WaitForSeconds? wait = null;
        while (_player != null)
        {
            float s = PlayerDistance();
            Log.Debug("Distance {0}", s);
            if (_vehicle != null)
            {
                if (s > distanceLag) _vehicle.Speed = Mathf.Clamp(_vehicle.Speed + addSpeedOnLag, minSpeed, maxSpeed);
                else if (s < distanceLead) _vehicle.Speed = Mathf.Clamp(_vehicle.Speed - subSpeedOnLead, minSpeed, maxSpeed);
            }
            if (wait == null || wait.Seconds != scanPeriod) wait = new WaitForSeconds(scanPeriod);
            yield return wait;
        }
    }
}
