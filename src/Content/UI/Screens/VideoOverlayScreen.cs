using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI.Screens;

/// <summary>The overlay a rewarded video plays under; a placeholder whose close button hides it for now.</summary>
public static class VideoOverlayScreen
{
    public static GameObject Build(GameObject root, UIManager ui)
    {
        GameObject? screen = null;
        screen = PlaceholderScreen.Build(root, UINames.VideoOverlay, "VIDEO", UIIcons.Play, Orange, "Rewarded videos will play here.",
            () => screen?.SetActive(false));
        return screen;
    }
}
