/*
 * Checks the triggers placed along the track: the setters that give or clear a player's path, and
 * the switcher that moves a racer on to its next model. Trigger builds a box with the component
 * under test on it, and the tests move vehicles into it by writing their positions. They then step
 * two frames so that physics can report the entry before anything is asserted.
 */
using System.Numerics;
using Vexa.Engine;

namespace Vexa.Tests.Vehicles;

public sealed class TrackTriggerTests
{
    /// <summary>
    /// The box is 14 wide, 4 high and 2 deep, so vehicles at x = -3 and x = 3 both fit inside while
    /// one at another z stays clear. The collider goes on before the component under test, and
    /// configure, if given, sets that component's fields.
    /// </summary>
    private static T Trigger<T>(VehicleRig rig, Vector3 at, Action<T>? configure = null) where T : Component, new() =>
        rig.F.Build(() =>
        {
            var go = rig.F.Object(typeof(T).Name, at);
            go.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(14f, 4f, 2f); });
            return go.AddComponent<T>(c => configure?.Invoke(c));
        });

    [Fact]
    public void A_path_setter_sets_the_players_path_on_every_entry_and_a_closing_one_clears_it()
    {
        using var rig = new VehicleRig();
        rig.Record<eOnVehicleUpdatePath>();
        // The spline gets no points, since the test compares only the reference and never follows
        // the line.
        var path = rig.F.Build(() => rig.F.Object("Bend").AddComponent<PathSpline>());
        var start = Trigger<PlayerPathSetter>(rig, new Vector3(0f, 0f, 20f), s => { s._path = path; s.isStart = true; });
        Trigger<PlayerPathSetter>(rig, new Vector3(0f, 0f, 60f), s => s.isStart = false);
        var player = rig.BuildModel<PlayerVehicle>(Vector3.Zero);
        var other = rig.BuildModel<Vehicle>(new Vector3(3f, 0f, 0f));
        rig.F.Frames(2);

        // Both vehicles enter the same trigger, but only the player takes the path; the plain
        // vehicle's stays null and raises no event.
        player.Transform.Position = new Vector3(0f, 0f, 20f);
        other.Transform.Position = new Vector3(3f, 0f, 20f);
        rig.F.Frames(2);
        Assert.Same(path, player.Path);
        Assert.Null(other.Path);
        Assert.Equal(1, rig.Count<eOnVehicleUpdatePath>());

        // Leaving and entering again fires again.
        player.Transform.Position = new Vector3(0f, 0f, 40f);
        rig.F.Frames(2);
        player.Transform.Position = new Vector3(0f, 0f, 20f);
        rig.F.Frames(2);
        Assert.Equal(2, rig.Count<eOnVehicleUpdatePath>());

        player.Transform.Position = new Vector3(0f, 0f, 60f);
        rig.F.Frames(2);
        Assert.Null(player.Path);
        Assert.Equal(3, rig.Count<eOnVehicleUpdatePath>());
        // One more frame recalculates the target without a path. It lies 25 units straight ahead,
        // so from z = 60 it is at 85.
        rig.F.Frames(1);
        // Back on the straight-road rule.
        Assert.Equal(new Vector3(0f, 0f, 85f), player.Target);
        _ = start;
    }

    /// <summary>
    /// Which racer wins is left open, so the test adds both rates: both start at 0 and exactly one
    /// may rise to 1. Each pool has three models, so a second switch would not be hidden by
    /// reaching the last one.
    /// </summary>
    [Fact]
    public void A_switcher_reached_by_two_racers_switches_only_the_first()
    {
        using var rig = new VehicleRig();
        var a = rig.Pool<Vehicle>(3, isPlayer: false, type: 1, position: new Vector3(-3f, 0f, 0f));
        var b = rig.Pool<Vehicle>(3, isPlayer: false, type: 2, position: new Vector3(3f, 0f, 0f));
        var switcher = Trigger<VehicleSwitcher>(rig, new Vector3(0f, 0f, 30f));
        rig.F.Frames(2);

        // Both bodies enter the trigger in the same physics step.
        a.CurVehicle.Transform.Position = new Vector3(-3f, 0f, 30f);
        b.CurVehicle.Transform.Position = new Vector3(3f, 0f, 30f);
        rig.F.Frames(2);
        Assert.Equal(1, a.Rate + b.Rate);
        Assert.False(switcher.GetComponent<Collider>()!.Enabled);

        // The collider is off by now, so the racer that came second gains nothing by staying
        // inside.
        rig.F.Frames(2);
        Assert.Equal(1, a.Rate + b.Rate);
    }

    /// <summary>
    /// A vehicle outside any pool has no next model. Its entry must not use up the switcher, which
    /// the still enabled collider shows.
    /// </summary>
    [Fact]
    public void A_switcher_ignores_colliders_that_belong_to_no_racer()
    {
        using var rig = new VehicleRig();
        var switcher = Trigger<VehicleSwitcher>(rig, new Vector3(0f, 0f, 30f));
        var lone = rig.BuildModel<Vehicle>(new Vector3(0f, 0f, 0f));
        rig.F.Frames(2);
        lone.Transform.Position = new Vector3(0f, 0f, 30f);
        rig.F.Frames(2);
        Assert.True(switcher.GetComponent<Collider>()!.Enabled);
    }
}
