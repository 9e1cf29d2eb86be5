/*
 * Checks the pickups on the road twice over: as layout data, measured against keys, ramps, gaps
 * and features, and as built objects that a vehicle drives into. The layout test needs no runtime
 * and works on RoadPickups and RoadSections, with the catalogue telling which sections lead into a
 * gap. The other tests instantiate sections or single pickups and look at their components, the
 * events they raise and what stays visible.
 */
using System.Numerics;
using Vexa.Content;
using Vexa.Content.Finish;
using Vexa.Content.Pickups;
using Vexa.Content.Road;
using Vexa.Engine;
using Vexa.Testing;
using Vexa.Tests.Vehicles;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.content;

/// <summary>The coins, obstacles and ring bonuses the road sections carry.</summary>
public sealed class PickupContentTests
{
    /// <summary>
    /// Reads the shipped catalogue directly as JSON. The parser runs with its default options, so a
    /// comment or trailing comma in that file would make it throw here.
    /// </summary>
    private static IEnumerable<string> SectionsBeforeGaps()
    {
        var catalogue = System.Text.Json.JsonDocument.Parse(File.ReadAllText(ContentRegistry.CataloguePath));
        foreach (var location in catalogue.RootElement.GetProperty("locations").EnumerateArray())
            foreach (var level in location.GetProperty("levels").EnumerateArray())
            {
                var names = level.GetProperty("levelSections").EnumerateArray().Select(e => e.GetString()!).ToList();
                // Starts at 1 because the first section has nothing before it. For A, B, C with a
                // gap in C this yields B; a name can come up repeatedly, and the caller's set
                // removes the repeats.
                for (int i = 1; i < names.Count; i++)
                    if (RoadSections.Find(names[i])?.Gaps.Length > 0) yield return names[i - 1];
            }
    }

    /// <summary>
    /// The earliest ramp start in any section with a gap, which is the worst case for an obstacle
    /// in the section before. If it were 10, an obstacle in a section 100 long could lie no further
    /// along than 30, since 100 - 30 + 10 = 80.
    /// </summary>
    private static float FirstKicker => RoadSections.All.Where(s => s.Gaps.Length > 0).Min(s => s.Ramps.Min(r => r.Start));

    [Fact]
    public void Coins_and_obstacles_lie_on_the_road_clear_of_keys_stunts_and_the_run_up_to_a_gap()
    {
        var beforeGaps = SectionsBeforeGaps().ToHashSet();
        // Without this, a catalogue with no gaps would let the run-up rule below pass unchecked.
        Assert.NotEmpty(beforeGaps);
        foreach (var (name, (coins, obstacles)) in RoadPickups.Layout)
        {
            var spec = RoadSections.Find(name);
            Assert.True(spec != null, $"{name} is a section");
            foreach (var row in coins)
            {
                // The last coin lies Count - 1 spacings after the first, so a row of 5 spans four
                // spacings.
                Assert.True(row.From >= 0f && row.From + (row.Count - 1) * RoadPickups.CoinSpacing <= spec.Length, $"{name}: coins end inside the section");
                Assert.InRange(row.Lane, -0.8f, 0.8f);
            }
            foreach (var o in obstacles)
            {
                Assert.InRange(o.Lane, -0.8f, 0.8f);
                Assert.InRange(o.Along, 5f, spec.Length - 5f);
                // A key's Along is a fraction of the section while an obstacle's is a distance,
                // hence the multiplication. Being clear in one direction is enough: more than 8
                // along the road or more than 0.4 across it.
                foreach (var key in spec.KeySpots)
                    Assert.True(MathF.Abs(key.Along * spec.Length - o.Along) > 8f || MathF.Abs(key.Lane - o.Lane) > 0.4f, $"{name}: obstacle at {o.Along} clear of the key");
                // For a ramp from 60 to 70 this keeps obstacles out of everything between 30 and
                // 80, which covers both run-up and landing.
                foreach (var r in spec.Ramps) Assert.False(o.Along > r.Start - 30f && o.Along < r.End + 10f, $"{name}: obstacle at {o.Along} clear of the ramp");
                // Stricter than for ramps: in a section with a gap, an obstacle may lie only more
                // than 10 past the gap's end.
                foreach (var g in spec.Gaps) Assert.True(o.Along > g.End + 10f, $"{name}: no obstacle before the gap");
                foreach (var f in spec.Features ?? [])
                {
                    // Along is a fraction here too. -1 marks a feature of another type, which the
                    // next line then skips.
                    float at = f switch { BoostPadFeature p => p.Along, RampFeature r => r.Along, _ => -1f };
                    if (at >= 0f) Assert.True(MathF.Abs(at * spec.Length - o.Along) > 20f, $"{name}: obstacle at {o.Along} clear of the pad or ramp");
                }
                // Two seconds at cruising speed to win the speed back before the kicker of a gap that may follow.
                if (beforeGaps.Contains(name)) Assert.True(spec.Length - o.Along + FirstKicker >= 80f, $"{name} leads to a gap: obstacle at {o.Along} is too late");
            }
        }
    }

