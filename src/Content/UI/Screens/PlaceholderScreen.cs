using System.Numerics;
using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI.Screens;

/// <summary>A "coming soon" card with a title, an icon, a line of text and a close button: the body of a screen still to be built.</summary>
public static class PlaceholderScreen
{
    public static GameObject Build(GameObject root, string name, string title, Sprite icon, Color color, string message, Action close)
    {
        var screen = Fill(name, root);
        Backdrop(screen, new Color(0.05f, 0.06f, 0.14f, 0.9f));
        var card = CardPanel(UINames.Card, screen, new Vector2(0, 0), new Vector2(920, 1100));
        Ribbon(card, title, color);
        var disc = Centered("Disc", card, Center, new Vector2(0, 150), new Vector2(340));
        Paint(disc, Shade(color, 0.55f), 170);
        Icon("Icon", disc, icon, Center, Vector2.Zero, 230);
        Label("Soon", card, "COMING SOON", 64, Center, new Vector2(0, -110), new Vector2(800, 90), Gold, outline: Ink);
        Label("Message", card, message, 44, Center, new Vector2(0, -230), new Vector2(760, 150), bold: false).WordWrap = true;
        ChunkyButton(UINames.CloseButton, card, Bottom, new Vector2(0, 120), new Vector2(520, 150), color, "CLOSE", 70, close);
        return screen;
    }
}
