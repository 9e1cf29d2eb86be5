using Vexa.Engine;
using Vexa.Events;

/// <summary>A death zone: the player's vehicle entering it has crashed.</summary>
public sealed class PlayerDethfZone : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var pool = other.GameObject.GetComponentInParent<VehiclePool>();
        // A vehicle that sank under the ground beside the road has already ended its race on the way down.
        if (pool != null && pool.IsPlayer && pool.CurVehicle is not PlayerVehicle { SankUnderGround: true }) Events.SetEvent<eOnCrashPlayer>();
    }
}
