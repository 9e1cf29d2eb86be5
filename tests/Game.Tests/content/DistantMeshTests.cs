using System.Numerics;
using Vexa.Content.Pickups;
using Vexa.Content.Traffic;
using Vexa.Content.Vehicles;
using Vexa.Engine;
using Vexa.Testing;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.Content;

public sealed class DistantMeshTests
{
    /// <summary>
    /// Every simpler mesh drawn for something far off has fewer triangles than the one before it and stands where
    /// it does with about its size, so nothing jumps or swells where the mesh changes.
    /// </summary>
    [Fact]
    public void Every_distant_mesh_is_simpler_and_keeps_the_place_and_size_of_the_near_one()
    {
        using var f = new HeadlessFixture(withContent: true);
        f.Build(() => new GameObject("Bus").AddComponent<Bus>());
        var roots = RoadPickups.Layout.Keys.Concat(TrafficContent.CarNames)
            .Concat(Enumerable.Range(0, TrafficContent.MergeCarTypes.Count).Select(TrafficContent.MergeCarName))
            .Concat([VehicleContent.PlayerTemplate, VehicleContent.OpponentTemplate])
            .Select(name => World.Instantiate(name, Vector3.Zero, Quaternion.Identity)!).ToList();
        var withLevels = roots.SelectMany(root => root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)).Where(r => r.DistantMesh != null || r.FarMesh != null).ToList();
        // Road pieces, coins, cones, traffic cars and the wheels of racers and merge cars.
        Assert.True(withLevels.Select(r => r.Mesh!.Name).Distinct().Count() >= 8, string.Join(", ", withLevels.Select(r => r.Mesh!.Name).Distinct()));
        foreach (var r in withLevels)
        {
            var levels = new[] { r.Mesh!, r.DistantMesh, r.FarMesh }.OfType<Mesh>().ToList();
            if (r.DistantMesh != null && r.FarMesh != null) Assert.True(r.DistantFrom < r.FarFrom, r.Mesh!.Name);
            for (int i = 1; i < levels.Count; i++)
            {
                string what = $"{levels[i].Name} after {levels[i - 1].Name}";
                Assert.True(levels[i].TriangleCount < levels[i - 1].TriangleCount, what);
                var near = levels[0].Bounds; var b = levels[i].Bounds;
                // A road piece's strips cut the inside of its bends by a few centimetres.
                float moved = Vector3.Distance(near.Center, b.Center), allowed = MathF.Max(0.02f, near.Size.Length() * 0.002f);
                Assert.True(moved < allowed, $"{what}: centre moved by {moved}");
                // Fewer sides round a wheel or coin take off at most the corners between them (13 % for six sides).
                for (int k = 0; k < 3; k++)
                    Assert.True(b.Size[k] >= near.Size[k] * 0.85f && b.Size[k] <= near.Size[k] + 0.02f, $"{what}: size {b.Size} against {near.Size}");
            }
        }
    }
}
