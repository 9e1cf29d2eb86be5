using Vexa.Engine;
using Vexa.Events;

/// <summary>
/// Haptic pulses for a few game events, through the runtime's haptics service. The player's setting is read at
/// every event; without a haptics service nothing pulses.
/// </summary>
public sealed class VibroManager : Component
{
    private IHaptics? _haptics;

    protected override void Awake()
    {
        _haptics = GameObject.Runtime.Services.Find<IHaptics>();
        if (_haptics == null) Log.Info("No haptics service is installed; haptics are off");
        Events.Subscribe<eOnPlayerUpdate>(() => Pulse(HapticKind.MediumImpact));
        Events.Subscribe<eOnLevelDone>(() => Pulse(HapticKind.Success));
        Events.Subscribe<eOnPlayerTouchVehicle>(() => Pulse(HapticKind.LightImpact));
        Events.Subscribe<eOnCoinsUpdate>(() => Pulse(HapticKind.MediumImpact));
    }

    protected override void Start()
    {
        if (_haptics != null) _haptics.Enabled = PlayerData.Vibro;
    }

    public void Pulse(HapticKind kind)
    {
        if (PlayerData.Vibro) _haptics?.Pulse(kind);
    }
}
