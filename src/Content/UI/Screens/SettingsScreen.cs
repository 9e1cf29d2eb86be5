using System.Numerics;
using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI.Screens;

/// <summary>The settings dialog over the start screen: a how-to-play card with an OK button. Hidden at first.</summary>
public static class SettingsScreen
{
    public static GameObject Build(GameObject startScreen)
    {
        var dialog = Fill(UINames.SettingsDialog, startScreen);
        dialog.AddComponent<EventsDialog>();
        Backdrop(dialog);
        var card = CardPanel(UINames.Card, dialog, new Vector2(0, 80), new Vector2(900, 1040));
        Ribbon(card, "SETTINGS", Blue);
        Label("HowTo", card, "HOW TO PLAY", 60, Top, new Vector2(0, -230), new Vector2(800, 80), Gold, outline: Ink);
        Label("Rules", card,
            "Drag left and right to steer.\nRam a car of your own kind and number to merge into a bigger, faster vehicle.\nCross the finish line first to win the level.",
            44, Top, new Vector2(0, -470), new Vector2(780, 380), bold: false).WordWrap = true;
        // The translucent car of the level's best run, raced beside the player.
        var ghost = ChunkyButton(UINames.GhostSwitch, card, Bottom, new Vector2(0, 310), new Vector2(520, 110), Slate, "GHOST: ON", 52, null);
        ghost.GameObject.AddComponent<Replay.GhostSwitch>();
        var close = ChunkyButton(UINames.CloseButton, card, Bottom, new Vector2(0, 130), new Vector2(520, 150), Green, "OK", 72, null);
        close.GameObject.AddComponent<SettingsButton>(s => s.settingDialog = dialog);
        dialog.SetActive(false);
        return dialog;
    }
}
