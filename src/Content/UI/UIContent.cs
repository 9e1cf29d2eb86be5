using System.Numerics;
using Vexa.Engine;
using Vexa.Events;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI;

/// <summary>
/// The level's screens on one portrait canvas: start, race, level done, level failed, garage, chest room,
/// prize and the debug panel, with the screen switcher wired to their controls. Every location scene
/// builds one copy; preview scenes show each screen alone.
/// </summary>
public static class UIContent
{
    public const string TemplateName = "UI/Screens";

    /// <summary>Preview scenes, one per screen, for looking at the screens in the window.</summary>
    public static readonly IReadOnlyList<string> PreviewScenes =
        ["UI.Start", "UI.Settings", "UI.InGame", "UI.Merge", "UI.Done", "UI.Fail", "UI.Garage", "UI.Chest", "UI.Prize"];

    public static void Register(Runtime runtime)
    {
        runtime.Templates.Register(TemplateName, () => Build().GameObject);
        foreach (var name in PreviewScenes) runtime.Scenes.Register(name, () => BuildPreview(name));
    }

    /// <summary>Builds the canvas with every screen and returns its switcher. Only the start screen is shown at first.</summary>
    public static UIManager Build()
    {
        // The steering surface covers the screen beneath the screens' canvas: pointers that no control
        // takes (all of them during the race) reach it.
        var root = new GameObject("UI");
        root.AddComponent<Canvas>(c => c.SortOrder = 10);
        var ui = root.AddComponent<UIManager>();
        Vexa.Content.Vehicles.SteeringSurface.Build(root.Transform, sortOrder: 5);

        ui.levelStart = StartScreen(root, ui);
        ui.inGame = InGameScreen(root, ui);
        ui.levelDone = LevelDoneScreen(root, ui);
        ui.levelFail = LevelFailScreen(root, ui);
        ui.garage = SkinsGarageScreen.Build(root, ui);
        ui.chest = ChestRoomScreen.Build(root, ui);
        ui.getPrize = SkinPrizeScreen.Build(root, ui);
        ui.debugUI = DebugPanel(root, ui);

        foreach (var screen in new[] { ui.levelStart, ui.inGame, ui.levelDone, ui.levelFail, ui.garage, ui.chest, ui.getPrize, ui.debugUI })
            screen!.SetActive(false);
        // The switcher shows the start screen when it starts; showing it now too spares one empty frame.
        ui.levelStart.SetActive(true);
        return ui;
    }

    // ------------------------------------------------------------ start screen

    private static GameObject StartScreen(GameObject root, UIManager ui)
    {
        var screen = Fill("LevelStart", root);
        var dialog = screen.AddComponent<StartUIDialog>();

        // The whole screen is the start control; every other control lies on top of it.
        var tap = Fill("TapToPlay", screen);
        Paint(tap, Color.Clear, raycast: true);
        tap.AddComponent<Button>(b => { b.PressedScale = 1f; b.OnClick.AddListener(ui.OnStartLevel); });

        // Top bar: settings and sound on the left, the balance on the right.
        var settings = RoundButton("SettingsButton", screen, TopLeft, new Vector2(110, -120), 124, Slate, UIIcons.Gear, null)
            .GameObject.AddComponent<SettingsButton>();
        SoundControl(screen, TopLeft, new Vector2(256, -120));
        CoinPill("Coins", screen, TopRight, new Vector2(-200, -120)).AddComponent<CoinsToTextUI>();

        // Level badge.
        var badge = Centered("LevelBadge", screen, Top, new Vector2(0, -330), new Vector2(420, 200));
        Label("Caption", badge, "LEVEL", 58, Top, new Vector2(0, -36), new Vector2(420, 70), Gold, outline: Ink);
        var number = Centered("Number", badge, Bottom, new Vector2(0, 62), new Vector2(420, 130));
        Label(number, "1", 124, outline: Ink);
        number.AddComponent<LevelNumberToTextUI>();

        // Call to action, gently pulsing.
        var cta = Centered("TapHint", screen, Bottom, new Vector2(0, 720), new Vector2(900, 260));
        var finger = Icon("Finger", cta, UIIcons.Finger, Top, new Vector2(0, -50), 110, Color.White.WithAlpha(0.9f));
        _ = finger;
        Label("Text", cta, "TAP TO PLAY", 104, Bottom, new Vector2(0, 60), new Vector2(900, 120), outline: Ink);
        Pulse(cta, 1.0f, 1.07f, 1.2f);

        // Room for the upgrade buttons, shown once the upgrades are unlocked.
        var upgrades = Centered("Upgrades", screen, Bottom, new Vector2(0, 380), new Vector2(700, 250));
        dialog.firstStartLock = [upgrades];

        ChunkyButton("GarageButton", screen, BottomLeft, new Vector2(150, 150), new Vector2(220, 200), Purple, "", 0, ui.OnGarageStart, UIIcons.Car)
            .GameObject.AddComponent<GarageButton>();
        Label("GarageCaption", screen, "GARAGE", 40, BottomLeft, new Vector2(150, 26), new Vector2(260, 50), outline: Ink);

        // A hidden control in the bottom-right corner opens the debug panel.
        var hidden = Node("HiddenButton", screen, BottomRight, Vector2.Zero, new Vector2(140, 140));
        Paint(hidden, Color.Clear, raycast: true);
        hidden.AddComponent<Button>(b => { b.PressedScale = 1f; b.OnClick.AddListener(ui.OnHidenButton); });

        // Built last so that the dialog draws over everything else on the screen.
        settings.settingDialog = SettingsDialog(screen);
        return screen;
    }

