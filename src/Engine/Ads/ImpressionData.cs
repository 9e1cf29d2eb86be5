/*
 * Holds one impression's values, with defaults for those left unset, and serialises them afresh at
 * each read of the JSON text.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vexa.Engine;

/// <summary>What the ad service reports about one shown video; <see cref="JsonRepresentation"/> is its JSON text.</summary>
public sealed record ImpressionData
{
    /// <summary>
    /// Writes AdUnitId as adUnitId; shared because the options cache type metadata.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public string AdUnitId { get; init; } = "";
    public string AdUnitFormat { get; init; } = "Rewarded Video";
    public string ImpressionId { get; init; } = "";
    public string NetworkName { get; init; } = "";
    public string Currency { get; init; } = "USD";
    public double PublisherRevenue { get; init; }
    public string Precision { get; init; } = "estimated";

    /// <summary>
    /// Ignored because serialising this property would call its getter again, without end.
    /// </summary>
    [JsonIgnore]
    public string JsonRepresentation => JsonSerializer.Serialize(this, Json);
}
