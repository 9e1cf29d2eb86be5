using System.Collections.Concurrent;
using System.Diagnostics;

namespace Vexa.Engine;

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
    /// <summary>Double in [0, 1).</summary>
    public double NextDouble() => _random.NextDouble();
}
