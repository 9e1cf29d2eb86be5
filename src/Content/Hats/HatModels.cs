/*
 * Models the hats in code and hands them out as meshes or as scene objects. Build asks Meshes for
 * a hat's geometry, which Make produces on first request by running that hat's shape method, and
 * the cache keeps it for later calls. A shape method moves the builder with At and then adds
 * domes, lathed profiles, boxes or balls at that placement, so each At must come before the shapes
 * it places. Hats face +z. A hat's index is its identity here and for the code that lists skins,
 * takes pictures and mounts hats on vehicles.
 */
using System.Numerics;
using Vexa.Content.Scenery;
using Vexa.Engine;
using static Vexa.Content.Hats.HatShapes;

namespace Vexa.Content.Hats;

/// <summary>One hat: its name (also the key of its item flag), its title in the garage and its accent colour.</summary>
public sealed record HatPlan(string Name, string Title, Color Accent);

/// <summary>
/// The twelve hats the player's vehicle can wear, in skin order. Each is a small flat-shaded model standing on
/// y = 0 and about one unit across; a vehicle scales it to its roof. The propeller cap's propeller spins.
/// </summary>
public static class HatModels
{
    /// <summary>
    /// Must equal the number of entries in All: the skin list, the pictures and the vehicle's hat
    /// holder loop up to this count and read All or Meshes at each index.
    /// </summary>
    public const int Count = 12;
    public const string PropellerName = "Propeller";

    /// <summary>
    /// The position in this list selects the case in Make and is also the skin's position in the
    /// settings and on the vehicle. Moving an entry means moving its case too, or a hat appears
    /// under another hat's name and title.
    /// </summary>
    public static readonly IReadOnlyList<HatPlan> All =
    [
        new("SkinCap", "CAP", Color.FromHex("#E8413C")),
        new("SkinPartyCone", "PARTY CONE", Color.FromHex("#3FB6F2")),
        new("SkinCrown", "CROWN", Color.FromHex("#FFC928")),
        new("SkinTopHat", "TOP HAT", Color.FromHex("#4A4A58")),
        new("SkinHorns", "HORNS", Color.FromHex("#C9CED6")),
        new("SkinHalo", "HALO", Color.FromHex("#FFE36B")),
        new("SkinPropeller", "PROPELLER", Color.FromHex("#3D7BEA")),
        new("SkinCowboy", "COWBOY", Color.FromHex("#A86A36")),
        new("SkinChef", "CHEF", Color.FromHex("#F4F4F4")),
        new("SkinWitch", "WITCH", Color.FromHex("#7B3FC4")),
        new("SkinBunny", "BUNNY EARS", Color.FromHex("#FF9CC8")),
        new("SkinDuck", "DUCK", Color.FromHex("#FFD83A")),
    ];

    /// <summary>
    /// Holds one mesh set per index, shared by every object built from it, so editing a returned
    /// mesh changes that hat wherever it is worn. HatPictures also keys its recoloured copies by
    /// these mesh instances.
    /// </summary>
    private static readonly Dictionary<int, (Mesh main, Mesh? spinner)> Cache = new();
    /// <summary>
    /// Shared by the hats built without a material of their own; a change to it shows on all of
    /// them.
    /// </summary>
    private static readonly Material Lit = new(Color.White) { Name = "Hat" };

    /// <summary>Where the propeller's hub sits on its cap.</summary>
    public static readonly Vector3 PropellerHub = new(0f, 0.5f, 0f);

    /// <summary>The meshes of a hat: the hat itself and, for the propeller cap, the propeller (lying in its local x-y plane).</summary>
    public static (Mesh main, Mesh? spinner) Meshes(int index)
    {
        // The lock is held while the hat is made, so two threads asking for the same index get the
        // same mesh instance rather than one each.
        lock (Cache)
        {
            if (Cache.TryGetValue(index, out var m)) return m;
            m = Make(index);
            Cache[index] = m;
            return m;
        }
    }

