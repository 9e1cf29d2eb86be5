using System.Numerics;
using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI.Screens;

/// <summary>The prize screen: the hat earned by progress, to claim or to let go.</summary>
public static class PrizeScreen
{
    public static GameObject Build(GameObject root, UIManager ui)
    {
        _ = ui;
        var screen = Fill(UINames.GetPrize, root);
        var prize = screen.AddComponent<UpgradeSkin>();
        Backdrop(screen, new Color(0.05f, 0.06f, 0.14f, 0.9f));
        var card = CardPanel(UINames.Card, screen, new Vector2(0, 0), new Vector2(920, 1220));
        Ribbon(card, "NEW HAT!", Green);
        // In a landscape window the tall card shrinks to the window's height, ribbon and all.
        InLandscape(Rim(card), Vector2.Zero, fitMargin: 110);
        var rays = Centered("Rays", card, Top, new Vector2(0, -530), new Vector2(760));
        Paint(rays, Gold.WithAlpha(0.7f), sprite: RoomIcons.Rays);
        Pulse(rays, 0.92f, 1.08f, 2.4f);
        var icon = Centered("Prize", card, Top, new Vector2(0, -530), new Vector2(480));
        prize.prizeIcon = Paint(icon, Color.White, sprite: RoomIcons.Padlock);
        Label("Message", card, "Your progress earned a new hat!", 48, Bottom, new Vector2(0, 400), new Vector2(800, 80), bold: false);
        ChunkyButton(UINames.ClaimButton, card, Bottom, new Vector2(0, 230), new Vector2(620, 170), Green, "CLAIM", 84, prize.OnClaim);
        ChunkyButton(UINames.NoThanksButton, card, Bottom, new Vector2(0, 80), new Vector2(420, 100), Slate, "NO THANKS", 44, prize.MissOut);
        return screen;
    }
}
