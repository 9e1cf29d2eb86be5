using Vexa.Engine;
using Vexa.Events;

/// <summary>A pickup on the road that pays coins each time the player's vehicle enters it; opponents pass through.</summary>
public sealed class BonusCoin : Component
{
    // ---- authored
    public int bonusCoins = 1;
    public readonly WiredEvent OnCoinGet = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<PlayerVehicle>() == null) return;
        OnCoinGet.Invoke();
        Events.SetEvent(new eOnBonusCoin { Coins = bonusCoins });
    }
}
