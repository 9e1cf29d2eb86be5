using System.Numerics;

namespace Vexa.Content.Road;

/// <summary>Where things are on the start section, in its local frame.</summary>
public static class StartSectionLayout
{
    /// <summary>Distance along the section of the chequered start line (the gantry stands over it).</summary>
    public const float StartLine = 34f;

    /// <summary>Grid boxes behind the start line: (lateral x, distance along), staggered over the lanes.</summary>
    public static readonly Vector2[] GridSlots =
    [
        new(-2.4f, 29f), new(2.4f, 25f), new(-4.8f, 19f), new(0f, 17f), new(4.8f, 15f), new(-2.4f, 9f), new(2.4f, 5f),
    ];
}
