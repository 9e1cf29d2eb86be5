using System.Numerics;
using Vexa.Content.Vehicles;
using Vexa.Engine;

namespace Vexa.Content.Hats;

/// <summary>The three pictures of a hat: the shop icon, the large preview and the frame drawn around the progress prize.</summary>
public sealed record HatPicture(Texture Shop, Texture Preview, Texture Frame);

/// <summary>
/// Draws every hat's pictures once, a few a frame from just after start-up, into render textures: the hat alone, the hat on the first
/// player car, and a slightly larger white silhouette of the hat (the frame). The studio lies far below the
/// world and survives scene loads until its cameras have drawn, then switches itself off. Without a window
/// nothing can draw, so each hat gets plain pictures in its colour instead.
/// </summary>
public static class HatPictures
{
    public const int ShopSize = 256;
    public const int PreviewSize = 512;
    public const int PlaceholderSize = 64;
    public const string StudioName = "HatStudio";

    private static readonly Vector3 StudioOrigin = new(0f, -2000f, 0f);
    private const float Spacing = 30f;
    private const float FieldOfView = 30f;
    /// <summary>Direction toward the studio light the pictures are shaded with, whatever the location's light.</summary>
    private static readonly Vector3 ToLight = Vector3.Normalize(new Vector3(-0.45f, 0.85f, 0.55f));
    private static readonly Material Flat = new(Color.White) { Name = "HatPicture", Unlit = true };

    public static HatPicture[] Make(Runtime runtime) => runtime.App.DrawsFrames ? Render() : Placeholders();

    public static HatPicture[] Placeholders()
    {
        var list = new HatPicture[HatModels.Count];
        for (int i = 0; i < list.Length; i++)
        {
            var c = HatModels.All[i].Accent;
            var disc = Texture.Create(PlaceholderSize, PlaceholderSize, (x, y) => Disc(x, y, c, 0.8f), $"hat-{i}-placeholder");
            var frame = Texture.Create(PlaceholderSize, PlaceholderSize, (x, y) => Disc(x, y, Color.White, 0.95f), $"hat-{i}-frame-placeholder");
            list[i] = new HatPicture(disc, disc, frame);
        }
        return list;
    }

    private static Color Disc(int x, int y, Color c, float radius)
    {
        float dx = (x + 0.5f) / PlaceholderSize * 2 - 1, dy = (y + 0.5f) / PlaceholderSize * 2 - 1;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        return d > radius ? Color.Clear : c;
    }

    public static HatPicture[] Render()
    {
        var studio = new GameObject(StudioName);
        studio.Transform.Position = StudioOrigin;
        World.SurviveSceneLoads(studio);
        var targets = new List<RenderTexture>();
        var list = new HatPicture[HatModels.Count];
        var car = VehicleModels.Player[0];
        for (int i = 0; i < list.Length; i++)
        {
            var spot = StudioOrigin + new Vector3(i * 3 * Spacing, 0f, 0f);
            var shop = Shoot(studio, $"hat-{i}-shop", ShopSize, HatAlone(i, spot, studio, white: false), 1.0f, targets);
            var frameSpot = spot + new Vector3(Spacing, 0f, 0f);
            var frame = Shoot(studio, $"hat-{i}-frame", ShopSize, HatAlone(i, frameSpot, studio, white: true), 1.0f, targets);
            var previewSpot = spot + new Vector3(2 * Spacing, 0f, 0f);
            var preview = Shoot(studio, $"hat-{i}-preview", PreviewSize, CarPicture(i, car, previewSpot, studio), 0.9f, targets);
            list[i] = new HatPicture(shop, preview, frame);
        }
        var cameras = studio.GetComponentsInChildren<Camera>();
        foreach (var c in cameras) c.Enabled = false;
        studio.AddComponent<HatStudio>(s => { s.targets = targets.ToArray(); s.cameras = cameras.ToArray(); });
        return list;
    }

    /// <summary>The hat alone at a spot; the frame's copy is white and a little larger about its middle.</summary>
    private static Bounds HatAlone(int index, Vector3 spot, GameObject studio, bool white)
    {
        var hat = HatModels.Build(index, white ? Whiten : Bake, Flat, spin: false);
        hat.Transform.SetParent(studio.Transform, false);
        var bounds = HatBounds(index);
        float scale = white ? 1.14f : 1f;
        hat.Transform.Position = spot + bounds.Center * (1f - scale);
        hat.Transform.LocalScale = new Vector3(scale);
        return new Bounds(spot + bounds.Center, bounds.Size);
    }

