/*
 * Each property hands a cache name and a per-pixel function to Get, which returns the stored
 * sprite or runs the function over a square texture on first use. The shape functions return a
 * distance, negative inside the shape, which Cover turns into edge coverage and White into the
 * alpha of a white pixel. Shapes are combined by arithmetic on distances: the minimum joins two,
 * the maximum with a negated distance cuts one out of another, and subtracting a constant thickens
 * a shape and rounds its corners. The coin instead stacks several coloured layers.
 */
using System.Numerics;
using Vexa.Engine;
using static Vexa.Content.UI.IconCanvas;

namespace Vexa.Content.UI;

/// <summary>
/// The screens' icons, drawn once in code from distance functions (smooth edges at any size). Most are white
/// so that an image colour tints them; the coin carries its own colours. Coordinates run from -1 to 1, y up.
/// </summary>
public static class UIIcons
{
    private const int Size = 128;
    /// <summary>
    /// Keyed by name alone, so a new icon needs a name of its own: with a repeated one, whichever
    /// icon was asked for first would be returned for both.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new();

    public static Sprite Coin => Get("coin", CoinPixel);
    public static Sprite Gear => Get("gear", p => White(GearSdf(p)));
    public static Sprite Speaker => Get("speaker", p => White(SpeakerSdf(p)));
    /// <summary>
    /// Segment gives the distance to a line without width; subtracting 0.11 makes it a stroke 0.22
    /// wide with round ends.
    /// </summary>
    public static Sprite Slash => Get("slash", p => White(Segment(p, new(-0.75f, 0.75f), new(0.75f, -0.75f)) - 0.11f));
    public static Sprite Close => Get("close", p => White(MathF.Min(
        Segment(p, new(-0.55f, 0.55f), new(0.55f, -0.55f)),
        Segment(p, new(-0.55f, -0.55f), new(0.55f, 0.55f))) - 0.13f));
    public static Sprite Play => Get("play", p => White(Polygon(p, [new(-0.45f, 0.6f), new(0.65f, 0f), new(-0.45f, -0.6f)]) - 0.06f));
    public static Sprite Car => Get("car", p => White(CarSdf(p)));
    /// <summary>
    /// Mirroring the sample point across x = 0 turns the right-pointing chevron to the left.
    /// </summary>
    public static Sprite ArrowLeft => Get("arrow-left", p => White(Chevron(new Vector2(-p.X, p.Y))));
    public static Sprite ArrowRight => Get("arrow-right", p => White(Chevron(p)));
    public static Sprite Finger => Get("finger", p => White(MathF.Min(Circle(p, 0.42f), MathF.Abs(Circle(p, 0.78f)) - 0.07f)));
    public static Sprite Restart => Get("restart", p => White(RestartSdf(p)));
    /// <summary>
    /// Subtracting an offset from p moves a shape by that offset. The triangles span x from -0.68
    /// to 0.07 and from -0.08 to 0.67, so the first one's tip runs into the second.
    /// </summary>
    public static Sprite Skip => Get("skip", p => White(MathF.Min(
        Polygon(p - new Vector2(-0.28f, 0), [new(-0.4f, 0.55f), new(0.35f, 0f), new(-0.4f, -0.55f)]),
        Polygon(p - new Vector2(0.32f, 0), [new(-0.4f, 0.55f), new(0.35f, 0f), new(-0.4f, -0.55f)])) - 0.05f));
    /// <summary>A house (back to the start screen).</summary>
    public static Sprite Home => Get("home", p => White(HomeSdf(p)));
    public static Sprite Chest => Get("chest", p => White(ChestSdf(p)));
    public static Sprite Star => Get("star", p => White(StarSdf(p)));
    /// <summary>A lightning bolt (the speed upgrade).</summary>
    public static Sprite Bolt => Get("bolt", p => White(Polygon(p,
        [new(0.18f, 0.92f), new(-0.5f, -0.08f), new(-0.02f, -0.08f), new(-0.2f, -0.92f), new(0.52f, 0.14f), new(0.04f, 0.14f)]) - 0.03f));
    /// <summary>A stopwatch (the boost upgrade: a longer boost).</summary>
    public static Sprite Timer => Get("timer", p => White(TimerSdf(p)));
    /// <summary>A thin ring, for countdowns drawn as a radial fill.</summary>
    /// <summary>The shapes that tell the vehicle kinds apart with the colour aid on: a disc and a triangle.</summary>
    public static Sprite KindDisc => Get("kind-disc", p => White(Circle(p, 0.78f)));
    public static Sprite KindTriangle => Get("kind-triangle", p => White(Polygon(p, [new(0f, 0.86f), new(0.86f, -0.62f), new(-0.86f, -0.62f)]) - 0.04f));
    public static Sprite Ring => Get("ring", p => White(MathF.Abs(Circle(p, 0.86f)) - 0.1f));
    /// <summary>A soft white glow falling off toward the edges (flashes, highlights).</summary>
    public static Sprite Glow => Get("glow", p =>
    {
        // The clamp matters in the corners, where the length reaches about 1.41: unclamped, the
        // square below would rise again to about 0.17 instead of staying at 0. Halfway out the
        // alpha is 0.25.
        float d = Math.Clamp(p.Length(), 0, 1);
        float a = (1 - d) * (1 - d);
        return new Color(1, 1, 1, a);
    });

