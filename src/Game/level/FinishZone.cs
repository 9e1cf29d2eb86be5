using Vexa.Engine;
using Vexa.Events;

/// <summary>The finish line: tells the level about every vehicle that crosses, then the vehicle its order.</summary>
public sealed class FinishZone : Component
{
    private int _finishCounter;

    protected override void OnTriggerEnter(Collider other)
    {
        var vehicle = other.GameObject.GetComponent<Vehicle>();
        if (vehicle == null) return;
        Events.SetEvent(new eOnFinishZone { FinishVehicle = vehicle });
        vehicle.OnFinish(_finishCounter);
        _finishCounter += 1;
    }
}
