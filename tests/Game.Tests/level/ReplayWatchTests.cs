/*
 * Records one autopiloted level, then plays the record back in a second fixture as a watched
 * replay. The playback must hide the start screen, show its label while the race runs, and react
 * to one injected press: escape or a tap rushes to the end, another key changes nothing. Whichever
 * way it gets there, the last report line must equal the recorded result.
 */
using Vexa.Content;
using Vexa.Content.Autoplay;
using Vexa.Content.Replay;
using Vexa.Engine;
using Vexa.Testing;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.Level;

/// <summary>A replay as someone watching it in the window sees it: from the race on, labelled, and ended at will.</summary>
public sealed class ReplayWatchTests
{
    /// <summary>The bot's first level, recorded.</summary>
    private static ReplayRecord Record()
    {
        // This fixture is disposed on return, before the watching one is created, so only the
        // record passes between the two runs.
        using var f = new HeadlessFixture(withContent: true);
        var report = AutoplayContent.Attach(f.Runtime, autopilot: true, levels: 1, seed: 1);
        report.Output = TextWriter.Null;
        var recorder = ReplayContent.Attach(f.Runtime);
        f.LoadScene(ContentRegistry.FirstScene);
        f.Until(() => report.ResultsWritten >= 1, 60 * 320, "the result");
        return recorder.LastRun!;
    }

    [Theory]
    [InlineData("escape", true)]
    [InlineData("tap", true)]
    [InlineData("another key", false)]
    public void A_watched_replay_skips_the_start_screen_shows_its_label_and_escape_or_a_tap_skips_to_the_recorded_result(string press, bool ends)
    {
        var record = Record();
        using var f = new HeadlessFixture(withContent: true);
        // With the autopilot off and a seed other than the recorded 1, a matching result has to
        // come from the tape and not from the bot repeating its race.
        var report = AutoplayContent.Attach(f.Runtime, autopilot: false, levels: 0, seed: 99);
        report.Output = TextWriter.Null;
        var recorder = ReplayContent.Attach(f.Runtime, recording: false);
        recorder.watched = true;
        var badge = recorder.GetComponent<ReplayBadge>()!;
        var app = f.Runtime.App;
        f.LoadScene(ContentRegistry.FirstScene);
        recorder.Play(record, returnToLive: false, now: true);
        var tape = recorder.PlayingTape!;
        bool raceShown = false;
        // Subscribed before the first frame is stepped, so the start of the race cannot slip by
        // unnoticed.
        Bus.Subscribe<eOnStartLevel>(() => raceShown = true);

        f.Step("the start screen", () => f.Frames(1));
        // Fast-forwarding is on but not shown as such; the later skip by the viewer differs in
        // that both flags are true.
        f.Check("is skipped unseen", () => app.FastForward && !app.FastForwardShown);
        f.Check("under the label", () => badge.view!.ActiveSelf && badge.hint!.GetComponent<Text>()!.Content == ReplayBadge.HintText);
        f.UntilStep("the recorded tap and the opening start the race", () => raceShown, 60 * 20);
        f.FramesStep("the race is seen", 60);
        f.Check("as it plays", () => !app.FastForward && !recorder.SkippingAhead && badge.view!.ActiveSelf);

        f.Step("someone watching presses " + press, () =>
        {
            if (press == "escape") Input.InjectKey(Key.Escape);
            else if (press == "tap") { Input.InjectPointerDown(200, 300); Input.InjectPointerUp(200, 300); }
            else Input.InjectKey(Key.Space);
            // One frame lets the game read the injected input before the checks look at its
            // effect.
            f.Frames(1);
        });
        f.Check(ends ? "the rest rushes by" : "nothing changes", () => app.FastForward == ends && app.FastForwardShown == ends && recorder.SkippingAhead == ends);
        f.Check("the label says which", () => badge.hint!.GetComponent<Text>()!.Content == (ends ? ReplayBadge.SkipText : ReplayBadge.HintText));

        // The limit is the whole tape plus one frame, enough even at normal speed when the press
        // skipped nothing.
        f.UntilStep("the run's last frame", () => tape.Finished, record.FrameCount + 1);
        f.Check("it ends with the recorded result", () => report.Lines.LastOrDefault() == record.Result.Line, () => report.Lines.LastOrDefault() ?? "no result");
        f.FramesStep("the frame after", 1);
        f.Check("plays on unskipped and unlabelled", () => !app.FastForward && !app.FastForwardShown && !badge.view!.ActiveSelf);
    }
}
