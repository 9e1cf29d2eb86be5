using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI.Screens;

/// <summary>The garage, where the skins will be chosen; a placeholder with a close button for now.</summary>
public static class GarageScreen
{
    public static GameObject Build(GameObject root, UIManager ui) =>
        PlaceholderScreen.Build(root, UINames.Garage, "GARAGE", UIIcons.Car, Purple, "New skins for your ride are on the way.", ui.OnGarageExit);
}
