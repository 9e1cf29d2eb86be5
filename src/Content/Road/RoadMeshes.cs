/*
 * Turns a section plan and its surface stations into coloured meshes, once in full detail and once
 * simplified for distance. The public Build calls the private one for each version. That one walks
 * the runs strip by strip, treats each strip as ramp, merged pair or plain road, and hands it to
 * small painters that append quads to a shared road builder and, for neon styles, a glow builder.
 * Lane dashes follow per run and the start dressing once per section. RoadMeshSet then cuts the
 * finished meshes into pieces and pairs them with their distant versions.
 */
using System.Numerics;
using Vexa.Content.Scenery;
using Vexa.Engine;

namespace Vexa.Content.Road;

/// <summary>
/// The drawn parts of a section's road: one lit mesh, and one glowing mesh where the style has neon; and
/// the same cut into pieces along the road, which is what the section draws, each with its simpler version
/// for the road far off (see <see cref="RoadMeshes.DistantFrom"/>).
/// </summary>
public sealed record RoadMeshSet(Mesh Road, Mesh? Glow, Mesh? DistantRoad = null, Mesh? DistantGlow = null)
{
    /// <summary>
    /// Cut once, when the record is constructed. A copy made with a "with" expression keeps these
    /// pieces even if it is given another mesh.
    /// </summary>
    public IReadOnlyList<(Mesh piece, Mesh? distant)> RoadLevels { get; } = MeshChunks.AlongRoad(Road, DistantRoad);
    public IReadOnlyList<(Mesh piece, Mesh? distant)> GlowLevels { get; } = Glow != null ? MeshChunks.AlongRoad(Glow, DistantGlow) : [];
    /// <summary>
    /// Builds a new list on each read, in the order of RoadLevels, so hold on to the result rather
    /// than reading it in a loop.
    /// </summary>
    public IReadOnlyList<Mesh> RoadPieces => RoadLevels.Select(p => p.piece).ToList();
    public IReadOnlyList<Mesh> GlowPieces => GlowLevels.Select(p => p.piece).ToList();
}

/// <summary>
/// Paints a section's road in a location's colours: asphalt and verges on the surface's own vertices, lane
/// and edge lines, kerbs and low rails, ramps striped in warning colours, and the start section's line,
/// grid boxes and gantry.
/// </summary>
public static class RoadMeshes
{
    private const float A = RoadCrossSection.AsphaltHalfWidth;
    private const float V = RoadCrossSection.VergeHalfWidth;
    private static readonly Vector3 Up = Vector3.UnitY;
    /// <summary>
    /// Raises paint slightly off the asphalt it covers; in the same plane the two would flicker
    /// against each other.
    /// </summary>
    private static readonly Vector3 Lift = new(0, RoadCrossSection.PaintLift, 0);

    /// <summary>Metres from the camera to a road piece's centre past which its distant version is drawn.</summary>
    public const float DistantFrom = 200f;

    public static RoadMeshSet Build(RoadSectionPlan spec, RoadSurface surface, LocationStyle style)
    {
        var (road, glow) = Build(spec, surface, style, distant: false);
        var (farRoad, farGlow) = Build(spec, surface, style, distant: true);
        return new RoadMeshSet(road, glow, farRoad, farGlow);
    }

