using System.Numerics;
using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI.Screens;

/// <summary>
/// The start screen: tap anywhere to race; settings, sound, the balance, the level number, the garage button,
/// the speed and boost upgrade buttons (shown once the upgrades are unlocked) and the hidden debug control.
/// </summary>
public static class StartScreen
{
    public static GameObject Build(GameObject root, UIManager ui)
    {
        var screen = Fill(UINames.LevelStart, root);
        var dialog = screen.AddComponent<StartUIDialog>();

        // The whole screen is the start control; every other control lies on top of it.
        var tap = Fill(UINames.TapToPlay, screen);
        Paint(tap, Color.Clear, raycast: true);
        tap.AddComponent<Button>(b => { b.PressedScale = 1f; b.OnClick.AddListener(ui.OnStartLevel); });

        // Top bar: settings and sound on the left, the balance on the right.
        var settings = RoundButton(UINames.SettingsButton, screen, TopLeft, new Vector2(110, -120), 124, Slate, UIIcons.Gear, null)
            .GameObject.AddComponent<SettingsButton>();
        SoundControl(screen, TopLeft, new Vector2(256, -120));
        RateControl(screen, TopLeft, new Vector2(402, -120));
        CoinPill("Coins", screen, TopRight, new Vector2(-200, -120)).AddComponent<CoinsToTextUI>();

        // Level badge.
        var badge = Centered("LevelBadge", screen, Top, new Vector2(0, -330), new Vector2(420, 200));
        Label("Caption", badge, "LEVEL", 58, Top, new Vector2(0, -36), new Vector2(420, 70), Gold, outline: Ink);
        var number = Centered("Number", badge, Bottom, new Vector2(0, 62), new Vector2(420, 130));
        Label(number, "1", 124, outline: Ink);
        number.AddComponent<LevelNumberToTextUI>();
        // In a landscape window the screen is short and the car's hat stands up into its top third: the badge goes
        // under the round buttons (the keys sit under the balance) and the level bar takes the top row between them.
        badge.AddComponent<LandscapeLayout>(l => l.FromPortrait().CenteredAt(TopLeft, new Vector2(256, -300)));

        // Call to action, gently pulsing.
        var cta = Centered("TapHint", screen, Bottom, new Vector2(0, 720), new Vector2(900, 260));
        Icon("Finger", cta, UIIcons.Finger, Top, new Vector2(0, -50), 110, Color.White.WithAlpha(0.9f));
        Label("Text", cta, "TAP TO PLAY", 104, Bottom, new Vector2(0, 60), new Vector2(900, 120), outline: Ink);
        // The whole screen starts the race; its focus ring goes round the hint.
        tap.AddComponent<FocusRingTarget>(f => f.target = cta);
        Pulse(cta, 1.0f, 1.07f, 1.2f);
        InLandscape(cta, new Vector2(0, 430));

        // The upgrade buttons, shown once the upgrades are unlocked.
        var upgrades = Centered(UINames.Upgrades, screen, Bottom, new Vector2(0, 380), new Vector2(700, 250));
        UpgradeButtonsRow.Build(upgrades);
        InLandscape(upgrades, new Vector2(0, 150));
        dialog.firstStartLock = [upgrades];

        // Its shadow ends just over its caption.
        ChunkyButton(UINames.GarageButton, screen, BottomLeft, new Vector2(150, 164), new Vector2(220, 200), Purple, "", 0, ui.OnGarageStart, UIIcons.Car)
            .GameObject.AddComponent<GarageButton>();
        Label("GarageCaption", screen, "GARAGE", 40, BottomLeft, new Vector2(150, 26), new Vector2(260, 50), outline: Ink);

        // A hidden control in the bottom-right corner opens the debug panel.
        var hidden = Node(UINames.HiddenButton, screen, BottomRight, Vector2.Zero, new Vector2(140, 140));
        Paint(hidden, Color.Clear, raycast: true);
        hidden.AddComponent<Button>(b => { b.PressedScale = 1f; b.OnClick.AddListener(ui.OnHidenButton); });

        Hud(screen, ui);

        // Built last so that the dialog draws over everything else on the screen.
        settings.settingDialog = SettingsScreen.Build(screen);
        return screen;
    }

    /// <summary>A small star button that opens the game's store page for a rating.</summary>
    private static void RateControl(GameObject parent, Vector2 anchor, Vector2 position) =>
        RoundButton(UINames.RateButton, parent, anchor, position, 124, Gold, UIIcons.Star, () => ReviewManager.instance?.AskReview());

    /// <summary>Where the player is in the location (the level bar) and the keys held toward the chest room.</summary>
    private static void Hud(GameObject screen, UIManager ui)
    {
        var bar = Vexa.Content.UI.Hud.LevelBar.Build(screen, new Vector2(0, -560));
        // In landscape: the top row, in the middle of the room between the round buttons and the balance. The canvas is
        // at least 1600 units wide, so the room is at least 770 units.
        InLandscape(bar.GameObject, new Vector2(50, -120), scale: 0.7f);
        Vexa.Content.UI.Hud.KeyRow.Build(screen, ui, TopRight, new Vector2(-180, -250));
    }

    private static void SoundControl(GameObject parent, Vector2 anchor, Vector2 position)
    {
        var button = RoundButton(UINames.SoundButton, parent, anchor, position, 124, Slate, UIIcons.Speaker, null);
        var face = button.GameObject.Transform.Find(UINames.ButtonFace)!.GameObject;
        var mark = Icon("SoundOff", face, UIIcons.Slash, Center, Vector2.Zero, 104, Red).GameObject;
        button.GameObject.AddComponent<SoundButton>(s => s.lockSound = mark);
    }
}