    private static void SoundControl(GameObject parent, Vector2 anchor, Vector2 position)
    {
        var button = RoundButton("SoundButton", parent, anchor, position, 124, Slate, UIIcons.Speaker, null);
        var face = button.GameObject.Transform.Find("Face")!.GameObject;
        var mark = Icon("SoundOff", face, UIIcons.Slash, Center, Vector2.Zero, 104, Red).GameObject;
        button.GameObject.AddComponent<SoundButton>(s => s.lockSound = mark);
    }

    private static GameObject SettingsDialog(GameObject screen)
    {
        var dialog = Fill("SettingsDialog", screen);
        dialog.AddComponent<EventsDialog>();
        Backdrop(dialog);
        var card = CardPanel("Card", dialog, new Vector2(0, 80), new Vector2(900, 1040));
        Ribbon(card, "SETTINGS", Blue);
        Label("HowTo", card, "HOW TO PLAY", 60, Top, new Vector2(0, -230), new Vector2(800, 80), Gold, outline: Ink);
        Label("Rules", card,
            "Drag left and right to steer.\nRam a car of your own kind and number to merge into a bigger, faster vehicle.\nCross the finish line first to win the level.",
            44, Top, new Vector2(0, -470), new Vector2(780, 380), bold: false).WordWrap = true;
        var close = ChunkyButton("CloseButton", card, Bottom, new Vector2(0, 130), new Vector2(520, 150), Green, "OK", 72, null);
        close.GameObject.AddComponent<SettingsButton>(s => s.settingDialog = dialog);
        dialog.SetActive(false);
        return dialog;
    }

    // ------------------------------------------------------------ race screen

    private static GameObject InGameScreen(GameObject root, UIManager ui)
    {
        var screen = Fill("InGame", root);
        var dialog = screen.AddComponent<InGameDialog>();
        // The flash lies under the race screen's controls.
        dialog.merdgeFX = MergeFlash(screen);

        RoundButton("RestartButton", screen, TopLeft, new Vector2(110, -120), 116, Slate, UIIcons.Restart, ui.OnRestartLevel);
        CoinPill("LevelCoins", screen, TopRight, new Vector2(-200, -120)).AddComponent<CoinsToTextUI>(c => c.levelOnly = true);

        // The tutorial hint goes away at the first touch.
        var hint = Centered("Tutorial", screen, Bottom, new Vector2(0, 560), new Vector2(860, 300));
        hint.AddComponent<InGameTutorial>();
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
        return screen;
    }

