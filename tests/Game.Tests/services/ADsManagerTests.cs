/*
 * Tests rewarded ads from the settings to the reward callback, with a recording mediation service
 * in place of a real one. ADsManager starts the service and requests its units, and
 * AdsAdapter.ShowRewarded hands the manager a callback and asks for a video. The tests then raise
 * the service's reports by hand through Sdk: loaded, rewarded, closed or failed. Sdk.Calls keeps
 * what the manager asked of the service, in order, and most checks compare against it. xUnit
 * creates the class anew for each test, so each one has its own fixture.
 */
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Services;

public sealed class ADsManagerTests : IDisposable
{
    /// <summary>
    /// Two well-formed units of 32 lower-case hexadecimal characters. Tests that use both list A
    /// first, which matters because the first usable unit is the one shown.
    /// </summary>
    private const string A = "0123456789abcdef0123456789abcdef";
    private const string B = "fedcba9876543210fedcba9876543210";

    private readonly HeadlessFixture _f = new();
    private RecordingAdMediation Sdk => _f.Ads;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds a manager whose units come straight from the arguments instead of the settings file.
    /// Service answers a test needs at start, such as consent, must be set on Sdk before this call.
    /// </summary>
    private ADsManager Manager(params string[] units)
    {
        var m = _f.Build(() => new GameObject("ADsManager").AddComponent<ADsManager>(a => a.settings = new AdSettings { RewardedAdUnits = units }));
        _f.Frames(1); // starts it
        return m;
    }

    [Fact]
    public void Starting_loads_the_plugins_and_asks_for_every_unit_anonymously()
    {
        var m = Manager(A, B);
        Assert.True(m.AdsInit);
        // The order is part of the check: initialization with the first unit, the plugins with the
        // full list, then one request per unit.
        Assert.Equal([$"initialize {A}", $"plugins {A},{B}", $"request {A} lat=99999 lon=99999", $"request {B} lat=99999 lon=99999"], Sdk.Calls);
        Assert.Same(m, ADsManager.Instance);
    }

    [Fact]
    public void A_show_request_before_the_service_starts_is_dropped_and_a_later_reward_does_not_run_it()
    {
        // Holds the service in its starting state until ReportInitialized is called, so the show
        // request below arrives too early.
        Sdk.InitializeAtOnce = false;
        var m = Manager(A);
        int rewards = 0;
        AdsAdapter.ShowRewarded(() => rewards++);
        Assert.False(m.AdsInit);
        // The early callback was not stored, so the reward raised further down finds nothing to
        // run.
        Assert.Null(m.GetReward);

        Sdk.ReportInitialized();
        Sdk.Load(A);
        Sdk.Reward(A);
        Assert.Equal(0, rewards);
        Assert.Empty(Sdk.CallsOf("show"));
    }

    [Fact]
    public void Two_show_requests_before_the_reward_run_only_the_second_callback()
    {
        Manager(A);
        Sdk.Load(A);
        var ran = new List<string>();
        AdsAdapter.ShowRewarded(() => ran.Add("first"));
        // The manager holds one pending callback, so this request replaces the first one's.
        AdsAdapter.ShowRewarded(() => ran.Add("second"));
        Sdk.Reward(A);
        Assert.Equal(["second"], ran);
    }

    [Fact]
    public void A_reward_reported_twice_runs_the_same_callback_twice()
    {
        Manager(A);
        Sdk.Load(A);
        int rewards = 0;
        AdsAdapter.ShowRewarded(() => rewards++);
        Sdk.Reward(A);
        // A reward does not clear the stored callback, so a second report runs it again and the
        // count reaches 2.
        Sdk.Reward(A);
        Assert.Equal(2, rewards);
    }

