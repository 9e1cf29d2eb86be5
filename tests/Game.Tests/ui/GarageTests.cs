/*
 * Checks the garage, the level-done progress bar and the prize screen by tapping real controls on
 * a ScreensRig and then reading the static state behind them: PlayerSkin, PlayerData and
 * RandomOpenButton. A garage test writes the opened skins, the coins or the price first, calls
 * OpenGarage, taps or calls the dialog, and compares the saved values with what the icons and
 * buttons show. A prize test sets the reserved skin (LockSkinIndx) and its progress
 * (LockSkinRate), then calls ShowLevelDone, which may bring up the prize screen by itself. The
 * order matters because the screens take their look from that state when they are shown.
 */
using Vexa.Content.UI;
using Vexa.Content.UI.Screens;
using Vexa.Engine;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.UI;

/// <summary>The real garage and prize screens on the headless host, driven through taps.</summary>
public sealed class GarageTests : IDisposable
{
    private readonly ScreensRig _r = new();
    public void Dispose() => _r.Dispose();

    private const string Garage = UINames.Garage;
    private SkinsDialog Dialog => _r.UI.garage!.GetComponent<SkinsDialog>()!;
    private GameObject Page(int n) => _r.Find($"{Garage}/Card/Face/{UINames.SkinPages}/Page{n}");
    private Button ButtonAt(string name) => _r.Find($"{Garage}/Card/Face/{name}").GetComponent<Button>()!;
    private SkinIcon Icon(int skin) => _r.Find($"{Garage}/{GarageScreen.IconPath(skin)}").GetComponent<SkinIcon>()!;

    /// <summary>
    /// Opening a skin does not wear it: PlayerSkin.SkinIndx stays as it was until an icon is
    /// tapped, a random open picks one or a prize is claimed.
    /// </summary>
    private static void Open(params int[] skins)
    {
        foreach (int s in skins) PlayerSkin.Open(s);
    }

    /// <summary>
    /// Goes through the start screen's own button, and Tap fails on a hidden control, so the start
    /// screen must be showing. A test that opens the garage twice has to leave it in between.
    /// </summary>
    private void OpenGarage()
    {
        _r.Tap("LevelStart/GarageButton");
        _r.F.Frames(1);
    }

    /// <summary>
    /// Skins 0 to 5 sit on page one and 6 to 11 on page two, so 5 and 6 test the boundary. With -1
    /// nothing is worn and page one is expected.
    /// </summary>
    [Theory]
    [InlineData(7, 2)]
    [InlineData(11, 2)]
    [InlineData(6, 2)]
    [InlineData(5, 1)]
    [InlineData(-1, 1)]
    public void The_garage_opens_on_the_page_of_the_worn_skin(int worn, int page)
    {
        if (worn >= 0) Open(worn);
        PlayerSkin.SkinIndx = worn;
        OpenGarage();
        Assert.Equal(page == 1, Page(1).ActiveSelf);
        Assert.Equal(page == 2, Page(2).ActiveSelf);
        // With two pages, Next works only from the first and Previous only from the second.
        Assert.Equal(page == 1, ButtonAt(UINames.NextButton).Interactable);
        Assert.Equal(page == 2, ButtonAt(UINames.PrevButton).Interactable);
    }

