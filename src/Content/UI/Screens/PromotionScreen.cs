using System.Numerics;
using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI.Screens;

/// <summary>
/// The small window on the start screen that plays another game's video with its name; a tap opens that
/// game's store page. The window starts hidden; the player, view and controller sit on an object beside it
/// that stays active, so that a video is prepared while the window is still hidden.
/// </summary>
public static class PromotionScreen
{
    public const int VideoWidth = 240, VideoHeight = 300;

    public static GameObject Build(GameObject root, UIManager ui)
    {
        // At the right edge, in the room between the level bar above it and the call to play below it.
        var window = Node(UINames.Promotion, root, TopRight, new Vector2(-30, -690), new Vector2(264, 370));
        Paint(window, CardEdge, 32, raycast: true);
        // In a landscape window: under the key row, beside the level bar.
        InLandscape(window, new Vector2(-30, -330));
        var face = Fill("Face", window, 6, 6, 6, 6);
        Paint(face, Card, 28);
        var video = Centered(UINames.PromotionVideo, face, Top, new Vector2(0, -156), new Vector2(240, 300));
        var image = Paint(video, Color.White, 16);
        var name = Label(UINames.PromotionName, face, "", 32, Bottom, new Vector2(0, 28), new Vector2(244, 40), outline: Ink);
        var texture = new Texture(VideoWidth, VideoHeight, "PromotionVideo");
        texture.Fill(Card);

        var host = Node(UINames.PromotionPlayer, root, Center, Vector2.Zero, Vector2.Zero);
        var player = host.AddComponent<VideoPlayer>(p => p.isLooping = true);
        var view = host.AddComponent<VideoWindowView>(v =>
        {
            v._image = image;
            v._texture = texture;
            v._name = name;
            v._container = window;
            v._videoPlayer = player;
        });
        window.AddComponent<Button>(b => { b.PressedScale = 0.97f; b.OnClick.AddListener(view.OnPlayClick); });
        host.AddComponent<CossPromoController>();
        return window;
    }
}
