using System.Numerics;
using Vexa.Content.Scenery;
using Vexa.Engine;

namespace Vexa.Content.Hats;

/// <summary>Shape helpers for the hats: turned profiles, bent cones and placed parts, all flat-shaded with colours per face.</summary>
internal static class HatShapes
{
    /// <summary>
    /// Turns a profile of (radius, height) points about the y axis. Walk the outside from the bottom up, so that
    /// the faces look outward: out along an underside, up an edge, back in along a top.
    /// </summary>
    public static void Lathe(ColorMeshBuilder b, ReadOnlySpan<Vector2> profile, int segments, Color color, float shadeTop = 1f)
    {
        for (int i = 0; i + 1 < profile.Length; i++)
        {
            var p0 = profile[i]; var p1 = profile[i + 1];
            var d = p1 - p0;
            var n = new Vector2(d.Y, -d.X); // outward in the profile plane
            float k = 0.92f + 0.08f * (n.Y / MathF.Max(1e-5f, n.Length())) * shadeTop;
            var c = ColorMeshBuilder.Shade(color, k);
            for (int s = 0; s < segments; s++)
            {
                float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
                var r0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)); var r1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
                var mid = Vector3.Normalize(r0 + r1);
                var outward = mid * n.X + Vector3.UnitY * n.Y;
                b.Quad(r0 * p0.X + Vector3.UnitY * p0.Y, r0 * p1.X + Vector3.UnitY * p1.Y,
                       r1 * p1.X + Vector3.UnitY * p1.Y, r1 * p0.X + Vector3.UnitY * p0.Y, c, outward);
            }
        }
    }

    /// <summary>A half ball of the given radii standing on y = 0 (a dome), with a flat underside.</summary>
    public static void Dome(ColorMeshBuilder b, float radius, float height, int rings, int segments, Color color)
    {
        Span<Vector2> p = stackalloc Vector2[rings + 2];
        p[0] = new Vector2(0, 0);
        for (int i = 0; i <= rings; i++)
        {
            float a = i * MathF.PI * 0.5f / rings;
            p[i + 1] = new Vector2(radius * MathF.Cos(a), height * MathF.Sin(a));
        }
        Lathe(b, p, segments, color);
    }

    /// <summary>A flat ring from the inner to the outer radius at one height, both faces, with a rim of the given thickness.</summary>
    public static void Brim(ColorMeshBuilder b, float inner, float outer, float y, float thickness, int segments, Color color, float lift = 0f)
    {
        Span<Vector2> p = [new(inner, y), new(outer, y + lift), new(outer, y + lift + thickness), new(inner, y + thickness)];
        Lathe(b, p, segments, color);
    }

    /// <summary>A ring of a round tube (a torus) about the y axis.</summary>
    public static void Torus(ColorMeshBuilder b, float ringRadius, float tubeRadius, float y, int ringSegments, int tubeSegments, Color color)
    {
        Span<Vector2> p = stackalloc Vector2[tubeSegments + 1];
        for (int i = 0; i <= tubeSegments; i++)
        {
            // Counter-clockwise in the (radius, height) plane, starting at the bottom: the faces look outward.
            float a = -MathF.PI * 0.5f + i * MathF.Tau / tubeSegments;
            p[i] = new Vector2(ringRadius + tubeRadius * MathF.Cos(a), y + tubeRadius * MathF.Sin(a));
        }
        Lathe(b, p, ringSegments, color, shadeTop: 0.5f);
    }

    /// <summary>
    /// A cone bent along a curve: rings of shrinking radius placed along <paramref name="spine"/>, each across the
    /// curve's direction, closed by a tip at the last point.
    /// </summary>
    public static void BentCone(ColorMeshBuilder b, IReadOnlyList<Vector3> spine, float baseRadius, int segments, Color color)
    {
        int n = spine.Count;
        var rings = new Vector3[n][];
        for (int i = 0; i < n; i++)
        {
            var dir = i == 0 ? spine[1] - spine[0] : i == n - 1 ? spine[i] - spine[i - 1] : spine[i + 1] - spine[i - 1];
            dir = Vector3.Normalize(dir);
            var side = MathF.Abs(dir.Y) < 0.95f ? Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY)) : Vector3.UnitX;
            var up = Vector3.Cross(side, dir);
            float r = baseRadius * (1f - i / (float)(n - 1));
            rings[i] = new Vector3[segments];
            for (int s = 0; s < segments; s++)
            {
                float a = s * MathF.Tau / segments;
                rings[i][s] = spine[i] + (side * MathF.Cos(a) + up * MathF.Sin(a)) * r;
            }
        }
        for (int i = 0; i + 1 < n; i++)
            for (int s = 0; s < segments; s++)
            {
                int t = (s + 1) % segments;
                var a = rings[i][s]; var c = rings[i + 1][t];
                var mid = (rings[i][s] + rings[i][t] + rings[i + 1][s] + rings[i + 1][t]) * 0.25f;
                var axis = (spine[i] + spine[i + 1]) * 0.5f;
                var col = ColorMeshBuilder.Shade(color, 0.9f + 0.1f * MathF.Sin(s * MathF.Tau / segments));
                b.Quad(a, rings[i + 1][s], c, rings[i][t], col, mid - axis);
            }
        // The base cap, looking back along the curve.
        var back = spine[0] - spine[1];
        for (int s = 0; s < segments; s++)
            b.Triangle(spine[0], rings[0][s], rings[0][(s + 1) % segments], color, back);
    }

    /// <summary>Places the next shapes at a point, turned and scaled; returns the builder for chaining.</summary>
    public static ColorMeshBuilder At(this ColorMeshBuilder b, Vector3 position, Vector3? euler = null, Vector3? scale = null)
    {
        b.Placement = Matrix4x4.CreateScale(scale ?? Vector3.One)
            * Matrix4x4.CreateFromQuaternion(euler is Vector3 e ? Quat.Euler(e) : Quaternion.Identity)
            * Matrix4x4.CreateTranslation(position);
        return b;
    }

    /// <summary>A low-poly ball centred on the local origin, smooth enough for the small parts of a hat.</summary>
    public static void Ball(ColorMeshBuilder b, float radius, Color color, int rings = 6, int segments = 10)
    {
        for (int r = 0; r < rings; r++)
        {
            float t0 = r * MathF.PI / rings, t1 = (r + 1) * MathF.PI / rings;
            for (int s = 0; s < segments; s++)
            {
                float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
                Vector3 P(float t, float a) => new(MathF.Sin(t) * MathF.Sin(a) * radius, MathF.Cos(t) * radius, MathF.Sin(t) * MathF.Cos(a) * radius);
                var p00 = P(t0, a0); var p01 = P(t0, a1); var p10 = P(t1, a0); var p11 = P(t1, a1);
                var mid = (p00 + p01 + p10 + p11) * 0.25f;
                var c = ColorMeshBuilder.Shade(color, 0.9f + 0.1f * MathF.Cos((t0 + t1) * 0.5f));
                b.Quad(p00, p10, p11, p01, c, mid);
            }
        }
    }
}
