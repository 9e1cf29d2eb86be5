using System.Numerics;
using Vexa.Content.Scenery;
using Vexa.Engine;

namespace Vexa.Content.UI.Hud;

/// <summary>
/// Draws each location's picture for the level bar once, at start-up: a small stretch of the location's road with
/// its ground and props, seen by a camera that draws one frame into a render texture. The pictures are kept on the
/// catalogue's locations; the studio removes itself once every camera has drawn. Where no window draws the frames
/// nothing is built and the level bar shows its placeholder.
/// </summary>
public sealed class LocationIconStudio : Component
{
    public const int PictureSize = 256;
    /// <summary>Far below the world, where no race camera looks.</summary>
    private static readonly Vector3 Origin = new(0f, -2000f, 0f);

    private readonly List<RenderTexture> _pictures = new();

    /// <summary>Adds the studio to the settings' object, which survives scene loads.</summary>
    public static void Attach(GameSettings settings) => settings.GameObject.AddComponent<LocationIconStudio>();

    protected override void Start()
    {
        // Only the live settings' studio draws (a second settings object is discarded with its studio).
        var settings = GameSettings.instance;
        if (!Screen.IsDrawn || settings == null || settings.GameObject != GameObject) { Enabled = false; return; }
        for (int i = 0; i < settings.Locations.Length; i++)
        {
            var location = settings.Locations[i];
            if (location.IconTexture != null) continue;
            var style = LocationStyles.ForScene(location.Scene);
            var picture = new RenderTexture(PictureSize, PictureSize, "icon " + location.Icon);
            BuildSet(style, Origin + new Vector3(i * 400f, 0f, 0f), picture, (ulong)(i + 1));
            location.IconTexture = picture;
            _pictures.Add(picture);
        }
    }

    protected override void Update()
    {
        foreach (var p in _pictures) if (p.FramesRendered == 0) return;
        // Every picture is drawn: the sets go, the pictures stay with the locations.
        foreach (var child in Transform.Children.ToArray())
            if (child.GameObject.Name.StartsWith("IconSet", StringComparison.Ordinal)) World.Destroy(child.GameObject);
        _pictures.Clear();
        Enabled = false;
    }

    /// <summary>A short straight of road with the location's ground, kerbs and props, and the camera over it.</summary>
    private void BuildSet(LocationStyle style, Vector3 at, RenderTexture picture, ulong seed)
    {
        var set = new GameObject("IconSet " + style.Name);
        set.Transform.SetParent(Transform, false);
        set.Transform.Position = at;

        var lit = new ColorMeshBuilder("IconLit");
        var glow = new ColorMeshBuilder("IconGlow");
        const float length = 140f, half = 4.5f;
        lit.Placement = Matrix4x4.Identity;
        lit.Quad(new(-60, -0.05f, -10), new(-60, -0.05f, length), new(60, -0.05f, length), new(60, -0.05f, -10), style.GroundLow, Vector3.UnitY);
        lit.Quad(new(-half - 1.5f, 0f, -10), new(-half - 1.5f, 0f, length), new(half + 1.5f, 0f, length), new(half + 1.5f, 0f, -10), style.Verge, Vector3.UnitY);
        lit.Quad(new(-half, 0.02f, -10), new(-half, 0.02f, length), new(half, 0.02f, length), new(half, 0.02f, -10), style.Asphalt, Vector3.UnitY);
        for (float z = -10; z < length; z += 6f)
        {
            lit.Quad(new(-0.15f, 0.04f, z), new(-0.15f, 0.04f, z + 3f), new(0.15f, 0.04f, z + 3f), new(0.15f, 0.04f, z), style.LinePaint, Vector3.UnitY);
            for (int side = -1; side <= 1; side += 2)
            {
                var kerb = (int)(z / 6f) % 2 == 0 ? style.KerbA : style.KerbB;
                float x0 = side * half, x1 = side * (half + 0.8f);
                lit.Quad(new(MathF.Min(x0, x1), 0.1f, z), new(MathF.Min(x0, x1), 0.1f, z + 6f), new(MathF.Max(x0, x1), 0.1f, z + 6f), new(MathF.Max(x0, x1), 0.1f, z), kerb, Vector3.UnitY);
            }
        }

        var rng = new SceneryRandom(seed * 7919UL);
        if (style.CityBlocks)
        {
            for (int side = -1; side <= 1; side += 2)
                for (float z = 4f; z < length; z += rng.Range(13f, 20f))
                {
                    var size = new Vector3(rng.Range(9f, 14f), rng.Range(14f, 40f), rng.Range(10f, 14f));
                    PropMeshes.Building(new Vector3(side * (12f + size.Z * 0.5f), 0f, z), new Vector3(-side, 0f, 0f), size, rng, style, lit, glow);
                }
        }
        float total = style.Props.Sum(r => r.Weight);
        if (total > 0f)
        {
            for (int n = 0; n < 34; n++)
            {
                float pick = rng.Range(0f, total);
                var rule = style.Props[^1];
                foreach (var r in style.Props) { if (pick < r.Weight) { rule = r; break; } pick -= r.Weight; }
                if (rule.Kind == PropKind.Building) continue;
                int side = rng.Chance(0.5f) ? -1 : 1;
                float x = side * rng.Range(half + 4f, half + 26f);
                var spot = new Vector3(x, 0f, rng.Range(6f, length - 20f));
                PropMeshes.Emit(rule.Kind, spot, rng.Range(rule.MinScale, rule.MaxScale), rng, style, lit, glow);
            }
        }
        AddRenderer(set, "IconLit", lit, SceneryMaterials.Lit);
        AddRenderer(set, "IconGlow", glow, SceneryMaterials.Glow);

        var cam = new GameObject("IconCamera");
        cam.Transform.SetParent(set.Transform, false);
        cam.Transform.LocalPosition = new Vector3(0f, 11f, -14f);
        cam.Transform.LookAt(set.Transform.Position + new Vector3(0f, 1f, 40f));
        cam.AddComponent<Camera>(c =>
        {
            c.TargetTexture = picture;
            c.RenderOnce = true;
            c.FieldOfView = 55f;
            c.FarClip = 400f;
            c.BackgroundColor = style.SkyMid;
        });
    }

    private static void AddRenderer(GameObject set, string name, ColorMeshBuilder builder, Material material)
    {
        if (builder.TriangleCount == 0) return;
        var go = new GameObject(name);
        go.Transform.SetParent(set.Transform, false);
        go.AddComponent<MeshRenderer>(r => { r.Mesh = builder.ToMesh(); r.Material = material; });
    }
}
