using System.Numerics;
using Vexa.Content.Road;
using Vexa.Engine;

namespace Vexa.Content.Vehicles;

/// <summary>
/// Gives a bending road section what the player's vehicle needs to follow it: the section's centre line as a
/// path, a trigger across the road where the bend begins that hands the player that path, and one where the
/// bend ends that hands it back to the straight-road rule.
/// </summary>
public static class BendTriggers
{
    public const string PathName = "CentreLine";
    public const float Depth = 2f;
    public const float Height = 8f;

    public static void Add(GameObject section, RoadSectionPlan spec)
    {
        if (!FindBend(spec, out float begin, out float end)) return;

        var lineObject = new GameObject(PathName);
        lineObject.Transform.SetParent(section.Transform, false);
        var line = lineObject.AddComponent<PathSpline>();
        line.SetLocalPoints(spec.CenterLine());

        // Inside the section, so that the triggers of two bends in a row never overlap.
        float margin = Depth;
        Setter(section, spec, "BendStart", Math.Clamp(begin, margin / spec.Length, 1f - margin / spec.Length), line, isStart: true);
        Setter(section, spec, "BendEnd", Math.Clamp(end, margin / spec.Length, 1f - margin / spec.Length), null, isStart: false);
    }

    /// <summary>
    /// The stretch (fractions of the length) between the last straight station before the first offset and
    /// the first straight station after the last one; false for a straight section.
    /// </summary>
    public static bool FindBend(RoadSectionPlan spec, out float begin, out float end)
    {
        begin = end = 0f;
        var o = spec.Offsets;
        int first = Array.FindIndex(o, v => v != 0f), last = Array.FindLastIndex(o, v => v != 0f);
        if (first < 0 || o.Length < 2) return false;
        float step = 1f / (o.Length - 1);
        begin = (first - 1) * step;
        end = (last + 1) * step;
        begin = Math.Max(0f, begin);
        end = Math.Min(1f, end);
        return true;
    }

    private static void Setter(GameObject section, RoadSectionPlan spec, string name, float t, PathSpline? path, bool isStart)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(section.Transform, false);
        go.Transform.LocalPosition = spec.CenterAt(t);
        go.Transform.LocalRotation = Quat.LookRotation(spec.TangentAt(t));
        go.AddComponent<BoxCollider>(b =>
        {
            b.IsTrigger = true;
            b.Center = new Vector3(0f, Height * 0.5f - 1f, 0f);
            // Across the whole verge: a car thrown off the road past the rails still crosses it.
            b.Size = new Vector3(2f * RoadCrossSection.VergeHalfWidth, Height, Depth);
        });
        go.AddComponent<PlayerPathSetter>(s => { s._path = path; s.isStart = isStart; });
    }
}
