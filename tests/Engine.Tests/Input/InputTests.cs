/*
 * Drives input through the Inject methods and checks what the polling API reports. Injected key
 * and pointer events are followed by f.Frames, which makes them visible, while the gamepad stick
 * is read back without a frame in between. KeyWatcher records what a component sees inside Update,
 * so those tests check the state during the frame and not just after it.
 */
using System.Numerics;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.InputSystem;

public sealed class InputTests
{
    /// <summary>
    /// The order of the checks fixes the order of the entries: a press gives "down" before "held".
    /// </summary>
    private sealed class KeyWatcher : Component
    {
        public readonly List<string> Seen = new();
        protected override void Update()
        {
            if (Input.GetKeyDown(Key.Space)) Seen.Add("down");
            if (Input.GetKey(Key.Space)) Seen.Add("held");
            if (Input.GetKeyUp(Key.Space)) Seen.Add("up");
            if (Input.GetMouseButtonDown(0)) Seen.Add("pointer down");
        }
    }

    [Fact]
    public void Injected_keys_apply_when_the_next_frame_starts_and_key_down_lasts_one_frame()
    {
        using var f = new HeadlessFixture();
        var w = new GameObject("w").AddComponent<KeyWatcher>();
        Input.InjectKey(Key.Space);
        Assert.False(Input.GetKey(Key.Space)); // not before the frame
        f.Frames(1);
        Assert.Equal(["down", "held"], w.Seen);
        w.Seen.Clear();
        f.Frames(1);
        Assert.Equal(["held"], w.Seen);
        w.Seen.Clear();
        Input.InjectKey(Key.Space, false);
        f.Frames(1);
        // In the release frame the key no longer counts as held, so "up" stands alone.
        Assert.Equal(["up"], w.Seen);
    }

    [Fact]
    public void Pointer_state_follows_injected_events_as_one_finger()
    {
        using var f = new HeadlessFixture();
        var w = new GameObject("w").AddComponent<KeyWatcher>();
        Input.InjectPointerDown(10, 20);
        f.Frames(1);
        Assert.Equal(["pointer down"], w.Seen);
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(new Vector2(10, 20), Input.PointerPosition);
        Input.InjectPointerDrag(25, 20);
        f.Frames(1);
        // The drag went from x 10 to x 25 within one frame, so the delta is 15.
        Assert.Equal(new Vector2(15, 0), Input.PointerDelta);
        Input.InjectPointerUp(25, 20);
        f.Frames(1);
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Axes_combine_arrow_keys_letters_and_the_gamepad_within_bounds()
    {
        using var f = new HeadlessFixture();
        Input.InjectKey(Key.RightArrow);
        f.Frames(1);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        Input.InjectGamepadStick(new Vector2(0.5f, -0.25f));
        // The key gives 1 and the stick 0.5; the sum of 1.5 is limited to 1.
        Assert.Equal(1f, Input.GetAxis("Horizontal")); // clamped
        Assert.Equal(-0.25f, Input.GetAxis("Vertical"));
        Input.InjectKey(Key.RightArrow, false);
        Input.InjectKey(Key.A);
        f.Frames(1);
        // A gives -1 and the stick still holds 0.5, so the sum is -0.5.
        Assert.Equal(-0.5f, Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Each_runtime_has_its_own_input_and_screen()
    {
        // The first runtime is disposed before the second starts, so a changed size or held key
        // could only arrive through leftover state.
        using (var a = new HeadlessFixture())
        {
            Screen.SetSize(100, 200);
            Input.InjectKey(Key.Q);
            a.Frames(1);
            Assert.True(Input.GetKey(Key.Q));
        }
        using var b = new HeadlessFixture();
        Assert.Equal((540, 960), (Screen.Width, Screen.Height));
        Assert.False(Input.GetKey(Key.Q));
    }
}
