/*
 * Turns prop kinds and city towers into simple shapes added to two shared mesh builders, one for
 * lit surfaces and one for glowing ones. Emit draws a random yaw, sets the placement, and either
 * builds the prop in its own switch or passes the kind on to EmitLocationProp. Building does the
 * same job for towers, with a yaw taken from a direction instead of chance. A shape uses the
 * placement in force when it is added, so the placement must be set first, and both entry points
 * put it back to identity before they return. Variation comes from the caller's random source,
 * which makes the order of draws part of the result.
 */
using System.Numerics;
using Vexa.Engine;

namespace Vexa.Content.Scenery;

/// <summary>
/// Low-poly props drawn into a section's shared meshes: each shape stands on its local origin, is placed
/// by the builder's placement and returns the radius of its footprint.
/// </summary>
public static partial class PropMeshes
{
    /// <summary>
    /// Uses one draw. The array must hold at least one colour, as there is no index to take from an
    /// empty one. A colour listed twice has two chances: the night city's window lights name the
    /// same yellow in two of five places.
    /// </summary>
    private static Color Pick(Color[] colors, SceneryRandom rng) => colors[rng.Range(0, colors.Length)];

    /// <summary>
    /// The order matters, since the left matrix acts first: the prop is scaled and turned about its
    /// own base and only then moved. Moving first would scale and turn the position too, so at x =
    /// 10 with scale 2 it would land 20 units out.
    /// </summary>
    private static Matrix4x4 Place(Vector3 at, float yaw, float scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at);

