using Vexa.Engine;

/// <summary>A boost pad: every vehicle entering its trigger is thrown along the pad's forward direction.</summary>
public class Boost : Component
{
    public BoostSettings settings = new();

    public BoostSettings Settings => settings;

    protected override void OnTriggerEnter(Collider other)
    {
        other.GameObject.GetComponent<Vehicle>()?.Boost(this);
    }
}
