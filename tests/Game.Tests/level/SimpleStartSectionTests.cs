/*
 * Checks nested delivery: SimpleStartSection answers the game start by raising the level start at
 * once, so both level-start handlers run before the game start's remaining handler.
 */
using Vexa.Testing;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.Level;

public sealed class SimpleStartSectionTests
{
    [Fact]
    public void The_race_start_is_delivered_inside_the_game_start_before_its_later_handlers()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        f.Build(() => f.Object("Bus").AddComponent<Bus>());
        Bus.Subscribe<eOnInGameStart>(() => journal.Add("game start: before"));
        // Handlers run in subscription order, so building the section between the two journal
        // subscriptions is what places its entries between theirs.
        f.Build(() => f.Object("Start").AddComponent<SimpleStartSection>());
        Bus.Subscribe<eOnInGameStart>(() => journal.Add("game start: after"));
        Bus.Subscribe<eOnStartLevel>(() => journal.Add("start level: 1"));
        Bus.Subscribe<eOnStartLevel>(() => journal.Add("start level: 2"));

        Bus.SetEvent<eOnInGameStart>();

        Assert.Equal(new[] { "game start: before", "start level: 1", "start level: 2", "game start: after" }, journal);
    }
}
