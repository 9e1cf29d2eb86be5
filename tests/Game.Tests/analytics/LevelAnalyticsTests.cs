/*
 * Checks what the game reports to its analytics and attribution services by driving the real
 * components in a headless engine and reading the recording services back. The level tests raise
 * game events on the static bus, let `LevelAnalytics` turn them into service calls, and compare
 * the flattened list, order included. The bus and the component must exist and have run a frame
 * before the first event is raised. The attribution and bootstrap tests instead count calls across
 * creation, frames and pause changes.
 */
using Vexa.Engine;
using Bus = Vexa.Events.Events;
using Vexa.Testing;

namespace Vexa.Tests.Analytics;

public class LevelAnalyticsTests
{
    /// <summary>
    /// The fixture is handed over undisposed, so each caller binds it to a `using` variable that
    /// ends it with the test.
    /// </summary>
    private static (HeadlessFixture Fx, RecordingAnalytics Analytics) Rig()
    {
        var fx = new HeadlessFixture();
        fx.Build(() =>
        {
            fx.Object("Events").AddComponent<Bus>();
            return fx.Object("LevelAnalytics").AddComponent<LevelAnalytics>();
        });
        // One frame runs here so that both components are past their start-up before a test raises
        // an event.
        fx.Frames(1);
        return (fx, (RecordingAnalytics)fx.Runtime.Services.Get<IAnalytics>());
    }

    /// <summary>
    /// Builds a new list on each call, so a result taken earlier does not grow with later events.
    /// </summary>
    private static List<string> Sent(RecordingAnalytics a) => a.Events.Select(e => $"{e.Kind} {e.Name} {e.Value}").ToList();

    [Fact]
    public void First_level_won_at_the_first_try_completes_with_score_zero()
    {
        var (fx, analytics) = Rig();
        using var _ = fx;
        // No level is set here: the expected `Level1` relies on `CurrentLevel` starting at 0, as
        // reported numbers are one higher than the stored index.
        Bus.SetEvent<eOnStartLevel>();
        Bus.SetEvent<eOnLevelDone>();
        Assert.Equal(
            ["progression:start Level1 0", "progression:complete Level1 0", "design merges_per_level1 0", "design got_key_on_level1 0"],
            Sent(analytics));
        Assert.Contains("NewDesignEvent => merges_per_level1: 0", fx.InfoLines);
    }

    [Fact]
    public void Two_fails_then_a_win_complete_with_score_two_and_keys_counted_per_start()
    {
        var (fx, analytics) = Rig();
        using var _ = fx;
        PlayerData.CurrentLevel = 4;
        Bus.SetEvent<eOnStartLevel>();
        Bus.SetEvent<eOnLevelFail>();
        Bus.SetEvent<eOnStartLevel>();
        Bus.SetEvent<eOnLevelKey>();
        Bus.SetEvent<eOnLevelFail>();
        Bus.SetEvent<eOnStartLevel>();
        Bus.SetEvent<eOnLevelKey>();
        Bus.SetEvent<eOnLevelDone>();
        // The complete event carries the failed tries before the win, here 2. Two keys were picked
        // up, but each start begins the key count anew, so only the one after the third start is
        // reported: 1.
        Assert.Equal(
            ["progression:start Level5 0", "progression:fail Level5 0", "progression:start Level5 0", "progression:fail Level5 0",
             "progression:start Level5 0", "progression:complete Level5 2", "design merges_per_level5 0", "design got_key_on_level5 1"],
            Sent(analytics));
    }

    [Fact]
    public void A_lost_race_whose_controller_fails_twice_reports_one_fail()
    {
        var (fx, analytics) = Rig();
        using var _ = fx;
        var controller = fx.Build(() => fx.Object("LevelController").AddComponent<LevelController>());
        fx.Frames(1);
        Bus.SetEvent<eOnStartLevel>();
        // A crash during the fail wait, then the frozen player's crash watch: the controller fails twice.
        controller.OnCrashPlayer();
        // The second call must add nothing, neither another fail nor another place.
        controller.OnCrashPlayer();
        // The controller fixed the place at the crash (no standings here: first), and it goes out with the fail.
        Assert.Equal(["progression:start Level1 0", "progression:fail Level1 0", "design race_place_level1 1"], Sent(analytics));
    }

    [Theory]
    [InlineData(true, new string[0])]
    [InlineData(false, new[] { "design players_with_no_sound 0" })]
    public void Sound_switched_off_is_reported_switched_on_is_not(bool soundsOnAfter, string[] expected)
    {
        var (fx, analytics) = Rig();
        using var _ = fx;
        PlayerData.Sounds = soundsOnAfter;
        // `IsDisable` is the inverse of the stored setting, so both are set to agree, as `true`
        // stored goes with `false` sent.
        Bus.SetEvent(new eOnSoundsSettings { IsDisable = !soundsOnAfter });
        Assert.Equal(expected, Sent(analytics));
    }

