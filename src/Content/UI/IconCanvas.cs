using System.Numerics;
using Vexa.Engine;

namespace Vexa.Content.UI;

/// <summary>
/// Drawing helpers shared by the icon sets that are painted once in code from signed distance functions
/// (negative inside); coordinates run from -1 to 1, y up.
/// </summary>
internal static class IconCanvas
{
    /// <summary>The cached sprite <paramref name="name"/>, painted at <paramref name="size"/> pixels on first use.</summary>
    public static Sprite Draw(Dictionary<string, Sprite> cache, string name, int size, Func<Vector2, Color> pixel, bool bilinear = false)
    {
        lock (cache)
        {
            if (cache.TryGetValue(name, out var s)) return s;
            var tex = Texture.Create(size, size, (x, y) =>
                pixel(new Vector2((x + 0.5f) / size * 2 - 1, 1 - (y + 0.5f) / size * 2)), name);
            if (bilinear) tex.Filter = FilterMode.Bilinear;
            s = Sprite.Create(tex);
            cache[name] = s;
            return s;
        }
    }

    /// <summary>Coverage of a shape from its signed distance, one pixel of smoothing at <paramref name="size"/>.</summary>
    public static float Cover(float d, int size) => Math.Clamp(0.5f - d * size * 0.5f, 0f, 1f);

    public static Color Over(Color under, Color top, float cover)
    {
        float a = top.A * cover;
        float outA = a + under.A * (1 - a);
        if (outA <= 0) return Color.Clear;
        return new Color(
            (top.R * a + under.R * under.A * (1 - a)) / outA,
            (top.G * a + under.G * under.A * (1 - a)) / outA,
            (top.B * a + under.B * under.A * (1 - a)) / outA,
            outA);
    }

    public static float Circle(Vector2 p, float r) => p.Length() - r;

    public static float Box(Vector2 p, Vector2 half, float radius = 0)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }
}
