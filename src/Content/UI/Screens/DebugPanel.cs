using System.Numerics;
using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI.Screens;

/// <summary>The small debug panel the hidden start-screen control opens: +1000 coins, next level, unlock the upgrades.</summary>
public static class DebugPanel
{
    public static GameObject Build(GameObject root, UIManager ui)
    {
        var panel = Node(UINames.DebugPanel, root, BottomRight, new Vector2(-30, 180), new Vector2(420, 560));
        Paint(panel, Pill, 36, raycast: true);
        Label("Title", panel, "DEBUG", 48, Top, new Vector2(0, -50), new Vector2(380, 70), Gold);
        ChunkyButton("AddCoins", panel, Top, new Vector2(0, -170), new Vector2(360, 110), Orange, "+1000 COINS", 44, () =>
        {
            var coins = CoinsManager.instance;
            if (coins != null) coins.Coins += 1000;
        });
        ChunkyButton("NextLevel", panel, Top, new Vector2(0, -320), new Vector2(360, 110), Blue, "NEXT LEVEL", 44, ui.OnNextLevel);
        // What the chest room's first visit does: the start screen's upgrade buttons appear.
        ChunkyButton("UnlockUpgrades", panel, Top, new Vector2(0, -470), new Vector2(360, 110), Purple, "UNLOCK UPGRADES", 36, () =>
        {
            PlayerData.UnlockUpgrades = true;
            Vexa.Events.Events.SetEvent<eOnUpdatesUnlock>();
        });
        return panel;
    }
}
