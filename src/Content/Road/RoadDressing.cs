using System.Numerics;
using Vexa.Content.Scenery;
using Vexa.Engine;

namespace Vexa.Content.Road;

/// <summary>
/// Gives a section its road: the painted road mesh (and its neon, where the location has some), the static
/// road collider on the same surface, a "DeathZone" trigger below every gap, the start section's markers,
/// and the scenery beside the road in the loaded location's style.
/// </summary>
public static class RoadDressing
{
    public const string RoadName = "Road";
    public const string GlowName = "RoadGlow";
    public const string ColliderName = "RoadCollider";
    public const string DeathZoneName = "DeathZone";
    public const string StartLineName = "StartLine";
    public const string GridSlotName = "GridSlot";

    private static readonly Dictionary<string, RoadSurface> Surfaces = new();
    private static readonly Dictionary<(string, string), RoadMeshSet> Meshes = new();

    /// <summary>The surface of a section (built once per section kind; shared, never changed).</summary>
    public static RoadSurface SurfaceOf(RoadSectionSpec spec)
    {
        lock (Surfaces)
        {
            if (!Surfaces.TryGetValue(spec.Name, out var s)) Surfaces[spec.Name] = s = RoadSurface.Build(spec);
            return s;
        }
    }

    /// <summary>The road meshes of a section kind in a style (built once; shared between copies).</summary>
    public static RoadMeshSet MeshesOf(RoadSectionSpec spec, LocationStyle style)
    {
        var surface = SurfaceOf(spec);
        lock (Meshes)
        {
            if (!Meshes.TryGetValue((spec.Name, style.Name), out var m)) Meshes[(spec.Name, style.Name)] = m = RoadMeshes.Build(spec, surface, style);
            return m;
        }
    }

    public static void Dress(GameObject root, RoadSectionSpec spec)
    {
        var style = LocationLook.Active;
        var surface = SurfaceOf(spec);
        var meshes = MeshesOf(spec, style);

        for (int i = 0; i < meshes.RoadPieces.Count; i++)
        {
            var mesh = meshes.RoadPieces[i];
            Child(root, i == 0 ? RoadName : $"{RoadName}{i}").AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = SceneryMaterials.Lit; });
        }
        for (int i = 0; i < meshes.GlowPieces.Count; i++)
        {
            var mesh = meshes.GlowPieces[i];
            Child(root, i == 0 ? GlowName : $"{GlowName}{i}").AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = SceneryMaterials.Glow; });
        }
        Child(root, ColliderName).AddComponent<MeshCollider>(c => c.SetMesh(surface.Vertices, surface.Indices));

        foreach (var gap in spec.Gaps)
        {
            // Below the road, deep enough that a racer flying over never touches it.
            var zone = Child(root, DeathZoneName);
            zone.AddComponent<BoxCollider>(box =>
            {
                box.IsTrigger = true;
                box.Center = new Vector3(0f, -9f, (gap.Start + gap.End) * 0.5f);
                box.Size = new Vector3(2 * RoadCrossSection.VergeHalfWidth + 16f, 10f, gap.Length + 2f);
            });
            zone.AddComponent<PlayerDethfZone>();
        }

        if (spec.IsStart)
        {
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
