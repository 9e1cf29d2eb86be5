using System.Numerics;
using Vexa.Engine;
using Vexa.Events;

/// <summary>
/// Brings an opponent into the race when the player drives through: a new one created ahead of the
/// trigger by the traffic manager, or a pre-placed, waiting one switched on.
/// </summary>
public sealed class BuildOpponentsTrigger : Component
{
    // Authored
    public float distance = 20f;
    public int rate;
    public bool autoRate;
    public WiredEvent OnSpawnOpponent = new();
    public VehiclePool? opponentToAcivation;

    public VehiclePool? OpponentToAcivation => opponentToAcivation;

    protected override void OnTriggerEnter(Collider other)
    {
        var player = other.GameObject.GetComponent<PlayerVehicle>();
        if (player == null) return;
        var manager = GetComponentInParent<TrafficManager>();

        if (manager != null && opponentToAcivation == null)
        {
            if (autoRate) rate = player.Rate;
            manager.BuildOpponent(Transform.Position + new Vector3(0f, 0f, distance), rate);
            OnSpawnOpponent.Invoke();
        }
        else if (opponentToAcivation != null)
        {
            var opponent = opponentToAcivation;
            opponent.GameObject.SetActive(true);
            opponent.Transform.SetParent(null, true);
            if (autoRate) rate = player.Rate;
            opponent.ActivateByRate(rate);
            opponentToAcivation = null;
            GameObject.SetActive(false);
            Events.SetEvent(new eOnSpawnOpponent { Opponent = opponent });
        }
    }
}
