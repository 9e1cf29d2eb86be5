using System.Numerics;

namespace Vexa.Engine;

/// <summary>
/// A horizontal slider over its own rectangle: pressing or dragging on it sets the value from the pointer's place
/// between the left and right ends; <see cref="Nudge"/> moves it by steps (keys, a gamepad). The value runs from
/// <see cref="MinValue"/> to <see cref="MaxValue"/> in whole <see cref="Step"/>s. The fill image's amount and the
/// handle's place follow the value.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 100f;
    public float Step { get; set; } = 1f;
    /// <summary>How many steps one <see cref="Nudge"/> moves.</summary>
    public int NudgeSteps { get; set; } = 5;
    /// <summary>A horizontally filled image showing the part below the value.</summary>
    public Image? Fill { get; set; }
    /// <summary>The knob, anchored at the slider's left centre; it moves along the slider.</summary>
    public UIRect? Handle { get; set; }
    public bool Interactable { get; set; } = true;
    /// <summary>Told every change of the value, by the pointer or by <see cref="Nudge"/> (not by setting <see cref="Value"/>).</summary>
    public event Action<float>? OnValueChanged;

    public float Value
    {
        get => _value;
        set { _value = Snap(value); ApplyLook(); }
    }

    /// <summary>The value as a fraction from 0 (left end) to 1 (right end).</summary>
    public float Normalized => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    protected override void OnEnable() => ApplyLook();

    public void OnPointerDown(PointerEventData e) => SetFromPointer(e.Position);
    public void OnDrag(PointerEventData e) => SetFromPointer(e.Position);

    /// <summary>Moves the value by <paramref name="direction"/> times <see cref="NudgeSteps"/> steps.</summary>
    public void Nudge(int direction)
    {
        if (!Interactable) return;
        Change(_value + direction * NudgeSteps * MathF.Max(Step, 1e-6f));
    }

    private void SetFromPointer(Vector2 p)
    {
        if (!Interactable) return;
        var rect = GetComponent<UIRect>()?.ScreenRect;
        if (rect is not { } r || r.Width <= 0) return;
        float t = Mathf.Clamp01((p.X - r.X) / r.Width);
        Change(MinValue + t * (MaxValue - MinValue));
    }

    private void Change(float v)
    {
        float next = Snap(v);
        if (next == _value) return;
        _value = next;
        ApplyLook();
        OnValueChanged?.Invoke(_value);
    }

    private float Snap(float v)
    {
        if (!float.IsFinite(v)) v = MinValue;
        v = Math.Clamp(v, MinValue, MathF.Max(MinValue, MaxValue));
        if (Step > 0) v = MinValue + MathF.Round((v - MinValue) / Step) * Step;
        return Math.Clamp(v, MinValue, MathF.Max(MinValue, MaxValue));
    }

    private void ApplyLook()
    {
        if (Fill != null) Fill.FillAmount = Normalized;
        if (Handle != null && GetComponent<UIRect>() is { } own)
            Handle.AnchoredPosition = new Vector2(own.SizeDelta.X * Normalized, Handle.AnchoredPosition.Y);
    }
}
