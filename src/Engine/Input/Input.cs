using System.Numerics;

namespace Vexa.Engine;

/// <summary>Keyboard keys the game can read.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Escape, Enter, Tab, Backspace, Delete,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash,
    /// <summary>The first gamepad's D-pad, its bottom (A) and right (B) face buttons and its start button, read as keys.</summary>
    GamepadUp, GamepadDown, GamepadLeft, GamepadRight, GamepadA, GamepadB, GamepadStart,
}

public enum PointerEventKind { Down, Move, Up }

/// <summary>A pointer event in screen pixels (origin bottom-left), queued until the next frame starts.</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);

/// <summary>Input state of one runtime: keys, the pointer (a mouse button or one finger) and a gamepad stick.</summary>
internal sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();
    private readonly List<(Key key, bool down)> _keyQueue = new();
    private List<PointerEvent> _pointerQueue = new();
    private List<PointerEvent> _pointerTaken = new();
    private bool _pointerQueuedDown;

    public Vector2 PointerPosition;
    public Vector2 PointerDelta;
    public bool PointerHeld;
    public bool PointerDown;
    public bool PointerUp;
    public Vector2 GamepadStick;
    public bool GamepadConnected;
    public float ScrollDelta;
    private float _queuedScroll;

    public void QueueKey(Key key, bool down) => _keyQueue.Add((key, down));

    public void QueuePointer(PointerEventKind kind, Vector2 position)
    {
        // A move or release without a press is only a position update.
        if (kind == PointerEventKind.Down) _pointerQueuedDown = true;
        else if (kind == PointerEventKind.Up) _pointerQueuedDown = false;
        _pointerQueue.Add(new PointerEvent(kind, position));
    }

    public bool PointerHeldAfterQueue => _pointerQueuedDown;
    public void QueueScroll(float delta) => _queuedScroll += delta;

    // The raw input queued for the next frame, as a replay records and feeds it.
    internal List<(Key key, bool down)> QueuedKeys => _keyQueue;
    internal List<PointerEvent> QueuedPointer => _pointerQueue;
    internal float QueuedScroll => _queuedScroll;
    internal HashSet<Key> HeldKeys => _held;

    /// <summary>Drops everything queued for the next frame (live input while a replay feeds its own).</summary>
    internal void ClearQueued()
    {
        _keyQueue.Clear();
        _pointerQueue.Clear();
        _queuedScroll = 0;
        _pointerQueuedDown = PointerHeld;
    }

    /// <summary>Applies the queued events as this frame's state.</summary>
    public void BeginFrame()
    {
        _down.Clear(); _up.Clear();
        foreach (var (key, down) in _keyQueue)
        {
            if (down) { if (_held.Add(key)) _down.Add(key); }
            else if (_held.Remove(key)) _up.Add(key);
        }
        _keyQueue.Clear();
        PointerDown = false; PointerUp = false;
        var start = PointerPosition;
        foreach (var e in _pointerQueue)
        {
            switch (e.Kind)
            {
                case PointerEventKind.Down: PointerDown = true; PointerHeld = true; break;
                case PointerEventKind.Up: if (PointerHeld) PointerUp = true; PointerHeld = false; break;
            }
            PointerPosition = e.Position;
        }
        PointerDelta = PointerPosition - start;
        ScrollDelta = _queuedScroll; _queuedScroll = 0;
    }

    /// <summary>The pointer events applied this frame, in order, for the UI to route.</summary>
    public List<PointerEvent> TakePointerEvents()
    {
        (_pointerTaken, _pointerQueue) = (_pointerQueue, _pointerTaken);
        _pointerQueue.Clear();
        return _pointerTaken;
    }

    public bool Held(Key k) => _held.Contains(k);
    public bool Down(Key k) => _down.Contains(k);
    public bool Up(Key k) => _up.Contains(k);
    public bool AnyHeld => _held.Count > 0 || PointerHeld;
    public bool AnyDown => _down.Count > 0 || PointerDown;
}

