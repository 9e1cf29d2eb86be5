using System.Numerics;
using Vexa.Content.Road;
using Vexa.Engine;

namespace Vexa.Content.Scenery;

/// <summary>A prop beside the road: what it is, where it stands (section frame) and how far it reaches.</summary>
public readonly record struct PropPlacement(PropKind Kind, Vector3 Position, float Radius);

/// <summary>
/// The ground and props beside one section, made when the section is created at its place in the level:
/// the ground follows world positions so that it runs on into the neighbours, and the props are scattered
/// from a seed of the location, the section kind and its place, so a level always looks the same. Static
/// shapes are merged into a few meshes (lit, glowing, lamp light) to keep draw calls low.
/// </summary>
public sealed class SectionScenery : Component
{
    /// <summary>
    /// Must be set before Awake runs, as the build happens only there; with null the section stays
    /// bare. TourCamera reads it too and passes over sections without one.
    /// </summary>
    public RoadSectionPlan? spec;
    public LocationStyle style = LocationStyles.Meadow;

    private readonly List<PropPlacement> _props = new();
    // The pieces made, in the order they were made: each becomes a child renderer once the build is in.
    private readonly List<(string name, Mesh mesh, Material material)> _pieces = new();
    private Task? _building;
    private Terrain? _ground;
    private int _triangles;

    public IReadOnlyList<PropPlacement> Props { get { Finish(); return _props; } }
    public Terrain? Ground { get { Finish(); return _ground; } }
    /// <summary>Triangles of the meshes this component made.</summary>
    public int TriangleCount { get { Finish(); return _triangles; } }

    protected override void Awake()
    {
        if (spec == null) return;
        // Meshes only (no collider, nothing reads the props): a run that never draws has no use for them. The ground's
        // heights are kept all the same (a little arithmetic): the camera's stats ask whether a car has sunk under it.
        if (Screen.SkipsDrawingWork)
        {
            _ground = Terrain.Build(spec, style, Transform.Position);
            return;
        }
        // The meshes are pure arithmetic on the section's kind, style and place: every section of a level is built
        // on a worker at once while the level is laid, and takes its renderers on the game's thread when it starts.
        var (plan, look, origin) = (spec, style, Transform.Position);
        _building = Task.Run(() => Build(plan, look, origin));
    }

    /// <summary>
    /// Height of the drawn ground at a world point (the terrain beside the road, about the road's level under it) in
    /// the first of the given sections that spans it, or null where none does. The ground beside the verge is picture
    /// only: a car can sink under it. The caller keeps the list, so nothing is allocated.
    /// </summary>
    public static float? GroundHeightAt(Vector3 point, List<SectionScenery> sections)
    {
        for (int i = 0; i < sections.Count; i++)
        {
            var s = sections[i];
            if (s.spec == null || s.Ground == null || s.IsDestroyed) continue;
            var local = point - s.Transform.Position;
            if (local.Z < 0f || local.Z > s.spec.Length) continue;
            return s.Transform.Position.Y + s.Ground.SurfaceAt(local.X, local.Z);
        }
        return null;
    }

    protected override void Start() => Finish();

    /// <summary>Waits for the build (if one runs) and hangs its pieces under this section as renderers, once.</summary>
    private void Finish()
    {
        if (_building == null) return;
        var building = _building;
        _building = null;
        building.GetAwaiter().GetResult();
        for (int i = 0; i < _pieces.Count; i++)
        {
            var (name, mesh, material) = _pieces[i];
            var go = new GameObject(name);
            go.Transform.SetParent(Transform, false);
            go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        }
        _pieces.Clear();
    }

