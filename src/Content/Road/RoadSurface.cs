using System.Numerics;

namespace Vexa.Content.Road;

/// <summary>
/// The drivable surface of a section in its local frame: asphalt and the flat verges beside it, as shared
/// vertices and triangles facing up (<c>Cross(b - a, c - a)</c> points up). The road collider takes these as
/// they are and the road mesh draws the same vertices. Where the section meets its neighbours the surface
/// reaches <see cref="JointOverlap"/> past its ends, so that a ray exactly on the joint still hits one of them.
/// </summary>
public sealed class RoadSurface
{
    public const float JointOverlap = 0.0731f;

    public required Vector3[] Vertices { get; init; }
    public required int[] Indices { get; init; }
    /// <summary>The stations the surface was built on, run by run.</summary>
    public required List<List<RoadStation>> Runs { get; init; }

    public int TriangleCount => Indices.Length / 3;

    public static RoadSurface Build(RoadSectionPlan spec) => Build(spec, RoadStations.Runs(spec));

    public static RoadSurface Build(RoadSectionPlan spec, List<List<RoadStation>> runs)
    {
        const float asphalt = RoadCrossSection.AsphaltHalfWidth, v = RoadCrossSection.VergeHalfWidth;
        var verts = new List<Vector3>();
        var index = new Dictionary<Vector3, int>();
        var tris = new List<int>();

        int Vertex(Vector3 p)
        {
            if (!index.TryGetValue(p, out int i)) { i = verts.Count; verts.Add(p); index[p] = i; }
            return i;
        }

        // One station's corners left to right: verge edge, verge at the asphalt, asphalt edge, asphalt edge,
        // verge at the asphalt, verge edge. Off ramps the asphalt and verge corners coincide and are shared.
        // A ramp is wider than the asphalt, out to the rails' span.
        int[] Corners(RoadStation s, float shift)
        {
            var o = new Vector3(0, 0, shift);
            float a = RoadStations.InRamp(spec, s.Distance) ? RoadCrossSection.RampHalfWidth : asphalt;
            return
            [
                Vertex(s.OnGround(-v) + o), Vertex(s.OnGround(-a) + o), Vertex(s.At(-a) + o),
                Vertex(s.At(a) + o), Vertex(s.OnGround(a) + o), Vertex(s.OnGround(v) + o),
            ];
        }

        void Quad(int l0, int l1, int r1, int r0)
        {
            tris.Add(l0); tris.Add(l1); tris.Add(r1);
            tris.Add(l0); tris.Add(r1); tris.Add(r0);
        }

        foreach (var run in runs)
        {
            int[]? prev = null;
            foreach (var s in run)
            {
                float shift = s.Distance <= 0f ? -JointOverlap : s.Distance >= spec.Length ? JointOverlap : 0f;
                var cur = Corners(s, shift);
                if (prev != null)
                {
                    Quad(prev[0], cur[0], cur[1], prev[1]);
                    Quad(prev[2], cur[2], cur[3], prev[3]);
                    Quad(prev[4], cur[4], cur[5], prev[5]);
                }
                prev = cur;
            }
        }
        return new RoadSurface { Vertices = verts.ToArray(), Indices = tris.ToArray(), Runs = runs };
    }
}
