/*
 * Tests canvas scaling, rectangle layout and drawing order. A test sets the window size, builds a
 * Canvas, hangs UIRect elements below it with the Element helper and compares the results with
 * hand-worked rectangles. Layout works in canvas units on a 1080 x 1920 reference with y growing
 * upwards, and ScreenRect is the same rectangle in window pixels after scaling. CollectGraphics
 * walks the hierarchy and returns what would be drawn, in order.
 */
using System.Numerics;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.UI;

public sealed class CanvasTests
{
    /// <summary>
    /// The object is parented before UIRect is added, and the layout callback is handed to
    /// AddComponent to set anchors, pivot and size. Passing false to SetParent keeps the local
    /// transform values as they are.
    /// </summary>
    private static GameObject Element(Transform parent, Action<UIRect> layout, string name = "e")
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<UIRect>(layout);
        return go;
    }

    /// <summary>
    /// These windows have the 9:16 shape of the reference, so width and height ratios agree, as in
    /// 720 / 1080 = 1280 / 1920. The canvas therefore keeps its reference size.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(720, 1280, 0.6666667f)]
    [InlineData(1080, 1920, 1f)]
    public void Portrait_windows_scale_the_reference_resolution_evenly(int w, int h, float expected)
    {
        using var f = new HeadlessFixture();
        Screen.SetSize(w, h);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.Equal(1080f, canvas.Rect.Width, 2);
        Assert.Equal(1920f, canvas.Rect.Height, 2);
    }

    [Fact]
    public void A_wider_window_blends_width_and_height_ratios_logarithmically()
    {
        using var f = new HeadlessFixture();
        Screen.SetSize(1080, 960); // width ratio 1, height ratio 0.5
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        // The default match is half-way, and blending logarithms gives the geometric mean: sqrt(1
        // x 0.5) = 0.7071, where a plain average would give 0.75.
        Assert.Equal(MathF.Sqrt(0.5f), canvas.ScaleFactor, 4);
        // A match of 0 uses the width ratio alone, and 1 the height ratio alone; changing it takes
        // effect without rebuilding the canvas.
        canvas.MatchWidthOrHeight = 0;
        Assert.Equal(1f, canvas.ScaleFactor, 4);
        canvas.MatchWidthOrHeight = 1;
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    public void Anchors_pivot_and_offsets_place_rectangles_at_both_window_sizes(int w, int h)
    {
        using var f = new HeadlessFixture();
        Screen.SetSize(w, h);
        // The width ratio alone is enough because both window sizes have the reference shape.
        float s = w / 1080f;
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        // Top bar: stretched across the top, 200 high, 40 below the top edge.
        var bar = Element(canvasGo.Transform, r => { r.AnchorMin = new Vector2(0, 1); r.AnchorMax = new Vector2(1, 1); r.Pivot = new Vector2(0.5f, 1); r.SizeDelta = new Vector2(-100, 200); r.AnchoredPosition = new Vector2(0, -40); });
        // A 300 x 100 button in the bottom-right corner of the bar, pivot at its own bottom-right.
        var button = Element(bar.Transform, r => { r.SetAnchor(new Vector2(1, 0)); r.Pivot = new Vector2(1, 0); r.SizeDelta = new Vector2(300, 100); r.AnchoredPosition = new Vector2(-20, 10); });

        var barRect = bar.GetComponent<UIRect>()!;
        // Layout takes the parent's rectangle and returns canvas units, so this result does not
        // depend on the window size.
        Assert.Equal(new RectF(50, 1920 - 40 - 200, 980, 200), barRect.Layout(new RectF(0, 0, 1080, 1920)));
        AssertRect(new RectF(50 * s, (1920 - 240) * s, 980 * s, 200 * s), barRect.ScreenRect);
        AssertRect(new RectF((1030 - 20 - 300) * s, (1680 + 10) * s, 300 * s, 100 * s), button.GetComponent<UIRect>()!.ScreenRect);
        Assert.Equal(980f, barRect.Width, 3);
    }

    [Fact]
    public void Transform_scale_shrinks_an_element_and_its_children_about_its_pivot()
    {
        using var f = new HeadlessFixture();
        Screen.SetSize(1080, 1920);
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        // Only the size is set, so the default anchors and pivot centre the panel at (540, 960).
        var panel = Element(canvasGo.Transform, r => { r.SizeDelta = new Vector2(400, 400); });
        var child = Element(panel.Transform, r => { r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.Zero; r.Pivot = Vector2.Zero; r.SizeDelta = new Vector2(100, 100); });
        // Halving 400 about the centre leaves 200, from 540 - 100 = 440 and 960 - 100 = 860. The
        // child sits in the panel's bottom-left corner, so it moves there too and shrinks from 100
        // to 50.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        AssertRect(new RectF(440, 860, 200, 200), panel.GetComponent<UIRect>()!.ScreenRect);
        AssertRect(new RectF(440, 860, 50, 50), child.GetComponent<UIRect>()!.ScreenRect);
        var entries = canvasGo.GetComponent<Canvas>()!.CollectGraphics();
        Assert.Empty(entries); // no graphics yet
        child.AddComponent<Image>();
        AssertRect(new RectF(440, 860, 50, 50), canvasGo.GetComponent<Canvas>()!.CollectGraphics().Single().ScreenRect);
    }

    [Fact]
    public void Graphics_draw_in_hierarchy_order_and_skip_inactive_objects()
    {
        using var f = new HeadlessFixture();
        var canvasGo = new GameObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        var a = Element(canvasGo.Transform, _ => { }, "a"); a.AddComponent<Image>();
        var a1 = Element(a.Transform, _ => { }, "a1"); a1.AddComponent<Text>();
        var b = Element(canvasGo.Transform, _ => { }, "b"); b.AddComponent<Image>();
        // A parent comes before its children and siblings follow in the order they were added,
        // whatever the graphic type.
        Assert.Equal(["a", "a1", "b"], canvas.CollectGraphics().Select(e => e.Graphic.Name));
        // Deactivating a parent also removes its child a1, which was not switched off itself.
        a.SetActive(false);
        Assert.Equal(["b"], canvas.CollectGraphics().Select(e => e.Graphic.Name));
    }

    /// <summary>
    /// Compares to two decimals because scaling by factors such as 2/3 leaves rounding errors.
    /// </summary>
    private static void AssertRect(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
