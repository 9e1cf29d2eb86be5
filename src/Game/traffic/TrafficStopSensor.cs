using Vexa.Engine;

/// <summary>Hands every traffic car that enters it back to its pool.</summary>
public sealed class TrafficStopSensor : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        other.GameObject.GetComponent<TrafficVehicle>()?.Diactivate();
    }
}