    [Theory]
    // loaded flag and service readiness of each unit, and the unit shown (none: nothing is shown)
    [InlineData(true, true, true, true, A)]
    [InlineData(true, false, true, true, B)]
    [InlineData(false, false, true, true, B)]
    [InlineData(false, true, true, true, B)]   // ready at the service but never reported loaded
    [InlineData(true, false, true, false, null)]
    [InlineData(false, false, false, true, null)]
    public void The_first_unit_both_loaded_and_ready_is_shown(bool aLoaded, bool aReady, bool bLoaded, bool bReady, string? shown)
    {
        var m = Manager(A, B);
        // AdLoaded sets only the manager's own flag and SetReady only the service's answer, so
        // each row can make the two disagree. In the second row A is loaded but not ready, so the
        // choice moves on to B.
        if (aLoaded) m.AdLoaded(A);
        if (bLoaded) m.AdLoaded(B);
        Sdk.SetReady(A, aReady);
        Sdk.SetReady(B, bReady);
        int rewards = 0;
        AdsAdapter.ShowRewarded(() => rewards++);
        Assert.Equal(shown == null ? [] : new[] { $"show {shown}" }, Sdk.CallsOf("show"));
        Sdk.Reward(shown ?? A);
        // With nothing shown the callback still waits; the caller relies only on the reward report.
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void After_a_close_only_units_without_a_loaded_video_are_asked_for_again()
    {
        Manager(A, B);
        Sdk.Load(A);
        Sdk.Load(B);
        AdsAdapter.ShowRewarded(() => { });
        Assert.Equal([$"show {A}"], Sdk.CallsOf("show"));
        int before = Sdk.Calls.Count;
        // The dismissal clears A's loaded mark, so the close finds A without a video and requests
        // it. B is still loaded and is left alone.
        Sdk.Close(A); // dismissed, then closed
        Assert.Equal([$"request {A} lat=99999 lon=99999"], Sdk.Calls.Skip(before));

        // A close reported while the unit is still marked loaded asks for nothing.
        before = Sdk.Calls.Count;
        Sdk.Load(A);
        // Only the close is reported, with no dismissal before it, so A keeps its loaded mark.
        Sdk.ReportClosed(A);
        Assert.Empty(Sdk.Calls.Skip(before));
    }

    [Fact]
    public void Impressions_are_logged_with_their_json_and_rewards_and_consent_are_kept()
    {
        Sdk.CanCollectPersonalInfo = true;
        Sdk.CurrentConsentStatus = ConsentStatus.Consented;
        Sdk.IsGdprApplicable = true;
        var m = Manager(A);
        Assert.True(m.CanCollectPersonalInfo);
        Assert.Equal(ConsentStatus.Consented, m.CurrentConsentStatus);
        Assert.False(m.ShouldShowConsentDialog);
        Assert.True(m.IsGdprApplicable);

        Sdk.Load(A);
        Assert.Equal([new AdReward("reward", 1)], m.RewardsOf(A));
        // A null list replaces the rewards stored by the load, and RewardsOf then gives null
        // rather than an empty list.
        m.LoadAvailableRewards(A, null);
        Assert.Null(m.RewardsOf(A));

        // A request without a callback still shows the video, and the impression is logged once.
        AdsAdapter.ShowRewarded(null);
        var line = Assert.Single(_f.InfoLines, l => l.StartsWith("Impression tracked for "));
        Assert.StartsWith($"Impression tracked for {A} with impression data: {{\"adUnitId\":\"{A}\"", line);
    }

    /// <summary>
    /// Each of the first five rows breaks one rule: upper-case letters, 31 characters, 33
    /// characters, a letter past f, and a leading space that brings 31 characters up to 32.
    /// </summary>
    [Theory]
    [InlineData("0123456789ABCDEF0123456789abcdef")]
    [InlineData("0123456789abcdef0123456789abcde")]
    [InlineData("0123456789abcdef0123456789abcdef0")]
    [InlineData("0123456789abcdefg123456789abcdef")]
    [InlineData(" 0123456789abcdef0123456789abcde")]
    [InlineData("")]
    public void A_malformed_unit_is_one_error_line_and_is_skipped(string bad)
    {
        _f.ExpectError("is not 32 lower-case hexadecimal characters");
        var m = Manager(bad, A);
        // The good unit after the bad one is kept and requested, so one bad entry does not spoil
        // the list.
        Assert.Equal([A], m.RewardedAdUnits);
        Assert.Single(_f.ErrorLines);
        Assert.Equal([$"request {A} lat=99999 lon=99999"], Sdk.CallsOf("request"));
    }

    [Fact]
    public void The_started_manager_outlives_scene_loads_and_keeps_its_loaded_videos()
    {
        int builds = 0;
        _f.Runtime.Scenes.Register("AdsLevel", () =>
        {
            builds++;
            new GameObject("ADsManager").AddComponent<ADsManager>(a => a.settings = new AdSettings { RewardedAdUnits = [A] });
        });
        _f.LoadScene("AdsLevel");
        _f.Frames(1);
        var first = ADsManager.Instance!;
        Sdk.Load(A);

        _f.LoadScene("AdsLevel");
        _f.Frames(2);
        // The scene really was built twice, so a second manager was created; the checks below show
        // that the first one stayed and the newcomer is gone.
        Assert.Equal(2, builds);
        Assert.Same(first, ADsManager.Instance);
        Assert.Single(_f.Runtime.FindAll<ADsManager>());
        Assert.True(first.IsLoaded(A));
        // The service was started once; the new level asked for nothing that is already loaded.
        Assert.Single(Sdk.CallsOf("plugins"));
        Assert.Single(Sdk.CallsOf("request"));

        int rewards = 0;
        AdsAdapter.ShowRewarded(() => rewards++);
        Sdk.Reward(A);
        Assert.Equal(1, rewards);
    }

    /// <summary>
    /// A valid section supplies its own unit. A fillRate of 2 rejects the whole section, so its
    /// good unit is lost too and the built-in one is used with an error line. A missing section
    /// gives the same built-in unit silently.
    /// </summary>
    [Theory]
    [InlineData("{ \"ads\": { \"rewardedAdUnits\": [\"" + B + "\"] } }", B, null)]
    [InlineData("{ \"ads\": { \"rewardedAdUnits\": [\"" + B + "\"], \"fillRate\": 2 } }", "5c1e8f3a9d7b42e6a0f4c2b8e91d7a63", "Settings section 'ads' is invalid")]
    [InlineData("{ }", "5c1e8f3a9d7b42e6a0f4c2b8e91d7a63", null)]
    public void The_ad_units_come_from_the_settings_files_ads_section(string json, string unit, string? error)
    {
        if (error != null) _f.ExpectError(error);
        // The settings are registered before the manager is built, because this manager is given
        // none directly and takes its units from the service.
        _f.Runtime.Services.Set<IServiceSettings>(ServiceSettings.FromJson(json, _f.Runtime.Log));
        var m = _f.Build(() => new GameObject("ADsManager").AddComponent<ADsManager>());
        _f.Frames(1);
        Assert.Equal([unit], m.RewardedAdUnits);
        Assert.Equal(error == null ? 0 : 1, _f.ErrorLines.Count());
    }

    [Fact]
    public void A_malformed_unit_is_reported_once_per_run_not_once_per_level()
    {
        _f.ExpectError("is not 32 lower-case hexadecimal characters");
        _f.Runtime.Scenes.Register("AdsLevel", () =>
            new GameObject("ADsManager").AddComponent<ADsManager>(a => a.settings = new AdSettings { RewardedAdUnits = ["bad\nunit", A] }));
        for (int level = 0; level < 3; level++)
        {
            _f.LoadScene("AdsLevel");
            _f.Frames(2);
        }
        // Three level loads leave one line. The line break inside the unit is printed as a
        // question mark, which keeps the message on a single line.
        Assert.Equal(["Rewarded ad unit 'bad?unit' is not 32 lower-case hexadecimal characters; it is skipped"], _f.ErrorLines);
    }

    [Fact]
    public void A_unit_whose_load_failed_is_asked_for_again_when_the_next_level_loads()
    {
        _f.Runtime.Scenes.Register("AdsLevel", () =>
            new GameObject("ADsManager").AddComponent<ADsManager>(a => a.settings = new AdSettings { RewardedAdUnits = [A] }));
        _f.LoadScene("AdsLevel");
        _f.Frames(1);
        Sdk.FailLoad(A);
        Assert.Contains($"Rewarded video for {A} did not load: no fill", _f.InfoLines);
        _f.LoadScene("AdsLevel");
        _f.Frames(2);
        // One request comes from the first start and one from the second load; the failure itself
        // triggers none.
        Assert.Equal(2, Sdk.CallsOf("request").Count());
    }

    [Fact]
    public void Without_a_manager_a_show_request_does_nothing()
    {
        int rewards = 0;
        AdsAdapter.ShowRewarded(() => rewards++);
        // With no manager, nothing stored the callback and nothing started the service, so this
        // reward reaches nobody and the call list stays empty.
        Sdk.Reward(A);
        Assert.Equal(0, rewards);
        Assert.Empty(Sdk.Calls);
    }
}
