using Vexa.Engine;
using Vexa.Events;

/// <summary>Fires its hook on every change of the coins (the counter's pop, for example).</summary>
public class CoinsInGameUI : Component
{
    // Authored
    public WiredEvent? OnCoins;

    protected override void Awake() => Events.Subscribe<eOnCoinsUpdate>(OnCoinsUpdate);

    public void OnCoinsUpdate() => OnCoins?.Invoke();
}
