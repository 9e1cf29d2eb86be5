using Vexa.Engine;

/// <summary>A trigger on the track that moves the first racer reaching it up to its next model.</summary>
public class VehicleSwitcher : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var own = GetComponent<Collider>();
        // Entries queued in the same physics step as the first one are ignored once the trigger is spent.
        if (own != null && !own.Enabled) return;
        var racer = other.GameObject.GetComponentInParent<IVehicle>();
        if (racer == null) return;
        racer.SceneObject.GetComponent<VehiclePool>()?.NextVehicle();
        if (own != null) own.Enabled = false;
    }
}
