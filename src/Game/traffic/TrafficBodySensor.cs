using Vexa.Engine;

/// <summary>A traffic car's body trigger: tells the car what touched it.</summary>
public sealed class TrafficBodySensor : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        GetComponentInParent<TrafficVehicle>()?.OnTochBody(other);
    }
}
