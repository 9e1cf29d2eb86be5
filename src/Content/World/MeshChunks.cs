using System.Numerics;
using Vexa.Engine;

namespace Vexa.Content.Scenery;

/// <summary>
/// Cuts a long mesh into pieces by where each triangle lies, so that the renderer can leave out the pieces
/// behind the camera or past its far plane (it culls whole meshes by their bounds).
/// </summary>
public static class MeshChunks
{
    /// <summary>Length along the road (local z) of one piece.</summary>
    public const float ChunkLength = 64f;
    /// <summary>Ground farther than this from the road goes into the left and right far pieces.</summary>
    public const float FarFromRoad = 120f;
    private const float FarChunkLength = 128f;

    /// <summary>
    /// Pieces of <paramref name="mesh"/>: triangles grouped by the key of their centre. Keys come back in
    /// ascending order; a mesh that falls into one piece comes back as it is.
    /// </summary>
    public static List<Mesh> Split(Mesh mesh, Func<Vector3, int> key) => SplitByKey(mesh, key).Values.ToList();

    /// <summary>The pieces of <see cref="Split"/> by their keys.</summary>
    private static SortedDictionary<int, Mesh> SplitByKey(Mesh mesh, Func<Vector3, int> key)
    {
        var groups = new SortedDictionary<int, List<int>>();
        var v = mesh.Vertices; var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var c = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            int k = key(c);
            if (!groups.TryGetValue(k, out var list)) groups[k] = list = new List<int>();
            list.Add(i);
        }
        if (groups.Count <= 1) return new SortedDictionary<int, Mesh> { [groups.Count == 1 ? groups.Keys.First() : 0] = mesh };
        var result = new SortedDictionary<int, Mesh>();
        foreach (var (k, tris) in groups)
        {
            var remap = new Dictionary<int, int>();
            var nv = new List<Vector3>(); var nn = new List<Vector3>(); var nc = new List<Color>(); var nu = new List<Vector2>();
            var nt = new int[tris.Count * 3];
            int w = 0;
            foreach (int i in tris)
                for (int j = 0; j < 3; j++)
                {
                    int src = t[i + j];
                    if (!remap.TryGetValue(src, out int dst))
                    {
                        dst = nv.Count; remap[src] = dst;
                        nv.Add(v[src]);
                        if (mesh.Normals != null) nn.Add(mesh.Normals[src]);
                        if (mesh.Colors != null) nc.Add(mesh.Colors[src]);
                        if (mesh.UV != null) nu.Add(mesh.UV[src]);
                    }
                    nt[w++] = dst;
                }
            var part = new Mesh($"{mesh.Name}.{k}")
            {
                Normals = mesh.Normals != null ? nn.ToArray() : null,
                Colors = mesh.Colors != null ? nc.ToArray() : null,
                UV = mesh.UV != null ? nu.ToArray() : null,
            };
            part.Vertices = nv.ToArray();
            part.Triangles = nt;
            result[k] = part;
        }
        return result;
    }

    /// <summary>Which piece along the road a point falls in.</summary>
    public static int PieceAlongRoad(Vector3 p) => (int)MathF.Floor(p.Z / ChunkLength);

    /// <summary>Pieces along the road only.</summary>
    public static List<Mesh> AlongRoad(Mesh mesh) => Split(mesh, PieceAlongRoad);

    /// <summary>
    /// Pieces along the road of <paramref name="mesh"/>, each with the piece of <paramref name="distant"/> (a simpler
    /// mesh of the same stretch) that covers the same stretch, or null where there is none with fewer triangles.
    /// </summary>
    public static List<(Mesh piece, Mesh? distant)> AlongRoad(Mesh mesh, Mesh? distant)
    {
        var near = SplitByKey(mesh, PieceAlongRoad);
        var far = distant != null ? SplitByKey(distant, PieceAlongRoad) : null;
        return near.Select(p => (p.Value, far != null && far.TryGetValue(p.Key, out var f) && f.TriangleCount < p.Value.TriangleCount ? f : null)).ToList();
    }

    /// <summary>Pieces along the road near it, and left and right pieces of the far ground.</summary>
    public static List<Mesh> NearAndFar(Mesh mesh, Func<float, float> centreXAt) => Split(mesh, c =>
    {
        float s = c.X - centreXAt(c.Z);
        if (MathF.Abs(s) < FarFromRoad) return (int)MathF.Floor(c.Z / ChunkLength);
        int chunk = (int)MathF.Floor(c.Z / FarChunkLength);
        return (s < 0 ? 1_000_000 : 2_000_000) + chunk;
    });
}
