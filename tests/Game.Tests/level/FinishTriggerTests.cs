/*
 * Puts each zone component on a real collider and checks what it does when vehicles or other
 * bodies reach it. Trigger builds the zone away from the vehicles, a test lets a frame or two
 * pass, and MoveTo then sets a model inside it so that the physics reports an entry. Results are
 * read from bus events, recorded by the rig or by a test's own subscription, and from the state of
 * the objects afterwards. The stop wall is the exception: it is solid, so its test drives a body
 * into it by velocity.
 */
using System.Numerics;
using Vexa.Engine;
using Vexa.Tests.Vehicles;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.Level;

/// <summary>The finish line, rings, death zones, the key and the stop walls, driven through real triggers and contacts.</summary>
public sealed class FinishTriggerTests
{
    /// <summary>
    /// The box reaches 6 units to either side of the point, so models at x = -3, 3 or 4 all enter
    /// it. The collider is added before T, and configure runs as T is added, so fields set there
    /// are in place before the first frame.
    /// </summary>
    private static T Trigger<T>(VehicleRig rig, Vector3 at, Action<T>? configure = null) where T : Component, new() =>
        rig.F.Build(() =>
        {
            var go = rig.F.Object(typeof(T).Name, at);
            go.AddComponent<BoxCollider>(b => { b.Size = new Vector3(12f, 4f, 1f); b.IsTrigger = true; });
            return go.AddComponent(configure ?? (_ => { }));
        });

    /// <summary>Moves a waiting (kinematic) model to a point and lets the physics see it there.</summary>
    private static void MoveTo(VehicleRig rig, Vehicle v, Vector3 p)
    {
        v.Transform.Position = p;
        rig.F.Frames(2);
    }

    [Fact]
    public void The_finish_announces_each_vehicle_before_telling_it_its_order()
    {
        using var rig = new VehicleRig();
        Trigger<FinishZone>(rig, new Vector3(0f, 0f, 20f));
        var first = rig.BuildModel<Vehicle>(new Vector3(-3f, 0f, 0f));
        var second = rig.BuildModel<Vehicle>(new Vector3(3f, 0f, 0f));
        // A body with a collider but no vehicle. It enters the zone along with the first car, so
        // if the zone counted it, the winner would be given a later place and would stop.
        var bystander = rig.F.Build(() =>
        {
            var go = rig.F.Object("Crate", new Vector3(0f, 0f, 5f));
            go.AddComponent<Rigidbody>(b => { b.UseGravity = false; b.IsKinematic = true; });
            go.AddComponent<BoxCollider>();
            return go;
        });
        var speedsAtEvent = new List<(Vehicle car, float speed)>();
        // The speed is read inside the handler, at the moment of the announcement. Had the zone
        // given the second car its order first, its entry could show 0 instead of 40.
        Bus.Subscribe<eOnFinishZone>(e => speedsAtEvent.Add((((eOnFinishZone)e).FinishVehicle, ((eOnFinishZone)e).FinishVehicle.Speed)));
        rig.F.Frames(2);

        bystander.Transform.Position = new Vector3(0f, 0f, 20f);
        MoveTo(rig, first, new Vector3(-3f, 0f, 20f));
        MoveTo(rig, second, new Vector3(3f, 0f, 20f));

        Assert.Equal(new[] { (first, 40f), (second, 40f) }, speedsAtEvent);
        Assert.Equal(40f, first.Speed); // the winner keeps driving
        Assert.Equal(0f, second.Speed); // every later one coasts to a stop
    }

    [Fact]
    public void A_finish_ring_pays_the_player_once_and_shows_its_effect()
    {
        using var rig = new VehicleRig();
        // Starts inactive, so finding it active later can only come from the ring.
        var fx = rig.F.Build(() => { var go = rig.F.Object("RingFX"); go.SetActive(false); return go; });
        var ring = Trigger<FinishDonate>(rig, new Vector3(0f, 0f, 20f), d => d.donateFX = fx);
        var player = rig.Pool<PlayerVehicle>(1, isPlayer: true).CurVehicle;
        var opponent = rig.BuildModel<Vehicle>(new Vector3(4f, 0f, 0f));
        rig.Record<eOnFinishRing>();
        rig.F.Frames(2);

        MoveTo(rig, opponent, new Vector3(4f, 0f, 20f));
        Assert.Equal(0, rig.Count<eOnFinishRing>());
        Assert.False(fx.ActiveSelf);

        MoveTo(rig, player, new Vector3(0f, 0f, 20f));
        Assert.Equal(1, rig.Count<eOnFinishRing>());
        Assert.True(fx.ActiveSelf);
        // The collider going off is what makes the ring pay once: the player leaves and comes back
        // below, and the count must stay at 1.
        Assert.False(ring.GetComponent<Collider>()!.Enabled);

        MoveTo(rig, player, new Vector3(0f, 0f, 0f));
        MoveTo(rig, player, new Vector3(0f, 0f, 20f));
        Assert.Equal(1, rig.Count<eOnFinishRing>());
    }

