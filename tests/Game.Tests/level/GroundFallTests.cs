using System.Numerics;
using Vexa.Content.Finish;
using Vexa.Content.Road;
using Vexa.Content.Scenery;
using Vexa.Engine;
using Vexa.Tests.Vehicles;

namespace Vexa.Tests.Level;

/// <summary>The player's car going down under the ground drawn beside the road, which has no collider to hold it.</summary>
public sealed class GroundFallTests
{
    private static readonly RoadSectionPlan Plan = new("GroundFallTest", 120f, [0f, 0f], []) { Gaps = [new(60f, 12f)] };

    [Theory]
    // Beside the road, under the ground: a fall, on a road at the ground's level and on one raised on a hill.
    [InlineData("beside", 0f, 16f, 30f, -2f, false, true)]
    [InlineData("beside a raised road", 6f, 16f, 30f, -1.5f, false, true)]
    // Still over the ground beside the road.
    [InlineData("over the ground", 0f, 16f, 30f, 1f, false, false)]
    // Under the drawn ground with something solid under it (a road below a bank): it is held up.
    [InlineData("over a floor", 0f, 16f, 30f, -2f, true, false)]
    // Down in a gap's pit, under the level of its edges but over the pit's floor: the pit's own death zone ends that race.
    [InlineData("in a pit", 0f, 0f, 66f, -3f, false, false)]
    public void The_players_race_ends_as_a_fall_once_its_car_is_under_the_ground_beside_the_road(
        string where, float roadY, float x, float z, float depth, bool floor, bool falls)
    {
        using var rig = new VehicleRig();
        rig.F.Build(() => RaceSetup.BuildDeathZone(0f, Plan.Length));
        rig.F.Build(() => rig.F.Object("Section", new Vector3(0f, roadY, 0f)).AddComponent<SectionScenery>(s => s.spec = Plan));
        if (floor) rig.F.Build(() => rig.F.Object("Floor", new Vector3(x, roadY + depth - 4f, z)).AddComponent<BoxCollider>(b => b.Size = new Vector3(8f, 1f, 8f)));
        var car = rig.Pool<PlayerVehicle>(1, isPlayer: true).CurVehicle;
        rig.Record<eOnCrashPlayer>();
        rig.F.Frames(2);
        rig.StartLevel();

        car.Transform.Position = new Vector3(x, roadY + depth, z);
        rig.F.Frames(2);
        Assert.True(rig.Count<eOnCrashPlayer>() == (falls ? 1 : 0), where);
        Assert.Equal(falls, ((PlayerVehicle)car).SankUnderGround);
        if (falls) Assert.True(WreckCallout.FellOffRoad(car), where);

        // On down into the death zone: a race that ended on the way does not end again there.
        car.Transform.Position = new Vector3(x, RaceSetup.DeathZoneDepth, z);
        rig.F.Frames(2);
        Assert.Equal(1, rig.Count<eOnCrashPlayer>());
    }
}
