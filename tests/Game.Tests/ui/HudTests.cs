/*
 * Checks the widgets drawn over the start, race and fail screens: the level bar, coin counter, key
 * row, progress marker, level number and the reason for a lost race. The level bar and the coin
 * counter are built alone on a HeadlessFixture from the few objects they need, while the tests of
 * the start, race and fail screens use the complete set from ScreensRig. PlayerData is static, so
 * a test writes the level, coins or keys before it builds, loads or shows the widget that reads
 * them. Later changes arrive as bus events, and the checks then read the widget's text, colour or
 * position.
 */
using System.Numerics;
using Vexa.Content.UI;
using Vexa.Content.UI.Hud;
using Vexa.Engine;
using Vexa.Testing;
using Bus = Vexa.Events.Events;
using States = LevelBarUI.States;

namespace Vexa.Tests.UI;

public sealed class LevelBarTests
{
    /// <summary>
    /// Makes one level per flag, so the number of flags is the length of the location. IconTexture
    /// stays unset unless a test fills it in.
    /// </summary>
    private static LocationSettings Location(string scene, params bool[] gifts) => new()
    {
        scene = scene,
        icon = scene.ToLowerInvariant(),
        levels = gifts.Select(g => new LevelSettings { haveGift = g }).ToArray(),
    };

    /// <summary>The start screen's level bar over a catalogue of the given locations, the player on level <paramref name="level"/>.</summary>
    private static LevelsBarUI Bar(HeadlessFixture f, int level, params LocationSettings[] locations)
    {
        LevelBar.Register(f.Runtime);
        PlayerData.CurrentLevel = level;
        // The settings are built in a step of their own, ahead of the bar, because the bar takes
        // its locations and levels from them. The player's level has to be set by then too.
        f.Build(() => f.Object("GameSettings").AddComponent<GameSettings>(s => s.Locations = locations));
        var bar = f.Build(() =>
        {
            var canvas = f.Object("UI");
            canvas.AddComponent<Canvas>();
            return LevelBar.Build(canvas, Vector2.Zero);
        });
        f.Frames(1);
        return bar;
    }

    /// <summary>
    /// The level counts from zero. A gift wins over the current mark: with the player on level 2, a
    /// gift level, that cell reads gift and no cell reads curent.
    /// </summary>
    [Theory]
    // Five levels, gifts on the third and fifth, the player on the third.
    [InlineData(2, new[] { false, false, true, false, true }, new[] { States.passed, States.passed, States.gift, States.notpassed, States.gift })]
    [InlineData(0, new[] { false, false, true, false, true }, new[] { States.curent, States.notpassed, States.gift, States.notpassed, States.gift })]
    [InlineData(4, new[] { false, false, false, false, false }, new[] { States.passed, States.passed, States.passed, States.passed, States.curent })]
    // One level: the template cell alone.
    [InlineData(0, new[] { false }, new[] { States.curent })]
    [InlineData(0, new[] { true }, new[] { States.gift })]
    public void The_bar_has_one_cell_per_level_coloured_by_the_players_place(int level, bool[] gifts, States[] expected)
    {
        using var f = new HeadlessFixture();
        var bar = Bar(f, level, Location("Meadow", gifts), Location("Canyon", false));

        Assert.Equal(expected, bar.Cells.Select(c => c.State));
        // The first cell is the template itself and not a copy, so five levels mean four copies.
        Assert.Same(bar.levelBar, bar.Cells[0]);
        // Exactly the look of its state is shown in every cell.
        foreach (var cell in bar.Cells)
            Assert.Equal([cell.states[cell.State]], cell.states.Values.Where(v => v!.ActiveSelf));
        // The copies sit beside each other in the bar's row.
        Assert.Equal(gifts.Length, bar.levelBarsParent!.Children.Count);
        // As many different X positions as levels shows that no copy was left lying on top of
        // another.
        Assert.Equal(gifts.Length, bar.Cells.Select(c => c.GetComponent<UIRect>()!.AnchoredPosition.X).Distinct().Count());
    }

    /// <summary>
    /// Levels are counted across locations: Meadow holds 0 and 1 and Canyon holds 2, so level 2 is
    /// in the last location and the next one wraps round to Meadow.
    /// </summary>
    [Fact]
    public void After_the_last_location_the_next_picture_is_the_first_locations()
    {
        using var f = new HeadlessFixture();
        var first = Location("Meadow", false, false);
        var last = Location("Canyon", false);
        var firstPicture = new Texture(4, 4, "meadow picture");
        first.IconTexture = firstPicture;
        var bar = Bar(f, 2, first, last);

        Assert.Same(firstPicture, bar.nextLocationIcon!.Sprite!.Texture);
        // The last location's picture was not drawn: the placeholder stands in for it.
        Assert.Same(bar.placeholderIcon, bar.curLocationIcon!.Sprite);
    }
}

