using Vexa.Engine;

namespace Vexa.Tests.Rendering;

public sealed class MeshRendererLodTests
{
    private static readonly Mesh Near = Mesh.Box(1f), Distant = Mesh.Box(0.9f), Far = Mesh.Box(0.8f);

    [Theory]
    // The near mesh up to the first distance, the distant one up to the second, the far one beyond it.
    [InlineData(0f, true, true, "near")]
    [InlineData(44.9f, true, true, "near")]
    [InlineData(45.1f, true, true, "distant")]
    [InlineData(109.9f, true, true, "distant")]
    [InlineData(110.1f, true, true, "far")]
    // Without a far mesh the distant one goes on to any distance; without a distant one the near mesh does until the far one.
    [InlineData(500f, true, false, "distant")]
    [InlineData(80f, false, true, "near")]
    [InlineData(120f, false, true, "far")]
    public void A_renderer_draws_the_simplest_mesh_its_distance_allows(float distance, bool withDistant, bool withFar, string expected)
    {
        var r = new MeshRenderer { Mesh = Near, DistantMesh = withDistant ? Distant : null, DistantFrom = 45f, FarMesh = withFar ? Far : null, FarFrom = 110f };
        var want = expected switch { "near" => Near, "distant" => Distant, _ => Far };
        Assert.Same(want, r.MeshAt(distance * distance));
    }

    [Fact]
    public void An_empty_distant_mesh_is_never_drawn()
    {
        var r = new MeshRenderer { Mesh = Near, DistantMesh = new Mesh("empty"), DistantFrom = 10f };
        Assert.Same(Near, r.MeshAt(1e6f));
    }
}
