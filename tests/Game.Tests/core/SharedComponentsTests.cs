/*
 * Checks small components that other objects share: sprite conversion, timed switching off,
 * turning, following and facing the camera. Apart from the sprite test, each one builds its own
 * fixture, adds components to fresh objects and moves time on by whole frames, where 60 frames
 * make one second.
 */
using System.Numerics;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.core;

public sealed class SharedComponentsTests
{
    [Fact]
    public void A_256_by_128_texture_becomes_a_whole_sprite_centred_on_its_pivot_at_100_pixels_a_unit()
    {
        var texture = new Texture(256, 128, "strip");
        var sprite = Texture2Sprite.Convert(texture);
        Assert.Same(texture, sprite.Texture);
        Assert.Equal(new RectF(0, 0, 256, 128), sprite.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(2.56f, sprite.SizeInUnits.X, 4);
        Assert.Equal(1.28f, sprite.SizeInUnits.Y, 4);
        // Each call makes a new sprite over the same texture, so callers cannot compare sprites by
        // identity.
        Assert.NotSame(sprite, Texture2Sprite.Convert(texture));
    }

    [Fact]
    public void Auto_disable_switches_its_object_off_one_second_after_each_activation()
    {
        using var f = new HeadlessFixture();
        var go = f.Object("Popup");
        go.AddComponent<AutoDisable>();
        // 59 frames fall just short of a second and 61 just past it, so the checks bracket the
        // moment without fixing the exact frame.
        f.Frames(59);
        Assert.True(go.ActiveSelf);
        f.Frames(2);
        Assert.False(go.ActiveSelf);

        go.SetActive(true);
        f.Frames(59);
        Assert.True(go.ActiveSelf);
        f.Frames(2);
        Assert.False(go.ActiveSelf);

        // Switched off and on again before its second is up: one second after the second activation.
        go.SetActive(true);
        // By the last check for on, 30 + 59 = 89 frames have passed since the first of these
        // activations. A countdown left over from it would have switched the object off about 30
        // frames after the second.
        f.Frames(30);
        go.SetActive(false);
        go.SetActive(true);
        f.Frames(59);
        Assert.True(go.ActiveSelf);
        f.Frames(2);
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void Rotator_turns_about_its_local_z_and_follow_position_keeps_the_shift_without_the_rotation()
    {
        using var f = new HeadlessFixture();
        var spinner = f.Object("Spinner");
        // The first turn moves the local z away from the world's, so turning about the world axis
        // would give another result.
        spinner.Transform.LocalRotation = Quat.Euler(0f, 90f, 0f);
        spinner.AddComponent<Rotator>(r => r.speed = 90f);
        var target = f.Object("Target", new Vector3(3, 0, 0));
        // The target is turned so that a follower copying its rotation would no longer be at
        // identity.
        target.Transform.Rotation = Quat.Euler(0f, 45f, 0f);
        var follower = f.Object("Label");
        follower.AddComponent<FollowPosition>(p => { p.target = target; p.shift = new Vector3(0, 2, 0); });

        f.Frames(60);
        // A quarter turn about its own z (which points along world -x after the first turn) takes up to there.
        var expected = Quat.Euler(0f, 90f, 0f) * Quat.Euler(0f, 0f, 90f);
        // A quaternion and its negative are the same rotation, hence the absolute value; 1 means
        // equal.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, spinner.Transform.LocalRotation)) > 0.9999f);

        target.Transform.Position = new Vector3(-1, 0, 7);
        f.Frames(1);
        Assert.Equal(new Vector3(-1, 2, 7), follower.Transform.Position);
        Assert.Equal(Quaternion.Identity, follower.Transform.Rotation);
    }

    [Fact]
    public void A_billboard_moves_under_its_own_container_which_faces_the_camera_after_every_frame()
    {
        using var f = new HeadlessFixture();
        // From above and behind, the camera looks down at the origin, so its up differs from the
        // world's up and the second direction check means something.
        var cam = f.Object("Cam", new Vector3(0, 5, -10));
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>(c => c.IsMain = true);
        var parent = f.Object("Racer", new Vector3(2, 0, 0));
        var label = f.Object("Place", new Vector3(2, 3, 0), parent.Transform);
        label.Transform.Rotation = Quat.Euler(20, 30, 40);
        var board = label.AddComponent<CameraFacingBillboard>(b => b.autoInit = true);

        // The container exists as soon as the component is added, before any frame. It takes over
        // the label's world position, while the label's own tilt is dropped.
        var container = board.myContainer!;
        Assert.Equal("GRP_Place", container.Name);
        Assert.Same(container.Transform, label.Transform.Parent);
        Assert.Equal(new Vector3(2, 3, 0), container.Transform.Position);
        Assert.Equal(Quaternion.Identity, label.Transform.Rotation);

        f.Frames(1);
        // The container's forward points opposite to the camera's view, its up along the camera's up.
        Assert.True(Vector3.Dot(container.Transform.Forward, cam.Transform.Forward) < -0.999f);
        Assert.True(Vector3.Dot(container.Transform.Up, cam.Transform.Up) > 0.999f);

        // Taken out of its container, which then goes: the billboard stops.
        label.Transform.SetParent(null, true);
        f.Runtime.DestroyNow(container);
        // The billboard needs a frame to notice that its container is gone.
        f.Frames(1);
        Assert.False(board.amActive);
    }
}