    /// <summary>Draws one prop at <paramref name="at"/>; lit parts into <paramref name="lit"/>, glowing ones into <paramref name="glow"/>.</summary>
    /// <remarks>A <paramref name="coarse"/> prop (far from the road) is drawn with fewer faces.</remarks>
    public static float Emit(PropKind kind, Vector3 at, float scale, SceneryRandom rng, LocationStyle style, ColorMeshBuilder lit, ColorMeshBuilder glow, bool coarse = false)
    {
        // Drawn before the switch, so it uses up a number for every kind, even for the lamp post,
        // which ignores it.
        float yaw = rng.Range(0f, MathF.Tau);
        lit.Placement = Place(at, yaw, scale);
        float radius;
        switch (kind)
        {
            case PropKind.RoundTree:
            {
                var leaves = Pick(style.Foliage, rng);
                lit.Prism(0.32f, 0.22f, 2.4f, coarse ? 3 : 5, style.Wood, style.Wood, cap: false);
                // The crown's centre at 3.5 with a half height of 1.9 puts its underside near 1.6,
                // so the uncapped trunk of 2.4 ends inside it.
                lit.Placement = Matrix4x4.CreateTranslation(0, 3.5f, 0) * Place(at, yaw, scale);
                lit.Blob(new Vector3(2.1f, 1.9f, 2.1f), 0.16f, rng, leaves, coarse: coarse);
                // For a coarse tree the test stops before the chance is drawn, so fine and coarse
                // trees leave the random source in different states.
                if (!coarse && rng.Chance(0.4f))
                {
                    lit.Placement = Matrix4x4.CreateTranslation(0.9f, 4.9f, 0.3f) * Place(at, yaw, scale);
                    lit.Blob(new Vector3(1.3f, 1.2f, 1.3f), 0.18f, rng, ColorMeshBuilder.Shade(leaves, 1.08f));
                }
                radius = 2.3f * scale;
                break;
            }
            case PropKind.PineTree:
            {
                var needles = ColorMeshBuilder.Shade(Pick(style.Foliage, rng), 0.78f);
                lit.Prism(0.28f, 0.2f, 1.5f, coarse ? 3 : 5, style.Wood, style.Wood, cap: false);
                float y = 1.1f, r = 2.2f;
                int tiers = coarse ? 2 : 3;
                // Two wider and taller tiers stand in for three. The fine tree's tip is near 5.95
                // and the coarse one's near 6.4, so the outline stays about the same size.
                if (coarse) r *= 1.1f;
                for (int i = 0; i < tiers; i++)
                {
                    lit.Placement = Matrix4x4.CreateTranslation(0, y, 0) * Place(at, yaw, scale);
                    lit.Prism(r, 0f, r * (coarse ? 1.9f : 1.55f), coarse ? 5 : 7, ColorMeshBuilder.Shade(needles, 1f + i * 0.07f), needles, twist: i * 0.4f);
                    y += r * 0.78f; r *= 0.74f;
                }
                radius = 2.2f * scale;
                break;
            }
            case PropKind.Bush:
            {
                lit.Placement = Matrix4x4.CreateTranslation(0, 0.45f, 0) * Place(at, yaw, scale);
                // The colour is picked while the arguments are evaluated, before Blob can use the
                // random source for its own shape.
                lit.Blob(new Vector3(1.3f, 0.85f, 1.2f), 0.2f, rng, ColorMeshBuilder.Shade(Pick(style.Foliage, rng), 0.9f), flattenBelow: -0.4f, coarse: coarse);
                radius = 1.3f * scale;
                break;
            }
            case PropKind.Rock:
            {
                lit.Placement = Matrix4x4.CreateTranslation(0, 0.25f, 0) * Place(at, yaw, scale);
                lit.Blob(new Vector3(1.2f, 0.8f, 1f), 0.3f, rng, ColorMeshBuilder.Shade(style.Stone, rng.Range(0.85f, 1.1f)), flattenBelow: -0.35f, coarse: coarse);
                radius = 1.2f * scale;
                break;
            }
            case PropKind.Boulder:
            {
                lit.Placement = Matrix4x4.CreateTranslation(0, 0.8f, 0) * Place(at, yaw, scale);
                lit.Blob(new Vector3(2.6f, 2.1f, 2.3f), 0.25f, rng, ColorMeshBuilder.Shade(style.Stone, rng.Range(0.8f, 1.05f)), flattenBelow: -0.4f, coarse: coarse);
                radius = 2.6f * scale;
                break;
            }
            case PropKind.HayBale:
            {
                var straw = new Color(0.86f, 0.72f, 0.36f);
                lit.Prism(0.8f, 0.8f, 1.1f, coarse ? 5 : 7, straw, ColorMeshBuilder.Shade(straw, 1.12f));
                radius = 0.8f * scale;
                break;
            }
            case PropKind.Barn:
            {
                var red = new Color(0.7f, 0.2f, 0.16f); var roof = new Color(0.3f, 0.28f, 0.3f); var trim = new Color(0.95f, 0.93f, 0.88f);
                lit.Box(new Vector3(6f, 3.6f, 8.5f), red, red);
                // These half sizes must match the box above: 3 and 4.25 are half of 6 and 8.5, and
                // the eaves sit at the wall height of 3.6.
                PitchedRoof(lit, halfWidth: 3f, eave: 3.6f, halfLength: 4.25f, overhang: 0.3f, ridge: 6.2f, roof, 0.9f, red);
                // The door lies 0.02 outside the wall at 4.25 and just in front of the gable plane
                // at 4.26, so it is not hidden by either.
                lit.Quad(new Vector3(-1.2f, 0f, -4.27f), new Vector3(-1.2f, 2.6f, -4.27f), new Vector3(1.2f, 2.6f, -4.27f), new Vector3(1.2f, 0f, -4.27f), trim, -Vector3.UnitZ);
                radius = 5.4f * scale;
                break;
            }
            case PropKind.Cactus:
            {
                var green = Pick(style.Foliage, rng);
                float h = rng.Range(3.2f, 5f);
                lit.Prism(0.42f, 0.36f, h, coarse ? 4 : 6, green, ColorMeshBuilder.Shade(green, 1.1f));
                // The upper bound is exclusive, so a fine cactus has one or two arms.
                int arms = coarse ? 1 : rng.Range(1, 3);
                for (int i = 0; i < arms; i++)
                {
                    // The first arm goes to +x and a second to -x. The shortest stem of 3.2 still
                    // allows arm heights from 1.3 to 1.92, so the range never turns over.
                    float side = i == 0 ? 1f : -1f, y = rng.Range(1.3f, h * 0.6f), up = rng.Range(0.9f, 1.6f);
                    lit.Placement = Matrix4x4.CreateTranslation(side * 0.55f, y, 0) * Place(at, yaw, scale);
                    // The elbow runs from 0.1 to 1.0 along x and so starts inside the stem,
                    // leaving no gap.
                    lit.Box(new Vector3(0.9f, 0.5f, 0.5f), green, green);
                    lit.Placement = Matrix4x4.CreateTranslation(side * 0.85f, y + 0.3f, 0) * Place(at, yaw, scale);
                    lit.Prism(0.28f, 0.25f, up, 4, ColorMeshBuilder.Shade(green, 1.05f), ColorMeshBuilder.Shade(green, 1.15f));
                }
                radius = 1.3f * scale;
                break;
            }
            case PropKind.DeadBush:
            {
                lit.Placement = Matrix4x4.CreateTranslation(0, 0.35f, 0) * Place(at, yaw, scale);
                lit.Blob(new Vector3(0.9f, 0.6f, 0.9f), 0.45f, rng, new Color(0.55f, 0.42f, 0.26f), flattenBelow: -0.5f, coarse: true);
                radius = 0.9f * scale;
                break;
            }
            case PropKind.LampPost:
            {
                // Stands on the origin; its arm reaches toward local +x, where the lamp hangs.
                var metal = ColorMeshBuilder.Shade(style.RailPost, 1.2f);
                // Replaces the placement set above with a plain move, which drops yaw and scale.
                // The post therefore keeps the world's axes, and its radius below is not
                // multiplied by the scale.
                lit.Placement = Matrix4x4.CreateTranslation(at);
                lit.Prism(0.16f, 0.11f, 7.2f, 4, metal, metal, cap: false);
                radius = 0.3f;
                break;
            }
            default:
                radius = EmitLocationProp(kind, at, yaw, scale, rng, style, lit, glow, coarse);
                break;
        }
        // The builders are shared with later drawing, which must not inherit this prop's
        // placement. The cases leave the switch with break and not return so that they pass
        // through here.
        lit.Placement = Matrix4x4.Identity;
        glow.Placement = Matrix4x4.Identity;
        return radius;
    }

