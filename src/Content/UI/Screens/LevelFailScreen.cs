using System.Numerics;
using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI.Screens;

/// <summary>The level-failed card: restart, or skip to the next level.</summary>
public static class LevelFailScreen
{
    public static GameObject Build(GameObject root, UIManager ui)
    {
        var screen = Fill(UINames.LevelFail, root);
        var skip = screen.AddComponent<SkipEvent>();
        Backdrop(screen);
        var card = CardPanel(UINames.Card, screen, new Vector2(0, 40), new Vector2(920, 980));
        Ribbon(card, "LEVEL FAILED", Red);
        // In a landscape window a lower card, its pieces closer together.
        InLandscape(Rim(card), new Vector2(0, 40), new Vector2(920, 820), fitMargin: 140);

        LevelDoneScreen.LevelCaption(card);

        // Says why the race was lost (a place behind the winner, or a crash); told while the card is still hidden.
        var message = Label(UINames.FailReason, card, "So close! Merge more cars\nand take the lead.", 52, Top, new Vector2(0, -370), new Vector2(800, 190), bold: false);
        root.AddComponent<LevelFailReasonUI>(r => r.messageView = message);
        InLandscape(message.GameObject, new Vector2(0, -300));

        var restart = ChunkyButton(UINames.RestartButton, card, Bottom, new Vector2(0, 330), new Vector2(700, 170), Blue, "RESTART", 80, ui.OnRestartLevel, UIIcons.Restart);
        var skipButton = ChunkyButton(UINames.SkipButton, card, Bottom, new Vector2(0, 130), new Vector2(560, 140), Slate, "SKIP LEVEL", 60, () =>
        {
            skip.OnSkipLevel();
            ui.OnSkipLevel();
        }, UIIcons.Skip);
        InLandscape(restart.GameObject, new Vector2(0, 280));
        InLandscape(skipButton.GameObject, new Vector2(0, 90));
        screen.SetActive(false);
        return screen;
    }
}
