using System.Numerics;
using Vexa.Content.Road;
using Vexa.Engine;

namespace Vexa.Content.Scenery;

/// <summary>
/// The ground beside one section: rows across the road at fixed z, with columns from just under the verge
/// out to the horizon on both sides. Heights come from the location's terrain shape evaluated at world
/// positions, and the rows at a section's ends sit where its neighbours' do, so the ground runs on seamlessly
/// from one section to the next. Gaps cut a pit through the whole width.
/// </summary>
public sealed class Terrain
{
    /// <summary>Distances of the columns from the road's centre, inner to outer (the first one hides under the verge).</summary>
    public static readonly float[] Columns = [11.5f, 16f, 23f, 32f, 43f, 56f, 71f, 90f, 115f, 150f, 210f, 310f, 480f];
    private const float RowSpacing = 10f;
    private const float UnderVerge = 0.12f;

    public sealed class Row
    {
        public float Z;
        /// <summary>Local x of every column, left to right (the outermost left first).</summary>
        public float[] X = [];
        public float[] Y = [];
        /// <summary>Whether ground continues from this row to the next one (false at the near edge of a gap).</summary>
        public bool JoinsNext = true;
        public float Base;
    }

    public List<Row> Rows { get; } = new();

    /// <summary>Ground height at a local point; the nearest row pair's surface, interpolated.</summary>
    public float HeightAt(float x, float z)
    {
        if (Rows.Count == 0) return 0f;
        int r = 0;
        while (r + 1 < Rows.Count && Rows[r + 1].Z < z) r++;
        var a = Rows[r];
        if (r + 1 >= Rows.Count || !a.JoinsNext) return RowHeight(a, x);
        var b = Rows[r + 1];
        float t = b.Z > a.Z ? Math.Clamp((z - a.Z) / (b.Z - a.Z), 0f, 1f) : 0f;
        return RowHeight(a, x) + (RowHeight(b, x) - RowHeight(a, x)) * t;
    }

    /// <summary>Height of the drawn surface at a local point: the ground, or over a gap the floor of its pit.</summary>
    public float SurfaceAt(float x, float z)
    {
        for (int r = 0; r + 1 < Rows.Count; r++)
        {
            var a = Rows[r];
            if (a.Z > z) break;
            if (!a.JoinsNext && z < Rows[r + 1].Z) return a.Base - RoadCrossSection.PitDepth;
        }
        return HeightAt(x, z);
    }

    private static float RowHeight(Row row, float x)
    {
        var xs = row.X;
        if (x <= xs[0]) return row.Y[0];
        for (int i = 0; i + 1 < xs.Length; i++)
            if (x <= xs[i + 1])
            {
                float t = (x - xs[i]) / MathF.Max(1e-4f, xs[i + 1] - xs[i]);
                return row.Y[i] + (row.Y[i + 1] - row.Y[i]) * t;
            }
        return row.Y[^1];
    }

    /// <summary>Lays out the rows of a section placed at <paramref name="origin"/> (heights at world positions).</summary>
    public static Terrain Build(RoadSectionPlan spec, LocationStyle style, Vector3 origin)
    {
        var terrain = new Terrain();
        float len = spec.Length;
        var zs = new List<(float z, bool edgeBefore, bool edgeAfter)>();
        int n = Math.Max(1, (int)MathF.Ceiling(len / RowSpacing));
        for (int k = 0; k <= n; k++)
        {
            float z = len * k / n;
            if (k > 0 && k < n) z += (WorldNoise.Hash01(new Vector2(origin.Z + z, 1.5f)) - 0.5f) * 2.4f;
            if (spec.Gaps.Any(g => z > g.Start - 2f && z < g.End + 2f)) continue;
            zs.Add((z, false, false));
        }
        foreach (var g in spec.Gaps) { zs.Add((g.Start, true, false)); zs.Add((g.End, false, true)); }
        zs.Sort((p, q) => p.z.CompareTo(q.z));

        foreach (var (z, nearEdge, _) in zs)
        {
            var row = MakeRow(spec, style, origin, z);
            row.JoinsNext = !nearEdge;
            terrain.Rows.Add(row);
        }
        return terrain;
    }

