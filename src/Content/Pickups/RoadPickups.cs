using System.Numerics;
using Vexa.Content.Road;
using Vexa.Engine;

namespace Vexa.Content.Pickups;

/// <summary>A row of coins: from <see cref="From"/> units along a section, <see cref="Count"/> coins 4 units apart on a lane.</summary>
public readonly record struct CoinRow(float From, float Lane, int Count = 5);

/// <summary>A breakable obstacle <see cref="Along"/> units along a section, on a lane.</summary>
public readonly record struct ObstacleSpot(float Along, float Lane, ObstacleKind Kind);

/// <summary>
/// Where each road section carries its bonus coins and breakable obstacles. Obstacles stand clear of key spots,
/// ramps, pads and gaps, and none stands on the approach to a gap (nor late in the sections that lead up to one),
/// where losing speed would mean a fall.
/// </summary>
public static class RoadPickups
{
    public const float CoinSpacing = 4f;

    private static readonly ObstacleKind Crate = ObstacleKind.Crate, Cone = ObstacleKind.Cone, Barrier = ObstacleKind.Barrier,
        Sand = ObstacleKind.SandDrift, Snow = ObstacleKind.SnowBank;

    public static readonly IReadOnlyDictionary<string, (CoinRow[] coins, ObstacleSpot[] obstacles)> Layout =
        new Dictionary<string, (CoinRow[], ObstacleSpot[])>
        {
            ["RoadStraight40"] = ([new(10f, 0.5f)], []),
            ["RoadStraight80"] = ([new(8f, -0.5f, 6), new(50f, 0.3f)], []),
            ["RoadStraight160"] = ([new(20f, 0f, 6), new(110f, -0.5f)], [new(45f, 0.6f, Barrier), new(75f, -0.6f, Cone), new(77f, -0.3f, Cone)]),
            ["RoadBendLeft60"] = ([new(15f, -0.3f, 6)], []),
            ["RoadBendRight60"] = ([new(40f, 0.3f, 4)], [new(18f, -0.5f, Crate)]),
            ["RoadSCurve120"] = ([new(58f, 0f, 6)], [new(100f, -0.4f, Crate)]),
            ["RoadSweep100"] = ([new(10f, -0.4f)], [new(75f, 0f, Cone)]),
            ["RoadJumpPad"] = ([new(10f, 0f)], []),
            ["RoadRamp"] = ([new(8f, 0f)], []),
            ["RoadFlipPad"] = ([new(66f, 0.4f, 4)], []),
            ["RoadRollPad"] = ([new(66f, -0.4f, 4)], []),
            ["RoadSweepLeft240"] = ([new(20f, 0.4f, 6), new(150f, -0.6f, 6)],
                [new(70f, -0.5f, Barrier), new(100f, 0.2f, Cone), new(102f, 0.5f, Cone), new(150f, 0.3f, Crate)]),
            ["RoadSweepRight240"] = ([new(20f, -0.4f, 6), new(150f, 0.6f, 6)],
                [new(70f, 0.5f, Barrier), new(100f, -0.2f, Cone), new(102f, -0.5f, Cone), new(200f, 0f, Crate)]),
            ["RoadGentleS300"] = ([new(20f, 0f, 6), new(150f, -0.3f, 6)],
                [new(110f, 0.5f, Crate), new(190f, 0f, Barrier), new(260f, 0.3f, Cone), new(262f, 0.6f, Cone)]),
            ["RoadWinding260"] = ([new(30f, 0.3f, 6), new(170f, -0.3f, 6)], [new(80f, -0.4f, Crate), new(82f, 0.4f, Crate), new(220f, 0f, Cone)]),
            ["RoadHill180"] = ([new(20f, 0f, 6), new(150f, -0.5f, 4)], [new(130f, 0.4f, Crate)]),
            ["RoadHillBend200"] = ([new(30f, -0.3f, 6), new(160f, 0.3f)], [new(150f, -0.5f, Barrier)]),
            ["RoadRamp100"] = ([new(66f, 0f)], [new(90f, -0.5f, Crate)]),
            ["RoadGap120"] = ([new(8f, 0f, 4), new(88f, 0f)], []),
            ["RoadGap140"] = ([new(8f, -0.3f, 4), new(95f, 0f)], [new(125f, 0.5f, Cone)]),
            // Sand drifts lie in the dune troughs, snow banks on the pass's bends: lanes to steer around.
            ["RoadDunes220"] = ([new(20f, 0f, 6), new(120f, -0.4f, 6)], [new(95f, 0.5f, Sand), new(125f, -0.5f, Sand), new(185f, 0.1f, Sand)]),
            ["RoadPass260"] = ([new(25f, 0.3f, 6), new(170f, -0.3f, 6)], [new(90f, -0.5f, Snow), new(160f, 0.4f, Snow), new(220f, -0.2f, Snow)]),
            ["RoadHarbour160"] = ([new(10f, 0f, 6), new(100f, 0f)], [new(112f, 0.55f, Crate), new(114f, -0.55f, Crate), new(145f, -0.4f, Barrier)]),
        };

    /// <summary>Adds the section's coins and obstacles to its root.</summary>
    public static void Add(GameObject section, RoadSectionPlan spec)
    {
        foreach (var f in spec.Features ?? [])
            if (f is Finish.FinishFeature finish) FinishBonuses.Build(section, spec, finish.Rings);
        if (!Layout.TryGetValue(spec.Name, out var layout)) return;
        foreach (var row in layout.coins)
            for (int i = 0; i < row.Count; i++)
            {
                float d = row.From + i * CoinSpacing;
                if (d > spec.Length) break;
                var (at, facing) = Pose(spec, d, row.Lane);
                Pickups.Coin(section, at + new Vector3(0f, Pickups.CoinHeight, 0f), facing, phase: i * 0.15f);
            }
        foreach (var o in layout.obstacles)
        {
            var (at, facing) = Pose(spec, o.Along, o.Lane);
            Pickups.Obstacle(section, o.Kind, at, facing);
        }
    }

    /// <summary>The point on the road <paramref name="distance"/> units along a section at a lane, facing along the road.</summary>
    public static (Vector3 position, Quaternion rotation) Pose(RoadSectionPlan spec, float distance, float lane)
    {
        float t = Math.Clamp(distance / spec.Length, 0f, 1f);
        var p = spec.CenterAt(t) + spec.RightAt(t) * (lane * RoadSectionPlan.RoadWidth * 0.5f);
        return (p, Quat.LookRotation(spec.TangentAt(t)));
    }
}
