/*
 * Caches map each engine object to a record of its raylib handles, which the renderer asks for by
 * passing the engine object. Mesh and texture lookups compare a stored version with the object's
 * current one and upload again only on a difference, while material lookups rewrite colour and
 * texture on each call and go through the texture cache. Every record sits in two places: a weak
 * table for lookup and a list that can still reach the handles once the owner is gone. Collect
 * walks the lists to free orphaned copies, and Dispose frees the mesh and texture copies that
 * remain.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;
using RColor = Raylib_cs.Color;

namespace Vexa.Engine;

/// <summary>
/// GPU copies of engine meshes, textures and materials, made on first use and refreshed when the engine
/// object's version changes. A copy is freed once its engine object has been garbage collected.
/// Window host only.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>
    /// Valid is false when the last upload was refused or the mesh was empty; Mesh then holds no
    /// GPU data and must not be unloaded.
    /// </summary>
    private sealed class GpuMesh { public RMesh Mesh; public int Version; public bool Valid; }
    /// <summary>
    /// For a render target, Texture is only the colour attachment of Target, so it is freed through
    /// Target and never by itself.
    /// </summary>
    private sealed class GpuTexture { public Texture2D Texture; public RenderTexture2D Target; public bool IsTarget; public int Version; }
    private sealed class GpuMaterial { public RMaterial Material; }

    private readonly ConditionalWeakTable<Mesh, GpuMesh> _meshes = new();
    private readonly ConditionalWeakTable<Texture, GpuTexture> _textures = new();
    private readonly ConditionalWeakTable<Material, GpuMaterial> _materials = new();
    /// <summary>
    /// The lists hold the record strongly but its owner weakly, so they don't keep the engine
    /// object alive, yet the handles stay reachable for freeing.
    /// </summary>
    private readonly List<(WeakReference<Mesh> owner, GpuMesh gpu)> _meshList = new();
    private readonly List<(WeakReference<Texture> owner, GpuTexture gpu)> _textureList = new();
    private readonly List<(WeakReference<Material> owner, GpuMaterial gpu)> _materialList = new();
    /// <summary>
    /// Meshes whose validation error has been logged, so a broken mesh that changes again doesn't
    /// repeat the message.
    /// </summary>
    private readonly HashSet<Mesh> _reported = new();
    private readonly Logger _log;
    private readonly Shader _shader;

    /// <summary>
    /// Uploads a texture straight away, so the graphics context must exist first. The shader is
    /// shared by all materials made here and is not unloaded by Dispose.
    /// </summary>
    public GpuResources(Logger log, Shader litShader)
    {
        _log = log;
        _shader = litShader;
        White = LoadPixels(new byte[] { 255, 255, 255, 255 }, 1, 1, FilterMode.Point, false);
    }

    public Texture2D White { get; }
    /// <summary>
    /// Counts records, including meshes with no valid upload and dead ones not yet collected.
    /// </summary>
    public int MeshCount => _meshList.Count;

    public bool TryGetMesh(Mesh mesh, out RMesh gpuMesh)
    {
        RaylibThread.Check();
        if (!_meshes.TryGetValue(mesh, out var g))
        {
            // The sentinel version differs from ordinary mesh versions, which forces the first
            // upload below.
            g = new GpuMesh { Version = int.MinValue };
            _meshes.Add(mesh, g);
            _meshList.Add((new WeakReference<Mesh>(mesh), g));
        }
        if (g.Version != mesh.Version)
        {
            if (g.Valid) Raylib.UnloadMesh(g.Mesh);
            g.Valid = Upload(mesh, out g.Mesh);
            // Stored even when the upload fails, so a bad or empty mesh is not tried again on each
            // call. With 3 stored and the mesh at 4, the old copy is unloaded, the new one
            // uploaded and 4 stored.
            g.Version = mesh.Version;
        }
        gpuMesh = g.Mesh;
        return g.Valid;
    }

    private bool Upload(Mesh mesh, out RMesh m)
    {
        m = default;
        var problem = mesh.Validate();
        if (problem != null)
        {
            if (_reported.Add(mesh)) _log.Error($"Mesh cannot be drawn: {problem}");
            return false;
        }
        int vc = mesh.VertexCount, tc = mesh.TriangleCount;
        if (vc == 0 || tc == 0) return false;
        m = new RMesh(vc, tc);
        m.AllocVertices();
        mesh.Vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        m.AllocNormals();
        // Without normals every vertex points straight up, so the lit shader still gets a unit
        // vector.
        if (mesh.Normals != null) mesh.Normals.AsSpan().CopyTo(m.NormalsAs<Vector3>());
        else m.NormalsAs<Vector3>().Fill(Vector3.UnitY);
        m.AllocTexCoords();
        if (mesh.UV != null) mesh.UV.AsSpan().CopyTo(m.TexCoordsAs<Vector2>());
        if (mesh.Colors != null)
        {
            m.AllocColors();
            var dst = m.ColorsAs<RColor>();
            for (int i = 0; i < vc; i++) dst[i] = ToRaylib(mesh.Colors[i]);
        }
        m.AllocIndices();
        var idx = m.IndicesAs<ushort>();
        var tris = mesh.Triangles;
        // Indices are narrowed to 16 bits, so each must be at most 65535.
        for (int i = 0; i < tris.Length; i++) idx[i] = (ushort)tris[i];
        Raylib.UploadMesh(ref m, false);
        return true;
    }

    public Texture2D GetTexture(Texture texture)
    {
        RaylibThread.Check();
        if (!_textures.TryGetValue(texture, out var g))
        {
            g = new GpuTexture { Version = int.MinValue };
            if (texture is RenderTexture rt)
            {
                g.IsTarget = true;
                g.Target = Raylib.LoadRenderTexture(rt.Width, rt.Height);
                g.Texture = g.Target.Texture;
                Raylib.SetTextureFilter(g.Texture, TextureFilter.Bilinear);
                // Matching the version here marks the target as current; its pixels come from
                // rendering and are never uploaded from the engine object.
                g.Version = texture.Version;
            }
            _textures.Add(texture, g);
            _textureList.Add((new WeakReference<Texture>(texture), g));
        }
        if (!g.IsTarget && g.Version != texture.Version)
        {
            // The first use, or a copy with no texture id, creates a texture; later changes
            // overwrite the pixels of the existing one and keep its id.
            if (g.Version == int.MinValue || g.Texture.Id == 0)
                g.Texture = LoadPixels(texture.Pixels, texture.Width, texture.Height, texture.Filter, texture.Repeat);
            else
                fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(g.Texture, p);
            // An update writes only the base level, so the smaller levels must be rebuilt. A first
            // load skips this because LoadPixels has already built them.
            if (texture.Filter == FilterMode.Trilinear && g.Version != int.MinValue)
            {
                var t = g.Texture;
                Raylib.GenTextureMipmaps(ref t);
                g.Texture = t;
            }
            g.Version = texture.Version;
        }
        return g.Texture;
    }

    public RenderTexture2D GetRenderTarget(RenderTexture texture)
    {
        // Called for its side effect: it creates the record if needed, so the lookup that follows
        // finds one.
        GetTexture(texture);
        _textures.TryGetValue(texture, out var g);
        return g!.Target;
    }

    /// <summary>
    /// The pointer carries no length, so pixels must hold at least w * h * 4 bytes, for example 16
    /// for a 2 x 2 image.
    /// </summary>
    private static Texture2D LoadPixels(byte[] pixels, int w, int h, FilterMode filter, bool repeat)
    {
        uint id;
        fixed (byte* p = pixels) id = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        var t = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (filter == FilterMode.Trilinear) Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, filter switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(t, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return t;
    }

    /// <summary>The raylib material for an engine material, with its colour and texture brought up to date.</summary>
    public RMaterial GetMaterial(Material material)
    {
        if (!_materials.TryGetValue(material, out var g))
        {
            g = new GpuMaterial { Material = Raylib.LoadMaterialDefault() };
            g.Material.Shader = _shader;
            _materials.Add(material, g);
            _materialList.Add((new WeakReference<Material>(material), g));
        }
        // This copies the struct, but Maps is a pointer, so the writes below also change the
        // cached material. Copies returned earlier for the same material see them too.
        var m = g.Material;
        m.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(material.Color);
        m.Maps[(int)MaterialMapIndex.Albedo].Texture = material.Texture != null ? GetTexture(material.Texture) : White;
        return m;
    }

    /// <summary>Frees GPU copies whose engine objects are gone.</summary>
    public void Collect()
    {
        // Walking backwards keeps RemoveAt from shifting entries not yet visited.
        for (int i = _meshList.Count - 1; i >= 0; i--)
        {
            if (_meshList[i].owner.TryGetTarget(out _)) continue;
            if (_meshList[i].gpu.Valid) Raylib.UnloadMesh(_meshList[i].gpu.Mesh);
            _meshList.RemoveAt(i);
        }
        for (int i = _textureList.Count - 1; i >= 0; i--)
        {
            if (_textureList[i].owner.TryGetTarget(out _)) continue;
            var g = _textureList[i].gpu;
            if (g.IsTarget) Raylib.UnloadRenderTexture(g.Target);
            else if (g.Texture.Id != 0) Raylib.UnloadTexture(g.Texture);
            _textureList.RemoveAt(i);
        }
        for (int i = _materialList.Count - 1; i >= 0; i--)
        {
            if (_materialList[i].owner.TryGetTarget(out _)) continue;
            // The maps array belongs to the material; the shared shader and textures are not unloaded here.
            Raylib.MemFree(_materialList[i].gpu.Material.Maps);
            _materialList.RemoveAt(i);
        }
    }

    public static RColor ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>
    /// The weak tables keep their records, whose handles are now freed, so no lookup may follow
    /// this call.
    /// </summary>
    public void Dispose()
    {
        foreach (var (_, g) in _meshList) if (g.Valid) Raylib.UnloadMesh(g.Mesh);
        foreach (var (_, g) in _textureList)
        {
            if (g.IsTarget) Raylib.UnloadRenderTexture(g.Target);
            else if (g.Texture.Id != 0) Raylib.UnloadTexture(g.Texture);
        }
        _meshList.Clear(); _textureList.Clear(); _materialList.Clear();
        Raylib.UnloadTexture(White);
    }
}