    private static Row MakeRow(RoadSectionPlan spec, LocationStyle style, Vector3 origin, float z)
    {
        float t = z / spec.Length;
        float cx = spec.OffsetAt(t), hill = spec.HillAt(t);
        int m = Columns.Length;
        var row = new Row { Z = z, X = new float[2 * m], Y = new float[2 * m], Base = hill };
        for (int side = 0; side < 2; side++)
        {
            float sign = side == 0 ? -1f : 1f;
            for (int i = 0; i < m; i++)
            {
                float s = Columns[i];
                float follow = Math.Clamp(1f - (s - 40f) / 110f, 0f, 1f);
                float x = cx * follow + sign * s;
                if (i >= 3 && i < m - 1)
                    x += sign * (WorldNoise.Hash01(new Vector2(origin.Z + z, i * 3.1f + side)) - 0.5f) * 0.45f * (Columns[i + 1] - Columns[i - 1]) * 0.5f;
                float h = i == 0 ? hill - UnderVerge : hill * follow + Field(style, MathF.Abs(x - cx), origin.X + x, origin.Z + z, side);
                int col = side == 0 ? m - 1 - i : m + i;
                row.X[col] = x;
                row.Y[col] = h;
            }
        }
        return row;
    }

    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Height of the location's ground above the road's level at distance <paramref name="s"/> from the road.</summary>
    public static float Field(LocationStyle style, float s, float wx, float wz, int side)
    {
        switch (style.Terrain)
        {
            case TerrainShape.RollingHills:
            {
                float near = Smooth(15f, 80f, s);
                float hills = near * (1.2f + 13f * WorldNoise.Fbm(wx / 120f, wz / 120f, 3) + 5f * WorldNoise.Value(wx / 41f, wz / 41f, 5));
                float far = Smooth(110f, 420f, s) * 55f * WorldNoise.Fbm(wx / 310f, wz / 310f, 9);
                return hills + far;
            }
            case TerrainShape.Canyon:
            {
                float dunes = Smooth(15f, 30f, s) * 1.4f * WorldNoise.Value(wx / 23f, wz / 23f, 4);
                float wallAt = 46f + 26f * WorldNoise.Value(wz / 150f, side * 7.3f, 8);
                float rise = Smooth(wallAt, wallAt + 30f, s);
                float top = 34f + 30f * WorldNoise.Fbm(wx / 210f, wz / 210f, 6);
                float h = rise * top;
                // Terraces: flat ledges between steep risers.
                const float step = 7f;
                float q = MathF.Floor(h / step);
                float f = h / step - q;
                h = (q + Smooth(0.62f, 1f, f)) * step;
                return dunes + h;
            }
            case TerrainShape.Dunes:
            {
                // Ripples by the road, dune ridges with a long windward slope and a steep lee face, mesas far off.
                float ripples = Smooth(13f, 22f, s) * 0.6f * WorldNoise.Value(wx / 7f, wz / 11f, 4);
                float phase = (wz + 60f * WorldNoise.Value(wx / 140f, wz / 160f, 3) + side * 17f) / 58f;
                float u = phase - MathF.Floor(phase);
                float profile = u < 0.78f ? Smooth(0f, 0.78f, u) : 1f - Smooth(0.78f, 1f, u);
                float dunes = Smooth(16f, 42f, s) * (2.5f + 8f * WorldNoise.Fbm(wx / 190f, wz / 190f, 5)) * profile;
                float m = WorldNoise.Value(wx / 170f, wz / 170f, 9);
                float mesa = Smooth(130f, 190f, s) * Smooth(0.55f, 0.6f, m) * (34f + 18f * WorldNoise.Value(wx / 90f, wz / 90f, 10));
                return ripples + MathF.Max(dunes, mesa);
            }
            case TerrainShape.Alpine:
            {
                float slope = Smooth(14f, 70f, s) * (14f + 26f * WorldNoise.Fbm(wx / 130f, wz / 130f, 6));
                float far = Smooth(100f, 360f, s) * 80f * WorldNoise.Fbm(wx / 260f, wz / 260f, 12);
                float mountain = slope + far;
                if (side == 1) return mountain;
                // On the left a frozen lake lies low in places, with a shore rising beyond it.
                float lake = Smooth(0.42f, 0.52f, WorldNoise.Value(wz / 420f, 3.3f, 11));
                float basin = -2.6f * Smooth(17f, 30f, s) + Smooth(170f, 240f, s) * (20f + 40f * WorldNoise.Fbm(wx / 200f, wz / 200f, 13));
                return mountain + (basin - mountain) * lake;
            }
            case TerrainShape.Coast:
            {
                if (side == 0)
                    return Smooth(18f, 90f, s) * (2f + 11f * WorldNoise.Fbm(wx / 110f, wz / 110f, 3)) + Smooth(150f, 400f, s) * 40f * WorldNoise.Fbm(wx / 300f, wz / 300f, 8);
                // The beach runs down into the sea, which lies flat out to the horizon.
                float shore = 24f + 10f * WorldNoise.Value(wz / 120f, 1.7f, 6);
                float beach = -2.4f * Smooth(14f, shore, s) + 0.35f * WorldNoise.Value(wx / 9f, wz / 9f, 2) * (1f - Smooth(shore - 6f, shore, s));
                return MathF.Max(beach, SeaLevel);
            }
            default:
                return 0f;
        }
    }

