using System.Numerics;
using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI.Screens;

/// <summary>The pause card over the race: resume, restart, or quit to the start screen. The game clock stops while it shows.</summary>
public static class PauseScreen
{
    public static GameObject Build(GameObject root, UIManager ui)
    {
        var menu = root.GetComponent<PauseMenu>() ?? root.AddComponent<PauseMenu>();
        menu.ui = ui;
        var screen = Fill(UINames.Pause, root);
        menu.card = screen;
        Backdrop(screen);
        var card = CardPanel(UINames.Card, screen, new Vector2(0, 40), new Vector2(920, 900));
        Ribbon(card, "PAUSED", Blue);
        var resume = ChunkyButton(UINames.ResumeButton, card, Top, new Vector2(0, -330), new Vector2(700, 170), Green, "RESUME", 80, menu.Resume, UIIcons.Play);
        resume.GameObject.AddComponent<KeyShortcut>(k => k.role = KeyRole.Main | KeyRole.Back);
        var restart = ChunkyButton(UINames.PauseRestartButton, card, Top, new Vector2(0, -540), new Vector2(620, 150), Blue, "RESTART", 66, menu.Restart, UIIcons.Restart);
        var quit = ChunkyButton(UINames.QuitButton, card, Top, new Vector2(0, -730), new Vector2(620, 150), Slate, "QUIT", 66, menu.QuitToStart, UIIcons.Home);
        // In a landscape window a wide, low card under the progress bar: restart and quit side by side.
        InLandscape(Rim(card), new Vector2(0, -125), new Vector2(1400, 540), fitMargin: 30);
        InLandscape(resume.GameObject, new Vector2(0, -210));
        InLandscape(restart.GameObject, new Vector2(-330, -400));
        InLandscape(quit.GameObject, new Vector2(330, -400));
        return screen;
    }
}
