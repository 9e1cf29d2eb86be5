/*
 * Checks the traffic layout on a seven-section road built in a headless world, where flat slabs
 * replace the sections' own colliders. A test creates a Scene, which registers the content, lays
 * the sections end to end along z, builds the layout over them and, if asked, adds a player; the
 * test then steps frames and reads positions back. The two driving tests also raise the start
 * event and give the road line to the player's vehicle themselves before they step. Disposing the
 * Scene disposes the fixture beneath it.
 */
using System.Numerics;
using Vexa.Content.Road;
using Vexa.Content.Traffic;
using Vexa.Content.Vehicles;
using Vexa.Engine;
using Vexa.Testing;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.Traffic;

public sealed class TrafficSceneTests
{
    /// <summary>
    /// The order counts: the four sections before the sweep add up to the z 260 that the first test
    /// relies on, so a change here moves the positions checked there.
    /// </summary>
    private static readonly string[] Level =
        ["RoadStraight40", "RoadStraight80", "RoadBendRight60", "RoadStraight80", "RoadSweep100", "RoadStraight80", "RoadStraight40"];

    private sealed class Scene : IDisposable
    {
        public HeadlessFixture F { get; } = new(seed: 7, withContent: true);
        public TrafficRoadLayout Layout = null!;
        /// <summary>
        /// Stays null when the scene is built without a player, so only tests that ask for one may
        /// read it.
        /// </summary>
        public VehiclePool Player = null!;
        public List<VehiclePool> Spawned { get; } = new();
        /// <summary>
        /// Sum of the section lengths, which is the z where the last section stops; the tests
        /// measure back from it.
        /// </summary>
        public float End;

