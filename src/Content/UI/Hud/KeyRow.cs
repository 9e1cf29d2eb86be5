using System.Numerics;
using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI.Hud;

/// <summary>The start screen's row of three key slots; with three keys held it opens the chest room the switcher holds.</summary>
public static class KeyRow
{
    // The colours of the level-done card's key row.
    public static readonly Color Lit = Color.White;
    public static readonly Color Unlit = new(0.45f, 0.48f, 0.6f, 0.5f);
    public const int Slots = 3;

    public static KeysPanel Build(GameObject parent, UIManager ui, Vector2 anchor, Vector2 position)
    {
        var row = Centered(UINames.KeysRow, parent, anchor, position, new Vector2(300, 100));
        Paint(row, Pill, 50);
        var slots = new GameObject[Slots];
        for (int i = 0; i < slots.Length; i++)
            slots[i] = Icon($"Key{i + 1}", row, RoomIcons.Key, Center, new Vector2((i - 1) * 88f, 0), 84, Unlit).GameObject;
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