public sealed class HudWidgetTests
{
    /// <summary>
    /// Starting with a balance of 100, the level-only counter goes from 0 to 35 and the other from
    /// 100 to 135 when the bonus of 35 arrives.
    /// </summary>
    [Theory]
    [InlineData(true, 35)]
    [InlineData(false, 135)]
    public void A_coin_counter_shows_the_level_coins_alone_or_with_the_balance(bool levelOnly, int shown)
    {
        using var f = new HeadlessFixture();
        // The bus is built first, since the coin manager and the counter both depend on its
        // events.
        f.Build(() => f.Object("Bus").AddComponent<Bus>());
        PlayerData.Coins = 100;
        var coins = f.Build(() => f.Object("Coins").AddComponent<CoinsManager>());
        var text = f.Build(() =>
        {
            var go = f.Object("Counter");
            var t = go.AddComponent<Text>();
            go.AddComponent<CoinsToTextUI>(c => c.levelOnly = levelOnly);
            return t;
        });
        Assert.Equal(levelOnly ? "0" : "100", text.Content);
        Bus.SetEvent(new eOnBonusCoin { Coins = 35 });
        Assert.Equal(shown.ToString(), text.Content);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_start_screens_key_row_lights_one_slot_per_key_and_opens_the_chest_room_at_three(int keys, bool opens)
    {
        using var r = new ScreensRig();
        PlayerData.Keys = keys;
        // The rig loaded the scene once in its constructor, before the keys were set. Loading it
        // again makes the start screen read the new count, and opens the chest room if there are
        // three.
        r.F.Step("load the level", () => { r.F.LoadScene(ScreensRig.SceneName); r.F.Frames(1); });
        var row = r.Find($"{UINames.LevelStart}/{UINames.KeysRow}").GetComponent<KeysPanel>()!;
        // Compares slot by slot from the left, so the order counts as well as the number: two keys
        // must give lit, lit, unlit.
        r.F.Check("one lit slot per key", () => row.keys.Select(k => k.GetComponent<Image>()!.Color == row.activeColor)
            .SequenceEqual(Enumerable.Range(0, 3).Select(i => i < keys)));
        r.F.Check("the chest room opens at three keys", () => r.Shown(r.UI.chest) == opens);
    }

    [Fact]
    public void The_key_row_refreshes_when_the_chest_room_resets_the_keys()
    {
        using var r = new ScreensRig();
        var row = r.Find($"{UINames.LevelStart}/{UINames.KeysRow}").GetComponent<KeysPanel>()!;
        // Raising the reset event with two keys still held shows that the row redraws from
        // PlayerData.Keys and does not just go dark.
        PlayerData.Keys = 2;
        Bus.SetEvent<eOnKeysReset>();
        Assert.Equal(2, row.keys.Count(k => k.GetComponent<Image>()!.Color == row.activeColor));
        PlayerData.Keys = 0;
        Bus.SetEvent<eOnKeysReset>();
        Assert.All(row.keys, k => Assert.Equal(row.notActiveColor, k.GetComponent<Image>()!.Color));
    }

    /// <summary>
    /// The marker stands at (progress - 0.5) * 620, so -0.25 gives -465 and 1.5 gives 620, beyond
    /// the ends of the bar. The fill is held between 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(0f, -310f, 0f)]
    [InlineData(0.5f, 0f, 0.5f)]
    [InlineData(1f, 310f, 1f)]
    [InlineData(-0.25f, -465f, 0f)] // not clamped: drawn as it comes
    [InlineData(1.5f, 620f, 1f)]
    public void The_progress_marker_runs_from_the_bars_left_edge_to_its_right_edge(float progress, float x, float fill)
    {
        using var r = new ScreensRig();
        r.UI.OnStartLevel();
        var bar = r.Find($"{UINames.InGame}/{UINames.ProgressBar}").GetComponent<LevelProgress>()!;
        Bus.SetEvent(new eOnPlayerProgress { Position = progress });
        Assert.Equal(x, bar.playerIcon!.AnchoredPosition.X, 2);
        Assert.Equal(fill, bar.fillProgress!.FillAmount, 3);
    }

    [Fact]
    public void The_race_screen_shows_the_level_number_counted_from_one()
    {
        using var r = new ScreensRig();
        // CurrentLevel counts from zero, so 6 is shown as 7. It is set before the race screen is
        // shown.
        PlayerData.CurrentLevel = 6;
        r.UI.OnStartLevel();
        var number = r.Find($"{UINames.InGame}/{UINames.ProgressBar}/Level/Number").GetComponent<Text>()!;
        Assert.Equal("7", number.Content);
    }

    /// <summary>
    /// Number is how many opponents finished ahead, so 1 reads as 2nd. The value -1 is this test's
    /// own mark for a crash and is never sent as a finish.
    /// </summary>
    [Theory]
    [InlineData(1, "You finished 2nd.")]
    [InlineData(2, "You finished 3rd.")]
    [InlineData(-1, "You crashed!")]
    public void The_lost_race_card_says_why_the_race_was_lost(int opponentsAhead, string start)
    {
        using var r = new ScreensRig();
        r.UI.OnStartLevel();
        if (opponentsAhead < 0) Bus.SetEvent<eOnCrashPlayer>();
        else Bus.SetEvent(new eOnPlayerFinish { Number = opponentsAhead });
        // A stop at the finish wall after a lost place is no crash: the first reason stays.
        Bus.SetEvent<eOnCrashPlayer>();
        // Raised last, after the reason is known, so the message is checked on the card as the
        // player would meet it.
        Bus.SetEvent<eOnLevelFail>();
        var message = r.Find($"{UINames.LevelFail}/Card/Face/{UINames.FailReason}").GetComponent<Text>()!;
        Assert.StartsWith(start, message.Content);
    }

    /// <summary>
    /// 11, 12 and 13 take "th" although they end in 1, 2 and 3, while 21 and 102 go back to the
    /// ending of their last digit.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")] [InlineData(2, "2nd")] [InlineData(3, "3rd")] [InlineData(4, "4th")]
    [InlineData(11, "11th")] [InlineData(12, "12th")] [InlineData(13, "13th")] [InlineData(21, "21st")] [InlineData(102, "102nd")]
    public void Places_read_as_ordinals(int place, string text) => Assert.Equal(text, LevelFailReasonUI.Ordinal(place));
}
