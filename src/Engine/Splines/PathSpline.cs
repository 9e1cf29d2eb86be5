using System.Numerics;

namespace Vexa.Engine;

// Placeholder until the spline library lands: a straight polyline through world points.
public sealed class PathSample
{
    public Vector3 Position { get; init; }
    public Vector3 Forward { get; init; } = Vector3.UnitZ;
    public Vector3 Right { get; init; } = Vector3.UnitX;
    public Vector3 Up { get; init; } = Vector3.UnitY;
    public Quaternion Rotation { get; init; } = Quaternion.Identity;
    public double Percent { get; init; }
}

public sealed class PathSpline : Component
{
    public List<Vector3> Points { get; } = new();

    public PathSample Project(Vector3 point)
    {
        if (Points.Count < 2) return new PathSample { Position = Points.Count == 1 ? Points[0] : Transform.Position };
        float best = float.MaxValue; Vector3 bp = Points[0]; Vector3 bf = Vector3.UnitZ;
        for (int i = 0; i + 1 < Points.Count; i++)
        {
            var a = Points[i]; var b = Points[i + 1]; var ab = b - a;
            float t = Math.Clamp(Vector3.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f);
            var p = a + ab * t; float d = Vector3.DistanceSquared(p, point);
            if (d < best) { best = d; bp = p; bf = Vector3.Normalize(ab); }
        }
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, bf));
        return new PathSample { Position = bp, Forward = bf, Right = right, Rotation = Quat.LookRotation(bf) };
    }

    public PathSample Evaluate(double percent) => Project(Points.Count > 0 ? Points[0] : Vector3.Zero);
}
