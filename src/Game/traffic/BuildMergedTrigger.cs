using System.Numerics;
using Vexa.Engine;

/// <summary>
/// A trigger below the traffic manager: every vehicle of rate 3 or less that drives through it asks
/// for a merge car of its own type and rate, placed at once ahead of the trigger or as the next car.
/// </summary>
public sealed class BuildMergedTrigger : Component
{
    // Authored
    public bool forcedSpawn = true;
    public float forcedSpawnDistance = 50f;

    private TrafficManager? _trafficManager;

    protected override void Awake()
    {
        _trafficManager = GetComponentInParent<TrafficManager>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var vehicle = other.GameObject.GetComponent<Vehicle>();
        if (vehicle == null || vehicle.Rate > 3) return;
        if (_trafficManager == null)
        {
            Log.Error($"Merge trigger {Name} has no traffic manager above it");
            return;
        }
        if (forcedSpawn) _trafficManager.ForceSpawnMerged(vehicle, Transform.Position + Vector3.UnitZ * forcedSpawnDistance);
        else _trafficManager.OnTriggerBuildMerged(vehicle);
    }
}
