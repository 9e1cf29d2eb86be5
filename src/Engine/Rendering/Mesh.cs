using System.Numerics;

namespace Vexa.Engine;

/// <summary>
/// Triangle mesh held as plain arrays (no GPU state; the window host uploads it on first draw).
/// Triangles wind clockwise seen from their front side, as usual in a left-handed world.
/// At most 65 535 vertices, since indices are 16-bit on the GPU.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    private Vector3[] _vertices = [];
    private int[] _triangles = [];

    public Mesh(string name = "Mesh") { Name = name; }

    public string Name { get; set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            // Checked before the assignment, so a rejected array leaves the mesh as it was.
            // Lengths of the other arrays are not compared here, since they are set separately;
            // Validate does that.
            if (value.Length > MaxVertices) throw new ArgumentException($"mesh {Name} has {value.Length} vertices; at most {MaxVertices} are allowed");
            // Keeps the caller's array rather than a copy, so later edits to its elements change
            // this mesh and need MarkModified.
            _vertices = value; MarkModified();
        }
    }
    /// <summary>
    /// Normals, UV and Colors are optional, but when present each needs one entry per vertex.
    /// Replacing one does not raise Version, so set it before Vertices or call MarkModified after
    /// it.
    /// </summary>
    public Vector3[]? Normals { get; set; }
    public Vector2[]? UV { get; set; }
    public Color[]? Colors { get; set; }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            if (value.Length % 3 != 0) throw new ArgumentException($"mesh {Name}: the index count {value.Length} is not a multiple of 3");
            _triangles = value; MarkModified();
        }
    }

    public int VertexCount => _vertices.Length;
    /// <summary>
    /// Exact, because the Triangles setter accepts only multiples of three.
    /// </summary>
    public int TriangleCount => _triangles.Length / 3;
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped on every change; the window host re-uploads a mesh whose version moved.</summary>
    public int Version { get; private set; }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkModified()
    {
        Version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        // Without this exit an empty mesh would keep the inverted float limits below as its
        // bounds.
        if (_vertices.Length == 0) { Bounds = default; return; }
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        // Passes the midpoint and the full extent: x values from -1 to 3 give 1 and 4.
        Bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            // The cross product's length is twice the triangle's area, so adding it without
            // normalising lets large triangles weigh more. It points to the front side, given the
            // clockwise winding.
            var fn = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            // Smoothing happens only across shared indices; vertices duplicated at the same
            // position, as MeshBuilder makes for separate faces, keep separate normals.
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        // Vertices used by no triangle, or only by degenerate ones, have a sum near zero that
        // cannot be normalised, so they point up.
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        // Positions have not moved, so Version is raised directly and the bounds are left alone.
        Version++;
    }

    /// <summary>
    /// The same triangles with each set of equal vertices (position, normal, texture coordinate and colour all
    /// alike) kept once, in the order they first appear: it draws exactly as before, with fewer vertices to shade.
    /// </summary>
    /// <param name="normalStep">When above 0, normals that round alike to this step count as equal (the first one is
    /// kept): flat faces whose two triangles got normals a rounding error apart then share their corners.</param>
    public Mesh Welded(float normalStep = 0f)
    {
        var v = _vertices; var n = Normals; var uv = UV; var c = Colors;
        var index = new Dictionary<(Vector3, Vector3, Vector2, Color), int>(v.Length);
        var remap = new int[v.Length];
        var keep = new List<int>(v.Length);
        for (int i = 0; i < v.Length; i++)
        {
            var ni = n?[i] ?? default;
            if (normalStep > 0f) ni = new Vector3(MathF.Round(ni.X / normalStep), MathF.Round(ni.Y / normalStep), MathF.Round(ni.Z / normalStep));
            var key = (v[i], ni, uv?[i] ?? default, c?[i] ?? default);
            if (!index.TryGetValue(key, out int to)) { index.Add(key, to = keep.Count); keep.Add(i); }
            remap[i] = to;
        }
        if (keep.Count == v.Length) return this;
        T[]? Pick<T>(T[]? a) => a == null ? null : keep.Select(i => a[i]).ToArray();
        var result = new Mesh(Name) { Normals = Pick(n), UV = Pick(uv), Colors = Pick(c) };
        result.Vertices = Pick(v)!;
        result.Triangles = _triangles.Select(i => remap[i]).ToArray();
        return result;
    }

    /// <summary>Checks array lengths and indices; returns a reason when the mesh cannot be drawn.</summary>
    public string? Validate()
    {
        int n = _vertices.Length;
        if (Normals != null && Normals.Length != n) return $"mesh {Name}: {Normals.Length} normals for {n} vertices";
        if (UV != null && UV.Length != n) return $"mesh {Name}: {UV.Length} texture coordinates for {n} vertices";
        if (Colors != null && Colors.Length != n) return $"mesh {Name}: {Colors.Length} colours for {n} vertices";
        // Needed because the setters do not check index values, and Vertices can be replaced by a
        // shorter array after Triangles was set.
        foreach (int i in _triangles) if (i < 0 || i >= n) return $"mesh {Name}: index {i} out of range 0..{n - 1}";
        return null;
    }

    // ------------------------------------------------------------------ generators

    /// <summary>A box centred on the origin.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder("Box");
        var h = size * 0.5f;
        // Opposite faces pass the same u and v, so their corners run the wrong way round for one
        // of the two; the builder corrects that from n.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // u and v span the face; corners go around it.
            var c = n * new Vector3(h.X, h.Y, h.Z).Dot(n.Abs());
            // The dot with an absolute axis picks the half size along it. For size (2, 4, 6) and n
            // = +x, c is (1, 0, 0), hu is (0, 0, 3) and hv is (0, 2, 0).
            var hu = u * h.Dot(u.Abs()); var hv = v * h.Dot(v.Abs());
            b.Quad(c - hu - hv, c - hu + hv, c + hu + hv, c + hu - hv, n,
                new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1));
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return b.ToMesh();
    }

    public static Mesh Box(float size) => Box(new Vector3(size));
    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));

    /// <summary>An upright cylinder centred on the origin (from y = -height/2 to +height/2), with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16)
    {
        segments = Math.Clamp(segments, 3, 256);
        var b = new MeshBuilder("Cylinder");
        float hy = height * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)); var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var p0 = d0 * radius; var p1 = d1 * radius;
            float u0 = i / (float)segments, u1 = (i + 1) / (float)segments;
            b.QuadSmooth(p0 + new Vector3(0, -hy, 0), p0 + new Vector3(0, hy, 0), p1 + new Vector3(0, hy, 0), p1 + new Vector3(0, -hy, 0),
                d0, d0, d1, d1, new Vector2(u0, 1), new Vector2(u0, 0), new Vector2(u1, 0), new Vector2(u1, 1), outward: (d0 + d1) * 0.5f);
            // Caps map the disc onto the unit square, so neighbouring slices share their rim vertices.
            Vector2 Cap(Vector3 d) => new(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f);
            var half = new Vector2(0.5f, 0.5f);
            b.TriangleSmooth(new Vector3(0, hy, 0), p0 + new Vector3(0, hy, 0), p1 + new Vector3(0, hy, 0), Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, half, Cap(d0), Cap(d1), Vector3.UnitY);
            b.TriangleSmooth(new Vector3(0, -hy, 0), p0 + new Vector3(0, -hy, 0), p1 + new Vector3(0, -hy, 0), -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY, half, Cap(d0), Cap(d1), -Vector3.UnitY);
        }
        return b.ToMesh();
    }

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int rings = 12, int slices = 16)
    {
        rings = Math.Clamp(rings, 2, 128); slices = Math.Clamp(slices, 3, 256);
        var b = new MeshBuilder("Sphere");
        Vector3 Dir(int r, int s)
        {
            // th runs from the top pole (r = 0) to the bottom pole (r = rings), and ph runs around
            // the y axis from +z.
            float th = r * MathF.PI / rings, ph = s * MathF.Tau / slices;
            return new Vector3(MathF.Sin(th) * MathF.Sin(ph), MathF.Cos(th), MathF.Sin(th) * MathF.Cos(ph));
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                var d00 = Dir(r, s); var d01 = Dir(r, s + 1); var d10 = Dir(r + 1, s); var d11 = Dir(r + 1, s + 1);
                var uv00 = new Vector2(s / (float)slices, r / (float)rings); var uv01 = new Vector2((s + 1) / (float)slices, r / (float)rings);
                var uv10 = new Vector2(s / (float)slices, (r + 1) / (float)rings); var uv11 = new Vector2((s + 1) / (float)slices, (r + 1) / (float)rings);
                var mid = Vector3.Normalize(d00 + d01 + d10 + d11);
                // At a pole two of the four corners coincide, d00 with d01 at the top and d10 with
                // d11 at the bottom. Those rows get one triangle, since a quad would add one of
                // zero area.
                if (r == 0) b.TriangleSmooth(d00 * radius, d10 * radius, d11 * radius, d00, d10, d11, uv00, uv10, uv11, mid);
                else if (r == rings - 1) b.TriangleSmooth(d00 * radius, d10 * radius, d01 * radius, d00, d10, d01, uv00, uv10, uv01, mid);
                else b.QuadSmooth(d00 * radius, d10 * radius, d11 * radius, d01 * radius, d00, d10, d11, d01, uv00, uv10, uv11, uv01, mid);
            }
        return b.ToMesh();
    }

    /// <summary>A flat rectangle in the x-z plane at y = 0, facing up, centred on the origin.</summary>
    public static Mesh Plane(float width, float depth, int subdivisionsX = 1, int subdivisionsZ = 1)
    {
        subdivisionsX = Math.Clamp(subdivisionsX, 1, 255); subdivisionsZ = Math.Clamp(subdivisionsZ, 1, 255);
        var b = new MeshBuilder("Plane");
        for (int i = 0; i < subdivisionsX; i++)
            for (int j = 0; j < subdivisionsZ; j++)
            {
                // The right edge of a cell uses the same expression as the left edge of the next,
                // so both get identical coordinates and no gap opens between them.
                float x0 = -width / 2 + width * i / subdivisionsX, x1 = -width / 2 + width * (i + 1) / subdivisionsX;
                float z0 = -depth / 2 + depth * j / subdivisionsZ, z1 = -depth / 2 + depth * (j + 1) / subdivisionsZ;
                float u0 = i / (float)subdivisionsX, u1 = (i + 1) / (float)subdivisionsX;
                float v0 = j / (float)subdivisionsZ, v1 = (j + 1) / (float)subdivisionsZ;
                b.Quad(new Vector3(x0, 0, z0), new Vector3(x0, 0, z1), new Vector3(x1, 0, z1), new Vector3(x1, 0, z0), Vector3.UnitY,
                    new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0));
            }
        return b.ToMesh();
    }

    /// <summary>
    /// A flat strip along a polyline: each centre point gets a left and a right vertex at half the width,
    /// across its direction and the given up. Texture v runs along the length in world units.
    /// </summary>
    public static Mesh Strip(IReadOnlyList<Vector3> centre, float width, Vector3? up = null, string name = "Strip")
    {
        var b = new MeshBuilder(name);
        // Also stored unchanged as the vertex normal, so up should have unit length.
        var upv = up ?? Vector3.UnitY;
        // One point has no direction, so fewer than two give an empty mesh.
        if (centre.Count < 2) return b.ToMesh();
        float len = 0;
        Vector3 prevL = default, prevR = default; float prevV = 0;
        for (int i = 0; i < centre.Count; i++)
        {
            // End points use their only segment; inner points use the line between both
            // neighbours, which turns the cross edge halfway into a bend.
            var dir = i == 0 ? centre[1] - centre[0] : i == centre.Count - 1 ? centre[i] - centre[i - 1] : centre[i + 1] - centre[i - 1];
            var right = Vector3.Cross(upv, dir).Normalized();
            if (right == Vector3.Zero) right = Vector3.UnitX;
            // Length accumulates along the centre line, so points at z = 0, 3 and 7 get v = 0, 3
            // and 7.
            if (i > 0) len += Vector3.Distance(centre[i], centre[i - 1]);
            var l = centre[i] - right * width * 0.5f; var r = centre[i] + right * width * 0.5f;
            if (i > 0)
                b.Quad(prevL, l, r, prevR, upv, new Vector2(0, prevV), new Vector2(0, len), new Vector2(1, len), new Vector2(1, prevV));
            // The next quad starts from this very edge, which keeps the strip continuous.
            prevL = l; prevR = r; prevV = len;
        }
        return b.ToMesh();
    }

    /// <summary>Merges meshes placed by matrices (row-vector convention) into one, with optional vertex colours.</summary>
    public static Mesh Combine(IEnumerable<(Mesh mesh, Matrix4x4 transform, Color? color)> parts, string name = "Combined")
    {
        var verts = new List<Vector3>(); var normals = new List<Vector3>(); var uvs = new List<Vector2>();
        var colors = new List<Color>(); var tris = new List<int>();
        foreach (var (mesh, m, color) in parts)
        {
            int baseIndex = verts.Count;
            if (baseIndex + mesh.VertexCount > MaxVertices) throw new ArgumentException($"combined mesh {name} would exceed {MaxVertices} vertices");
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                verts.Add(Vector3.Transform(mesh.Vertices[i], m));
                var n = mesh.Normals != null ? mesh.Normals[i] : Vector3.UnitY;
                normals.Add(Vector3.TransformNormal(n, nm).Normalized());
                uvs.Add(mesh.UV != null ? mesh.UV[i] : Vector2.Zero);
                colors.Add((color ?? Color.White) * (mesh.Colors != null ? mesh.Colors[i] : Color.White));
            }
            bool flip = m.GetDeterminant() < 0;
            for (int i = 0; i + 2 < mesh.Triangles.Length; i += 3)
            {
                tris.Add(baseIndex + mesh.Triangles[i]);
                tris.Add(baseIndex + mesh.Triangles[flip ? i + 2 : i + 1]);
                tris.Add(baseIndex + mesh.Triangles[flip ? i + 1 : i + 2]);
            }
        }
        var result = new Mesh(name) { Normals = normals.ToArray(), UV = uvs.ToArray(), Colors = colors.ToArray() };
        result.Vertices = verts.ToArray();
        result.Triangles = tris.ToArray();
        return result.Welded();
    }
}

