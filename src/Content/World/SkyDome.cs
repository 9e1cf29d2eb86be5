/*
 * Draws the sky as one vertex-coloured mesh that stays centred on the main camera. The first
 * LateUpdate adds the renderer with a mesh from BuildMesh, which calls Make for a style name it
 * has not met, and every LateUpdate then moves and scales the dome through Follow. Make appends
 * the gradient shell, the horizon shapes, the sun or moon and the stars to the same vertex, colour
 * and triangle lists, placing the later shapes inside the shell so that they cover it. Its random
 * draws are seeded from the style's name, so a style gets the same sky on each run.
 */
using System.Numerics;
using Vexa.Engine;

namespace Vexa.Content.Scenery;

/// <summary>
/// A glowing dome around the main camera: the sky's gradient from the fog colour at the horizon to the
/// zenith, the location's far horizon (mountains, mesas or a skyline), the sun or moon and, at night, stars.
/// It follows the camera so it always looks infinitely far, and stays inside the camera's far plane.
/// </summary>
public sealed class SkyDome : Component
{
    public const float Radius = 850f;

    /// <summary>
    /// Set this before the first LateUpdate: the mesh is picked once there, and a later change does
    /// not rebuild it.
    /// </summary>
    public LocationStyle style = LocationStyles.Meadow;

    private MeshRenderer? _renderer;

    protected override void Awake() => Follow();

    protected override void LateUpdate()
    {
        // Made after the first frame's building, so that it draws after the level: most of the sky is then
        // hidden behind what is already drawn and costs nothing to fill.
        _renderer ??= GameObject.AddComponent<MeshRenderer>(r => { r.Mesh = BuildMesh(style); r.Material = SceneryMaterials.Sky; });
        Follow();
    }

    private void Follow()
    {
        // Without a main camera the dome keeps its last position and scale.
        var cam = Camera.Main;
        if (cam == null) return;
        Transform.Position = cam.Transform.Position;
        // Shrinking the dome around the camera keeps every direction, so the picture stays the
        // same while the shell fits inside the far plane. A far clip of 400 gives a shell of 368
        // units (scale 0.43); from about 924 upward the scale stays 1.
        float fit = MathF.Min(1f, cam.FarClip * 0.92f / Radius);
        Transform.LocalScale = new Vector3(fit);
    }

    /// <summary>
    /// Keyed by name alone, so two styles with the same name share the mesh of whichever was built
    /// first. Domes of one style hold the same Mesh object, and a change to it shows in each.
    /// </summary>
    private static readonly Dictionary<string, Mesh> Cache = new();

    /// <summary>The dome of a style (built once and shared).</summary>
    public static Mesh BuildMesh(LocationStyle style)
    {
        // The lock is held during Make too, so a second caller waits for the finished mesh instead
        // of building another.
        lock (Cache)
        {
            if (Cache.TryGetValue(style.Name, out var m)) return m;
            return Cache[style.Name] = Make(style);
        }
    }

    /// <summary>
    /// Unit vector for angles in radians: azimuth 0 looks along +Z and a quarter turn along +X;
    /// elevation 0 is the horizon and PI/2 straight up.
    /// </summary>
    private static Vector3 Dir(float azimuth, float elevation) =>
        new(MathF.Cos(elevation) * MathF.Sin(azimuth), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Cos(azimuth));

