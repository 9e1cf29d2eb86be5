using Vexa.Engine;

/// <summary>Opens the game's own store page so that the player can rate it (wired to the start screen's rate control).</summary>
public sealed class ReviewManager : Singleton<ReviewManager>
{
    /// <summary>A phone opens its store app's page; a desktop, which has no store app, the store's web page.</summary>
    public void AskReview()
    {
        var services = GameObject.Runtime.Services;
        var app = AppIdentity.Of(services) ?? new AppIdentity();
        services.Find<IUrlOpener>()?.Open(app.IsAndroid ? "market://details?id=" + app.Identifier : app.StorePage);
    }
}
