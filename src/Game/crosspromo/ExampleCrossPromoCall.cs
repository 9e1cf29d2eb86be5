using Vexa.Engine;

/// <summary>Hides the promotion window when it starts (for scenes that must not show it).</summary>
public sealed class ExampleCrossPromoCall : Component
{
    protected override void Start() => World.FindFirst<VideoWindowMediator>()?.HideVideo();
}
