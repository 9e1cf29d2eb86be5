/*
 * Draws each picture pixel by pixel into a square texture and hands it out as a sprite. Every
 * public property calls Get with a cache name and a function from a point to a colour; the first
 * read paints the texture and later reads return the cached sprite. The pixel functions stack
 * shapes from back to front: a signed distance, negative inside the shape, is turned into coverage
 * by Cover, and Paint blends the colour over what is already there. Moving a Paint call therefore
 * changes which part hides which.
 */
using System.Numerics;
using Vexa.Engine;
using static Vexa.Content.UI.IconCanvas;

namespace Vexa.Content.UI;

/// <summary>
/// Pictures of the garage, the prize screen and the chest room, drawn once in code from distance functions:
/// a wooden chest shut and open, a gold key, a padlock, a burst of rays and a rounded frame. Coordinates run
/// from -1 to 1, y up.
/// </summary>
public static class RoomIcons
{
    private const int Size = 192;
    private static readonly Dictionary<string, Sprite> Cache = new();

    private static readonly Color Wood = Color.FromHex("#B8642E");
    private static readonly Color WoodDark = Color.FromHex("#7A3E1A");
    private static readonly Color Band = Color.FromHex("#FFC928");
    private static readonly Color BandDark = Color.FromHex("#C98A12");
    private static readonly Color Inside = Color.FromHex("#3A1A0C");

    public static Sprite ChestShut => Get("chest-shut", ChestShutPixel);
    public static Sprite ChestOpen => Get("chest-open", ChestOpenPixel);
    public static Sprite Key => Get("key", p => Paint(Color.Clear, Band, KeySdf(p), BandDark));
    public static Sprite Padlock => Get("padlock", PadlockPixel);
    /// <summary>White rays from the middle, fading out (tinted behind prizes).</summary>
    public static Sprite Rays => Get("rays", p =>
    {
        float a = MathF.Atan2(p.Y, p.X);
        // Twelve whole cosine waves fit in a turn, so there is a ray every 30 degrees and no seam
        // where the angle jumps from pi to -pi. The clamp below leaves a gap where ray is under
        // 0.25 and full white above 0.875.
        float ray = MathF.Cos(a * 12f) * 0.5f + 0.5f;
        float fade = Math.Clamp(1f - p.Length(), 0f, 1f);
        return new Color(1, 1, 1, Math.Clamp(ray * 1.6f - 0.4f, 0f, 1f) * fade * fade);
    });
    /// <summary>A white rounded frame, open in the middle (an icon's selection frame).</summary>
    public static Sprite Frame => Get("frame", p => new Color(1, 1, 1, Cover(MathF.Abs(Box(p, new(0.86f, 0.86f), 0.22f)) - 0.07f)));