    private static GameObject MergeFlash(GameObject screen)
    {
        var fx = Fill("MergeFX", screen);
        Paint(fx, Cyan.WithAlpha(0.16f));
        var glow = Fill("Glow", fx, -300, -300, -300, -300);
        Paint(glow, Color.White.WithAlpha(0.35f), sprite: UIIcons.Glow).PreserveAspect = false;
        var text = Centered("Text", fx, Center, new Vector2(0, 360), new Vector2(900, 220));
        Label(text, "MERGE!", 170, Gold, outline: Ink);
        var pop = new AnimationClip("pop").Scale(text.Transform, KeyInterpolation.Smooth,
            (0f, new Vector3(0.4f)), (0.18f, new Vector3(1.15f)), (0.32f, new Vector3(1f)));
        text.AddComponent<AnimationPlayer>(a => a.AddClip(pop));
        // The flash replays its pop every time it is shown.
        fx.AddComponent<ReplayOnShow>(r => r.player = text.GetComponent<AnimationPlayer>());
        fx.SetActive(false);
        return fx;
    }

    // ------------------------------------------------------------ results

    private static GameObject LevelDoneScreen(GameObject root, UIManager ui)
    {
        var screen = Fill("LevelDone", root);
        var win = screen.AddComponent<WinUI>(w =>
        {
            w.OnClose = new WiredEvent();
            w.OnClose.AddListener(ui.OnNextLevel);
        });
        Backdrop(screen);
        var card = CardPanel("Card", screen, new Vector2(0, 40), new Vector2(920, 1280));
        Ribbon(card, "LEVEL COMPLETE!", Green);

        LevelCaption(card);

        LevelDonePrizes.Build(card, ui, new Vector2(0, -400));

        Label("Earned", card, "COINS EARNED", 48, Top, new Vector2(0, -580), new Vector2(700, 70), new Color(1, 1, 1, 0.75f));
        var reward = Centered("Reward", card, Top, new Vector2(0, -680), new Vector2(640, 140));
        Paint(reward, Pill, 70);
        Icon("Coin", reward, UIIcons.Coin, Left, new Vector2(90, 0), 124);
        var count = Centered("Count", reward, Center, new Vector2(50, 0), new Vector2(440, 150));
        Label(count, "0", 104, Gold, outline: Ink);
        count.AddComponent<CoinsToTextUI>(c => c.levelOnly = true);

        // The tripling offer pays through a rewarded video (its reward calls WinUI.OnGet3X); until a video
        // can be shown the button stays dimmed.
        var triple = ChunkyButton("Get3X", card, Bottom, new Vector2(0, 330), new Vector2(700, 160), Orange, "x3 COINS", 70, null, UIIcons.Play);
        triple.Interactable = false;
        ChunkyButton("ClaimButton", card, Bottom, new Vector2(0, 130), new Vector2(700, 160), Green, "CLAIM", 80, win.OnMissOUT);
        screen.SetActive(false);
        return screen;
    }

    /// <summary>"LEVEL n" at the top of a result card.</summary>
    private static void LevelCaption(GameObject card)
    {
        var level = Centered("Level", card, Top, new Vector2(0, -210), new Vector2(600, 90));
        Label("Caption", level, "LEVEL", 56, Center, new Vector2(-130, 0), new Vector2(240, 90), Gold, outline: Ink, align: TextAlignment.MiddleRight);
        var number = Centered("Number", level, Center, new Vector2(110, 0), new Vector2(200, 90));
        Label(number, "1", 60, outline: Ink, align: TextAlignment.MiddleLeft);
        number.AddComponent<LevelNumberToTextUI>();
    }

    private static GameObject LevelFailScreen(GameObject root, UIManager ui)
    {
        var screen = Fill("LevelFail", root);
        var skip = screen.AddComponent<SkipEvent>();
        Backdrop(screen);
        var card = CardPanel("Card", screen, new Vector2(0, 40), new Vector2(920, 980));
        Ribbon(card, "LEVEL FAILED", Red);

        LevelCaption(card);

        Label("Message", card, "So close! Merge more cars\nand take the lead.", 52, Top, new Vector2(0, -370), new Vector2(800, 160), bold: false);

        ChunkyButton("RestartButton", card, Bottom, new Vector2(0, 330), new Vector2(700, 170), Blue, "RESTART", 80, ui.OnRestartLevel, UIIcons.Restart);
        ChunkyButton("SkipButton", card, Bottom, new Vector2(0, 130), new Vector2(560, 140), Slate, "SKIP LEVEL", 60, () =>
        {
            skip.OnSkipLevel();
            ui.OnSkipLevel();
        }, UIIcons.Skip);
        screen.SetActive(false);
        return screen;
    }

