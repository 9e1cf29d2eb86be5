using System.Numerics;
using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI.Screens;

/// <summary>The race HUD: the level's coins, a restart button, the "drag to steer" hint and the merge flash.</summary>
public static class InGameScreen
{
    /// <summary>Seconds the merge flash shows: long enough to read "MERGE!", short enough not to hide the road.</summary>
    public const float MergeFlashTime = 0.8f;

    public static GameObject Build(GameObject root, UIManager ui)
    {
        var screen = Fill(UINames.InGame, root);
        var dialog = screen.AddComponent<InGameDialog>(d => d.mergeFXLifeTime = MergeFlashTime);
        // The flash lies under the race screen's controls.
        dialog.merdgeFX = MergeFlash(screen);

        RoundButton(UINames.RestartButton, screen, TopLeft, new Vector2(110, -120), 116, Slate, UIIcons.Restart, ui.OnRestartLevel);
        CoinPill(UINames.LevelCoins, screen, TopRight, new Vector2(-200, -120)).AddComponent<CoinsToTextUI>(c => c.levelOnly = true);
        Hud(screen);

        // The tutorial hint goes away at the first steering input; it sits high, over the road ahead, clear of the car
        // and under the progress bar.
        var hint = Centered(UINames.Tutorial, screen, Top, new Vector2(0, -500), new Vector2(860, 300));
        var tutorial = hint.AddComponent<InGameTutorial>();
        Paint(hint, Pill, 60);
        Label("Text", hint, "DRAG TO STEER", 78, Top, new Vector2(0, -70), new Vector2(820, 100), outline: Ink);
        Icon("Left", hint, UIIcons.ArrowLeft, Bottom, new Vector2(-300, 90), 96, Gold);
        Icon("Right", hint, UIIcons.ArrowRight, Bottom, new Vector2(300, 90), 96, Gold);
        var track = Centered("Track", hint, Bottom, new Vector2(0, 90), new Vector2(440, 16));
        Paint(track, new Color(1, 1, 1, 0.3f), 8);
        var finger = Icon("Finger", hint, UIIcons.Finger, Bottom, new Vector2(0, 90), 110);
        var fingerRect = finger.GetComponent<UIRect>()!;
        var slide = new AnimationClip("slide", loop: true).Float(x => fingerRect.AnchoredPosition = new Vector2(x, 90),
            KeyInterpolation.Smooth, (0f, -200f), (0.9f, 200f), (1.8f, -200f));
        finger.GameObject.AddComponent<AnimationPlayer>(a => { a.AddClip(slide); a.PlayAutomatically = true; });

        var callouts = RaceMoments.AddCallouts(screen);
        // The hint shares the road ahead with the callouts and the merge flash: it gives way to them for good.
        tutorial.givesWayTo = [callouts.stuntLabel!.GameObject, callouts.placeLabel!.GameObject, dialog.merdgeFX];
        return screen;
    }

    /// <summary>The progress bar with the level number, and a pop of the coin counter on every change of the coins.</summary>
    private static void Hud(GameObject screen)
    {
        Vexa.Content.UI.Hud.RaceProgressBar.Build(screen, new Vector2(0, -270));
        var pill = screen.Transform.Find(UINames.LevelCoins)!.GameObject;
        var pop = new AnimationClip("pop").Scale(pill.Transform, KeyInterpolation.Smooth,
            (0f, new Vector3(1f)), (0.08f, new Vector3(1.18f)), (0.25f, new Vector3(1f)));
        var player = pill.AddComponent<AnimationPlayer>(a => a.AddClip(pop));
        pill.AddComponent<CoinsInGameUI>(c => { c.OnCoins = new WiredEvent(); c.OnCoins.AddListener(() => player.Play()); });
    }

    private static GameObject MergeFlash(GameObject screen)
    {
        // A light wash that fades within the flash's short life, so the road stays readable under it.
        var fx = Fill(UINames.MergeFlash, screen);
        var wash = Paint(fx, Cyan.WithAlpha(0.1f));
        var glow = Fill("Glow", fx, -300, -300, -300, -300);
        var glowImage = Paint(glow, Color.White.WithAlpha(0.22f), sprite: UIIcons.Glow);
        glowImage.PreserveAspect = false;
        var fade = new AnimationClip("fade").Float(v => { wash.Color = Cyan.WithAlpha(0.1f * v); glowImage.Color = Color.White.WithAlpha(0.22f * v); },
            KeyInterpolation.Smooth, (0f, 1f), (0.12f, 1f), (MergeFlashTime, 0f));
        glow.AddComponent<AnimationPlayer>(a => a.AddClip(fade));
        glow.AddComponent<ReplayOnShow>(r => r.player = glow.GetComponent<AnimationPlayer>());
        // With reduced motion only the label shows: no wash over the whole view.
        fx.AddComponent<ReducedMotionHide>(h => h.graphics = [wash, glowImage]);
        var text = Centered("Text", fx, Center, new Vector2(0, 360), new Vector2(900, 220));
        Label(text, "MERGE!", 170, Gold, outline: Ink);
        // A landscape window is short: the label sits lower, clear of the progress bar.
        InLandscape(text, new Vector2(0, 150));
        var pop = new AnimationClip("pop").Scale(text.Transform, KeyInterpolation.Smooth,
            (0f, new Vector3(0.4f)), (0.18f, new Vector3(1.15f)), (0.32f, new Vector3(1f)));
        text.AddComponent<AnimationPlayer>(a => a.AddClip(pop));
        // The flash replays its pop every time it is shown.
        fx.AddComponent<ReplayOnShow>(r => r.player = text.GetComponent<AnimationPlayer>());
        fx.SetActive(false);
        return fx;
    }
}
