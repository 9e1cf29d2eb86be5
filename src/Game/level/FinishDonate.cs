using Vexa.Engine;
using Vexa.Events;

/// <summary>A finish ring: pays once when the player's vehicle passes through it.</summary>
public sealed class FinishDonate : Component
{
    // Authored, may be empty
    public GameObject? donateFX;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<PlayerVehicle>() == null) return;
        donateFX?.SetActive(true);
        Events.SetEvent<eOnFinishRing>();
        var own = GameObject.GetComponent<Collider>();
        if (own != null) own.Enabled = false;
    }
}
