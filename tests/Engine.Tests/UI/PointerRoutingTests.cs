/*
 * Checks how injected pointer input reaches UI components: which element gets a press, drag or
 * release, what positions and deltas it is told, and how a button and a throwing handler behave. A
 * test builds a Fixture, adds elements under its canvas, injects input through the static Input
 * class and steps a frame before it reads what the handlers recorded. Screen and Input are static,
 * so the Fixture has to exist before objects are made or input is injected.
 */
using System.Numerics;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.UI;

public sealed class PointerRoutingTests
{
    /// <summary>Records the pointer callbacks it receives.</summary>
    private sealed class Probe : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        /// <summary>
        /// Kept in order of arrival, so a test compares the whole sequence and a repeated or extra
        /// callback fails it as surely as a missing one.
        /// </summary>
        public readonly List<string> Calls = new();
        public readonly List<Vector2> Deltas = new();
        public Vector2 Press;
        public void OnPointerDown(PointerEventData e) { Calls.Add("down"); Press = e.PressPosition; }
        public void OnDrag(PointerEventData e) { Calls.Add("drag"); Deltas.Add(e.Delta); }
        public void OnPointerUp(PointerEventData e) => Calls.Add("up");
    }

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Made by a field initializer, which runs before the constructor body, so the headless
        /// runtime exists by the time the canvas object is created.
        /// </summary>
        public readonly HeadlessFixture F = new();
        public readonly GameObject Canvas;
        public Fixture()
        {
            // The pixel positions in the tests depend on this size: the centre is (270, 480), and
            // one canvas unit covers half a pixel, so a SizeDelta of 200 spans 100 px.
            Screen.SetSize(540, 960);
            Canvas = new GameObject("Canvas");
            Canvas.AddComponent<Canvas>();
        }

        /// <summary>A full-screen element (or one of the given size at the centre) with an image and a probe.</summary>
        public (Image image, Probe probe) Element(string name, Transform? parent = null, Vector2? size = null, bool probe = true)
        {
            // The order of calls matters: an element made later lies above its earlier siblings,
            // which is how the tests choose the top-most one.
            var go = new GameObject(name);
            go.Transform.SetParent(parent ?? Canvas.Transform, false);
            go.AddComponent<UIRect>(r => { if (size is Vector2 s) r.SizeDelta = s; else r.Stretch(); });
            var img = go.AddComponent<Image>();
            // With probe set to false the second item is null in spite of its type, so the caller
            // must not use it.
            return (img, probe ? go.AddComponent<Probe>() : null!);
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Down_drag_and_up_go_to_the_top_most_element_only()
    {
        using var x = new Fixture();
        var (_, back) = x.Element("back");
        var (_, front) = x.Element("front");
        // Three events wait for a single frame, so this also checks that one frame delivers them
        // in order and merges none.
        Input.InjectPointerDown(100, 100);
        Input.InjectPointerDrag(150, 110);
        Input.InjectPointerUp(150, 110);
        x.F.Frames(1);
        Assert.Equal(["down", "drag", "up"], front.Calls);
        Assert.Empty(back.Calls);
    }

    [Fact]
    public void Pointers_fall_through_an_element_that_does_not_take_them()
    {
        using var x = new Fixture();
        var (_, back) = x.Element("back");
        var (frontImage, front) = x.Element("front");
        // The front probe stays attached; switching off the image alone takes the element out of
        // the search for a target.
        frontImage.RaycastTarget = false;
        Input.InjectPointerDown(100, 100);
        Input.InjectPointerUp(100, 100);
        x.F.Frames(1);
        Assert.Equal(["down", "up"], back.Calls);
        Assert.Empty(front.Calls);
    }

    [Fact]
    public void A_small_element_on_top_only_catches_pointers_inside_it()
    {
        using var x = new Fixture();
        var (_, back) = x.Element("back");
        var (_, small) = x.Element("small", size: new Vector2(200, 200)); // 100 x 100 px at the centre
        // The small element covers x 220 to 320 and y 430 to 530, so the first tap is inside it
        // and the second, at (10, 10), reaches the element behind.
        Input.InjectPointerDown(270, 480); Input.InjectPointerUp(270, 480);
        Input.InjectPointerDown(10, 10); Input.InjectPointerUp(10, 10);
        x.F.Frames(1);
        Assert.Equal(["down", "up"], small.Calls);
        Assert.Equal(["down", "up"], back.Calls);
    }

    [Fact]
    public void A_handler_on_a_parent_receives_events_of_a_child_graphic()
    {
        using var x = new Fixture();
        var (_, parent) = x.Element("parent");
        // The child has an image but no handler, so a press that lands on it has to climb to the
        // parent's probe.
        x.Element("child", parent.Transform, probe: false);
        Input.InjectPointerDown(5, 5);
        x.F.Frames(1);
        Assert.Equal(["down"], parent.Calls);
    }

    [Fact]
    public void Drags_report_pixel_deltas_and_the_press_position_and_a_still_touch_sends_no_drag()
    {
        using var x = new Fixture();
        var (_, p) = x.Element("input");
        Input.InjectPointerDown(100, 200);
        x.F.Frames(1);
        Input.InjectPointerDrag(100, 200); // no movement: no drag
        x.F.Frames(1);
        Input.InjectPointerDrag(130, 190);
        x.F.Frames(1);
        Input.InjectPointerDrag(160, 190);
        Input.InjectPointerUp(170, 190); // the release moved: one more drag first
        x.F.Frames(1);
        Assert.Equal(["down", "drag", "drag", "drag", "up"], p.Calls);
        // Each delta is measured from the previous pointer position, not from the press: (100,
        // 200) to (130, 190) gives (30, -10), then 160 - 130 = 30, then 170 - 160 = 10 for the
        // moved release.
        Assert.Equal([new Vector2(30, -10), new Vector2(30, 0), new Vector2(10, 0)], p.Deltas);
        Assert.Equal(new Vector2(100, 200), p.Press);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    public void A_drag_across_half_the_screen_is_half_a_viewport_at_any_window_size(int w, int h)
    {
        using var x = new Fixture();
        // Replaces the fixture's 540 x 960 before the camera and the element are made, so both
        // meet the size under test.
        Screen.SetSize(w, h);
        var cam = new GameObject("cam").AddComponent<Camera>();
        var (_, p) = x.Element("input");
        var seen = new List<Vector2>();
        float startX = w * 0.25f;
        Input.InjectPointerDown(startX, h * 0.5f);
        x.F.Frames(1);
        Input.InjectPointerDrag(startX + w * 0.5f, h * 0.5f);
        x.F.Frames(1);
        // Summing the deltas gives the full drag in pixels. At 540 wide it runs from 135 to 405,
        // and 270 / 540 = 0.5; at 720 it is 360 / 720 = 0.5.
        var shift = cam.ScreenToViewportPoint(new Vector2(startX + p.Deltas.Sum(d => d.X), 0)) - cam.ScreenToViewportPoint(new Vector2(startX, 0));
        Assert.Equal(0.5f, shift.X, 4);
        // IsMain was not set on this camera, yet it is the one that Camera.Main returns.
        Assert.Same(cam, Camera.Main);
    }

    [Fact]
    public void Button_clicks_only_when_released_over_it_and_when_interactable()
    {
        using var x = new Fixture();
        var go = new GameObject("button");
        go.Transform.SetParent(x.Canvas.Transform, false);
        go.AddComponent<UIRect>(r => r.SizeDelta = new Vector2(400, 200)); // 200 x 100 px at the centre
        var image = go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // Press and release go into separate frames here, so the pressed state can be seen in
        // between.
        Input.InjectPointerDown(270, 480);
        x.F.Frames(1);
        Assert.True(button.IsPressed);
        Assert.NotEqual(Color.White, image.DrawColor); // pressed look
        Assert.Equal(0.95f, go.Transform.LocalScale.X, 3);
        // Still inside the button (x 170 to 370, y 430 to 530), so a release a few pixels away
        // from the press counts as a click.
        Input.InjectPointerUp(275, 470);
        x.F.Frames(1);
        Assert.Equal(1, clicks);
        Assert.Equal(Color.White, image.DrawColor);
        Assert.Equal(1f, go.Transform.LocalScale.X, 3);

        Input.InjectPointerDown(270, 480); Input.InjectPointerDrag(10, 10); Input.InjectPointerUp(10, 10);
        x.F.Frames(1);
        Assert.Equal(1, clicks); // released elsewhere

        button.Interactable = false;
        Input.InjectPointerDown(270, 480); Input.InjectPointerUp(270, 480);
        x.F.Frames(1);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_exception_in_a_handler_is_logged_and_routing_goes_on()
    {
        using var x = new Fixture();
        // Announced before the handler can throw, as the error is logged while the frame runs.
        x.F.ExpectError("boom");
        var (_, p) = x.Element("input");
        var go = new GameObject("thrower");
        go.Transform.SetParent(x.Canvas.Transform, false);
        // Covers 50 x 50 px, x 245 to 295 and y 455 to 505, so (270, 480) hits the thrower and
        // (10, 10) hits the full-screen probe.
        go.AddComponent<UIRect>(r => r.SizeDelta = new Vector2(100, 100));
        go.AddComponent<Image>();
        go.AddComponent<Thrower>();
        Input.InjectPointerDown(270, 480); Input.InjectPointerUp(270, 480);
        Input.InjectPointerDown(10, 10);
        x.F.Frames(1);
        Assert.Contains(x.F.ErrorLines, l => l.Contains("boom"));
        // The single "down" comes from the press at (10, 10): the thrower's own tap did not fall
        // through to the element behind, and its exception did not stop the later event.
        Assert.Equal(["down"], p.Calls);
    }

    private sealed class Thrower : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("boom");
    }
}