    /// <summary>
    /// A pitched roof along local z over walls of the given half sizes, its eaves <paramref name="overhang"/> beyond
    /// them, and the two gable ends filled in the wall colour.
    /// </summary>
    private static void PitchedRoof(ColorMeshBuilder lit, float halfWidth, float eave, float halfLength, float overhang, float ridge,
        Color roof, float farSideShade, Color gable)
    {
        // For the barn this gives 3.3, 4.5 and 4.26: the roof overhangs the walls on all sides,
        // while the gables sit 0.01 outside the end walls. The points are local, so the caller
        // must have set the placement already.
        float rx = halfWidth + overhang, rz = halfLength + 0.25f, gz = halfLength + 0.01f;
        Vector3 l0 = new(-rx, eave, -rz), l1 = new(-rx, eave, rz), r0 = new(rx, eave, -rz), r1 = new(rx, eave, rz);
        Vector3 t0 = new(0f, ridge, -rz), t1 = new(0f, ridge, rz);
        lit.Quad(l0, t0, t1, l1, roof, new Vector3(-1, 1, 0));
        lit.Quad(r0, t0, t1, r1, ColorMeshBuilder.Shade(roof, farSideShade), new Vector3(1, 1, 0));
        // The gable's peak stays 0.3 below the ridge, which keeps the triangle under the roof
        // slopes. The barn's ridge of 6.2 gives a peak at 5.9.
        lit.Triangle(new Vector3(-halfWidth, eave, -gz), new Vector3(0f, ridge - 0.3f, -gz), new Vector3(halfWidth, eave, -gz), gable, -Vector3.UnitZ);
        lit.Triangle(new Vector3(-halfWidth, eave, gz), new Vector3(0f, ridge - 0.3f, gz), new Vector3(halfWidth, eave, gz), gable, Vector3.UnitZ);
    }

    /// <summary>
    /// A tower standing on <paramref name="at"/> with its front toward <paramref name="front"/> (horizontal unit
    /// vector): a lit shell with a roof, glowing window bands on the front and the side facing -z, sometimes a sign.
    /// </summary>
    /// <remarks>A <paramref name="coarse"/> tower (in the back row) lights fewer windows.</remarks>
    public static void Building(Vector3 at, Vector3 front, Vector3 size, SceneryRandom rng, LocationStyle style, ColorMeshBuilder lit, ColorMeshBuilder glow, bool coarse = false)
    {
        // Gives the turn that carries local +z onto the front direction: a front of (1, 0, 0)
        // yields a quarter turn and (0, 0, 1) none.
        float yaw = MathF.Atan2(front.X, front.Z);
        var place = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at);
        var facade = Pick(style.Facades, rng);
        lit.Placement = place;
        lit.Box(size, facade, ColorMeshBuilder.Shade(facade, 0.7f));
        // Roof clutter.
        if (rng.Chance(0.7f))
        {
            // The centre moves at most a quarter of the size from the middle. Adding half the box,
            // 0.175 of the width or 0.15 of the depth, still leaves it inside the roof's edge.
            lit.Placement = Matrix4x4.CreateTranslation(rng.Range(-size.X * 0.25f, size.X * 0.25f), size.Y, rng.Range(-size.Z * 0.25f, size.Z * 0.25f)) * place;
            lit.Box(new Vector3(size.X * 0.35f, rng.Range(1.2f, 3f), size.Z * 0.3f), ColorMeshBuilder.Shade(facade, 0.85f), ColorMeshBuilder.Shade(facade, 0.6f));
        }
        lit.Placement = Matrix4x4.Identity;

