using System.Buffers.Binary;
using System.Numerics;

namespace Vexa.Engine;

/// <summary>
/// Records every frame's time and the raw input queued for it (pointer events, key presses and releases, the
/// scroll wheel, the gamepad stick, the screen size) at the one place input enters the runtime, before the frame
/// applies it; or plays such a recording back in place of live input, frame time included. Whatever is injected
/// (the autopilot, tests) is recorded like the window's own input, so a replay needs neither.
///
/// One frame: a flags byte, then the parts its flags name, in this order: the frame time (float, when it
/// differs from the previous frame's), the screen size (two uint16, when it changed), pointer events (count,
/// then kind byte and x, y floats each), key events (count, then key and down bytes each), the scroll (float),
/// the gamepad (x, y floats and a connected byte, when it changed). Counts are 7-bit varints.
/// </summary>
public sealed class InputTape
{
    [Flags]
    private enum Part : byte { FrameTime = 1, Screen = 2, Pointer = 4, Keys = 8, Scroll = 16, Gamepad = 32 }

    private readonly Runtime _runtime;
    private readonly bool _playing;
    private byte[] _buf;
    private int _len;
    private int _pos;
    private int _frames;
    private readonly int _frameLimit;
    // The previous frame's values, which later frames leave out when unchanged.
    private float _dt = float.NaN;
    private int _w, _h;
    private Vector2 _stick;
    private bool _connected;
    private bool _attached;

    private InputTape(Runtime runtime, bool playing, byte[] buffer, int length, int frames)
    {
        _runtime = runtime;
        _playing = playing;
        _buf = buffer;
        _len = length;
        _frameLimit = frames;
    }

    /// <summary>A recorder with room for <paramref name="capacity"/> bytes before it first grows (a level takes tens of KB).</summary>
    public static InputTape ForRecording(Runtime runtime, int capacity = 256 * 1024) => new(runtime, false, new byte[capacity], 0, 0);

    /// <summary>A player for <paramref name="frames"/> frames encoded in <paramref name="data"/>; throws <see cref="ReplayFormatException"/> when they do not decode.</summary>
    public static InputTape ForPlaying(Runtime runtime, byte[] data, int frames)
    {
        Walk(data, frames, frames, float.MaxValue);
        return new(runtime, true, data, data.Length, frames);
    }

    /// <summary>Game seconds the first <paramref name="limit"/> frames take, each frame time clamped as the frame loop clamps it.</summary>
    public static double Duration(byte[] data, int frames, int limit, float maxDeltaTime) => Walk(data, frames, limit, maxDeltaTime);

