using System.Numerics;

namespace Vexa.Engine;

/// <summary>A pointer event as UI handlers see it; positions in screen pixels with the origin at the bottom-left.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    /// <summary>Pixels moved since the previous event of this press.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public int PointerId { get; internal set; }
    /// <summary>The object under the pointer when it went down.</summary>
    public GameObject? PressTarget { get; internal set; }
    public bool Dragging { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
/// <summary>A press and release on the same element.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>
/// Routes pointer events to UI elements: down goes to the top-most graphic under the pointer that takes
/// pointers (graphics with <see cref="Graphic.RaycastTarget"/> off are skipped) and to the first handler on it or
/// its ancestors; drags and up go to the handlers found at the press; a click needs the release over the
/// element that was pressed.
/// </summary>
internal sealed class UIEventSystem
{
    private readonly EngineSystems _systems;
    private readonly PointerEventData _data = new();
    private readonly List<UIElementEntry> _scratch = new();
    private bool _pressed;
    private Vector2 _last;
    private IDragHandler? _drag;
    private IPointerUpHandler? _up;
    private IPointerClickHandler? _click;

    public UIEventSystem(EngineSystems systems) { _systems = systems; }

    public void Route(PointerEvent e)
    {
        switch (e.Kind)
        {
            case PointerEventKind.Down: Down(e.Position); break;
            case PointerEventKind.Move: Move(e.Position); break;
            case PointerEventKind.Up: Up(e.Position); break;
        }
    }

    private void Down(Vector2 p)
    {
        if (_pressed) Up(_last);
        _pressed = true;
        _last = p;
        var hit = RaycastTop(p);
        _data.Position = p; _data.Delta = Vector2.Zero; _data.PressPosition = p;
        _data.PressTarget = hit?.GameObject; _data.Dragging = false;
        _drag = hit == null ? null : Find<IDragHandler>(hit.GameObject);
        _up = hit == null ? null : Find<IPointerUpHandler>(hit.GameObject);
        _click = hit == null ? null : Find<IPointerClickHandler>(hit.GameObject);
        var down = hit == null ? null : Find<IPointerDownHandler>(hit.GameObject);
        Call(down, _data, static (d, e) => d.OnPointerDown(e));
    }

    private void Move(Vector2 p)
    {
        if (!_pressed || p == _last) return;
        _data.Delta = p - _last;
        _data.Position = p;
        _data.Dragging = true;
        _last = p;
        Call(_drag, _data, static (d, e) => d.OnDrag(e));
    }

    private void Up(Vector2 p)
    {
        if (!_pressed) return;
        if (p != _last) Move(p);
        _pressed = false;
        _data.Position = p; _data.Delta = Vector2.Zero;
        Call(_up, _data, static (u, e) => u.OnPointerUp(e));
        if (_click != null)
        {
            var hit = RaycastTop(p);
            if (hit != null && ReferenceEquals(Find<IPointerClickHandler>(hit.GameObject), _click))
                Call(_click, _data, static (c, e) => c.OnPointerClick(e));
        }
        _drag = null; _up = null; _click = null;
    }

    // The calls are static lambdas given the event data, so routing a pointer allocates nothing.
    private void Call<T>(T? handler, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (handler == null) return;
        if (handler is Component c && !c.IsActiveAndEnabled) return;
        try { call(handler, data); }
        catch (Exception ex) { _systems.Runtime.Log.Exception(ex, $"pointer handler {handler}"); }
    }

    private static T? Find<T>(GameObject go) where T : class
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T h && components[i].IsActiveAndEnabled) return h;
        }
        return null;
    }

    /// <summary>The top-most graphic under <paramref name="p"/> that takes pointers.</summary>
    public Graphic? RaycastTop(Vector2 p)
    {
        var canvases = SortedCanvases(_systems);
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            _scratch.Clear();
            UILayout.Collect(canvases[c], _scratch);
            for (int i = _scratch.Count - 1; i >= 0; i--)
            {
                var entry = _scratch[i];
                if (entry.Graphic.RaycastTarget && entry.ScreenRect.Contains(p)) return entry.Graphic;
            }
        }
        return null;
    }

    private static readonly Comparison<Canvas> BackToFront =
        static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.CreationOrder.CompareTo(b.CreationOrder);

    /// <summary>
    /// Canvases back to front: ascending sort order, then creation order. The list is the systems' own, refilled on
    /// every call (a frame draws and routes with it and allocates nothing however many canvases there are).
    /// </summary>
    public static List<Canvas> SortedCanvases(EngineSystems systems)
    {
        var list = systems.SortedCanvases;
        list.Clear();
        list.AddRange(systems.Canvases.Items);
        list.Sort(BackToFront);
        return list;
    }
}

/// <summary>A text on a canvas: its object path, content, layout box and drawn extent (pixels, origin bottom-left).</summary>
public readonly record struct LaidOutText(string Path, string Content, RectF Box, RectF Ink);

/// <summary>An image on a canvas: its object path and layout box (pixels, origin bottom-left).</summary>
public readonly record struct LaidOutBox(string Path, RectF Box);

/// <summary>UI queries for gameplay code and tests.</summary>
public static class UI
{
    /// <summary>The top-most graphic under a screen point that takes pointers, or null.</summary>
    public static Graphic? RaycastAt(Vector2 screenPoint) => EngineSystems.Current.UI.RaycastTop(screenPoint);

    /// <summary>
    /// Every text shown on the active canvases with its path of object names, its layout box and the part of the window
    /// its glyphs covered when last drawn (the box itself when nothing drew it, as on the headless host); pixels, origin bottom-left.
    /// </summary>
    public static List<LaidOutText> LayoutSnapshot()
    {
        var sys = EngineSystems.Current;
        var list = new List<LaidOutText>();
        var entries = new List<UIElementEntry>();
        foreach (var canvas in UIEventSystem.SortedCanvases(sys))
        {
            entries.Clear();
            UILayout.Collect(canvas, entries);
            foreach (var e in entries)
            {
                if (e.Graphic is not Text t || string.IsNullOrEmpty(t.Content) || t.DrawColor.A <= 0.001f) continue;
                var ink = sys.DrawnTextInk.TryGetValue(t, out var r) ? r : e.ScreenRect;
                list.Add(new LaidOutText(PathOf(t.Transform), t.Content, e.ScreenRect, ink));
            }
        }
        return list;
    }

    /// <summary>
    /// Every image drawn on the active canvases (not fully clear) with its path of object names and its layout box
    /// (pixels, origin bottom-left), back to front.
    /// </summary>
    public static List<LaidOutBox> BoxSnapshot()
    {
        var sys = EngineSystems.Current;
        var list = new List<LaidOutBox>();
        var entries = new List<UIElementEntry>();
        foreach (var canvas in UIEventSystem.SortedCanvases(sys))
        {
            entries.Clear();
            UILayout.Collect(canvas, entries);
            foreach (var e in entries)
            {
                if (e.Graphic is not Image image || image.DrawColor.A <= 0.001f) continue;
                list.Add(new LaidOutBox(PathOf(image.Transform), e.ScreenRect));
            }
        }
        return list;
    }

    private static string PathOf(Transform transform)
    {
        var path = new List<string>();
        for (var tr = transform; tr != null; tr = tr.Parent) path.Add(tr.GameObject.Name);
        path.Reverse();
        return string.Join("/", path);
    }

    /// <summary>Every active canvas, back to front.</summary>
    public static IReadOnlyList<Canvas> Canvases => UIEventSystem.SortedCanvases(EngineSystems.Current).ToArray();
}