    private static Sprite Get(string name, Func<Vector2, Color> pixel)
    {
        // The lock is held while painting, so two threads can't build the same picture twice. The
        // name alone is the key: a second picture under a used name would get the first one's
        // sprite.
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var s)) return s;
            // Samples pixel centres and flips the rows: x = 0, y = 0 becomes about (-0.995,
            // 0.995), the top left corner.
            var tex = Texture.Create(Size, Size, (x, y) =>
                pixel(new Vector2((x + 0.5f) / Size * 2 - 1, 1 - (y + 0.5f) / Size * 2)), "room-" + name);
            s = Sprite.Create(tex);
            Cache[name] = s;
            return s;
        }
    }

    /// <summary>
    /// The class name is required, because a bare Cover here would find this one-argument method
    /// instead of the imported one.
    /// </summary>
    private static float Cover(float d) => IconCanvas.Cover(d, Size);

    /// <summary>Lays a shape of one colour over another, with a darker rim one stroke wide.</summary>
    private static Color Paint(Color under, Color fill, float d, Color? rim = null, float rimWidth = 0.05f)
    {
        // With a rim, the whole shape is laid in the rim colour and the fill goes on again shrunk
        // by rimWidth. At width 0.05 a point at d = -0.03 stays rim and one at -0.1 is fill, so
        // the rim never enlarges the shape.
        var c = Over(under, rim ?? fill, Cover(d));
        return rim == null ? c : Over(c, fill, Cover(d + rimWidth));
    }

    private static Color ChestShutPixel(Vector2 p)
    {
        var c = Color.Clear;
        c = Paint(c, Wood, Box(p - new Vector2(0, -0.28f), new(0.8f, 0.36f), 0.08f), WoodDark);
        c = Paint(c, Wood, Box(p - new Vector2(0, 0.26f), new(0.8f, 0.24f), 0.2f), WoodDark);
        foreach (float x in new[] { -0.5f, 0.5f })
            c = Paint(c, Band, Box(p - new Vector2(x, -0.02f), new(0.09f, 0.62f), 0.03f), BandDark, 0.03f);
        c = Paint(c, Band, Box(p - new Vector2(0, 0.0f), new(0.8f, 0.05f), 0.02f), BandDark, 0.02f);
        c = Paint(c, Band, Box(p - new Vector2(0, -0.05f), new(0.13f, 0.16f), 0.05f), BandDark, 0.03f);
        c = Paint(c, Inside, Box(p - new Vector2(0, -0.08f), new(0.025f, 0.06f), 0.01f));
        return c;
    }

    private static Color ChestOpenPixel(Vector2 p)
    {
        var c = Color.Clear;
        // The lid stands open behind the box, showing its dark inside.
        c = Paint(c, WoodDark, Box(p - new Vector2(0, 0.42f), new(0.76f, 0.2f), 0.12f), Inside);
        // Fills the gap between the lid's lower edge at 0.22 and the box's top at 0; the box is
        // painted later and covers the strip's lower end.
        c = Paint(c, Inside, Box(p - new Vector2(0, 0.1f), new(0.74f, 0.12f), 0.04f));
        c = Paint(c, Wood, Box(p - new Vector2(0, -0.32f), new(0.8f, 0.32f), 0.08f), WoodDark);
        foreach (float x in new[] { -0.5f, 0.5f })
            c = Paint(c, Band, Box(p - new Vector2(x, -0.32f), new(0.09f, 0.32f), 0.03f), BandDark, 0.03f);
        return c;
    }

    private static float KeySdf(Vector2 p)
    {
        // The key is laid out along the x axis of q; the turn puts its bow at the upper left and
        // its tip at the lower right.
        var q = new Vector2(p.X * 0.707f - p.Y * 0.707f, p.X * 0.707f + p.Y * 0.707f); // turned 45 degrees
        // Max with the negated small circle cuts the hole out of the bow.
        float bow = MathF.Max(Circle(q - new Vector2(-0.5f, 0), 0.34f), -Circle(q - new Vector2(-0.5f, 0), 0.15f));
        float shaft = Box(q - new Vector2(0.15f, 0), new(0.5f, 0.08f), 0.03f);
        float bit1 = Box(q - new Vector2(0.52f, -0.15f), new(0.07f, 0.14f), 0.02f);
        float bit2 = Box(q - new Vector2(0.3f, -0.12f), new(0.06f, 0.1f), 0.02f);
        // Min joins the parts into one distance, so the rim follows the whole outline and doesn't
        // cross the joints.
        return MathF.Min(MathF.Min(bow, shaft), MathF.Min(bit1, bit2));
    }

    private static Color PadlockPixel(Vector2 p)
    {
        var grey = Color.FromHex("#8D93B8");
        var dark = Color.FromHex("#5B6394");
        var c = Color.Clear;
        // Abs makes a ring from radius 0.22 to 0.38, and Max keeps only its part above y = 0.1.
        float shackle = MathF.Max(MathF.Abs(Circle(p - new Vector2(0, 0.12f), 0.3f)) - 0.08f, -(p.Y - 0.1f));
        // Mirroring x gives both legs at once. They reach from -0.14 to 0.14, overlapping the arc
        // above, and the body painted next hides their lower ends.
        shackle = MathF.Min(shackle, MathF.Max(MathF.Abs(MathF.Abs(p.X) - 0.3f) - 0.08f, MathF.Abs(p.Y + 0.0f) - 0.14f));
        c = Paint(c, grey, shackle, dark, 0.03f);
        c = Paint(c, grey, Box(p - new Vector2(0, -0.33f), new(0.5f, 0.36f), 0.1f), dark);
        c = Paint(c, dark, MathF.Min(Circle(p - new Vector2(0, -0.26f), 0.09f), Box(p - new Vector2(0, -0.4f), new(0.04f, 0.12f))));
        return c;
    }
}