    private static Mesh Make(LocationStyle style)
    {
        const int slices = 24;
        // Ring elevations in radians. SkyAt is sampled only at these rings and blended between
        // them, so they sit closer together low down, where the colours change fastest. The first
        // lies below the horizon, the last is the zenith.
        float[] rings = [-0.35f, 0f, 0.07f, 0.18f, 0.36f, 0.62f, 0.95f, 1.3f, MathF.PI / 2];
        var verts = new List<Vector3>(); var colors = new List<Color>(); var tris = new List<int>();

        Color SkyAt(float e)
        {
            // Elevations below the horizon clamp to SkyHorizon. SkyMid is reached at 0.22 of the
            // way up, about 0.35 radians; the ring at 0.18 gives k = 0.115 and lies about 59% of
            // the way from SkyHorizon to SkyMid.
            float k = Math.Clamp(e / (MathF.PI / 2), 0f, 1f);
            const float mid = 0.22f;
            return k < mid
                ? Color.Lerp(style.SkyHorizon, style.SkyMid, MathF.Pow(k / mid, 0.8f))
                : Color.Lerp(style.SkyMid, style.SkyZenith, MathF.Pow((k - mid) / (1f - mid), 0.9f));
        }

        int V(Vector3 p, Color c) { verts.Add(p); colors.Add(c); return verts.Count - 1; }
        void Tri(int a, int b, int c)
        {
            // Faces the dome's centre: seen from inside.
            var n = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            // The vector from the triangle's middle to the dome's centre is -mid. A normal
            // pointing the other way swaps two corners, so callers may pass corners in either
            // winding.
            var mid = (verts[a] + verts[b] + verts[c]) / 3f;
            if (Vector3.Dot(n, -mid) < 0) (b, c) = (c, b);
            tris.Add(a); tris.Add(b); tris.Add(c);
        }

        var grid = new int[rings.Length, slices + 1];
        // The extra column repeats the first one's position after a full turn, so the cells below
        // can use s + 1 without wrapping.
        for (int r = 0; r < rings.Length; r++)
            for (int s = 0; s <= slices; s++)
                grid[r, s] = V(Dir(s * MathF.Tau / slices, rings[r]) * Radius, SkyAt(rings[r]));
        for (int r = 0; r + 1 < rings.Length; r++)
            for (int s = 0; s < slices; s++)
            {
                Tri(grid[r, s], grid[r + 1, s], grid[r + 1, s + 1]);
                Tri(grid[r, s], grid[r + 1, s + 1], grid[r, s + 1]);
            }

        // All shapes draw from this one sequence, so adding or reordering a draw changes
        // everything after it, the stars included.
        var rng = new SceneryRandom(SceneryRandom.Hash(style.Name + "sky"));
        // The shell's flat cells cut inside its radius, to about 830 units at the nearest; 824.5
        // keeps these points in front of them.
        float far = Radius * 0.97f;
        var haze = Color.Lerp(style.HorizonColor, style.SkyHorizon, 0.35f);

        void Flat(Vector3 a, Vector3 b, Vector3 c, Color col) { Tri(V(a, col), V(b, col), V(c, col)); }
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col) { int i = V(a, col), j = V(b, col), k = V(c, col), l = V(d, col); Tri(i, j, k); Tri(i, k, l); }

        // A ring of triangular peaks at a distance: each peak's width, height, apex position, shade and the step to the
        // next drawn from the given ranges; the cap draws onto each peak (left foot, apex, right foot, height).
        void Ridges(float dist, Color col, float startMax, (float min, float max) width, (float min, float max) height,
            (float min, float max) apex, (float min, float max) shade, (float min, float max) step, Action<Vector3, Vector3, Vector3, float> cap)
        {
            float az = rng.Range(0f, startMax);
            while (az < MathF.Tau)
            {
                float w = rng.Range(width.min, width.max), h = rng.Range(height.min, height.max);
                // The feet lie slightly below the horizon, so no strip of sky shows under a peak.
                var l = Dir(az, -0.02f) * dist; var rr = Dir(az + w, -0.02f) * dist; var top = Dir(az + w * rng.Range(apex.min, apex.max), h) * dist;
                Flat(l, top, rr, ColorMeshBuilder.Shade(col, rng.Range(shade.min, shade.max)));
                cap(l, top, rr, h);
                // Steps below 1 make neighbours overlap: a width of 0.2 with a step of 0.7 starts
                // the next peak 0.14 further on, 0.06 before this one ends.
                az += w * rng.Range(step.min, step.max);
            }
        }