    private void Build(RoadSectionPlan spec, LocationStyle style, Vector3 origin)
    {
        ulong seed = SceneryRandom.Hash(SceneryRandom.Hash(style.Name), SceneryRandom.Hash(SceneryRandom.Hash(spec.Name), (ulong)(long)MathF.Round(origin.Z * 8f)));
        var rng = new SceneryRandom(seed);
        var line = spec.CenterLine(2f);

        float CentreX(float z) => spec.OffsetAt(z / spec.Length);
        var lit = new MeshSink(this, "Scenery", SceneryMaterials.Lit, m => MeshChunks.NearAndFar(m, CentreX));
        var glow = new MeshSink(this, "SceneryGlow", SceneryMaterials.Glow, m => MeshChunks.NearAndFar(m, CentreX));
        var pools = new MeshSink(this, "LampLight", SceneryMaterials.LightPool, MeshChunks.AlongRoad);

        _ground = Terrain.Build(spec, style, origin);
        _ground.Emit(lit.Builder, spec, style, origin);

        if (style.LampSpacing > 0f) Lamps(spec, style, lit, glow, pools);
        if (style.CityBlocks) CityBlocks(spec, style, rng, line, lit, glow);
        Scatter(spec, style, rng, line, lit, glow);

        _triangles = lit.Flush() + glow.Flush() + pools.Flush();
    }

