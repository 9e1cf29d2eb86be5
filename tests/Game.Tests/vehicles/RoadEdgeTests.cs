using System.Numerics;
using Vexa.Content.Finish;
using Vexa.Content.Road;
using Vexa.Content.Vehicles;
using Vexa.Engine;
using Vexa.Testing;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.Vehicles;

/// <summary>The player's real racer at the edges of real road sections: at the rails, beside a kicker, off a stunt pad.</summary>
public sealed class RoadEdgeTests
{
    /// <summary>The real racer at z 10 on real sections laid end to end from z 0, or on a wide flat floor when none are given.</summary>
    private static (HeadlessFixture f, VehiclePool pool, List<string> journal) Race(params string[] sections)
    {
        var f = new HeadlessFixture(withContent: true);
        var journal = new List<string>();
        var pool = f.Build(() =>
        {
            new GameObject("Bus").AddComponent<Bus>();
            if (sections.Length == 0)
                new GameObject("Floor").AddComponent<BoxCollider>(b => { b.Center = new Vector3(0f, -0.5f, 300f); b.Size = new Vector3(60f, 1f, 700f); });
            float z = 0f;
            foreach (var name in sections)
            {
                // The level builder switches the sections' measuring boxes off; so does this test.
                World.Instantiate(name, new Vector3(0f, 0f, z), Quaternion.Identity)!.GetComponent<BoxCollider>()!.Enabled = false;
                z += RoadSections.Find(name)!.Length;
            }
            return World.Instantiate(VehicleContent.PlayerTemplate, new Vector3(0f, 0f, 10f), Quaternion.Identity)!.GetComponent<VehiclePool>()!;
        });
        Bus.Subscribe<eOnCrashPlayer>(() => journal.Add("crash"));
        f.Frames(30);
        Bus.SetEvent<eOnStartLevel>();
        return (f, pool, journal);
    }

    [Theory]
    // Before and after a merge, to either side. A model the pool switched to on the road is held as well.
    [InlineData(false, 1f)]
    [InlineData(false, -1f)]
    [InlineData(true, 1f)]
    [InlineData(true, -1f)]
    public void A_car_heading_off_the_road_stops_at_the_rail(bool merged, float side)
    {
        var (f, pool, _) = Race();
        using var _f = f;
        f.Frames(2);
        if (merged) pool.NextVehicle();
        f.Frames(150);
        var car = pool.CurVehicle;
        // Steering for a point well beyond the rail, as a knocked car heading off the road does.
        car.Lane = 2.5f * side;
        float widest = 0f;
        for (int i = 0; i < 150; i++)
        {
            f.Frames(1);
            widest = MathF.Max(widest, car._rigidbody.Position.X * side);
        }
        Assert.True(widest <= car.railHalfWidth + 0.05f, $"{car.Name} reached x {widest * side:0.00}; the rail holds at {car.railHalfWidth:0.00}");
    }

    [Theory]
    // A car pushed against the rail drives over a kicker: all its wheels are on the ramp, it flies and lands upright.
    [InlineData("RoadRamp100", 1f)]
    [InlineData("RoadRamp100", -1f)]
    [InlineData("RoadGap120", 1f)]
    [InlineData("RoadGap120", -1f)]
    public void A_car_at_the_rail_crosses_a_kicker_upright(string kicker, float side)
    {
        var (f, pool, journal) = Race("RoadStraight40", kicker, "RoadStraight80", "RoadStraight80");
        using var _f = f;
        var car = pool.CurVehicle;
        // Its lane lies past the road's half width, so it drives along the rail.
        car.Lane = 1.25f * side;
        float lowestUp = 1f, lowest = float.MaxValue;
        float end = 40f + RoadSections.Find(kicker)!.Length + 40f;
        for (int i = 0; i < 60 * 8 && car.Transform.Position.Z < end && !car.IsDestroyed; i++)
        {
            f.Frames(1);
            lowestUp = MathF.Min(lowestUp, car.Transform.Up.Y);
            lowest = MathF.Min(lowest, car.Transform.Position.Y);
        }
        Assert.True(car.Transform.Position.Z >= end, $"stopped at z {car.Transform.Position.Z:0.0}");
        Assert.DoesNotContain("crash", journal);
        Assert.True(lowestUp > 0.7f, $"tipped to up.y {lowestUp:0.00}");
        Assert.True(lowest > -1f, $"dropped to y {lowest:0.00}");
    }

    [Theory]
    // Steering across the road onto the pad, the car takes off with a good deal of speed across the road.
    [InlineData(FinishSections.FlipPad, 1f)]
    [InlineData(FinishSections.FlipPad, -1f)]
    [InlineData(FinishSections.RollPad, 1f)]
    [InlineData(FinishSections.RollPad, -1f)]
    public void A_car_that_takes_a_stunt_pad_sideways_lands_on_the_road(string pad, float side)
    {
        var (f, pool, journal) = Race("RoadStraight40", pad, "RoadStraight80", "RoadStraight80", "RoadStraight80");
        using var _f = f;
        var car = pool.CurVehicle;
        car.Lane = -side;
        f.Until(() => car.Transform.Position.Z > 50f, 60 * 5, "near the pad");
        car.Lane = side;
        f.Until(() => car.Transform.Position.Y > 3f, 60 * 3, "thrown up by the pad");
        float across = MathF.Abs(car._rigidbody.Velocity.X);
        f.Until(() => car._isOnGround && !car._lockPhysicsStep || car.Transform.Position.Y < -1f, 60 * 6, "back on the ground");
        var p = car.Transform.Position;
        Assert.True(across > 10f, $"took off with only {across:0.0} across the road");
        Assert.True(p.Y > -1f && MathF.Abs(p.X) < RoadCrossSection.VergeHalfWidth, $"came down at {p}");
        f.Frames(120);
        Assert.DoesNotContain("crash", journal);
        Assert.True(car.Transform.Up.Y > 0.8f, $"up {car.Transform.Up}");
    }
}
