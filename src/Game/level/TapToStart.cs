using Vexa.Engine;
using Vexa.Events;

/// <summary>
/// Starts the race on the first tap, click or key while no start screen does it. Once anything has started
/// the game it stays quiet, so a screen that starts the race itself is never doubled.
/// </summary>
public sealed class TapToStart : Component
{
    private bool _started;

    protected override void Awake() => Events.Subscribe<eOnInGameStart>(() => _started = true);

    protected override void Update()
    {
        if (_started || !Input.AnyKeyDown) return;
        Events.SetEvent<eOnInGameStart>();
    }
}
