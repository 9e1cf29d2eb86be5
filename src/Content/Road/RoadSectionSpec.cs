using System.Numerics;
using Vexa.Engine;

namespace Vexa.Content.Road;

/// <summary>A key spot inside a section: how far along it (0 to 1) and how far off the centre line (lane -1 to 1).</summary>
public readonly record struct KeySpotSpec(float Along, float Lane = 0f);

/// <summary>
/// The authored shape of one road section: it runs from its origin along local +z for <see cref="Length"/>
/// units; its centre line leaves the z axis by the lateral offsets given at evenly spaced stations (eased
/// between them, so every station, both ends included, has a tangent along +z). The first and last offsets
/// are 0, so each section's ends meet its neighbours'.
/// </summary>
public sealed record RoadSectionSpec(string Name, float Length, float[] Offsets, KeySpotSpec[] KeySpots,
    Vexa.Content.Finish.SectionFeature[]? Features = null)
{
    public const float RoadWidth = 12f;
    /// <summary>Height of the section's measuring box.</summary>
    public const float BoxHeight = 1f;
    /// <summary>Key spots hover this high above the road.</summary>
    public const float KeyHeight = 1.2f;

    /// <summary>Lateral offset of the centre line at fraction <paramref name="t"/> (0 to 1) of the length.</summary>
    public float OffsetAt(float t)
    {
        if (Offsets.Length < 2) return Offsets.Length == 1 ? Offsets[0] : 0f;
        float seg = Math.Clamp(t, 0f, 1f) * (Offsets.Length - 1);
        int i = Math.Min((int)seg, Offsets.Length - 2);
        float u = seg - i;
        float ease = (1f - MathF.Cos(MathF.PI * u)) * 0.5f;
        return Offsets[i] + (Offsets[i + 1] - Offsets[i]) * ease;
    }

    /// <summary>Centre-line point at fraction <paramref name="t"/>, in the section's local frame.</summary>
    public Vector3 CenterAt(float t) => new(OffsetAt(t), 0f, Math.Clamp(t, 0f, 1f) * Length);

    /// <summary>Unit direction of the centre line at fraction <paramref name="t"/>.</summary>
    public Vector3 TangentAt(float t)
    {
        const float h = 1e-3f;
        float a = Math.Max(0f, t - h), b = Math.Min(1f, t + h);
        return Vector3.Normalize(CenterAt(b) - CenterAt(a));
    }

    /// <summary>Unit direction to the road's right at fraction <paramref name="t"/> (left-handed: +x for a straight road).</summary>
    public Vector3 RightAt(float t)
    {
        var f = TangentAt(t);
        return Vector3.Normalize(new Vector3(f.Z, 0f, -f.X));
    }

    /// <summary>The centre line as local points no farther apart than <paramref name="spacing"/>, both ends included.</summary>
    public List<Vector3> CenterLine(float spacing = 2f)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(Length / spacing));
        var points = new List<Vector3>(n + 1);
        for (int i = 0; i <= n; i++) points.Add(CenterAt(i / (float)n));
        return points;
    }

    /// <summary>Local pose of a key spot: on the road at its lane, a little above it, facing along the road.</summary>
    public (Vector3 position, Quaternion rotation) KeySpotPose(KeySpotSpec spot)
    {
        var p = CenterAt(spot.Along) + RightAt(spot.Along) * (spot.Lane * RoadWidth * 0.5f) + new Vector3(0f, KeyHeight, 0f);
        return (p, Quat.LookRotation(TangentAt(spot.Along)));
    }

    /// <summary>Smallest and largest lateral offset of the centre line.</summary>
    public (float min, float max) LateralRange()
    {
        float min = 0f, max = 0f;
        foreach (var o in Offsets) { min = Math.Min(min, o); max = Math.Max(max, o); }
        return (min, max);
    }
}
