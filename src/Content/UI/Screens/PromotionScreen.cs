using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI.Screens;

/// <summary>The window that presents another game; a placeholder whose close button hides it for now.</summary>
public static class PromotionScreen
{
    public static GameObject Build(GameObject root, UIManager ui)
    {
        GameObject? screen = null;
        screen = PlaceholderScreen.Build(root, UINames.Promotion, "MORE GAMES", UIIcons.Star, Blue, "Other games will be shown here.",
            () => screen?.SetActive(false));
        return screen;
    }
}