    /// <summary>
    /// Walks every frame once, so that playing can never run off the end or read a part that is not there;
    /// returns the sum of the first <paramref name="limit"/> frame times.
    /// </summary>
    private static double Walk(byte[] data, int frames, int limit, float maxDeltaTime)
    {
        int pos = 0;
        bool haveTime = false;
        float dt = 0;
        double total = 0;
        try
        {
            for (int f = 0; f < frames; f++)
            {
                var part = (Part)data[pos++];
                if ((byte)part >= 64) throw new ReplayFormatException($"has an unknown part in frame {f}");
                if ((part & Part.FrameTime) != 0)
                {
                    dt = BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(pos, 4));
                    if (!float.IsFinite(dt) || dt < 0) throw new ReplayFormatException($"has a bad frame time in frame {f}");
                    haveTime = true;
                    pos += 4;
                }
                if (!haveTime) throw new ReplayFormatException("has a frame without a frame time");
                if (f < limit) total += Math.Min(dt, maxDeltaTime);
                if ((part & Part.Screen) != 0) pos += 4;
                if ((part & Part.Pointer) != 0)
                {
                    int n = Count(data, ref pos);
                    for (int i = 0; i < n; i++, pos += 9)
                        if (data[pos] > (byte)PointerEventKind.Up) throw new ReplayFormatException($"has an unknown pointer event in frame {f}");
                }
                if ((part & Part.Keys) != 0) { int keys = Count(data, ref pos); pos += 2 * keys; }
                if ((part & Part.Scroll) != 0) pos += 4;
                if ((part & Part.Gamepad) != 0) pos += 9;
                if (pos > data.Length) throw new IndexOutOfRangeException();
            }
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            throw new ReplayFormatException("ends inside its frames");
        }
        if (pos != data.Length) throw new ReplayFormatException("has bytes after its last frame");
        return total;
    }

    private static int Count(byte[] data, ref int pos)
    {
        int n = 0, shift = 0;
        while (true)
        {
            byte b = data[pos++];
            n |= (b & 0x7F) << shift;
            if (b < 0x80) return n;
            shift += 7;
            if (shift > 21) throw new ReplayFormatException("holds a count out of range");
        }
    }

    public bool IsPlaying => _playing;
    /// <summary>Frames recorded, or frames played so far.</summary>
    public int Frames => _frames;
    public int Length => _len;
    /// <summary>A player that has fed its last frame.</summary>
    public bool Finished => _playing && _frames >= _frameLimit;
    public bool Attached => _attached;

    /// <summary>Raised on the frame after the last one was played, before that frame runs, once the tape is detached.</summary>
    public event Action? Ended;
    /// <summary>
    /// While playing: raised when the live input that the tape sets aside holds a press, with its key, or null
    /// for a pointer press (someone watching wants the replay to stop).
    /// </summary>
    public event Action<Key?>? LivePress;

    /// <summary>Starts recording or playing from the next frame on; the runtime takes no other tape meanwhile.</summary>
    public void Attach()
    {
        var sys = EngineSystems.For(_runtime);
        sys.Tape?.Detach();
        sys.Tape = this;
        _attached = true;
        if (!_playing)
        {
            _len = 0; _frames = 0;
            _dt = float.NaN; _w = sys.ScreenWidth; _h = sys.ScreenHeight;
            _stick = sys.Input.GamepadStick; _connected = sys.Input.GamepadConnected;
        }
        else
        {
            _pos = 0; _frames = 0;
            _dt = float.NaN; _w = sys.ScreenWidth; _h = sys.ScreenHeight;
            _stick = sys.Input.GamepadStick; _connected = sys.Input.GamepadConnected;
            _runtime.FrameTimeSource = NextFrameTime;
        }
    }

    public void Detach()
    {
        if (!_attached) return;
        _attached = false;
        var sys = EngineSystems.For(_runtime);
        if (ReferenceEquals(sys.Tape, this)) sys.Tape = null;
        if (_playing && _runtime.FrameTimeSource == NextFrameTime) _runtime.FrameTimeSource = null;
    }

    /// <summary>A copy of the recorded bytes.</summary>
    public byte[] ToArray() => _buf.AsSpan(0, _len).ToArray();

    // ------------------------------------------------------------------ playing

    private float NextFrameTime(float live)
    {
        if (_frames >= _frameLimit)
        {
            Detach();
            Ended?.Invoke();
            return live;
        }
        var part = (Part)_buf[_pos];
        if ((part & Part.FrameTime) != 0) _dt = BinaryPrimitives.ReadSingleLittleEndian(_buf.AsSpan(_pos + 1));
        return _dt;
    }

    internal void AtFrameStart(EngineSystems sys)
    {
        if (_playing) Play(sys);
        else Record(sys);
    }

    private void Play(EngineSystems sys)
    {
        var input = sys.Input;
        if (LivePress != null) SeeLivePresses(input);
        input.ClearQueued(); // live input and injections (an autopilot) are not part of a replay
        if (_frames >= _frameLimit) return;
        var part = (Part)_buf[_pos++];
        if ((part & Part.FrameTime) != 0) _pos += 4;
        if ((part & Part.Screen) != 0)
        {
            _w = BinaryPrimitives.ReadUInt16LittleEndian(_buf.AsSpan(_pos));
            _h = BinaryPrimitives.ReadUInt16LittleEndian(_buf.AsSpan(_pos + 2));
            _pos += 4;
        }
        sys.ScreenWidth = Math.Max(1, _w);
        sys.ScreenHeight = Math.Max(1, _h);
        if ((part & Part.Pointer) != 0)
        {
            int n = ReadCount();
            for (int i = 0; i < n; i++)
            {
                var kind = (PointerEventKind)_buf[_pos];
                float x = ReadFloat(_pos + 1), y = ReadFloat(_pos + 5);
                _pos += 9;
                input.QueuePointer(kind, new Vector2(x, y));
            }
        }
        if ((part & Part.Keys) != 0)
        {
            int n = ReadCount();
            for (int i = 0; i < n; i++)
            {
                input.QueueKey((Key)_buf[_pos], _buf[_pos + 1] != 0);
                _pos += 2;
            }
        }
        if ((part & Part.Scroll) != 0) { input.QueueScroll(ReadFloat(_pos)); _pos += 4; }
        if ((part & Part.Gamepad) != 0)
        {
            _stick = new Vector2(ReadFloat(_pos), ReadFloat(_pos + 4));
            _connected = _buf[_pos + 8] != 0;
            _pos += 9;
        }
        input.GamepadStick = _stick;
        input.GamepadConnected = _connected;
        _frames++;
    }

    private void SeeLivePresses(InputState input)
    {
        foreach (var e in input.QueuedPointer)
            if (e.Kind == PointerEventKind.Down) { LivePress?.Invoke(null); return; }
        foreach (var (key, down) in input.QueuedKeys)
            if (down) { LivePress?.Invoke(key); return; }
    }

    private float ReadFloat(int at) => BinaryPrimitives.ReadSingleLittleEndian(_buf.AsSpan(at, 4));

    private int ReadCount() => Count(_buf, ref _pos);

    // ------------------------------------------------------------------ recording

    private void Record(EngineSystems sys)
    {
        var input = sys.Input;
        var pointer = input.QueuedPointer;
        var keys = input.QueuedKeys;
        float dt = _runtime.Clock.UnscaledDeltaTime;
        Part part = 0;
        if (BitConverter.SingleToInt32Bits(dt) != BitConverter.SingleToInt32Bits(_dt)) part |= Part.FrameTime;
        if (sys.ScreenWidth != _w || sys.ScreenHeight != _h) part |= Part.Screen;
        if (pointer.Count > 0) part |= Part.Pointer;
        if (keys.Count > 0) part |= Part.Keys;
        if (input.QueuedScroll != 0) part |= Part.Scroll;
        if (input.GamepadStick != _stick || input.GamepadConnected != _connected) part |= Part.Gamepad;

        Ensure(1 + 4 + 4 + 5 + pointer.Count * 9 + 5 + keys.Count * 2 + 4 + 9);
        _buf[_len++] = (byte)part;
        if ((part & Part.FrameTime) != 0) { WriteFloat(dt); _dt = dt; }
        if ((part & Part.Screen) != 0)
        {
            _w = sys.ScreenWidth; _h = sys.ScreenHeight;
            BinaryPrimitives.WriteUInt16LittleEndian(_buf.AsSpan(_len), (ushort)Math.Clamp(_w, 1, ushort.MaxValue));
            BinaryPrimitives.WriteUInt16LittleEndian(_buf.AsSpan(_len + 2), (ushort)Math.Clamp(_h, 1, ushort.MaxValue));
            _len += 4;
        }
        if ((part & Part.Pointer) != 0)
        {
            WriteCount(pointer.Count);
            for (int i = 0; i < pointer.Count; i++)
            {
                var e = pointer[i];
                _buf[_len++] = (byte)e.Kind;
                WriteFloat(e.Position.X);
                WriteFloat(e.Position.Y);
            }
        }
        if ((part & Part.Keys) != 0)
        {
            WriteCount(keys.Count);
            for (int i = 0; i < keys.Count; i++)
            {
                _buf[_len++] = (byte)keys[i].key;
                _buf[_len++] = keys[i].down ? (byte)1 : (byte)0;
            }
        }
        if ((part & Part.Scroll) != 0) WriteFloat(input.QueuedScroll);
        if ((part & Part.Gamepad) != 0)
        {
            _stick = input.GamepadStick; _connected = input.GamepadConnected;
            WriteFloat(_stick.X); WriteFloat(_stick.Y);
            _buf[_len++] = _connected ? (byte)1 : (byte)0;
        }
        _frames++;
    }

    private void Ensure(int more)
    {
        if (_len + more <= _buf.Length) return;
        Array.Resize(ref _buf, Math.Max(_buf.Length * 2, _len + more));
    }

    private void WriteFloat(float v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_buf.AsSpan(_len), v);
        _len += 4;
    }

    private void WriteCount(int n)
    {
        while (n >= 0x80) { _buf[_len++] = (byte)(n | 0x80); n >>= 7; }
        _buf[_len++] = (byte)n;
    }
}
