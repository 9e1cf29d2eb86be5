using System.Numerics;

namespace Vexa.Engine;

/// <summary>
/// Per-runtime state of the presentation layer (screen size, input, UI routing, render lists), kept in the
/// runtime's service registry so that the core stays unaware of it. Created on first use; it hooks the
/// runtime's frame-start event to route input at the start of every frame.
/// </summary>
internal sealed class EngineSystems
{
    // Looked up on every enable, disable and input read: the common path is one lookup and allocates nothing.
    public static EngineSystems For(Runtime runtime) => runtime.Services.Find<EngineSystems>() ?? Install(runtime);

    private static EngineSystems Install(Runtime runtime)
    {
        var systems = new EngineSystems(runtime);
        runtime.Services.Set(systems);
        return systems;
    }
    public static EngineSystems Current => For(Runtime.Current);
    public static EngineSystems? CurrentOrNull => Runtime.HasCurrent ? For(Runtime.Current) : null;

    private EngineSystems(Runtime runtime)
    {
        Runtime = runtime;
        Input = new InputState();
        UI = new UIEventSystem(this);
        runtime.FrameStarting += OnFrameStarting;
    }

    public Runtime Runtime { get; }
    public int ScreenWidth = Screen.DefaultWidth;
    public int ScreenHeight = Screen.DefaultHeight;
    /// <summary>A window host draws the frames (set when its window opens).</summary>
    public bool Drawn;
    /// <summary>No frame of this run will ever be drawn (see <see cref="Screen.SkipsDrawingWork"/>).</summary>
    public bool SkipsDrawingWork;
    public Vector4 SafeAreaInsets;
    /// <summary>The window fills the monitor (see <see cref="Screen.FullScreen"/>); the window host follows it.</summary>
    public bool FullScreen;
    /// <summary>The player's interface size as a factor (see <see cref="Screen.InterfaceScale"/>).</summary>
    public float InterfaceScale = 1f;
    /// <summary>Where the window's UI renderer drew each text in the last frame (window pixels, origin bottom-left).</summary>
    public readonly Dictionary<Text, RectF> DrawnTextInk = new();
    public readonly InputState Input;
    public readonly UIEventSystem UI;
    public readonly RenderSettings RenderSettings = new();
    public readonly Registry<Camera> Cameras = new();
    public readonly Registry<MeshRenderer> Renderers = new();
    public readonly Registry<BlobShadow> Shadows = new();
    public readonly Registry<ParticleSystem> Particles = new();
    public readonly Registry<TrailRibbon> Trails = new();
    public readonly TrailChunkStore TrailChunks = new();
    public readonly Registry<Canvas> Canvases = new();
    /// <summary>Scratch list of the canvases in draw order, refilled by <see cref="UIEventSystem.SortedCanvases"/>.</summary>
    public readonly List<Canvas> SortedCanvases = new();

    /// <summary>Records the frame's raw input, or replaces it with a recorded frame's, before it is applied.</summary>
    public InputTape? Tape;

    private void OnFrameStarting()
    {
        Tape?.AtFrameStart(this);
        Input.BeginFrame();
        var events = Input.TakePointerEvents();
        for (int i = 0; i < events.Count; i++) UI.Route(events[i]);
    }
}

/// <summary>Unordered list with O(1) add and remove, used for the render and UI lists.</summary>
internal sealed class Registry<T> where T : class, IRegistered
{
    private readonly List<T> _items = new();
    public int Count => _items.Count;
    public T this[int i] => _items[i];
    public List<T> Items => _items;

    public void Add(T item)
    {
        if (item.RegistryIndex >= 0) return;
        item.RegistryIndex = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        int i = item.RegistryIndex;
        if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], item)) return;
        int last = _items.Count - 1;
        if (i != last)
        {
            _items[i] = _items[last];
            _items[i].RegistryIndex = i;
        }
        _items.RemoveAt(last);
        item.RegistryIndex = -1;
    }
}

internal interface IRegistered
{
    int RegistryIndex { get; set; }
}

/// <summary>The window size in pixels. The headless host keeps a settable default of 540 x 960.</summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static int Width
    {
        get => EngineSystems.CurrentOrNull?.ScreenWidth ?? DefaultWidth;
        set => EngineSystems.Current.ScreenWidth = Math.Max(1, value);
    }

    public static int Height
    {
        get => EngineSystems.CurrentOrNull?.ScreenHeight ?? DefaultHeight;
        set => EngineSystems.Current.ScreenHeight = Math.Max(1, value);
    }

    public static void SetSize(int width, int height) { Width = width; Height = height; }

    /// <summary>True once a window draws the frames; headless runs draw nothing (render textures stay empty).</summary>
    public static bool IsDrawn => EngineSystems.CurrentOrNull?.Drawn ?? false;

    /// <summary>
    /// Set by a run that will never draw a frame (the headless game): work whose only reader is the picture (tyre
    /// marks, spinning coin visuals, scenery meshes) is skipped. Off unless a host turns it on; the game's rules and
    /// results never depend on it.
    /// </summary>
    public static bool SkipsDrawingWork
    {
        get => EngineSystems.CurrentOrNull is { SkipsDrawingWork: true, Drawn: false };
        set => EngineSystems.Current.SkipsDrawingWork = value;
    }
    /// <summary>
    /// Insets in pixels (left, bottom, right, top) of the part of the window that nothing covers (notches, rounded
    /// corners, system bars). Zero on the desktop; a host or a test may set it.
    /// </summary>
    public static Vector4 SafeAreaInsets
    {
        get => EngineSystems.CurrentOrNull?.SafeAreaInsets ?? Vector4.Zero;
        set => EngineSystems.Current.SafeAreaInsets = Vector4.Max(value, Vector4.Zero);
    }

    /// <summary>The safe part of the window in pixels, origin bottom-left.</summary>
    public static RectF SafeArea
    {
        get
        {
            var i = SafeAreaInsets;
            return new RectF(i.X, i.Y, MathF.Max(1, Width - i.X - i.Z), MathF.Max(1, Height - i.Y - i.W));
        }
    }

    /// <summary>
    /// Full screen on the current monitor, or a window. Setting it asks the window host to switch before the next
    /// frame (F11 switches it too); headless runs only keep the value.
    /// </summary>
    public static bool FullScreen
    {
        get => EngineSystems.CurrentOrNull?.FullScreen ?? false;
        set => EngineSystems.Current.FullScreen = value;
    }

    /// <summary>
    /// Factor on the size of canvases that follow the interface size (<see cref="CanvasScaleMode.Interface"/>):
    /// the player's setting, 0.8 to 1.5.
    /// </summary>
    public static float InterfaceScale
    {
        get => EngineSystems.CurrentOrNull?.InterfaceScale ?? 1f;
        set => EngineSystems.Current.InterfaceScale = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.8f, 1.5f);
    }
}
