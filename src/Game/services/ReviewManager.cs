using Vexa.Engine;

/// <summary>Opens the game's own store page so that the player can rate it (wired to the start screen's rate control).</summary>
public sealed class ReviewManager : Singleton<ReviewManager>
{
    /// <summary>A phone opens its store app's page; a desktop, which has no store app, the store's web page.</summary>
    public void AskReview()
    {
        var app = Runtime.Current.Services.Find<IServiceSettings>()?.Section<AppIdentity>("app") ?? new AppIdentity();
        Runtime.Current.Services.Find<IUrlOpener>()?.Open(app.IsAndroid ? "market://details?id=" + app.Identifier : app.StorePage);
    }
}
