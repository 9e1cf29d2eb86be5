using System.Numerics;
using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI.Screens;

/// <summary>
/// The level-complete card: the progress toward the next prize hat, the key row (three keys open the chest room),
/// the level's coins, the "x3 coins" offer paid by a rewarded video and, a little later, plain "claim" (on to
/// the next level).
/// </summary>
public static class LevelDoneScreen
{
    public static GameObject Build(GameObject root, UIManager ui)
    {
        var screen = Fill(UINames.LevelDone, root);
        var win = screen.AddComponent<WinUI>(w =>
        {
            w.OnClose = new WiredEvent();
            // After the tripling video the next level waits until the player has closed the video.
            w.OnClose.AddListener(() =>
            {
                var video = root.GetComponent<RewardedVideoOverlay>();
                if (video != null) video.RunWhenClosed(ui.OnNextLevel);
                else ui.OnNextLevel();
            });
        });
        Backdrop(screen);
        var card = CardPanel(UINames.Card, screen, new Vector2(0, 40), new Vector2(920, 1280));
        Ribbon(card, "LEVEL COMPLETE!", Green);
        // In a landscape window a wide, low card: the prizes on the left, the coins and the buttons on the right.
        InLandscape(Rim(card), new Vector2(0, 40), new Vector2(1640, 880), fitMargin: 160);

        LevelCaption(card);

        LevelDonePrizes.Build(card, ui, new Vector2(0, -400), new Vector2(-400, -440));

        var earned = Label("Earned", card, "COINS EARNED", 48, Top, new Vector2(0, -580), new Vector2(700, 70), new Color(1, 1, 1, 0.75f));
        InLandscape(earned.GameObject, new Vector2(400, -275));
        var reward = Centered("Reward", card, Top, new Vector2(0, -680), new Vector2(640, 140));
        InLandscape(reward, new Vector2(400, -380));
        Paint(reward, Pill, 70);
        Icon("Coin", reward, UIIcons.Coin, Left, new Vector2(90, 0), 124);
        var count = Centered("Count", reward, Center, new Vector2(50, 0), new Vector2(440, 150));
        Label(count, "0", 104, Gold, outline: Ink);
        count.AddComponent<CoinsToTextUI>(c => c.levelOnly = true);

        // The tripling offer pays through a rewarded video whose reward is WinUI.OnGet3X; plain "claim", the
        // decline control, shows up a little later.
        var triple = ChunkyButton(UINames.TripleButton, card, Bottom, new Vector2(0, 330), new Vector2(700, 160), Orange, "x3 COINS", 70, null, UIIcons.Play);
        var claim = ChunkyButton(UINames.ClaimButton, card, Bottom, new Vector2(0, 130), new Vector2(700, 160), Green, "CLAIM", 80, win.OnMissOUT);
        InLandscape(triple.GameObject, new Vector2(400, 285));
        InLandscape(claim.GameObject, new Vector2(400, 100));
        claim.GameObject.SetActive(false);
        triple.GameObject.AddComponent<RewardedButton>(r =>
        {
            r.placement = "win_x3_coins";
            r.noThanksButton = claim.GameObject;
            r.OnRewarded = new WiredEvent();
            r.OnRewarded.AddListener(win.OnGet3X);
        });
        // Below the card: watches the run just finished, then comes back to this card.
        var replay = ChunkyButton(UINames.ReplayButton, screen, Bottom, new Vector2(0, 200), new Vector2(520, 130), Blue, "REPLAY", 64, null, UIIcons.Play);
        replay.GameObject.AddComponent<Replay.ReplayButton>();
        InLandscape(replay.GameObject, new Vector2(0, 110));
        Hud(screen);
        screen.SetActive(false);
        return screen;
    }

    /// <summary>Above the card: the balance, which grows when the coins are claimed.</summary>
    private static void Hud(GameObject screen) =>
        CoinPill("Balance", screen, TopRight, new Vector2(-200, -110)).AddComponent<CoinsToTextUI>();

    /// <summary>"LEVEL n" at the top of a result card.</summary>
    internal static void LevelCaption(GameObject card)
    {
        var level = Centered("Level", card, Top, new Vector2(0, -210), new Vector2(600, 90));
        InLandscape(level, new Vector2(0, -160));
        Label("Caption", level, "LEVEL", 56, Center, new Vector2(-130, 0), new Vector2(240, 90), Gold, outline: Ink, align: TextAlignment.MiddleRight);
        var number = Centered("Number", level, Center, new Vector2(110, 0), new Vector2(200, 90));
        Label(number, "1", 60, outline: Ink, align: TextAlignment.MiddleLeft);
        number.AddComponent<LevelNumberToTextUI>();
    }
}
