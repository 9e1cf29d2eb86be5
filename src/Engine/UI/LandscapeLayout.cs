using System.Numerics;

namespace Vexa.Engine;

/// <summary>
/// A second placement of its object's rectangle for landscape windows (<see cref="Canvas.Landscape"/>): anchors,
/// pivot, position and size replace the portrait ones while the window is wider than tall, and the portrait ones
/// (taken from the <see cref="UIRect"/> when this wakes) come back when it is not. <see cref="Scale"/> sizes the object
/// about its pivot in landscape; with <see cref="FitMargin"/> set, it also shrinks until it fits inside its canvas less
/// that margin on every side. Only for objects whose rectangle nothing else moves (and, with a landscape scale or a fit
/// margin, whose scale nothing animates).
/// </summary>
public sealed class LandscapeLayout : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100);
    /// <summary>Reference units kept free round the object when it shrinks to fit its canvas; negative: never shrinks.</summary>
    public float FitMargin { get; set; } = -1f;
    /// <summary>The object's scale in landscape, over its portrait one.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Whether this sets the object's scale (else its own animations keep it).</summary>
    private bool Scales => FitMargin >= 0 || Scale != 1f;

    private (Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, Vector2 size, Vector3 scale) _portrait;
    private bool _captured;
    private (bool landscape, float fit) _applied = (false, 1f);

    /// <summary>Anchors both at one point, the pivot on it.</summary>
    public LandscapeLayout At(Vector2 anchor, Vector2 position, Vector2? size = null)
    {
        AnchorMin = anchor; AnchorMax = anchor; Pivot = anchor; AnchoredPosition = position;
        if (size is { } s) SizeDelta = s;
        return this;
    }

    /// <summary>Centred on one point of the parent.</summary>
    public LandscapeLayout CenteredAt(Vector2 anchor, Vector2 position, Vector2? size = null)
    {
        At(anchor, position, size);
        Pivot = new Vector2(0.5f);
        return this;
    }

    /// <summary>Places the landscape rectangle like the portrait one, to change only some of its values after.</summary>
    public LandscapeLayout FromPortrait()
    {
        Capture();
        (AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta, _) = _portrait;
        return this;
    }

    protected override void Awake() => Capture();
    protected override void OnEnable() => Apply(force: true);
    protected override void Update() => Apply(force: false);

    private void Capture()
    {
        if (_captured || GetComponent<UIRect>() is not { } r) return;
        _portrait = (r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition, r.SizeDelta, Transform.LocalScale);
        _captured = true;
    }

    /// <summary>Puts the rectangle where the window's shape wants it; <paramref name="force"/> even if it looks placed.</summary>
    public void Apply(bool force)
    {
        Capture();
        if (!_captured || GetComponent<UIRect>() is not { } r) return;
        bool landscape = Canvas.Landscape;
        float fit = landscape ? Fit() : 1f;
        if (!force && _applied == (landscape, fit)) return;
        _applied = (landscape, fit);
        if (landscape)
        {
            r.AnchorMin = AnchorMin; r.AnchorMax = AnchorMax; r.Pivot = Pivot; r.AnchoredPosition = AnchoredPosition; r.SizeDelta = SizeDelta;
            if (Scales) Transform.LocalScale = new Vector3(_portrait.scale.X * Scale * fit, _portrait.scale.Y * Scale * fit, _portrait.scale.Z);
        }
        else
        {
            (r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition, r.SizeDelta, var scale) = _portrait;
            // Objects that never change size keep whatever scale their own animations give them.
            if (Scales) Transform.LocalScale = scale;
        }
    }

    /// <summary>The shrink that fits the landscape size (times its scale) inside the canvas, less the margin (1 when it fits or never shrinks).</summary>
    private float Fit()
    {
        if (FitMargin < 0) return 1f;
        Canvas? canvas = null;
        for (var t = Transform.Parent; t != null && canvas == null; t = t.Parent) canvas = t.GameObject.GetComponent<Canvas>();
        if (canvas == null) return 1f;
        var room = canvas.Rect.Size - new Vector2(2 * FitMargin);
        var size = SizeDelta * Scale;
        float fit = MathF.Min(room.X / MathF.Max(1, size.X), room.Y / MathF.Max(1, size.Y));
        // Steps of a hundredth, so a window dragged a pixel wider does not re-lay the card every frame.
        return Math.Clamp(MathF.Floor(fit * 100f) / 100f, 0.1f, 1f);
    }
}