    [Fact]
    public void Paging_shows_the_twelve_skins_six_a_page_and_wearing_an_opened_one_shows_it_everywhere()
    {
        Open(2, 9);
        OpenGarage();
        _r.Tap($"{Garage}/Card/Face/{UINames.NextButton}");
        _r.F.Frames(1);
        Assert.True(Page(2).ActiveSelf);
        // Page one is hidden by now, yet its icons still resolve, because Find walks the hierarchy
        // by name and only Tap asks for a visible control.
        Assert.Equal(Enumerable.Range(0, 12), Enumerable.Range(0, 12).Select(i => Icon(i).Indx));

        // A locked skin cannot be picked; an opened one is worn, announced, framed and previewed.
        _r.Tap($"{Garage}/{GarageScreen.IconPath(10)}");
        Assert.Equal(-1, PlayerSkin.SkinIndx);
        _r.Tap($"{Garage}/{GarageScreen.IconPath(9)}");
        Assert.Equal(9, PlayerSkin.SkinIndx);
        // The list is exact: opening the garage raised the first event and wearing skin 9 the
        // second, so neither paging nor the tap on locked skin 10 raised anything.
        Assert.Equal(["eOnDialogOpen", "eOnSkinSelected:9"], _r.Raised);
        Assert.Contains("OnSkinSelected 9", _r.F.InfoLines);
        var icon = Icon(9);
        Assert.Equal(icon.selectFrameColor, icon._frame!.Color);
        Assert.Same(GameSettings.Skins.Skins[9].ShopIcon, icon._icon!.Sprite!.Texture);
        Assert.False(icon._emptyView!.GameObject.ActiveSelf);
        Assert.True(icon._button!.Interactable);
        var locked = Icon(10);
        Assert.False(locked._button!.Interactable);
        Assert.True(locked._emptyView!.GameObject.ActiveSelf);
        var preview = _r.Find($"{Garage}/Card/Face/Stage/{UINames.SkinPreview}").GetComponent<Image>()!;
        Assert.Same(GameSettings.Skins.Skins[9].PreviewIcon, preview.Sprite!.Texture);

        _r.Tap($"{Garage}/Card/Face/{UINames.PrevButton}");
        _r.Tap($"{Garage}/{GarageScreen.IconPath(2)}");
        Assert.Equal(2, PlayerSkin.SkinIndx);
        // The icon of skin 9 is on the hidden page now, but its frame must still lose the
        // highlight, or two skins would look worn after paging back.
        Assert.Equal(icon.unselectFrameColor, icon._frame!.Color);
        Assert.Equal(Icon(2).selectFrameColor, Icon(2)._frame!.Color);
    }

    /// <summary>
    /// At a price of 600, 600 coins are refused and 601 are enough, which leaves 1 coin after the
    /// purchase and moves the price up by 50 to 650.
    /// </summary>
    [Theory]
    [InlineData(600, false)]
    [InlineData(601, true)]
    public void The_coin_button_needs_strictly_more_coins_than_the_price(int coins, bool usable)
    {
        PlayerData.Coins = coins;
        RandomOpenButton.StoredPrice = 600;
        OpenGarage();
        var button = ButtonAt(UINames.RandomCoins);
        Assert.Equal(usable, button.Interactable);
        Assert.Equal("600", button.Transform.FindDeep(UINames.ButtonLabel)!.GameObject.GetComponent<Text>()!.Content);
        if (!usable) return;

        _r.Tap($"{Garage}/Card/Face/{UINames.RandomCoins}");
        Assert.Equal(1, PlayerData.Coins);
        Assert.Equal(650, RandomOpenButton.StoredPrice);
        // The raised price must also reach the preferences under its key, not just the static
        // property.
        Assert.Equal(650, _r.F.Runtime.Prefs.GetInt(RandomOpenButton.PriceKey));
        // Twelve skins less the one just bought leaves 11, and the next line shows that the bought
        // skin is also the one worn.
        Assert.Equal(11, PlayerSkin.NoOpenCount());
        Assert.True(PlayerSkin.IsOpened(PlayerSkin.SkinIndx));
        Assert.False(button.Interactable); // 1 coin buys nothing more
    }

    [Fact]
    public void Coins_spent_while_the_garage_is_closed_turn_the_coin_button_off_and_a_press_takes_nothing()
    {
        GameSettings.instance!.upgrade = new PlayerUpgrade { speed = new(100, 2f, 1.5f), power = new(100, 0.5f, 1.5f) };
        PlayerData.Coins = 1000;
        PlayerData.UnlockUpgrades = true;
        // The rig built its screens before this body ran, so setting the flag is followed by the
        // event that announces the change to them.
        Bus.SetEvent<eOnUpdatesUnlock>();
        OpenGarage();
        var button = ButtonAt(UINames.RandomCoins);
        Assert.True(button.Interactable);
        // Back to the start screen, where the upgrade buttons can be tapped. The garage button
        // keeps the state it had with 1000 coins until the garage opens again.
        _r.UI.OnGarageExit();
        string speed = $"{UINames.LevelStart}/{UINames.Upgrades}/{UINames.SpeedUpgrade}";
        // The speed price starts at 100 and grows by half each time, with the fraction dropped:
        // 100 + 150 + 225 + 337 = 812, and 1000 - 812 = 188.
        for (int i = 0; i < 4; i++) _r.Tap(speed);
        Assert.Equal(188, PlayerData.Coins);

        OpenGarage();
        Assert.False(button.Interactable);
        // Invoking OnClick goes round the pointer routing and the Interactable flag, so the
        // purchase itself has to refuse: 188 coins do not cover the price of 500.
        button.OnClick.Invoke(); // a press that reaches the button all the same
        Assert.Equal(188, PlayerData.Coins);
        Assert.Equal(500, RandomOpenButton.StoredPrice);
        Assert.Equal(12, PlayerSkin.NoOpenCount());

        // Coins that come in while the garage is open make it usable again.
        _r.Coins.Coins = 501;
        Assert.True(button.Interactable);
        _r.Coins.Coins = 500;
        Assert.False(button.Interactable);
    }

