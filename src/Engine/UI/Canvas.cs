using System.Numerics;

namespace Vexa.Engine;

/// <summary>How a canvas turns reference units into pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>Blend the width and height ratios by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>
    /// The smaller of the two ratios: the whole reference rectangle fits in the window at any aspect, and the
    /// canvas grows beyond it along the longer side (wider in landscape, taller in tall portrait).
    /// </summary>
    Expand,
    /// <summary>
    /// Follows the window's shorter side, times the player's <see cref="Screen.InterfaceScale"/>: in portrait
    /// <see cref="Expand"/>; in landscape the window's height over <see cref="Canvas.LandscapeShorterSideUnits"/>, so
    /// that text keeps its height relative to the window whatever its shape (the screens switch to their landscape
    /// layouts there, <see cref="LandscapeLayout"/>). Never so large that the canvas holds less than
    /// <see cref="Canvas.MinimumUnits"/> (portrait) or <see cref="Canvas.LandscapeMinimumUnits"/> (landscape).
    /// </summary>
    Interface,
}

/// <summary>
/// Root of a UI tree. Lays its descendants out in reference units (1080 x 1920 by default) scaled to
/// the window: by default the scale blends the width and height ratios by <see cref="MatchWidthOrHeight"/>
/// (0: match width, 1: match height) on a logarithmic scale; <see cref="CanvasScaleMode.Expand"/> fits the
/// reference rectangle inside any window shape. Canvases draw over the 3D view in ascending <see cref="SortOrder"/>.
/// </summary>
public sealed class Canvas : Component, IRegistered
{
    private static int _nextOrder;
    internal readonly int CreationOrder = Interlocked.Increment(ref _nextOrder);

    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.MatchWidthOrHeight;
    public int SortOrder { get; set; }
    /// <summary>Reference units a landscape window's height spans at interface size 1 (<see cref="CanvasScaleMode.Interface"/>).</summary>
    public float LandscapeShorterSideUnits { get; set; } = 1200f;
    /// <summary>The least room, in reference units, a portrait canvas keeps whatever the interface size (<see cref="CanvasScaleMode.Interface"/>).</summary>
    public Vector2 MinimumUnits { get; set; } = new(1040f, 1320f);
    /// <summary>The least room a landscape canvas keeps whatever the interface size (<see cref="CanvasScaleMode.Interface"/>).</summary>
    public Vector2 LandscapeMinimumUnits { get; set; } = new(1600f, 1000f);

    /// <summary>Whether a window of this size gets the landscape layouts: wider than it is tall.</summary>
    public static bool IsLandscape(int screenWidth, int screenHeight) => screenWidth > screenHeight;

    /// <summary>Whether the current window gets the landscape layouts.</summary>
    public static bool Landscape => IsLandscape(Screen.Width, Screen.Height);

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected override void OnEnable() => EngineSystems.For(GameObject.Runtime).Canvases.Add(this);
    protected override void OnDisable() => EngineSystems.For(GameObject.Runtime).Canvases.Remove(this);

    /// <summary>Screen pixels per reference unit at the current window size.</summary>
    public float ScaleFactor => ComputeScale(Screen.Width, Screen.Height);

    public float ComputeScale(int screenWidth, int screenHeight) => ComputeScale(screenWidth, screenHeight, Screen.InterfaceScale);

    public float ComputeScale(int screenWidth, int screenHeight, float interfaceScale)
    {
        float w = MathF.Max(1, screenWidth), h = MathF.Max(1, screenHeight);
        float expand = MathF.Min(w / MathF.Max(1, ReferenceResolution.X), h / MathF.Max(1, ReferenceResolution.Y));
        if (ScaleMode == CanvasScaleMode.Expand) return expand;
        if (ScaleMode == CanvasScaleMode.Interface)
        {
            bool landscape = IsLandscape(screenWidth, screenHeight);
            float natural = landscape ? h / MathF.Max(1, LandscapeShorterSideUnits) : expand;
            var room = landscape ? LandscapeMinimumUnits : MinimumUnits;
            float most = MathF.Min(w / MathF.Max(1, room.X), h / MathF.Max(1, room.Y));
            return MathF.Min(natural * interfaceScale, MathF.Max(most, landscape ? 0f : expand));
        }
        float lw = MathF.Log2(MathF.Max(1, screenWidth) / MathF.Max(1, ReferenceResolution.X));
        float lh = MathF.Log2(MathF.Max(1, screenHeight) / MathF.Max(1, ReferenceResolution.Y));
        return MathF.Pow(2, Mathf.LerpUnclamped(lw, lh, Mathf.Clamp01(MatchWidthOrHeight)));
    }

    /// <summary>The canvas's own rectangle in reference units (the whole window).</summary>
    public RectF Rect
    {
        get
        {
            float s = ScaleFactor;
            return new RectF(0, 0, Screen.Width / s, Screen.Height / s);
        }
    }

    /// <summary>Every graphic under this canvas with its screen rectangle, in draw order (back to front).</summary>
    public List<UIElementEntry> CollectGraphics()
    {
        var list = new List<UIElementEntry>();
        UILayout.Collect(this, list);
        return list;
    }
}

/// <summary>A graphic with its final rectangle in screen pixels (origin bottom-left).</summary>
public readonly record struct UIElementEntry(Graphic Graphic, RectF ScreenRect, float Scale);

