/*
 * Checks the scale, in pixels for each layout unit, that a canvas in Interface mode takes from the
 * window size and the player's size setting. The first tests call ComputeScale directly and
 * compare it with Expand mode, with the window's shorter side, or with the room the landscape
 * layouts need. The later ones build a canvas with a child, change the screen size and run frames,
 * then read the position, size and scale that LandscapeLayout has applied. They end in a portrait
 * window to prove that the portrait values return.
 */
using System.Numerics;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.UI;

/// <summary>How a canvas that follows the interface size scales in portrait and landscape windows.</summary>
public sealed class InterfaceScaleTests
{
    private static readonly Canvas Interface = new() { ScaleMode = CanvasScaleMode.Interface };
    private static readonly Canvas Expand = new() { ScaleMode = CanvasScaleMode.Expand };

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(400, 1000)]
    public void In_portrait_at_full_size_it_is_the_fitted_portrait_layout(int w, int h) =>
        Assert.Equal(Expand.ComputeScale(w, h, 1f), Interface.ComputeScale(w, h, 1f), 4);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1920, 1080)]
    public void In_landscape_it_follows_the_shorter_side_as_in_portrait_and_keeps_room_for_the_landscape_layouts(int w, int h)
    {
        // A phone-shaped window's text height over its shorter side, and the same for this window.
        float portrait = Interface.ComputeScale(540, 960, 1f) / 540f, full = Interface.ComputeScale(w, h, 1f);
        // The scale comes from the height alone: at 1280x720 it is 720 / 1200 = 0.6, whatever the
        // width.
        Assert.Equal(h / Interface.LandscapeShorterSideUnits, full, 4);
        // Text may be at most 15 percent smaller than in portrait, measured against the shorter
        // side, and never larger.
        Assert.InRange(full / h, portrait * 0.85f, portrait);
        // Far larger than the portrait layout fitted into the window's height.
        Assert.True(full > Expand.ComputeScale(w, h, 1f) * 1.5f);
        float largest = Interface.ComputeScale(w, h, 1.5f);
        Assert.True(largest > full * 1.1f, $"{largest} vs {full}");
        // Window size divided by scale gives the room in units. Even at the largest setting it
        // must hold the landscape minimum, with half a unit allowed for rounding.
        var room = new Vector2(w, h) / largest;
        Assert.True(room.X >= Interface.LandscapeMinimumUnits.X - 0.5f && room.Y >= Interface.LandscapeMinimumUnits.Y - 0.5f, $"{room}");
    }

    /// <summary>
    /// With little more width than height, a scale taken from the height alone could leave too few
    /// units across, so both directions are checked.
    /// </summary>
    [Theory]
    [InlineData(1100, 1000)]
    [InlineData(1024, 768)]
    public void A_nearly_square_landscape_window_still_keeps_the_landscape_room(int w, int h)
    {
        var room = new Vector2(w, h) / Interface.ComputeScale(w, h, 1f);
        Assert.True(room.X >= Interface.LandscapeMinimumUnits.X - 0.5f && room.Y >= Interface.LandscapeMinimumUnits.Y - 0.5f, $"{room}");
    }

    [Fact]
    public void The_setting_scales_it_down_to_80_percent_and_up_until_the_layout_would_not_fit()
    {
        Assert.Equal(Interface.ComputeScale(1280, 720, 1f) * 0.8f, Interface.ComputeScale(1280, 720, 0.8f), 4);
        Assert.True(Interface.ComputeScale(1280, 720, 1.15f) > Interface.ComputeScale(1280, 720, 1f));
        // Both settings give the same scale, so the limit set by the layout's room is already
        // reached at 1.4.
        Assert.Equal(Interface.ComputeScale(1280, 720, 1.4f), Interface.ComputeScale(1280, 720, 1.5f), 4);
        Assert.True(Interface.ComputeScale(540, 960, 1.04f) > Interface.ComputeScale(540, 960, 1f));
    }

    [Fact]
    public void A_landscape_placement_takes_over_in_a_wide_window_shrinks_to_fit_and_gives_way_in_a_tall_one()
    {
        using var f = new HeadlessFixture();
        Screen.SetSize(540, 960);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>(c => c.ScaleMode = CanvasScaleMode.Interface);
        var card = new GameObject("Card");
        card.Transform.SetParent(canvas.Transform, false);
        var rect = card.AddComponent<UIRect>(r => { r.AnchoredPosition = new Vector2(0, 40); r.SizeDelta = new Vector2(900, 1300); });
        // Position and size are assigned after FromPortrait, so these are the values that hold in
        // a wide window.
        card.AddComponent<LandscapeLayout>(l => { l.FromPortrait(); l.AnchoredPosition = new Vector2(0, -100); l.SizeDelta = new Vector2(1800, 800); l.FitMargin = 50; });
        f.Frames();
        Assert.Equal((new Vector2(0, 40), new Vector2(900, 1300)), (rect.AnchoredPosition, rect.SizeDelta));

        Screen.SetSize(1280, 720);
        // A new screen size reaches the layout only when frames run, so each change is followed by
        // them before anything is read.
        f.Frames();
        Assert.Equal((new Vector2(0, -100), new Vector2(1800, 800)), (rect.AnchoredPosition, rect.SizeDelta));
        // The card needs 1800 + 2 x 50 = 1900 units and the canvas has 2133, so nothing shrinks.
        Assert.Equal(1f, card.Transform.LocalScale.X, 4);
        // 1280x720 holds 2133x1200 units: the whole card shows, centred 100 units low, at the canvas's scale.
        AssertNear(new RectF((1280 - 1800 * 0.6f) / 2, (720 - 800 * 0.6f) / 2 - 60, 1800 * 0.6f, 800 * 0.6f), rect.ScreenRect);

        // At 4:3 the canvas is 1600 units wide: the card shrinks about its centre to keep 50 units each side.
        Screen.SetSize(1024, 768);
        f.Frames();
        // The room is 1600 - 2 x 50 = 1500 units, and 1500 / 1800 = 0.8333. The expected 0.83,
        // compared to three places, shows that the factor is cut to hundredths.
        Assert.Equal(0.83f, card.Transform.LocalScale.X, 3);
        // The card is 1800 x 0.83 = 1494 units wide, which leaves 53 on each side, or about 34
        // pixels at 0.64. The cut makes the margin a little wider than 50, so the range reaches
        // further up than down.
        Assert.InRange(rect.ScreenRect.X, 50 * 0.64f - 1, 50 * 0.64f + 8);

        Screen.SetSize(720, 1280);
        f.Frames();
        Assert.Equal((new Vector2(0, 40), new Vector2(900, 1300), 1f), (rect.AnchoredPosition, rect.SizeDelta, card.Transform.LocalScale.X));
    }

    [Theory]
    // A landscape scale alone, in a 16:9 and a 4:3 window.
    [InlineData(0.7f, -1f, 1280, 720, 0.7f)]
    [InlineData(0.7f, -1f, 1024, 768, 0.7f)]
    // The fit counts the scaled size: 900 units fit 1600 less 50 each side; 1620 shrink by 0.92 more.
    [InlineData(0.5f, 50f, 1024, 768, 0.5f)]
    [InlineData(0.9f, 50f, 1024, 768, 0.828f)]
    public void A_landscape_scale_sizes_the_object_in_a_wide_window_and_gives_way_in_a_tall_one(float scale, float fitMargin, int width, int height, float expected)
    {
        using var f = new HeadlessFixture();
        Screen.SetSize(720, 1280);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>(c => c.ScaleMode = CanvasScaleMode.Interface);
        var bar = new GameObject("Bar");
        bar.Transform.SetParent(canvas.Transform, false);
        bar.AddComponent<UIRect>(r => r.SizeDelta = new Vector2(1000, 190));
        bar.AddComponent<LandscapeLayout>(l => { l.FromPortrait(); l.SizeDelta = new Vector2(1800, 190); l.Scale = scale; l.FitMargin = fitMargin; });
        f.Frames();
        // The landscape scale is already set, but a tall window must ignore it.
        Assert.Equal(1f, bar.Transform.LocalScale.X, 4);

        Screen.SetSize(width, height);
        f.Frames();
        // For a scale of 0.9 the bar takes 1620 units where 1500 are free. 1500 / 1620 = 0.9259 is
        // cut to 0.92, and 0.9 x 0.92 = 0.828.
        Assert.Equal(expected, bar.Transform.LocalScale.X, 3);
        Assert.Equal(expected, bar.Transform.LocalScale.Y, 3);

        Screen.SetSize(720, 1280);
        f.Frames();
        Assert.Equal(1f, bar.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// Compares to one decimal of a pixel, because the expected edges are computed in floating
    /// point. Each edge has its own assertion, so a failure shows which one is off.
    /// </summary>
    private static void AssertNear(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 1);
        Assert.Equal(expected.Y, actual.Y, 1);
        Assert.Equal(expected.Width, actual.Width, 1);
        Assert.Equal(expected.Height, actual.Height, 1);
    }
}