        switch (style.Horizon)
        {
            case HorizonShape.Mountains:
                for (int layer = 0; layer < 2; layer++)
                {
                    bool front = layer == 0;
                    Ridges(far * (front ? 1f : 0.94f), front ? haze : Color.Lerp(style.HorizonColor, style.SkyHorizon, 0.1f),
                        0.3f, (0.12f, 0.32f), (0.035f, front ? 0.11f : 0.075f), (0.35f, 0.65f), (0.94f, 1.04f), (0.55f, 0.85f), (l, top, rr, h) =>
                        {
                            if (!front || h <= 0.07f) return;
                            // Snow cap.
                            float k = 0.3f;
                            // The cap reaches 30% down both edges; the factor 0.995 pulls it
                            // toward the camera so that it does not fight the peak for depth.
                            var cl = Vector3.Lerp(top, l, k) * 0.995f; var cr = Vector3.Lerp(top, rr, k) * 0.995f;
                            Flat(cl, top * 0.995f, cr, Color.Lerp(style.HorizonAccent, style.SkyHorizon, 0.25f));
                        });
                }
                break;
            case HorizonShape.Mesas:
            {
                float az = 0f;
                while (az < MathF.Tau)
                {
                    float w = rng.Range(0.08f, 0.3f), h = rng.Range(0.02f, 0.075f);
                    // Each side slopes over 15% of the width: a mesa 0.2 wide has two slopes of
                    // 0.03 and a flat top of 0.14.
                    float slope = w * 0.15f;
                    var col = ColorMeshBuilder.Shade(rng.Chance(0.5f) ? haze : Color.Lerp(style.HorizonAccent, style.SkyHorizon, 0.4f), rng.Range(0.95f, 1.05f));
                    Quad(Dir(az, -0.02f) * far, Dir(az + slope, h) * far, Dir(az + w - slope, h) * far, Dir(az + w, -0.02f) * far, col);
                    az += w + rng.Range(0.02f, 0.25f);
                }
                break;
            }
            case HorizonShape.Skyline:
            {
                float az = 0f;
                while (az < MathF.Tau)
                {
                    float w = rng.Range(0.015f, 0.05f), h = rng.Range(0.02f, 0.1f);
                    var col = ColorMeshBuilder.Shade(style.HorizonColor, rng.Range(0.85f, 1.15f));
                    Quad(Dir(az, -0.02f) * far, Dir(az, h) * far, Dir(az + w, h) * far, Dir(az + w, -0.02f) * far, col);
                    // A few lit windows.
                    int lit = rng.Range(0, 5);
                    for (int i = 0; i < lit; i++)
                    {
                        // These ranges keep a window inside its building. On the narrowest, 0.015
                        // wide, the right edge comes to at most 0.012 + 0.0025 = 0.0145, and the
                        // top always stays 0.003 below the roof.
                        float wa = az + rng.Range(0.1f, 0.8f) * w, we = rng.Range(0.005f, h - 0.005f);
                        var wc = Color.Lerp(style.HorizonAccent, style.HorizonColor, rng.Range(0.2f, 0.6f));
                        float ww = 0.0025f, wh = 0.002f;
                        Quad(Dir(wa, we) * far * 0.995f, Dir(wa, we + wh) * far * 0.995f, Dir(wa + ww, we + wh) * far * 0.995f, Dir(wa + ww, we) * far * 0.995f, wc);
                    }
                    az += w + rng.Range(0f, 0.012f);
                }
                break;
            }
            case HorizonShape.Peaks:
                for (int layer = 0; layer < 2; layer++)
                {
                    bool front = layer == 0;
                    Ridges(far * (front ? 1f : 0.93f), front ? haze : Color.Lerp(style.HorizonColor, style.SkyHorizon, 0.05f),
                        0.2f, (0.07f, 0.18f), (0.07f, front ? 0.2f : 0.13f), (0.3f, 0.7f), (0.92f, 1.05f), (0.5f, 0.8f), (l, top, rr, _) =>
                        {
                            // A deep snow cap on every peak.
                            float k = 0.45f;
                            var cl = Vector3.Lerp(top, l, k) * 0.995f; var cr = Vector3.Lerp(top, rr, k) * 0.995f;
                            // The middle point is only 0.45 * 0.7 = 0.315 of the way down, so the
                            // snow's lower edge rises in the centre; the right half is shaded
                            // darker to give the peak two faces.
                            var cm = Vector3.Lerp(top, (l + rr) * 0.5f, k * 0.7f) * 0.995f;
                            var snow = Color.Lerp(style.HorizonAccent, style.SkyHorizon, front ? 0.3f : 0.1f);
                            Flat(cl, top * 0.995f, cm, snow);
                            Flat(cm, top * 0.995f, cr, ColorMeshBuilder.Shade(snow, 0.9f));
                        });
                }
                break;
            case HorizonShape.Sea:
            {
                // The sea out to the horizon, islands and a headland against the sunset, a glittering path under the sun.
                for (int sl = 0; sl < slices; sl++)
                {
                    float a0 = sl * MathF.Tau / slices, a1 = (sl + 1) * MathF.Tau / slices;
                    Quad(Dir(a0, -0.3f) * far, Dir(a0, 0.002f) * far, Dir(a1, 0.002f) * far, Dir(a1, -0.3f) * far, style.Water);
                }
                float az = rng.Range(0f, 0.5f);
                while (az < MathF.Tau)
                {
                    float w = rng.Range(0.04f, 0.16f), h = rng.Range(0.008f, 0.03f);
                    var col = ColorMeshBuilder.Shade(style.HorizonColor, rng.Range(0.9f, 1.1f));
                    Quad(Dir(az, -0.005f) * far * 0.99f, Dir(az + w * 0.3f, h) * far * 0.99f, Dir(az + w * 0.7f, h * 0.8f) * far * 0.99f, Dir(az + w, -0.005f) * far * 0.99f, col);
                    az += w + rng.Range(0.2f, 0.9f);
                }
                var sunDir = Vector3.Normalize(-style.LightDirection);
                // Inverse of Dir's azimuth, which puts the glitter directly below the sun.
                float sunAz = MathF.Atan2(sunDir.X, sunDir.Z);
                for (int i = 0; i < 18; i++)
                {
                    // Each step goes lower and spreads wider: from 0.012 either side at the
                    // horizon to 0.063 at elevation -0.106.
                    float e = -0.004f - i * 0.006f, spread = 0.012f + i * 0.003f;
                    float a = sunAz + rng.Range(-spread, spread);
                    Quad(Dir(a - 0.01f, e) * far * 0.985f, Dir(a - 0.01f, e + 0.002f) * far * 0.985f, Dir(a + 0.01f, e + 0.002f) * far * 0.985f, Dir(a + 0.01f, e) * far * 0.985f,
                        Color.Lerp(style.WaterAccent, style.SunColor, 0.5f));
                }
                break;
            }
        }

