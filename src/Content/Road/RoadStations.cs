using System.Numerics;

namespace Vexa.Content.Road;

/// <summary>A cross-section of the road at <see cref="Distance"/> units along its section (local frame).</summary>
/// <param name="Center">the centre line at the road surface's height</param>
/// <param name="Right">horizontal unit direction to the road's right</param>
/// <param name="Ground">height of the ground beside the road (hills, without ramps)</param>
public readonly record struct RoadStation(float Distance, Vector3 Center, Vector3 Right, float Ground)
{
    /// <summary>A point across the road at lateral offset <paramref name="u"/> (positive right) and the surface's height.</summary>
    public Vector3 At(float u) => Center + Right * u;

    /// <summary>A point across the road at lateral offset <paramref name="u"/> on the ground beside it.</summary>
    public Vector3 OnGround(float u) => new Vector3(Center.X, Ground, Center.Z) + Right * u;
}

/// <summary>
/// Splits a section into runs of stations between which the road surface is continuous. A run ends where a
/// ramp drops back (the next run starts at the same spot, lower) and where a gap begins. Stations sit about
/// <see cref="Spacing"/> apart at slightly odd distances, so that their edges do not line up with the round
/// positions racers and traffic are placed at (rays exactly on a mesh edge can miss both triangles).
/// </summary>
public static class RoadStations
{
    public const float Spacing = 3.2f;
    private const float RampSpacing = 2f;
    private const float Phase = 0.3183f;
    private const float Eps = 1e-3f;

    public static List<List<RoadStation>> Runs(RoadSectionPlan spec)
    {
        float len = spec.Length;
        var ds = new List<float> { 0f, len };
        int n = Math.Max(1, (int)MathF.Ceiling(len / Spacing));
        for (int k = 0; k < n; k++)
        {
            float d = (k + Phase) * len / n;
            if (Blocked(spec, d)) continue;
            ds.Add(d);
        }
        foreach (var r in spec.Ramps)
        {
            int m = Math.Max(1, (int)MathF.Ceiling(r.Length / RampSpacing));
            for (int j = 0; j <= m; j++) ds.Add(r.Start + r.Length * j / m);
        }
        foreach (var g in spec.Gaps) { ds.Add(g.Start); ds.Add(g.End); }
        ds.Sort();

        var runs = new List<List<RoadStation>>();
        var run = new List<RoadStation>();
        float last = float.NegativeInfinity;
        foreach (float raw in ds)
        {
            float d = Math.Clamp(raw, 0f, len);
            if (d - last < Eps) continue;
            last = d;
            if (spec.IsGap(d)) continue;
            bool rampEnd = spec.Ramps.Any(r => MathF.Abs(r.End - d) < Eps);
            bool gapStart = spec.Gaps.Any(g => MathF.Abs(g.Start - d) < Eps);
            bool gapEnd = spec.Gaps.Any(g => MathF.Abs(g.End - d) < Eps);
            if (gapEnd && run.Count > 0) { Close(runs, ref run); }
            run.Add(Station(spec, d, fromBefore: rampEnd || gapStart));
            if (gapStart) Close(runs, ref run);
            else if (rampEnd) { Close(runs, ref run); run.Add(Station(spec, d, fromBefore: false)); }
        }
        Close(runs, ref run);
        return runs;
    }

    /// <summary>The station at <paramref name="distance"/>; at a ramp's end <paramref name="fromBefore"/> gives its top.</summary>
    public static RoadStation Station(RoadSectionPlan spec, float distance, bool fromBefore = false)
    {
        float t = distance / spec.Length;
        var c = new Vector3(spec.OffsetAt(t), spec.SurfaceHeight(distance, fromBefore), Math.Clamp(t, 0f, 1f) * spec.Length);
        return new RoadStation(distance, c, spec.RightAt(t), spec.HillAt(t));
    }

    /// <summary>Whether the stretch between two stations is part of a ramp.</summary>
    public static bool OnRamp(RoadSectionPlan spec, float from, float to)
    {
        float mid = (from + to) * 0.5f;
        foreach (var r in spec.Ramps) if (mid > r.Start && mid < r.End) return true;
        return false;
    }

    /// <summary>Whether the station at <paramref name="distance"/> lies on a ramp, its foot and its top included.</summary>
    public static bool InRamp(RoadSectionPlan spec, float distance)
    {
        foreach (var r in spec.Ramps) if (distance > r.Start - Eps && distance < r.End + Eps) return true;
        return false;
    }

    private static bool Blocked(RoadSectionPlan spec, float d)
    {
        foreach (var r in spec.Ramps) if (d > r.Start - 0.5f && d < r.End + 0.5f) return true;
        foreach (var g in spec.Gaps) if (d > g.Start - 0.5f && d < g.End + 0.5f) return true;
        return false;
    }

    private static void Close(List<List<RoadStation>> runs, ref List<RoadStation> run)
    {
        if (run.Count >= 2) runs.Add(run);
        run = new List<RoadStation>();
    }
}
