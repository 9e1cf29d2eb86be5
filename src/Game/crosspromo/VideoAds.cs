using System.Text.Json.Serialization;
using Vexa.Engine;

/// <summary>The promotion catalogue: the promoted games, in any order.</summary>
public sealed class VideoAds
{
    [JsonInclude] public VideoData?[]? ads;
}

/// <summary>One promoted game of the catalogue, and the local file its video is cached in.</summary>
public sealed class VideoData
{
    [JsonInclude] public string? id;
    [JsonInclude] public string? name;
    /// <summary>The promotional video's address.</summary>
    [JsonInclude] public string? v;
    /// <summary>The store link on every platform but Android.</summary>
    [JsonInclude] public string? s;
    /// <summary>The store link on Android.</summary>
    [JsonInclude] public string? m;

    /// <summary>The cached video file; set once the catalogue is loaded.</summary>
    [JsonIgnore] public string? path;

    /// <summary>The store link for this platform.</summary>
    [JsonIgnore] public string? url => IsAndroid ? m : s;

    private static bool IsAndroid =>
        World.HasRuntime && AppIdentity.Of(World.Services)?.IsAndroid == true;
}