    /// <summary>Horizontal distance from a local point to the section's centre line.</summary>
    public static float DistanceToRoad(IReadOnlyList<Vector3> line, Vector3 p)
    {
        // Returned unchanged for a line of fewer than two points, which then counts as infinitely
        // far away.
        float best = float.MaxValue;
        var q = new Vector2(p.X, p.Z);
        for (int i = 0; i + 1 < line.Count; i++)
        {
            var a = new Vector2(line[i].X, line[i].Z); var b = new Vector2(line[i + 1].X, line[i + 1].Z);
            var ab = b - a;
            // Projects the point on the segment and clamps to its ends. For a segment from (0, 0)
            // to (0, 10) and the point (3, 14), t is 1.4, cut to 1, and the distance to the end is
            // 5. The small floor avoids dividing by zero when two points coincide.
            float t = Math.Clamp(Vector2.Dot(q - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }

    /// <summary>
    /// A gap from 40 to 50 with margin 6 rules out d between 34 and 56, both ends excluded.
    /// </summary>
    private static bool NearGap(RoadSectionPlan spec, float d, float margin) =>
        spec.Gaps.Any(g => d > g.Start - margin && d < g.End + margin);

    /// <summary>
    /// Footprints may overlap a little: two props of radius 2 need centres 3.4 apart, not 4. The
    /// road gets no such allowance.
    /// </summary>
    private bool Free(IReadOnlyList<Vector3> line, Vector3 p, float radius, float clearance)
    {
        if (DistanceToRoad(line, p) < clearance + radius) return false;
        foreach (var o in _props)
            if (Vector2.Distance(new Vector2(o.Position.X, o.Position.Z), new Vector2(p.X, p.Z)) < (o.Radius + radius) * 0.85f) return false;
        return true;
    }

    private float GroundAt(Vector3 p) => _ground!.HeightAt(p.X, p.Z);

    private void Scatter(RoadSectionPlan spec, LocationStyle style, SceneryRandom rng, List<Vector3> line, MeshSink lit, MeshSink glow)
    {
        if (style.Props.Length == 0) return;
        float total = style.Props.Sum(r => r.Weight);
        for (int side = -1; side <= 1; side += 2)
        {
            float want = style.PropDensity * spec.Length / 100f;
            int count = (int)want + (rng.Chance(want - (int)want) ? 1 : 0);
            for (int k = 0; k < count; k++)
            {
                float pick = rng.Range(0f, total);
                var rule = style.Props[0];
                foreach (var r in style.Props) { if (pick < r.Weight) { rule = r; break; } pick -= r.Weight; }
                float d = rng.Range(1f, spec.Length - 1f);
                float v = rng.Value();
                float s = rule.Near + (rule.Far - rule.Near) * v * v;
                float scale = rng.Range(rule.MinScale, rule.MaxScale);
                if (NearGap(spec, d, 6f) || (rule.Side != 0 && rule.Side != side)) continue;
                var st = RoadStations.Station(spec, d);
                var p = st.OnGround(side * s);
                float radius = ApproxRadius(rule.Kind) * scale;
                if (!Free(line, p, radius, RoadCrossSection.PropClearance)) continue;
                p.Y = GroundAt(p) - 0.15f;
                float r0 = PropMeshes.Emit(rule.Kind, p, scale, rng, style, lit.Builder, glow.Builder, coarse: s > 45f);
                _props.Add(new PropPlacement(rule.Kind, p, r0));
                lit.Check(); glow.Check();
            }
        }
    }

    private static float ApproxRadius(PropKind kind) => kind switch
    {
        PropKind.RoundTree => 2.3f, PropKind.PineTree => 2.2f, PropKind.Bush => 1.3f, PropKind.Rock => 1.2f,
        PropKind.Boulder => 2.6f, PropKind.HayBale => 0.8f, PropKind.Barn => 5.4f, PropKind.Cactus => 1.3f,
        PropKind.DeadBush => 0.9f, PropKind.MesaRock => 9f, PropKind.DuneGrass => 0.7f, PropKind.SnowPine => 2.2f,
        PropKind.Cabin => 4.5f, PropKind.Snowman => 0.9f, PropKind.Palm => 1.6f, PropKind.BeachHut => 2.6f,
        PropKind.Parasol => 1.3f, PropKind.Boat => 3.2f, PropKind.Crane => 4f, PropKind.Lighthouse => 3f, _ => 1f,
    };

    private void Lamps(RoadSectionPlan spec, LocationStyle style, MeshSink lit, MeshSink glow, MeshSink pools)
    {
        const float u = 10.6f, reach = 2.6f, height = 7.2f, pool = 6.5f;
        int i = 0;
        // Steps by half the spacing and switches sides, so at spacing 40 one side has lamps at 20
        // and 60 and the other at 40 and 80. i also advances past skipped spots, which keeps the
        // alternation.
        for (float d = style.LampSpacing * 0.5f; d < spec.Length - 1f; d += style.LampSpacing * 0.5f, i++)
        {
            if (NearGap(spec, d, 4f) || spec.Ramps.Any(r => d > r.Start - 2f && d < r.End + 2f)) continue;
            float side = i % 2 == 0 ? -1f : 1f;
            var st = RoadStations.Station(spec, d);
            var basePos = st.OnGround(side * u);
            // Emit draws a yaw that a lamp post ignores; a throwaway generator keeps lamps from
            // using up the section's own numbers.
            PropMeshes.Emit(PropKind.LampPost, basePos, 1f, new SceneryRandom(0), style, lit.Builder, glow.Builder);
            // The arm and the glowing head over the road's edge.
            var inward = -st.Right * side;
            var head = basePos + inward * reach + new Vector3(0, height - 0.2f, 0);
            var metal = ColorMeshBuilder.Shade(style.RailPost, 1.2f);
            float yaw = MathF.Atan2(inward.X, inward.Z);
            // The box is centred on its origin along z, so it is first moved out by half its
            // length and then turned, which makes it run from the post to the head.
            lit.Builder.Placement = Matrix4x4.CreateTranslation(0, 0, reach * 0.5f) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(basePos + new Vector3(0, height - 0.1f, 0));
            lit.Builder.Box(new Vector3(0.14f, 0.14f, reach), metal, metal);
            lit.Builder.Placement = Matrix4x4.Identity;
            glow.Builder.Placement = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(head - new Vector3(0, 0.18f, 0));
            glow.Builder.Box(new Vector3(0.7f, 0.16f, 1.1f), style.LampLight, style.LampLight);
            glow.Builder.Placement = Matrix4x4.Identity;
            // A pool of light on the road below.
            var c = st.At(side * (u - reach - 0.6f)) + new Vector3(0, 0.05f, 0);
            // Horizontal and at right angles to Right: for (1, 0, 0) it gives (0, 0, -1). With r
            // it spans a square 13 wide, raised 0.05 so that it does not flicker against the road.
            var f = new Vector3(-st.Right.Z, 0, st.Right.X) * -1f;
            var r = st.Right;
            pools.Builder.TexturedQuad(c - r * pool - f * pool, c - r * pool + f * pool, c + r * pool + f * pool, c + r * pool - f * pool, style.LampLight, Vector3.UnitY);
            _props.Add(new PropPlacement(PropKind.LampPost, basePos, 0.3f));
        }
    }

    private void CityBlocks(RoadSectionPlan spec, LocationStyle style, SceneryRandom rng, List<Vector3> line, MeshSink lit, MeshSink glow)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            for (int rowIndex = 0; rowIndex < 2; rowIndex++)
            {
                float d = rng.Range(0f, 6f);
                while (d < spec.Length)
                {
                    float width = rng.Range(9f, 19f);
                    float depth = rng.Range(10f, 20f);
                    float setback = rowIndex == 0 ? rng.Range(16.5f, 21f) : rng.Range(44f, 58f);
                    float height = rowIndex == 0 ? rng.Range(10f, 34f) : rng.Range(22f, 70f);
                    if (rng.Chance(0.12f)) height *= 1.6f;
                    float mid = d + width * 0.5f;
                    // Advances before the tests, so a rejected tower leaves an empty lot and the
                    // loop still moves on.
                    d += width + rng.Range(2f, 7f);
                    if (mid > spec.Length - 2f || NearGap(spec, mid, MathF.Sqrt(width * width + depth * depth) * 0.5f + 2f)) continue;
                    var st = RoadStations.Station(spec, mid);
                    // Half the depth is added so that the front wall, not the centre, stands at
                    // the setback.
                    var centre = st.OnGround(side * (setback + depth * 0.5f));
                    // Its nearest corner must stay off the road and its verge.
                    float radius = MathF.Sqrt(width * width + depth * depth) * 0.5f;
                    if (DistanceToRoad(line, centre) - radius < RoadCrossSection.PropClearance - 3f) continue;
                    // Full corner circles would reject neighbours in a row. Two towers of 12 by 16
                    // have radius 10 and now need centres (10 + 7) * 0.85 = 14.45 apart, where
                    // full circles would ask for 17.
                    if (!Free(line, centre, radius * 0.7f, 0f)) continue;
                    centre.Y = GroundAt(centre) - 0.1f;
                    var front = -st.Right * side;
                    PropMeshes.Building(centre, front, new Vector3(width, height, depth), rng, style, lit.Builder, glow.Builder, coarse: rowIndex > 0);
                    _props.Add(new PropPlacement(PropKind.Building, centre, radius));
                    lit.Check(); glow.Check();
                }
            }
        }
    }

    /// <summary>
    /// Collects shapes into one mesh, starting another before it grows too big, and hands them to the section as
    /// pieces for child renderers, cut into pieces the renderer can cull one by one.
    /// </summary>
    private sealed class MeshSink(SectionScenery owner, string name, Material material, Func<Mesh, List<Mesh>> split)
    {
        private const int Budget = 60000;
        private int _parts;
        private int _triangles;

        public ColorMeshBuilder Builder { get; private set; } = new(name);

        public void Check()
        {
            if (Builder.VertexCount > Budget) { Emit(); Builder = new ColorMeshBuilder(name); }
        }

        public int Flush()
        {
            Emit();
            return _triangles;
        }

        private void Emit()
        {
            if (Builder.TriangleCount == 0) return;
            foreach (var mesh in split(Builder.ToMesh()))
            {
                _triangles += mesh.TriangleCount;
                owner._pieces.Add((_parts == 0 ? name : $"{name}{_parts}", mesh, material));
                _parts++;
            }
        }
    }
}
