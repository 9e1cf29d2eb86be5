/*
 * Plays the garage, the chest room and the settings through key input alone, once with keyboard
 * keys and once with gamepad keys. MoveFocusTo steers the focus to a target by comparing screen
 * positions, and Tap turns one key into a press and a release over two frames. The long test runs
 * the three screens in one session, so coins, opened skins and the selected skin carry over from
 * one part to the next. Two shorter tests cover when the focus ring is hidden: after a mouse move
 * and during a race.
 */
using System.Numerics;
using Vexa.Content.UI;
using Vexa.Content.UI.Screens;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.ui;

/// <summary>The garage, the chest room and the settings of a real location scene played by focus moves and presses only.</summary>
public sealed class FocusNavigationTests
{
    /// <summary>One way of moving the focus: the four directions, the press and the back key.</summary>
    public sealed record Pad(string Name, Key Up, Key Down, Key Left, Key Right, Key Press, Key Back)
    {
        /// <summary>
        /// xUnit uses this text to name the theory's cases, so a failure reads as keyboard or
        /// gamepad.
        /// </summary>
        public override string ToString() => Name;
    }

    public static readonly TheoryData<Pad> Pads = new()
    {
        new Pad("keyboard", Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow, Key.Enter, Key.Escape),
        new Pad("gamepad", Key.GamepadUp, Key.GamepadDown, Key.GamepadLeft, Key.GamepadRight, Key.GamepadA, Key.GamepadB),
    };

    /// <summary>
    /// Press and release get a frame each, so two taps of the same key in a row count as two
    /// presses and not as one held key.
    /// </summary>
    private static void Tap(HeadlessFixture f, Key key)
    {
        Input.InjectKey(key);
        f.Frames(1);
        Input.InjectKey(key, false);
        f.Frames(1);
    }

    private static ScreenKeys Keys(HeadlessFixture f) => f.Runtime.FindFirst<ScreenKeys>()!;

    /// <summary>
    /// Moves the focus onto <paramref name="target"/> the way a player looking at the screen would: one direction key at
    /// a time, toward where the target lies from the focused element.
    /// </summary>
    private static void MoveFocusTo(HeadlessFixture f, Pad pad, GameObject target, int maxPresses = 16)
    {
        var keys = Keys(f);
        for (int i = 0; i < maxPresses; i++)
        {
            // The ring must be visible too, because the focus is remembered while the ring is
            // hidden.
            if (keys.RingShown && keys.Focus!.GameObject == target) return;
            // With nothing focused yet, the centre of the screen serves as the starting point.
            var from = keys.Focus?.GetComponent<UIRect>()!.ScreenRect.Center ?? new Vector2(Screen.Width / 2f, Screen.Height / 2f);
            var d = target.GetComponent<UIRect>()!.ScreenRect.Center - from;
            // Rows come first: while the centres differ by more than 24 in height it presses up or
            // down, and only then left or right. Positive y is up, so an offset of (200, -100)
            // gives Down until the height fits, then Right.
            Key key = MathF.Abs(d.Y) > 24f ? (d.Y > 0 ? pad.Up : pad.Down) : (d.X > 0 ? pad.Right : pad.Left);
            Tap(f, key);
        }
        throw new Xunit.Sdk.XunitException($"the focus did not reach {target.Name}; it is on {Keys(f).Focus?.GameObject.Name ?? "nothing"}");
    }

    private static GameObject Find(GameObject root, string name) => root.Transform.FindDeep(name)!.GameObject;

