using BenchmarkDotNet.Attributes;
using Vexa.Content;
using Vexa.Content.Vehicles;
using Vexa.Engine;

namespace Vexa.Bench;

/// <summary>
/// One headless frame of the vehicle test track (one physics step): the player's racer and an opponent
/// driving on wheel suspension, with their target points, road push, ground sensors and steering surface.
/// </summary>
[MemoryDiagnoser]
public class VehicleTrackBench
{
    private Runtime _runtime = null!;
    private int _frames;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { LogToConsole = false });
        _runtime.MakeCurrent(); // the facades read the runtime entered on this thread
        ContentRegistry.RegisterAll(_runtime);
        Restart();
    }

    private void Restart()
    {
        _runtime.LoadSceneNow(VehicleTrackScene.Name);
        for (int i = 0; i < 120; i++) _runtime.Tick(1f / 60f); // the race is on and every path is warm
        _frames = 0;
    }

    [Benchmark]
    public void OneFrame()
    {
        // Stay on the track: start over before the racers run off its end.
        if (++_frames > 900) Restart();
        _runtime.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
