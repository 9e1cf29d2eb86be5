using Vexa.Engine;

/// <summary>A boost pad: every vehicle that enters its trigger is thrown forward along the pad's forward direction.</summary>
public sealed class Boost : Component
{
    // Authored
    public BoostSettings settings = new();

    public BoostSettings Settings => settings;

    protected override void OnTriggerEnter(Collider other)
    {
        var vehicle = other.GameObject.GetComponent<Vehicle>();
        vehicle?.Boost(this);
    }
}
