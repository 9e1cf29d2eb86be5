using Vexa.Engine;
using Vexa.Events;

/// <summary>A start section without an opening sequence: the race starts the moment the player starts it.</summary>
public sealed class SimpleStartSection : Component
{
    protected override void Awake() => Events.Subscribe<eOnInGameStart>(OnInGameStart);

    private void OnInGameStart() => Events.SetEvent<eOnStartLevel>();
}
