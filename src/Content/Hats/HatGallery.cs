/*
 * Registers a scene that lays the hats' finished pictures out on one canvas for inspection. Build
 * takes the skins from the live GameSettings, or has HatContent author a new one, then fills a
 * grid of cells and a lower strip of previews. Skin i is captioned from HatModels.All[i], so both
 * lists must keep the same order.
 */
using System.Numerics;
using Vexa.Content.UI;
using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.Hats;

/// <summary>A scene showing every hat's pictures at once (shop icon over its frame, and its preview), for looking at them.</summary>
public static class HatGallery
{
    public const string SceneName = "HatGallery";

    public static void Register(Runtime runtime) => runtime.Scenes.Register(SceneName, Build);

    private static void Build()
    {
        var settings = GameSettings.instance ?? new GameObject("GameSettings").AddComponent<GameSettings>(HatContent.Author);
        var canvas = new GameObject("Gallery");
        canvas.AddComponent<Canvas>();
        Paint(Fill("Backdrop", canvas), Color.FromHex("#2B3160"));
        var skins = settings.skins.Skins;
        for (int i = 0; i < skins.Count; i++)
        {
            // Four columns sit 260 apart, centred on zero: skin 5 gets col 1 and row 1, so x =
            // -130 and y = -460.
            int col = i % 4, row = i / 4;
            var cell = Centered($"Hat{i}", canvas, Top, new Vector2(-390 + col * 260, -160 - row * 300), new Vector2(230, 270));
            Paint(cell, Pill, 30);
            var frame = Centered("Frame", cell, Top, new Vector2(0, -110), new Vector2(200, 200));
            Paint(frame, Gold, sprite: Texture2Sprite.Convert(skins[i].FrameIcon!));
            var icon = Centered("Icon", cell, Top, new Vector2(0, -110), new Vector2(200, 200));
            Paint(icon, Color.White, sprite: Texture2Sprite.Convert(skins[i].ShopIcon!));
            Label("Title", cell, HatModels.All[i].Title, 30, Bottom, new Vector2(0, 30), new Vector2(220, 40));
        }
        for (int i = 0; i < 4; i++)
        {
            // Every third skin is sampled, 1, 4, 7 and 10; the large preview below takes 11, so
            // this needs twelve skins.
            var preview = Centered($"Preview{i}", canvas, Bottom, new Vector2(-390 + i * 260, 560), new Vector2(250, 250));
            Paint(preview, Color.White, sprite: Texture2Sprite.Convert(skins[i * 3 + 1].PreviewIcon!));
        }
        var big = Centered("BigPreview", canvas, Bottom, new Vector2(0, 200), new Vector2(420, 420));
        Paint(big, Color.White, sprite: Texture2Sprite.Convert(skins[11].PreviewIcon!));
    }
}
