using System.Numerics;
using Vexa.Engine;

namespace Vexa.Content.Road;

/// <summary>
/// Builds a road-section object from its spec. This is the one place where a section gets its parts; road
/// surface, road collider, centre-line path and scenery are added here as well.
/// </summary>
public static class RoadSectionFactory
{
    public static GameObject Build(RoadSectionPlan spec)
    {
        var root = new GameObject(spec.Name);

        // The root box is the section's length measure: it spans the road (with its bends) and is exactly
        // as deep as the section, from z = 0 to z = Length.
        var (min, max) = spec.LateralRange();
        var (low, high) = spec.HeightRange();
        root.AddComponent<BoxCollider>(box =>
        {
            box.Center = new Vector3((min + max) * 0.5f, (low - RoadSectionPlan.BoxHeight + high) * 0.5f, spec.Length * 0.5f);
            box.Size = new Vector3(max - min + RoadSectionPlan.RoadWidth, high - low + RoadSectionPlan.BoxHeight, spec.Length);
        });
        root.AddComponent<SectionManager>(m => m.opponentPathes = Traffic.OpponentPaths.Build(root, spec));

        for (int i = 0; i < spec.KeySpots.Length; i++)
        {
            var (p, r) = spec.KeySpotPose(spec.KeySpots[i]);
            var spot = new GameObject($"KeySpot{i}") { Tag = LevelBuilder.KeySpotTag };
            spot.Transform.SetParent(root.Transform, false);
            spot.Transform.LocalPosition = p;
            spot.Transform.LocalRotation = r;
        }
        foreach (var feature in spec.Features ?? []) feature.Build(root, spec);
        Pickups.RoadPickups.Add(root, spec);

        RoadDressing.Dress(root, spec);
        Vehicles.BendTriggers.Add(root, spec);
        return root;
    }
}