        // The sun or the moon, toward where the light comes from.
        var toSun = Vector3.Normalize(-style.LightDirection);
        // Two axes across the light's direction span the disc. LightDirection must be neither zero
        // nor vertical, or this cross product has no length to normalize.
        var sr = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, toSun));
        var su = Vector3.Cross(toSun, sr);
        var centre = V(toSun * far * 0.99f, style.SunColor);
        const int petals = 14;
        var ring = new int[petals + 1];
        for (int i = 0; i <= petals; i++)
        {
            float a = i * MathF.Tau / petals;
            // SunSize is the disc's radius as a share of its distance: 0.05 would give about 41
            // units at 816.
            ring[i] = V((toSun + (sr * MathF.Cos(a) + su * MathF.Sin(a)) * style.SunSize) * far * 0.99f, style.SunColor);
        }
        for (int i = 0; i < petals; i++) Tri(centre, ring[i], ring[i + 1]);

        if (style.Stars)
            for (int i = 0; i < 150; i++)
            {
                // Drawing the sine of the elevation evenly spreads stars evenly over the sky's
                // area instead of crowding them at the zenith. The minimum of 0.12 keeps them
                // about 7 degrees above the horizon.
                float az = rng.Range(0f, MathF.Tau), el = MathF.Asin(rng.Range(0.12f, 1f));
                float size = rng.Range(0.0015f, 0.0038f);
                // Stars below 0.5 radians fade toward the sky colour: at 0.12 the blend is scaled
                // to 0.24.
                var col = Color.Lerp(style.SkyZenith, new Color(1f, 1f, 0.95f), rng.Range(0.5f, 1f) * MathF.Min(1f, el * 2f));
                // Circles of azimuth shrink with height, so the width is divided by the cosine to
                // keep stars roughly square; the floor of 0.2 limits the stretch to five times
                // near the zenith.
                Quad(Dir(az, el) * far, Dir(az, el + size) * far, Dir(az + size / MathF.Max(0.2f, MathF.Cos(el)), el + size) * far,
                    Dir(az + size / MathF.Max(0.2f, MathF.Cos(el)), el) * far, col);
            }

        var mesh = new Mesh($"Sky{style.Name}") { Colors = colors.ToArray() };
        mesh.Vertices = verts.ToArray();
        mesh.Triangles = tris.ToArray();
        // Normals are derived from the vertices and triangles, so both must be assigned first.
        mesh.RecalculateNormals();
        return mesh;
    }
}
