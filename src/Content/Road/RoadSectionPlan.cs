using System.Numerics;
using Vexa.Engine;

namespace Vexa.Content.Road;

/// <summary>A key spot inside a section: how far along it (0 to 1) and how far off the centre line (lane -1 to 1).</summary>
public readonly record struct KeySpotSpec(float Along, float Lane = 0f);

/// <summary>A wedge raised on the road: from <see cref="Start"/> (units along the section) the road climbs to
/// <see cref="Height"/> over <see cref="Length"/> units, then drops straight back (a kicker).</summary>
public readonly record struct RampSpec(float Start, float Length, float Height)
{
    public float End => Start + Length;
}

/// <summary>A stretch of <see cref="Length"/> units from <see cref="Start"/> where the road surface is missing.</summary>
public readonly record struct GapSpec(float Start, float Length)
{
    public float End => Start + Length;
}

/// <summary>
/// The authored shape of one road section: it runs from its origin along local +z for <see cref="Length"/>
/// units; its centre line leaves the z axis by the lateral offsets given at evenly spaced stations (eased
/// between them, so every station, both ends included, has a tangent along +z). The first and last offsets
/// are 0, so each section's ends meet its neighbours'. Optional hills (<see cref="Heights"/>, eased the same
/// way, ends 0), ramps and gaps shape the road's height and surface.
/// </summary>
public sealed record RoadSectionPlan(string Name, float Length, float[] Offsets, KeySpotSpec[] KeySpots,
    Vexa.Content.Finish.SectionFeature[]? Features = null)
{
    /// <summary>Hill heights of the centre line at evenly spaced stations; the ground beside the road follows them.</summary>
    public float[] Heights { get; init; } = [];
    /// <summary>Raised wedges on the road; the ground beside them stays at the hill height.</summary>
    public RampSpec[] Ramps { get; init; } = [];
    /// <summary>Stretches without road surface (with a kicker ramp before them, to be jumped).</summary>
    public GapSpec[] Gaps { get; init; } = [];
    /// <summary>A start section: start line, grid boxes and a gantry over the road.</summary>
    public bool IsStart { get; init; }

    /// <summary>Width of the band the racers drive in; see <see cref="RoadCrossSection"/>.</summary>
    public const float RoadWidth = RoadCrossSection.DrivableWidth;
    /// <summary>Height of the section's measuring box.</summary>
    public const float BoxHeight = 1f;
    /// <summary>Key spots hover this high above the road.</summary>
    public const float KeyHeight = 1.2f;

    /// <summary>Lateral offset of the centre line at fraction <paramref name="t"/> (0 to 1) of the length.</summary>
    public float OffsetAt(float t) => Eased(Offsets, t);

    /// <summary>Height of the ground along the road (the hills, without ramps) at fraction <paramref name="t"/>.</summary>
    public float HillAt(float t) => Eased(Heights, t);

    /// <summary>
    /// Height of the centre line at fraction <paramref name="t"/>: hills plus ramps. At a ramp's end the road has
    /// already dropped back; across a gap the line runs straight from the near edge to the far one.
    /// </summary>
    public float HeightAt(float t)
    {
        float d = Math.Clamp(t, 0f, 1f) * Length;
        foreach (var g in Gaps)
            if (d > g.Start && d < g.End)
            {
                float a = SurfaceHeight(g.Start, fromBefore: true), b = SurfaceHeight(g.End, fromBefore: false);
                return a + (b - a) * (d - g.Start) / g.Length;
            }
        return SurfaceHeight(d, fromBefore: false);
    }

    /// <summary>
    /// Height of the road surface at <paramref name="distance"/> units along the section; where a ramp ends,
    /// <paramref name="fromBefore"/> picks the top of the ramp rather than the road after the drop.
    /// </summary>
    public float SurfaceHeight(float distance, bool fromBefore)
    {
        float h = HillAt(distance / Length);
        foreach (var r in Ramps)
        {
            bool on = fromBefore ? distance > r.Start && distance <= r.End : distance >= r.Start && distance < r.End;
            if (on) h += r.Height * (distance - r.Start) / r.Length;
        }
        return h;
    }

    /// <summary>Climb per unit along the road at fraction <paramref name="t"/> (hills, ramps, the line across a gap).</summary>
    public float SlopeAt(float t)
    {
        const float h = 1e-3f;
        float a = Math.Max(0f, t - h), b = Math.Min(1f, t + h);
        float d = Math.Clamp(t, 0f, 1f) * Length;
        float slope = (HillAt(b) - HillAt(a)) / ((b - a) * Length);
        foreach (var g in Gaps)
            if (d > g.Start && d < g.End)
                return (SurfaceHeight(g.End, fromBefore: false) - SurfaceHeight(g.Start, fromBefore: true)) / g.Length;
        foreach (var r in Ramps) if (d >= r.Start && d < r.End) slope += r.Height / r.Length;
        return slope;
    }

    /// <summary>Whether the road surface is missing at <paramref name="distance"/> units along the section.</summary>
    public bool IsGap(float distance)
    {
        foreach (var g in Gaps) if (distance > g.Start && distance < g.End) return true;
        return false;
    }

    /// <summary>Centre-line point at fraction <paramref name="t"/>, in the section's local frame.</summary>
    public Vector3 CenterAt(float t) => new(OffsetAt(t), HeightAt(t), Math.Clamp(t, 0f, 1f) * Length);

    /// <summary>
    /// Unit direction of the centre line at fraction <paramref name="t"/>. The climb is the surface's own slope,
    /// so the drop at a ramp's end does not tip it over.
    /// </summary>
    public Vector3 TangentAt(float t)
    {
        const float h = 1e-3f;
        float a = Math.Max(0f, t - h), b = Math.Min(1f, t + h);
        float run = (b - a) * Length;
        return Vector3.Normalize(new Vector3(OffsetAt(b) - OffsetAt(a), SlopeAt(t) * run, run));
    }

    /// <summary>Unit direction to the road's right at fraction <paramref name="t"/> (left-handed: +x for a straight road).</summary>
    public Vector3 RightAt(float t)
    {
        const float h = 1e-3f;
        float a = Math.Max(0f, t - h), b = Math.Min(1f, t + h);
        float dx = OffsetAt(b) - OffsetAt(a), dz = (b - a) * Length;
        return Vector3.Normalize(new Vector3(dz, 0f, -dx));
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

    /// <summary>Lowest and highest point of the road surface (hills and ramp tops).</summary>
    public (float min, float max) HeightRange()
    {
        float min = 0f, max = 0f;
        foreach (var h in Heights) { min = Math.Min(min, h); max = Math.Max(max, h); }
        foreach (var r in Ramps) max = Math.Max(max, SurfaceHeight(r.End, fromBefore: true));
        return (min, max);
    }

    private static float Eased(float[] stations, float t)
    {
        if (stations.Length < 2) return stations.Length == 1 ? stations[0] : 0f;
        float seg = Math.Clamp(t, 0f, 1f) * (stations.Length - 1);
        int i = Math.Min((int)seg, stations.Length - 2);
        float u = seg - i;
        float ease = (1f - MathF.Cos(MathF.PI * u)) * 0.5f;
        return stations[i] + (stations[i + 1] - stations[i]) * ease;
    }

    /// <summary>Smallest and largest lateral offset of the centre line.</summary>
    public (float min, float max) LateralRange()
    {
        float min = 0f, max = 0f;
        foreach (var o in Offsets) { min = Math.Min(min, o); max = Math.Max(max, o); }
        return (min, max);
    }
}