    /// <summary>
    /// The road's meshes. The <paramref name="distant"/> ones run each lengthwise strip (asphalt, verges, lines, rails,
    /// neon) over two stations at once where both lie in one piece; kerb blocks, posts, dashes and ramps stay as they
    /// are. On the tightest bends the strips then cut inside the curve by under 10 cm, under half a pixel at
    /// <see cref="DistantFrom"/>.
    /// </summary>
    private static (Mesh road, Mesh? glow) Build(RoadSectionPlan spec, RoadSurface surface, LocationStyle style, bool distant)
    {
        var road = new ColorMeshBuilder(distant ? "DistantRoad" : "Road");
        // GlowLeft alone decides whether there is a glow mesh. With a null builder the painters
        // skip their neon and the returned glow is null.
        var glow = style.GlowLeft != null ? new ColorMeshBuilder(distant ? "DistantRoadGlow" : "RoadGlow") : null;

        foreach (var run in surface.Runs)
        {
            for (int i = 0; i + 1 < run.Count; i++)
            {
                var s0 = run[i]; var s1 = run[i + 1];
                // Ramp strips get only asphalt with verges, warning paint and skirts; the continue
                // below keeps edge lines, kerbs and rails off them.
                bool ramp = RoadStations.OnRamp(spec, s0.Distance, s1.Distance);
                if (ramp)
                {
                    Surface(road, s0, s1, style, ramp);
                    // The lip is the ramp's last strip: either the run ends here or the next strip
                    // is no longer on a ramp.
                    RampPaint(road, s0, s1, style, i, lip: i + 2 == run.Count || !RoadStations.OnRamp(spec, s1.Distance, run[i + 2].Distance));
                    Skirts(road, s0, s1, style, i);
                    continue;
                }
                // Two strips merge only if a third station exists, the second strip is not on a
                // ramp and both lie in one piece. Pieces switch to their distant version
                // separately, so a merged strip must not reach into a neighbour. With six stations
                // and no ramp or piece border, strips 0-2 and 2-4 merge and 4-5 is drawn singly
                // below.
                if (distant && i + 2 < run.Count && !RoadStations.OnRamp(spec, s1.Distance, run[i + 2].Distance) && InOnePiece(s0, run[i + 2]))
                {
                    var s2 = run[i + 2];
                    Surface(road, s0, s2, style, ramp: false);
                    EdgeLines(road, s0, s2, style);
                    // Kerb blocks keep their own strip index, so the colours alternate as in the
                    // near mesh. Glow is passed as null because the neon is added once over the
                    // whole pair just after.
                    Kerbs(road, null, s0, s1, style, i);
                    Kerbs(road, null, s1, s2, style, i + 1);
                    if (glow != null) KerbGlow(glow, s0, s2, style);
                    Rails(road, glow, s0, s2, style, post: false);
                    // Keeps posts on the even stations the near mesh uses, even when a pair starts
                    // on an odd one: for i = 3 the pair covers stations 3 to 5 and the post stands
                    // at 4.
                    if (i % 2 == 0) Post(road, s0, style);
                    else Post(road, s1, style);
                    // Skips the second strip of the pair; the loop's own increment then moves on
                    // to s2.
                    i++;
                    continue;
                }
                Surface(road, s0, s1, style, ramp);
                EdgeLines(road, s0, s1, style);
                Kerbs(road, glow, s0, s1, style, i);
                Rails(road, glow, s0, s1, style, post: i % 2 == 0);
            }
            var end = run[^1];
            // A run that stops above its ground, such as at a kicker's top before a gap, would
            // show an open end; the centimetre of tolerance ignores rounding.
            if (end.Center.Y > end.Ground + 0.01f) DropFace(road, end, spec, style);
            // Strips place posts only at their first station, so the run's last one is added here,
            // unless a ramp leads up to it. Reading run[^2] needs at least two stations in a run.
            if (!RoadStations.OnRamp(spec, run[^2].Distance, end.Distance))
                Post(road, end, style);
            LaneDashes(road, spec, run, style);
        }
        if (spec.IsStart) StartDressing(road, glow, spec, style);

        return (road.ToMesh(), glow?.ToMesh());
    }

    /// <summary>Whether the road from one station to another, out to its posts, falls in a single piece (<see cref="MeshChunks.AlongRoad(Mesh)"/>).</summary>
    private static bool InOnePiece(RoadStation a, RoadStation b)
    {
        // Wide enough for the posts, whose outer faces stand 0.09 + 0.08 = 0.17 beyond the rail
        // offset.
        const float u = RoadCrossSection.RailOffset + 0.3f;
        // Both sides are tested at both stations because on a bend one side can cross a piece
        // border before the other.
        int piece = MeshChunks.PieceAlongRoad(a.At(-u));
        return MeshChunks.PieceAlongRoad(a.At(u)) == piece && MeshChunks.PieceAlongRoad(b.At(-u)) == piece && MeshChunks.PieceAlongRoad(b.At(u)) == piece;
    }

