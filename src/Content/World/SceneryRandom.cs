using System.Numerics;

namespace Vexa.Content.Scenery;

/// <summary>
/// A small deterministic random source for scenery. It is separate from the game's own random source, so
/// that dressing a section never changes what the race draws.
/// </summary>
public sealed class SceneryRandom
{
    private ulong _state;

    public SceneryRandom(ulong seed) { _state = seed ^ 0x9E3779B97F4A7C15UL; Next(); }

    public ulong Next()
    {
        // splitmix64
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Value() => (Next() >> 40) / (float)(1UL << 24);

    /// <summary>Uniform in [a, b).</summary>
    public float Range(float a, float b) => a + (b - a) * Value();

    /// <summary>Uniform integer in [a, b).</summary>
    public int Range(int a, int b) => b <= a ? a : a + (int)(Next() % (ulong)(b - a));

    public bool Chance(float p) => Value() < p;

    public static ulong Hash(string text)
    {
        ulong h = 1469598103934665603UL;
        foreach (char c in text) { h ^= c; h *= 1099511628211UL; }
        return h;
    }

    public static ulong Hash(ulong a, ulong b)
    {
        ulong h = a * 0x9E3779B97F4A7C15UL ^ (b + 0x632BE59BD9B4E019UL + (a << 6) + (a >> 2));
        h ^= h >> 29; h *= 0xBF58476D1CE4E5B9UL; h ^= h >> 32;
        return h;
    }
}

/// <summary>Smooth value noise in world coordinates: the same point always gets the same value, whichever section asks.</summary>
public static class WorldNoise
{
    private static float Lattice(int x, int z, int salt)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)z * 668265263u + (uint)salt * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Value noise in [0, 1] with a period of about one unit of the inputs.</summary>
    public static float Value(float x, float z, int salt = 0)
    {
        int x0 = (int)MathF.Floor(x), z0 = (int)MathF.Floor(z);
        float fx = x - x0, fz = z - z0;
        float sx = fx * fx * (3 - 2 * fx), sz = fz * fz * (3 - 2 * fz);
        float a = Lattice(x0, z0, salt), b = Lattice(x0 + 1, z0, salt);
        float c = Lattice(x0, z0 + 1, salt), d = Lattice(x0 + 1, z0 + 1, salt);
        return a + (b - a) * sx + (c - a) * sz + (a - b - c + d) * sx * sz;
    }

    /// <summary>Three octaves of value noise, in [0, 1].</summary>
    public static float Fbm(float x, float z, int salt = 0) =>
        (Value(x, z, salt) * 0.57f + Value(x * 2.03f, z * 2.03f, salt + 1) * 0.29f + Value(x * 4.1f, z * 4.1f, salt + 2) * 0.14f);

    /// <summary>A hash of a world point in [0, 1), for per-vertex jitter that neighbouring sections agree on.</summary>
    public static float Hash01(Vector2 p, int salt = 0) =>
        Lattice((int)MathF.Round(p.X * 8f), (int)MathF.Round(p.Y * 8f), salt + 17);
}