    [Fact]
    public void Built_sections_carry_their_coins_and_obstacles_and_the_finish_a_lamp_per_ring()
    {
        using var f = new HeadlessFixture(withContent: true);
        // The bus is built before any section is instantiated, so it is there when their
        // components wake.
        f.Build(() => new GameObject("Bus").AddComponent<Bus>());
        foreach (var (name, (coins, obstacles)) in RoadPickups.Layout)
        {
            var section = World.Instantiate(name, Vector3.Zero, Quaternion.Identity)!;
            Assert.Equal(coins.Sum(c => c.Count), section.GetComponentsInChildren<BonusCoin>().Count);
            Assert.Equal(obstacles.Length, section.GetComponentsInChildren<DestroyableObstacle>().Count);
            // Removed before the next one, as all sections are placed at the origin.
            World.Destroy(section);
        }
        var finish = World.Instantiate(FinishSections.Finish, Vector3.Zero, Quaternion.Identity)!;
        var bonuses = finish.GetComponentInChildren<BonusEffect>()!;
        Assert.Equal(finish.GetComponentsInChildren<FinishDonate>().Count, bonuses.ringBonuses.Length);
        Assert.All(bonuses.ringBonuses, b => Assert.False(b.ActiveSelf));
    }

    [Theory]
    [InlineData(ObstacleKind.Crate)]
    [InlineData(ObstacleKind.SandDrift)]
    [InlineData(ObstacleKind.SnowBank)]
    public void A_coin_is_gone_once_taken_and_an_obstacle_breaks_into_pieces_that_clear_away(ObstacleKind kind)
    {
        using var rig = new VehicleRig();
        var (coin, crate) = rig.F.Build(() =>
        {
            var road = rig.F.Object("Road");
            return (Pickups.Coin(road, new Vector3(0f, 1f, 20f), Quaternion.Identity, value: 3),
                Pickups.Obstacle(road, kind, new Vector3(0f, 0f, 40f), Quaternion.Identity));
        });
        rig.Record<eOnBonusCoin>();
        var player = rig.BuildModel<PlayerVehicle>(new Vector3(-10f, 0f, 0f));
        rig.F.Frames(1);
        // Set after the start-up frame, so the drop at the obstacle is taken from a known 30.
        player._curSpeed = 30f;

        player.Transform.Position = new Vector3(0f, 0f, 20f);
        rig.F.Frames(2);
        Assert.Equal(1, rig.Count<eOnBonusCoin>());
        Assert.False(coin.Transform.Find("Visual")!.GameObject.ActiveSelf);
        // Leaving and coming back makes a second real entry. A bare BonusCoin would pay again, so
        // the count staying at 1 shows that coins made by Pickups.Coin are used up.
        player.Transform.Position = new Vector3(-10f, 0f, 0f);
        rig.F.Frames(2);
        player.Transform.Position = new Vector3(0f, 0f, 20f);
        rig.F.Frames(2);
        Assert.Equal(1, rig.Count<eOnBonusCoin>()); // taken coins pay no more

        player.Transform.Position = new Vector3(0f, 0.5f, 40f);
        rig.F.Frames(2);
        // The drop depends on the kind of obstacle, so the expected speed is worked out from
        // SpeedDropOf: a drop of 8 would leave 22.
        Assert.Equal(30f - Pickups.SpeedDropOf(kind), player._curSpeed);
        Assert.False(crate.Transform.Find(Pickups.IntactName)!.GameObject.ActiveSelf);
        var debris = crate.Transform.Find(Pickups.DebrisName)!.GameObject;
        Assert.True(debris.ActiveSelf);
        var piece = debris.Transform.GetChild(0);
        // Stored before more frames run, so the distance below is movement after the break and not
        // the piece's offset within the obstacle.
        var start = piece.Position;
        rig.F.Frames(20);
        Assert.True(Vector3.Distance(start, piece.Position) > 1f, "pieces fly");
        rig.F.Frames(120);
        Assert.False(debris.ActiveSelf);
    }
}
