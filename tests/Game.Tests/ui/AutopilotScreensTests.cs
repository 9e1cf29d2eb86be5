/*
 * Lets the autopilot component play on from a won level and follows it by polling: the prize and
 * the chest room come up, the prize is claimed, three chests are opened, the room closes and the
 * next level is asked for. The steps wait for these states in that order.
 */
using Vexa.Content.Autoplay;
using Vexa.Engine;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.UI;

public sealed class AutopilotScreensTests
{
    [Fact]
    public void The_bot_claims_the_prize_plays_the_chest_room_declines_more_keys_and_moves_on()
    {
        using var r = new ScreensRig();
        var f = r.F;
        // Three keys make the level-done screen open the chest room, and a rate of 100 opens the
        // prize at once.
        PlayerData.Keys = 3;
        PlayerSkin.LockSkinRate = 100;
        f.Step("a bot and a won level", () =>
        {
            new GameObject("Bot").AddComponent<Autopilot>();
            r.UI.OnStartLevel();
            Bus.SetEvent<eOnLevelDone>();
        });
        f.UntilStep("the prize and the chest room are up", () => r.Shown(r.UI.getPrize) && r.Shown(r.UI.chest), 10);
        f.UntilStep("the prize is claimed", () => !r.Shown(r.UI.getPrize), 300);
        f.Check("skin 0 is worn", () => PlayerSkin.IsOpened(0) && PlayerSkin.LockSkinIndx == 1);
        f.UntilStep("three chests are opened", () => r.UI.chest!.GetComponent<ChestDialog>()!.ChestOpenCount == 3, 900);
        f.UntilStep("the room is closed", () => !r.Shown(r.UI.chest), 600);
        f.UntilStep("on to the next level", () => r.Raised.Contains(nameof(eOnNextLevel)), 300);
    }
}
