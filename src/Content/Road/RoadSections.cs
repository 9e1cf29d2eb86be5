namespace Vexa.Content.Road;

/// <summary>The authored road sections. Every level of the catalogue is laid out from these.</summary>
public static class RoadSections
{
    public static readonly IReadOnlyList<RoadSectionPlan> All =
    [
        // The start: grid boxes behind a chequered line under a gantry.
        new("RoadStart60", 60f, [0f, 0f], []) { IsStart = true },

        new("RoadStraight40", 40f, [0f, 0f], []),
        new("RoadStraight80", 80f, [0f, 0f], [new(0.5f, -0.4f)]),
        new("RoadStraight160", 160f, [0f, 0f], [new(0.6f, 0.4f)]),

        // Bends: the road swings aside and comes back to the axis.
        new("RoadBendLeft60", 60f, [0f, -6f, 0f], []),
        new("RoadBendRight60", 60f, [0f, 6f, 0f], [new(0.5f)]),
        new("RoadSCurve120", 120f, [0f, 5f, -5f, 0f], [new(0.33f, 0.3f)]),
        new("RoadSweep100", 100f, [0f, -8f, -8f, 0f], [new(0.5f, 0.5f)]),
        .. Vexa.Content.Finish.FinishSections.All,
        new("RoadSweepLeft240", 240f, [0f, -12f, -22f, -22f, -12f, 0f], [new(0.5f, -0.3f)]),
        new("RoadSweepRight240", 240f, [0f, 12f, 22f, 22f, 12f, 0f], [new(0.45f, 0.3f)]),
        new("RoadGentleS300", 300f, [0f, 14f, 0f, -14f, 0f], [new(0.25f, 0.5f), new(0.75f, -0.5f)]),
        new("RoadWinding260", 260f, [0f, 7f, -7f, 7f, -7f, 0f], [new(0.5f)]),

        // Hills: the ground beside the road rises and falls with it.
        new("RoadHill180", 180f, [0f, 0f], [new(0.5f, -0.3f)]) { Heights = [0f, 3f, 7f, 3f, 0f] },
        new("RoadHillBend200", 200f, [0f, 10f, 0f], [new(0.5f, 0.3f)]) { Heights = [0f, 6f, 0f] },

        // A kicker ramp across the road: racers fly off its end and land on the road beyond.
        new("RoadRamp100", 100f, [0f, 0f], [new(0.2f, 0.3f)]) { Ramps = [new(36f, 16f, 2.2f)] },

        // Gaps to jump: a kicker, then no road for 12 or 15 units over a pit; the key over the gap is for fliers.
        new("RoadGap120", 120f, [0f, 0f], [new(0.55f)]) { Ramps = [new(40f, 20f, 3f)], Gaps = [new(60f, 12f)] },
        new("RoadGap140", 140f, [0f, 0f], [new(0.2f, -0.4f)]) { Ramps = [new(40f, 24f, 3.8f)], Gaps = [new(64f, 15f)] },

        // The desert's road over the dunes: gentle swells one after another.
        new("RoadDunes220", 220f, [0f, 4f, -4f, 0f], [new(0.3f, 0.4f), new(0.7f, -0.4f)]) { Heights = [0f, 2.5f, 0f, 3f, 0f, 2.5f, 0f] },
        // The pass: the road climbs in switchbacks and comes down again.
        new("RoadPass260", 260f, [0f, 9f, -9f, 9f, 0f], [new(0.5f, 0.3f)]) { Heights = [0f, 4f, 8f, 4f, 0f] },
        // The harbour: a jump off the quay over a dock basin.
        new("RoadHarbour160", 160f, [0f, 0f], [new(0.25f, -0.3f), new(0.8f, 0.3f)]) { Ramps = [new(60f, 20f, 3f)], Gaps = [new(80f, 12f)] },
    ];

    private static readonly Dictionary<string, RoadSectionPlan> ByName = All.ToDictionary(s => s.Name);

    /// <summary>The section description a template was built from (its centre line, length and key spots).</summary>
    public static RoadSectionPlan? Find(string templateName) => ByName.GetValueOrDefault(templateName);
}