        public Scene(bool withPlayer = true)
        {
            TrafficContent.Register(F.Runtime);
            F.Build(() =>
            {
                F.Object("Bus").AddComponent<Bus>();
                float z = 0f;
                foreach (var name in Level)
                {
                    var section = F.Runtime.Instantiate(name, new Vector3(0f, 0f, z), Quaternion.Identity)!;
                    // Left enabled, the section's own box would collide alongside the slab added
                    // below.
                    section.GetComponent<BoxCollider>()!.Enabled = false;
                    // The length sizes the slab and also places the next section. The slab is 1
                    // thick and centred at y = -0.5, so its top lies at y = 0.
                    float length = RoadSections.Find(name)!.Length;
                    // A flat slab under each section stands in for its road surface.
                    F.Object("Surface", new Vector3(0f, -0.5f, z + length * 0.5f), section.Transform)
                        .AddComponent<BoxCollider>(c => c.Size = new Vector3(60f, 1f, length));
                    z += length;
                }
                End = z;
                // The floor runs on for 200 past the road's end at the same height, so vehicles
                // that leave the last section do not fall.
                F.Object("Beyond", new Vector3(0f, -0.5f, z + 100f)).AddComponent<BoxCollider>(c => c.Size = new Vector3(60f, 1f, 200f));
                // The call is given no sections and has to find them in the world, so it must come
                // after the loop that lays them.
                Layout = TrafficScene.Build();
                if (withPlayer) Player = F.Runtime.Instantiate(VehicleContent.PlayerTemplate, new Vector3(0f, 0f, 5f), Quaternion.Identity)!.GetComponent<VehiclePool>()!;
                return 0;
            });
            // Frames are stepped only after the constructor returns, so an opponent spawned while
            // driving is recorded.
            Bus.Subscribe<eOnSpawnOpponent>(e => Spawned.Add(((eOnSpawnOpponent)e).Opponent));
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void The_road_line_runs_through_every_laid_section_and_the_triggers_stand_along_it()
    {
        using var s = new Scene(withPlayer: false);
        s.F.Frames(1);
        Assert.True(s.Layout.IsBuilt);
        var line = s.Layout.roadLine;
        // The sweep (z 260 to 360) leaves the axis by 8 to the left in its middle.
        Assert.Equal(-8f, line.Project(new Vector3(0f, 0f, 310f)).Position.X, 1);
        // z = 100 lies in the second section, a straight from 40 to 120, where the line must stay
        // on the axis.
        Assert.Equal(0f, line.Project(new Vector3(0f, 0f, 100f)).Position.X, 2);
        Assert.Equal(0f, line.ControlPoints[0].Z);
        Assert.Equal(s.End, line.ControlPoints[^1].Z, 3);

        var manager = s.Layout.manager;
        Assert.Equal(50f, manager.Transform.Position.Z);
        // The stop point stands one spawn distance before the end, so a spawn that far ahead of it
        // falls right at the road's end.
        Assert.Equal(s.End - manager.spawnDistance, manager.trafficStopPoint.Transform.Position.Z, 3);
        var merges = manager.GetComponentsInChildren<BuildMergedTrigger>();
        Assert.True(merges.Count >= 4, $"{merges.Count} merge triggers");
        // Each forced merge car lands where the road runs along the axis.
        Assert.All(merges, t => Assert.True(MathF.Abs(s.Layout.CenterX(t.Transform.Position.Z + t.forcedSpawnDistance)) <= 0.25f));
        var opponents = manager.GetComponentsInChildren<BuildOpponentsTrigger>();
        Assert.Equal(2, opponents.Count);
        // Just one of the two triggers refers to an opponent already placed and waiting; the
        // driving test expects one spawn from each.
        Assert.Single(opponents, t => t.OpponentToAcivation != null);
    }

    [Fact]
    public void Traffic_stays_on_the_road_through_the_bends_and_opponents_come_in()
    {
        using var s = new Scene();
        s.F.Frames(2);
        Bus.SetEvent<eOnStartLevel>();
        s.Player.CurVehicle.Path = s.Layout.roadLine;
        var pool = s.Layout.manager.vehiclesPool;
        float worst = 0f;
        int seen = 0;
        // The frame limit ends the loop even if the player stalls; otherwise it stops 20 before
        // the road's end.
        for (int i = 0; i < 1200 && s.Player.CurVehicle.Transform.Position.Z < s.End - 20f; i++)
        {
            s.F.Frames(1);
            foreach (var car in pool.GetComponentsInChildren<TrafficVehicle>())
            {
                var rb = car.GetComponent<Rigidbody>()!;
                if (!rb.IsKinematic) continue; // knocked cars go where physics throws them
                var p = car.Transform.Position;
                if (p.Z > s.End) continue; // beyond the road's end the line gives no side
                seen++;
                var sample = s.Layout.roadLine.Project(p);
                // The dot product with the right vector keeps only the sideways part of the
                // offset, so height does not count, and the absolute value treats both sides
                // alike.
                worst = MathF.Max(worst, MathF.Abs(Vector3.Dot(p - sample.Position, sample.Right)));
            }
        }
        // Guards the width check below, which would pass on an empty road because worst starts at
        // 0. A car counts once per frame: ten cars over 51 frames give 510.
        Assert.True(seen > 500, $"only {seen} car samples");
        Assert.True(worst < 5f, $"a car drove {worst} to the side of the centre line");
        // One opponent created ahead, one waiting opponent switched on; both drive by the road's line.
        Assert.Equal(2, s.Spawned.Count);
        Assert.All(s.Spawned, o => Assert.Same(s.Layout.roadLine, o.CurVehicle.Path));
        // The created opponent took up a path of the section it landed on (a later model it merged into may not have).
        var paths = World.FindAll<SectionManager>().SelectMany(m => m.OpponentPathes).ToHashSet();
        Assert.Contains(s.Spawned, o => o.vehicles.OfType<OpponentVehicle>().Any(v => v.curPath != null && paths.Contains(v.curPath)));
    }

    [Fact]
    public void A_player_who_steers_into_the_merge_cars_merges_several_times()
    {
        using var s = new Scene();
        var pool = s.Layout.manager.vehiclesPool;
        // Merge cars only: the steering below dodges neither traffic nor opponents.
        pool.vehicles.Clear();
        s.F.Frames(1);
        // Done before the start event, so these triggers are already inactive when the race
        // begins.
        foreach (var t in s.Layout.manager.GetComponentsInChildren<BuildOpponentsTrigger>()) t.GameObject.SetActive(false);
        s.F.Frames(1);
        Bus.SetEvent<eOnStartLevel>();
        var road = s.Layout.roadLine;
        s.Player.CurVehicle.Path = road;
        for (int i = 0; i < 1500 && s.Player.CurVehicle.Transform.Position.Z < s.End - 10f; i++)
        {
            // Steer toward the nearest merge car of the player's rate ahead, else hold the centre.
            var me = s.Player.CurVehicle;
            // The search is repeated every frame with the current rate, so a merge that changes
            // the rate also changes which cars are worth steering at.
            var target = pool.GetComponentsInChildren<TrafficMergedVehicle>()
                .Where(c => c.Type == 0 && c.Rate == me.Rate && c.Transform.Position.Z > me.Transform.Position.Z)
                .OrderBy(c => c.Transform.Position.Z).FirstOrDefault();
            float lane = 0f;
            if (target != null)
            {
                var sample = road.Project(target.Transform.Position);
                // Dividing the sideways offset by the half width turns it into a lane: a car 2 to
                // the right on a half width of 4 gives 0.5.
                lane = Vector3.Dot(target.Transform.Position - sample.Position, sample.Right) / me.roadHalfWidth;
            }
            me.Lane = Math.Clamp(lane, -1f, 1f);
            s.F.Frames(1);
        }
        Assert.True(s.Player.Rate >= 2, $"rate {s.Player.Rate} at the end");
    }
}