    /// <summary>The sea's level beside a coast road, below the road's.</summary>
    public const float SeaLevel = -2.4f;

    /// <summary>Colour of a ground face whose centre is at distance <paramref name="s"/> from the road, at height <paramref name="h"/>.</summary>
    public static Color FaceColor(LocationStyle style, float s, float h, float wx, float wz, float slope)
    {
        float jitter = 0.95f + 0.1f * WorldNoise.Hash01(new Vector2(wx * 0.37f, wz * 0.41f), 3);
        Color c;
        switch (style.Terrain)
        {
            case TerrainShape.RollingHills:
                c = Color.Lerp(style.GroundLow, style.GroundHigh, Math.Clamp(h / 28f, 0f, 1f));
                if (WorldNoise.Value(wx / 34f, wz / 34f, 7) > 0.66f) c = Color.Lerp(c, style.GroundAccent, 0.55f);
                break;
            case TerrainShape.Canyon:
                if (h < 2.2f) c = Color.Lerp(style.GroundLow, style.GroundAccent, WorldNoise.Value(wx / 27f, wz / 27f, 2) * 0.6f);
                else
                {
                    int band = (int)MathF.Floor((h + 3f * WorldNoise.Value(wx / 60f, wz / 60f, 1)) / 5.5f) % 3;
                    c = band switch { 0 => style.GroundHigh, 1 => style.GroundAccent, _ => style.PitWall };
                }
                break;
            case TerrainShape.Dunes:
                if (h > 12f)
                {
                    int band = (int)MathF.Floor((h + 2f * WorldNoise.Value(wx / 50f, wz / 50f, 1)) / 6f) % 3;
                    c = band switch { 0 => style.GroundHigh, 1 => style.Stone, _ => style.PitWall };
                }
                else c = Color.Lerp(style.GroundLow, style.GroundAccent, Math.Clamp(h / 9f, 0f, 1f) * 0.8f + WorldNoise.Value(wx / 31f, wz / 31f, 2) * 0.2f);
                if (slope > 0.45f && h <= 12f) c = ColorMeshBuilder.Shade(c, 0.9f); // lee faces in shade
                break;
            case TerrainShape.Alpine:
                if (h < -1.6f) c = Color.Lerp(style.Water, style.WaterAccent, WorldNoise.Value(wx / 14f, wz / 9f, 5));
                else if (slope > 0.85f) c = Color.Lerp(style.GroundHigh, style.GroundLow, WorldNoise.Value(wx / 20f, wz / 20f, 6) * 0.35f);
                else if (s < 17f) c = style.GroundAccent;
                else c = Color.Lerp(style.GroundLow, style.GroundAccent, WorldNoise.Value(wx / 40f, wz / 40f, 7) * 0.5f);
                break;
            case TerrainShape.Coast:
                if (h <= SeaLevel + 0.05f) c = Color.Lerp(style.Water, style.WaterAccent, MathF.Pow(WorldNoise.Value(wx / 12f, wz / 5f, 5), 3f));
                else if (h < 0.8f) c = Color.Lerp(style.GroundAccent, style.Verge, WorldNoise.Value(wx / 23f, wz / 23f, 2) * 0.4f);
                else c = Color.Lerp(style.GroundLow, style.GroundHigh, Math.Clamp(h / 20f, 0f, 1f));
                break;
            default:
                c = s < 17f ? ColorMeshBuilder.Shade(style.GroundAccent, 1.15f) : style.GroundLow;
                break;
        }
        if (slope > 0.9f) c = ColorMeshBuilder.Shade(c, 0.9f);
        return ColorMeshBuilder.Shade(c, jitter);
    }

