using System.Numerics;
using Vexa.Content.Road;
using Vexa.Engine;

namespace Vexa.Content.Traffic;

/// <summary>
/// The opponents' driving paths of a road section. An opponent turns a path's x into its lane, which it holds
/// across the road from the centre line it drives by; so the paths run straight along the section at fixed
/// offsets (three lanes, and on longer sections one that weaves from one side to the other), and opponents
/// following them keep their lane through every bend.
/// </summary>
public static class OpponentPaths
{
    public static readonly float[] Offsets = [-3.5f, 0f, 3.5f];

    /// <summary>Sections at least this long also get the weaving path.</summary>
    public const float WeaveFromLength = 80f;

    public static PathSpline[] Build(GameObject section, RoadSectionPlan spec)
    {
        var paths = new List<PathSpline>();
        foreach (var x in Offsets)
            paths.Add(Path(section, $"OpponentPath{paths.Count}", [new(x, 0f, 0f), new(x, 0f, spec.Length * 0.5f), new(x, 0f, spec.Length)]));
        if (spec.Length >= WeaveFromLength)
        {
            float a = Offsets[0], b = Offsets[^1];
            paths.Add(Path(section, $"OpponentPath{paths.Count}",
                [new(a, 0f, 0f), new(a, 0f, spec.Length * 0.2f), new(b, 0f, spec.Length * 0.8f), new(b, 0f, spec.Length)]));
        }
        return paths.ToArray();
    }

    private static PathSpline Path(GameObject section, string name, Vector3[] local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(section.Transform, false);
        var path = go.AddComponent<PathSpline>();
        path.SetLocalPoints(local);
        return path;
    }
}
