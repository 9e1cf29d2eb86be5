using System.Numerics;
using Vexa.Engine;

/// <summary>
/// The screen-wide touch element: turns a drag into a lane shift measured from the touch-down point
/// (absolute, not accumulated), in lane units per screen width. On the desktop the arrow keys, A/D and a
/// gamepad stick steer through the same notifications, as a virtual touch that lasts while they are held.
/// </summary>
public class CanvasInput : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private const float StickDeadZone = 0.15f;
    // Largest virtual shift: one full road width, so that reversing never has to unwind more than that.
    private const float MaxKeyShift = 2f;

    public event Action? OnInputDown;
    public event Action<Vector2>? OnInputDrag;
    public event Action? OnInputUp;

    /// <summary>Lane units per screen width of drag.</summary>
    public float scaleFactor = 0.1f;
    /// <summary>Lane units per second that a held key (or a full stick) moves the virtual touch.</summary>
    public float keyLaneSpeed = 2.5f;

    protected internal Vector2 _touchPoint;
    private bool _pointerHeld;
    private bool _keyTouch;
    private float _keyShift;

    /// <summary>Screen pixels to the main camera's viewport, (0, 0) bottom-left to (1, 1) top-right.</summary>
    public Vector2 Translate(Vector2 point)
    {
        var camera = Camera.Main;
        if (camera != null) return camera.ScreenToViewportPoint(point);
        return new Vector2(point.X / MathF.Max(1, Screen.Width), point.Y / MathF.Max(1, Screen.Height));
    }

    public void OnPointerDown(PointerEventData e)
    {
        EndKeyTouch();
        _pointerHeld = true;
        _touchPoint = Translate(e.Position);
        OnInputDown?.Invoke();
    }

    public void OnDrag(PointerEventData e)
    {
        var shift = (Translate(e.Position) - _touchPoint) * scaleFactor;
        OnInputDrag?.Invoke(shift);
    }

    public void OnPointerUp(PointerEventData e)
    {
        _pointerHeld = false;
        OnInputUp?.Invoke();
    }

    protected override void Update()
    {
        if (_pointerHeld) return;
        float axis = Input.GetAxis("Horizontal");
        if (MathF.Abs(axis) < StickDeadZone)
        {
            EndKeyTouch();
            return;
        }
        if (!_keyTouch)
        {
            _keyTouch = true;
            _keyShift = 0f;
            OnInputDown?.Invoke();
        }
        _keyShift = Mathf.Clamp(_keyShift + axis * keyLaneSpeed * Time.DeltaTime, -MaxKeyShift, MaxKeyShift);
        OnInputDrag?.Invoke(new Vector2(_keyShift, 0f));
    }

    private void EndKeyTouch()
    {
        if (!_keyTouch) return;
        _keyTouch = false;
        OnInputUp?.Invoke();
    }
}