    /// <summary>The first player car wearing the hat, as it does on the road.</summary>
    private static Bounds CarPicture(int index, VehicleModelPlan spec, Vector3 spot, GameObject studio)
    {
        var car = new GameObject("Car");
        car.Transform.SetParent(studio.Transform, false);
        car.Transform.Position = spot;
        Part(car, "Body", Bake(VehicleFactory.BodyMesh(spec)), Vector3.Zero);
        var wheel = Bake(VehicleFactory.WheelMesh(spec));
        foreach (var w in spec.WheelPositions()) Part(car, "Wheel", wheel, w);
        var hat = HatModels.Build(index, Bake, Flat, spin: false);
        hat.Transform.SetParent(car.Transform, false);
        hat.Transform.LocalPosition = HatMount.Position(spec);
        hat.Transform.LocalScale = new Vector3(HatMount.Scale(spec));
        var top = HatMount.Position(spec) + new Vector3(0f, HatBounds(index).Max.Y * HatMount.Scale(spec), 0f);
        var min = new Vector3(-spec.Width * 0.5f, 0f, -spec.Length * 0.5f);
        var max = new Vector3(spec.Width * 0.5f, top.Y, spec.Length * 0.5f);
        return Bounds.FromMinMax(spot + min, spot + max);
    }

    private static void Part(GameObject parent, string name, Mesh mesh, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = Flat; });
    }

    /// <summary>
    /// A camera that frames the subject from the front right, a little above, and draws it once. The frame's
    /// subject has the bounds of the unscaled hat, so that it is framed exactly like the hat's icon.
    /// </summary>
    private static RenderTexture Shoot(GameObject studio, string name, int size, Bounds subject, float margin,
        List<RenderTexture> targets)
    {
        var texture = new RenderTexture(size, size, name);
        targets.Add(texture);
        var centre = subject.Center;
        float radius = subject.Extents.Length();
        float distance = radius * margin / MathF.Sin(FieldOfView * 0.5f * Quat.Deg2Rad);
        var view = Vector3.Normalize(new Vector3(0.55f, 0.42f, 1f));
        var cam = new GameObject(name + " camera");
        cam.Transform.SetParent(studio.Transform, false);
        cam.Transform.Position = centre + view * distance;
        cam.Transform.LookAt(centre);
        cam.AddComponent<Camera>(c =>
        {
            c.TargetTexture = texture;
            c.RenderOnce = true;
            c.FieldOfView = FieldOfView;
            c.NearClip = MathF.Max(0.05f, distance - radius * 2f);
            c.FarClip = distance + radius * 2f;
            c.BackgroundColor = Color.Clear;
        });
        return texture;
    }

    /// <summary>The bounds of a hat with its propeller, in the hat's own frame.</summary>
    public static Bounds HatBounds(int index)
    {
        var (main, spinner) = HatModels.Meshes(index);
        var b = main.Bounds;
        var min = b.Min; var max = b.Max;
        if (spinner != null)
        {
            float r = spinner.Bounds.Extents.Length();
            min = Vector3.Min(min, HatModels.PropellerHub - new Vector3(r, 0.05f, r));
            max = Vector3.Max(max, HatModels.PropellerHub + new Vector3(r, 0.05f, r));
        }
        return Bounds.FromMinMax(min, max);
    }

    private static readonly Dictionary<Mesh, Mesh> Baked = new();
    private static readonly Dictionary<Mesh, Mesh> White = new();

    /// <summary>A copy of the mesh with the studio light baked into its colours (drawn unlit, the same in every location).</summary>
    public static Mesh Bake(Mesh mesh) => Recolor(mesh, Baked, (c, n) =>
    {
        float k = 0.55f + 0.55f * MathF.Max(0f, Vector3.Dot(n, ToLight));
        return new Color(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), c.A);
    });

    public static Mesh Whiten(Mesh mesh) => Recolor(mesh, White, (_, _) => Color.White);

    private static Mesh Recolor(Mesh mesh, Dictionary<Mesh, Mesh> cache, Func<Color, Vector3, Color> color)
    {
        lock (cache)
        {
            if (cache.TryGetValue(mesh, out var done)) return done;
            int n = mesh.VertexCount;
            var colors = new Color[n];
            for (int i = 0; i < n; i++)
            {
                var c = mesh.Colors != null ? mesh.Colors[i] : Color.White;
                var normal = mesh.Normals != null ? mesh.Normals[i] : Vector3.UnitY;
                colors[i] = color(c, normal);
            }
            var copy = new Mesh(mesh.Name + "-picture") { Normals = mesh.Normals, UV = mesh.UV, Colors = colors };
            copy.Vertices = mesh.Vertices;
            copy.Triangles = mesh.Triangles;
            cache[mesh] = copy;
            return copy;
        }
    }
}

/// <summary>Switches the picture studio off once every one of its cameras has drawn.</summary>
public sealed class HatStudio : Component
{
    /// <summary>
    /// Frames that pass before the first pictures are drawn: the first level frames come first. Pictures drawn in the
    /// frames that show the window for the first time came out with whatever the window held behind the hat.
    /// </summary>
    public const int WaitFrames = 6;
    /// <summary>Pictures drawn each frame after that, so that no frame pays for all of them.</summary>
    public const int PicturesPerFrame = 4;

    public RenderTexture[] targets = [];
    public Camera[] cameras = [];
    private int _frames, _started;

    protected override void LateUpdate()
    {
        if (++_frames > WaitFrames)
            for (int n = 0; n < PicturesPerFrame && _started < cameras.Length; n++) cameras[_started++].Enabled = true;
        foreach (var t in targets) if (t.FramesRendered == 0) return;
        GameObject.SetActive(false);
    }
}