        var light = Pick(style.WindowLights, rng);
        glow.Placement = place;
        // Local +z is the front; the building's x runs along the road.
        const float floor = 3.2f;
        // A height of 20 gives 18 / 3.2 = 5.6, cut to 5 floors, the top one lit from 14.4 to 15.9.
        // Very low buildings still get one row.
        int floors = Math.Max(1, (int)((size.Y - 2f) / floor));
        float hx = size.X * 0.5f, hz = size.Z * 0.5f;
        for (int f = 0; f < floors; f++)
        {
            float y0 = 1.6f + f * floor, y1 = y0 + 1.5f;
            // Front bands.
            if (coarse && f % 2 == 1) continue;
            // Bands keep 0.8 clear of both corners. The loop stops 1.6 before the far corner, so a
            // band cut short at the margin is still wider than 0.8.
            float x = -hx + 0.8f;
            int bands = 0;
            while (x < hx - 1.6f && bands++ < 2)
            {
                float w = rng.Range(2f, hx);
                float x1 = MathF.Min(x + w, hx - 0.8f);
                if (rng.Chance(0.58f))
                    glow.Quad(new Vector3(x, y0, hz + 0.04f), new Vector3(x, y1, hz + 0.04f), new Vector3(x1, y1, hz + 0.04f), new Vector3(x1, y0, hz + 0.04f),
                        ColorMeshBuilder.Shade(light, rng.Range(0.7f, 1f)), Vector3.UnitZ);
                // Moves on whether or not the band was lit, so an unlit one leaves a dark stretch
                // and still counts toward the limit of two.
                x = x1 + rng.Range(0.6f, 2f);
            }
            // One band on a side: the one the camera sees coming.
            if (!coarse && rng.Chance(0.35f))
            {
                float sideX = hx + 0.04f;
                // The same stretch is used on both the -x and the +x side, each with its own
                // brightness. It starts in the rear half and is cut 0.8 before the front corner.
                float z0 = rng.Range(-hz + 0.8f, 0f), z1 = MathF.Min(hz - 0.8f, z0 + rng.Range(2f, hz));
                glow.Quad(new Vector3(-sideX, y0, z0), new Vector3(-sideX, y1, z0), new Vector3(-sideX, y1, z1), new Vector3(-sideX, y0, z1),
                    ColorMeshBuilder.Shade(light, rng.Range(0.6f, 0.95f)), -Vector3.UnitX);
                glow.Quad(new Vector3(sideX, y0, z0), new Vector3(sideX, y1, z0), new Vector3(sideX, y1, z1), new Vector3(sideX, y0, z1),
                    ColorMeshBuilder.Shade(light, rng.Range(0.6f, 0.95f)), Vector3.UnitX);
            }
        }
        // The chance is tested before the height, so low buildings use up that draw too.
        if (rng.Chance(0.3f) && size.Y > 12f)
        {
            // A neon sign hanging on the front corner.
            var neon = style.GlowLeft != null && rng.Chance(0.5f) ? style.GlowLeft.Value : style.GlowRight ?? light;
            // The sign stays below the roof: its top is at least 1 under it, or at most 11.5 when
            // the 3.5 floor of the range applies, and the building is over 12 high. That floor
            // also keeps the range from turning over.
            float sx = rng.Chance(0.5f) ? -hx + 0.8f : hx - 0.8f, h = rng.Range(4f, 8f), y = rng.Range(3f, MathF.Max(3.5f, size.Y - h - 1f));
            glow.Placement = Matrix4x4.CreateTranslation(sx, y, hz + 0.5f) * place;
            glow.Box(new Vector3(0.9f, h, 0.4f), neon, neon);
        }
        if (rng.Chance(0.35f))
        {
            // A red beacon on the roof.
            glow.Placement = Matrix4x4.CreateTranslation(0, size.Y + 2.5f, 0) * place;
            glow.Box(new Vector3(0.5f, 0.5f, 0.5f), new Color(1f, 0.15f, 0.1f), new Color(1f, 0.15f, 0.1f));
            lit.Placement = Matrix4x4.CreateTranslation(0, size.Y, 0) * place;
            lit.Prism(0.08f, 0.06f, 2.5f, 4, ColorMeshBuilder.Shade(facade, 0.8f), ColorMeshBuilder.Shade(facade, 0.8f));
            // The lit placement was already reset before the windows, but the mast has changed it
            // again.
            lit.Placement = Matrix4x4.Identity;
        }
        glow.Placement = Matrix4x4.Identity;
    }
}
