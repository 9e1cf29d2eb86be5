/*
 * Covers the screen components one by one: visibility, sound, upgrades, the merge flash, the
 * tutorial hint, pointer routing, coin labels and tagged buttons. Tests that need the whole
 * interface use a ScreensRig; those that need a few objects, or saved values in place beforehand,
 * build their own scene on a HeadlessFixture. Input goes in as taps or injected pointers, and
 * outcomes are read from active flags, texts, saved data and recorded events. Where time matters,
 * frames are counted at 60 to the second.
 */
using System.Numerics;
using Vexa.Content.UI;
using Vexa.Engine;
using Vexa.Events;
using Vexa.Testing;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.UI;

public sealed class ScreenComponentTests
{
    [Fact]
    public void Every_listed_screen_is_a_child_of_the_canvas_under_its_name_and_only_the_start_screen_shows()
    {
        using var r = new ScreensRig();
        foreach (var screen in UIContent.Screens)
            Assert.Equal(screen.Name == UINames.LevelStart, r.Find(screen.Name).ActiveSelf);
    }

    [Theory]
    [InlineData(UINames.LevelStart, UINames.TapToPlay)]
    [InlineData(UINames.LevelDone, UINames.ClaimButton)]
    [InlineData(UINames.LevelFail, UINames.SkipButton)]
    public void The_buttons_the_autopilot_presses_are_on_their_screens(string screen, string button)
    {
        using var r = new ScreensRig();
        // A missing object gives null through the conditional access, so an absent button and an
        // object without a Button fail alike.
        Assert.NotNull(r.Find(screen).Transform.FindDeep(button)?.GameObject.GetComponent<Button>());
    }

    [Fact]
    public void Toggling_sound_twice_restores_it_and_announces_off_then_on()
    {
        using var r = new ScreensRig();
        var mark = r.Find($"{UINames.LevelStart}/{UINames.SoundButton}/Face/SoundOff");
        Assert.True(PlayerData.Sounds);
        Assert.False(mark.ActiveSelf);

        r.Tap("LevelStart/SoundButton");
        Assert.False(PlayerData.Sounds);
        Assert.True(mark.ActiveSelf);
        // The fallback of -1 differs from both stored states, so a key that was never written
        // cannot pass as off.
        Assert.Equal(0, r.F.Runtime.Prefs.GetInt("_sounds", -1));

        r.Tap("LevelStart/SoundButton");
        Assert.True(PlayerData.Sounds);
        Assert.False(mark.ActiveSelf);
        // The event's value is the opposite of PlayerData.Sounds: True is raised when sound goes
        // off and False when it comes back.
        Assert.Equal(["eOnSoundsSettings:True", "eOnSoundsSettings:False"], r.Raised);
        // The sound button is not the start control.
        Assert.True(r.Shown(r.UI.levelStart));
    }

    [Fact]
    public void Sound_off_is_saved_at_once()
    {
        using var r = new ScreensRig();
        // The count is compared, not fixed, because building the screens may already have flushed.
        int flushes = r.F.Runtime.Prefs.FlushCount;
        r.Tap("LevelStart/SoundButton");
        Assert.True(r.F.Runtime.Prefs.FlushCount > flushes);
    }