    [Fact]
    public void The_price_starts_at_500_and_rises_by_50_with_every_purchase()
    {
        PlayerData.Coins = 5000;
        OpenGarage();
        var prices = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // The price is noted before the tap that pays it, so the list holds what was paid: 500
            // + 550 + 600 = 1650.
            prices.Add(RandomOpenButton.StoredPrice);
            _r.Tap($"{Garage}/Card/Face/{UINames.RandomCoins}");
        }
        Assert.Equal([500, 550, 600], prices);
        Assert.Equal(5000 - 1650, PlayerData.Coins);
        Assert.Equal(9, PlayerSkin.NoOpenCount());
    }

    [Fact]
    public void With_only_the_reserved_skin_left_a_random_open_gives_it_away_and_then_the_buttons_stop()
    {
        // Every skin but 4 is opened and 4 is the reserved prize, so a random open has no
        // unreserved skin to choose from.
        Open(Enumerable.Range(0, 12).Where(i => i != 4).ToArray());
        PlayerSkin.LockSkinIndx = 4;
        PlayerData.Coins = 1000;
        OpenGarage();
        var coins = ButtonAt(UINames.RandomCoins);
        // The button must stay usable here, since the reserved skin still counts as something to
        // win.
        Assert.True(coins.Interactable);

        _r.Tap($"{Garage}/Card/Face/{UINames.RandomCoins}");
        Assert.True(PlayerSkin.IsOpened(4));
        Assert.Equal(4, PlayerSkin.SkinIndx);
        // -1 means that no skin is reserved. Giving the prize away has to clear the reservation,
        // as no locked skin is left to take its place.
        Assert.Equal(-1, PlayerSkin.LockSkinIndx);
        Assert.False(coins.Interactable);
        Assert.False(ButtonAt(UINames.RandomVideo).Interactable);

        // The progress bar of the next level-done screen hides itself: no prize is left.
        _r.UI.OnStartLevel();
        Bus.SetEvent<eOnLevelDone>();
        Assert.False(_r.Find($"LevelDone/Card/Face/{UINames.SkinProgress}").ActiveSelf);
    }

    [Fact]
    public void With_all_twelve_opened_both_random_buttons_are_off_and_a_random_open_does_nothing()
    {
        Open(Enumerable.Range(0, 12).ToArray());
        PlayerSkin.LockSkinIndx = -1; // the last prize went with the last random open
        PlayerData.Coins = 10000;
        OpenGarage();
        Assert.False(ButtonAt(UINames.RandomCoins).Interactable);
        Assert.False(ButtonAt(UINames.RandomVideo).Interactable);
        // Opening the garage has already raised eOnDialogOpen, so the list is emptied to leave
        // just what the random open raises.
        _r.Raised.Clear();
        Dialog.OnOpenRandome(false);
        Assert.Empty(_r.Raised);
    }

    [Fact]
    public void A_random_open_by_video_opens_and_wears_a_locked_skin_other_than_the_prize()
    {
        Open(0, 1);
        PlayerSkin.LockSkinIndx = 2;
        OpenGarage();
        Dialog.OnOpenRandome(false);
        int skin = PlayerSkin.SkinIndx;
        // Skins 0 and 1 are opened and 2 is reserved, which leaves 3 to 11. The test accepts any
        // of them, so it does not depend on the seed.
        Assert.InRange(skin, 3, 11);
        Assert.True(PlayerSkin.IsOpened(skin));
        Assert.Equal(2, PlayerSkin.LockSkinIndx);
        Assert.Contains($"eOnSkinSelected:{skin}", _r.Raised);
        // The dialog must turn to the page of the skin it picked: 6 and above are on page two.
        Assert.Equal(skin > 5, Page(2).ActiveSelf);
    }

    /// <summary>
    /// Starts the level and then reports it done, without running a frame itself, so a caller can
    /// check what happens at once before the bar begins to move.
    /// </summary>
    private void ShowLevelDone()
    {
        _r.UI.OnStartLevel();
        Bus.SetEvent<eOnLevelDone>();
    }

    private string Percent() => _r.Find($"LevelDone/Card/Face/{UINames.SkinProgress}/Percent").GetComponent<Text>()!.Content;

    /// <summary>
    /// The stored rate jumps from 90 to 100 at once, while the text climbs over 120 frames: 95%
    /// after 60. The prize opens when the climb ends, and the limit of 70 further frames leaves ten
    /// to spare.
    /// </summary>
    [Fact]
    public void Progress_at_90_fills_to_100_over_two_seconds_and_then_opens_the_prize()
    {
        PlayerSkin.LockSkinIndx = 3;
        PlayerSkin.LockSkinRate = 90;
        var f = _r.F;
        f.Step("show the level-done screen", ShowLevelDone);
        f.Check("the new progress is stored at once", () => PlayerSkin.LockSkinRate == 100);
        f.Check("the bar starts from 90", () => Percent() == "90%", Percent);
        f.FramesStep("one second", 60);
        f.Check("half way", () => Percent() == "95%", Percent);
        f.Check("no prize yet", () => !_r.Shown(_r.UI.getPrize));
        f.UntilStep("the prize screen opens", () => _r.Shown(_r.UI.getPrize), 70);
        f.Check("full", () => Percent() == "100%", Percent);
        f.Check("shows the reserved skin", () =>
            _r.Find($"{UINames.GetPrize}/Card/Face/Prize").GetComponent<Image>()!.Sprite!.Texture == GameSettings.Skins.Skins[3].ShopIcon);
    }

    /// <summary>
    /// A full bar is left as it is: 130 is neither raised by ten nor cut to 100, and the text reads
    /// 130%. No frame runs between the showing and the checks.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(130)]
    public void Progress_at_100_or_more_opens_the_prize_at_once_without_adding(int rate)
    {
        PlayerSkin.LockSkinRate = rate;
        ShowLevelDone();
        Assert.True(_r.Shown(_r.UI.getPrize));
        Assert.Equal(rate, PlayerSkin.LockSkinRate);
        Assert.Equal($"{rate}%", Percent());
    }

    [Fact]
    public void Each_showing_adds_ten_percent()
    {
        PlayerSkin.LockSkinRate = 20;
        ShowLevelDone();
        // The two-second fill takes 120 frames, so 130 let it finish. At 30 the prize must still
        // be closed.
        _r.F.Frames(130);
        Assert.Equal("30%", Percent());
        Assert.Equal(30, PlayerSkin.LockSkinRate);
        Assert.Contains("LockSkinIndx 0", _r.F.InfoLines);
        Assert.False(_r.Shown(_r.UI.getPrize));
    }

    [Fact]
    public void Claiming_with_skins_0_to_3_opened_and_4_reserved_wears_4_and_reserves_5()
    {
        Open(0, 1, 2, 3);
        PlayerSkin.LockSkinIndx = 4;
        PlayerSkin.LockSkinRate = 100;
        ShowLevelDone();
        // Drops the events of getting here, so the list covers the claim alone.
        _r.Raised.Clear();
        _r.Tap($"{UINames.GetPrize}/Card/Face/{UINames.ClaimButton}");
        Assert.True(PlayerSkin.IsOpened(4));
        Assert.Equal(4, PlayerSkin.SkinIndx);
        // The reservation moves on to the next locked skin, from 4 to 5, and the progress starts
        // again from 0.
        Assert.Equal(5, PlayerSkin.LockSkinIndx);
        Assert.Equal(0, PlayerSkin.LockSkinRate);
        Assert.False(_r.Shown(_r.UI.getPrize));
        Assert.Empty(_r.Raised); // the hat follows at the next load
        Assert.True(_r.Shown(_r.UI.levelDone));
    }

    [Fact]
    public void Letting_the_prize_go_reserves_the_next_locked_skin_and_keeps_it_locked()
    {
        Open(0);
        PlayerSkin.LockSkinIndx = 1;
        PlayerSkin.LockSkinRate = 100;
        ShowLevelDone();
        _r.Tap($"{UINames.GetPrize}/Card/Face/{UINames.NoThanksButton}");
        Assert.False(PlayerSkin.IsOpened(1));
        // Skin 1 is still locked, yet the reservation moves past it to 2, so a refused prize is
        // not offered again straight away.
        Assert.Equal(2, PlayerSkin.LockSkinIndx);
        Assert.Equal(0, PlayerSkin.LockSkinRate);
        Assert.Equal(-1, PlayerSkin.SkinIndx);
        Assert.False(_r.Shown(_r.UI.getPrize));
    }

    [Fact]
    public void The_prize_screen_hides_itself_when_no_prize_is_reserved()
    {
        PlayerSkin.LockSkinIndx = -1;
        _r.UI.OpenGetPrize();
        Assert.False(_r.Shown(_r.UI.getPrize));
    }
}
