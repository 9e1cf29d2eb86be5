namespace Vexa.Engine;

/// <summary>Targeting sent with a rewarded-video request. The defaults send nothing personal and no location.</summary>
public sealed record RewardedVideoRequest
{
    /// <summary>The latitude and longitude by which a request says that no location is known.</summary>
    public const double NoLocation = 99999;

    public IReadOnlyList<object>? MediationSettings { get; init; }
    public string? Keywords { get; init; }
    public string? UserDataKeywords { get; init; }
    public double Latitude { get; init; } = NoLocation;
    public double Longitude { get; init; } = NoLocation;
    public string? CustomerId { get; init; }

    public static readonly RewardedVideoRequest Anonymous = new();
}
