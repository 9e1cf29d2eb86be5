using Vexa.Engine;

/// <summary>A merge car's wide trigger: tells each opponent that enters it that this merge car is near.</summary>
public sealed class MergedOpponentSensor : Component
{
    private TrafficMergedVehicle? _vehicle;

    protected override void Awake()
    {
        _vehicle = GetComponentInParent<TrafficMergedVehicle>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var opponent = other.GameObject.GetComponent<OpponentVehicle>();
        if (opponent != null && _vehicle != null) opponent.OnDetectMergedVehilce(_vehicle);
    }
}
