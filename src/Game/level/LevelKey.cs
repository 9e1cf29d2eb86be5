using Vexa.Engine;
using Vexa.Events;

/// <summary>The collectable level key: taken by the player's vehicle, it releases its effect and disappears.</summary>
public sealed class LevelKey : Component
{
    // Authored
    public GameObject? keyFX;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<PlayerVehicle>() == null) return;
        Events.SetEvent<eOnLevelKey>();
        if (keyFX != null)
        {
            keyFX.Transform.SetParent(null, true);
            keyFX.SetActive(true);
        }
        GameObject.SetActive(false);
    }
}
