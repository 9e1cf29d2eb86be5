using System.Collections.Concurrent;
using System.Diagnostics;

namespace Vexa.Engine;

/// <summary>The frame clock: game time (scaled), frame time, and the fixed physics step.</summary>
public sealed class Clock
{
    private readonly Stopwatch _real = Stopwatch.StartNew();

    public const float DefaultFixedDeltaTime = 1f / 60f;
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public int MaxStepsPerFrame { get; set; } = 5;
    public float MaxDeltaTime { get; set; } = 1f / 3f;
    public float TimeScale { get; set; } = 1f;

    public double Time { get; internal set; }
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public long StepCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }
    internal double Accumulator;

    /// <summary>
    /// Seconds of real (unscaled) time since the runtime was created: the wall clock, or, on a host that
    /// simulates time with fixed frames, the sum of unscaled frame times so that runs replay exactly.
    /// </summary>
    public double RealTime => SimulatedRealTime ? _simulatedReal : _real.Elapsed.TotalSeconds;

    /// <summary>Real-time waits follow the frames instead of the wall clock (fast headless runs).</summary>
    public bool SimulatedRealTime { get; set; }
    private double _simulatedReal;
    internal void AdvanceSimulatedReal(float unscaledDt) => _simulatedReal += unscaledDt;
}

/// <summary>Static view of the current runtime's clock, for gameplay code.</summary>
public static class Time
{
    private static Clock C => Runtime.Current.Clock;
    /// <summary>Frame time, or the physics step inside physics-step handlers.</summary>
    public static float DeltaTime => C.InPhysicsStep ? C.FixedDeltaTime : C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime => C.FixedDeltaTime;
    public static float GameTime => (float)C.Time;
    public static double GameTimeExact => C.Time;
    public static long FrameCount => C.FrameCount;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = Math.Max(0f, value); }
    public static double RealTime => C.RealTime;
}

/// <summary>Application-wide settings read by the window host.</summary>
public sealed class AppSettings
{
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>True keeps the screen awake while the game runs.</summary>
    public bool ScreenNeverSleep { get; set; }
    public string DataDirectory { get; set; } = "";
    public bool QuitRequested { get; set; }
    public int QuitCode { get; set; }
}

public static class Application
{
    public static int TargetFrameRate { get => Runtime.Current.App.TargetFrameRate; set => Runtime.Current.App.TargetFrameRate = value; }
    public static bool ScreenNeverSleep { get => Runtime.Current.App.ScreenNeverSleep; set => Runtime.Current.App.ScreenNeverSleep = value; }
    public static string DataDirectory => Runtime.Current.App.DataDirectory;
    public static void Quit(int code = 0) { Runtime.Current.App.QuitRequested = true; Runtime.Current.App.QuitCode = code; }
}

public enum LogLevel { Info, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>Plain-text log: console, a file in the data folder, and listeners (tests capture lines).</summary>
public sealed class Logger : IDisposable
{
    private StreamWriter? _file;
    private readonly List<Action<LogLine>> _listeners = new();

    public bool Console { get; set; } = true;
    public TextWriter ConsoleOut { get; set; } = System.Console.Error;

    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            Write(LogLevel.Error, $"Log file {path} cannot be opened: {e.Message}");
        }
    }

    public void AddListener(Action<LogLine> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<LogLine> listener) => _listeners.Remove(listener);

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Error(string text) => Write(LogLevel.Error, text);
    public void Exception(Exception e, string where) => Write(LogLevel.Error, $"Exception in {where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        string prefix = level == LogLevel.Error ? "[error] " : "[info] ";
        if (Console) ConsoleOut.WriteLine(prefix + text);
        _file?.WriteLine(prefix + text);
        for (int i = 0; i < _listeners.Count; i++) _listeners[i](line);
    }

    public void Dispose() { _file?.Dispose(); _file = null; }
}

/// <summary>Static log facade for gameplay code.</summary>
public static class Log
{
    public static void Info(string text) => Runtime.Current.Log.Info(text);
    public static void Error(string text) => Runtime.Current.Log.Error(text);
    public static void Info(string format, params object?[] args) => Runtime.Current.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
}

/// <summary>The one seeded random source every game component uses.</summary>
public sealed class RandomSource
{
    private Random _random;
    public RandomSource(int seed) { Seed = seed; _random = new Random(seed); }
    public int Seed { get; private set; }
    public void Reseed(int seed) { Seed = seed; _random = new Random(seed); }
    /// <summary>Integer in [min, max); returns min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);
    /// <summary>Float in [min, max] (both ends reachable).</summary>
    public float Range(float min, float max) => min + (max - min) * (float)(_random.Next(0, 1 << 24) / (double)((1 << 24) - 1));
    public float Value => Range(0f, 1f);
}

public static class Rand
{
    public static int Range(int min, int max) => Runtime.Current.Random.Range(min, max);
    public static float Range(float min, float max) => Runtime.Current.Random.Range(min, max);
    public static float Value => Runtime.Current.Random.Value;
}

/// <summary>
/// Synchronization context pumped once per frame on the main thread, so that awaited tasks
/// resume inside the frame loop and never on a pool thread.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback, object?)> _queue = new();
    private readonly Logger _log;
    public MainThreadContext(Logger log) { _log = log; }

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));
    public override void Send(SendOrPostCallback d, object? state) => d(state);
    public override SynchronizationContext CreateCopy() => this;

    public int Pending => _queue.Count;

    /// <summary>Runs the continuations queued before this call; newer ones wait for the next frame.</summary>
    public void Pump()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try { item.Item1(item.Item2); }
            catch (Exception e) { _log.Exception(e, "async continuation"); }
        }
    }
}

/// <summary>An editor-wired event: an ordered list of calls set by authoring code.</summary>
public sealed class WiredEvent
{
    private readonly List<Action> _calls = new();
    public int Count => _calls.Count;
    public void AddListener(Action call) => _calls.Add(call);
    public void RemoveListener(Action call) => _calls.Remove(call);
    public void RemoveAllListeners() => _calls.Clear();
    public void Invoke()
    {
        for (int i = 0; i < _calls.Count; i++) _calls[i]();
    }
}

public sealed class WiredEvent<T>
{
    private readonly List<Action<T>> _calls = new();
    public int Count => _calls.Count;
    public void AddListener(Action<T> call) => _calls.Add(call);
    public void RemoveListener(Action<T> call) => _calls.Remove(call);
    public void Invoke(T arg)
    {
        for (int i = 0; i < _calls.Count; i++) _calls[i](arg);
    }
}
