using System.Numerics;
using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI.Hud;

/// <summary>The row of three key slots; with three keys held it opens the chest room the switcher holds.</summary>
public static class KeyRow
{
    public static readonly Color Lit = Color.FromHex("#3FF3FF");
    public static readonly Color Unlit = new(0.5f, 0.5f, 0.5f, 0.55f);

    public static KeysPanel Build(GameObject parent, UIManager ui, Vector2 anchor, Vector2 position)
    {
        var row = Centered(UINames.KeysRow, parent, anchor, position, new Vector2(300, 100));
        Paint(row, Pill, 50);
        var slots = new GameObject[KeysPanel.KeysToOpen];
        for (int i = 0; i < slots.Length; i++)
            slots[i] = Icon($"Key{i + 1}", row, HudIcons.Key, Center, new Vector2((i - 1) * 88f, 0), 84, Unlit).GameObject;
        return row.AddComponent<KeysPanel>(k =>
        {
            k.keys = slots;
            k.activeColor = Lit;
            k.notActiveColor = Unlit;
            // Looked up when it fires, so the chest room the switcher holds then is the one opened.
            k.OnPlayerCollectKeys = new WiredEvent();
            k.OnPlayerCollectKeys.AddListener(() => ui.chest?.SetActive(true));
        });
    }
}
