namespace Vexa.Engine;

/// <summary>The kinds of haptic pulse the game asks for.</summary>
public enum HapticKind { LightImpact, MediumImpact, Success }

/// <summary>
/// Haptic feedback: a device service with one global switch and three kinds of pulse. While the switch is
/// off a pulse does nothing. The window host installs <see cref="DesktopHaptics"/>, the headless host a
/// <see cref="RecordingHaptics"/>.
/// </summary>
public interface IHaptics
{
    /// <summary>The global switch; pulses asked for while it is off are dropped.</summary>
    bool Enabled { get; set; }
    void Pulse(HapticKind kind);
}
