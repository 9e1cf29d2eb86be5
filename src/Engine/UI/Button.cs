using System.Numerics;

namespace Vexa.Engine;

/// <summary>
/// A clickable element: needs a graphic on its object (or a child) under the pointer. While pressed it
/// shows the pressed tint and shrinks a little; a non-interactable button is dimmed and ignores pointers.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _pressed;
    private bool _interactable = true;
    private Vector3 _restScale = Vector3.One;

    public WiredEvent OnClick { get; } = new();
    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; if (!value) Release(); ApplyLook(); }
    }
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);
    /// <summary>Scale of the button while pressed (1 keeps the size).</summary>
    public float PressedScale { get; set; } = 0.95f;
    /// <summary>The graphic tinted by the pressed and disabled looks (the first on the object by default).</summary>
    public Graphic? TargetGraphic { get; set; }

    public bool IsPressed => _pressed;

    protected override void OnEnable() => ApplyLook();
    protected override void OnDisable() => Release();

    public void OnPointerDown(PointerEventData e)
    {
        if (!_interactable) return;
        _pressed = true;
        _restScale = Transform.LocalScale;
        Transform.LocalScale = _restScale * PressedScale;
        ApplyLook();
    }

    public void OnPointerUp(PointerEventData e) => Release();

    public void OnPointerClick(PointerEventData e)
    {
        if (!_interactable || !IsActiveAndEnabled) return;
        OnClick.Invoke();
    }

    /// <summary>Fires the click listeners as if the button had been tapped (scene wiring, tests).</summary>
    public void Click()
    {
        if (_interactable && IsActiveAndEnabled) OnClick.Invoke();
    }

    private void Release()
    {
        if (!_pressed) return;
        _pressed = false;
        Transform.LocalScale = _restScale;
        ApplyLook();
    }

    private void ApplyLook()
    {
        var g = TargetGraphic ?? GetComponent<Graphic>() ?? GetComponentInChildren<Graphic>();
        if (g == null) return;
        g.Tint = !_interactable ? DisabledTint : _pressed ? PressedTint : Color.White;
    }
}
