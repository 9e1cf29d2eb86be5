using System.Numerics;
using Vexa.Engine;

namespace Vexa.Content.Scenery;

/// <summary>
/// Builds one flat-shaded mesh with a colour per face. Everything static in a section (road paint, kerbs,
/// ground, props) goes into a few of these, so that a section draws in a few calls. Shapes are given in a
/// local frame and placed by <see cref="Placement"/>; faces wind so that they face the side given.
/// </summary>
public sealed class ColorMeshBuilder(string name = "Scenery")
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Color> _c = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _t = new();

    /// <summary>Where shapes go: local shape coordinates times this matrix give the mesh's coordinates.</summary>
    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    public int VertexCount => _v.Count;
    public int TriangleCount => _t.Count / 3;

    /// <summary>A triangle facing along <paramref name="outward"/> (in the local frame).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 outward) =>
        Triangle(a, b, c, color, outward, Vector2.Zero, Vector2.Zero, Vector2.Zero);

    /// <summary>A triangle with texture coordinates, facing along <paramref name="outward"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 outward, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0) { (b, c) = (c, b); (ub, uc) = (uc, ub); }
        var m = Placement;
        a = Vector3.Transform(a, m); b = Vector3.Transform(b, m); c = Vector3.Transform(c, m);
        if (m.GetDeterminant() < 0) { (b, c) = (c, b); (ub, uc) = (uc, ub); }
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-9f) return;
        n /= len;
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        _n.Add(n); _n.Add(n); _n.Add(n);
        _c.Add(color); _c.Add(color); _c.Add(color);
        _uv.Add(ua); _uv.Add(ub); _uv.Add(uc);
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
    }

    /// <summary>A quad a-b-c-d (corners in order around it) facing along <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 outward)
    {
        Triangle(a, b, c, color, outward);
        Triangle(a, c, d, color, outward);
    }

    /// <summary>A quad whose corners map to the corners of the texture, in the same order (0,0) (0,1) (1,1) (1,0).</summary>
    public void TexturedQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 outward)
    {
        Vector2 ua = new(0, 0), ub = new(0, 1), uc = new(1, 1), ud = new(1, 0);
        Triangle(a, b, c, color, outward, ua, ub, uc);
        Triangle(a, c, d, color, outward, ua, uc, ud);
    }

    /// <summary>An upright box standing on the local origin (from y = 0 to its height).</summary>
    public void Box(Vector3 size, Color side, Color top, bool bottom = false)
    {
        var h = new Vector3(size.X * 0.5f, 0f, size.Z * 0.5f);
        float y = size.Y;
        Vector3 P(float sx, float sy, float sz) => new(sx * h.X, sy * y, sz * h.Z);
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), top, Vector3.UnitY);
        Quad(P(-1, 0, -1), P(-1, 1, -1), P(1, 1, -1), P(1, 0, -1), side, -Vector3.UnitZ);
        Quad(P(-1, 0, 1), P(-1, 1, 1), P(1, 1, 1), P(1, 0, 1), Shade(side, 0.93f), Vector3.UnitZ);
        Quad(P(-1, 0, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, 0, 1), Shade(side, 0.96f), -Vector3.UnitX);
        Quad(P(1, 0, -1), P(1, 1, -1), P(1, 1, 1), P(1, 0, 1), Shade(side, 0.9f), Vector3.UnitX);
        if (bottom) Quad(P(-1, 0, -1), P(-1, 0, 1), P(1, 0, 1), P(1, 0, -1), side, -Vector3.UnitY);
    }

    /// <summary>
    /// An upright prism (a cone when <paramref name="topRadius"/> is 0) from y = 0 to <paramref name="height"/>
    /// with <paramref name="segments"/> sides and a top cap.
    /// </summary>
    public void Prism(float bottomRadius, float topRadius, float height, int segments, Color side, Color top, float twist = 0f, bool cap = true)
    {
        segments = Math.Max(3, segments);
        var apex = new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = twist + i * MathF.Tau / segments, a1 = twist + (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)); var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var outward = d0 + d1;
            var b0 = d0 * bottomRadius; var b1 = d1 * bottomRadius;
            var c = Shade(side, 0.86f + 0.14f * MathF.Cos(a0 * 0.5f + 0.8f));
            if (topRadius <= 0f) Triangle(b0, apex, b1, c, outward + Vector3.UnitY * 0.2f);
            else
            {
                var t0 = d0 * topRadius + apex; var t1 = d1 * topRadius + apex;
                Quad(b0, t0, t1, b1, c, outward);
                if (cap) Triangle(apex, t0, t1, top, Vector3.UnitY);
            }
        }
    }

    private static readonly Vector3[] IcoVerts = MakeIco(out IcoFaces);
    private static readonly int[] IcoFaces;
    private static readonly Vector3[] OctVerts = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
    private static readonly int[] OctFaces = [0, 2, 4, 4, 2, 1, 1, 2, 5, 5, 2, 0, 0, 4, 3, 4, 1, 3, 1, 5, 3, 5, 0, 3];

    private static Vector3[] MakeIco(out int[] faces)
    {
        float t = (1f + MathF.Sqrt(5f)) * 0.5f;
        var v = new[]
        {
            new Vector3(-1, t, 0), new Vector3(1, t, 0), new Vector3(-1, -t, 0), new Vector3(1, -t, 0),
            new Vector3(0, -1, t), new Vector3(0, 1, t), new Vector3(0, -1, -t), new Vector3(0, 1, -t),
            new Vector3(t, 0, -1), new Vector3(t, 0, 1), new Vector3(-t, 0, -1), new Vector3(-t, 0, 1),
        };
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Normalize(v[i]);
        faces = [0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1];
        return v;
    }

    /// <summary>
    /// A lumpy low-poly ball centred on the local origin: an icosahedron scaled by <paramref name="radii"/>,
    /// each corner pushed in or out by up to <paramref name="roughness"/> of its radius.
    /// </summary>
    /// <remarks>With <paramref name="coarse"/> it is an octahedron (8 faces instead of 20), for props far from the road.</remarks>
    public void Blob(Vector3 radii, float roughness, SceneryRandom rng, Color color, float flattenBelow = -1f, bool coarse = false)
    {
        var verts = coarse ? OctVerts : IcoVerts;
        var faces = coarse ? OctFaces : IcoFaces;
        Span<Vector3> p = stackalloc Vector3[verts.Length];
        for (int i = 0; i < p.Length; i++)
        {
            var v = verts[i] * (1f + rng.Range(-roughness, roughness));
            if (v.Y < flattenBelow) v.Y = flattenBelow;
            p[i] = v * radii;
        }
        for (int f = 0; f < faces.Length; f += 3)
        {
            var a = p[faces[f]]; var b = p[faces[f + 1]]; var c = p[faces[f + 2]];
            var mid = (a + b + c) / 3f;
            float light = 0.9f + 0.1f * Vector3.Normalize(mid).Y + rng.Range(-0.04f, 0.04f);
            Triangle(a, b, c, Shade(color, light), mid);
        }
    }

    /// <summary>Darkens or brightens a colour, keeping its alpha.</summary>
    public static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), c.A);

    public Mesh ToMesh()
    {
        var m = new Mesh(name) { Normals = _n.ToArray(), Colors = _c.ToArray(), UV = _uv.ToArray() };
        m.Vertices = _v.ToArray();
        m.Triangles = _t.ToArray();
        // Faces are flat: the two triangles of a quad get normals a rounding error apart, so they weld at 1/4096.
        return m.Welded(1f / 4096f);
    }
}
