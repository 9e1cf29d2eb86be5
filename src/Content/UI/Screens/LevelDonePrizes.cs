using System.Numerics;
using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI.Screens;

/// <summary>
/// What the level-done card adds for the hats and the chest room: the progress toward the next prize hat
/// (its silhouette filling up, then the prize screen) and the row of collected keys (three open the chest room).
/// </summary>
public static class LevelDonePrizes
{
    /// <summary>The two panels side by side round <paramref name="at"/> below the card's top (<paramref name="landscapeAt"/> in a landscape window).</summary>
    public static void Build(GameObject card, UIManager ui, Vector2 at, Vector2 landscapeAt)
    {
        var progress = Centered(UINames.SkinProgress, card, Top, at + new Vector2(-190, 0), new Vector2(380, 250));
        InLandscape(progress, landscapeAt + new Vector2(-190, 0));
        Paint(progress, Pill, 40);
        var frame = Centered("Frame", progress, Top, new Vector2(0, -100), new Vector2(170));
        var frameImage = Paint(frame, Gold, sprite: RoomIcons.Frame);
        var black = Centered("Black", progress, Top, new Vector2(0, -100), new Vector2(170));
        var blackImage = Paint(black, new Color(0.02f, 0.03f, 0.08f, 0.85f), sprite: RoomIcons.Padlock);
        var fill = Centered("Fill", progress, Top, new Vector2(0, -100), new Vector2(170));
        var fillImage = Paint(fill, Color.White, sprite: RoomIcons.Padlock);
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Vertical;
        fillImage.FillAmount = 0f;
        var percent = Label("Percent", progress, "0%", 52, Bottom, new Vector2(0, 36), new Vector2(360, 64), Gold, outline: Ink);
        progress.AddComponent<SkinProgressUI>(s =>
        {
            s.prorgessText = percent;
            s.progressImage = fillImage;
            s.blackImage = blackImage;
            s.frameImage = frameImage;
            s.OnPrizeActive = new WiredEvent();
            s.OnPrizeActive.AddListener(ui.OpenGetPrize);
        });

        var row = Centered(UINames.KeysRow, card, Top, at + new Vector2(210, 0), new Vector2(360, 250));
        InLandscape(row, landscapeAt + new Vector2(210, 0));
        Paint(row, Pill, 40);
        Label("Caption", row, "KEYS", 44, Bottom, new Vector2(0, 36), new Vector2(340, 60), Gold, outline: Ink);
        var keys = new GameObject[3];
        for (int i = 0; i < 3; i++)
            keys[i] = Icon($"Key{i}", row, RoomIcons.Key, Top, new Vector2(-105 + i * 105, -100), 110).GameObject;
        row.AddComponent<KeysPanel>(k =>
        {
            k.keys = keys;
            k.activeColor = Color.White;
            k.notActiveColor = new Color(0.45f, 0.48f, 0.6f, 0.5f);
            k.OnPlayerCollectKeys = new WiredEvent();
            k.OnPlayerCollectKeys.AddListener(() => ui.chest?.SetActive(true));
        });
    }
}
