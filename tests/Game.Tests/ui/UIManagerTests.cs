/*
 * Checks how UIManager moves between screens, using a ScreensRig with the real screens. Tests tap
 * controls by path, raise bus events or call the manager's methods, then compare which screens are
 * shown and which events the rig recorded, in order. PlayerData holds the coin balance outside the
 * rig's own objects, so the coin tests set it before they start a race.
 */
using Vexa.Content.UI;
using Vexa.Engine;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.UI;

public sealed class UIManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each test case, so each one starts with its own scene
    /// and an empty Raised list.
    /// </summary>
    private readonly ScreensRig _r = new();

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// The expected true/false lists match these screens by position, so a change of order here
    /// must be made there too. Being a property, it reads the fields of the current UI, even after
    /// a reload has replaced it.
    /// </summary>
    private GameObject?[] AllScreens =>
        [_r.UI.levelStart, _r.UI.inGame, _r.UI.levelDone, _r.UI.levelFail, _r.UI.garage, _r.UI.chest, _r.UI.getPrize, _r.UI.debugUI];

    [Fact]
    public void A_scene_starts_on_the_start_screen_alone()
    {
        Assert.Equal([true, false, false, false, false, false, false, false], AllScreens.Select(_r.Shown));
    }

    [Fact]
    public void Tapping_the_start_screen_swaps_it_for_the_race_screen_and_starts_the_race()
    {
        _r.Tap("LevelStart/TapToPlay");
        Assert.False(_r.Shown(_r.UI.levelStart));
        Assert.True(_r.Shown(_r.UI.inGame));
        Assert.Equal([nameof(eOnInGameStart)], _r.Raised);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_first_result_of_a_race_counts(bool doneFirst)
    {
        // The race screen must be shown first, because a result that arrives earlier is ignored.
        _r.UI.OnStartLevel();
        // Both results arrive back to back. With doneFirst true, the done event hides the race
        // screen and shows levelDone, and the fail event that follows must not show levelFail as
        // well.
        if (doneFirst) { Bus.SetEvent<eOnLevelDone>(); Bus.SetEvent<eOnLevelFail>(); }
        else { Bus.SetEvent<eOnLevelFail>(); Bus.SetEvent<eOnLevelDone>(); }
        Assert.False(_r.Shown(_r.UI.inGame));
        Assert.Equal(doneFirst, _r.Shown(_r.UI.levelDone));
        Assert.Equal(!doneFirst, _r.Shown(_r.UI.levelFail));
    }

    [Fact]
    public void A_result_before_the_race_screen_was_shown_shows_nothing()
    {
        Bus.SetEvent<eOnLevelDone>();
        Bus.SetEvent<eOnLevelFail>();
        Assert.Equal([true, false, false, false, false, false, false, false], AllScreens.Select(_r.Shown));
    }

    [Fact]
    public void Skip_advances_like_next_and_only_the_skip_control_tells_analytics()
    {
        // Called directly, OnSkipLevel raises eOnNextLevel and no skip event; eOnSkipLevel appears
        // only when the control is tapped below.
        _r.UI.OnSkipLevel();
        _r.UI.OnNextLevel();
        Assert.Equal([nameof(eOnNextLevel), nameof(eOnNextLevel)], _r.Raised);

        _r.Raised.Clear();
        _r.UI.OnStartLevel();
        Bus.SetEvent<eOnLevelFail>();
        // Starting the race has recorded eOnInGameStart, which is dropped so that the list holds
        // only what the tap raises.
        _r.Raised.Clear();
        _r.Tap("LevelFail/Card/Face/SkipButton");
        Assert.Equal([nameof(eOnSkipLevel), nameof(eOnNextLevel)], _r.Raised);
    }

    [Fact]
    public void Restart_hides_the_race_screen_and_reloads_the_scene_once()
    {
        // The level controller answers the restart by loading the same scene.
        Bus.Subscribe<eOnRestartLevel>(() => World.LoadScene(ScreensRig.SceneName));
        _r.UI.OnStartLevel();
        // The build count is taken before the tap, so a single reload gives builds + 1 and a
        // doubled one would give builds + 2.
        int builds = _r.Builds;
        _r.Tap("InGame/RestartButton");
        Assert.Contains(nameof(eOnRestartLevel), _r.Raised);
        Assert.Equal(builds + 1, _r.Builds);
        // The reload ran the scene builder again, so UI now refers to the new manager and these
        // lines check its fresh state.
        Assert.True(_r.Shown(_r.UI.levelStart));
        Assert.False(_r.Shown(_r.UI.inGame));
    }

    [Fact]
    public void Claiming_banks_the_level_coins_once_and_moves_on()
    {
        PlayerData.Coins = 40;
        _r.UI.OnStartLevel();
        Bus.SetEvent(new eOnBonusCoin { Coins = 25 });
        Bus.SetEvent<eOnLevelDone>();
        _r.F.Frames(1);
        Assert.Equal("25", _r.Find($"{UINames.LevelDone}/Card/Face/Reward/Count").GetComponent<Text>()!.Content);
        // Claiming declines the tripling offer; it shows up two seconds after the screen.
        var claim = _r.Find($"{UINames.LevelDone}/Card/Face/{UINames.ClaimButton}");
        // One frame has already run since the result, so this makes 116 frames, about 1.93 s at 60
        // frames a second, just short of the two seconds. The next ten bring it to 2.1 s.
        _r.F.Frames(115);
        Assert.False(claim.ActiveSelf);
        _r.F.Frames(10);
        _r.Tap($"{UINames.LevelDone}/Card/Face/{UINames.ClaimButton}");
        // The 25 level coins join the 40 already owned, and the level count drops to zero, so the
        // same coins cannot be banked again.
        Assert.Equal(65, PlayerData.Coins);
        Assert.Equal(0, _r.Coins.LevelCoins);
        Assert.False(_r.Shown(_r.UI.levelDone));
        Assert.Equal([nameof(eOnInGameStart), nameof(eOnNextLevel)], _r.Raised);
    }

    [Fact]
    public void The_tripling_reward_banks_three_times_and_tells_the_game_it_came_from_a_video()
    {
        PlayerData.Coins = 40;
        _r.UI.OnStartLevel();
        Bus.SetEvent(new eOnBonusCoin { Coins = 25 });
        Bus.SetEvent<eOnLevelDone>();
        _r.Raised.Clear();
        // The reward method is called directly, so no video has to play. It banks 3 x 25 = 75
        // coins and raises the next-level event before the one about the video.
        _r.UI.levelDone!.GetComponent<WinUI>()!.OnGet3X();
        Assert.Equal(40 + 75, PlayerData.Coins);
        Assert.Equal([nameof(eOnNextLevel), nameof(eOnGetCoinsByAds)], _r.Raised);
    }

    /// <summary>
    /// A null open means that the screen has no control to tap here: the prize screen opens through
    /// OpenGetPrize and the chest room is simply activated. A null close stands for OnChestClose.
    /// The prize screen is the one case that must close without raising eOnDialogClose.
    /// </summary>
    [Theory]
    [InlineData("LevelStart/GarageButton", "Garage/Card/Face/CloseButton", "garage", true)]
    [InlineData(null, null, "chest", true)]
    [InlineData(null, "GetPrize/Card/Face/NoThanksButton", "getPrize", false)]
    public void The_garage_chest_room_and_prize_screens_open_and_close(string? open, string? close, string field, bool raisesClose)
    {
        // The screen is looked up by field name, so renaming a field of UIManager breaks this at
        // run time and not at compile time.
        var screen = (GameObject)typeof(UIManager).GetField(field)!.GetValue(_r.UI)!;
        if (open != null) _r.Tap(open);
        else if (field == "getPrize") _r.UI.OpenGetPrize();
        else screen.SetActive(true);
        _r.F.Frames(1);
        Assert.True(_r.Shown(screen));
        if (close != null) _r.Tap(close);
        else _r.UI.OnChestClose();
        Assert.False(_r.Shown(screen));
        Assert.Equal(raisesClose, _r.Raised.Contains(nameof(eOnDialogClose)));
    }

    [Fact]
    public void The_hidden_corner_opens_the_debug_panel_and_the_leader_target_hides_the_race_screen()
    {
        _r.Tap("LevelStart/HiddenButton");
        Assert.True(_r.Shown(_r.UI.debugUI));
        _r.UI.OnStartLevel();
        _r.UI.OnLeaderStartTarget();
        Assert.False(_r.Shown(_r.UI.inGame));
    }

    [Fact]
    public void The_settings_dialog_reports_itself_open_and_closed()
    {
        _r.Tap("LevelStart/SettingsButton");
        var dialog = _r.Find($"{UINames.LevelStart}/{UINames.SettingsDialog}");
        Assert.True(dialog.ActiveInHierarchy);
        Assert.Equal([nameof(eOnDialogOpen), nameof(eOnOpenEventsDialog)], _r.Raised);
        // The backdrop swallows taps: the race does not start under the dialog.
        _r.Tap("LevelStart/SettingsDialog/Backdrop");
        Assert.True(_r.Shown(_r.UI.levelStart));
        _r.Tap("LevelStart/SettingsDialog/Card/Face/CloseButton");
        Assert.False(dialog.ActiveInHierarchy);
        Assert.Equal([nameof(eOnDialogOpen), nameof(eOnOpenEventsDialog), nameof(eOnDialogClose)], _r.Raised);
    }
}
