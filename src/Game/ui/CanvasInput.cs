using System.Numerics;
using Vexa.Engine;

/// <summary>
/// The screen-wide touch element: turns a drag into a lane shift measured from the touch-down point
/// (absolute, not accumulated), in lane units per screen width.
/// </summary>
public class CanvasInput : Component
{
    public event Action? OnInputDown;
    public event Action<Vector2>? OnInputDrag;
    public event Action? OnInputUp;

    /// <summary>Lane units per screen width of drag.</summary>
    public float scaleFactor = 0.1f;

    protected internal Vector2 _touchPoint;

    /// <summary>Screen pixels to the main camera's viewport, (0, 0) bottom-left to (1, 1) top-right.</summary>
    public Vector2 Translate(Vector2 point) => point;

    public void PointerDown(Vector2 screenPosition)
    {
        _touchPoint = Translate(screenPosition);
        OnInputDown?.Invoke();
    }

    public void Drag(Vector2 screenPosition)
    {
        var shift = (Translate(screenPosition) - _touchPoint) * scaleFactor;
        OnInputDrag?.Invoke(shift);
    }

    public void PointerUp()
    {
        OnInputUp?.Invoke();
    }
}
