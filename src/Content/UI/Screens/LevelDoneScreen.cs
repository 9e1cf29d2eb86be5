using System.Numerics;
using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI.Screens;

/// <summary>The level-complete card: the level's coins, "claim" (on to the next level) and the dimmed "x3 coins" offer.</summary>
public static class LevelDoneScreen
{
    public static GameObject Build(GameObject root, UIManager ui)
    {
        var screen = Fill(UINames.LevelDone, root);
        var win = screen.AddComponent<WinUI>(w =>
        {
            w.OnClose = new WiredEvent();
            w.OnClose.AddListener(ui.OnNextLevel);
        });
        Backdrop(screen);
        var card = CardPanel("Card", screen, new Vector2(0, 40), new Vector2(920, 1180));
        Ribbon(card, "LEVEL COMPLETE!", Green);

        LevelCaption(card);

        var stars = Centered("Stars", card, Top, new Vector2(0, -360), new Vector2(600, 160));
        Icon("Star1", stars, UIIcons.Star, Center, new Vector2(-170, -14), 130, Gold);
        Icon("Star2", stars, UIIcons.Star, Center, new Vector2(0, 10), 160, Gold);
        Icon("Star3", stars, UIIcons.Star, Center, new Vector2(170, -14), 130, Gold);

        Label("Earned", card, "COINS EARNED", 48, Top, new Vector2(0, -500), new Vector2(700, 70), new Color(1, 1, 1, 0.75f));
        var reward = Centered("Reward", card, Top, new Vector2(0, -610), new Vector2(640, 150));
        Paint(reward, Pill, 70);
        Icon("Coin", reward, UIIcons.Coin, Left, new Vector2(90, 0), 124);
        var count = Centered("Count", reward, Center, new Vector2(50, 0), new Vector2(440, 150));
        Label(count, "0", 104, Gold, outline: Ink);
        count.AddComponent<CoinsToTextUI>(c => c.levelOnly = true);

        // The tripling offer pays through a rewarded video (its reward calls WinUI.OnGet3X); until a video
        // can be shown the button stays dimmed.
        var triple = ChunkyButton(UINames.TripleButton, card, Bottom, new Vector2(0, 330), new Vector2(700, 160), Orange, "x3 COINS", 70, null, UIIcons.Play);
        triple.Interactable = false;
        ChunkyButton(UINames.ClaimButton, card, Bottom, new Vector2(0, 130), new Vector2(700, 160), Green, "CLAIM", 80, win.OnMissOUT);
        Hud(screen, ui);
        screen.SetActive(false);
        return screen;
    }

    /// <summary>Above the card: the keys held (three open the chest room) and the balance, which grows when the coins are claimed.</summary>
    private static void Hud(GameObject screen, UIManager ui)
    {
        Vexa.Content.UI.Hud.KeyRow.Build(screen, ui, Top, new Vector2(-180, -120));
        CoinPill("Balance", screen, Top, new Vector2(190, -120)).AddComponent<CoinsToTextUI>();
    }

    /// <summary>"LEVEL n" at the top of a result card.</summary>
    internal static void LevelCaption(GameObject card)
    {
        var level = Centered("Level", card, Top, new Vector2(0, -210), new Vector2(600, 90));
        Label("Caption", level, "LEVEL", 56, Center, new Vector2(-130, 0), new Vector2(240, 90), Gold, outline: Ink, align: TextAlignment.MiddleRight);
        var number = Centered("Number", level, Center, new Vector2(110, 0), new Vector2(200, 90));
        Label(number, "1", 60, outline: Ink, align: TextAlignment.MiddleLeft);
        number.AddComponent<LevelNumberToTextUI>();
    }
}