/// <summary>
/// Rectangle of a UI object relative to its parent's: anchors (fractions of the parent), a pivot
/// (fraction of its own size), the pivot's offset from the anchor point, and the size beyond the anchors'
/// span. The object's transform scale (x, y) scales it and its children about the pivot.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    /// <summary>
    /// When set, the anchors span the window's safe area (<see cref="Screen.SafeArea"/>) instead of the parent;
    /// meant for a direct child of a canvas that holds the controls.
    /// </summary>
    public bool FitSafeArea { get; set; }

    /// <summary>The rectangle the anchors span: the parent, or the safe area in the canvas's units.</summary>
    internal RectF AnchorSpace(RectF parent, float canvasScale)
    {
        if (!FitSafeArea || canvasScale <= 0) return parent;
        var sa = Screen.SafeArea;
        return new RectF(sa.X / canvasScale, sa.Y / canvasScale, sa.Width / canvasScale, sa.Height / canvasScale);
    }

    /// <summary>Anchors both at one point of the parent.</summary>
    public UIRect SetAnchor(Vector2 anchor) { AnchorMin = anchor; AnchorMax = anchor; return this; }

    /// <summary>Fills the parent, inset by the given margins (reference units).</summary>
    public UIRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new Vector2(0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Layout rectangle in the parent's coordinates (reference units, origin bottom-left).</summary>
    public RectF Layout(RectF parent)
    {
        var aMin = parent.Min + parent.Size * AnchorMin;
        var aMax = parent.Min + parent.Size * AnchorMax;
        var size = aMax - aMin + SizeDelta;
        var pivotPos = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition;
        return new RectF(pivotPos.X - size.X * Pivot.X, pivotPos.Y - size.Y * Pivot.Y, size.X, size.Y);
    }

    /// <summary>The rectangle's size in reference units (before scaling).</summary>
    public Vector2 Size => UILayout.Resolve(this).local.Size;
    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The final rectangle in screen pixels (origin bottom-left), after every scale above it.</summary>
    public RectF ScreenRect => UILayout.Resolve(this).screen;

    public bool ContainsScreenPoint(Vector2 p) => ScreenRect.Contains(p);
}

/// <summary>Walks UI trees: lays rectangles out, scales them to pixels and lists graphics in draw order.</summary>
internal static class UILayout
{
    /// <summary>Scale and offset taking layout coordinates to screen pixels.</summary>
    internal readonly record struct Affine(Vector2 Scale, Vector2 Offset)
    {
        public Vector2 Apply(Vector2 p) => p * Scale + Offset;
        public RectF Apply(RectF r)
        {
            var a = Apply(r.Min); var b = Apply(r.Max);
            return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
        /// <summary>This transform after a scale by <paramref name="s"/> about point <paramref name="p"/>.</summary>
        public Affine ThenLocalScale(Vector2 s, Vector2 p) => new(Scale * s, (p - p * s) * Scale + Offset);
    }

    public static void Collect(Canvas canvas, List<UIElementEntry> into)
    {
        if (!canvas.IsActiveAndEnabled) return;
        float s = canvas.ScaleFactor;
        var root = canvas.Rect;
        var m = new Affine(new Vector2(s), Vector2.Zero);
        Visit(canvas.GameObject, root, m, into, isRoot: true, s);
    }

    private static void Visit(GameObject go, RectF parentRect, Affine parent, List<UIElementEntry> into, bool isRoot, float canvasScale)
    {
        if (!go.ActiveInHierarchy) return;
        var rect = parentRect; var m = parent;
        if (!isRoot)
        {
            if (go.GetComponent<Canvas>() is { } nested && nested.IsActiveAndEnabled) return; // drawn on its own
            var r = go.GetComponent<UIRect>();
            if (r != null)
            {
                rect = r.Layout(r.AnchorSpace(parentRect, canvasScale));
                var sc = go.Transform.LocalScale;
                var pivot = rect.Min + rect.Size * r.Pivot;
                m = parent.ThenLocalScale(new Vector2(sc.X, sc.Y), pivot);
            }
        }
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsActiveAndEnabled)
                into.Add(new UIElementEntry(g, m.Apply(rect), MathF.Abs(m.Scale.Y)));
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject, rect, m, into, false, canvasScale);
    }

    /// <summary>Layout rectangle and final screen rectangle of one element, walking up to its canvas.</summary>
    public static (RectF local, RectF screen) Resolve(UIRect target)
    {
        // The walk's list is reused (a layout may resolve another element, so each nested call takes its own).
        var lists = _chains ??= new Stack<List<GameObject>>();
        var chain = lists.Count > 0 ? lists.Pop() : new List<GameObject>();
        try { return Resolve(target, chain); }
        finally
        {
            chain.Clear();
            lists.Push(chain);
        }
    }

    [ThreadStatic] private static Stack<List<GameObject>>? _chains;

    private static (RectF local, RectF screen) Resolve(UIRect target, List<GameObject> chain)
    {
        Canvas? canvas = null;
        for (var t = target.Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null) { canvas = c; break; }
            chain.Add(t.GameObject);
        }
        float s = canvas?.ScaleFactor ?? 1f;
        var rect = canvas?.Rect ?? new RectF(0, 0, Screen.Width, Screen.Height);
        var m = new Affine(new Vector2(s), Vector2.Zero);
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var r = chain[i].GetComponent<UIRect>();
            if (r == null) continue;
            rect = r.Layout(r.AnchorSpace(rect, s));
            if (i == 0) break;
            var sc = chain[i].Transform.LocalScale;
            m = m.ThenLocalScale(new Vector2(sc.X, sc.Y), rect.Min + rect.Size * r.Pivot);
        }
        var own = target.Transform.LocalScale;
        var fm = m.ThenLocalScale(new Vector2(own.X, own.Y), rect.Min + rect.Size * target.Pivot);
        return (rect, fm.Apply(rect));
    }
}
