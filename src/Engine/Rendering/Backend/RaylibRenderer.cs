using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Vexa.Engine;

/// <summary>
/// Draws the scene's cameras, renderers, shadows, trails and particles with raylib. The engine's world is
/// left-handed; the view and projection are built here directly from it (x right, y up, z forward into the
/// screen), which mirrors it relative to OpenGL's right-handed convention, so front faces wind clockwise
/// on screen and the renderer culls OpenGL's "front" (counter-clockwise) faces. Window host only.
/// </summary>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    // One source for every variant of the lit shader; the defines pick a variant. Light and fog are worked out per
    // vertex (the meshes are low-poly and mostly flat-shaded, the fog changes slowly with distance), so a pixel
    // costs one interpolated colour and, for textured materials only, one texture read.
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform; // each copy's world matrix, fed at the model-matrix location
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange; // fog start, 1 / (fog end - fog start)
        uniform vec3 viewPos;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = mat3(instanceTransform) * vertexNormal; // repeated meshes are scaled evenly
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragTexCoord = vertexTexCoord;
            vec4 base = colDiffuse * vertexColor;
        #ifdef UNLIT
            fragColor = base;
        #else
            float diffuse = max(dot(normalize(n), -lightDir), 0.0);
            float f = clamp((length(world.xyz - viewPos) - fogRange.x) * fogRange.y, 0.0, 1.0);
            fragColor = vec4(mix(base.rgb * (ambient + lightColor * diffuse), fogColor, f), base.a);
        #endif
        }
        """;

    /// <summary>
    /// The incoming colour already holds light and fog from the vertex stage; a textured variant
    /// multiplies the texel into that result.
    /// </summary>
    private const string FragmentSource = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        #ifdef TEXTURED
        uniform sampler2D texture0;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        #else
            finalColor = fragColor;
        #endif
        }
        """;

    /// <summary>One compiled variant of the lit shader and the locations of its own uniforms.</summary>
    private sealed class LitProgram
    {
        public Shader Shader;
        /// <summary>
        /// Locations differ between programs, so they are kept per variant. A uniform the compiler
        /// dropped, such as the light in an unlit variant, has location -1, which OpenGL ignores
        /// when it is set.
        /// </summary>
        public int LightDir, LightColor, Ambient, FogColor, FogRange, ViewPos;
        public bool Valid;
    }

    /// <summary>
    /// Packs the three choices into an index from 0 to 7 for _programs: instanced and textured but
    /// lit gives 4 + 0 + 1 = 5. Compile unpacks the same bits, so the two must change together.
    /// </summary>
    private static int Variant(bool instanced, bool unlit, bool textured) => (instanced ? 4 : 0) | (unlit ? 2 : 0) | (textured ? 1 : 0);

    /// <summary>
    /// Builds one variant by putting its defines in front of the shared sources; variant 5 gets
    /// INSTANCED and TEXTURED. The version line comes first because GLSL requires it before other
    /// code.
    /// </summary>
    private static LitProgram Compile(int variant)
    {
        bool instanced = (variant & 4) != 0;
        string defines = "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + ((variant & 2) != 0 ? "#define UNLIT\n" : "")
            + ((variant & 1) != 0 ? "#define TEXTURED\n" : "");
        var p = new LitProgram { Shader = Raylib.LoadShaderFromMemory(defines + VertexSource, defines + FragmentSource) };
        // A struct copy, but Locs is a pointer, so the locations written through sh are seen
        // through p.Shader as well.
        var sh = p.Shader;
        p.Valid = sh.Id != 0 && Raylib.IsShaderValid(sh);
        if (!p.Valid) return p;
        if (instanced)
        {
            // DrawMeshInstanced feeds the copies' matrices to the attribute stored in this slot.
            // If the attribute is not found there is nowhere to send them, and the variant counts
            // as invalid.
            sh.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(sh, "instanceTransform");
            p.Valid = sh.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0;
        }
        else
        {
            // DrawMesh fills these two uniforms itself for each mesh, and finds them through these
            // slots.
            sh.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(sh, "matModel");
            sh.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(sh, "matNormal");
        }
        p.ViewPos = sh.Locs[(int)ShaderLocationIndex.VectorView] = Raylib.GetShaderLocation(sh, "viewPos");
        p.LightDir = Raylib.GetShaderLocation(sh, "lightDir");
        p.LightColor = Raylib.GetShaderLocation(sh, "lightColor");
        p.Ambient = Raylib.GetShaderLocation(sh, "ambient");
        p.FogColor = Raylib.GetShaderLocation(sh, "fogColor");
        p.FogRange = Raylib.GetShaderLocation(sh, "fogRange");
        return p;
    }

    private readonly Logger _log;
    /// <summary>
    /// Indexed by Variant; the eight slots cover the combinations of its three bits.
    /// </summary>
    private readonly LitProgram[] _programs = new LitProgram[8];
    private readonly GpuResources _gpu;
    private readonly Texture _softDisc = Texture.SoftDisc(64, 0.15f, "particle");
    private readonly Texture _blob = Texture.SoftDisc(64, 0.35f, "blob");
    /// <summary>
    /// Stands in for a renderer's missing material.
    /// </summary>
    private readonly Material _defaultMaterial = new(new Color(0.8f, 0.8f, 0.8f)) { Name = "Default" };
    /// <summary>
    /// Refilled in each camera pass; distance is squared, which is enough for sorting.
    /// </summary>
    private readonly List<(MeshRenderer renderer, Matrix4x4 world, float distance)> _transparent = new();
    /// <summary>
    /// The list that SortedCameras returns, so a result holds only until the next call.
    /// </summary>
    private readonly List<Camera> _cameraScratch = new();
    private readonly Vector4[] _planes = new Vector4[6]; // one camera is drawn at a time

    /// <summary>What makes two opaque draws one instanced draw: the same mesh, the same look, the same winding.</summary>
    private readonly record struct BatchKey(Mesh Mesh, Color Color, Texture? Texture, bool Unlit, bool DoubleSided, bool Mirrored);

    /// <summary>
    /// The copies of one mesh and look gathered during a pass. Only the first Count transforms are
    /// current, and they are stored already transposed for raylib.
    /// </summary>
    private sealed class Batch
    {
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public int Count;
        /// <summary>
        /// Taken from the first draw of the pass. Another material with equal key values may join
        /// the batch, and is drawn with this one.
        /// </summary>
        public Material Material = null!;
        public bool Drawn;
        /// <summary>The camera pass that last filled it.</summary>
        public long Pass;
    }

    /// <summary>
    /// The pass's opaque draws. When around is false, order is the distance from the eye; when it
    /// is true, order is the renderer's index.
    /// </summary>
    private readonly List<(Mesh mesh, Material mat, Matrix4x4 world, Batch batch, bool around, float order)> _opaque = new();
    // Kept from pass to pass, so that a steady scene allocates nothing; a batch unused for a while is dropped.
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    /// <summary>
    /// Counts camera passes, not frames; Collect compares it with Batch.Pass to tell a batch left
    /// over from an earlier pass.
    /// </summary>
    private long _pass;
    /// <summary>
    /// Measured in passes: with two cameras drawn per frame, 600 passes go by in 300 frames.
    /// </summary>
    private const int BatchesKeptFor = 600;
    private long _frame;

    /// <summary>
    /// Needs an open raylib window, since it compiles shaders and uploads a texture. The programs
    /// are compiled before GpuResources is made, because ProgramFor reads them to choose the shader
    /// passed to it.
    /// </summary>
    public RaylibRenderer(Logger log)
    {
        _log = log;
        for (int v = 0; v < _programs.Length; v++) _programs[v] = Compile(v);
        if (!_programs[Variant(false, false, false)].Valid) _log.Error("The lit shader failed to compile; drawing with the default shader");
        _instancing = true;
        // One failed instanced variant turns instancing off altogether, so drawing code needs to
        // test only this one flag.
        for (int v = 4; v < 8; v++) _instancing &= _programs[v].Valid;
        if (!_instancing) _log.Error("The instanced lit shader failed to compile; repeated meshes are drawn one by one");
        _gpu = new GpuResources(log, ProgramFor(_defaultMaterial, instanced: false));
    }

    private readonly bool _instancing;

    public GpuResources Gpu => _gpu;
    /// <summary>Draw calls of the last frame (renderers actually drawn).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Vertices submitted in the last frame: meshes (times their copies) and effect quads.</summary>
    public int Vertices { get; private set; }
    /// <summary>Triangles submitted in the last frame, counted as <see cref="Vertices"/> are.</summary>
    public int Triangles { get; private set; }
    /// <summary>
    /// Renderers skipped as out of view or lost in fog, added up over cameras since RenderScreen
    /// last set it to zero; one renderer missed by two cameras counts twice.
    /// </summary>
    public int Culled { get; private set; }

    /// <summary>Draws cameras that target render textures; call before BeginDrawing.</summary>
    public void RenderOffscreen(EngineSystems sys)
    {
        RaylibThread.Check();
        var cams = SortedCameras(sys, offscreen: true); // RenderCamera never sorts cameras, so the list holds
        for (int c = 0; c < cams.Count; c++)
        {
            var cam = cams[c];
            var rt = cam.TargetTexture!;
            var target = _gpu.GetRenderTarget(rt);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(GpuResources.ToRaylib(cam.BackgroundColor ?? sys.RenderSettings.SkyColor));
            RenderCamera(sys, cam, rt.Width, rt.Height);
            Raylib.EndTextureMode();
            rt.FramesRendered++;
            if (cam.RenderOnce) cam.Enabled = false;
        }
    }

    /// <summary>Clears the window and draws every camera that draws to it; call inside BeginDrawing.</summary>
    public void RenderScreen(EngineSystems sys, int width, int height)
    {
        RaylibThread.Check();
        _frame++;
        DrawCalls = 0; Vertices = 0; Triangles = 0; Culled = 0;
        var cams = SortedCameras(sys, offscreen: false);
        var clear = cams.Count > 0 ? cams[0].BackgroundColor ?? sys.RenderSettings.SkyColor : sys.RenderSettings.SkyColor;
        Raylib.ClearBackground(GpuResources.ToRaylib(clear));
        for (int c = 0; c < cams.Count; c++) RenderCamera(sys, cams[c], width, height);
        if (_frame % 600 == 0)
        {
            foreach (var (key, batch) in _batches)
                if (_pass - batch.Pass > BatchesKeptFor) _batches.Remove(key); // removing while enumerating is allowed
            _gpu.Collect();
        }
    }

    /// <summary>
    /// Picks the active cameras of one kind, lowest Depth first. The sort is not stable, so cameras
    /// with equal Depth have no guaranteed order.
    /// </summary>
    private List<Camera> SortedCameras(EngineSystems sys, bool offscreen)
    {
        _cameraScratch.Clear();
        foreach (var c in sys.Cameras.Items)
            if (c.IsActiveAndEnabled && (c.TargetTexture != null) == offscreen) _cameraScratch.Add(c);
        _cameraScratch.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        return _cameraScratch;
    }

    private void RenderCamera(EngineSystems sys, Camera cam, int width, int height)
    {
        var settings = sys.RenderSettings;
        float aspect = height <= 0 ? 1 : width / (float)height;
        var view = cam.ViewMatrix;
        var proj = Camera.Perspective(cam.FieldOfView, aspect, cam.NearClip, cam.FarClip);
        var viewProj = view * proj;
        var planes = FrustumPlanes(viewProj, _planes);
        var eye = cam.Transform.Position;

        // Sets up raylib's 3D state, then replaces its matrices with the engine's own.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // cull OpenGL front faces: the engine's back faces (see the class summary)

        SetUniforms(settings, eye);
        _transparent.Clear();
        _opaque.Clear();
        _pass++;
        // A lit mesh wholly past the fog's end would come out in the fog's colour, the sky's at the horizon.
        float fogEnd = settings.FogEnabled ? MathF.Max(settings.FogEnd, settings.FogStart) : float.PositiveInfinity;
        var renderers = sys.Renderers.Items;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || mesh.VertexCount == 0 || !r.IsActiveAndEnabled) continue;
            var b = r.WorldBounds;
            float radius = b.Extents.Length();
            if (!Visible(planes, b.Center, b.Extents, radius)) { Culled++; continue; }
            var mat = r.Material ?? _defaultMaterial;
            // By the bounding sphere: a box's nearest corner past the fog's end can still stand out, in the fog's
            // colour, against what is not fogged behind it (the sky dome, far water).
            if (!mat.Unlit && Vector3.Distance(eye, b.Center) - radius > fogEnd) { Culled++; continue; }
            var world = r.Transform.WorldMatrix;
            if (r.Fade <= 0.01f) continue;
            if (mat.Color.A < 0.999f || r.Fade < 0.999f) { _transparent.Add((r, world, Vector3.DistanceSquared(eye, b.Center))); continue; }
            mesh = r.MeshAt(Vector3.DistanceSquared(eye, b.Center))!;
            // Near first, so that what lies behind fails the depth test before it is shaded; what surrounds the
            // eye (the sky dome) goes last, in the renderers' order.
            float d = Vector3.Distance(eye, b.Center);
            _opaque.Add((mesh, mat, world, Collect(mesh, mat, world), d <= radius, d <= radius ? i : d));
        }
        _opaque.Sort(static (x, y) => x.around != y.around ? x.around.CompareTo(y.around) : x.order.CompareTo(y.order));
        // Copies of one mesh and look go in one call, where the nearest of them comes.
        foreach (var (mesh, mat, world, batch, _, _) in _opaque)
        {
            if (batch.Count < 2 || !_instancing) { Draw(mesh, mat, world); continue; }
            if (batch.Drawn) continue;
            batch.Drawn = true;
            DrawInstanced(mesh, batch);
        }
        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => b.distance.CompareTo(a.distance));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (r, world, _) in _transparent) Draw(r.Mesh!, r.Material ?? _defaultMaterial, world, r.Fade);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawShadows(sys, planes);
        DrawTrails(sys);
        DrawParticles(sys, cam, planes);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    private void SetUniforms(RenderSettings s, Vector3 eye)
    {
        var light = new Vector3(s.LightColor.R, s.LightColor.G, s.LightColor.B) * s.LightIntensity;
        var ambient = new Vector3(s.AmbientColor.R, s.AmbientColor.G, s.AmbientColor.B);
        var fog = new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B);
        // With fog off, the start is put so far away that the shader's fog factor clamps to 0.
        // With it on, the end is kept at least 0.01 past the start.
        var range = s.FogEnabled ? new Vector2(s.FogStart, MathF.Max(s.FogEnd, s.FogStart + 0.01f)) : new Vector2(1e9f, 2e9f);
        // Holds the start and the reciprocal of the length, which saves a division per vertex: fog
        // from 50 to 150 gives 50 and 0.01, so a vertex at distance 100 is half fogged.
        var fogRange = new Vector2(range.X, 1f / MathF.Max(range.Y - range.X, 0.001f));
        // Uniform values belong to a program, so the same set goes to all valid variants and a
        // draw can switch between them freely.
        foreach (var p in _programs)
        {
            if (!p.Valid) continue;
            Raylib.SetShaderValue(p.Shader, p.LightDir, s.LightDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.LightColor, light, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.Ambient, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.FogColor, fog, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.FogRange, fogRange, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(p.Shader, p.ViewPos, eye, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>The variant of the lit shader for a material; raylib's default shader when that variant did not compile.</summary>
    private Shader ProgramFor(Material mat, bool instanced)
    {
        // The texture bit follows the material as it is now, so adding or removing a texture
        // changes the variant on the next draw.
        var p = _programs[Variant(instanced, mat.Unlit, mat.Texture != null)];
        return p.Valid ? p.Shader : new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
    }

    /// <summary>
    /// The sign of the 3 by 3 determinant: a scale of (-1, 1, 1) gives -1, which is mirrored, while
    /// two negative axes give +1 and keep the winding.
    /// </summary>
    private static bool Mirrored(in Matrix4x4 w) =>
        w.M11 * (w.M22 * w.M33 - w.M23 * w.M32) - w.M12 * (w.M21 * w.M33 - w.M23 * w.M31) + w.M13 * (w.M21 * w.M32 - w.M22 * w.M31) < 0;

    /// <summary>Adds an opaque draw to the batch of its mesh and look (the batches are reused from pass to pass).</summary>
    private Batch Collect(Mesh mesh, Material mat, Matrix4x4 world)
    {
        // Mirrored is part of the key because the cull face is set once per instanced call and
        // could not suit copies of both windings.
        var key = new BatchKey(mesh, mat.Color, mat.Texture, mat.Unlit, mat.DoubleSided, Mirrored(world));
        if (!_batches.TryGetValue(key, out var batch)) _batches.Add(key, batch = new Batch());
        // The first draw of this pass empties the batch but keeps its array. A new batch has Pass
        // 0 while _pass is at least 1 here, so it takes this branch as well.
        if (batch.Pass != _pass)
        {
            batch.Pass = _pass; batch.Count = 0; batch.Drawn = false; batch.Material = mat;
        }
        // Doubles when full, from 8 to 16 and so on; the larger array is kept for later passes.
        if (batch.Count == batch.Transforms.Length) Array.Resize(ref batch.Transforms, batch.Count * 2);
        batch.Transforms[batch.Count++] = Matrix4x4.Transpose(world);
        return batch;
    }

    private void DrawInstanced(Mesh mesh, Batch batch)
    {
        if (!_gpu.TryGetMesh(mesh, out var gm)) return;
        var mat = batch.Material;
        var rm = _gpu.GetMaterial(mat);
        rm.Shader = ProgramFor(mat, instanced: true);
        bool mirrored = Mirrored(Matrix4x4.Transpose(batch.Transforms[0]));
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(1);
        Raylib.DrawMeshInstanced(gm, rm, batch.Transforms, batch.Count);
        Vertices += mesh.VertexCount * batch.Count;
        Triangles += mesh.TriangleCount * batch.Count;
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(0);
        DrawCalls++;
    }

    private void Draw(Mesh mesh, Material mat, Matrix4x4 world, float fade = 1f)
    {
        if (!_gpu.TryGetMesh(mesh, out var gm)) return;
        var rm = _gpu.GetMaterial(mat);
        if (fade < 0.999f) rm.Maps[(int)MaterialMapIndex.Albedo].Color = GpuResources.ToRaylib(mat.Color.WithAlpha(mat.Color.A * fade));
        rm.Shader = ProgramFor(mat, instanced: false);
        // A mirrored transform (negative scale) turns the winding around.
        bool mirrored = world.M11 * (world.M22 * world.M33 - world.M23 * world.M32)
                      - world.M12 * (world.M21 * world.M33 - world.M23 * world.M31)
                      + world.M13 * (world.M21 * world.M32 - world.M22 * world.M31) < 0;
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(1);
        Raylib.DrawMesh(gm, rm, Matrix4x4.Transpose(world));
        Vertices += mesh.VertexCount;
        Triangles += mesh.TriangleCount;
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(0);
        DrawCalls++;
    }

    // ------------------------------------------------------------------ immediate-mode effects

    private void BeginQuads(Texture texture)
    {
        // Flushes the queue if four more vertices would not fit, before a new run of quads begins.
        Rlgl.CheckRenderBatchLimit(4);
        // rlgl resets the texture when a new draw mode begins, so the texture is set after Begin.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(_gpu.GetTexture(texture).Id);
    }

    private static void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Quads counted towards the next restart; the effect methods set it to zero just before they
    /// call BeginQuads.
    /// </summary>
    private int _quadsInBatch;

    /// <summary>One textured quad a-b-c-d; restarts the batch before raylib's vertex buffer fills.</summary>
    private void Quad(Texture texture, RColor color, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        if (++_quadsInBatch >= 1000)
        {
            EndQuads();
            _quadsInBatch = 0;
            Rlgl.DrawRenderBatchActive();
            BeginQuads(texture);
        }
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertices += 4;
        Triangles += 2;
        Vertex(a, 0, 0); Vertex(b, 0, 1); Vertex(c, 1, 1); Vertex(d, 1, 0);
    }

    /// <summary>
    /// Lays a dark soft disc at the placement each shadow component reports, skipping those that
    /// are nearly clear or out of view.
    /// </summary>
    private void DrawShadows(EngineSystems sys, Vector4[] planes)
    {
        var list = sys.Shadows.Items;
        if (list.Count == 0) return;
        _quadsInBatch = 0;
        BeginQuads(_blob);
        foreach (var s in list)
        {
            if (!s.IsActiveAndEnabled) continue;
            var (centre, size, fwd, opacity) = s.Placement(sys.RenderSettings);
            // The larger side serves as the radius and covers the corners: a 2 by 2 quad reaches
            // 1.41 from its centre, less than 2.
            if (opacity <= 0.001f || !Visible(planes, centre, MathF.Max(size.X, size.Y))) continue;
            var right = Vector3.Cross(Vector3.UnitY, fwd).Normalized() * (size.X * 0.5f);
            var f = fwd * (size.Y * 0.5f);
            // Clamping first keeps the product within a byte; an opacity of 0.5 becomes 127, as
            // the cast drops the fraction.
            Quad(_blob, new RColor((byte)0, (byte)0, (byte)0, (byte)(Mathf.Clamp01(opacity) * 255)),
                centre - right - f, centre - right + f, centre + right + f, centre + right - f);
        }
        EndQuads();
    }

    private void DrawTrails(EngineSystems sys)
    {
        var list = sys.Trails.Items;
        if (list.Count == 0) return;
        float now = Time.GameTime;
        _quadsInBatch = 0;
        BeginQuads(WhiteTexture);
        foreach (var t in list)
        {
            if (!t.IsActiveAndEnabled) continue;
            var pts = t.Points;
            float hw = t.Width * 0.5f;
            // A quad joins each point to the one before it, so a trail with fewer than two points
            // draws nothing.
            for (int i = 1; i < pts.Count; i++)
            {
                // This point opens a new strip, so no quad bridges the gap from the previous one.
                if (pts[i].StripStart) continue;
                var a = pts[i - 1]; var b = pts[i];
                var dir = b.Position - a.Position;
                // Each end is widened across its own Up vector and the segment's direction, so the
                // ribbon can twist between its points.
                var sa = Vector3.Cross(a.Up, dir).Normalized() * hw;
                var sb = Vector3.Cross(b.Up, dir).Normalized() * hw;
                var col = t.Color;
                // A quad has one colour, so it takes the weaker fade of its two ends: 0.6 and 0.4
                // give 0.4.
                var c = GpuResources.ToRaylib(col.WithAlpha(col.A * MathF.Min(t.Fade(i - 1, now), t.Fade(i, now))));
                Quad(WhiteTexture, c, a.Position - sa, b.Position - sb, b.Position + sb, a.Position + sa);
            }
        }
        EndQuads();
    }

    private static readonly Texture WhiteTexture = Texture.Solid(Color.White, 2, "white");

    private void DrawParticles(EngineSystems sys, Camera cam, Vector4[] planes)
    {
        var list = sys.Particles.Items;
        if (list.Count == 0) return;
        var right = cam.Transform.Right; var up = cam.Transform.Up; var eye = cam.Transform.Position;
        foreach (var ps in list)
        {
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0) continue;
            var tex = ps.Texture ?? _softDisc;
            // Quads already queued are drawn in the mode they were queued in, so the queue is
            // emptied before the switch and again before switching back.
            if (ps.Additive) { Rlgl.DrawRenderBatchActive(); Raylib.BeginBlendMode(BlendMode.Additive); }
            _quadsInBatch = 0;
            BeginQuads(tex);
            for (int i = 0; i < ps.ParticleCount; i++)
            {
                var (p, vel, color, size) = ps.Sample(i);
                if (!Visible(planes, p, size)) continue;
                var col = GpuResources.ToRaylib(color);
                // A particle slower than about 0.001 has no usable direction to stretch along, so
                // it falls through to the camera-facing square.
                if (ps.RenderMode == ParticleRenderMode.Stretched && vel.LengthSquared() > 1e-6f)
                {
                    var axis = Vector3.Normalize(vel);
                    // At right angles to both the motion and the line from the eye, so the streak
                    // shows its broad side to the camera.
                    var side = Vector3.Cross(axis, p - eye).Normalized() * (size * 0.5f);
                    // Half the full length: size 0.2, speed 5 and LengthScale 0.1 give 0.2 + 0.5 =
                    // 0.7, so 0.35 each way from the centre.
                    var half = axis * ((size + vel.Length() * ps.LengthScale) * 0.5f);
                    Quad(tex, col, p - half - side, p + half - side, p + half + side, p - half + side);
                }
                else
                {
                    // Built from the camera's own right and up axes, so the square lies parallel
                    // to the screen.
                    var r = right * (size * 0.5f); var u = up * (size * 0.5f);
                    Quad(tex, col, p - r - u, p - r + u, p + r + u, p + r - u);
                }
            }
            EndQuads();
            if (ps.Additive) { Rlgl.DrawRenderBatchActive(); Raylib.EndBlendMode(); }
        }
    }

    // ------------------------------------------------------------------ culling

    /// <summary>Frustum planes (normal xyz, offset w; inside when dot + w >= 0) from a row-vector view-projection.</summary>
    internal static Vector4[] FrustumPlanes(Matrix4x4 m, Vector4[] planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1; planes[2] = c4 + c2;
        planes[3] = c4 - c2; planes[4] = c4 + c3; planes[5] = c4 - c3;
        for (int i = 0; i < planes.Length; i++)
        {
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 1e-9f) planes[i] /= len;
        }
        return planes;
    }

    /// <summary>
    /// Rejects a sphere only when it lies wholly behind one plane: with radius 2, a centre 1 behind
    /// stays and one 3 behind goes. A sphere just outside a corner may still pass, which costs a
    /// draw but loses nothing visible.
    /// </summary>
    private static bool Visible(Vector4[] planes, Vector3 centre, float radius)
    {
        foreach (var p in planes)
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        return true;
    }

    /// <summary>
    /// Whether a box (centre and half sizes) reaches inside the side and near planes, tighter than its bounding
    /// sphere; against the far plane the sphere (<paramref name="radius"/>) still decides, as far scenery past it
    /// was seen drawn.
    /// </summary>
    internal static bool Visible(Vector4[] planes, Vector3 centre, Vector3 extents, float radius)
    {
        for (int i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            float reach = i == 5 ? radius : MathF.Abs(p.X) * extents.X + MathF.Abs(p.Y) * extents.Y + MathF.Abs(p.Z) * extents.Z;
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -reach) return false;
        }
        return true;
    }

    /// <summary>
    /// Must run while raylib's window is still open, since it releases GPU objects; the renderer
    /// cannot be used afterwards.
    /// </summary>
    public void Dispose()
    {
        _gpu.Dispose();
        foreach (var p in _programs) if (p.Valid) Raylib.UnloadShader(p.Shader);
    }
}
