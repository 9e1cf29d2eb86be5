namespace Vexa.Engine;

/// <summary>
/// What a rewarded video shows: a title and, when one is cached on disk, a promotional video file. Without a
/// file the player shows its animated card.
/// </summary>
public sealed record AdCreative(string Title, string? VideoPath = null)
{
    public static readonly AdCreative Card = new("");
}