    private static void Surface(ColorMeshBuilder b, RoadStation s0, RoadStation s1, LocationStyle style, bool ramp)
    {
        var asphalt = ramp ? ColorMeshBuilder.Shade(style.Asphalt, 1.12f) : style.Asphalt;
        // The verges start where the asphalt ends, so the ramp's width moves their inner edge too.
        // They lie at ground height while the asphalt climbs; Skirts closes the upright space
        // between them.
        float a = ramp ? RoadCrossSection.RampHalfWidth : A;
        b.Quad(s0.At(-a), s1.At(-a), s1.At(a), s0.At(a), asphalt, Up);
        b.Quad(s0.OnGround(-V), s1.OnGround(-V), s1.OnGround(-a), s0.OnGround(-a), style.Verge, Up);
        b.Quad(s0.OnGround(a), s1.OnGround(a), s1.OnGround(V), s0.OnGround(V), style.Verge, Up);
    }

    /// <summary>Warning paint on a ramp: chevrons pointing ahead, and a striped lip where it ends.</summary>
    private static void RampPaint(ColorMeshBuilder b, RoadStation s0, RoadStation s1, LocationStyle style, int i, bool lip)
    {
        if (lip)
        {
            // Ten blocks share the full ramp width: k = 0 covers -a to -0.8a and k = 9 ends at a.
            // The return afterwards keeps chevrons off the lip.
            const int blocks = 10;
            float a = RoadCrossSection.RampHalfWidth;
            for (int k = 0; k < blocks; k++)
            {
                float u0 = -a + 2 * a * k / blocks, u1 = -a + 2 * a * (k + 1) / blocks;
                b.Quad(s0.At(u0) + Lift, s1.At(u0) + Lift, s1.At(u1) + Lift, s0.At(u1) + Lift, k % 2 == 0 ? style.RampA : style.RampB, Up);
            }
            return;
        }
        // Chevrons go on even strips only, which leaves a bare strip between them.
        if (i % 2 != 0) return;
        const float spread = 1.3f, w = 0.22f;
        // Each chevron is two slanted bars that start 1.3 to either side of u at s0 and meet at u
        // on s1, so the tip points ahead. The outermost paint reaches 4.2 + 1.3 + 0.22 = 5.72 from
        // the centre line and has to stay within the ramp's half width.
        foreach (float u in (ReadOnlySpan<float>)[-4.2f, 0f, 4.2f])
        {
            b.Quad(s0.At(u - spread - w) + Lift, s1.At(u - w) + Lift, s1.At(u + w) + Lift, s0.At(u - spread + w) + Lift, style.RampA, Up);
            b.Quad(s0.At(u + spread - w) + Lift, s1.At(u - w) + Lift, s1.At(u + w) + Lift, s0.At(u + spread + w) + Lift, style.RampA, Up);
        }
    }

    private static void Skirts(ColorMeshBuilder b, RoadStation s0, RoadStation s1, LocationStyle style, int i)
    {
        var side = i % 2 == 0 ? style.RampA : style.RampB;
        float a = RoadCrossSection.RampHalfWidth;
        b.Quad(s0.OnGround(-a), s0.At(-a), s1.At(-a), s1.OnGround(-a), side, -s0.Right);
        b.Quad(s0.OnGround(a), s0.At(a), s1.At(a), s1.OnGround(a), side, s0.Right);
    }

