namespace Vexa.Content.Road;

/// <summary>
/// Lateral layout of every road, in units from the centre line (the same on both sides); everything that
/// needs the road's width reads it here. The racers drive within ±<see cref="DrivableHalfWidth"/>; the asphalt
/// runs a shoulder further, and the kerbs and low rails beyond are paint and props, not colliders: the vehicles'
/// road clamp brings strays back, and their rail hold keeps a racer on the ground inside the rails. Traffic keeps to fewer, wider-spaced lanes inside the racers' band.
/// </summary>
public static class RoadCrossSection
{
    /// <summary>Half width of the band the racers drive in (lane -1 to 1).</summary>
    public const float DrivableHalfWidth = 6f;
    /// <summary>Width of the band the racers drive in.</summary>
    public const float DrivableWidth = 2f * DrivableHalfWidth;
    public const float Shoulder = 1f;
    /// <summary>Half width of the asphalt: the drivable band plus a shoulder.</summary>
    public const float AsphaltHalfWidth = DrivableHalfWidth + Shoulder;
    /// <summary>Traffic lanes: four, their centres three units apart, the outer ones 1.5 inside the drivable band.</summary>
    public const int TrafficLaneCount = 4;
    public const float TrafficLaneSpacing = 3f;
    /// <summary>Distance between the outer traffic lanes' centres.</summary>
    public const float TrafficLaneSpan = TrafficLaneSpacing * (TrafficLaneCount - 1);
    /// <summary>Outer edge of the kerb strip that starts at the asphalt's edge.</summary>
    public const float KerbOuter = 7.8f;
    public const float KerbHeight = 0.12f;
    /// <summary>Where the low rail stands.</summary>
    public const float RailOffset = 8.7f;
    public const float RailBottom = 0.42f;
    public const float RailTop = 0.78f;
    /// <summary>
    /// Half width of a kicker ramp's top: the rails' span, since no rail stands beside a ramp and a car held at
    /// the rail must still have all its wheels on the ramp.
    /// </summary>
    public const float RampHalfWidth = RailOffset;
    /// <summary>Half width of the flat ground strip the road collider spans (asphalt plus verges).</summary>
    public const float VergeHalfWidth = 12.5f;
    /// <summary>Nothing but the road's own furniture stands closer than this to the centre line.</summary>
    public const float Clearance = 9.2f;
    /// <summary>Props stand at least this far from the centre line (outside the flat verge).</summary>
    public const float PropClearance = 13f;

    /// <summary>Dashed lane lines between the six traffic lanes (lane centres every 2.4 from -6 to 6).</summary>
    public static readonly float[] LaneLines = [-4.8f, -2.4f, 0f, 2.4f, 4.8f];
    public const float LaneLineWidth = 0.16f;
    public const float DashLength = 3f;
    public const float DashPeriod = 7f;
    /// <summary>Centre and width of the solid edge lines.</summary>
    public const float EdgeLine = 6.6f;
    public const float EdgeLineWidth = 0.22f;
    /// <summary>Paint floats this high over the asphalt so that it never fights with it for depth.</summary>
    public const float PaintLift = 0.025f;
    /// <summary>Depth of the pit below a gap.</summary>
    public const float PitDepth = 24f;
}