    [Fact]
    public void A_death_zone_crashes_only_the_players_racer()
    {
        using var rig = new VehicleRig();
        Trigger<PlayerDethfZone>(rig, new Vector3(0f, -10f, 20f));
        var player = rig.Pool<PlayerVehicle>(1, isPlayer: true).CurVehicle;
        // The opponent sits in a pool just as the player does, so being pooled is not enough to
        // cause a crash. The zone spans y = -12 to -8, which keeps both cars outside it until they
        // are moved down.
        var opponent = rig.Pool<Vehicle>(1, isPlayer: false, type: 1, position: new Vector3(4f, 0f, 0f)).CurVehicle;
        rig.Record<eOnCrashPlayer>();
        rig.F.Frames(2);

        MoveTo(rig, opponent, new Vector3(2f, -10f, 20f));
        Assert.Equal(0, rig.Count<eOnCrashPlayer>());
        MoveTo(rig, player, new Vector3(-2f, -10f, 20f));
        Assert.Equal(1, rig.Count<eOnCrashPlayer>());
    }

    [Fact]
    public void The_level_key_is_taken_by_the_player_and_leaves_its_effect_behind()
    {
        using var rig = new VehicleRig();
        GameObject fx = null!;
        var key = Trigger<LevelKey>(rig, new Vector3(0f, 1f, 20f), k =>
        {
            // Created inside the callback because the effect needs the key's transform as its
            // parent, and that exists only once the component has been added.
            fx = rig.F.Object("KeyFX", null, k.Transform);
            fx.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            fx.SetActive(false);
            k.keyFX = fx;
        });
        var opponent = rig.BuildModel<Vehicle>(new Vector3(4f, 0f, 0f));
        var player = rig.Pool<PlayerVehicle>(1, isPlayer: true).CurVehicle;
        rig.Record<eOnLevelKey>();
        rig.F.Frames(2);

        MoveTo(rig, opponent, new Vector3(0f, 1f, 20f));
        Assert.Equal(0, rig.Count<eOnLevelKey>());
        // Takes the opponent out again, so the player's entry is the only contact in the next
        // step.
        MoveTo(rig, opponent, new Vector3(4f, 0f, 0f));

        MoveTo(rig, player, new Vector3(0f, 1f, 20f));
        Assert.Equal(1, rig.Count<eOnLevelKey>());
        Assert.False(key.GameObject.ActiveSelf);
        // Taking the key deactivates its object, which would hide any child too. The effect must
        // therefore be detached first, and keep its world place: key height 1 plus local offset
        // 0.5 gives y = 1.5.
        Assert.Null(fx.Transform.Parent);
        Assert.True(fx.ActiveInHierarchy);
        Assert.Equal(new Vector3(0f, 1.5f, 20f), fx.Transform.Position);
    }

    [Fact]
    public void A_stop_wall_makes_the_body_that_touches_it_kinematic()
    {
        using var rig = new VehicleRig();
        rig.F.Build(() =>
        {
            var wall = rig.F.Object("StopWall", new Vector3(0f, 0f, 10f));
            wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(12f, 4f, 1f));
            return wall.AddComponent<FinishStopZone>();
        });
        var body = rig.F.Build(() =>
        {
            var go = rig.F.Object("Car", new Vector3(0f, 0f, 0f));
            // There is no floor here, so gravity is off to keep the body level with the wall.
            var rb = go.AddComponent<Rigidbody>(b => b.UseGravity = false);
            go.AddComponent<BoxCollider>();
            return rb;
        });
        rig.F.Frames(1);
        body.Velocity = new Vector3(0f, 0f, 20f);

        rig.F.Until(() => body.IsKinematic, 120, "the wall stopping the body");
        // The wall is one unit deep, from z = 9.5 to 10.5. A centre between 8 and 10 means the
        // body was halted at the near face and did not tunnel through.
        Assert.InRange(body.Position.Z, 8f, 10f);
    }
}