    private static void DropFace(ColorMeshBuilder b, RoadStation top, RoadSectionPlan spec, LocationStyle style)
    {
        // TangentAt takes a fraction of the length, not a distance. At a ramp's end it already
        // leaves out the ramp's slope, so the face does not tilt with the climb.
        var forward = spec.TangentAt(top.Distance / spec.Length);
        float a = RoadStations.InRamp(spec, top.Distance) ? RoadCrossSection.RampHalfWidth : A;
        b.Quad(top.OnGround(-a), top.At(-a), top.At(a), top.OnGround(a), ColorMeshBuilder.Shade(style.RampB, 1.2f), forward);
    }

    private static void EdgeLines(ColorMeshBuilder b, RoadStation s0, RoadStation s1, LocationStyle style)
    {
        const float e = RoadCrossSection.EdgeLine, w = RoadCrossSection.EdgeLineWidth * 0.5f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Multiplying by side mirrors the line, so u0 is the edge nearer the centre on both
            // sides. The corner order therefore reverses on the left, while the facing passed is
            // Up for both.
            float u0 = side * (e - w), u1 = side * (e + w);
            b.Quad(s0.At(u0) + Lift, s1.At(u0) + Lift, s1.At(u1) + Lift, s0.At(u1) + Lift, style.EdgePaint, Up);
        }
    }

    private static void Kerbs(ColorMeshBuilder b, ColorMeshBuilder? glow, RoadStation s0, RoadStation s1, LocationStyle style, int i)
    {
        const float o = RoadCrossSection.KerbOuter;
        var up = new Vector3(0, RoadCrossSection.KerbHeight, 0);
        var color = i % 2 == 0 ? style.KerbA : style.KerbB;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Quad(s0.At(side * A) + up, s1.At(side * A) + up, s1.At(side * o) + up, s0.At(side * o) + up, color, Up);
        }
        if (glow != null) KerbGlow(glow, s0, s1, style);
    }

    /// <summary>The neon line along the top of each kerb.</summary>
    private static void KerbGlow(ColorMeshBuilder glow, RoadStation s0, RoadStation s1, LocationStyle style)
    {
        // The extra 0.012 keeps the neon clear of the kerb's top, for the same reason as the paint
        // lift.
        var gl = new Vector3(0, RoadCrossSection.KerbHeight + 0.012f, 0);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // White stands in for a missing GlowRight; GlowLeft is set whenever a glow builder
            // exists.
            var g = (side < 0 ? style.GlowLeft : style.GlowRight) ?? Color.White;
            float g0 = side * (A + 0.28f), g1 = side * (A + 0.52f);
            glow.Quad(s0.At(g0) + gl, s1.At(g0) + gl, s1.At(g1) + gl, s0.At(g1) + gl, g, Up);
        }
    }

    private static void Rails(ColorMeshBuilder b, ColorMeshBuilder? glow, RoadStation s0, RoadStation s1, LocationStyle style, bool post)
    {
        // Rail heights are measured from the ground, not from the road surface.
        const float r = RoadCrossSection.RailOffset, lo = RoadCrossSection.RailBottom, hi = RoadCrossSection.RailTop;
        var yLo = new Vector3(0, lo, 0); var yHi = new Vector3(0, hi, 0);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var inward = -(s0.Right + s1.Right) * side;
            Vector3 P(RoadStation s, float u, Vector3 y) => s.OnGround(u) + y;
            b.Quad(P(s0, side * r, yLo), P(s0, side * r, yHi), P(s1, side * r, yHi), P(s1, side * r, yLo), style.RailBeam, inward);
            b.Quad(P(s0, side * r, yHi), P(s1, side * r, yHi), P(s1, side * (r + 0.16f), yHi), P(s0, side * (r + 0.16f), yHi),
                ColorMeshBuilder.Shade(style.RailBeam, 1.08f), Up);
            if (glow != null)
            {
                var g = (side < 0 ? style.GlowLeft : style.GlowRight) ?? Color.White;
                var a = new Vector3(0, hi - 0.1f, 0); var c = new Vector3(0, hi - 0.03f, 0);
                // The neon band sits 0.01 nearer the road than the beam's face and runs from 0.1
                // to 0.03 below its top, so the beam does not hide it.
                float u = side * (r - 0.01f);
                glow.Quad(P(s0, u, a), P(s0, u, c), P(s1, u, c), P(s1, u, a), g, inward);
            }
        }
        if (post) Post(b, s0, style);
    }

    /// <summary>A rail post on each side: only the faces seen from the road (top, front, the side toward the road).</summary>
    private static void Post(ColorMeshBuilder b, RoadStation s, LocationStyle style)
    {
        // The post's near face lies at 0.09 - 0.08 = 0.01 behind the beam's face, so the beam
        // passes in front of it.
        const float r = RoadCrossSection.RailOffset + 0.09f, h = 0.08f, top = RoadCrossSection.RailTop + 0.06f;
        var f = new Vector3(-s.Right.Z, 0, s.Right.X) * -1f; // along the road
        // Makes f point toward +z, the driving direction, so that -f below is the side approaching
        // racers see.
        if (f.Z < 0) f = -f;
        var y = new Vector3(0, top, 0);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var c = s.OnGround(side * r);
            var inner = c - s.Right * side * h; var outer = c + s.Right * side * h;
            Vector3 nb = inner - f * h, nf = inner + f * h, ob = outer - f * h, of = outer + f * h;
            b.Quad(nb + y, nf + y, of + y, ob + y, ColorMeshBuilder.Shade(style.RailPost, 1.1f), Up);
            b.Quad(nb, nb + y, ob + y, ob, style.RailPost, -f);
            b.Quad(nb, nb + y, nf + y, nf, ColorMeshBuilder.Shade(style.RailPost, 0.9f), -s.Right * side);
        }
    }

    private static void LaneDashes(ColorMeshBuilder b, RoadSectionPlan spec, List<RoadStation> run, LocationStyle style)
    {
        const float w = RoadCrossSection.LaneLineWidth * 0.5f, dash = RoadCrossSection.DashLength;
        float from = run[0].Distance, to = run[^1].Distance;
        // Dashes are counted from the section's start, not the run's, so the pattern keeps its
        // rhythm across a gap.
        for (float d0 = 1.2f; d0 + dash <= spec.Length; d0 += RoadCrossSection.DashPeriod)
        {
            // A dash is drawn only by the run that holds it whole; one that crosses a run's end is
            // left out.
            if (d0 < from || d0 + dash > to) continue;
            if (spec.Ramps.Any(r => d0 + dash > r.Start && d0 < r.End)) continue;
            // Keeps dashes off the chequered line, which is 2 × 0.8 = 1.6 deep, with 0.5 free
            // before it and 0.6 after.
            if (spec.IsStart && d0 + dash > StartSectionLayout.StartLine - 0.5f && d0 < StartSectionLayout.StartLine + 2.2f) continue;
            var a = RoadStations.Station(spec, d0); var c = RoadStations.Station(spec, d0 + dash);
            foreach (float u in RoadCrossSection.LaneLines)
                b.Quad(a.At(u - w) + Lift, c.At(u - w) + Lift, c.At(u + w) + Lift, a.At(u + w) + Lift, style.LinePaint, Up);
        }
    }

    private static void StartDressing(ColorMeshBuilder b, ColorMeshBuilder? glow, RoadSectionPlan spec, LocationStyle style)
    {
        var white = new Color(0.95f, 0.95f, 0.95f); var dark = new Color(0.1f, 0.1f, 0.12f);
        float line = StartSectionLayout.StartLine;

        // Chequered start line across the asphalt: two rows of ten squares.
        const int cols = 10; const float depth = 0.8f;
        for (int row = 0; row < 2; row++)
        {
            var s0 = RoadStations.Station(spec, line + row * depth); var s1 = RoadStations.Station(spec, line + (row + 1) * depth);
            for (int c = 0; c < cols; c++)
            {
                float u0 = -A + 2 * A * c / cols, u1 = -A + 2 * A * (c + 1) / cols;
                var col = (row + c) % 2 == 0 ? white : dark;
                b.Quad(s0.At(u0) + Lift, s1.At(u0) + Lift, s1.At(u1) + Lift, s0.At(u1) + Lift, col, Up);
            }
        }

        // Grid boxes, open toward the start line.
        foreach (var slot in StartSectionLayout.GridSlots)
        {
            var back = RoadStations.Station(spec, slot.Y - 1.4f); var front = RoadStations.Station(spec, slot.Y + 1.6f);
            var backIn = RoadStations.Station(spec, slot.Y - 1.26f);
            float l = slot.X - 1.2f, r = slot.X + 1.2f;
            b.Quad(back.At(l) + Lift, backIn.At(l) + Lift, backIn.At(r) + Lift, back.At(r) + Lift, white, Up);
            b.Quad(back.At(l) + Lift, front.At(l) + Lift, front.At(l + 0.14f) + Lift, back.At(l + 0.14f) + Lift, white, Up);
            b.Quad(back.At(r - 0.14f) + Lift, front.At(r - 0.14f) + Lift, front.At(r) + Lift, back.At(r) + Lift, white, Up);
        }

        // Gantry over the start line: two pillars, a beam, a chequered banner and five start lights.
        const float px = 10.4f, beamY = 6.6f, beamH = 1f, bannerH = 1.1f;
        // The gantry is centred on the chequered band and placed straight in section coordinates,
        // not through stations. It therefore fits only a start section that is straight and level
        // here, as RoadStart60 is.
        float z = line + depth;
        var frame = ColorMeshBuilder.Shade(style.RailPost, 0.9f);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Placement = Matrix4x4.CreateTranslation(new Vector3(side * px, 0, z));
            b.Box(new Vector3(0.9f, beamY + beamH, 0.9f), frame, frame);
        }
        b.Placement = Matrix4x4.CreateTranslation(new Vector3(0, beamY, z));
        b.Box(new Vector3(2 * px + 0.9f, beamH, 0.9f), new Color(0.16f, 0.16f, 0.19f), frame);
        // Placement stays set on the builder, so it has to return to identity before the banner's
        // quads, which are given in section coordinates.
        b.Placement = Matrix4x4.Identity;
        // The beam is 0.9 deep, so its front is at z - 0.45; the banner hangs 0.01 before that,
        // facing racers who drive up to the line.
        const int bannerCols = 38; float face = z - 0.46f;
        for (int row = 0; row < 2; row++)
            for (int c = 0; c < bannerCols; c++)
            {
                // The banner fills the space between the pillars' inner faces, -9.95 to 9.95. Its
                // 38 columns are about 0.52 wide against rows 0.55 high, so the squares look
                // nearly even.
                float x0 = -px + 0.45f + (2 * px - 0.9f) * c / bannerCols, x1 = -px + 0.45f + (2 * px - 0.9f) * (c + 1) / bannerCols;
                float y0 = beamY - bannerH + row * bannerH / 2, y1 = y0 + bannerH / 2;
                var col = (row + c) % 2 == 0 ? white : dark;
                b.Quad(new Vector3(x0, y0, face), new Vector3(x0, y1, face), new Vector3(x1, y1, face), new Vector3(x1, y0, face), col, -Vector3.UnitZ);
            }
        // The lights join the glow mesh where there is one, otherwise the lit road mesh.
        var lights = glow ?? b;
        for (int i = 0; i < 5; i++)
        {
            float x = (i - 2) * 1.3f;
            lights.Placement = Matrix4x4.CreateTranslation(new Vector3(x, beamY + 0.25f, face - 0.06f));
            lights.Box(new Vector3(0.55f, 0.55f, 0.1f), new Color(1f, 0.16f, 0.12f), new Color(1f, 0.16f, 0.12f));
        }
        lights.Placement = Matrix4x4.Identity;
    }
}
