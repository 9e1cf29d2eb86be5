using System.Numerics;
using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI.Screens;

/// <summary>
/// The settings dialog over the start screen: the music, effects and interface-size sliders, the full-screen,
/// vibration, reduced-motion, colour-aid and ghost switches, a how-to-play card and an OK button. Hidden at first.
/// </summary>
public static class SettingsScreen
{
    private const float SwitchWidth = 470, RowHeight = 104, SwitchFont = 38;
    /// <summary>From one row of switches to the next: a switch's height and its shadow's, with a little room.</summary>
    private const float RowStep = 120;

    public static GameObject Build(GameObject startScreen)
    {
        var dialog = Fill(UINames.SettingsDialog, startScreen);
        dialog.AddComponent<EventsDialog>();
        Backdrop(dialog);
        var card = CardPanel(UINames.Card, dialog, new Vector2(0, 40), new Vector2(1000, 1100));
        Ribbon(card, "SETTINGS", Blue);
        // In a landscape window a wide, low card: the sliders on the left, the switches on the right.
        InLandscape(Rim(card), new Vector2(0, 40), new Vector2(2000, 720), fitMargin: 40);

        PercentSlider(UINames.MusicSlider, card, -180, Row(0), "MUSIC", 0, 100, () => PlayerSettings.MusicVolume, v => PlayerSettings.MusicVolume = v);
        PercentSlider(UINames.EffectsSlider, card, -290, Row(1), "EFFECTS", 0, 100, () => PlayerSettings.EffectsVolume, v => PlayerSettings.EffectsVolume = v);
        PercentSlider(UINames.InterfaceSizeSlider, card, -400, Row(2), "INTERFACE", PlayerSettings.MinInterfaceSize, PlayerSettings.MaxInterfaceSize,
            () => PlayerSettings.InterfaceSize, v => PlayerSettings.InterfaceSize = v);

        Switch(UINames.FullScreenSwitch, card, new(-242, -530), SwitchAt(0, 0), "FULL SCREEN", () => PlayerSettings.FullScreen, v => PlayerSettings.FullScreen = v);
        Switch(UINames.VibrationSwitch, card, new(242, -530), SwitchAt(1, 0), "VIBRATION", () => PlayerSettings.Vibration, v => PlayerSettings.Vibration = v);
        Switch(UINames.ReducedMotionSwitch, card, new(-242, -650), SwitchAt(0, 1), "REDUCED MOTION", () => PlayerSettings.ReducedMotion, v => PlayerSettings.ReducedMotion = v);
        Switch(UINames.ColourAidSwitch, card, new(242, -650), SwitchAt(1, 1), "COLOUR AID", () => PlayerSettings.ColourAid, v => PlayerSettings.ColourAid = v);
        // The translucent car of the level's best run, raced beside the player.
        var ghost = ChunkyButton(UINames.GhostSwitch, card, Top, new Vector2(-242, -770), new Vector2(SwitchWidth, RowHeight), Slate, "GHOST: ON", SwitchFont, null);
        ghost.GameObject.AddComponent<Replay.GhostSwitch>();
        InLandscape(ghost.GameObject, SwitchAt(0, 2));
        var howTo = HowToPlay(dialog);
        var howToButton = ChunkyButton(UINames.HowToPlayButton, card, Top, new Vector2(242, -770), new Vector2(SwitchWidth, RowHeight), Purple, "HOW TO PLAY", SwitchFont,
            () => howTo.SetActive(true));
        InLandscape(howToButton.GameObject, SwitchAt(1, 2));

        var close = ChunkyButton(UINames.CloseButton, card, Bottom, new Vector2(0, 100), new Vector2(520, 130), Green, "OK", 72, null);
        close.GameObject.AddComponent<SettingsButton>(s => s.settingDialog = dialog);
        dialog.SetActive(false);
        return dialog;
    }

    /// <summary>The rules on a card of their own over the settings, closed by its OK button.</summary>
    private static GameObject HowToPlay(GameObject dialog)
    {
        var panel = Fill(UINames.HowToPlayPanel, dialog);
        Backdrop(panel);
        var card = CardPanel("Card", panel, new Vector2(0, 40), new Vector2(900, 760));
        Label("HowTo", card, "HOW TO PLAY", 60, Top, new Vector2(0, -110), new Vector2(800, 80), Gold, outline: Ink);
        Label("Rules", card,
            "Drag left and right to steer.\nRam a car of your own kind and number to merge into a bigger, faster vehicle.\nCross the finish line first to win the level.",
            44, Top, new Vector2(0, -340), new Vector2(780, 380), bold: false).WordWrap = true;
        ChunkyButton(UINames.CloseButton, card, Bottom, new Vector2(0, 110), new Vector2(520, 140), Green, "OK", 72, () => panel.SetActive(false));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>Where a slider row goes in a landscape window: down the card's left half.</summary>
    private static Vector2 Row(int row) => new(-490, -200 - row * RowStep);

    /// <summary>Where a switch goes in a landscape window: two columns down the card's right half.</summary>
    private static Vector2 SwitchAt(int column, int row) => new(258 + column * 484, -200 - row * RowStep);

    private static void Switch(string name, GameObject card, Vector2 at, Vector2 landscapeAt, string title, Func<bool> read, Action<bool> write)
    {
        var button = ChunkyButton(name, card, Top, at, new Vector2(SwitchWidth, RowHeight), Slate, title + ": OFF", SwitchFont, null);
        InLandscape(button.GameObject, landscapeAt);
        button.GameObject.AddComponent<SettingsSwitch>(s => { s.title = title; s.read = read; s.write = write; });
    }

    /// <summary>A row with the setting's name and value on the left and its slider on the right.</summary>
    private static void PercentSlider(string name, GameObject card, float y, Vector2 landscapeAt, string title, int min, int max, Func<int> read, Action<int> write)
    {
        var row = Centered(name, card, Top, new Vector2(0, y), new Vector2(960, RowHeight));
        InLandscape(row, landscapeAt);
        var label = Label("Label", row, title + ": 100%", 44, Left, new Vector2(240, 0), new Vector2(440, RowHeight), outline: Ink,
            align: TextAlignment.MiddleLeft);
        const float trackWidth = 430;
        var track = Centered("Track", row, Right, new Vector2(-trackWidth * 0.5f - 30, 0), new Vector2(trackWidth, 44));
        Paint(track, Pill, 22, raycast: true);
        var fillGo = Fill("Fill", track);
        var fill = Paint(fillGo, Gold, 22);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var handle = Node("Handle", track, Left, Vector2.Zero, new Vector2(76));
        handle.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f);
        Paint(handle, Color.White, 38);
        Paint(Fill("Dot", handle, 14, 14, 14, 14), Shade(Gold, 0.8f), 24);
        var slider = track.AddComponent<Slider>(s =>
        {
            s.MinValue = min; s.MaxValue = max; s.Step = 1; s.NudgeSteps = 5;
            s.Fill = fill; s.Handle = handle.GetComponent<UIRect>();
        });
        row.AddComponent<SettingsSlider>(s => { s.title = title; s.read = read; s.write = write; s.slider = slider; s.label = label; });
    }
}
