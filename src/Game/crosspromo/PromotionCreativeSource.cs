using Vexa.Engine;

/// <summary>
/// Hands the rewarded-video player the promotion videos already cached on disk, one game after another,
/// without moving the promotion window's rotation. Nothing cached (or no catalogue yet): null.
/// </summary>
public sealed class PromotionCreativeSource : IAdCreativeSource
{
    private int _next;

    public AdCreative? NextCreative()
    {
        var cached = CachedVideos();
        if (cached.Count == 0) return null;
        var pick = cached[_next % cached.Count];
        _next = (_next + 1) % cached.Count;
        return new AdCreative(pick.name ?? "", pick.path);
    }

    /// <summary>The catalogue's other games whose video file is on disk, sorted by id.</summary>
    public static List<VideoData> CachedVideos()
    {
        var ads = ConfigController.Catalogue?.ads;
        if (ads == null) return [];
        string own = AppIdentity.Of(World.Services)?.Identifier ?? "";
        return ads
            .Where(a => a?.path != null && !string.IsNullOrEmpty(a.id) && !ConfigController.IsOwnEntry(a.id, own) && File.Exists(a.path))
            .Select(a => a!)
            .DistinctBy(a => a.id, StringComparer.Ordinal)
            .OrderBy(a => a.id, StringComparer.Ordinal)
            .ToList();
    }
}
