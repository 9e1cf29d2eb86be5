using System.Numerics;
using Vexa.Engine;

namespace Vexa.Tests.Rendering;

public sealed class FrustumCullingTests
{
    // A camera at the origin looking down +z through a tall window (9:16), as in a race.
    private static readonly Vector4[] Planes = RaylibRenderer.FrustumPlanes(Camera.Perspective(60, 9f / 16f, 0.1f, 1000f), new Vector4[6]);

    [Theory]
    // A long, thin piece of ground out to the side: its bounding sphere reaches into the view, the box does not.
    [InlineData(60f, 0f, 100f, 1f, 1f, 40f, false)]
    // The same piece nearer the middle pokes into the view at its far end.
    [InlineData(44f, 0f, 100f, 1f, 1f, 40f, true)]
    [InlineData(0f, 0f, 50f, 2f, 2f, 2f, true)]
    [InlineData(0f, 0f, -50f, 2f, 2f, 40f, false)]
    // Behind the eye but reaching past it.
    [InlineData(0f, 0f, -30f, 2f, 2f, 40f, true)]
    public void A_box_is_drawn_only_when_part_of_it_is_in_view(float x, float y, float z, float ex, float ey, float ez, bool visible) =>
        Assert.Equal(visible, RaylibRenderer.Visible(Planes, new Vector3(x, y, z), new Vector3(ex, ey, ez), new Vector3(ex, ey, ez).Length()));
}
