using BenchmarkDotNet.Attributes;
using Vexa.Engine;

namespace Vexa.Bench;

/// <summary>
/// One frame holding exactly one physics step of a race: 6 racers and a growing number of traffic cars, against
/// the same bodies in a raw Jitter2 world (the baseline, so the Ratio column reads ours against raw in one run).
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private Runtime _runtime = null!;
    private RawJitterWorld _raw = null!;

    [Params(20, 50, 100, 200)]
    public int Traffic { get; set; }

    /// <summary>Kinematic: traffic driving by transform. Dynamic: traffic lying free on the road after pushes.</summary>
    [Params(true, false)]
    public bool KinematicTraffic { get; set; }

    [GlobalSetup(Target = nameof(OneStep))]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { LogToConsole = false });
        _runtime.MakeCurrent(); // the facades read the runtime entered on this thread
        var road = RaceScene.Road(out _);
        for (int i = 0; i < 6; i++) RaceScene.Racer(i);
        for (int i = 0; i < Traffic; i++) RaceScene.Traffic(i, Traffic, KinematicTraffic, road);
        for (int i = 0; i < 240; i++) _runtime.Tick(1f / 60f); // settle contacts and warm every path
    }

    [GlobalSetup(Target = nameof(RawJitterStep))]
    public void SetupRaw() => _raw = new RawJitterWorld(Traffic, KinematicTraffic);

    [Benchmark]
    public void OneStep() => _runtime.Tick(1f / 60f);

    [Benchmark(Baseline = true)]
    public void RawJitterStep() => _raw.Step();

    [GlobalCleanup(Target = nameof(OneStep))]
    public void Cleanup() => _runtime.Dispose();

    [GlobalCleanup(Target = nameof(RawJitterStep))]
    public void CleanupRaw() => _raw.Dispose();
}
