using System.Numerics;
using Vexa.Engine;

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
    public void In_landscape_the_setting_grows_it_with_the_shorter_side_and_keeps_room_for_the_layout(int w, int h)
    {
        float fitted = Expand.ComputeScale(w, h, 1f), full = Interface.ComputeScale(w, h, 1f);
        Assert.Equal(fitted, full, 4);
        float largest = Interface.ComputeScale(w, h, 1.5f);
        Assert.True(largest > full * 1.35f, $"{largest} vs {full}");
        var room = new Vector2(w, h) / largest;
        Assert.True(room.X >= Interface.MinimumUnits.X - 0.5f && room.Y >= Interface.MinimumUnits.Y - 0.5f, $"{room}");
    }

    [Fact]
    public void The_setting_scales_it_down_to_80_percent_and_up_until_the_layout_would_not_fit()
    {
        Assert.Equal(Interface.ComputeScale(1280, 720, 1f) * 0.8f, Interface.ComputeScale(1280, 720, 0.8f), 4);
        Assert.True(Interface.ComputeScale(1280, 720, 1.25f) > Interface.ComputeScale(1280, 720, 1f));
        Assert.True(Interface.ComputeScale(540, 960, 1.04f) > Interface.ComputeScale(540, 960, 1f));
    }
}
