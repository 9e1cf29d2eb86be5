/*
 * Draws the props that the general prop switch does not handle itself, reached through the default
 * case of Emit. Each case moves the builder's placement to a spot in the prop's local space, adds
 * a simple shape there and repeats, so a shape lands wherever the last assignment put it. Solid
 * parts go to the lit builder and lamps or windows to the glow builder. Each case returns a
 * footprint radius multiplied by the scale. Placements are left as they are at the end, because
 * Emit resets both builders once the call returns.
 */
using System.Numerics;
using Vexa.Engine;

namespace Vexa.Content.Scenery;

/// <summary>The props of the desert, the snowy pass and the coast.</summary>
public static partial class PropMeshes
{
    /// <summary>
    /// Takes the yaw that Emit has already drawn and does not draw another. The random source is
    /// shared with whatever is drawn next, so adding, removing or reordering a draw here changes
    /// every later prop from the same source. Coarse variants that loop fewer times also draw fewer
    /// numbers.
    /// </summary>
    private static float EmitLocationProp(PropKind kind, Vector3 at, float yaw, float scale, SceneryRandom rng, LocationStyle style,
        ColorMeshBuilder lit, ColorMeshBuilder glow, bool coarse)
    {
        var place = Place(at, yaw, scale);
        // The left matrix acts first, so the offset is in unscaled local units and is then scaled,
        // turned and moved with the prop. Up(0, 2, 0) at scale 1.5 ends 3 units above the prop's
        // base.
        Matrix4x4 Up(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z) * place;
        switch (kind)
        {
            case PropKind.MesaRock:
            {
                // A flat-topped butte: stacked bands of rock, each a little narrower, with a cap.
                float h = 0f, r = rng.Range(6.5f, 9f);
                // Two or three bands of 4 to 7 units make a fine butte 12 to 21 units high, a
                // coarse one 8 to 14.
                int bands = coarse ? 2 : 3;
                for (int i = 0; i < bands; i++)
                {
                    float bh = rng.Range(4f, 7f);
                    var band = i % 2 == 0 ? style.Stone : ColorMeshBuilder.Shade(style.GroundHigh, 1.05f);
                    lit.Placement = Up(0, h, 0);
                    lit.Prism(r, r * 0.9f, bh, coarse ? 6 : 9, band, ColorMeshBuilder.Shade(style.GroundAccent, 1.1f), twist: i * 0.3f);
                    // Each band starts at the height and radius where the last one ended, so the
                    // sides join. A first radius of 8 gives 8 to 7.2, then 7.2 to 6.48, then 6.48
                    // to about 5.83.
                    h += bh; r *= 0.9f;
                }
                // Uses the upper end of the radius range and not the radius drawn, so the
                // footprint covers the widest possible base.
                return 9f * scale;
            }
            case PropKind.DuneGrass:
            {
                var tuft = ColorMeshBuilder.Shade(Pick(style.Foliage, rng), rng.Range(0.9f, 1.1f));
                int blades = coarse ? 3 : 5;
                for (int i = 0; i < blades; i++)
                {
                    // Spaces the blades evenly and adds up to 0.5 radians, less than the gap of
                    // about 1.26 for five blades, so no blade overtakes the next.
                    float a = i * MathF.Tau / blades + rng.Range(0f, 0.5f);
                    // Tilts by about 20 degrees first and turns afterwards. With the order
                    // reversed, all blades of a tuft would lean the same way.
                    lit.Placement = Matrix4x4.CreateRotationZ(0.35f) * Matrix4x4.CreateRotationY(a) * Up(0, 0, 0);
                    lit.Prism(0.12f, 0f, rng.Range(0.7f, 1.2f), 3, tuft, tuft);
                }
                return 0.7f * scale;
            }
            case PropKind.SnowPine:
            {
                // A pine with snow lying on each tier.
                var needles = ColorMeshBuilder.Shade(Pick(style.Foliage, rng), 0.8f);
                var snow = new Color(0.95f, 0.97f, 1f);
                lit.Placement = place;
                // The trunk ends at 1.4, inside the first tier that starts at 1, so its open top
                // stays hidden.
                lit.Prism(0.28f, 0.2f, 1.4f, coarse ? 3 : 5, style.Wood, style.Wood, cap: false);
                float y = 1f, r = 2.3f;
                int tiers = coarse ? 2 : 3;
                for (int i = 0; i < tiers; i++)
                {
                    lit.Placement = Up(0, y, 0);
                    lit.Prism(r, 0f, r * 1.5f, coarse ? 5 : 7, needles, needles, twist: i * 0.4f);
                    // Snow starts 0.55 r up the tier and is 0.95 r high, so it ends at 1.5 r,
                    // level with the tip of the needles. Change these factors together.
                    lit.Placement = Up(0, y + r * 0.55f, 0);
                    lit.Prism(r * 0.62f, 0f, r * 0.95f, coarse ? 5 : 7, snow, snow, twist: i * 0.4f + 0.2f);
                    // The step up uses the old radius, before it shrinks: the tiers start at 1,
                    // 2.84 and about 4.16, each below the tip of the one before.
                    y += r * 0.8f; r *= 0.72f;
                }
                return 2.3f * scale;
            }
            case PropKind.Cabin:
            {
                var logs = style.Wood; var roof = new Color(0.93f, 0.95f, 0.98f);
                lit.Placement = place;
                lit.Box(new Vector3(5f, 2.8f, 6.5f), logs, logs);
                // The half sizes repeat the box above, 5 by 6.5 with walls 2.8 high; change both
                // together.
                PitchedRoof(lit, halfWidth: 2.5f, eave: 2.8f, halfLength: 3.25f, overhang: 0.4f, ridge: 4.9f, roof, 0.92f, logs);
                lit.Placement = Up(1.2f, 3.4f, 1.5f);
                lit.Box(new Vector3(0.6f, 2.2f, 0.6f), style.Stone, style.Stone);
                // A warm lit window on each long side.
                glow.Placement = place;
                var lamp = new Color(1f, 0.78f, 0.42f);
                // The windows stand 0.02 outside the walls at 2.5, so the two surfaces do not
                // fight for the same depth.
                glow.Quad(new Vector3(-2.52f, 1f, -0.8f), new Vector3(-2.52f, 2f, -0.8f), new Vector3(-2.52f, 2f, 0.8f), new Vector3(-2.52f, 1f, 0.8f), lamp, -Vector3.UnitX);
                glow.Quad(new Vector3(2.52f, 1f, -0.8f), new Vector3(2.52f, 2f, -0.8f), new Vector3(2.52f, 2f, 0.8f), new Vector3(2.52f, 1f, 0.8f), lamp, Vector3.UnitX);
                return 4.5f * scale;
            }
            case PropKind.Snowman:
            {
                var snow = new Color(0.96f, 0.97f, 1f);
                lit.Placement = Up(0, 0.55f, 0);
                lit.Blob(new Vector3(0.75f), 0.05f, rng, snow, coarse: coarse);
                lit.Placement = Up(0, 1.45f, 0);
                lit.Blob(new Vector3(0.5f), 0.05f, rng, snow, coarse: coarse);
                lit.Placement = Up(0, 2.05f, 0);
                lit.Blob(new Vector3(0.34f), 0.05f, rng, snow, coarse: true);
                // A quarter turn about x lays the upright cone along local +z. It starts at 0.3,
                // inside the head of radius 0.34, and its tip reaches 0.65.
                lit.Placement = Matrix4x4.CreateRotationX(MathF.PI / 2) * Up(0, 2.05f, 0.3f);
                lit.Prism(0.07f, 0f, 0.35f, 4, new Color(0.95f, 0.5f, 0.1f), new Color(0.95f, 0.5f, 0.1f));
                return 0.9f * scale;
            }
            case PropKind.Palm:
            {
                // A curved trunk of leaning segments and a crown of drooping fronds.
                var bark = ColorMeshBuilder.Shade(style.Wood, rng.Range(0.9f, 1.1f));
                var frond = Pick(style.Foliage, rng);
                float lean = rng.Range(0.08f, 0.22f);
                var top = Vector3.Zero;
                int segs = coarse ? 3 : 5;
                for (int i = 0; i < segs; i++)
                {
                    float seg = 7f / segs;
                    // Each segment leans more than the last and starts at the point reached so
                    // far. That point is kept in local units, so the prop's own placement comes
                    // last.
                    lit.Placement = Matrix4x4.CreateRotationX(lean * (i + 1) * 0.5f) * Matrix4x4.CreateTranslation(top) * place;
                    lit.Prism(0.3f - i * 0.03f, 0.27f - i * 0.03f, seg, coarse ? 4 : 5, bark, bark, cap: false);
                    // Moves the point to the segment's upper end only after drawing it; the crown
                    // then uses the final value.
                    top += Vector3.Transform(new Vector3(0, seg, 0), Matrix4x4.CreateRotationX(lean * (i + 1) * 0.5f));
                }
                int fronds = coarse ? 5 : 7;
                for (int i = 0; i < fronds; i++)
                {
                    float a = i * MathF.Tau / fronds + rng.Range(0f, 0.4f);
                    // 0.62 of a half turn is about 112 degrees, which takes an upright frond some
                    // 22 degrees below level. Only then is it turned to its place in the ring and
                    // lifted to the trunk's end.
                    lit.Placement = Matrix4x4.CreateRotationX(MathF.PI * 0.62f) * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(top) * place;
                    lit.Box(new Vector3(0.7f, 3.4f, 0.08f), ColorMeshBuilder.Shade(frond, rng.Range(0.85f, 1.1f)), frond);
                }
                return 1.6f * scale;
            }
            case PropKind.BeachHut:
            {
                var paint = Pick(style.Facades, rng); var white = new Color(0.96f, 0.95f, 0.92f);
                lit.Placement = place;
                lit.Box(new Vector3(3f, 2.6f, 3f), paint, white);
                lit.Placement = Up(0, 2.6f, 0);
                // The eighth of a turn lines the four-sided roof up with the square walls.
                lit.Prism(2.4f, 0f, 1.4f, 4, white, white, twist: MathF.PI / 4);
                lit.Placement = Up(0, 0.9f, 1.52f);
                lit.Box(new Vector3(1f, 1.6f, 0.04f), ColorMeshBuilder.Shade(paint, 0.6f), white);
                return 2.6f * scale;
            }
            case PropKind.Parasol:
            {
                var cloth = Pick(style.Facades, rng);
                lit.Placement = place;
                lit.Prism(0.05f, 0.05f, 2.2f, 3, Color.White, Color.White, cap: false);
                lit.Placement = Up(0, 2f, 0);
                lit.Prism(1.3f, 0f, 0.6f, coarse ? 5 : 8, cloth, cloth);
                lit.Placement = Up(0.9f, 0f, 0.3f);
                lit.Box(new Vector3(0.7f, 0.12f, 1.8f), new Color(0.95f, 0.95f, 0.9f), new Color(0.95f, 0.95f, 0.9f));
                return 1.3f * scale;
            }
            case PropKind.Boat:
            {
                // A small hull with a cabin and a mast, floating on the water.
                var hull = Pick(style.Facades, rng); var white = new Color(0.95f, 0.95f, 0.93f);
                // The hull sinks 0.3 below the given point, which serves as the water line, and
                // its deck lies at 0.7, where the cabin and mast stand.
                lit.Placement = Up(0, -0.3f, 0);
                lit.Box(new Vector3(2.2f, 1f, 6f), hull, white);
                // A square of side 1.55 turned by 45 degrees is about 2.19 across, nearly the
                // hull's 2.2, so it forms a pointed bow ending near z = 4.1.
                lit.Placement = Matrix4x4.CreateRotationY(MathF.PI / 4) * Up(0, -0.3f, 3f);
                lit.Box(new Vector3(1.55f, 1f, 1.55f), hull, white);
                lit.Placement = Up(0, 0.7f, -0.8f);
                lit.Box(new Vector3(1.6f, 1f, 2f), white, ColorMeshBuilder.Shade(white, 0.9f));
                if (!coarse)
                {
                    lit.Placement = Up(0, 0.7f, 1f);
                    lit.Prism(0.06f, 0.05f, 5f, 3, white, white);
                    glow.Placement = Up(0, 5.6f, 1f);
                    glow.Box(new Vector3(0.25f, 0.25f, 0.25f), new Color(1f, 0.85f, 0.5f), new Color(1f, 0.85f, 0.5f));
                }
                return 3.2f * scale;
            }
            case PropKind.Crane:
            {
                // A harbour crane: four legs, a machine house and a long boom out over the water.
                var steel = new Color(0.85f, 0.32f, 0.18f);
                for (int i = 0; i < 4; i++)
                {
                    // Gives the corners (-2, -2), (2, -2), (-2, 2) and (2, 2) for i from 0 to 3.
                    float x = i % 2 == 0 ? -2f : 2f, z = i < 2 ? -2f : 2f;
                    lit.Placement = Up(x, 0, z);
                    lit.Box(new Vector3(0.4f, 9f, 0.4f), steel, steel);
                }
                lit.Placement = Up(0, 9f, 0);
                lit.Box(new Vector3(5f, 3f, 5f), steel, ColorMeshBuilder.Shade(steel, 1.1f));
                // The 20 unit boom is centred at z = 8 and so runs from -2 to 18, far beyond the
                // returned radius of 4, which spans only the legs and the house.
                lit.Placement = Up(0, 11f, 8f);
                lit.Box(new Vector3(0.8f, 0.8f, 20f), steel, steel);
                if (!coarse)
                {
                    glow.Placement = Up(0, 12.2f, 0);
                    glow.Box(new Vector3(0.4f, 0.4f, 0.4f), new Color(1f, 0.2f, 0.1f), new Color(1f, 0.2f, 0.1f));
                }
                return 4f * scale;
            }
            case PropKind.Lighthouse:
            {
                var white = new Color(0.96f, 0.95f, 0.92f); var red = new Color(0.8f, 0.16f, 0.14f);
                float y = 0f;
                for (int i = 0; i < 4; i++)
                {
                    lit.Placement = Up(0, y, 0);
                    // Each band's top radius equals the next one's bottom radius: 1.8, 1.55, 1.3,
                    // 1.05 and finally 0.8. Four bands of 3 put the lamp at 12 and the roof at
                    // 13.2.
                    lit.Prism(1.8f - i * 0.25f, 1.55f - i * 0.25f, 3f, coarse ? 6 : 10, i % 2 == 0 ? white : red, white);
                    y += 3f;
                }
                glow.Placement = Up(0, y, 0);
                glow.Prism(0.9f, 0.9f, 1.2f, 8, new Color(1f, 0.92f, 0.6f), new Color(1f, 0.92f, 0.6f));
                lit.Placement = Up(0, y + 1.2f, 0);
                lit.Prism(1.2f, 0f, 1.2f, 8, red, red);
                return 3f * scale;
            }
            default:
                // A kind handled by neither switch draws nothing and reports a zero radius instead
                // of failing.
                return 0f;
        }
    }
}