/// <summary>
/// Keyboard, pointer and gamepad state for gameplay code. The pointer is the left mouse button or one
/// finger, in screen pixels with the origin at the bottom-left. Events injected here (tests, the headless
/// host) take exactly the path of the window's own events: applied and routed to the UI when the next frame starts.
/// </summary>
public static class Input
{
    private static InputState S => EngineSystems.Current.Input;

    public static bool GetKey(Key key) => S.Held(key);
    public static bool GetKeyDown(Key key) => S.Down(key);
    public static bool GetKeyUp(Key key) => S.Up(key);
    public static bool AnyKey => S.AnyHeld;
    public static bool AnyKeyDown => S.AnyDown;

    /// <summary>Mouse button 0 (the pointer) is held; other buttons are not tracked.</summary>
    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerUp;

    public static Vector2 PointerPosition => S.PointerPosition;
    public static Vector2 MousePosition => S.PointerPosition;
    /// <summary>Pixels the pointer moved since the previous frame.</summary>
    public static Vector2 PointerDelta => S.PointerDelta;
    public static bool PointerHeld => S.PointerHeld;
    /// <summary>1 while the pointer is pressed (a mouse button stands in for one finger), else 0.</summary>
    public static int TouchCount => S.PointerHeld ? 1 : 0;
    public static float MouseScrollDelta => S.ScrollDelta;

    public static bool GamepadConnected => S.GamepadConnected;
    /// <summary>Left stick of the first gamepad, each axis in [-1, 1], +y up.</summary>
    public static Vector2 GamepadStick => S.GamepadStick;

    /// <summary>"Horizontal" or "Vertical": arrow keys and A/D (W/S) combined with the gamepad stick, in [-1, 1].</summary>
    public static float GetAxis(string axis)
    {
        var s = S;
        float v = axis switch
        {
            "Horizontal" => (s.Held(Key.RightArrow) || s.Held(Key.D) ? 1 : 0) - (s.Held(Key.LeftArrow) || s.Held(Key.A) ? 1 : 0) + s.GamepadStick.X,
            "Vertical" => (s.Held(Key.UpArrow) || s.Held(Key.W) ? 1 : 0) - (s.Held(Key.DownArrow) || s.Held(Key.S) ? 1 : 0) + s.GamepadStick.Y,
            _ => 0,
        };
        return Mathf.Clamp(v, -1, 1);
    }

    // ------------------------------------------------------------ injection (tests, hosts)

    public static void InjectPointerDown(float x, float y) => S.QueuePointer(PointerEventKind.Down, new Vector2(x, y));
    public static void InjectPointerMove(float x, float y) => S.QueuePointer(PointerEventKind.Move, new Vector2(x, y));
    /// <summary>A move while the pointer is held, which is a drag for the UI.</summary>
    public static void InjectPointerDrag(float x, float y) => InjectPointerMove(x, y);
    public static void InjectPointerUp(float x, float y) => S.QueuePointer(PointerEventKind.Up, new Vector2(x, y));
    public static void InjectPointerDown(Vector2 p) => InjectPointerDown(p.X, p.Y);
    public static void InjectPointerDrag(Vector2 p) => InjectPointerMove(p.X, p.Y);
    public static void InjectPointerMove(Vector2 p) => InjectPointerMove(p.X, p.Y);
    public static void InjectPointerUp(Vector2 p) => InjectPointerUp(p.X, p.Y);
    public static void InjectKey(Key key, bool down = true) => S.QueueKey(key, down);
    public static void InjectScroll(float delta) => S.QueueScroll(delta);
    public static void InjectGamepadStick(Vector2 stick, bool connected = true)
    {
        S.GamepadStick = new Vector2(Mathf.Clamp(stick.X, -1, 1), Mathf.Clamp(stick.Y, -1, 1));
        S.GamepadConnected = connected;
    }

    internal static bool PointerHeldAfterQueue => S.PointerHeldAfterQueue;
}
