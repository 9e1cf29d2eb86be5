/*
 * Plays the chest room with taps and bus events and checks what becomes of the keys, coins and
 * skins held in PlayerData and PlayerSkin. A ScreensRig supplies the screens, the fixture and the
 * list of raised event names. Most tests finish a level with three keys, which opens the room over
 * the level-done screen, then tap chests by index 0 to 8 and read the result from ChestDialog and
 * the ChestIcon components. Delays are waited out in frames, about 60 to the second.
 */
using Vexa.Content.UI;
using Vexa.Content.UI.Screens;
using Vexa.Engine;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.UI;

/// <summary>The real chest room on the headless host: opened from the level-done screen with three keys, played by taps.</summary>
public sealed class ChestRoomTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the rig is not shared
    /// between them.
    /// </summary>
    private readonly ScreensRig _r = new();

    public void Dispose() => _r.Dispose();

    private const string Room = UINames.ChestRoom;
    private ChestDialog Dialog => _r.UI.chest!.GetComponent<ChestDialog>()!;
    private GameObject Offer => _r.Find($"{Room}/Card/Face/{UINames.KeysOffer}");
    private GameObject KeyRow => _r.Find($"{Room}/Card/Face/{UINames.KeysRow}");
    private ChestIcon Chest(int i) => _r.Find($"{Room}/Card/Face/{UINames.Chests}/{ChestRoomScreen.ChestName(i)}").GetComponent<ChestIcon>()!;

    /// <summary>Finishes a level holding these keys: the level-done screen's key row opens the room with three.</summary>
    private void FinishLevelWithKeys(int keys)
    {
        // The keys must be set before the level-done event, because the number held at that moment
        // decides whether the room opens. The two frames afterwards let the screens react.
        PlayerData.Keys = keys;
        _r.UI.OnStartLevel();
        Bus.SetEvent<eOnLevelDone>();
        _r.F.Frames(2);
    }

    private void OpenRoom() => FinishLevelWithKeys(3);

    private void TapChest(int i)
    {
        _r.Tap($"{Room}/Card/Face/{UINames.Chests}/{ChestRoomScreen.ChestName(i)}");
    }

    /// <summary>
    /// Both objects must be active, so a closed chest does not count even if its skin object is
    /// switched on.
    /// </summary>
    private static bool HoldsSkin(ChestIcon c) => c.chestOpen!.ActiveSelf && c.chestSkin!.GameObject.ActiveSelf;
    /// <summary>
    /// Returns -1 when no coins are shown, which keeps a closed chest or one with a skin apart from
    /// an amount of 0.
    /// </summary>
    private static int CoinsOf(ChestIcon c) => c.chestCoins!.ActiveSelf ? int.Parse(c.coinsCount!.Content) : -1;

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Three_keys_held_at_the_end_of_a_level_open_the_chest_room(int keys, bool opens)
    {
        FinishLevelWithKeys(keys);
        Assert.Equal(opens, _r.Shown(_r.UI.chest));
        var row = _r.Find($"LevelDone/Card/Face/{UINames.KeysRow}").GetComponent<KeysPanel>()!;
        var lit = row.keys.Select(k => k.GetComponent<Image>()!.Color == row.activeColor).ToArray();
        // The slots light from the left: two keys give true, true, false.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < keys), lit);
    }

    [Fact]
    public void Opening_the_room_sets_three_keys_and_unlocks_the_upgrades_for_good()
    {
        var f = _r.F;
        // Starting from one key and opening the room directly shows that the room itself sets the
        // count to three, whatever was held.
        PlayerData.Keys = 1;
        f.Step("open the room", () => _r.UI.chest!.SetActive(true));
        f.Check("three keys", () => PlayerData.Keys == 3);
        // The stored preference is checked beside the property, since a value held only in memory
        // would be gone at the next start.
        f.Check("upgrades unlocked", () => PlayerData.UnlockUpgrades && f.Runtime.Prefs.GetInt("_unlockUpgrades") == 1);
        // Comparing the whole sequence fixes the order of the two events and rules out a third one
        // at this point.
        f.Check("announced", () => _r.Raised.SequenceEqual(["eOnDialogOpen", "eOnUpdatesUnlock"]), () => string.Join(",", _r.Raised));
        f.Check("the start screen shows its upgrade room", () => _r.Find("LevelStart/Upgrades").ActiveSelf);
        f.FramesStep("a tenth of a second", 7);
        f.Check("the room says it is open a second time", () => _r.Raised.Count(e => e == "eOnDialogOpen") == 2);
        f.Check("no offer yet", () => !Offer.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Exactly_one_chest_holds_a_locked_skin_and_the_others_pay_50_to_450(int seed)
    {
        // This test works on its own rig because the class's rig is created without a seed; the
        // three seeds give it different draws.
        using var r = new ScreensRig(seed: seed);
        PlayerSkin.Open(0);
        PlayerSkin.LockSkinIndx = 1;
        PlayerData.Keys = 3;
        r.UI.OnStartLevel();
        Bus.SetEvent<eOnLevelDone>();
        r.F.Frames(2);
        var dialog = r.UI.chest!.GetComponent<ChestDialog>()!;
        // Read before the first tap, while it is still the prize that was drawn when the room
        // opened.
        int prize = dialog.BestPrizeSkinIndx;
        Assert.InRange(prize, 2, 11); // neither opened nor the progress prize
        var preview = r.Find($"{Room}/Card/Face/{UINames.BestPrize}/Skin").GetComponent<Image>()!;
        Assert.Same(GameSettings.Skins.Skins[prize].ShopIcon, preview.Sprite!.Texture);
        Assert.False(r.Find($"{Room}/Card/Face/{UINames.BestPrize}/Coins").ActiveSelf);

        int coinsBefore = PlayerData.Coins;
        for (int i = 0; i < 9; i++)
        {
            // Three keys open three chests, so the taps at index 3 and 6 need a refill first. The
            // reward method is called directly to give it.
            if (i is 3 or 6) { dialog.OnGet3X(); r.F.Frames(1); }
            r.Tap($"{Room}/Card/Face/{UINames.Chests}/{ChestRoomScreen.ChestName(i)}");
            // After the third tap of a round the key row gives way to the offer one second later;
            // 70 frames let that finish before the refill.
            if (i is 2 or 5) r.F.Frames(70);
        }
        var chests = dialog.Chests;
        Assert.Equal(9, chests.Count);
        // The expected list has a single entry, so this checks the place of the skin and also that
        // no other chest holds one.
        Assert.Equal([dialog.BestPrizeChestIndx], Enumerable.Range(0, 9).Where(i => HoldsSkin(chests[i])));
        // A chest that shows no coins gives -1 here and then fails the range check, so an unopened
        // chest cannot slip through.
        var paid = Enumerable.Range(0, 9).Where(i => i != dialog.BestPrizeChestIndx).Select(i => CoinsOf(chests[i])).ToList();
        Assert.All(paid, c => Assert.True(c is >= 50 and <= 450 && c % 50 == 0, $"{c} coins"));
        // The amounts shown on the chests must add up to the coins really paid.
        Assert.Equal(coinsBefore + paid.Sum(), PlayerData.Coins);
        Assert.True(PlayerSkin.IsOpened(prize));
        Assert.Equal(prize, PlayerSkin.SkinIndx);
        Assert.Contains($"eOnSkinSelected:{prize}", r.Raised);
    }

    [Fact]
    public void The_best_chest_is_drawn_uniformly_from_the_nine()
    {
        OpenRoom();
        var counts = new int[9];
        // With 900 draws at a chance of 1 in 9 the standard deviation is about 9.4, so the allowed
        // distance of 40 is more than four of them.
        for (int i = 0; i < 900; i++)
        {
            Dialog.FindBestPrize();
            counts[Dialog.BestPrizeChestIndx]++;
        }
        // 100 expected each; a chest never chosen, or one chosen twice as often, falls far outside.
        Assert.All(counts, n => Assert.InRange(n, 60, 140));
    }

    /// <summary>
    /// What happens to the skins between the draw and the tap. Reserved and Opened leave other
    /// skins to give instead. OnlyItLeftReserved leaves the drawn skin as the last locked one.
    /// EveryOtherOpened opens all twelve, the drawn one included, so no skin remains and the chest
    /// has to pay coins.
    /// </summary>
    public enum Meanwhile { Reserved, Opened, OnlyItLeftReserved, EveryOtherOpened }

    /// <summary>The prize screen or the garage may claim, reserve or open the drawn prize while the room is open.</summary>
    [Theory]
    [InlineData(Meanwhile.Reserved)]
    [InlineData(Meanwhile.Opened)]
    [InlineData(Meanwhile.OnlyItLeftReserved)]
    [InlineData(Meanwhile.EveryOtherOpened)]
    public void The_best_prize_is_looked_at_again_when_it_is_given(Meanwhile what)
    {
        // Nothing is reserved at first, so a reservation found after the tap in the Reserved case
        // is the one set by the switch below.
        PlayerSkin.LockSkinIndx = -1;
        OpenRoom();
        int drawn = Dialog.BestPrizeSkinIndx;
        Assert.True(drawn >= 0);
        switch (what)
        {
            case Meanwhile.Reserved:
                PlayerSkin.LockSkinIndx = drawn;
                break;
            case Meanwhile.Opened:
                PlayerSkin.Open(drawn);
                break;
            case Meanwhile.OnlyItLeftReserved:
                // Opens eleven of the twelve skins and leaves only the drawn one locked.
                for (int i = 0; i < 12; i++) if (i != drawn) PlayerSkin.Open(i);
                PlayerSkin.LockSkinIndx = drawn;
                break;
            case Meanwhile.EveryOtherOpened:
                for (int i = 0; i < 12; i++) PlayerSkin.Open(i);
                break;
        }
        // Twelve less the locked skins gives the opened ones. Both counts are taken after the
        // change above and before the tap, so the differences below come from the chest alone.
        int opened = 12 - PlayerSkin.NoOpenCount();
        int coins = PlayerData.Coins;
        var chest = Chest(Dialog.BestPrizeChestIndx);
        TapChest(Dialog.BestPrizeChestIndx);
        switch (what)
        {
            case Meanwhile.Reserved:
            case Meanwhile.Opened:
                // A skin that is reserved or already open must not be given, so the chest picks
                // another one and opens exactly one more.
                Assert.NotEqual(drawn, PlayerSkin.SkinIndx);
                Assert.True(HoldsSkin(chest));
                Assert.Equal(opened + 1, 12 - PlayerSkin.NoOpenCount());
                // Giving the replacement leaves the reservation as it was: still the drawn skin in
                // one case, still none in the other.
                Assert.Equal(what == Meanwhile.Reserved ? drawn : -1, PlayerSkin.LockSkinIndx);
                var preview = _r.Find($"{Room}/Card/Face/{UINames.BestPrize}/Skin").GetComponent<Image>()!;
                // The preview has to follow the skin really given, not the one drawn when the room
                // opened.
                Assert.Same(GameSettings.Skins.Skins[PlayerSkin.SkinIndx].ShopIcon, preview.Sprite!.Texture);
                break;
            case Meanwhile.OnlyItLeftReserved:
                // With no other skin locked, the reservation gives way and the drawn skin is
                // handed out after all.
                Assert.Equal(drawn, PlayerSkin.SkinIndx);
                Assert.Equal(0, PlayerSkin.NoOpenCount());
                Assert.Equal(-1, PlayerSkin.LockSkinIndx); // nothing is left to reserve
                break;
            case Meanwhile.EveryOtherOpened:
                Assert.Equal(500, CoinsOf(chest));
                Assert.Equal(coins + 500, PlayerData.Coins);
                Assert.True(_r.Find($"{Room}/Card/Face/{UINames.BestPrize}/Coins").ActiveSelf);
                Assert.False(_r.Find($"{Room}/Card/Face/{UINames.BestPrize}/Skin").ActiveSelf);
                break;
        }
        // Holds for the four cases: a skin prize pays no coins, and only the case without a locked
        // skin adds 500.
        Assert.Equal(coins + (what == Meanwhile.EveryOtherOpened ? 500 : 0), PlayerData.Coins);
    }

    [Theory]
    [InlineData(true, 7)]
    [InlineData(false, -1)]
    public void A_reserved_prize_opened_some_other_way_moves_on_or_is_cleared(bool sevenLocked, int next)
    {
        // When sevenLocked is true this opens every skin but 7, so 7 is the only one to move on
        // to. When it is false all twelve are opened and the reservation has nowhere to go.
        for (int i = 0; i < 12; i++) if (i != 7 || !sevenLocked) PlayerSkin.Open(i);
        PlayerSkin.LockSkinIndx = 3; // opened already
        PlayerSkin.LockSkinRate = 40;
        _r.UI.OnStartLevel();
        Bus.SetEvent<eOnLevelDone>();
        _r.F.Frames(2);
        Assert.Equal(next, PlayerSkin.LockSkinIndx);
        Assert.Equal(next >= 0, _r.Find($"LevelDone/Card/Face/{UINames.SkinProgress}").ActiveSelf);
        // The 40 set above reads 50 after the finished level: skin 7 takes over the progress and
        // gains 10, rather than starting from zero.
        if (next >= 0) Assert.Equal(50, PlayerSkin.LockSkinRate); // the progress goes with it
    }

    [Fact]
    public void With_every_skin_opened_the_best_chest_pays_500_and_the_preview_shows_coins()
    {
        // The skins are opened before the room, because the prize is drawn on opening; -1 then
        // stands for no skin to give.
        for (int i = 0; i < 12; i++) PlayerSkin.Open(i);
        OpenRoom();
        Assert.Equal(-1, Dialog.BestPrizeSkinIndx);
        Assert.Equal(500, Dialog.BestPrizeCoins);
        Assert.True(_r.Find($"{Room}/Card/Face/{UINames.BestPrize}/Coins").ActiveSelf);
        Assert.False(_r.Find($"{Room}/Card/Face/{UINames.BestPrize}/Skin").ActiveSelf);
        int before = PlayerData.Coins;
        TapChest(Dialog.BestPrizeChestIndx);
        Assert.Equal(500, CoinsOf(Chest(Dialog.BestPrizeChestIndx)));
        Assert.Equal(before + 500, PlayerData.Coins);
    }

    [Fact]
    public void After_the_third_tap_the_key_row_gives_way_to_the_offer_one_second_later()
    {
        var f = _r.F;
        f.Step("open the room", OpenRoom);
        f.FramesStep("the keys light up", 20);
        // Reads the slots by their current clip, left to right. It also serves as the failure text
        // of the checks below.
        string Clips() => string.Join(",", Dialog.chestKeys!.keys.Select(k => k._animation!.CurrentClip == ChestKey.LitClip ? "lit" : "out"));
        f.Step("tap one chest", () => TapChest(0));
        // The slot that goes out depends on how many keys remain, not on which chest was tapped:
        // chests 0, 4 and 8 put out the third, second and first slot.
        f.Check("the last lit slot goes out first", () => Clips() == "lit,lit,out", Clips);
        f.Step("tap another", () => TapChest(4));
        f.Check("then the middle one", () => Clips() == "lit,out,out", Clips);
        f.Step("tap a third", () => TapChest(8));
        f.Check("the keys are spent", () => PlayerData.Keys == 0 && Dialog.KeysLeft == 0);
        f.Check("the first slot goes out last", () => Clips() == "out,out,out", Clips);
        // The 55 frames stop short of the one-second delay and the next 10 carry past it, so the
        // two checks bracket the moment of the change.
        f.FramesStep("just under a second", 55);
        f.Check("still the keys", () => KeyRow.ActiveSelf && !Offer.ActiveSelf && !_r.Raised.Contains("eOnKeysReset"));
        f.FramesStep("past the second", 10);
        f.Check("the offer", () => !KeyRow.ActiveSelf && Offer.ActiveSelf && _r.Raised.Contains("eOnKeysReset"));
        // The tap happens inside the check. With no key left, chest 1 must stay closed and the
        // count must not fall below 0.
        f.Check("a fourth tap does nothing", () => { TapChest(1); return Chest(1).chestClosed!.ActiveSelf && PlayerData.Keys == 0; });
        f.Check("no decline at first", () => !_r.Find($"{Room}/Card/Face/{UINames.KeysOffer}/{UINames.NoThanksButton}").ActiveInHierarchy);
        // The decline button appears later than the offer itself, so a test that wants to tap it
        // has to wait this long first.
        f.FramesStep("two seconds", 125);
        f.Check("declining is possible", () => _r.Find($"{Room}/Card/Face/{UINames.KeysOffer}/{UINames.NoThanksButton}").ActiveInHierarchy);
        f.Step("the video's reward", Dialog.OnGet3X);
        f.FramesStep("the keys light up", 20);
        f.Check("three keys again", () => Dialog.KeysLeft == 3 && PlayerData.Keys == 3 && KeyRow.ActiveSelf && !Offer.ActiveSelf);
        f.Check("lit with their clip", () => Dialog.chestKeys!.keys.All(k => k._animation!.CurrentClip == ChestKey.LitClip),
            () => string.Join(",", Dialog.chestKeys!.keys.Select(k => k._animation!.CurrentClip)));
    }

    [Fact]
    public void The_room_hides_itself_a_second_after_the_ninth_chest_without_an_offer()
    {
        var f = _r.F;
        f.Step("open the room", OpenRoom);
        for (int round = 0; round < 3; round++)
        {
            // Gives 0, 3 and 6, so the rounds tap chests 0 to 2, 3 to 5 and 6 to 8.
            int first = round * 3;
            f.Step($"round {round + 1}", () => { TapChest(first); TapChest(first + 1); TapChest(first + 2); });
            // The last round gets no refill, as there is no chest left to open.
            if (round < 2)
            {
                f.FramesStep("the offer comes", 65);
                f.Step("the video's reward", Dialog.OnGet3X);
            }
        }
        f.Check("nine opened", () => Dialog.ChestOpenCount == 9);
        f.FramesStep("just under a second", 55);
        f.Check("still shown", () => _r.Shown(_r.UI.chest));
        f.FramesStep("past the second", 10);
        f.Check("hidden", () => !_r.Shown(_r.UI.chest));
        // Hiding by itself raises no close event, unlike declining the offer, which must raise
        // one.
        f.Check("no offer and no close event", () => !Offer.ActiveSelf && !_r.Raised.Contains("eOnDialogClose"));
        f.Check("the level-done screen is back underneath", () => _r.Shown(_r.UI.levelDone));
    }

    [Fact]
    public void An_opened_chest_does_not_react()
    {
        OpenRoom();
        TapChest(2);
        int coins = PlayerData.Coins;
        // The draw decides whether chest 2 holds coins or the skin, so its content is reduced to a
        // text that can be compared in both cases.
        var shown = CoinsOf(Chest(2)) >= 0 ? Chest(2).coinsCount!.Content : "skin";
        TapChest(2);
        // Three keys less the one spent on the first tap; the second tap costs nothing.
        Assert.Equal(2, Dialog.KeysLeft);
        Assert.Equal(2, PlayerData.Keys);
        Assert.Equal(coins, PlayerData.Coins);
        Assert.Equal(shown, CoinsOf(Chest(2)) >= 0 ? Chest(2).coinsCount!.Content : "skin");
        Assert.False(Chest(2).button!.Interactable);
    }

    [Fact]
    public void Declining_the_offer_closes_the_room_and_says_so()
    {
        OpenRoom();
        TapChest(0); TapChest(1); TapChest(2);
        // 65 frames bring up the offer and another 125 its decline button, which cannot be tapped
        // before.
        _r.F.Frames(65 + 125);
        _r.Tap($"{Room}/Card/Face/{UINames.KeysOffer}/{UINames.NoThanksButton}");
        Assert.False(_r.Shown(_r.UI.chest));
        Assert.Contains("eOnDialogClose", _r.Raised);
        Assert.Equal(0, PlayerData.Keys);
    }
}
