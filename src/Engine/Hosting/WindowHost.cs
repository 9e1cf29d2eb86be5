using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vexa.Engine;

public sealed class WindowHostOptions
{
    public int Width { get; init; } = Screen.DefaultWidth;
    public int Height { get; init; } = Screen.DefaultHeight;
    public bool Fullscreen { get; init; }
    public string Title { get; init; } = "Vexa Racer";
    /// <summary>Exit after this many frames.</summary>
    public int? Frames { get; init; }
    /// <summary>Save the last frame here (PNG) when the app exits.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Save one frame every <see cref="ScreenshotEvery"/> frames into <see cref="ScreenshotDirectory"/>.</summary>
    public int ScreenshotEvery { get; init; }
    public string? ScreenshotDirectory { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>
    /// The scene to start with, loaded on a worker thread while the window opens together with the frames that come
    /// before it can be shown (they draw nothing); null when the caller loads its scene itself.
    /// </summary>
    public string? FirstScene { get; init; }
    /// <summary>Runs once the window is open and its device services are installed, before the first frame.</summary>
    public Action? Opened { get; init; }
    /// <summary>Checked after every frame: true ends the loop (a replay that fed its last frame).</summary>
    public Func<bool>? StopWhen { get; init; }
    /// <summary>Receives every drawn frame's pixels (RGBA, top row first) before it is shown; an offline render draws unpaced.</summary>
    public FrameSink? CaptureFrames { get; init; }
    /// <summary>Sound output in place of the sound device (an offline render mixes the sound itself).</summary>
    public IAudioOutput? AudioOutput { get; init; }
    /// <summary>Ticks every frame by one 1/60 s step whatever the real frame time, so a run replays exactly.</summary>
    public bool FixedStep { get; init; }
    /// <summary>
    /// Opens the window as it was when the game last closed (full screen or not, the windowed place; the size only
    /// with <see cref="UseSavedSize"/>) and stores it again at close; F11 switches full screen.
    /// </summary>
    public bool RememberPlacement { get; init; }
    /// <summary>With <see cref="RememberPlacement"/>: the stored size wins over <see cref="Width"/> and <see cref="Height"/>.</summary>
    public bool UseSavedSize { get; init; }
    /// <summary>A PNG shown as the window's icon.</summary>
    public string? IconPath { get; init; }
}

/// <summary>Takes one drawn frame: <paramref name="rgba"/> holds <paramref name="width"/> x <paramref name="height"/> pixels, top row first.</summary>
public delegate void FrameSink(ReadOnlySpan<byte> rgba, int width, int height);

/// <summary>Result of a frame-time measurement at one window size.</summary>
public readonly record struct FrameTimeResult(int Width, int Height, int Frames, double MedianMs, double P95Ms, double MeanMs, int DrawCalls)
{
    /// <summary>Bytes the main thread allocated per measured frame (update, draw and interface together).</summary>
    public double AllocBytesPerFrame { get; init; }
    /// <summary>Generation-0 collections during the measured frames.</summary>
    public int Gen0Collections { get; init; }
    /// <summary>The p95 of frames that only clear the window and present it, at the same size in the same run:
    /// what this renderer costs before anything is drawn (zero where it was not measured).</summary>
    public double FloorP95Ms { get; init; }
    /// <summary>Vertices submitted per measured frame (the 3D pass), an exact count unlike the times.</summary>
    public long VerticesPerFrame { get; init; }
    /// <summary>Triangles submitted per measured frame (the 3D pass).</summary>
    public long TrianglesPerFrame { get; init; }
    /// <summary>Processor time of the main thread per measured frame (submitting, and the driver's work done on
    /// that thread); far less moved by other load on the machine than the wall times. Zero where it cannot be read.</summary>
    public double MainThreadCpuMs { get; init; }
}

/// <summary>
/// Runs the frame loop in a native window: polls input, ticks the runtime, draws the scene and the UI,
/// plays sound. Closing the window ends the loop with the application's exit code (0 unless the game quit otherwise).
/// </summary>
public sealed class WindowHost
{
    private readonly Runtime _runtime;
    private readonly WindowHostOptions _options;
    private readonly EngineSystems _sys;
    private RaylibRenderer? _renderer;
    private RaylibUIRenderer? _ui;
    private RaylibAudioOutput? _audio;
    private HttpWebRequests? _web;
    private SystemReachability? _reachability;
    private DesktopHaptics? _haptics;
    private readonly RaylibInput _input = new();
    private ScreenKeepAwake? _awake;
    private readonly WindowPauseWatch _pause = new();
    private long _frames;
    private bool _isFullScreen;
    private WindowPlacement? _windowed;
    private string? _pendingShot;

