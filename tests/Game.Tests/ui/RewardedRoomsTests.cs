/*
 * Plays rewarded videos to the end from the garage and from the chest room, and checks what the
 * player receives. The constructor adds placement names to the rig's event list and waits until a
 * video is loaded, so a test can tap an offer at once. WatchToTheEnd then uses that placement
 * entry as the sign that the reward has arrived.
 */
using Vexa.Content.UI;
using Vexa.Engine;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.UI;

/// <summary>The garage's free hat and the chest room's extra keys, paid by the desktop ad service's videos.</summary>
public sealed class RewardedRoomsTests : IDisposable
{
    private const string Unit = "0123456789abcdef0123456789abcdef";
    private readonly ScreensRig _r = new(ads: new AdSettings { RewardedAdUnits = [Unit], LoadSeconds = 0.5, VideoSeconds = 3 });

    public RewardedRoomsTests()
    {
        Bus.Subscribe<eOnRewardedButton>(arg => _r.Raised.Add("placement " + ((eOnRewardedButton)arg).Placement));
        _r.F.Until(() => ADsManager.Instance!.IsLoaded(Unit), 120, "a loaded video");
    }

    public void Dispose() => _r.Dispose();

    private void WatchToTheEnd()
    {
        // The limit of 300 frames is 5 s, which leaves room beyond the 3 s video.
        _r.F.UntilStep("the video's reward", () => _r.Raised.Any(e => e.StartsWith("placement ", StringComparison.Ordinal)), 300);
        _r.Tap($"{UINames.VideoOverlay}/Clip/{UINames.CollectButton}");
    }

    [Fact]
    public void A_whole_video_in_the_garage_opens_and_wears_a_random_locked_hat_for_nothing()
    {
        PlayerData.Coins = 0;
        _r.Tap($"{UINames.LevelStart}/{UINames.GarageButton}");
        _r.F.Frames(1);
        _r.Tap($"{UINames.Garage}/Card/Face/{UINames.RandomVideo}");
        // Starting the video must not hand out a hat, so no skin is worn yet.
        Assert.Equal(-1, PlayerSkin.SkinIndx);
        WatchToTheEnd();
        int skin = PlayerSkin.SkinIndx;
        Assert.InRange(skin, 1, 11); // not the reserved prize (0)
        Assert.True(PlayerSkin.IsOpened(skin));
        Assert.Equal(0, PlayerData.Coins);
        Assert.Contains("placement garage_random_skin", _r.Raised);
        Assert.True(_r.Shown(_r.UI.garage));
    }

    [Fact]
    public void A_whole_video_in_the_chest_room_gives_three_more_keys()
    {
        // Three keys pay for exactly the three chests opened below, which brings up the offer of
        // more.
        PlayerData.Keys = 3;
        _r.UI.OnStartLevel();
        Bus.SetEvent<eOnLevelDone>();
        _r.F.Frames(2);
        var dialog = _r.UI.chest!.GetComponent<ChestDialog>()!;
        for (int i = 0; i < 3; i++) _r.Tap($"{UINames.ChestRoom}/Card/Face/{UINames.Chests}/Chest{i}");
        // Just over a second (65 / 60 = 1.08 s) passes before the offer is tapped.
        _r.F.Frames(65);
        _r.Tap($"{UINames.ChestRoom}/Card/Face/{UINames.KeysOffer}/{UINames.MoreKeysButton}");
        WatchToTheEnd();
        _r.F.Frames(20);
        // The dialog and the saved player data must agree on the refilled count.
        Assert.Equal(3, dialog.KeysLeft);
        Assert.Equal(3, PlayerData.Keys);
        Assert.False(_r.Find($"{UINames.ChestRoom}/Card/Face/{UINames.KeysOffer}").ActiveSelf);
        Assert.Contains("placement chest_more_keys", _r.Raised);
        // Opening a fourth chest proves the new keys can be spent: 3 + 1 = 4.
        _r.Tap($"{UINames.ChestRoom}/Card/Face/{UINames.Chests}/Chest5");
        Assert.Equal(4, dialog.ChestOpenCount);
    }
}
