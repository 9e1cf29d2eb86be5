/*
 * Checks the road geometry of each section kind at three levels: the computed triangles, the
 * colliders of sections laid end to end, and the props that each location style sets beside the
 * road. The first test works on plain data and needs no fixture; the other two instantiate
 * sections in a headless runtime. Expected heights, gaps and lengths come from the section plan,
 * so the tests follow a changed plan and fail when the built road departs from it.
 */
using System.Numerics;
using Vexa.Content.Road;
using Vexa.Content.Scenery;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.content;

/// <summary>The road's surface, collider and scenery, checked for every section kind and location.</summary>
public sealed class RoadGeometryTests
{
    /// <summary>
    /// The face normal from the winding order; i is the position of the triangle's first index, not
    /// the triangle's number. Corners (0,0,0), (0,0,1), (1,0,0) give (0,1,0), and swapping the last
    /// two gives (0,-1,0). A triangle without area gives NaN, which fails each comparison made with
    /// it below.
    /// </summary>
    private static Vector3 Normal(IReadOnlyList<Vector3> v, IReadOnlyList<int> t, int i) =>
        Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));

    [Fact]
    public void The_road_surface_faces_up_and_the_drawn_road_winds_like_its_normals()
    {
        foreach (var spec in RoadSections.All)
        {
            var surface = RoadDressing.SurfaceOf(spec);
            Assert.True(surface.TriangleCount > 0);
            // Y above 0.9 allows a tilt of about 25 degrees, which leaves room for hills and
            // ramps.
            for (int i = 0; i < surface.Indices.Length; i += 3)
                Assert.True(Normal(surface.Vertices, surface.Indices, i).Y > 0.9f, $"{spec.Name}: surface triangle {i / 3} faces up");

            var line = spec.CenterLine(1f);
            foreach (var style in LocationStyles.All)
            {
                var mesh = RoadDressing.MeshesOf(spec, style).Road;
                Assert.Null(mesh.Validate());
                for (int i = 0; i < mesh.Triangles.Length; i += 3)
                {
                    var n = Normal(mesh.Vertices, mesh.Triangles, i);
                    // Compares with the stored normal of the first corner only. A triangle wound
                    // the wrong way gives a value near -1, and 0.99 allows about 8 degrees of
                    // difference.
                    Assert.True(Vector3.Dot(n, mesh.Normals![mesh.Triangles[i]]) > 0.99f, $"{spec.Name}/{style}: triangle {i / 3} winds like its normal");
                    // Whatever lies flat on the asphalt (the asphalt itself, paint, ramp tops) faces the sky.
                    var mid = (mesh.Vertices[mesh.Triangles[i]] + mesh.Vertices[mesh.Triangles[i + 1]] + mesh.Vertices[mesh.Triangles[i + 2]]) / 3f;
                    bool onAsphalt = SectionScenery.DistanceToRoad(line, mid) < RoadCrossSection.AsphaltHalfWidth - 0.05f
                        && mid.Y < spec.HeightRange().max + 0.2f;
                    // Faces 60 degrees or more from level are left out, since for them the sign of
                    // Y says little about which way they should face.
                    if (onAsphalt && MathF.Abs(n.Y) > 0.5f) Assert.True(n.Y > 0f, $"{spec.Name}/{style}: triangle {i / 3} on the asphalt faces up");
                }
            }
        }
    }

    [Fact]
    public void A_ray_from_above_meets_the_road_collider_at_the_surface_height_and_falls_through_gaps_onto_the_death_zone()
    {
        using var f = new HeadlessFixture(withContent: true);
        // With an origin away from zero, a position or height that was not shifted into world
        // space misses its expected value.
        var origin = new Vector3(3f, 1f, 100f);
        var placed = new List<(RoadSectionPlan spec, Vector3 at)>();
        float z = 0f;
        foreach (var spec in RoadSections.All)
        {
            var at = origin + new Vector3(0, 0, z);
            var go = f.Runtime.Instantiate(spec.Name, at, Quaternion.Identity)!;
            go.GetComponent<BoxCollider>()!.Enabled = false; // the length measure, as the level builder leaves it
            placed.Add((spec, at));
            // Each section begins where the last one ended, so the distances 0 and spec.Length
            // fall on the joints. After lengths of 100 and 60 the third section stands at 160 from
            // the origin.
            z += spec.Length;
        }

        float[] lanes = [-12f, -7f, -6f, -4.8f, -3f, 0f, 1.2f, 2.4f, 6f, 7f, 11.9f];
        foreach (var (spec, at) in placed)
        {
            // Odd spacing, the round distances racers are put at, the joints with the neighbours, the ramps' middles.
            var ds = new List<float> { 0f, 10f, 20f, 30f, spec.Length };
            for (float d = 0.5f; d < spec.Length; d += 3.37f) ds.Add(d);
            foreach (var r in spec.Ramps) ds.Add(r.Start + r.Length * 0.5f);
            foreach (float d in ds)
                foreach (float u in lanes)
                {
                    var st = RoadStations.Station(spec, d);
                    var p = at + st.At(u);
                    // Only X and Z come from the station. The ray starts 40 above the section's
                    // base and runs 80, so it covers heights from 40 above to 40 below.
                    var top = new Vector3(p.X, at.Y + 40f, p.Z);
                    // Only the road collider counts here: sections may carry solid pieces of their own (ramps, pads).
                    var road = Physics.RaycastAll(top, -Vector3.UnitY, 80f).Where(h => h.Collider.GameObject.Name == RoadDressing.ColliderName).ToList();
                    if (spec.IsGap(d))
                    {
                        Assert.True(road.Count == 0, $"{spec.Name}: no road in the gap at {d}");
                        continue;
                    }
                    Assert.True(road.Count > 0, $"{spec.Name}: the ray at ({u}, {d}) hits the road");
                    var hit = road[0];
                    // On the asphalt the plan is asked for its height with both values of the flag
                    // and the higher one is expected, because a ray from above meets the upper
                    // surface first: heights of 0 and 1.5 give 1.5. Beside the asphalt the hill's
                    // height counts alone, and HillAt takes a fraction of the length, so 25 of 100
                    // is passed as 0.25.
                    float expected = at.Y + (MathF.Abs(u) <= RoadCrossSection.AsphaltHalfWidth
                        ? MathF.Max(spec.SurfaceHeight(d, false), spec.SurfaceHeight(d, true))
                        : spec.HillAt(d / spec.Length));
                    Assert.True(MathF.Abs(hit.Point.Y - expected) < 0.03f, $"{spec.Name}: the surface at ({u}, {d}) is at {expected}, the ray hit {hit.Point.Y}");
                    Assert.True(hit.Normal.Y > 0.95f, $"{spec.Name}: the normal at ({u}, {d}) is {hit.Normal}");
                }
            foreach (var g in spec.Gaps)
            {
                var mid = at + RoadStations.Station(spec, (g.Start + g.End) * 0.5f).At(0f);
                // The death zone is a trigger, so the query has to ask for triggers too.
                var zone = Physics.RaycastAll(new Vector3(mid.X, at.Y + 40f, mid.Z), -Vector3.UnitY, 80f, QueryTriggers.Collide)
                    .FirstOrDefault(h => h.Collider.GameObject.Name == RoadDressing.DeathZoneName);
                Assert.NotNull(zone.Collider);
                Assert.True(zone.Collider.IsTrigger);
                // Together with the next check this keeps the zone's top between 0.5 and 2 below
                // the section's base: for a base at 1, between -1 and 0.5.
                Assert.True(zone.Point.Y < at.Y - 0.5f, "racers flying over the gap stay clear of the death zone");
                Assert.True(zone.Point.Y > at.Y - 2f, "a racer sinking into the gap is caught at once");
                // Falling short ends against the far wall of the pit (and in the death zone), not under the road.
                var low = at + RoadStations.Station(spec, g.Start + 1f).At(0f) - new Vector3(0, 3f, 0);
                // Starts 1 past the near edge and 3 down, heading along the road. With a reach of
                // 40 it finds the far wall of gaps up to 41 long.
                Assert.True(Physics.Raycast(low, Vector3.UnitZ, out var wall, 40f));
                Assert.Equal(RoadDressing.PitWallName, wall.Collider.GameObject.Name);
                Assert.Equal(at.Z + g.End, wall.Point.Z, 2);
                // Probes 0.7 past the gap, from 0.6 below the road, to show that the death zone
                // runs on beneath the far edge.
                var under = Physics.RaycastAll(at + RoadStations.Station(spec, g.End + 0.7f).At(0f) + new Vector3(0, -0.6f, 0), -Vector3.UnitY, 1f, QueryTriggers.Collide);
                Assert.Contains(under, h => h.Collider.GameObject.Name == RoadDressing.DeathZoneName);
            }
        }
    }

    [Fact]
    public void Every_location_dresses_every_section_kind_with_props_that_stand_off_the_road()
    {
        using var f = new HeadlessFixture(withContent: true);
        foreach (var style in LocationStyles.All)
        {
            // The look must exist before the sections are made, as their scenery has to carry this
            // very style object.
            var look = f.Build(() => new GameObject("Look").AddComponent<LocationLook>(l => l.style = style));
            Assert.Equal(style.SkyHorizon, RenderSettings.Current.FogColor);
            float z = 0f;
            foreach (var spec in RoadSections.All)
            {
                var go = f.Runtime.Instantiate(spec.Name, new Vector3(0, 0, z), Quaternion.Identity)!;
                z += spec.Length;
                var scenery = go.GetComponent<SectionScenery>()!;
                Assert.Same(style, scenery.style);
                Assert.NotEmpty(scenery.Props);
                Assert.True(scenery.TriangleCount > 0);
                var line = spec.CenterLine(1f);
                foreach (var prop in scenery.Props)
                {
                    // Measured from the prop's edge rather than its middle: a prop 14 from the
                    // centre line with a radius of 2 is clear by 12.
                    float clear = SectionScenery.DistanceToRoad(line, prop.Position) - prop.Radius;
                    Assert.True(clear >= RoadCrossSection.Clearance, $"{style}/{spec.Name}: a {prop.Kind} at {prop.Position} reaches {clear:0.00} from the road's centre");
                    // An overlap test in section coordinates, without the offset z. A prop at 50
                    // with radius 3 covers 47 to 53 and would clash with a gap from 52 to 60.
                    foreach (var g in spec.Gaps)
                        Assert.False(prop.Position.Z + prop.Radius > g.Start && prop.Position.Z - prop.Radius < g.End, $"{style}/{spec.Name}: a {prop.Kind} over the gap");
                }
                f.Runtime.DestroyNow(go);
            }
            // Removed before the next round, so that only one look exists at a time.
            f.Runtime.DestroyNow(look.GameObject);
        }
    }
}
