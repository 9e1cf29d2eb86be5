using System.Reflection;
using System.Numerics;
using Vexa.Engine;
using Vexa.Events;
using Vexa.Content.UI.Screens;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI;

/// <summary>
/// The level's screens on one portrait canvas, each built by its own class in <c>Screens/</c>, with the screen
/// switcher wired to their controls. Every location scene builds one copy; preview scenes show each screen alone.
/// </summary>
public static class UIContent
{
    public const string TemplateName = "UI/Screens";

    /// <summary>One screen of the canvas: its builder and the switcher field that holds it.</summary>
    public sealed record Screen(string Name, Func<GameObject, UIManager, GameObject> Build, Action<UIManager, GameObject>? Attach = null);

    /// <summary>
    /// The screens in drawing order (a later one draws over an earlier one). A new screen gets its own file
    /// under <c>Screens/</c>, a name in <see cref="UINames"/> and a line here.
    /// </summary>
    public static readonly IReadOnlyList<Screen> Screens =
    [
        new(UINames.LevelStart, StartScreen.Build, (ui, s) => ui.levelStart = s),
        // The start screen's promotion window: over the start screen, under every other screen and the video overlay.
        new(UINames.Promotion, PromotionScreen.Build),
        new(UINames.InGame, InGameScreen.Build, (ui, s) => ui.inGame = s),
        new(UINames.LevelDone, LevelDoneScreen.Build, (ui, s) => ui.levelDone = s),
        new(UINames.LevelFail, LevelFailScreen.Build, (ui, s) => ui.levelFail = s),
        new(UINames.Garage, GarageScreen.Build, (ui, s) => ui.garage = s),
        new(UINames.ChestRoom, ChestRoomScreen.Build, (ui, s) => ui.chest = s),
        new(UINames.GetPrize, PrizeScreen.Build, (ui, s) => ui.getPrize = s),
        new(UINames.VideoOverlay, VideoOverlayScreen.Build),
        new(UINames.Pause, PauseScreen.Build),
        // Last, so that it draws over every screen.
        new(UINames.DebugPanel, DebugPanel.Build, (ui, s) => ui.debugUI = s),
    ];

    /// <summary>Preview scenes, one per screen, for looking at the screens in the window.</summary>
    public static readonly IReadOnlyList<string> PreviewScenes =
        ["UI.Start", "UI.Settings", "UI.InGame", "UI.Merge", "UI.Done", "UI.Fail", "UI.Garage", "UI.Chest", "UI.Prize", "UI.Video", "UI.Promotion"];

    public static void Register(Runtime runtime)
    {
        runtime.Templates.Register(TemplateName, () => Build().GameObject);
        Hud.LevelBar.Register(runtime);
        foreach (var name in PreviewScenes) runtime.Scenes.Register(name, () => BuildPreview(name));
    }

    /// <summary>
    /// Paints every icon of the screens on a worker thread, so that the first level's screens, built a moment later,
    /// find most of them ready (the icon sets cache what they paint, under a lock). The last screens' icons come
    /// first, so that the worker and the scene build meet as late as possible. Once per process.
    /// </summary>
    public static void PaintIconsAhead()
    {
        if (Interlocked.Exchange(ref _iconsPainted, 1) != 0) return;
        var thread = new Thread(() =>
        {
            foreach (var set in new[] { typeof(RoomIcons), typeof(Hud.HudIcons), typeof(UIIcons) })
                foreach (var icon in set.GetProperties(BindingFlags.Public | BindingFlags.Static).Where(p => p.PropertyType == typeof(Sprite)).Reverse())
                    icon.GetValue(null);
        }) { IsBackground = true, Name = "icon painter" };
        thread.Start();
    }

    private static int _iconsPainted;

    /// <summary>Builds the canvas with every screen and returns its switcher. Only the start screen is shown at first.</summary>
    public static UIManager Build()
    {
        // The steering surface covers the screen beneath the screens' canvas: pointers that no control
        // takes (all of them during the race) reach it.
        var root = new GameObject(UINames.Root);
        // The portrait reference layout fits any window from tall portrait to wide landscape, at the player's interface size.
        root.AddComponent<Canvas>(c => { c.SortOrder = 10; c.ScaleMode = CanvasScaleMode.Interface; });
        root.AddComponent<InterfaceSize>();
        var ui = root.AddComponent<UIManager>();
        Vexa.Content.Vehicles.SteeringSurface.Build(root.Transform, sortOrder: 5);

        var built = new List<GameObject>(Screens.Count);
        foreach (var screen in Screens)
        {
            var go = screen.Build(root, ui);
            screen.Attach?.Invoke(ui, go);
            built.Add(go);
        }
        RaceMoments.AddWreckCallout(root, ui.levelFail);
        foreach (var go in built)
        {
            // Every screen keeps its controls inside the window's safe area.
            if (go.GetComponent<UIRect>() is { } rect) rect.FitSafeArea = true;
            go.SetActive(false);
        }
        AddKeyShortcuts(root, ui);
        // The switcher shows the start screen when it starts; showing it now too spares one empty frame.
        ui.levelStart!.SetActive(true);
        return ui;
    }