    /// <summary>
    /// A hat as a scene object: its mesh on the root, the propeller on a spinning child. With
    /// <paramref name="material"/> the pictures' studio draws it with its own material and meshes.
    /// </summary>
    public static GameObject Build(int index, Func<Mesh, Mesh>? meshFor = null, Material? material = null, bool spin = true)
    {
        // These are the cached meshes; meshFor can return a recoloured copy to draw instead, and
        // the cached ones stay in the cache for vehicles to wear.
        var (main, spinner) = Meshes(index);
        var root = new GameObject(All[index].Name);
        root.AddComponent<MeshRenderer>(r => { r.Mesh = meshFor?.Invoke(main) ?? main; r.Material = material ?? Lit; });
        // Only index 6 yields a spinner. It needs its own object because the Rotator turns the
        // whole transform, and the cap must stay still.
        if (spinner != null)
        {
            var prop = new GameObject(PropellerName);
            prop.Transform.SetParent(root.Transform, false);
            prop.Transform.LocalPosition = PropellerHub;
            prop.Transform.LocalRotation = Quat.Euler(-90f, 0f, 0f); // local z points up: the spin axis
            prop.AddComponent<MeshRenderer>(r => { r.Mesh = meshFor?.Invoke(spinner) ?? spinner; r.Material = material ?? Lit; });
            // The picture studio passes spin: false, which leaves the propeller at rest.
            if (spin) prop.AddComponent<Rotator>(r => r.speed = 540f);
        }
        return root;
    }

    /// <summary>
    /// An index outside All throws at the name lookup, before the switch, so the default case is
    /// reached only by 11, the duck. Since the throw comes before the cache is written, a bad index
    /// leaves no entry behind.
    /// </summary>
    private static (Mesh, Mesh?) Make(int index)
    {
        var b = new ColorMeshBuilder(All[index].Name);
        Mesh? spinner = null;
        switch (index)
        {
            case 0: Cap(b); break;
            case 1: PartyCone(b); break;
            case 2: Crown(b); break;
            case 3: TopHat(b); break;
            case 4: Horns(b); break;
            case 5: Halo(b); break;
            case 6: spinner = PropellerCap(b); break;
            case 7: Cowboy(b); break;
            case 8: Chef(b); break;
            case 9: Witch(b); break;
            case 10: Bunny(b); break;
            default: Duck(b); break;
        }
        return (b.ToMesh(), spinner);
    }

    private static readonly Color White = Color.FromHex("#F7F7F2");
    private static readonly Color Gold = Color.FromHex("#FFC928");

    private static void Cap(ColorMeshBuilder b)
    {
        var red = Color.FromHex("#E8413C");
        b.At(Vector3.Zero);
        Dome(b, 0.44f, 0.34f, 5, 16, red);
        Brim(b, 0.43f, 0.46f, 0f, 0.05f, 16, ColorMeshBuilder.Shade(red, 0.8f));
        // The visor juts out forward, tipped down a little.
        b.At(new Vector3(0f, 0.03f, 0.42f), new Vector3(8f, 0f, 0f));
        b.Box(new Vector3(0.62f, 0.04f, 0.36f), ColorMeshBuilder.Shade(red, 0.85f), ColorMeshBuilder.Shade(red, 0.95f), bottom: true);
        b.At(new Vector3(0f, 0.34f, 0f));
        Ball(b, 0.05f, White, 4, 8);
        b.At(new Vector3(0f, 0.16f, 0.41f), new Vector3(-70f, 0f, 0f));
        b.Box(new Vector3(0.2f, 0.02f, 0.12f), White, White);
    }

    private static void PartyCone(ColorMeshBuilder b)
    {
        var blue = Color.FromHex("#3FB6F2");
        var pink = Color.FromHex("#FF5FA8");
        b.At(Vector3.Zero);
        const int bands = 5;
        float h = 1.0f, r = 0.38f;
        for (int i = 0; i < bands; i++)
        {
            // Each band starts at the height and radius where the last one ended, so the cone has
            // no gaps. Band 1 runs from y 0.2 to 0.4 while its radius falls from 0.304 to 0.228;
            // the last band closes to a point at y 1.
            float y0 = h * i / bands, y1 = h * (i + 1) / bands;
            Span<Vector2> p = [new(r * (1 - y0 / h), y0), new(r * (1 - y1 / h), y1)];
            Lathe(b, p, 14, i % 2 == 0 ? blue : pink);
        }
        // A flat profile from the axis out to the cone's radius closes the underside, which the
        // bands leave open.
        Span<Vector2> bottom = [new(0f, 0f), new(r, 0f)];
        Lathe(b, bottom, 14, blue);
        b.At(new Vector3(0f, h, 0f));
        Ball(b, 0.1f, Gold, 5, 10);
        Brim(b.At(Vector3.Zero), r - 0.01f, r + 0.03f, 0f, 0.06f, 14, Gold);
    }

