using System.Numerics;
using Vexa.Engine;

namespace Vexa.Content.UI.Hud;

/// <summary>
/// The HUD's own icons (gift, tick, flag, marker pin), white so that an image colour tints them, drawn once
/// in code from distance functions. Coordinates run from -1 to 1, y up.
/// </summary>
public static class HudIcons
{
    private const int Size = 128;
    private static readonly Dictionary<string, Sprite> Cache = new();

    public static Sprite Gift => Get("gift", GiftSdf);
    public static Sprite Tick => Get("tick", p => MathF.Min(Segment(p, new(-0.55f, 0.02f), new(-0.15f, -0.4f)), Segment(p, new(-0.15f, -0.4f), new(0.6f, 0.45f))) - 0.13f);
    public static Sprite Flag => Get("flag", FlagSdf);
    /// <summary>A round pin with a point at the bottom: the player's marker on the progress bar.</summary>
    public static Sprite Pin => Get("pin", p => MathF.Min(Circle(p - new Vector2(0, 0.22f), 0.62f),
        Triangle(p, new(-0.45f, -0.1f), new(0.45f, -0.1f), new(0, -0.92f))));

    private static Sprite Get(string name, Func<Vector2, float> sdf)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var s)) return s;
            var tex = Texture.Create(Size, Size, (x, y) =>
            {
                var p = new Vector2((x + 0.5f) / Size * 2 - 1, 1 - (y + 0.5f) / Size * 2);
                return new Color(1, 1, 1, Math.Clamp(0.5f - sdf(p) * Size * 0.5f, 0f, 1f));
            }, "hud-" + name);
            s = Sprite.Create(tex);
            Cache[name] = s;
            return s;
        }
    }

    private static float Circle(Vector2 p, float r) => p.Length() - r;

    private static float Box(Vector2 p, Vector2 half)
    {
        var d = Vector2.Abs(p) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Inside when on the same side of all three edges; the distance is the nearest edge's.
        float d = MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float s1 = Side(p, a, b), s2 = Side(p, b, c), s3 = Side(p, c, a);
        bool inside = (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
        return inside ? -d : d;
    }

    private static float GiftSdf(Vector2 p)
    {
        float box = Box(p - new Vector2(0, -0.3f), new Vector2(0.62f, 0.46f));
        float lid = Box(p - new Vector2(0, 0.26f), new Vector2(0.72f, 0.14f));
        float body = MathF.Min(box, lid);
        // The ribbon is cut out of the box and lid as two thin gaps, and ties in two loops on top.
        float ribbon = MathF.Min(Box(p - new Vector2(0, -0.1f), new Vector2(0.05f, 0.9f)), Box(p - new Vector2(0, 0.09f), new Vector2(0.9f, 0.035f)));
        body = MathF.Max(body, -ribbon);
        float loops = MathF.Min(MathF.Abs(Circle(p - new Vector2(-0.22f, 0.6f), 0.17f)) - 0.07f, MathF.Abs(Circle(p - new Vector2(0.22f, 0.6f), 0.17f)) - 0.07f);
        return MathF.Min(body, loops);
    }

    private static float FlagSdf(Vector2 p)
    {
        float pole = Box(p - new Vector2(-0.55f, 0f), new Vector2(0.06f, 0.85f));
        // A chequered cloth: squares of the cloth with every other one cut away.
        var q = p - new Vector2(0.05f, 0.42f);
        float cloth = Box(q, new Vector2(0.55f, 0.38f));
        int cx = (int)MathF.Floor((q.X + 0.55f) / 0.275f), cy = (int)MathF.Floor((q.Y + 0.38f) / 0.253f);
        if (cloth < 0 && ((cx + cy) & 1) == 1) cloth = MathF.Max(cloth, 0.02f);
        return MathF.Min(pole, cloth);
    }
}