    // ------------------------------------------------------------ debug

    private static GameObject DebugPanel(GameObject root, UIManager ui)
    {
        var panel = Node("DebugUI", root, BottomRight, new Vector2(-30, 180), new Vector2(420, 420));
        Paint(panel, Pill, 36, raycast: true);
        Label("Title", panel, "DEBUG", 48, Top, new Vector2(0, -50), new Vector2(380, 70), Gold);
        ChunkyButton("AddCoins", panel, Top, new Vector2(0, -170), new Vector2(360, 110), Orange, "+1000 COINS", 44, () =>
        {
            var coins = CoinsManager.instance;
            if (coins != null) coins.Coins += 1000;
        });
        ChunkyButton("NextLevel", panel, Top, new Vector2(0, -320), new Vector2(360, 110), Blue, "NEXT LEVEL", 44, ui.OnNextLevel);
        return panel;
    }

    /// <summary>A slow loop of the object's scale between two sizes.</summary>
    private static void Pulse(GameObject go, float from, float to, float period)
    {
        var clip = new AnimationClip("pulse", loop: true).Scale(go.Transform, KeyInterpolation.Smooth,
            (0f, new Vector3(from)), (period * 0.5f, new Vector3(to)), (period, new Vector3(from)));
        go.AddComponent<AnimationPlayer>(a => { a.AddClip(clip); a.PlayAutomatically = true; });
    }

    // ------------------------------------------------------------ previews

    /// <summary>One screen alone over a plain backdrop, with a bus, a coin manager and the settings it reads.</summary>
    private static void BuildPreview(string name)
    {
        new GameObject("Events").AddComponent<Vexa.Events.Events>();
        if (GameSettings.instance == null) new GameObject("GameSettings").AddComponent<GameSettings>(Vexa.Content.Hats.HatContent.Author);
        new GameObject("CoinsManager").AddComponent<CoinsManager>();
        var backdrop = new GameObject("Backdrop");
        backdrop.AddComponent<Canvas>(c => c.SortOrder = 0);
        var sky = Fill("Sky", backdrop);
        Paint(sky, Color.FromHex("#6FB7F2"));
        Paint(Fill("Ground", backdrop, 0, 0, 0, 1100), Color.FromHex("#5BBF6A"));
        Paint(Centered("Road", backdrop, Bottom, new Vector2(0, 400), new Vector2(560, 820)), Color.FromHex("#4A4E63"));
        var ui = Build();
        var preview = ui.GameObject.AddComponent<PreviewDriver>(p => p.screen = name);
        _ = preview;
    }
}

/// <summary>Replays an animation every time its object is shown.</summary>
public sealed class ReplayOnShow : Component
{
    public AnimationPlayer? player;
    protected override void OnEnable() => player?.Play();
}

/// <summary>Switches a preview scene to the screen it shows, through the switcher's own operations.</summary>
public sealed class PreviewDriver : Component
{
    public string screen = "";

    protected override void Start()
    {
        var ui = GetComponent<UIManager>()!;
        switch (screen)
        {
            case "UI.Settings": ui.levelStart!.Transform.Find("SettingsDialog")!.GameObject.SetActive(true); break;
            case "UI.InGame": ui.OnStartLevel(); break;
            case "UI.Merge":
                ui.OnStartLevel();
                ui.inGame!.GetComponent<InGameDialog>()!.merdgeFX!.SetActive(true);
                break;
            case "UI.Done":
                ui.OnStartLevel();
                Vexa.Events.Events.SetEvent(new eOnBonusCoin { Coins = 125 });
                Vexa.Events.Events.SetEvent<eOnLevelDone>();
                break;
            case "UI.Fail": ui.OnStartLevel(); Vexa.Events.Events.SetEvent<eOnLevelFail>(); break;
            case "UI.Garage": ui.OnGarageStart(); break;
            case "UI.Chest": ui.chest!.SetActive(true); break;
            case "UI.Prize": ui.OpenGetPrize(); break;
        }
    }
}
