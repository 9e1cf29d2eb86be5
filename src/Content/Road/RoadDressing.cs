using System.Numerics;
using Vexa.Content.Scenery;
using Vexa.Engine;

namespace Vexa.Content.Road;

/// <summary>
/// Gives a section its road: the painted road mesh (and its neon, where the location has some), the static
/// road collider on the same surface, a "DeathZone" trigger and a solid far wall in the pit below every gap, the start section's markers,
/// and the scenery beside the road in the loaded location's style.
/// </summary>
public static class RoadDressing
{
    public const string RoadName = "Road";
    public const string GlowName = "RoadGlow";
    public const string ColliderName = "RoadCollider";
    public const string GantryName = "StartGantry";
    public const string DeathZoneName = "DeathZone";
    public const string PitWallName = "PitWall";
    /// <summary>The death zone's top lies this far under the road at a gap's edges.</summary>
    public const float DeathZoneClearance = 1f;
    private const float PitWallThickness = 1.5f;
    public const string StartLineName = "StartLine";
    public const string GridSlotName = "GridSlot";

    private static readonly Dictionary<string, RoadSurface> Surfaces = new();
    // One build per section kind and style; builds of different ones may run at once on different threads.
    private static readonly Dictionary<(string, string), Lazy<RoadMeshSet>> Meshes = new();

    /// <summary>The surface of a section (built once per section kind; shared, never changed).</summary>
    public static RoadSurface SurfaceOf(RoadSectionPlan spec)
    {
        lock (Surfaces)
        {
            if (!Surfaces.TryGetValue(spec.Name, out var s)) Surfaces[spec.Name] = s = RoadSurface.Build(spec);
            return s;
        }
    }

    /// <summary>The road meshes of a section kind in a style (built once; shared between copies).</summary>
    public static RoadMeshSet MeshesOf(RoadSectionPlan spec, LocationStyle style)
    {
        Lazy<RoadMeshSet>? m;
        lock (Meshes)
        {
            if (!Meshes.TryGetValue((spec.Name, style.Name), out m))
                Meshes[(spec.Name, style.Name)] = m = new(() => RoadMeshes.Build(spec, SurfaceOf(spec), style));
        }
        return m.Value;
    }

    public static void Dress(GameObject root, RoadSectionPlan spec)
    {
        var style = LocationLook.Active;
        var surface = SurfaceOf(spec);
        var meshes = MeshesOf(spec, style);

        for (int i = 0; i < meshes.RoadLevels.Count; i++)
        {
            var (mesh, distant) = meshes.RoadLevels[i];
            Child(root, i == 0 ? RoadName : $"{RoadName}{i}").AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh; r.DistantMesh = distant; r.DistantFrom = RoadMeshes.DistantFrom; r.Material = SceneryMaterials.Lit;
            });
        }
        for (int i = 0; i < meshes.GlowLevels.Count; i++)
        {
            var (mesh, distant) = meshes.GlowLevels[i];
            Child(root, i == 0 ? GlowName : $"{GlowName}{i}").AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh; r.DistantMesh = distant; r.DistantFrom = RoadMeshes.DistantFrom; r.Material = SceneryMaterials.Glow;
            });
        }
        Child(root, ColliderName).AddComponent<MeshCollider>(c => { c.Layer = ColliderLayers.Road; c.SetMesh(surface.Vertices, surface.Indices); });

        foreach (var gap in spec.Gaps)
        {
            const float width = 2 * RoadCrossSection.VergeHalfWidth + 16f, depth = RoadCrossSection.PitDepth;
            float near = spec.SurfaceHeight(gap.Start, fromBefore: true), far = spec.SurfaceHeight(gap.End, fromBefore: false);
            float top = MathF.Min(near, far) - DeathZoneClearance;
            // The pit below the road: whatever sinks under the road's level in the gap is lost. It reaches a
            // little under the far edge too, where a short jump ends against the pit wall.
            var zone = Child(root, DeathZoneName);
            zone.AddComponent<BoxCollider>(box =>
            {
                box.IsTrigger = true;
                box.Center = new Vector3(0f, top - depth * 0.5f, (gap.Start + gap.End + PitWallThickness) * 0.5f);
                box.Size = new Vector3(width, depth, gap.Length + PitWallThickness);
            });
            zone.AddComponent<PlayerDethfZone>();
            // The far wall is solid: a racer that falls short hits it instead of driving on under the road.
            Child(root, PitWallName).AddComponent<BoxCollider>(box =>
            {
                box.Center = new Vector3(0f, far - 0.05f - depth * 0.5f, gap.End + PitWallThickness * 0.5f);
                box.Size = new Vector3(width, depth, PitWallThickness);
            });
        }

        if (spec.IsStart)
        {
            // The gantry over the start line is solid: its pillars and its beam with the banner.
            var gantry = RoadStations.Station(spec, StartSectionLayout.StartLine + 0.8f);
            var gantryRoot = Child(root, GantryName);
            gantryRoot.Transform.LocalPosition = gantry.At(0f);
            gantryRoot.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0f, 6.55f, -0.1f); b.Size = new Vector3(21.7f, 2.1f, 1.1f); });
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                gantryRoot.AddComponent<BoxCollider>(b => { b.Center = new Vector3(side * 10.4f, 3.8f, 0f); b.Size = new Vector3(0.9f, 7.6f, 0.9f); });
            Child(root, StartLineName).Transform.LocalPosition = new Vector3(0, 0, StartSectionLayout.StartLine);
            for (int i = 0; i < StartSectionLayout.GridSlots.Length; i++)
            {
                var slot = StartSectionLayout.GridSlots[i];
                Child(root, GridSlotName + i).Transform.LocalPosition = RoadStations.Station(spec, slot.Y).At(slot.X);
            }
        }

        root.AddComponent<SectionScenery>(s => { s.spec = spec; s.style = style; });
    }

    private static GameObject Child(GameObject root, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        return go;
    }
}
