using Vexa.Engine;

/// <summary>A breakable obstacle on the road: the first vehicle to hit it is slowed, and it reacts only once.</summary>
public class DestroyableObstacle : Component
{
    // ---- authored
    public float speedDrop = 10f;
    public readonly WiredEvent OnVehicleTouch = new();

    public float SpeedDrop => speedDrop;

    protected override void OnTriggerEnter(Collider other)
    {
        var vehicle = other.GameObject.GetComponent<Vehicle>();
        if (vehicle == null) return;
        var own = GetComponent<Collider>();
        // Two vehicles entering in the same physics step: only the first is slowed.
        if (own != null && !own.Enabled) return;
        if (own != null) own.Enabled = false;
        OnVehicleTouch.Invoke();
        vehicle.OnHitObject(this);
    }
}
