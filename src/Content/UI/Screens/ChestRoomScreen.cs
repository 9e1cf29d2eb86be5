using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI.Screens;

/// <summary>The chest room, opened with three keys; a placeholder with a close button for now.</summary>
public static class ChestRoomScreen
{
    public static GameObject Build(GameObject root, UIManager ui) =>
        PlaceholderScreen.Build(root, UINames.ChestRoom, "CHEST ROOM", UIIcons.Chest, Orange, "Collect three keys to open the chests.", ui.OnChestClose);
}
