using Vexa.Engine;

namespace Vexa.Content.Vehicles;

/// <summary>Throws a burst of particles from the particle system beside it every time its object is shown.</summary>
public sealed class ParticleBurst : Component
{
    public int count = 40;

    protected override void OnEnable()
    {
        GetComponent<ParticleSystem>()?.Emit(count);
    }
}
