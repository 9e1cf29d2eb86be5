namespace Vexa.Content.Road;

/// <summary>The authored road sections. Every level of the catalogue is laid out from these.</summary>
public static class RoadSections
{
    public static readonly IReadOnlyList<RoadSectionSpec> All =
    [
        new("RoadStraight40", 40f, [0f, 0f], []),
        new("RoadStraight80", 80f, [0f, 0f], [new(0.5f, -0.4f)]),
        new("RoadBendLeft60", 60f, [0f, -6f, 0f], []),
        new("RoadBendRight60", 60f, [0f, 6f, 0f], [new(0.5f)]),
        new("RoadSCurve120", 120f, [0f, 5f, -5f, 0f], [new(0.33f, 0.3f)]),
        new("RoadSweep100", 100f, [0f, -8f, -8f, 0f], [new(0.5f, 0.5f)]),
        .. Vexa.Content.Finish.FinishSections.All,
    ];

    private static readonly Dictionary<string, RoadSectionSpec> ByName = All.ToDictionary(s => s.Name);

    /// <summary>The spec a section template was built from (its centre line, length and key spots).</summary>
    public static RoadSectionSpec? Find(string templateName) => ByName.GetValueOrDefault(templateName);
}