    private static Sprite Get(string name, Func<Vector2, Color> pixel)
    {
        // Held while drawing too, so a second thread asking for the same icon waits and gets the
        // same sprite rather than drawing another.
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var s)) return s;
            // Samples pixel centres, so x runs from about -0.992 at column 0 to 0.992 at column
            // 127. The y term is flipped to give row 0 the highest y.
            var tex = Texture.Create(Size, Size, (x, y) =>
                pixel(new Vector2((x + 0.5f) / Size * 2 - 1, 1 - (y + 0.5f) / Size * 2)), "icon-" + name);
            tex.Filter = FilterMode.Bilinear;
            s = Sprite.Create(tex);
            Cache[name] = s;
            return s;
        }
    }

    private static float Cover(float d) => IconCanvas.Cover(d, Size);
    /// <summary>
    /// Coverage goes into alpha alone; the colour stays white even at the edge, so filtering blends
    /// in no darker fringe.
    /// </summary>
    private static Color White(float d) => new(1, 1, 1, Cover(d));

    private static Color CoinPixel(Vector2 p)
    {
        var rim = new Color(0.80f, 0.48f, 0.05f);
        var face = new Color(1.00f, 0.78f, 0.16f);
        var mark = new Color(0.93f, 0.60f, 0.08f);
        var shine = new Color(1f, 0.95f, 0.7f);
        var c = Color.Clear;
        c = Over(c, rim, Cover(Circle(p, 0.92f)));
        c = Over(c, face, Cover(Circle(p - new Vector2(0, 0.04f), 0.76f)));
        // Multiplying p by 1.9 shrinks the star to a tip radius of about 0.47; dividing the result
        // by 1.9 brings the distance back to icon units, so its edge is as soft as the others.
        c = Over(c, mark, Cover(StarSdf(p * 1.9f) / 1.9f));
        // A thin ring multiplied by a mask that keeps only its upper left part, as a highlight.
        c = Over(c, shine.WithAlpha(0.55f), Cover(MathF.Abs(Circle(p - new Vector2(0, 0.04f), 0.6f)) - 0.035f) *
            (p.X < -0.05f && p.Y > 0.05f ? 1f : 0f));
        return c;
    }

    // ------------------------------------------------------------ shapes

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a; var ba = b - a;
        // Fraction of the way from a to b nearest to p, clamped so that points past an end measure
        // to that end. The two ends must differ, or this divides zero by zero.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length();
    }

    /// <summary>Signed distance to a polygon given in order.</summary>
    private static float Polygon(Vector2 p, Vector2[] v)
    {
        // Distances stay squared through the loop, so one square root at the end is enough.
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        // j trails i and starts at the last vertex, which brings in the closing edge.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i]; var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, b.LengthSquared());
            // Tests whether a ray from p to the right crosses this edge; an odd number of
            // crossings leaves s negative, meaning inside, for either winding. Pairing >= with <
            // counts a vertex level with p once: for Play at (0, 0), the tip (0.65, 0) belongs to
            // two edges but only one flips the sign.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    private static Vector2 Rotate(Vector2 p, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }

    private static float GearSdf(Vector2 p)
    {
        float d = Circle(p, 0.58f);
        // The sample point is turned in 45 degree steps and tested against one upright tooth,
        // which gives eight teeth around the disc.
        for (int i = 0; i < 8; i++)
            d = MathF.Min(d, Box(Rotate(p, i * MathF.PI / 4) - new Vector2(0, 0.68f), new(0.14f, 0.18f), 0.05f));
        return MathF.Max(d, -Circle(p, 0.26f));
    }

    private static float SpeakerSdf(Vector2 p)
    {
        float body = Box(p - new Vector2(-0.5f, 0), new(0.16f, 0.22f), 0.04f);
        float cone = Polygon(p, [new(-0.42f, 0.22f), new(0.02f, 0.58f), new(0.02f, -0.58f), new(-0.42f, -0.22f)]) - 0.03f;
        float d = MathF.Min(body, cone);
        foreach (float r in new[] { 0.38f, 0.66f })
        {
            var c = p - new Vector2(0.05f, 0);
            float arc = MathF.Abs(c.Length() - r) - 0.065f;
            // Only the part of the ring to the right, within about 50 degrees of the axis.
            float wedge = MathF.Abs(MathF.Atan2(c.Y, c.X)) - 0.85f;
            // wedge is an angle, so multiplying by r turns it into an arc length comparable with
            // the other distances: 0.1 radians too far on the outer wave counts as 0.066.
            d = MathF.Min(d, MathF.Max(arc, MathF.Max(wedge * r, -c.X)));
        }
        return d;
    }

    private static float CarSdf(Vector2 p)
    {
        float body = Box(p - new Vector2(0, -0.12f), new(0.82f, 0.2f), 0.12f);
        float cabin = Polygon(p, [new(-0.45f, 0.05f), new(-0.25f, 0.42f), new(0.3f, 0.42f), new(0.55f, 0.05f)]) - 0.05f;
        // The second term removes a strip 0.07 wide around x = 0.03, leaving a pillar between two
        // panes.
        float window = MathF.Max(Polygon(p, [new(-0.3f, 0.12f), new(-0.17f, 0.34f), new(0.22f, 0.34f), new(0.38f, 0.12f)]),
            -MathF.Abs(p.X - 0.03f) + 0.035f);
        float d = MathF.Max(MathF.Min(body, cabin), -window);
        foreach (float x in new[] { -0.48f, 0.48f })
        {
            var w = p - new Vector2(x, -0.34f);
            // The arch is cut before the wheel is added; in the reverse order the cut would erase
            // the wheel. The radii 0.26 and 0.19 leave a gap of 0.07 around it.
            d = MathF.Max(d, -(w.Length() - 0.26f));
            d = MathF.Min(d, w.Length() - 0.19f);
        }
        return d;
    }

    private static float Chevron(Vector2 p) =>
        MathF.Min(Segment(p, new(-0.3f, 0.55f), new(0.3f, 0f)), Segment(p, new(0.3f, 0f), new(-0.3f, -0.55f))) - 0.14f;

    private static float HomeSdf(Vector2 p)
    {
        // A roof over a square body, with a door cut out of the body's middle.
        float roof = Polygon(p, [new(-0.82f, 0.02f), new(0f, 0.8f), new(0.82f, 0.02f)]) - 0.04f;
        float body = Box(p - new Vector2(0f, -0.38f), new Vector2(0.56f, 0.44f), 0.04f);
        float door = Box(p - new Vector2(0f, -0.56f), new Vector2(0.16f, 0.27f), 0.05f);
        // The door is cut from the body before the roof joins, so it cannot bite into the roof.
        return MathF.Min(roof, MathF.Max(body, -door));
    }

    private static float RestartSdf(Vector2 p)
    {
        // A band around radius 0.55, from 0.43 to 0.67.
        float ring = MathF.Abs(p.Length() - 0.55f) - 0.12f;
        // Leave a gap at the top right for the arrow head.
        float angle = MathF.Atan2(p.Y, p.X);
        float gap = (angle > 0.35f && angle < 1.35f) ? 1f : -1f;
        // Between about 20 and 77 degrees the ring is replaced by a constant outside distance, so
        // its ends are cut straight without softening.
        float d = gap > 0 ? 1f : ring;
        float head = Polygon(p, [new(0.12f, 0.88f), new(0.55f, 0.5f), new(0.08f, 0.3f)]) - 0.02f;
        return MathF.Min(d, head);
    }

    private static float ChestSdf(Vector2 p)
    {
        float lid = Box(p - new Vector2(0, 0.25f), new(0.75f, 0.22f), 0.16f);
        float box = Box(p - new Vector2(0, -0.3f), new(0.75f, 0.3f), 0.06f);
        float d = MathF.Min(lid, box);
        // Clears the band from y = -0.035 to 0.035, the seam between lid and box.
        d = MathF.Max(d, -(MathF.Abs(p.Y - 0.0f) - 0.035f));
        d = MathF.Max(d, -Box(p - new Vector2(0, -0.02f), new(0.1f, 0.13f), 0.03f));
        return d;
    }

    private static float TimerSdf(Vector2 p)
    {
        // The dial, hand and hub share this lowered centre, while the crown and stem are placed
        // from p; moving the dial means adjusting those two as well.
        var c = p - new Vector2(0, -0.1f);
        float dial = MathF.Abs(Circle(c, 0.66f)) - 0.1f;
        float hand = Segment(c, Vector2.Zero, new(0.28f, 0.3f)) - 0.08f;
        float crown = Box(p - new Vector2(0, 0.76f), new(0.16f, 0.08f), 0.03f);
        float stem = Box(p - new Vector2(0, 0.63f), new(0.06f, 0.08f));
        return MathF.Min(MathF.Min(dial, hand), MathF.Min(crown, MathF.Min(stem, Circle(c, 0.1f))));
    }

    private static float StarSdf(Vector2 p)
    {
        var v = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and steps 36 degrees, alternating tip and notch radii: vertex 0
            // is (0, 0.9), vertex 1 about (-0.22, 0.31). Walking round in angle order gives
            // Polygon the outline it needs.
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 0.9f : 0.38f;
            v[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return Polygon(p, v) - 0.02f;
    }
}