    /// <summary>
    /// Space and Enter press each screen's main button (start, claim, restart after a loss), Escape closes
    /// dialogs and pauses the race.
    /// </summary>
    private static void AddKeyShortcuts(GameObject root, UIManager ui)
    {
        void Mark(GameObject? screen, string button, KeyRole role)
        {
            var b = screen?.Transform.FindDeep(button)?.GameObject;
            if (b != null && b.GetComponent<Button>() != null) b.AddComponent<KeyShortcut>(k => k.role = role);
        }
        Mark(ui.levelStart, UINames.TapToPlay, KeyRole.Main);
        Mark(ui.levelDone, UINames.ClaimButton, KeyRole.Main);
        Mark(ui.levelFail, UINames.RestartButton, KeyRole.Main);
        // The prize is claimed with the main key; Escape does not let it go.
        Mark(ui.getPrize, UINames.ClaimButton, KeyRole.Main);
        Mark(ui.chest, UINames.NoThanksButton, KeyRole.Back);
        var video = root.Transform.Find(UINames.VideoOverlay)?.GameObject;
        Mark(video, UINames.VideoCloseButton, KeyRole.Back);
        Mark(video, UINames.CollectButton, KeyRole.Main | KeyRole.Back);
        // Every dialog's close button, wherever it is built.
        var stack = new Stack<Transform>([root.Transform]);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            foreach (var c in t.Children) stack.Push(c);
            if (t.GameObject.Name == UINames.CloseButton && t.GameObject.GetComponent<Button>() != null && t.GameObject.GetComponent<KeyShortcut>() == null)
                t.GameObject.AddComponent<KeyShortcut>(k => k.role = KeyRole.Main | KeyRole.Back);
        }
        root.AddComponent<ScreenKeys>(k => k.pause = root.GetComponent<PauseMenu>());
    }

    // ------------------------------------------------------------ previews

    /// <summary>One screen alone over a plain backdrop, with a bus, a coin manager and the settings it reads.</summary>
    private static void BuildPreview(string name)
    {
        new GameObject("Events").AddComponent<Vexa.Events.Events>();
        // The promotion catalogue and its cached videos, for the promotion window and the rewarded videos' clips.
        Vexa.Content.Services.DeviceServicesContent.EnsureRunServices();
        // The catalogue's settings, so that the upgrade buttons show their real prices, and the hats.
        if (GameSettings.instance == null)
            new GameObject("GameSettings").AddComponent<GameSettings>(s =>
            {
                s.catalogueFile = ContentRegistry.CataloguePath;
                Vexa.Content.Hats.HatContent.Author(s);
            });
        new GameObject("CoinsManager").AddComponent<CoinsManager>();
        new GameObject("ADsManager").AddComponent<ADsManager>();
        var backdrop = new GameObject("Backdrop");
        backdrop.AddComponent<Canvas>(c => c.SortOrder = 0);
        var sky = Fill("Sky", backdrop);
        Paint(sky, Color.FromHex("#6FB7F2"));
        Paint(Fill("Ground", backdrop, 0, 0, 0, 1100), Color.FromHex("#5BBF6A"));
        Paint(Centered("Road", backdrop, Bottom, new Vector2(0, 400), new Vector2(560, 820)), Color.FromHex("#4A4E63"));
        var ui = Build();
        ui.GameObject.AddComponent<PreviewDriver>(p => p.screen = name);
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
            case "UI.Settings": ui.levelStart!.Transform.Find(UINames.SettingsDialog)!.GameObject.SetActive(true); break;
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
            case "UI.Fail":
                ui.OnStartLevel();
                // The usual reason: the race was lost in second place.
                GetComponent<LevelFailReasonUI>()?.OnPlayerFinish(new eOnPlayerFinish { Number = 1 });
                Vexa.Events.Events.SetEvent<eOnLevelFail>();
                break;
            case "UI.Garage": ui.OnGarageStart(); break;
            case "UI.Chest": ui.chest!.SetActive(true); break;
            case "UI.Prize": ui.OpenGetPrize(); break;
            case "UI.Video": StartRoutine(PlayVideo()); break;
            case "UI.Promotion": Transform.Find(UINames.Promotion)!.GameObject.SetActive(true); break;
        }
    }

    /// <summary>Shows a rewarded video as soon as the ad service has one ready.</summary>
    private static System.Collections.IEnumerator PlayVideo()
    {
        yield return new WaitUntil(() => ADsManager.Instance is { } ads && ads.RewardedAdUnits.Any(ads.IsLoaded));
        AdsAdapter.ShowRewarded(null);
    }
}
