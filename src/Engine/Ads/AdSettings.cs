namespace Vexa.Engine;

/// <summary>
/// Settings section "ads": the game's rewarded ad units and how the desktop ad service behaves (how often a
/// request is filled, how long a load takes, how long a video runs). Malformed ad units are the ad manager's
/// to report one by one; the numbers out of range make the whole section fall back to its defaults.
/// </summary>
public sealed class AdSettings : ISettingsSection
{
    /// <summary>Rewarded ad-unit identifiers, 32 lower-case hexadecimal characters each.</summary>
    public string[] RewardedAdUnits { get; set; } = ["5c1e8f3a9d7b42e6a0f4c2b8e91d7a63"];
    /// <summary>Chance, 0 to 1, that a request gets a video.</summary>
    public double FillRate { get; set; } = 1.0;
    /// <summary>Seconds of real time from a request to a ready video (or a failed load).</summary>
    public double LoadSeconds { get; set; } = 2.0;
    /// <summary>Seconds a video must be watched before its reward is granted.</summary>
    public double VideoSeconds { get; set; } = 5.0;

    public string? Problem()
    {
        if (FillRate is < 0 or > 1 || double.IsNaN(FillRate)) return $"fillRate must be in [0, 1], not {FillRate}";
        if (LoadSeconds is < 0 or > 60 || double.IsNaN(LoadSeconds)) return $"loadSeconds must be in [0, 60], not {LoadSeconds}";
        if (VideoSeconds is <= 0 or > 60 || double.IsNaN(VideoSeconds)) return $"videoSeconds must be in (0, 60], not {VideoSeconds}";
        if (RewardedAdUnits == null) return "rewardedAdUnits must be a list";
        return null;
    }
}
