using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI.Screens;

/// <summary>The prize screen that shows a newly won skin; a placeholder with a close button for now.</summary>
public static class PrizeScreen
{
    public static GameObject Build(GameObject root, UIManager ui) =>
        PlaceholderScreen.Build(root, UINames.GetPrize, "NEW PRIZE!", UIIcons.Star, Green, "Your prize will be waiting here.", ui.CloseGetPrize);
}
