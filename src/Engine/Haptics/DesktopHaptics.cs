namespace Vexa.Engine;

/// <summary>
/// Haptics on the desktop: the connected gamepad's rumble motors, through a small layer of the system's own
/// (raylib's desktop platform has none): Linux force feedback on the pad's input device, XInput on Windows.
/// Every pulse made while the switch is on is counted; without a pad that rumbles it is only counted. The
/// counts show in the log once at shutdown when any pulse was made.
/// </summary>
public sealed class DesktopHaptics : IHaptics, IDisposable
{
    private readonly int[] _counts = new int[Enum.GetValues<HapticKind>().Length];
    private readonly Func<string?> _gamepad;
    private readonly Func<string, (IRumble? rumble, string why)> _open;
    private readonly Action<string>? _log;
    private bool _enabled = true;
    private string? _pad;
    private bool _opened;
    private IRumble? _rumble;
    private int _felt;

    /// <summary>Haptics with no gamepad: pulses are only counted.</summary>
    public DesktopHaptics() : this(static () => null, static _ => (null, "no gamepad"), null) { }

    /// <summary>
    /// Haptics for the gamepad <paramref name="gamepad"/> names (null while none is connected); its rumble is
    /// opened at the first pulse after it shows up, one log line saying which device or why none.
    /// </summary>
    public static DesktopHaptics ForGamepad(Func<string?> gamepad, Action<string> log) =>
        new(gamepad, static name => (Rumble.Open(name, out string why), why), log);

    internal DesktopHaptics(Func<string?> gamepad, Func<string, (IRumble? rumble, string why)> open, Action<string>? log)
    {
        _gamepad = gamepad;
        _open = open;
        _log = log;
    }

    /// <summary>The global switch; switching it off also stops a pulse still running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value) _rumble?.Stop();
        }
    }

    /// <summary>How many pulses of <paramref name="kind"/> were made while the switch was on.</summary>
    public int Count(HapticKind kind) => _counts[(int)kind];

    public void Pulse(HapticKind kind)
    {
        if (!Enabled) return;
        _counts[(int)kind]++;
        if (RumbleOf(_gamepad()) is not { } rumble) return;
        var (strong, weak, ms) = Rumble.Of(kind);
        if (rumble.Play(strong, weak, ms)) { _felt++; return; }
        // A pad that refuses once (unplugged between two frames, taken by another program) is let go until it comes back.
        _log?.Invoke($"Rumble on {rumble} failed; pulses are counted only");
        rumble.Dispose();
        _rumble = null;
    }

    /// <summary>The rumble of the pad named <paramref name="pad"/>, opened once per time it is connected.</summary>
    private IRumble? RumbleOf(string? pad)
    {
        if (pad != _pad)
        {
            _rumble?.Dispose();
            _rumble = null;
            _pad = pad;
            _opened = false;
        }
        if (pad == null || _opened) return _rumble;
        _opened = true;
        var (rumble, why) = _open(pad);
        _rumble = rumble;
        _log?.Invoke(rumble != null ? $"Gamepad \"{pad}\" rumbles through {why}" : $"Gamepad \"{pad}\" has no rumble: {why}");
        return rumble;
    }

    /// <summary>One line with the pulse counts, or null when none was made.</summary>
    public string? Summary()
    {
        if (_counts.All(c => c == 0)) return null;
        string how = _felt > 0 ? $"{_felt} felt on the gamepad" : "no rumble device";
        return $"Haptic pulses ({how}): " + string.Join(", ", Enum.GetValues<HapticKind>().Select(k => $"{k} {_counts[(int)k]}"));
    }

    public void Dispose()
    {
        _rumble?.Dispose();
        _rumble = null;
    }
}