    /// <summary>Draws the ground (and the pits of gaps) into <paramref name="b"/>.</summary>
    public void Emit(ColorMeshBuilder b, RoadSectionPlan spec, LocationStyle style, Vector3 origin)
    {
        var up = Vector3.UnitY;
        for (int r = 0; r + 1 < Rows.Count; r++)
        {
            var a = Rows[r]; var c = Rows[r + 1];
            if (!a.JoinsNext) continue;
            int cols = a.X.Length, m = cols / 2;
            for (int i = 0; i + 1 < cols; i++)
            {
                if (i == m - 1) continue; // the road lies between the two inner columns
                var p0 = new Vector3(a.X[i], a.Y[i], a.Z); var p1 = new Vector3(c.X[i], c.Y[i], c.Z);
                var p2 = new Vector3(c.X[i + 1], c.Y[i + 1], c.Z); var p3 = new Vector3(a.X[i + 1], a.Y[i + 1], a.Z);
                var mid = (p0 + p1 + p2 + p3) * 0.25f;
                float rise = MathF.Abs(p3.Y - p0.Y) + MathF.Abs(p1.Y - p0.Y);
                float run = MathF.Abs(p3.X - p0.X) + MathF.Abs(p1.Z - p0.Z);
                float s = MathF.Abs(mid.X - spec.OffsetAt(mid.Z / spec.Length));
                var col = FaceColor(style, s, mid.Y - a.Base, origin.X + mid.X, origin.Z + mid.Z, rise / MathF.Max(run, 1e-3f));
                b.Quad(p0, p1, p2, p3, col, up);
            }
        }

        // Pits: a wall down from each edge of a gap, a floor between them.
        for (int r = 0; r + 1 < Rows.Count; r++)
        {
            if (Rows[r].JoinsNext) continue;
            var near = Rows[r]; var far = Rows[r + 1];
            float depth = RoadCrossSection.PitDepth;
            Wall(b, near, near.Base - depth, Vector3.UnitZ, style);
            Wall(b, far, far.Base - depth, -Vector3.UnitZ, style);
            var l0 = new Vector3(near.X[0], near.Base - depth, near.Z); var r0 = new Vector3(near.X[^1], near.Base - depth, near.Z);
            var l1 = new Vector3(far.X[0], far.Base - depth, far.Z); var r1 = new Vector3(far.X[^1], far.Base - depth, far.Z);
            b.Quad(l0, l1, r1, r0, style.PitFloor, up);
        }
    }

    private static void Wall(ColorMeshBuilder b, Row row, float bottom, Vector3 facing, LocationStyle style)
    {
        int m = row.X.Length / 2;
        for (int i = 0; i + 1 < row.X.Length; i++)
        {
            // Between the inner columns the wall runs under the road, up to the road's level.
            bool road = i == m - 1;
            float y0 = road ? row.Base : row.Y[i], y1 = road ? row.Base : row.Y[i + 1];
            var a = new Vector3(row.X[i], y0, row.Z); var c = new Vector3(row.X[i + 1], y1, row.Z);
            var shade = ColorMeshBuilder.Shade(style.PitWall, 0.85f + 0.15f * WorldNoise.Hash01(new Vector2(row.X[i], row.Z), 9));
            // Rock strata: a dark band under the ground's edge, then lighter and darker layers.
            float band1 = row.Base - 2.5f, band2 = row.Base - 9f;
            var lip = ColorMeshBuilder.Shade(shade, 0.72f);
            b.Quad(new Vector3(a.X, band1, a.Z), a, c, new Vector3(c.X, band1, c.Z), lip, facing);
            b.Quad(new Vector3(a.X, band2, a.Z), new Vector3(a.X, band1, a.Z), new Vector3(c.X, band1, c.Z), new Vector3(c.X, band2, c.Z), shade, facing);
            b.Quad(new Vector3(a.X, bottom, a.Z), new Vector3(a.X, band2, a.Z), new Vector3(c.X, band2, c.Z), new Vector3(c.X, bottom, c.Z),
                ColorMeshBuilder.Shade(shade, 0.8f), facing);
        }
    }
}