    private static void Crown(ColorMeshBuilder b)
    {
        var red = Color.FromHex("#C2183A");
        b.At(Vector3.Zero);
        // Profile points are (radius, height). This one goes up the outside, across the rim and
        // down the inside, giving the band a visible thickness; the red dome then uses the inner
        // radius, 0.37, to fill it.
        Span<Vector2> band = [new(0.38f, 0f), new(0.42f, 0f), new(0.42f, 0.24f), new(0.37f, 0.24f), new(0.37f, 0.01f)];
        Lathe(b, band, 18, Gold);
        Dome(b, 0.37f, 0.28f, 4, 14, red);
        const int spikes = 6;
        for (int i = 0; i < spikes; i++)
        {
            float a = i * MathF.Tau / spikes;
            // Radius 0.395 is the middle of the band's wall, and y 0.23 sinks the spike 0.01 below
            // the rim at 0.24 so that no gap shows.
            var at = new Vector3(MathF.Sin(a) * 0.395f, 0.23f, MathF.Cos(a) * 0.395f);
            b.At(at);
            b.Prism(0.075f, 0f, 0.24f, 6, Gold, Gold);
            b.At(at + new Vector3(0f, 0.25f, 0f));
            Ball(b, 0.035f, Gold, 3, 6);
            // Half a step of extra angle, 30 degrees, puts each gem between two spikes; 0.425 lies
            // just outside the band's 0.42, so more than half of the ball stands out.
            b.At(new Vector3(MathF.Sin(a + MathF.PI / spikes) * 0.425f, 0.12f, MathF.Cos(a + MathF.PI / spikes) * 0.425f));
            Ball(b, 0.045f, i % 2 == 0 ? Color.FromHex("#2FCB62") : Color.FromHex("#2F8CFF"), 3, 6);
        }
    }

    private static void TopHat(ColorMeshBuilder b)
    {
        var black = Color.FromHex("#26262E");
        b.At(Vector3.Zero);
        Brim(b, 0.2f, 0.56f, 0f, 0.04f, 20, black, lift: 0.03f);
        Span<Vector2> crown = [new(0f, 0.01f), new(0.32f, 0.01f), new(0.34f, 0.72f), new(0f, 0.72f)];
        Lathe(b, crown, 20, black);
        // The ribbon widens with the crown, keeping its outer side about 0.014 beyond the wall:
        // 0.335 against 0.321 at y 0.05. Changing the crown's slope means changing these radii as
        // well.
        Span<Vector2> ribbon = [new(0.325f, 0.05f), new(0.335f, 0.05f), new(0.34f, 0.19f), new(0.33f, 0.19f)];
        Lathe(b, ribbon, 20, Color.FromHex("#D63A3A"));
    }

    private static void Horns(ColorMeshBuilder b)
    {
        var steel = Color.FromHex("#AEB4BE");
        var leather = Color.FromHex("#7A4A24");
        var bone = Color.FromHex("#F3E9CF");
        b.At(Vector3.Zero);
        Dome(b, 0.43f, 0.38f, 5, 16, steel);
        Brim(b, 0.42f, 0.47f, 0f, 0.08f, 16, leather);
        Span<Vector2> ridge = [new(0.05f, 0.36f), new(0.05f, 0.42f), new(0f, 0.42f)];
        Lathe(b, ridge, 8, steel);
        foreach (float side in new[] { -1f, 1f })
        {
            var spine = new List<Vector3>();
            for (int i = 0; i <= 6; i++)
            {
                float t = i / 6f;
                // The squared term makes the horn leave the helmet almost sideways and then curve
                // up: y is 0.2 at the root, 0.325 halfway and 0.7 at the tip. The sign of side
                // mirrors x alone.
                spine.Add(new Vector3(side * (0.36f + 0.34f * t), 0.2f + 0.5f * t * t, 0.04f - 0.08f * t));
            }
            b.At(Vector3.Zero);
            BentCone(b, spine, 0.1f, 8, bone);
        }
    }