/// <summary>Builds meshes from faces; each face keeps its own vertices so that edges stay sharp.</summary>
public sealed class MeshBuilder(string name = "Mesh")
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _t = new();

    public int VertexCount => _v.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _v.Add(position); _n.Add(normal); _uv.Add(uv);
        return _v.Count - 1;
    }

    /// <summary>Adds a triangle; its winding is fixed so that it faces along <paramref name="outward"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        var fn = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (Vector3.Dot(fn, outward) < 0) (b, c) = (c, b);
        _t.Add(a); _t.Add(b); _t.Add(c);
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal) =>
        TriangleSmooth(a, b, c, normal, normal, normal, Vector2.Zero, new Vector2(1, 0), new Vector2(0, 1), normal);

    public void TriangleSmooth(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Vector2 ua, Vector2 ub, Vector2 uc, Vector3 outward)
    {
        int ia = AddVertex(a, na, ua), ib = AddVertex(b, nb, ub), ic = AddVertex(c, nc, uc);
        AddTriangle(ia, ib, ic, outward);
    }

    /// <summary>A flat quad a-b-c-d (corners in order around it) facing along <paramref name="normal"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud) =>
        QuadSmooth(a, b, c, d, normal, normal, normal, normal, ua, ub, uc, ud, normal);

    public void QuadSmooth(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd,
        Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Vector3 outward)
    {
        int ia = AddVertex(a, na, ua), ib = AddVertex(b, nb, ub), ic = AddVertex(c, nc, uc), id = AddVertex(d, nd, ud);
        AddTriangle(ia, ib, ic, outward);
        AddTriangle(ia, ic, id, outward);
    }

    public Mesh ToMesh()
    {
        var m = new Mesh(name) { Normals = _n.ToArray(), UV = _uv.ToArray() };
        m.Vertices = _v.ToArray();
        m.Triangles = _t.ToArray();
        return m.Welded();
    }
}

/// <summary>
/// Extension forms of the static Vector3 calls, which let Box chain its projections onto an axis.
/// </summary>
internal static class VecMath
{
    public static float Dot(this Vector3 a, Vector3 b) => Vector3.Dot(a, b);
    public static Vector3 Abs(this Vector3 a) => Vector3.Abs(a);
}