    public WindowHost(Runtime runtime, WindowHostOptions? options = null)
    {
        _runtime = runtime;
        _options = options ?? new WindowHostOptions();
        _sys = EngineSystems.For(runtime);
        // Real-time waits follow the frame times, so that a run recorded in the window replays on the same frames.
        runtime.Clock.SimulatedRealTime = true;
        runtime.App.DrawsFrames = true;
        // The fonts are found and rasterised on worker threads while the scene is built and the window opens.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _fonts = RaylibUIRenderer.PrepareFonts();
    }

    private readonly Task<(FontAtlas? regular, FontAtlas? bold)> _fonts;

    /// <summary>Why no window can be opened here, or null when a display seems available.</summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        const string Advice = "run under a virtual screen: xvfb-run -a -s \"-screen 0 1280x1024x24\" <command>, or pass --headless";
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display))
        {
            // The window library crashes in native code on a display it cannot reach: try it here first.
            if (CanOpenX11Display(display)) return null;
            return $"no display found (DISPLAY '{display}' cannot be opened); {Advice}";
        }
        // The window library here speaks X11 only: a Wayland session without an X server is no display to it.
        return $"no display found (DISPLAY is not set); {Advice}";
    }

    [DllImport("libX11.so.6", EntryPoint = "XOpenDisplay")] private static extern IntPtr X11OpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [DllImport("libX11.so.6", EntryPoint = "XCloseDisplay")] private static extern int X11CloseDisplay(IntPtr display);

    /// <summary>Opens and closes a connection to the X display; a missing X library counts as no display.</summary>
    private static bool CanOpenX11Display(string name)
    {
        try
        {
            var d = X11OpenDisplay(name);
            if (d == IntPtr.Zero) return false;
            X11CloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>Room kept free around a fitted window for the title bar, borders and panels.</summary>
    private const int ScreenMargin = 64;

    /// <summary>
    /// The largest size with the asked aspect that fits in the monitor less a margin for window decorations and
    /// panels; the asked size when it fits already, or when the monitor size is unknown.
    /// </summary>
    public static (int w, int h) FitToScreen(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (width, height);
        int roomW = Math.Max(160, monitorWidth - ScreenMargin), roomH = Math.Max(240, monitorHeight - ScreenMargin);
        if (width <= roomW && height <= roomH) return (width, height);
        double scale = Math.Min((double)roomW / width, (double)roomH / height);
        return (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }

    /// <summary>Opens the window; on failure prints one error line and returns false.</summary>
    private bool Open()
    {
        var problem = DisplayProblem();
        if (problem != null) { Console.Error.WriteLine("error: " + problem); return false; }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The first scene is built on a worker thread while the window opens here. Components read the device services
        // as they wake, so the build starts once the sound device and the services are in.
        _sys.Drawn = true;
        _sys.FullScreen = _options.Fullscreen || (_options.RememberPlacement && WindowPlacement.ReadMode(_runtime.Prefs));
        if (_options.RememberPlacement) _windowed = WindowPlacement.Read(_runtime.Prefs);
        var (width, height) = _options.UseSavedSize && _windowed is { } saved ? (saved.Width, saved.Height) : (_options.Width, _options.Height);
        _sys.ScreenWidth = width; _sys.ScreenHeight = height;
        using var servicesIn = new ManualResetEventSlim();
        Thread? builder = null;
        Exception? fault = null;
        if (_options.FirstScene is string first)
        {
            builder = new Thread(() =>
            {
                try { BuildFirstScene(first, servicesIn); }
                catch (Exception e) { fault = e; }
            }) { Name = "first scene", IsBackground = true };
            builder.Start();
        }
        try
        {
            try
            {
                if (_options.AudioOutput == null && SoundDeviceLikely()) Raylib.InitAudioDevice();
                InstallServices();
            }
            finally { servicesIn.Set(); }
            return OpenWindow();
        }
        finally
        {
            builder?.Join();
            if (fault != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(fault);
        }
    }

    /// <summary>
    /// Once the device services are in, loads the first scene and ticks the frames before it can be shown as the
    /// frame loop would with no window yet: no input can arrive and nothing is drawn, so only the frame time (one
    /// frame at the target rate) is fed.
    /// </summary>
    private void BuildFirstScene(string scene, ManualResetEventSlim servicesIn)
    {
        servicesIn.Wait();
        _runtime.LoadSceneNow(scene);
        if (_options.ScreenshotEvery > 0) return; // every frame it saves is drawn, shown or not
        // The frame that makes the scene ready to show is the window's: it is drawn.
        while ((_runtime.Clock.FrameCount + 1 - _runtime.SceneLoadedAtFrame < 2 || _runtime.SceneLoadPending)
            && !_runtime.App.QuitRequested && (_options.Frames is not int n || _frames + 1 < n))
        {
            _runtime.Tick(_options.FixedStep ? 1f / 60f : 1f / Math.Max(1, _runtime.App.TargetFrameRate));
            _frames++;
        }
    }

    private bool OpenWindow()
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow; // shown once its first picture is drawn
        if (_options.VSync && _options.CaptureFrames == null) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        int width = _sys.ScreenWidth, height = _sys.ScreenHeight;
        RaylibThread.Own();
        Raylib.InitWindow(width, height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine($"error: the window could not be opened on display '{Environment.GetEnvironmentVariable("DISPLAY")}'; run under a virtual screen (xvfb-run) or pass --headless");
            return false;
        }
        WatchGamepad();
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        SetIcon();
        int m = Raylib.GetCurrentMonitor();
        // A window taller or wider than the screen would hide its bottom row of buttons.
        var (fw, fh) = FitToScreen(width, height, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        if (fw != width || fh != height)
        {
            Raylib.SetWindowSize(fw, fh);
            var mp = Raylib.GetMonitorPosition(m);
            Raylib.SetWindowPosition((int)mp.X + (Raylib.GetMonitorWidth(m) - fw) / 2, (int)mp.Y + Math.Max(0, (Raylib.GetMonitorHeight(m) - fh) / 2));
            _runtime.Log.Info($"Window size {width}x{height} is larger than the screen; opened at {fw}x{fh}");
        }
        else if (_windowed is { } place && OnSomeMonitor(place))
            Raylib.SetWindowPosition(place.X, place.Y);
        _windowed = CurrentPlace();
        if (_sys.FullScreen) ApplyFullScreen(true);
        _renderer = new RaylibRenderer(_runtime.Log);
        _ui = new RaylibUIRenderer(_renderer.Gpu, _runtime.Log, _fonts);
        _awake = ScreenKeepAwake.TryCreate();
        return true;
    }

    /// <summary>The desktop device services; the headless host installs recording fakes instead.</summary>
    private void InstallServices()
    {
        var services = _runtime.Services;
        var settings = ServiceSettings.Install(_runtime);
        if (_options.AudioOutput != null) services.Set(_options.AudioOutput);
        else if (Raylib.IsAudioDeviceReady())
        {
            _audio = new RaylibAudioOutput(_runtime.Log);
            services.Set<IAudioOutput>(_audio);
        }
        else _runtime.Log.Info("No sound device: the game runs silent");
        _web = new HttpWebRequests(settings.Section<WebSettings>("web"));
        services.Set<IWebRequests>(_web);
        _reachability = new SystemReachability();
        services.Set<IReachability>(_reachability);
        services.Set<IUrlOpener>(new DesktopUrlOpener(_runtime.Log));
        string data = _runtime.App.DataDirectory;
        var clock = services.GetOrAdd<TimeProvider>(static () => TimeProvider.System);
        services.Set<IAnalytics>(new FileAnalytics(_runtime.Log, data, clock));
        services.Set<IAttribution>(new LocalAttribution(_runtime.Log, data, clock));
        var app = settings.Section<AppIdentity>(AppIdentity.SectionName);
        services.Set<ILocalNotifications>(new LocalNotifications(_runtime.Log, clock, LocalNotifications.PathIn(data),
            DBusDesktopNotifier.TryCreate(_runtime.Log, app.Identifier)));
        services.Set<IVideoDecoder>(new FfmpegVideoDecoder(settings.Section<VideoSettings>("video")));
        services.Set<IAdMediation>(new LocalAdMediation(_runtime, settings.Section<AdSettings>("ads")));
        // The rumble of raylib's first gamepad, the one the input reads. Pulses come from any thread (the first scene
        // is built on a worker), so they read the pad's name as the window's thread last saw it, never raylib itself.
        _haptics = DesktopHaptics.ForGamepad(() => _gamepadName, _runtime.Log.Info);
        services.Set<IHaptics>(_haptics);
    }

    /// <summary>
    /// False when Linux shows neither a sound card nor a sound server socket: opening the device would only
    /// fail after printing a screenful of driver errors.
    /// </summary>
    public static bool SoundDeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            bool cards = File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
            string? runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            bool server = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))
                || (!string.IsNullOrEmpty(runtimeDir) && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))));
            return cards || server;
        }
        catch (IOException) { return true; }
    }

    private void Close()
    {
        if (_options.RememberPlacement && _windowed is { } place) WindowPlacement.Save(_runtime.Prefs, place, _isFullScreen);
        if (_haptics?.Summary() is string pulses) _runtime.Log.Info(pulses);
        _haptics?.Dispose();
        _runtime.Services.Remove<IAudioOutput>();
        _runtime.Services.Remove<IWebRequests>();
        _web?.Dispose();
        _reachability?.Dispose();
        _ui?.Dispose();
        _renderer?.Dispose();
        _audio?.Dispose();
        _awake?.Dispose();
        _input.Dispose();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        RaylibThread.Release();
    }

    /// <summary>Runs until the window closes, the game quits or the frame limit is reached; returns the exit code.</summary>
    public int Run()
    {
        if (!Open()) return 1;
        try
        {
            _options.Opened?.Invoke();
            int fps = -1;
            bool closed = false;
            while (true)
            {
                if (Raylib.WindowShouldClose())
                {
                    closed = true;
                    LeaveOnClose();
                    break;
                }
                if (_runtime.App.QuitRequested) break;
                ReportApplicationPause();
                if (_runtime.App.TargetFrameRate != fps)
                {
                    fps = _runtime.App.TargetFrameRate;
                    Raylib.SetTargetFPS(_options.CaptureFrames != null ? 0 : Math.Max(0, fps));
                }
                bool last = _options.Frames is int n && _frames + 1 >= n;
                bool every = _options.ScreenshotEvery > 0 && _options.ScreenshotDirectory != null && (_frames + 1) % _options.ScreenshotEvery == 0;
                Frame(last ? _options.ScreenshotPath : null,
                    every ? Path.Combine(_options.ScreenshotDirectory!, $"frame-{_frames + 1:D6}.png") : null);
                if (last) break;
                if (_options.StopWhen?.Invoke() == true)
                {
                    if (_options.ScreenshotPath != null) DrawOnly(_options.ScreenshotPath);
                    break;
                }
            }
            // The window's last frame, when it closed or the game quit before a frame limit.
            if (_options.ScreenshotPath != null && (closed || _runtime.App.QuitRequested) && _options.Frames is null)
                DrawOnly(_options.ScreenshotPath);
            return _runtime.App.QuitCode;
        }
        finally { Close(); }
    }

    /// <summary>The components' pause and resume events, from the window losing or regaining focus or being minimised.</summary>
    private void ReportApplicationPause() => _pause.Poll(_runtime, Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());

    private void Frame(string? shot, string? shot2)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        _sys.ScreenWidth = Math.Max(1, w); _sys.ScreenHeight = Math.Max(1, h);
        _input.Poll(_sys.Input, h);
        WatchGamepad();
        DesktopKeys();
        float dt = _options.FixedStep ? 1f / 60f : Raylib.GetFrameTime();
        if (dt <= 0) dt = 1f / Math.Max(1, _runtime.App.TargetFrameRate);
        _runtime.Tick(dt);
        if (FastForward())
        {
            // Frames skipped ahead are not counted nor captured, and drawn only when the skip is to be seen.
            _audio?.Update();
            if (_runtime.App.FastForwardShown && _runtime.SceneReadyToShow) Draw(w, h, null, null, capture: false);
            else Raylib.PollInputEvents();
            return;
        }
        _audio?.Update();
        _awake?.Tick(_runtime.App.ScreenNeverSleep);
        if (_runtime.SceneReadyToShow || shot != null || shot2 != null)
        {
            Draw(w, h, shot, shot2);
        }
        else
        {
            // A scene that is still being laid out is not shown: the window keeps its last picture. Before the
            // first picture there is none to keep, and no frame to pace.
            Raylib.PollInputEvents();
            if (_shown) Raylib.WaitTime(1.0 / Math.Max(30, _runtime.App.TargetFrameRate));
        }
        _frames++;
    }

    private bool _shown;

    private volatile string? _gamepadName;
    private bool _gamepadSeen;

    /// <summary>The first gamepad's name, read again whenever one comes or goes (window thread).</summary>
    private void WatchGamepad()
    {
        bool pad = Raylib.IsGamepadAvailable(0);
        if (pad == _gamepadSeen) return;
        _gamepadSeen = pad;
        _gamepadName = pad ? Raylib.GetGamepadName_(0) : null;
    }

    /// <summary>Longest stretch of frames run back to back before one is drawn while the game fast-forwards.</summary>
    private static readonly TimeSpan FastForwardSlice = TimeSpan.FromMilliseconds(40);

    /// <summary>
    /// While the game asks to fast-forward, runs further frames without drawing them, for a short slice of real
    /// time so the window stays responsive; true when it still fast-forwards after the slice (nothing is drawn).
    /// </summary>
    private bool FastForward()
    {
        if (!_runtime.App.FastForward) return false;
        long start = Stopwatch.GetTimestamp();
        while (_runtime.App.FastForward && !_runtime.App.QuitRequested && Stopwatch.GetElapsedTime(start) < FastForwardSlice
               && _options.StopWhen?.Invoke() != true)
        {
            _runtime.Tick(1f / Math.Max(1, _runtime.App.TargetFrameRate));
        }
        return _runtime.App.FastForward && _options.StopWhen?.Invoke() != true;
    }

    private void DrawOnly(string path)
    {
        Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), path, null);
    }

    private void Draw(int w, int h, string? shot, string? shot2, bool capture = true)
    {
        _renderer!.RenderOffscreen(_sys);
        Raylib.BeginDrawing();
        _renderer.RenderScreen(_sys, w, h);
        _ui!.Render(_sys, h);
        if (capture && _options.CaptureFrames != null) Capture(_options.CaptureFrames);
        string? playerShot = _pendingShot;
        _pendingShot = null;
        if (shot != null || shot2 != null || playerShot != null)
        {
            // Read the back buffer before it is presented, once every batched draw has been flushed.
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            if (shot != null) Save(img, shot);
            if (shot2 != null) Save(img, shot2);
            if (playerShot != null && Save(img, playerShot)) _runtime.Log.Info($"Screenshot saved: {playerShot}");
            Raylib.UnloadImage(img);
        }
        if (!_shown)
        {
            // The window opens hidden so that it never shows an empty frame; it appears as its first picture is presented.
            _shown = true;
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        Raylib.EndDrawing();
    }

    private unsafe void Capture(FrameSink sink)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (img.Format == PixelFormat.UncompressedR8G8B8A8 && img.Data != null)
                sink(new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4), img.Width, img.Height);
        }
        finally { Raylib.UnloadImage(img); }
    }

    private bool Save(Raylib_cs.Image img, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (Raylib.ExportImage(img, full)) return true;
            _runtime.Log.Error($"Screenshot {full} could not be written");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _runtime.Log.Error($"Screenshot {path} could not be written: {e.Message}");
        }
        return false;
    }

    /// <summary>
    /// The desktop's own keys, before the frame reads its input: F11 switches full screen (and the setting with it),
    /// F12 asks for a screenshot of this frame in the pictures folder. A change of <see cref="Screen.FullScreen"/> made
    /// by the game (its settings card) is applied here too, and the windowed place is kept for the next run.
    /// </summary>
    private void DesktopKeys()
    {
        if (Pressed(Key.F11))
        {
            _sys.FullScreen = !_sys.FullScreen;
            if (_options.RememberPlacement) WindowPlacement.SaveMode(_runtime.Prefs, _sys.FullScreen);
        }
        if (_sys.FullScreen != _isFullScreen) ApplyFullScreen(_sys.FullScreen);
        if (!_isFullScreen && !Raylib.IsWindowMinimized()) _windowed = CurrentPlace();
        if (Pressed(Key.F12) && _options.CaptureFrames == null)
        {
            try
            {
                string folder = PicturesFolder.Find();
                _pendingShot = PicturesFolder.NewShotPath(folder, DateTime.Now);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                _runtime.Log.Error($"Screenshot could not be saved: {e.Message}");
            }
        }
    }

    /// <summary>The key went down in the input polled for this frame (also a press and release between two frames).</summary>
    private bool Pressed(Key key)
    {
        foreach (var (k, down) in _sys.Input.QueuedKeys)
            if (k == key && down) return true;
        return false;
    }

    private static WindowPlacement CurrentPlace()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowPlacement((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static bool OnSomeMonitor(WindowPlacement place)
    {
        for (int i = 0, n = Raylib.GetMonitorCount(); i < n; i++)
        {
            var mp = Raylib.GetMonitorPosition(i);
            int mw = Raylib.GetMonitorWidth(i), mh = Raylib.GetMonitorHeight(i);
            // Some of the title bar must be on the monitor for the player to grab it.
            if (place.X + 64 > mp.X && place.X < mp.X + mw - 64 && place.Y >= mp.Y - 8 && place.Y < mp.Y + mh - 32) return true;
        }
        return false;
    }

    /// <summary>Full screen on the window's monitor at its own size, or back to the windowed place it had.</summary>
    private void ApplyFullScreen(bool on)
    {
        if (on == Raylib.IsWindowFullscreen()) { _isFullScreen = on; return; }
        if (on)
        {
            _windowed = CurrentPlace();
            int m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            if (_windowed is { } place)
            {
                Raylib.SetWindowSize(place.Width, place.Height);
                Raylib.SetWindowPosition(place.X, place.Y);
            }
        }
        _isFullScreen = on;
        _runtime.Log.Info(on ? "Full screen" : "Windowed");
    }

    /// <summary>Closing the window: content leaves a running race as its quit does, and a scene load that asks for completes.</summary>
    private void LeaveOnClose()
    {
        try
        {
            _runtime.App.NotifyClosing();
            if (_runtime.SceneLoadPending) _runtime.Tick(1f / Math.Max(1, _runtime.App.TargetFrameRate));
        }
        catch (Exception e) { _runtime.Log.Exception(e, "closing the window"); }
    }

    private void SetIcon()
    {
        if (_options.IconPath is not string path || !File.Exists(path)) return;
        var icon = Raylib.LoadImage(path);
        if (icon.Width <= 0) { _runtime.Log.Info($"Window icon {path} could not be read"); return; }
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>
    /// Draws the loaded scene without frame pacing at each size and measures whole frame times
    /// (tick, draw and buffer swap). Returns null when no window can be opened.
    /// </summary>
    /// <param name="screenshotDirectory">When set, the last warm-up frame of each size is saved there as frame-WxH.png.</param>
    /// <param name="measuring">Told as each size's timed frames start and end.</param>
    public List<FrameTimeResult>? MeasureFrameTimes(IReadOnlyList<(int w, int h)> sizes, int warmupFrames, int frames, string? screenshotDirectory = null,
        Action<bool>? measuring = null)
    {
        if (!Open()) return null;
        try
        {
            Raylib.SetTargetFPS(0);
            var results = new List<FrameTimeResult>();
            var times = new double[frames];
            foreach (var (w, h) in sizes)
            {
                Raylib.SetWindowSize(w, h);
                for (int i = 0; i < 3; i++) { Raylib.BeginDrawing(); Raylib.EndDrawing(); }
                long draws = 0, alloc = 0, vertices = 0, triangles = 0;
                int gc0 = 0;
                double cpu0 = 0;
                for (int i = 0; i < warmupFrames + frames; i++)
                {
                    if (i == warmupFrames) { measuring?.Invoke(true); gc0 = GC.CollectionCount(0); cpu0 = ThreadCpuMs(); }
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    var t0 = Stopwatch.GetTimestamp();
                    Frame(screenshotDirectory != null && i == warmupFrames - 1 ? Path.Combine(screenshotDirectory, $"frame-{w}x{h}.png") : null, null);
                    var t1 = Stopwatch.GetTimestamp();
                    long a1 = GC.GetAllocatedBytesForCurrentThread();
                    if (i >= warmupFrames) { times[i - warmupFrames] = (t1 - t0) * 1000.0 / Stopwatch.Frequency; draws += _renderer!.DrawCalls; vertices += _renderer.Vertices; triangles += _renderer.Triangles; alloc += a1 - a0; }
                }
                double cpu = ThreadCpuMs() - cpu0;
                int gen0 = GC.CollectionCount(0) - gc0;
                measuring?.Invoke(false);
                var sorted = times.OrderBy(x => x).ToArray();
                results.Add(new FrameTimeResult(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), frames,
                    sorted[frames / 2], sorted[(int)(frames * 0.95)], sorted.Average(), (int)(draws / frames))
                { AllocBytesPerFrame = (double)alloc / frames, Gen0Collections = gen0, FloorP95Ms = FloorP95(Math.Max(60, frames / 4)), VerticesPerFrame = vertices / frames, TrianglesPerFrame = triangles / frames, MainThreadCpuMs = cpu0 > 0 ? cpu / frames : 0 });
            }
            return results;
        }
        finally { Close(); }
    }

    [StructLayout(LayoutKind.Sequential)] private struct TimeSpec { public long Seconds; public long Nanoseconds; }
    [DllImport("libc", EntryPoint = "clock_gettime")] private static extern int ClockGetTime(int clock, out TimeSpec time);
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    /// <summary>The calling thread's processor time in ms (0 off Linux).</summary>
    private static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try { return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    /// <summary>p95 of <paramref name="frames"/> frames that clear the window and present it, nothing else.</summary>
    private static double FloorP95(int frames)
    {
        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(times);
        return times[(int)(frames * 0.95)];
    }
}

/// <summary>Keeps an X11 screen saver from starting while the game asks for it; does nothing elsewhere.</summary>
internal sealed class ScreenKeepAwake : IDisposable
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XResetScreenSaver(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);

    private IntPtr _display;
    private readonly Stopwatch _since = Stopwatch.StartNew();

    public static ScreenKeepAwake? TryCreate()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            return d == IntPtr.Zero ? null : new ScreenKeepAwake { _display = d };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Resets the screen saver's idle timer every 20 seconds while <paramref name="keepAwake"/> is on.</summary>
    public void Tick(bool keepAwake)
    {
        if (!keepAwake || _display == IntPtr.Zero || _since.Elapsed.TotalSeconds < 20) return;
        _since.Restart();
        XResetScreenSaver(_display);
        XFlush(_display);
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