    private static void Halo(ColorMeshBuilder b)
    {
        var glow = Color.FromHex("#FFE36B");
        b.At(Vector3.Zero);
        Torus(b, 0.36f, 0.06f, 0.62f, 24, 8, glow);
        Torus(b, 0.36f, 0.025f, 0.62f, 24, 6, Color.FromHex("#FFF8D0"));
        // A few sparkles floating under the ring.
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.Tau / 4 + 0.4f;
            // At takes its angles in degrees, so 57.3 converts a from radians.
            b.At(new Vector3(MathF.Sin(a) * 0.3f, 0.3f + 0.08f * (i % 2), MathF.Cos(a) * 0.3f), new Vector3(45f, a * 57.3f, 45f));
            b.Box(new Vector3(0.05f), Color.FromHex("#FFF8D0"), Color.FromHex("#FFF8D0"), bottom: true);
        }
    }

    private static Mesh PropellerCap(ColorMeshBuilder b)
    {
        var blue = Color.FromHex("#3D7BEA");
        var yellow = Color.FromHex("#FFD23F");
        b.At(Vector3.Zero);
        Dome(b, 0.42f, 0.4f, 5, 16, blue);
        Brim(b, 0.41f, 0.45f, 0f, 0.06f, 16, yellow);
        b.At(new Vector3(0f, 0.02f, 0.4f), new Vector3(6f, 0f, 0f));
        b.Box(new Vector3(0.5f, 0.035f, 0.26f), yellow, yellow, bottom: true);
        b.At(new Vector3(0f, 0.38f, 0f));
        // The post's height is worked out from PropellerHub, 0.5 - 0.38 = 0.12, so it still
        // reaches the propeller if the hub is moved up or down.
        b.Prism(0.025f, 0.025f, PropellerHub.Y - 0.38f, 6, Color.FromHex("#8A8F99"), Color.FromHex("#8A8F99"));
        // Built around its own origin, the point it spins about; Build moves it to the hub. Each
        // blade is pitched first and then moved out, so it tilts about its own length. The pitches
        // are opposite so that half a turn carries one blade onto the other's place and tilt.
        return Mesh.Combine(
        [
            (Mesh.Box(0.42f, 0.11f, 0.025f), Matrix4x4.CreateRotationX(0.25f) * Matrix4x4.CreateTranslation(0.23f, 0f, 0f), Color.FromHex("#E8413C")),
            (Mesh.Box(0.42f, 0.11f, 0.025f), Matrix4x4.CreateRotationX(-0.25f) * Matrix4x4.CreateTranslation(-0.23f, 0f, 0f), yellow),
            (Mesh.Sphere(0.05f, 6, 8), Matrix4x4.Identity, Color.FromHex("#2FCB62")),
        ], "Propeller");
    }

    private static void Cowboy(ColorMeshBuilder b)
    {
        var brown = Color.FromHex("#A86A36");
        b.At(Vector3.Zero);
        // The profile runs out along the underside and back along the top, and its rise from 0 at
        // radius 0.45 to 0.14 at 0.62 gives the turned-up edge.
        Span<Vector2> brim = [new(0.2f, 0.02f), new(0.45f, 0.0f), new(0.6f, 0.1f), new(0.62f, 0.14f), new(0.59f, 0.13f), new(0.45f, 0.04f), new(0.2f, 0.06f)];
        Lathe(b, brim, 20, brown);
        // The last point drops from 0.44 to 0.36 at the axis, which makes the dent in the top.
        Span<Vector2> crown = [new(0f, 0.04f), new(0.3f, 0.04f), new(0.32f, 0.3f), new(0.26f, 0.42f), new(0.12f, 0.44f), new(0f, 0.36f)];
        Lathe(b, crown, 20, ColorMeshBuilder.Shade(brown, 1.05f));
        Span<Vector2> band = [new(0.302f, 0.06f), new(0.312f, 0.06f), new(0.318f, 0.14f), new(0.308f, 0.14f)];
        Lathe(b, band, 20, Color.FromHex("#3A2414"));
    }

    private static void Chef(ColorMeshBuilder b)
    {
        var cream = Color.FromHex("#FFFFFF");
        b.At(Vector3.Zero);
        Span<Vector2> band = [new(0f, 0f), new(0.3f, 0f), new(0.32f, 0.28f), new(0f, 0.28f)];
        Lathe(b, band, 18, ColorMeshBuilder.Shade(cream, 0.95f));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6;
            // Centres on a ring of six are as far apart as the ring's radius, 0.22, so balls of
            // radius 0.2 overlap into one puff; the larger ball added afterwards fills the middle.
            b.At(new Vector3(MathF.Sin(a) * 0.22f, 0.38f, MathF.Cos(a) * 0.22f));
            Ball(b, 0.2f, cream);
        }
        b.At(new Vector3(0f, 0.48f, 0f));
        Ball(b, 0.24f, cream);
    }

    private static void Witch(ColorMeshBuilder b)
    {
        var purple = Color.FromHex("#7B3FC4");
        b.At(Vector3.Zero);
        Brim(b, 0.2f, 0.6f, 0f, 0.035f, 20, ColorMeshBuilder.Shade(purple, 0.8f), lift: 0.02f);
        var spine = new List<Vector3>();
        for (int i = 0; i <= 7; i++)
        {
            float t = i / 7f;
            // The cubed term keeps the lower cone nearly upright and bends the tip back: z is
            // about -0.04 halfway up and -0.35 at the end.
            spine.Add(new Vector3(0f, 0.03f + 0.95f * t, -0.35f * t * t * t));
        }
        BentCone(b, spine, 0.33f, 14, purple);
        Span<Vector2> band = [new(0.3f, 0.05f), new(0.32f, 0.05f), new(0.3f, 0.15f), new(0.28f, 0.15f)];
        Lathe(b, band, 16, Color.FromHex("#2FCB62"));
        // The buckle is centred on the band, whose outer radius at y 0.1 is 0.31.
        b.At(new Vector3(0f, 0.1f, 0.31f));
        b.Box(new Vector3(0.12f, 0.12f, 0.03f), Gold, Gold, bottom: true);
    }

    private static void Bunny(ColorMeshBuilder b)
    {
        var pink = Color.FromHex("#FF9CC8");
        b.At(Vector3.Zero);
        Torus(b, 0.32f, 0.045f, 0.03f, 20, 6, pink);
        foreach (float side in new[] { -1f, 1f })
        {
            // A ball of radius 1 takes its half-sizes from the scale, so the ear is an ellipsoid
            // 0.9 tall. The pink one reaches z 0.05 + 0.03 = 0.08 against the white one's 0.07,
            // before tilting, and so shows only in front.
            b.At(new Vector3(side * 0.17f, 0.48f, 0f), new Vector3(-6f, 0f, side * -12f), new Vector3(0.13f, 0.45f, 0.07f));
            Ball(b, 1f, White, 6, 10);
            b.At(new Vector3(side * 0.17f, 0.5f, 0.05f), new Vector3(-6f, 0f, side * -12f), new Vector3(0.07f, 0.35f, 0.03f));
            Ball(b, 1f, pink, 6, 10);
        }
    }

    private static void Duck(ColorMeshBuilder b)
    {
        var yellow = Color.FromHex("#FFD83A");
        var orange = Color.FromHex("#FF8A1F");
        // The height 0.24 equals the vertical half-size, so the body just rests on y = 0; change
        // the two together.
        b.At(new Vector3(0f, 0.24f, -0.05f), null, new Vector3(0.36f, 0.24f, 0.44f));
        Ball(b, 1f, yellow, 7, 12);
        b.At(new Vector3(0f, 0.28f, -0.45f), new Vector3(-35f, 0f, 0f), new Vector3(0.12f, 0.08f, 0.12f));
        Ball(b, 1f, yellow, 4, 8);
        b.At(new Vector3(0f, 0.6f, 0.2f));
        Ball(b, 0.21f, yellow, 7, 12);
        // The quarter turn points the cone's tip along +z and makes its local z vertical, so the
        // scale gives a beak that is wide (1.4) and flat (0.6). Its base at z 0.38 lies inside the
        // head, which reaches 0.41.
        b.At(new Vector3(0f, 0.56f, 0.38f), new Vector3(90f, 0f, 0f), new Vector3(1.4f, 1f, 0.6f));
        b.Prism(0.09f, 0f, 0.2f, 8, orange, orange);
        foreach (float side in new[] { -1f, 1f })
        {
            // The eye's centre is about 0.20 from the head's centre, just under the head's radius
            // of 0.21, so over half of the small ball stays visible.
            b.At(new Vector3(side * 0.1f, 0.67f, 0.36f));
            Ball(b, 0.035f, Color.FromHex("#1B1F3B"), 3, 6);
        }
    }
}
