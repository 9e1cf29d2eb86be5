using Vexa.Engine;
using Vexa.Events;

/// <summary>A death zone: the player's vehicle entering it has crashed.</summary>
public sealed class PlayerDethfZone : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var pool = other.GameObject.GetComponentInParent<VehiclePool>();
        if (pool != null && pool.IsPlayer) Events.SetEvent<eOnCrashPlayer>();
    }
}
