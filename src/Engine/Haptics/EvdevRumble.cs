using System.Globalization;
using System.Runtime.InteropServices;

namespace Vexa.Engine;

/// <summary>
/// Rumble through the Linux input layer's force feedback: the pad's event node takes one rumble effect
/// (uploaded with EVIOCSFF, updated in place for every pulse) and plays it when an EV_FF event is written.
/// The kernel stops it after the effect's length. Layouts are those of 64-bit Linux (x86-64 and ARM64 alike).
/// </summary>
internal sealed class EvdevRumble : IRumble
{
    public const ushort EV_FF = 0x15, FF_RUMBLE = 0x50;
    private const int O_RDWR = 2;

    /// <summary>_IOW('E', 0x80, struct ff_effect): upload or update an effect.</summary>
    public static readonly nuint EVIOCSFF = Iow('E', 0x80, Marshal.SizeOf<FfEffect>());
    /// <summary>_IOW('E', 0x81, int): remove an effect.</summary>
    public static readonly nuint EVIOCRMFF = Iow('E', 0x81, sizeof(int));

    /// <summary>The request number of a write ioctl: direction 1 in bits 30-31, size in 16-29, type in 8-15, number in 0-7.</summary>
    public static nuint Iow(char type, int nr, int size) => (nuint)((1u << 30) | ((uint)size << 16) | ((uint)type << 8) | (uint)nr);

    /// <summary>struct ff_effect with its union read as struct ff_rumble_effect (the union is 8-aligned: it holds a pointer).</summary>
    [StructLayout(LayoutKind.Explicit, Size = 48)]
    public struct FfEffect
    {
        [FieldOffset(0)] public ushort Type;
        [FieldOffset(2)] public short Id;
        [FieldOffset(4)] public ushort Direction;
        [FieldOffset(6)] public ushort TriggerButton;
        [FieldOffset(8)] public ushort TriggerInterval;
        [FieldOffset(10)] public ushort ReplayLength;
        [FieldOffset(12)] public ushort ReplayDelay;
        [FieldOffset(16)] public ushort StrongMagnitude;
        [FieldOffset(18)] public ushort WeakMagnitude;
    }

    /// <summary>struct input_event: a struct timeval, then type, code and value.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct InputEvent
    {
        public long Seconds;
        public long Microseconds;
        public ushort Type;
        public ushort Code;
        public int Value;
    }

    private readonly int _fd;
    private readonly string _node;
    private short _id = -1;

    private EvdevRumble(int fd, string node) { _fd = fd; _node = node; }

    /// <summary>Opens the event node of the input device named <paramref name="gamepadName"/> that offers rumble.</summary>
    public static EvdevRumble? Open(string gamepadName, out string why)
    {
        if (!Environment.Is64BitProcess) { why = "rumble needs a 64-bit process"; return null; }
        string? node = FindNode("/sys/class/input", gamepadName);
        if (node == null) { why = $"no input device named \"{gamepadName}\" offers rumble"; return null; }
        return OpenNode(node, out why);
    }

    /// <summary>Opens an event node for writing effects to it.</summary>
    internal static EvdevRumble? OpenNode(string node, out string why)
    {
        int fd = Posix.open(node, O_RDWR | Posix.O_NONBLOCK | Posix.O_CLOEXEC);
        if (fd < 0) { why = $"{node} cannot be opened ({Marshal.GetLastPInvokeErrorMessage()})"; return null; }
        why = node;
        return new EvdevRumble(fd, node);
    }

    /// <summary>
    /// The event node (<c>/dev/input/eventN</c>) of the first device under <paramref name="sysClassInput"/>, in the
    /// order of its number, whose name is <paramref name="gamepadName"/> and whose force-feedback bits include rumble.
    /// </summary>
    public static string? FindNode(string sysClassInput, string gamepadName)
    {
        IEnumerable<string> events;
        try { events = Directory.EnumerateDirectories(sysClassInput, "event*").ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        foreach (var dir in events.OrderBy(EventNumber))
        {
            try
            {
                string name = File.ReadAllText(Path.Combine(dir, "device", "name")).Trim();
                if (name != gamepadName) continue;
                string ff = File.ReadAllText(Path.Combine(dir, "device", "capabilities", "ff"));
                if (HasBit(ff, FF_RUMBLE)) return "/dev/input/" + Path.GetFileName(dir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    private static int EventNumber(string dir) =>
        int.TryParse(Path.GetFileName(dir).AsSpan("event".Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : int.MaxValue;

    /// <summary>
    /// Whether a capability bitmap as sysfs prints it (hexadecimal words of <paramref name="wordBits"/> bits, the
    /// highest first) has bit <paramref name="bit"/> set.
    /// </summary>
    public static bool HasBit(string words, int bit, int wordBits = 64)
    {
        var parts = words.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        int index = parts.Length - 1 - bit / wordBits;
        if (index < 0 || !ulong.TryParse(parts[index], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong word)) return false;
        return (word >> (bit % wordBits) & 1) != 0;
    }

    public bool Play(float strong, float weak, int milliseconds)
    {
        var effect = new FfEffect
        {
            Type = FF_RUMBLE,
            Id = _id,
            ReplayLength = (ushort)Math.Clamp(milliseconds, 0, ushort.MaxValue),
            StrongMagnitude = Rumble.Level(strong),
            WeakMagnitude = Rumble.Level(weak),
        };
        // The first upload gets an id from the kernel; later ones change that effect.
        if (ioctl(_fd, EVIOCSFF, ref effect) < 0) return false;
        _id = effect.Id;
        return Send(1);
    }

    public void Stop()
    {
        if (_id >= 0) Send(0);
    }

    private bool Send(int value)
    {
        var ev = new InputEvent { Type = EV_FF, Code = (ushort)_id, Value = value };
        return write(_fd, ref ev, (nuint)Marshal.SizeOf<InputEvent>()) == Marshal.SizeOf<InputEvent>();
    }

    public void Dispose()
    {
        if (_id >= 0) ioctl(_fd, EVIOCRMFF, _id);
        Posix.close(_fd);
    }

    public override string ToString() => _node;

    [DllImport("libc", SetLastError = true)]
    private static extern int ioctl(int fd, nuint request, ref FfEffect effect);
    [DllImport("libc", SetLastError = true)]
    private static extern int ioctl(int fd, nuint request, nint value);
    [DllImport("libc", SetLastError = true)]
    private static extern nint write(int fd, ref InputEvent ev, nuint count);
}