    [Fact]
    public void Design_counters_keep_their_exact_names()
    {
        var (fx, analytics) = Rig();
        using var _ = fx;
        PlayerData.CurrentLevel = 2;
        Prefs.SetInt("OpenSkinIdx3", 1);
        Prefs.SetInt("OpenSkinIdx11", 1);
        // An entry holding 2 is not counted as unlocked: indexes 3 and 11 hold 1, which gives the
        // expected `skins_unlocked 2`.
        Prefs.SetInt("OpenSkinIdx5", 2);
        Bus.SetEvent(new eOnRewardedButton { Placement = "x3" });
        Bus.SetEvent<eOnSkipLevel>();
        Bus.SetEvent<eOnOpenEventsDialog>();
        Bus.SetEvent(new eOnSkinSelected { SkinIndx = 3 });
        // The doubled space after `skipped_level3` is intended: the event name itself ends in a
        // space, and `Sent` adds another before the value. Index 2 is reported as level 3, in the
        // name or as the value.
        Assert.Equal(
            ["design offers_accepted x3 3", "design skipped_level3  0", "design event_dialog_open 3", "design skins_unlocked 2"],
            Sent(analytics));
    }

    [Fact]
    public void The_restart_count_lasts_across_scene_loads_of_one_run()
    {
        var (fx, analytics) = Rig();
        using var _ = fx;
        Bus.SetEvent<eOnStartLevel>();
        Bus.SetEvent<eOnLevelFail>();
        // A reload: a new bus and a new analytics component; the static counters carry over.
        foreach (var root in fx.Runtime.SceneRoots.ToArray()) fx.Runtime.DestroyNow(root);
        fx.Frames(1);
        fx.Build(() =>
        {
            fx.Object("Events").AddComponent<Bus>();
            return fx.Object("LevelAnalytics").AddComponent<LevelAnalytics>();
        });
        fx.Frames(1);
        // Drops the start and fail recorded before the reload, so that index 1 below is the
        // complete event of the second try. Its score of 1 is the fail from before the reload.
        analytics.Clear();
        Bus.SetEvent<eOnStartLevel>();
        Bus.SetEvent<eOnLevelDone>();
        Assert.Equal("progression:complete Level1 1", Sent(analytics)[1]);
    }
}

public class AttributionServiceTests
{
    [Fact]
    public void Connects_once_per_foreground_period_with_the_opt_ins_in_order()
    {
        using var fx = new HeadlessFixture();
        // The settings go in before any `AttributionService` is built, because the service
        // connects as soon as it is created.
        fx.Runtime.Services.Set<IServiceSettings>(ServiceSettings.FromJson("""{ "attribution": { "apiKey": "QZ7KD2MWLR5TBN8XCV3HJP6GYF4SAE9U" } }"""));
        var attribution = (RecordingAttribution)fx.Runtime.Services.Get<IAttribution>();
        fx.Step("created", () => fx.Build(() => fx.Object("A").AddComponent<AttributionService>()));
        fx.Check("one connect after the six opt-ins, when created", () => attribution.Calls.Select(c => c.Call + ":" + c.Value).SequenceEqual(
            ["opt_in:ip_address", "opt_in:advertising_id", "opt_in:developer_device_id", "opt_in:limit_ad_tracking", "opt_in:referrer", "opt_in:iad", "connect:"]),
            () => string.Join(", ", attribution.Calls));
        // The connected state is static, so a second instance sees the first one's connection and
        // does not connect again.
        fx.Step("second service in the same period", () => fx.Build(() => fx.Object("B").AddComponent<AttributionService>()));
        fx.FramesStep("it runs", 1);
        fx.Check("still one connect", () => attribution.Connects == 1);
        fx.Step("background", () => fx.Runtime.SetPaused(true));
        // Pausing clears the connected state without a new call; resuming then raises the count
        // from 1 to 2.
        fx.Check("not connected in the background", () => !AttributionService.IsConnected && attribution.Connects == 1);
        fx.Step("foreground", () => fx.Runtime.SetPaused(false));
        fx.Check("connected again, once", () => AttributionService.IsConnected && attribution.Connects == 2);
        // Also requires the masked form, four leading characters and asterisks, so a log that
        // omits the key altogether would fail too.
        fx.Check("the key is never logged in full", () => fx.Lines.All(l => !l.Text.Contains("QZ7KD2MWLR5TBN8XCV3HJP6GYF4SAE9U")) && fx.InfoLines.Any(l => l.Contains("QZ7K****")));
    }
}

public class AnalyticsBootstrapTests
{
    [Fact]
    public void Initialises_analytics_and_links_the_ad_impressions_when_created()
    {
        using var fx = new HeadlessFixture();
        var analytics = (RecordingAnalytics)fx.Runtime.Services.Get<IAnalytics>();
        fx.Build(() => fx.Object("Services").AddComponent<AnalyticsBootstrap>());
        // Checked before any frame has run, which ties both calls to creation; the repeat after
        // two frames shows that running does not add more.
        Assert.Equal((1, 1), (analytics.Initialized, analytics.ImpressionSubscriptions));
        fx.Frames(2);
        Assert.Equal((1, 1), (analytics.Initialized, analytics.ImpressionSubscriptions));
    }
}