    [Theory]
    [MemberData(nameof(Pads))]
    public void Garage_chest_room_and_settings_are_played_by_focus_moves_alone(Pad pad)
    {
        using var f = new HeadlessFixture(withContent: true, persistent: true);
        // The garage shows six skins to a page, so 0 and 6 put one opened skin on each of the two
        // pages. Whichever page the bought skin falls on, there is another opened one to select.
        f.Step("coins to spend and two skins opened", () => { PlayerData.Coins = 5000; PlayerSkin.Open(0); PlayerSkin.Open(6); });
        f.LoadScene("Canyon");
        f.FramesStep("settle", 5);
        var ui = f.Runtime.FindFirst<UIManager>()!;

        // Garage: open it, buy a random skin for coins, select another opened skin, go back.
        MoveFocusTo(f, pad, Find(ui.levelStart!, UINames.GarageButton));
        f.Step("press the garage button", () => Tap(f, pad.Press));
        f.Check("the garage shows", () => ui.garage!.ActiveInHierarchy);
        // Counted just before the purchase, because the random skin is not known in advance and
        // only the number can be compared.
        int opened = Enumerable.Range(0, 12).Count(PlayerSkin.IsOpened);
        MoveFocusTo(f, pad, Find(ui.garage!, UINames.RandomCoins));
        f.Step("buy a random skin", () => Tap(f, pad.Press));
        f.Check("one more skin is opened and paid for", () => Enumerable.Range(0, 12).Count(PlayerSkin.IsOpened) == opened + 1 && PlayerData.Coins < 5000);
        // Another opened skin on the page the garage shows (the page of the selected skin).
        int page = Math.Max(0, PlayerSkin.SkinIndx) / 6;
        // With skin 8 selected the page is 8 / 6 = 1, so the search covers 6 to 11 and finds skin
        // 6.
        int other = Enumerable.Range(page * 6, 6).First(i => PlayerSkin.IsOpened(i) && i != PlayerSkin.SkinIndx);
        // The icon's path is split at its slashes and followed one child at a time from the garage
        // root; a missing part makes the test fail here.
        MoveFocusTo(f, pad, GarageScreen.IconPath(other).Split('/').Aggregate(ui.garage!.Transform, (t, n) => t.Find(n)!).GameObject);
        f.Step("select it", () => Tap(f, pad.Press));
        f.Check("the skin is selected", () => PlayerSkin.SkinIndx == other);
        f.Step("back", () => Tap(f, pad.Back));
        f.Check("the garage closed", () => !ui.garage!.ActiveInHierarchy && ui.levelStart!.ActiveInHierarchy);

        // Chest room: open three chests with the three keys.
        f.Step("the chest room opens", () => ui.chest!.SetActive(true));
        f.FramesStep("keys come in", 30);
        int coins = PlayerData.Coins;
        for (int i = 0; i < 3; i++)
        {
            // Gives chests 0, 4 and 8, so the focus has to travel between presses instead of
            // stepping to the next index.
            var chest = Find(ui.chest!, ChestRoomScreen.ChestName(i * 4));
            MoveFocusTo(f, pad, chest);
            f.Step($"open chest {i * 4}", () => Tap(f, pad.Press));
            f.Check($"chest {i * 4} is open", () => !chest.GetComponent<Button>()!.Interactable);
        }
        // One of the three may be the chest with the skin, so either more coins or a changed skin
        // selection counts as payment.
        f.Check("the keys are spent and the chests paid", () => PlayerData.Keys == 0 && (PlayerData.Coins > coins || PlayerSkin.SkinIndx != other));
        // The offer and its decline button appear only after delays, so this waits for the button
        // itself, for up to 300 frames.
        f.UntilStep("the offer of more keys", () => Find(ui.chest!, UINames.NoThanksButton).ActiveInHierarchy, 300);
        MoveFocusTo(f, pad, Find(ui.chest!, UINames.NoThanksButton));
        f.Step("no thanks", () => Tap(f, pad.Press));
        f.Check("the chest room closed", () => !ui.chest!.ActiveInHierarchy);

        // Settings: open them, turn the music down and the colour aid on, close them.
        var dialog = Find(ui.levelStart!, UINames.SettingsDialog);
        MoveFocusTo(f, pad, Find(ui.levelStart!, UINames.SettingsButton));
        f.Step("open the settings", () => Tap(f, pad.Press));
        f.Check("the settings show", () => dialog.ActiveInHierarchy);
        // The slider takes the focus on its Track child, so the target is that child and not the
        // slider object.
        MoveFocusTo(f, pad, Find(dialog, UINames.MusicSlider).Child("Track"));
        // On the focused track, left changes the value instead of moving the focus. Two presses
        // end at 90, which is 5 a press from a start of 100.
        f.Step("music down twice", () => { Tap(f, pad.Left); Tap(f, pad.Left); });
        f.Check("the music is at 90 %", () => PlayerSettings.MusicVolume == 90, () => $"{PlayerSettings.MusicVolume}");
        MoveFocusTo(f, pad, Find(dialog, UINames.ColourAidSwitch));
        f.Step("colour aid on", () => Tap(f, pad.Press));
        f.Check("the colour aid is on", () => PlayerSettings.ColourAid);
        f.Step("back", () => Tap(f, pad.Back));
        f.Check("the settings closed", () => !dialog.ActiveInHierarchy);
    }

    [Fact]
    public void A_mouse_move_hides_the_ring_and_the_next_key_shows_it_where_it_was()
    {
        using var f = new HeadlessFixture(withContent: true, persistent: true);
        f.LoadScene("Canyon");
        f.FramesStep("settle", 5);
        var keys = Keys(f);
        f.Step("a key shows the ring", () => Tap(f, Key.UpArrow));
        // Kept from before the mouse move, to compare with the focus after the ring returns.
        var focused = keys.Focus;
        f.Check("the ring is shown on an element", () => keys.RingShown && focused != null);
        f.Step("move the mouse", () => { Input.InjectPointerMove(10, 10); f.Frames(1); });
        f.Check("the ring is hidden", () => !keys.RingShown);
        // This key only brings the ring back. If it also moved the focus, the element below would
        // differ from the remembered one.
        f.Step("a key again", () => Tap(f, Key.DownArrow));
        f.Check("the ring is back on the same element", () => keys.RingShown && keys.Focus == focused);
    }

    [Fact]
    public void In_the_race_the_arrows_steer_and_do_not_move_the_focus()
    {
        using var f = new HeadlessFixture(withContent: true, persistent: true);
        f.LoadScene("Canyon");
        f.FramesStep("settle", 5);
        var ui = f.Runtime.FindFirst<UIManager>()!;
        f.Step("start", () => ui.OnStartLevel());
        f.FramesStep("race", 10);
        // On the start screen the up arrow brings up the ring, so its absence here shows that the
        // race keeps these keys for itself.
        f.Step("arrows", () => { Tap(f, Key.UpArrow); Tap(f, Key.LeftArrow); });
        f.Check("no ring in the race", () => !Keys(f).RingShown);
    }
}

internal static class FocusTestExtensions
{
    /// <summary>
    /// Looks up one child by name without the deep search that Find uses, and fails if there is
    /// none.
    /// </summary>
    public static GameObject Child(this GameObject go, string name) => go.Transform.Find(name)!.GameObject;
}
