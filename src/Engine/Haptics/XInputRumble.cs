using System.Runtime.InteropServices;

namespace Vexa.Engine;

/// <summary>
/// Rumble of an XInput pad on Windows: XInputSetState sets the two motor speeds, and a timer sets them back to
/// zero when the pulse is over (XInput has no length of its own). The pad is the first connected of the four.
/// </summary>
internal sealed class XInputRumble : IRumble
{
    private const uint ErrorSuccess = 0;
    private const string Library = "xinput1_4.dll";

    /// <summary>XINPUT_VIBRATION: the left (low-frequency) and right (high-frequency) motor speeds.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XInputVibration
    {
        public ushort LeftMotorSpeed;
        public ushort RightMotorSpeed;
    }

    /// <summary>XINPUT_STATE: a packet number and XINPUT_GAMEPAD (buttons, two triggers, four stick axes).</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XInputState
    {
        public uint PacketNumber;
        public ushort Buttons;
        public byte LeftTrigger, RightTrigger;
        public short ThumbLX, ThumbLY, ThumbRX, ThumbRY;
    }

    private readonly uint _user;
    private readonly Timer _stop;

    private XInputRumble(uint user)
    {
        _user = user;
        _stop = new Timer(_ => Stop());
    }

    public static XInputRumble? Open(out string why)
    {
        try
        {
            for (uint user = 0; user < 4; user++)
                if (XInputGetState(user, out _) == ErrorSuccess)
                {
                    why = $"XInput pad {user}";
                    return new XInputRumble(user);
                }
            why = "no XInput pad is connected";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { why = $"{Library} is missing"; }
        return null;
    }

    public bool Play(float strong, float weak, int milliseconds)
    {
        var v = new XInputVibration { LeftMotorSpeed = Rumble.Level(strong), RightMotorSpeed = Rumble.Level(weak) };
        if (XInputSetState(_user, ref v) != ErrorSuccess) return false;
        _stop.Change(Math.Max(0, milliseconds), Timeout.Infinite);
        return true;
    }

    public void Stop()
    {
        var off = new XInputVibration();
        XInputSetState(_user, ref off);
    }

    public void Dispose()
    {
        _stop.Dispose();
        Stop();
    }

    public override string ToString() => $"XInput pad {_user}";

    [DllImport(Library)]
    private static extern uint XInputSetState(uint userIndex, ref XInputVibration vibration);
    [DllImport(Library)]
    private static extern uint XInputGetState(uint userIndex, out XInputState state);
}
