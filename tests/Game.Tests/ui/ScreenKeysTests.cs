/*
 * Plays keys and same-frame clicks against the loaded Canyon scene with its real content. The
 * tests load the scene, let it settle for five frames, then alternate named steps, frame runs and
 * checks, so a failure names the stage it happened in. Objects are looked up from the runtime when
 * needed, since a reload replaces the scene's objects. Between them the tests cover starting,
 * pausing, quitting, restarting, the steering hint and closing dialogs.
 */
using System.Numerics;
using Vexa.Content.UI;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.ui;

/// <summary>Keys and quick clicks on the screens of a real location scene.</summary>
public sealed class ScreenKeysTests
{
    /// <summary>
    /// Looks the manager up on each call, so using it after a reload gives the new scene's manager.
    /// </summary>
    private static UIManager Ui(HeadlessFixture f) => f.Runtime.FindFirst<UIManager>()!;

    /// <summary>
    /// Gives the screen position of a named control at any depth, for injecting pointers there. The
    /// object must exist and carry a UIRect, or the lookup throws.
    /// </summary>
    private static Vector2 CentreOf(GameObject screen, string name) =>
        screen.Transform.FindDeep(name)!.GameObject.GetComponent<UIRect>()!.ScreenRect.Center;

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void The_main_key_starts_the_race_and_escape_pauses_it_with_the_clock_stopped(Key main)
    {
        using var f = new HeadlessFixture(withContent: true, persistent: true);
        f.LoadScene("Canyon");
        f.FramesStep("settle", 5);
        var ui = Ui(f);
        // Press and release are injected together, before any frame runs, so the key must register
        // even though it is never held across a frame.
        f.Step("press the main key", () => { Input.InjectKey(main); Input.InjectKey(main, false); });
        f.FramesStep("one frame", 2);
        f.Check("the race screen shows", () => ui.inGame!.ActiveSelf && !ui.levelStart!.ActiveSelf);
        f.FramesStep("race a little", 60);
        var menu = f.Runtime.FindFirst<PauseMenu>()!;
        float before = 0; long steps = 0;
        f.Step("press escape", () => { Input.InjectKey(Key.Escape); Input.InjectKey(Key.Escape, false); });
        f.FramesStep("paused frame", 1);
        // The clock is noted one frame after the key, once the pause has taken hold; noting it
        // earlier would count that last running frame.
        f.Step("note the clock", () => { before = Time.GameTime; steps = f.Runtime.Clock.StepCount; });
        // Frames keep running for two seconds' worth while paused, which gives a clock that had
        // not stopped time to drift.
        f.FramesStep("wait paused", 120);
        f.Check("paused with the card shown", () => menu.IsPaused && menu.card!.ActiveInHierarchy);
        // Exact equality is meant here: a stopped clock adds nothing, so even one small step must
        // fail the check.
        f.Check("the game clock and physics stood still", () => Time.GameTime == before && f.Runtime.Clock.StepCount == steps,
            () => $"time {before} -> {Time.GameTime}, steps {steps} -> {f.Runtime.Clock.StepCount}");
        f.Step("escape again resumes", () => { Input.InjectKey(Key.Escape); Input.InjectKey(Key.Escape, false); });
        f.FramesStep("run on", 10);
        // Besides the flags, time must have moved on and the scale be back at exactly 1.
        f.Check("running again", () => !menu.IsPaused && !menu.card!.ActiveInHierarchy && Time.GameTime > before && Time.TimeScale == 1f);
    }

