/*
 * Tests PathSpline, a path through control points that can be sampled by fraction or by distance
 * and can project a world position onto itself. The Path helper builds a spline on a new
 * GameObject, and the tests then compare the returned position, percent and direction axes with
 * hand-worked values. Every test creates its HeadlessFixture before any game object. VecEq
 * compares vectors within a tolerance where rounding is expected.
 */
using System.Numerics;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Splines;

public sealed class PathSplineTests
{
    /// <summary>
    /// The new object has not been moved, so points given here are the same in its own frame and in
    /// the world until a test changes the transform.
    /// </summary>
    private static PathSpline Path(params Vector3[] points)
    {
        var go = new GameObject("path");
        var spline = go.AddComponent<PathSpline>();
        spline.SetPoints(points);
        return spline;
    }

    /// <summary>
    /// Percent is the clamped z divided by the length of 20: 5 / 20 = 0.25 and 17 / 20 = 0.85,
    /// while -30 and 99 clamp to the two ends. The x and y offsets must not affect it.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 5f, 0.25f)]
    [InlineData(-2f, 1f, 17f, 0.85f)]
    [InlineData(0f, 0f, -30f, 0f)]   // before the start
    [InlineData(1f, 0f, 99f, 1f)]    // past the end
    public void Point_beside_a_straight_path_projects_to_the_foot_of_the_perpendicular(float x, float y, float z, float percent)
    {
        using var f = new HeadlessFixture();
        var path = Path(new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 20));
        var s = path.Project(new Vector3(x, y, z));
        Assert.Equal(0f, s.Position.X, 4);
        Assert.Equal(0f, s.Position.Y, 4);
        Assert.Equal(Math.Clamp(z, 0f, 20f), s.Position.Z, 3);
        Assert.Equal(percent, s.Percent, 4);
        Assert.Equal(Vector3.UnitZ, s.Forward);
        Assert.Equal(Vector3.UnitX, s.Right);   // forward +z: right is +x
        Assert.Equal(Vector3.UnitY, s.Up);
        Assert.Equal(20f, path.Length, 3);
    }

    [Fact]
    public void Curved_path_passes_through_its_points_and_projects_perpendicularly()
    {
        using var f = new HeadlessFixture();
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(5, 0, 20), new Vector3(-5, 0, 40), new Vector3(0, 2, 60), new Vector3(30, 2, 70) };
        var path = Path(pts);
        foreach (var p in pts)
            Assert.True(Vector3.Distance(path.Project(p).Position, p) < 1e-3f, $"{p} -> {path.Project(p).Position}");

        // Starts below any valid percent so the first sample passes; later samples may not run
        // backwards along the path beyond rounding.
        float last = -1f;
        for (int i = 0; i <= 50; i++)
        {
            var on = path.Evaluate(i / 50f);
            var beside = on.Position + on.Right * 1.5f;         // 1.5 units to the right of the path
            var s = path.Project(beside);
            Assert.True(Vector3.Distance(s.Position, on.Position) < 0.05f, $"at {i / 50f}: {s.Position} vs {on.Position}");
            // The dot product of two unit vectors is the cosine of their angle, so 0.05 allows
            // about 3 degrees away from a right angle.
            Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(beside - s.Position), s.Forward)) < 0.05f); // perpendicular foot (to the polyline)
            // The offset was 1.5, so a dot product above 1.4 shows that nearly all of it lies
            // along Right, with the correct sign.
            Assert.True(Vector3.Dot(beside - s.Position, s.Right) > 1.4f);                                    // and on the right
            Assert.True(s.Percent >= last - 1e-4f);
            last = s.Percent;
            Assert.Equal(0f, s.Right.Y, 5);                           // right stays horizontal
            Assert.Equal(0f, Vector3.Dot(s.Right, s.Forward), 4);
            // Rotation has to agree with Forward: turning +z by it must give the path direction.
            Assert.Equal(s.Forward, Vector3.Transform(Vector3.UnitZ, s.Rotation), new VecEq(1e-3f));
        }
        Assert.Equal(1f, last, 4);
    }

    [Fact]
    public void Right_is_to_the_right_of_forward_in_this_left_handed_world()
    {
        using var f = new HeadlessFixture();
        var east = Path(new Vector3(0, 0, 0), new Vector3(10, 0, 0)).Project(new Vector3(5, 0, 3));
        Assert.Equal(Vector3.UnitX, east.Forward);
        // Right equals up cross forward: (0,1,0) x (1,0,0) = (0,0,-1).
        Assert.Equal(-Vector3.UnitZ, east.Right); // turning from +z toward +x carries the right side from +x to -z
        Assert.Equal(new Vector3(5, 0, 0), east.Position, new VecEq(1e-4f));
        var west = Path(new Vector3(0, 0, 0), new Vector3(-10, 0, 0)).Evaluate(0.5f);
        Assert.Equal(Vector3.UnitZ, west.Right);
    }

    [Fact]
    public void Points_live_in_the_object_frame_and_move_with_it()
    {
        using var f = new HeadlessFixture();
        var path = Path(new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        path.Transform.Position = new Vector3(0, 0, 100); // a road section placed after it was built
        // ControlPoints and GetPoint answer in world space, so moving the object by 100 shifts
        // both.
        Assert.Equal(new Vector3(0, 0, 100), path.ControlPoints[0]);
        Assert.Equal(new Vector3(0, 0, 110), path.GetPoint(1));
        // The point is 5 units along a path of 10, and the sideways 4 is ignored.
        Assert.Equal(0.5f, path.Project(new Vector3(4, 0, 105)).Percent, 4);
        // SetPoint also takes a world position: the path now runs from 100 to 120, hence length
        // 20. Read as a local position, it would give 120.
        path.SetPoint(1, new Vector3(0, 0, 120));
        Assert.Equal(20f, path.Length, 3);
        path.AddPoint(new Vector3(0, 0, 130));
        Assert.Equal(3, path.PointCount);
        Assert.Equal(new Vector3(0, 0, 130), path.ControlPoints[2]);
        // Distance is measured from the first point, at z = 100, whatever the spacing of the
        // points: 100 + 15 = 115.
        Assert.Equal(new Vector3(0, 0, 115), path.EvaluateAtDistance(15f).Position, new VecEq(1e-3f));
    }

    [Fact]
    public void Degenerate_paths_still_answer()
    {
        using var f = new HeadlessFixture();
        var empty = Path();
        Assert.Equal(0f, empty.Length);
        Assert.Equal(Vector3.Zero, empty.Project(new Vector3(3, 3, 3)).Position);
        // Two coincident points give a path without length or direction, so Forward falls back to
        // +z and Percent to 0 instead of NaN.
        var single = Path(new Vector3(1, 2, 3), new Vector3(1, 2, 3));
        var s = single.Project(new Vector3(9, 9, 9));
        Assert.Equal(new Vector3(1, 2, 3), s.Position);
        Assert.Equal(Vector3.UnitZ, s.Forward);
        Assert.Equal(0f, s.Percent);
    }

    private sealed class VecEq(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