    [Fact]
    public void The_upgrade_room_shows_once_unlocked_and_stays_shown_after_a_restart_of_the_game()
    {
        // A unique folder keeps the saved data of parallel or earlier runs out of this test.
        var dir = Path.Combine(Path.GetTempPath(), "vexa-screens-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The first rig must be disposed before the second opens the same folder, as the
            // second stands for the restarted game.
            using (var r = new ScreensRig(dir))
            {
                var upgrades = r.Find($"{UINames.LevelStart}/{UINames.Upgrades}");
                Assert.False(upgrades.ActiveSelf);
                // What the chest room does on its first visit.
                PlayerData.UnlockUpgrades = true;
                Bus.SetEvent<eOnUpdatesUnlock>();
                Assert.True(upgrades.ActiveSelf);
            }
            // No unlock event is raised this time, so the room can only be showing because of the
            // saved flag.
            using (var again = new ScreensRig(dir))
                Assert.True(again.Find($"{UINames.LevelStart}/{UINames.Upgrades}").ActiveSelf);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Two_merges_a_second_apart_hide_the_flash_two_seconds_after_the_first()
    {
        using var r = new ScreensRig();
        r.UI.OnStartLevel();
        var dialog = r.UI.inGame!.GetComponent<InGameDialog>()!;
        dialog.mergeFXLifeTime = 2f; // the race screen authors a shorter flash; the overlap rule is the same
        var flash = dialog.merdgeFX!;
        Assert.False(flash.ActiveSelf);

        Bus.SetEvent(new eOnPlayerUpdate());
        Assert.True(flash.ActiveSelf);
        r.F.Frames(60); // 1 s
        // The second merge does not extend the flash. Its own hide falls due at 3 s, but the first
        // one's at 2 s already turns the flash off.
        Bus.SetEvent(new eOnPlayerUpdate());
        r.F.Frames(55); // 1.92 s after the first
        Assert.True(flash.ActiveSelf);
        r.F.Frames(10); // 2.08 s: the first flash's end hides it while the second still waits
        Assert.False(flash.ActiveSelf);
        r.F.Frames(60); // the second one ends too and leaves it hidden
        Assert.False(flash.ActiveSelf);
    }

    [Fact]
    public void The_tutorial_hint_goes_at_the_first_touch()
    {
        using var r = new ScreensRig();
        r.UI.OnStartLevel();
        var hint = r.Find($"{UINames.InGame}/{UINames.Tutorial}");
        r.F.Frames(10);
        Assert.True(hint.ActiveSelf);
        // The touch lands in the open middle of the screen, away from the named controls.
        Input.InjectPointerDown(Screen.Width * 0.5f, Screen.Height * 0.6f);
        r.F.Frames(1);
        Assert.False(hint.ActiveSelf);
        // Releasing the pointer leaves no held touch in the input state.
        Input.InjectPointerUp(Screen.Width * 0.5f, Screen.Height * 0.6f);
        r.F.Frames(1);
    }

    [Fact]
    public void The_tap_that_starts_the_race_does_not_count_as_its_first_touch()
    {
        using var r = new ScreensRig();
        r.Tap("LevelStart/TapToPlay");
        var hint = r.Find($"{UINames.InGame}/{UINames.Tutorial}");
        // Active in the hierarchy means the race screen is showing too, not just the hint's own
        // flag.
        Assert.True(hint.ActiveInHierarchy);
        r.F.Frames(5);
        Assert.True(hint.ActiveSelf);
    }

    [Fact]
    public void During_the_race_pointers_reach_the_steering_surface_and_the_controls_keep_theirs()
    {
        using var r = new ScreensRig();
        var touch = World.FindFirst<CanvasInput>()!;
        int downs = 0;
        // Counts presses that reach the steering surface; it is attached before the race starts so
        // the starting tap would be counted if it leaked through.
        touch.OnInputDown += () => downs++;
        r.Tap("LevelStart/TapToPlay");
        Assert.Equal(0, downs); // the start screen took it

        // Press, drag and release in one frame must still count as a single press.
        Input.InjectPointerDown(Screen.Width * 0.5f, Screen.Height * 0.4f);
        Input.InjectPointerDrag(Screen.Width * 0.6f, Screen.Height * 0.4f);
        Input.InjectPointerUp(Screen.Width * 0.6f, Screen.Height * 0.4f);
        r.F.Frames(1);
        Assert.Equal(1, downs);

        r.Tap("InGame/RestartButton");
        // The restart button takes its own pointer, so the count stays at 1.
        Assert.Equal(1, downs);
    }

    /// <summary>
    /// With a balance of 150 and 15 level coins, the plain label shows 150 + 15 = 165 and the
    /// level-only label shows 15.
    /// </summary>
    [Theory]
    [InlineData(false, "165")]
    [InlineData(true, "15")]
    public void Coin_labels_show_the_level_coins_or_the_balance_with_them(bool levelOnly, string expected)
    {
        using var r = new ScreensRig();
        PlayerData.Coins = 150;
        var go = r.F.Build(() =>
        {
            var label = new GameObject("label");
            label.AddComponent<Text>();
            label.AddComponent<CoinsToTextUI>(c => c.levelOnly = levelOnly);
            return label;
        });
        Bus.SetEvent(new eOnBonusCoin { Coins = 15 });
        Assert.Equal(expected, go.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_start_screen_shows_the_level_counted_from_one_and_the_balance()
    {
        using var f = new HeadlessFixture();
        // The runtime is made current before PlayerData is written, and both writes come before
        // the scene loads, so the screen has to pick the values up as it starts.
        f.Runtime.MakeCurrent();
        PlayerData.CurrentLevel = 4;
        PlayerData.Coins = 321;
        f.Runtime.Scenes.Register("L", () =>
        {
            new GameObject("Events").AddComponent<Bus>();
            new GameObject("CoinsManager").AddComponent<CoinsManager>();
            Vexa.Content.UI.UIContent.Build();
        });
        f.LoadScene("L");
        var ui = World.FindFirst<UIManager>()!;
        // The saved level counts from zero, so 4 is shown as 5.
        Assert.Equal("5", ui.levelStart!.Transform.FindDeep("Number")!.GameObject.GetComponent<Text>()!.Content);
        Assert.Equal("321", ui.levelStart.Transform.Find("Coins")!.Find("Count")!.GameObject.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Garage_button_passes_bought_upgrades_to_its_hooks_and_ignores_missing_ones()
    {
        using var f = new HeadlessFixture();
        var calls = new List<string>();
        f.Build(() =>
        {
            new GameObject("Events").AddComponent<Bus>();
            var speed = new WiredEvent();
            speed.AddListener(() => calls.Add("speed"));
            // Only the speed hook is wired. The time hook stays unset, so raising its event below
            // checks that a missing hook is passed over.
            new GameObject("Garage").AddComponent<GarageButton>(g => g.OnUpgradeSpeed = speed);
            return 0;
        });
        Bus.SetEvent<eOnUpgradeSpeed>();
        Bus.SetEvent<eOnUpgradeTime>();
        Assert.Equal(["speed"], calls);
    }

    [Fact]
    public void A_tagged_button_raises_its_tag_and_only_exact_subscribers_hear_it()
    {
        using var f = new HeadlessFixture();
        var heard = new List<string>();
        Button button = null!;
        f.Build(() =>
        {
            new GameObject("Events").AddComponent<Bus>();
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var go = new GameObject("Tagged");
            go.Transform.SetParent(canvas.Transform, false);
            // Stretching the rectangle over the canvas puts the point (10, 10) used below inside
            // the button.
            go.AddComponent<UIRect>(r => r.Stretch());
            go.AddComponent<Image>();
            button = go.AddComponent<Button>();
            go.AddComponent<ButtonToEvent>(b => b._evenTag = "OpenShop");
            return 0;
        });
        Bus.SubscribeButtonClick("OpenShop", () => heard.Add("exact"));
        // Differs in case alone, so hearing it would mean that tags are matched loosely.
        Bus.SubscribeButtonClick("openshop", () => heard.Add("case"));
        Bus.Subscribe<eOnButtonClick>(arg => heard.Add("name:" + ((eOnButtonClick)arg).name));

        Input.InjectPointerDown(new Vector2(10, 10));
        Input.InjectPointerUp(new Vector2(10, 10));
        f.Frames(1);
        // The tag subscriber runs before the general one, and the list fixes that order.
        Assert.Equal(["exact", "name:OpenShop"], heard);
    }

    [Fact]
    public void Without_auto_subscribe_the_button_is_left_to_scene_wiring()
    {
        using var f = new HeadlessFixture();
        int clicks = 0;
        ButtonToEvent tagged = null!;
        Button button = null!;
        f.Build(() =>
        {
            new GameObject("Events").AddComponent<Bus>();
            var go = new GameObject("Tagged");
            button = go.AddComponent<Button>();
            // With automatic subscription off, the component does not attach itself to the
            // button's click.
            tagged = go.AddComponent<ButtonToEvent>(b => { b._evenTag = "x"; b._autoSubscribe = false; });
            return 0;
        });
        Bus.SubscribeButtonClick("x", () => clicks++);
        button.Click();
        Assert.Equal(0, clicks);
        // Calling the handler directly, as scene wiring would, still raises the tag.
        tagged.ButtonOnClickEvent();
        Assert.Equal(1, clicks);
    }
}