    [Fact]
    public void Pause_card_quit_and_restart_reload_the_level_with_the_clock_running()
    {
        using var f = new HeadlessFixture(withContent: true, persistent: true);
        f.LoadScene("Canyon");
        f.FramesStep("settle", 5);
        // Starts the race by direct call, as key handling is not the subject here.
        f.Step("start", () => Ui(f).OnStartLevel());
        f.FramesStep("race", 30);
        f.Step("pause", () => f.Runtime.FindFirst<PauseMenu>()!.Pause());
        f.FramesStep("paused", 5);
        f.Step("quit", () => f.Runtime.FindFirst<PauseMenu>()!.QuitToStart());
        f.FramesStep("reload", 3);
        // The manager is fetched again because the level was reloaded. The scale is checked too,
        // as a pause carried over the reload would leave the new level frozen.
        f.Check("back on the start screen with the clock running", () => Ui(f).levelStart!.ActiveSelf && Time.TimeScale == 1f);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_is_a_tap_on_the_start_screen_and_on_restart()
    {
        using var f = new HeadlessFixture(withContent: true, persistent: true);
        f.LoadScene("Canyon");
        f.FramesStep("settle", 5);
        var ui = Ui(f);
        var p = CentreOf(ui.levelStart!, UINames.TapToPlay);
        // Both halves of the click arrive before the frame, so neither may overwrite the other.
        f.Step("click in one frame", () => { Input.InjectPointerDown(p); Input.InjectPointerUp(p); });
        f.FramesStep("one frame", 1);
        f.Check("the race started", () => ui.inGame!.ActiveSelf);
        f.FramesStep("race", 20);
        // The position is read after the race has started, when the race screen is showing and
        // laid out.
        var r = CentreOf(ui.inGame!, UINames.RestartButton);
        bool restarted = false;
        // Subscribed just before the click, so an earlier restart event could not satisfy the
        // check.
        Vexa.Events.Events.Subscribe<eOnRestartLevel>(() => restarted = true);
        f.Step("click restart in one frame", () => { Input.InjectPointerDown(r); Input.InjectPointerUp(r); });
        f.FramesStep("one frame", 1);
        f.Check("restart was pressed", () => restarted);
    }

    [Fact]
    public void The_steering_hint_goes_away_on_a_steering_key()
    {
        using var f = new HeadlessFixture(withContent: true, persistent: true);
        f.LoadScene("Canyon");
        f.FramesStep("settle", 5);
        var ui = Ui(f);
        f.Step("start", () => ui.OnStartLevel());
        f.FramesStep("race", 5);
        var hint = ui.inGame!.Transform.FindDeep(UINames.Tutorial)!.GameObject;
        f.Check("the hint shows", () => hint.ActiveSelf);
        // The key goes down and stays down for three frames, unlike the quick presses above,
        // because steering reads a held key.
        f.Step("hold the right arrow", () => Input.InjectKey(Key.RightArrow));
        f.FramesStep("steer", 3);
        f.Step("release", () => Input.InjectKey(Key.RightArrow, false));
        f.Check("the hint is gone", () => !hint.ActiveSelf);
    }

    [Fact]
    public void Escape_closes_the_dialog_on_top_and_space_presses_its_main_button()
    {
        using var f = new HeadlessFixture(withContent: true, persistent: true);
        f.LoadScene("Canyon");
        f.FramesStep("settle", 5);
        var ui = Ui(f);
        var settings = ui.levelStart!.Transform.FindDeep(UINames.SettingsDialog)!.GameObject;
        // Opened directly on top of the start screen, which stays active beneath it.
        f.Step("open the settings", () => settings.SetActive(true));
        f.Step("escape", () => { Input.InjectKey(Key.Escape); Input.InjectKey(Key.Escape, false); });
        f.FramesStep("a frame", 2);
        // Escape must stop at the dialog: the start screen stays and no race begins.
        f.Check("the settings closed, still on the start screen", () => !settings.ActiveSelf && ui.levelStart.ActiveSelf && !ui.inGame!.ActiveSelf);
        f.Step("open the garage", () => ui.OnGarageStart());
        f.Step("space", () => { Input.InjectKey(Key.Space); Input.InjectKey(Key.Space, false); });
        f.FramesStep("a frame", 2);
        // Space also starts a race from the start screen, so this checks that the garage takes the
        // key and does not pass it on.
        f.Check("the garage closed and the race did not start", () => !ui.garage!.ActiveSelf && !ui.inGame!.ActiveSelf);
    }
}
