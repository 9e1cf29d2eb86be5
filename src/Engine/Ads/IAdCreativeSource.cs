namespace Vexa.Engine;

/// <summary>
/// Supplies the clip a rewarded video plays (a device service, optional). The cross-promotion video cache
/// is the one to fill this role; while none is installed every video is the player's animated card.
/// </summary>
public interface IAdCreativeSource
{
    /// <summary>The clip to play next, or null when nothing is cached.</summary>
    AdCreative? NextCreative();
}
