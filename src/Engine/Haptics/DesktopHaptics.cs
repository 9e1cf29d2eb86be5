namespace Vexa.Engine;

/// <summary>
/// Haptics on the desktop. raylib's desktop platform (GLFW) has no gamepad rumble: its vibration call only
/// prints a warning. So the pulses are counted here and nothing is felt or logged; the counts show in the
/// log once at shutdown when any pulse was made.
/// </summary>
public sealed class DesktopHaptics : IHaptics
{
    private readonly int[] _counts = new int[Enum.GetValues<HapticKind>().Length];

    public bool Enabled { get; set; } = true;

    /// <summary>How many pulses of <paramref name="kind"/> were made while the switch was on.</summary>
    public int Count(HapticKind kind) => _counts[(int)kind];

    public void Pulse(HapticKind kind)
    {
        if (Enabled) _counts[(int)kind]++;
    }

    /// <summary>One line with the pulse counts, or null when none was made.</summary>
    public string? Summary()
    {
        if (_counts.All(c => c == 0)) return null;
        return "Haptic pulses (no rumble device): " + string.Join(", ", Enum.GetValues<HapticKind>().Select(k => $"{k} {_counts[(int)k]}"));
    }
}
