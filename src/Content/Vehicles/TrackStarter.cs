using Vexa.Engine;
using Bus = Vexa.Events.Events;

namespace Vexa.Content.Vehicles;

/// <summary>Starts the race of the vehicle test track a moment after the scene appears.</summary>
public sealed class TrackStarter : Component
{
    public float delay = 1f;

    protected override void Start() => Invoke(() => Bus.SetEvent<eOnStartLevel>(), delay);
}
