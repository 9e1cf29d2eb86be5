using System.Collections.Concurrent;
using System.Diagnostics;

namespace Vexa.Engine;

/// <summary>The one seeded random source every game component uses.</summary>
public sealed class RandomSource
{
    private Random _random;
    public RandomSource(int seed) { Seed = seed; _random = new Random(seed); }
    public int Seed { get; private set; }
    /// <summary>
    /// Samples drawn since the last seeding. A seeded generator takes exactly one sample per call below, so the
    /// seed and this count are the whole state: <see cref="Restore"/> brings it back.
    /// </summary>
    public long Draws { get; private set; }
    public void Reseed(int seed) { Seed = seed; _random = new Random(seed); Draws = 0; }
    /// <summary>Puts the source where it was after <paramref name="draws"/> samples from <paramref name="seed"/>.</summary>
    public void Restore(int seed, long draws)
    {
        Reseed(seed);
        for (long i = 0; i < draws; i++) _random.NextDouble();
        Draws = draws;
    }
    /// <summary>Integer in [min, max); returns min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        Draws++;
        // A span past int.MaxValue would take two samples; split it so that every draw is one.
        if ((long)max - min > int.MaxValue) return (int)(min + (long)(_random.NextDouble() * ((long)max - min)));
        return _random.Next(min, max);
    }
    /// <summary>Float in [min, max] (both ends reachable).</summary>
    public float Range(float min, float max) { Draws++; return min + (max - min) * (float)(_random.Next(0, 1 << 24) / (double)((1 << 24) - 1)); }
    public float Value => Range(0f, 1f);
    /// <summary>Double in [0, 1).</summary>
    public double NextDouble() { Draws++; return _random.NextDouble(); }
}
