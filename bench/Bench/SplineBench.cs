using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vexa.Engine;

namespace Vexa.Bench;

/// <summary>One projection of a vehicle's position onto a 2 km road centre line.</summary>
[MemoryDiagnoser]
public class SplineBench
{
    private Runtime _runtime = null!;
    private PathSpline _road = null!;
    private Vector3[] _points = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { LogToConsole = false });
        _runtime.MakeCurrent(); // the facades read the runtime entered on this thread
        _road = RaceScene.Road(out _);
        var rng = new Random(1);
        _points = new Vector3[4096];
        for (int i = 0; i < _points.Length; i++)
            _points[i] = new Vector3((float)(rng.NextDouble() * 12 - 6), (float)rng.NextDouble(), (float)(rng.NextDouble() * RaceScene.RoadLength));
        _road.Project(Vector3.Zero); // builds the polyline and its tree
    }

    /// <summary>
    /// 4096 is a power of two, so the mask wraps 4096 to 0 and stays in range even after _next
    /// overflows to a negative value.
    /// </summary>
    [Benchmark]
    public PathSample Project() => _road.Project(_points[_next++ & 4095]);

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
