using BenchmarkDotNet.Attributes;
using Vexa.Content;
using Vexa.Content.Autoplay;
using Vexa.Content.Replay;
using Vexa.Content.Vehicles;
using Vexa.Engine;

namespace Vexa.Bench;

/// <summary>
/// The cost of recording: one headless frame of the vehicle test track with a finger steering every frame, with
/// and without an input tape recording it (the <c>Allocated</c> column is the memory allocated per frame). The
/// setup also records a real level played by the bot and prints its size: bytes of input per frame, pose
/// samples and the whole record file.
/// </summary>
[MemoryDiagnoser]
public class ReplayBench
{
    [Params(false, true)]
    public bool Recording;

    private Runtime _runtime = null!;
    private InputTape? _tape;
    private int _frames;

    [GlobalSetup]
    public void Setup()
    {
        if (Recording) PrintLevelRecordSize();
        _runtime = new Runtime(new RuntimeOptions { LogToConsole = false });
        _runtime.MakeCurrent(); // the facades read the runtime entered on this thread
        ContentRegistry.RegisterAll(_runtime);
        new HeadlessHost(_runtime);
        _tape = Recording ? InputTape.ForRecording(_runtime) : null;
        Restart();
    }

    private void Restart()
    {
        _runtime.LoadSceneNow(VehicleTrackScene.Name);
        for (int i = 0; i < 120; i++) _runtime.Tick(1f / 60f);
        _tape?.Attach(); // starts the tape over, as every level load does
        _frames = 0;
    }

    [Benchmark]
    public void SteeringFrame()
    {
        if (++_frames > 900) Restart();
        _runtime.MakeCurrent();
        if (_frames == 1) Input.InjectPointerDown(270, 400);
        else Input.InjectPointerDrag(270 + (_frames % 120) - 60, 400);
        _runtime.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    /// <summary>Plays level 1 with the bot, headless and seeded, and prints how big its record is.</summary>
    private static void PrintLevelRecordSize()
    {
        using var runtime = new Runtime(new RuntimeOptions { LogToConsole = false });
        using var entered = runtime.Enter();
        ContentRegistry.RegisterAll(runtime);
        var host = new HeadlessHost(runtime);
        var report = AutoplayContent.Attach(runtime, autopilot: true, levels: 1, seed: 1);
        report.Output = TextWriter.Null;
        var recorder = ReplayContent.Attach(runtime);
        runtime.LoadSceneNow(ContentRegistry.FirstScene);
        for (int i = 0; i < 60 * 320 && recorder.LastRun == null; i++) host.Frame();
        var rec = recorder.LastRun;
        if (rec == null) { Console.WriteLine("// level record: the level did not end"); return; }
        int file = rec.ToBytes().Length;
        Console.WriteLine($"// level record: {rec.FrameCount} frames, {rec.Frames.Length} bytes of input ({rec.Frames.Length / (double)rec.FrameCount:0.00} bytes a frame), " +
                          $"{rec.Poses.Length} pose samples ({PoseSample.Size} bytes each), {rec.Start.Prefs.Length} bytes of player record, " +
                          $"file {file} bytes ({file / (double)rec.FrameCount:0.00} bytes a frame in all)");
    }
}
