/*
 * Translates the window library's polled device state into the events that InputState queues and
 * later applies in BeginFrame. Each Poll compares the pointer with the press and position
 * remembered from the previous one, then queues key, wheel and pad button changes. The stick is
 * the exception: it is written straight into the state, not queued. The X11 click counter is
 * created by the first Poll and released by Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace Vexa.Engine;

/// <summary>Reads the window's mouse, touch, keyboard and gamepad each frame into the engine's input queue. Window host only.</summary>
internal sealed class RaylibInput : IDisposable
{
    private X11RawButtons? _raw;
    private bool _rawTried;
    private static readonly (Key key, KeyboardKey raylib)[] Map = BuildMap();
    /// <summary>
    /// Must stay below Map, because static initialisers run in textual order. A library key listed
    /// twice in Map would make ToDictionary throw.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> ByRaylib = Map.ToDictionary(m => m.raylib, m => m.key);
    /// <summary>
    /// NaN is unequal to every position, so the first Poll reports the pointer even at (0, 0).
    /// </summary>
    private Vector2 _last = new(float.NaN);
    // The pad's buttons that move and press the screens' focus, in the common layout (A at the bottom, B at the right).
    private static readonly (Key key, GamepadButton button)[] Pad =
    [
        (Key.GamepadUp, GamepadButton.LeftFaceUp), (Key.GamepadDown, GamepadButton.LeftFaceDown),
        (Key.GamepadLeft, GamepadButton.LeftFaceLeft), (Key.GamepadRight, GamepadButton.LeftFaceRight),
        (Key.GamepadA, GamepadButton.RightFaceDown), (Key.GamepadB, GamepadButton.RightFaceRight),
        (Key.GamepadStart, GamepadButton.MiddleRight),
    ];
    /// <summary>
    /// True from a queued Down until its Up, which keeps the two paired across polls.
    /// </summary>
    private bool _held;

    private static (Key, KeyboardKey)[] BuildMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Relies on both enums listing the letters in the same unbroken order: i = 3 pairs Key.D
        // with KeyboardKey.D. The digit and F-key loops rely on the same.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right), (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
        ]);
        return list.ToArray();
    }

    public void Poll(InputState s, int screenHeight)
    {
        RaylibThread.Check();
        bool touching = Raylib.GetTouchPointCount() > 0;
        var raw = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        // Flips y to the bottom-left origin: with a height of 720, a raw y of 700 becomes 20.
        var p = new Vector2(raw.X, screenHeight - raw.Y);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left) || touching;
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (!_rawTried) { _rawTried = true; _raw = X11RawButtons.TryCreate(); }
        // Drained on every poll, even when the counts go unused, so that an old click cannot count
        // as a tap in a later frame.
        var (rawPresses, rawReleases) = _raw?.Drain() ?? (0, 0);
        if ((pressed || (down && !_held)) && !_held)
        {
            s.QueuePointer(PointerEventKind.Down, p);
            _held = true;
        }
        else if (!_held && !down && rawPresses > 0 && rawReleases > 0 && Raylib.IsCursorOnScreen() && Raylib.IsWindowFocused())
        {
            // Pressed and released between two frames: the button's state shows nothing, the click is a tap.
            s.QueuePointer(PointerEventKind.Down, p);
            s.QueuePointer(PointerEventKind.Up, p);
            _last = p;
        }
        else if (p != _last) s.QueuePointer(PointerEventKind.Move, p);
        // Losing down also ends a hold that came from touch, without a mouse release. A press and
        // release seen in one poll queue Down, then Up.
        if (_held && (released || !down))
        {
            s.QueuePointer(PointerEventKind.Up, p);
            _held = false;
        }
        _last = p;

        foreach (var (key, rk) in Map)
        {
            if (Raylib.IsKeyPressed(rk)) s.QueueKey(key, true);
            if (Raylib.IsKeyReleased(rk)) s.QueueKey(key, false);
        }
        // A key pressed and released between two frames shows in the pressed-key queue only: a press, then a release.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var rk = (KeyboardKey)code;
            // Keys the loop above reported, or that are still down, are skipped; otherwise the
            // release queued below would end a real hold.
            if (Raylib.IsKeyPressed(rk) || Raylib.IsKeyDown(rk) || !ByRaylib.TryGetValue(rk, out var key)) continue;
            s.QueueKey(key, true);
            s.QueueKey(key, false);
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) s.QueueScroll(wheel);

        if (Raylib.IsGamepadAvailable(0))
        {
            foreach (var (key, button) in Pad)
            {
                if (Raylib.IsGamepadButtonPressed(0, button)) s.QueueKey(key, true);
                if (Raylib.IsGamepadButtonReleased(0, button)) s.QueueKey(key, false);
            }
            float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), y = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            // Dead zone per axis, without rescaling: 0.1 becomes 0, while 0.2 stays 0.2.
            s.GamepadStick = new Vector2(MathF.Abs(x) < 0.15f ? 0 : x, MathF.Abs(y) < 0.15f ? 0 : y);
            s.GamepadConnected = true;
        }
        else { s.GamepadStick = Vector2.Zero; s.GamepadConnected = false; }
    }

    public void Dispose() => _raw?.Dispose();
}
