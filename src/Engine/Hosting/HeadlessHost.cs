using System.Diagnostics;

namespace Vexa.Engine;

/// <summary>Runs the frame loop with a fixed frame time and no window, as fast as it can or paced to real time.</summary>
public sealed class HeadlessHost
{
    private bool _paced;

    /// <summary>Unpaced runs simulate real time with their fixed frames, so that they replay exactly.</summary>
    public HeadlessHost(Runtime runtime)
    {
        Runtime = runtime;
        runtime.Clock.SimulatedRealTime = true;
        InstallServices(runtime);
    }

    /// <summary>
    /// The headless device services: the settings, and fakes that record what was asked of them. Services
    /// already installed (a test's own) are kept.
    /// </summary>
    public static void InstallServices(Runtime runtime)
    {
        ServiceSettings.Install(runtime);
        runtime.Services.GetOrAdd<IAudioOutput>(static () => new RecordingAudioOutput());
        runtime.Services.GetOrAdd<IWebRequests>(static () => new FakeWebRequests());
        runtime.Services.GetOrAdd<IReachability>(static () => new FakeReachability());
        runtime.Services.GetOrAdd<IUrlOpener>(() => new RecordingUrlOpener(runtime.Log));
        // The device's date for the notification schedule; a test installs its own clock first.
        var clock = runtime.Services.GetOrAdd<TimeProvider>(static () => TimeProvider.System);
        runtime.Services.GetOrAdd<IAnalytics>(static () => new RecordingAnalytics());
        runtime.Services.GetOrAdd<IAttribution>(static () => new RecordingAttribution());
        runtime.Services.GetOrAdd<ILocalNotifications>(() => new RecordingNotifications(runtime.Log, clock));
        runtime.Services.GetOrAdd<IVideoDecoder>(static () => new RecordingVideoDecoder());
        runtime.Services.GetOrAdd<IAdMediation>(static () => new RecordingAdMediation());
        runtime.Services.GetOrAdd<IHaptics>(static () => new RecordingHaptics());
    }

    public Runtime Runtime { get; }
    public float FrameTime { get; set; } = 1f / 60f;

    public bool PacedToRealTime
    {
        get => _paced;
        set { _paced = value; Runtime.Clock.SimulatedRealTime = !value; }
    }

    public void Frame() => Runtime.Tick(FrameTime);

    public void RunFrames(int frames)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames && !Runtime.App.QuitRequested; i++)
        {
            Frame();
            if (PacedToRealTime)
            {
                double due = (i + 1) * (double)FrameTime;
                double wait = due - Stopwatch.GetElapsedTime(start).TotalSeconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        }
    }

    /// <summary>
    /// Runs <paramref name="warmupFrames"/> frames, then times <paramref name="frames"/> more one by one and counts
    /// the bytes the calling thread allocates in them (an exact count). <paramref name="measuring"/> is told as the
    /// timed frames start and end.
    /// </summary>
    public FrameTimeResult MeasureFrameTimes(int warmupFrames, int frames, Action<bool>? measuring = null)
    {
        RunFrames(warmupFrames);
        var times = new double[frames];
        measuring?.Invoke(true);
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        int gcs = GC.CollectionCount(0) - gc0;
        measuring?.Invoke(false);
        double mean = times.Average();
        Array.Sort(times);
        return new FrameTimeResult(Screen.Width, Screen.Height, frames, times[frames / 2], times[(int)(frames * 0.95)], mean, 0)
        {
            AllocBytesPerFrame = (double)alloc / frames,
            Gen0Collections = gcs,
        };
    }

    /// <summary>Runs frames until the condition holds; returns false when the frame limit was reached first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }
}
