/*
 * Checks the coordinate rules of transforms: +Z is forward, positive yaw turns it toward +X, and a
 * child's pose passes through its parent's scale, then rotation, then position. Tests that create
 * objects open a HeadlessFixture first and dispose it at the end. The hierarchy tests write a pose
 * in world or local terms and read it back in the other. Hand-worked numbers are compared with a
 * tolerance, while two code routes to the same result must agree exactly.
 */
using System.Numerics;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Core;

public sealed class TransformTests
{
    private static readonly VecEq Eq = new();

    [Fact]
    public void Positive_yaw_turns_forward_toward_right_and_euler_round_trips()
    {
        using var f = new HeadlessFixture();
        var go = new GameObject("a");
        go.Transform.Rotation = Quat.Euler(0, 90, 0);
        // At yaw 0 forward is (0, 0, 1) and right is (1, 0, 0). A quarter turn about +Y carries
        // them to (1, 0, 0) and (0, 0, -1), which fixes the handedness.
        Assert.Equal(Vector3.UnitX, go.Transform.Forward, Eq);
        Assert.Equal(-Vector3.UnitZ, go.Transform.Right, Eq);
        go.Transform.EulerAngles = new Vector3(30, 45, 10);
        Assert.Equal(new Vector3(30, 45, 10), go.Transform.EulerAngles, new VecEq(1e-2f));
        go.Transform.Rotation = Quat.Euler(90, 0, 0); // pitching forward by 90 looks down
        Assert.Equal(-Vector3.UnitY, go.Transform.Forward, Eq);
    }

    [Fact]
    public void World_and_local_points_convert_through_the_hierarchy()
    {
        using var f = new HeadlessFixture();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = Quat.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Local (0, 0, 1) is scaled to (0, 0, 2), turned by yaw 90 to (2, 0, 0), then moved by the
        // parent's (5, 0, 0).
        Assert.Equal(new Vector3(7, 0, 0), child.Transform.Position, Eq);
        Assert.Equal(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(7, 0, 0)), Eq);
        child.Transform.Position = new Vector3(5, 0, -2);
        // The way back: subtracting the parent's position leaves (0, 0, -2), undoing the yaw gives
        // (2, 0, 0), and dividing by the scale gives (1, 0, 0).
        Assert.Equal(new Vector3(1, 0, 0), child.Transform.LocalPosition, Eq);
        Assert.Equal(new Vector3(2, 2, 2), child.Transform.LossyScale, Eq);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_pose()
    {
        using var f = new HeadlessFixture();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(0, 0, 10);
        parent.Transform.Rotation = Quat.Euler(0, 180, 0);
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(1, 0, 0);
        a.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Assert.Equal(new Vector3(1, 0, 0), a.Transform.Position, Eq);
        Assert.Equal(0f, Quat.Angle(Quaternion.Identity, a.Transform.Rotation), 2);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(1, 0, 0);
        b.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // The kept local (1, 0, 0) is turned by 180 degrees to (-1, 0, 0) and then moved by (0, 0,
        // 10).
        Assert.Equal(new Vector3(-1, 0, 10), b.Transform.Position, Eq);
        // a is already a child of parent, so this would close a loop in the hierarchy and has to
        // be refused.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        using var f = new HeadlessFixture();
        var go = new GameObject("cam");
        go.Transform.Position = new Vector3(0, 5, -10);
        go.Transform.LookAt(Vector3.Zero);
        Assert.Equal(Vector3.Normalize(new Vector3(0, -5, 10)), go.Transform.Forward, Eq);
        Assert.True(go.Transform.Up.Y > 0);
        Assert.Equal(Vector3.UnitX, go.Transform.Right, Eq);
        Assert.Equal(90f, VectorExt.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
    }

    [Fact]
    public void Setting_position_and_rotation_together_gives_the_pose_of_setting_each()
    {
        using var f = new HeadlessFixture();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(3, 1, -2);
        parent.Transform.Rotation = Quat.Euler(10, 70, -5);
        parent.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        var apart = new GameObject("apart");
        var together = new GameObject("together");
        apart.Transform.SetParent(parent.Transform, false);
        together.Transform.SetParent(parent.Transform, false);
        var grandchild = new GameObject("g");
        grandchild.Transform.SetParent(together.Transform, false);
        grandchild.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Read before the move, so that a world pose remembered from this read would show up as
        // stale below.
        var worldBefore = grandchild.Transform.Position;

        var pos = new Vector3(4.25f, 0.5f, 7.125f);
        var rot = Quat.Euler(3, 200, 1);
        apart.Transform.Position = pos;
        apart.Transform.Rotation = rot;
        together.Transform.SetPositionAndRotation(pos, rot);

        // No tolerance here: SetPositionAndRotation must give the very same floats as the two
        // separate setters, in the order position, then rotation.
        Assert.Equal(apart.Transform.LocalPosition, together.Transform.LocalPosition);
        Assert.Equal(apart.Transform.LocalRotation, together.Transform.LocalRotation);
        Assert.Equal(apart.Transform.WorldMatrix, together.Transform.WorldMatrix);
        // The children follow the new pose.
        Assert.NotEqual(worldBefore, grandchild.Transform.Position);
        Assert.Equal(together.Transform.TransformPoint(new Vector3(0, 0, 1)), grandchild.Transform.Position);
    }

    /// <summary>
    /// Pitches of 90 and -90 are the cases where yaw and roll turn about the same axis, so the
    /// split between them is a convention that Yaw and ToEuler must share.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(-20f, 300f, 170f)]
    [InlineData(89.9f, 123f, 4f)]
    [InlineData(90f, 210f, 0f)]
    [InlineData(-90f, 15f, 33f)]
    public void Yaw_is_exactly_the_y_angle_of_the_euler_angles(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        Assert.Equal(Quat.ToEuler(q).Y, Quat.Yaw(q));
        // Scaling a quaternion leaves its rotation the same but its length is now 3, so both
        // methods must agree on input that is not unit length too.
        var unnormalized = q * 3f;
        Assert.Equal(Quat.ToEuler(unnormalized).Y, Quat.Yaw(unnormalized));
    }
}
