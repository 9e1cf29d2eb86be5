/*
 * Checks the camera's coordinate conversions, projection matrix and choice of main camera with no
 * window open. Tests that need scene objects create a HeadlessFixture first and then build cameras
 * through MakeCamera; the projection test calls the static Camera.Perspective and needs neither.
 * Expected values follow a left-handed view: forward is +Z, right is +X, and viewport coordinates
 * grow from (0, 0) at the bottom left to (1, 1) at the top right.
 */
using System.Numerics;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Rendering;

public sealed class CameraTests
{
    private static Camera MakeCamera(Vector3 position, Vector3 lookAt, float fov = 60)
    {
        var go = new GameObject("cam");
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        return go.AddComponent<Camera>(c => c.FieldOfView = fov);
    }

    [Theory]
    [InlineData(540, 960, 0, 0, 0, 0)]
    [InlineData(540, 960, 540, 960, 1, 1)]
    [InlineData(540, 960, 135, 720, 0.25f, 0.75f)]
    [InlineData(720, 1280, 360, 320, 0.5f, 0.25f)]
    public void Screen_to_viewport_runs_from_bottom_left_to_top_right(int w, int h, float sx, float sy, float vx, float vy)
    {
        using var f = new HeadlessFixture();
        Screen.SetSize(w, h);
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        // Pixels divided by the screen size give the viewport point: on 540x960, (135, 720)
        // becomes (0.25, 0.75). Z is a depth, so 7 must come through unchanged both ways.
        var v = cam.ScreenToViewportPoint(new Vector3(sx, sy, 7));
        Assert.Equal(new Vector3(vx, vy, 7), v);
        Assert.Equal(new Vector3(sx, sy, 7), cam.ViewportToScreenPoint(v));
    }

    [Fact]
    public void World_right_is_viewport_right_when_looking_down_the_road()
    {
        using var f = new HeadlessFixture();
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 0, 10));
        Assert.True(cam.WorldToViewportPoint(new Vector3(2, 0, 10)).X > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 2, 10)).Y > 0.5f);
        var centre = cam.WorldToViewportPoint(new Vector3(0, 0, 10));
        Assert.Equal(0.5f, centre.X, 5); Assert.Equal(0.5f, centre.Y, 5); Assert.Equal(10f, centre.Z, 4);
        // The top edge of the view at distance d is d * tan(fov / 2) above the axis.
        var top = cam.WorldToViewportPoint(new Vector3(0, 10 * MathF.Tan(30 * Quat.Deg2Rad), 10));
        Assert.Equal(1f, top.Y, 4);
    }

    [Fact]
    public void Viewport_points_and_rays_round_trip_for_a_turned_camera()
    {
        using var f = new HeadlessFixture();
        Screen.SetSize(720, 1280);
        var cam = MakeCamera(new Vector3(3, 6, -10), new Vector3(-2, 0, 15), fov: 50);
        foreach (var p in new[] { new Vector3(0.1f, 0.9f, 12), new Vector3(0.5f, 0.5f, 30), new Vector3(0.8f, 0.2f, 4) })
        {
            var world = cam.ViewportToWorldPoint(p);
            var back = cam.WorldToViewportPoint(world);
            Assert.Equal(p.X, back.X, 4); Assert.Equal(p.Y, back.Y, 4); Assert.Equal(p.Z, back.Z, 3);
            var ray = cam.ViewportPointToRay(new Vector2(p.X, p.Y));
            var onRay = Vector3.Normalize(world - ray.Origin);
            // Two unit vectors have a dot product of 1 when they point the same way, so this bound
            // leaves room for rounding but not for a visible angle between the ray and the
            // unprojected point.
            Assert.True(Vector3.Dot(onRay, ray.Direction) > 0.99999f);
        }
    }

    [Fact]
    public void Projection_maps_the_clip_planes_to_the_opengl_depth_range()
    {
        var proj = Camera.Perspective(60, 0.5625f, 0.5f, 3000);
        var near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), proj);
        var far = Vector4.Transform(new Vector4(0, 0, 3000, 1), proj);
        // Dividing by W turns clip space into normalised depth: -1 at the near plane of 0.5 and 1
        // at the far plane of 3000. The input depths are positive because this camera space looks
        // along +Z.
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
        var right = Vector4.Transform(new Vector4(1, 0, 5, 1), proj);
        Assert.True(right.X / right.W > 0);
    }

    [Fact]
    public void Main_camera_prefers_the_tagged_one_then_the_first_active()
    {
        using var f = new HeadlessFixture();
        var first = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var second = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        Assert.Same(first, Camera.Main);
        second.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(second, Camera.Main);
        // An inactive camera is passed over even when tagged, so the choice falls back to the
        // first one. Once that is disabled too, no usable camera is left and Main is null.
        second.GameObject.SetActive(false);
        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Null(Camera.Main);
    }
}
