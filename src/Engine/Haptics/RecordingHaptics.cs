namespace Vexa.Engine;

/// <summary>Haptics that feel nothing: every pulse made while the switch is on is recorded, so a test can see it.</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly List<HapticKind> _pulses = new();

    public bool Enabled { get; set; } = true;

    /// <summary>Pulses made while the switch was on, in order.</summary>
    public IReadOnlyList<HapticKind> Pulses => _pulses;

    public void Pulse(HapticKind kind)
    {
        if (Enabled) _pulses.Add(kind);
    }

    public void Clear() => _pulses.Clear();
}
