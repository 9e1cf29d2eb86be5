using Vexa.Engine;

/// <summary>The merge car's body trigger: hands every vehicle that enters it to the merge car.</summary>
public sealed class MergedBodySensor : Component
{
    private TrafficMergedVehicle? _mergedVehicle;

    protected override void Awake()
    {
        _mergedVehicle = GetComponentInParent<TrafficMergedVehicle>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var vehicle = other.GameObject.GetComponent<Vehicle>();
        if (vehicle != null) _mergedVehicle?.OnBodySensor(vehicle);
    }
}
