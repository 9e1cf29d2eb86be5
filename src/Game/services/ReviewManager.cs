using Vexa.Engine;

/// <summary>Opens the game's own store page so that the player can rate it (wired to the start screen's rate control).</summary>
public sealed class ReviewManager : Singleton<ReviewManager>
{
    public void AskReview()
    {
        string id = Runtime.Current.Services.Find<IServiceSettings>()?.Section<AppIdentity>("app").Identifier ?? "";
        Runtime.Current.Services.Find<IUrlOpener>()?.Open("market://details?id=" + id);
    }
}
