using Vexa.Engine;

/// <summary>Opens the game's own store page so that the player can rate it (wired to the start screen's rate control).</summary>
public sealed class ReviewManager : Singleton<ReviewManager>
{
    public void AskReview()
    {
        var services = GameObject.Runtime.Services;
        string id = AppIdentity.Of(services)?.Identifier ?? "";
        services.Find<IUrlOpener>()?.Open("market://details?id=" + id);
    }
}
