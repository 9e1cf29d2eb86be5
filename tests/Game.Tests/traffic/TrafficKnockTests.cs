using System.Numerics;
using Vexa.Content.Traffic;
using Vexa.Content.Vehicles;
using Vexa.Engine;
using Vexa.Testing;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.Traffic;

/// <summary>The player's real racer running into the real traffic cars on a flat floor.</summary>
public sealed class TrafficKnockTests
{
    /// <summary>
    /// Drives the player's racer (after one merge, still on its boost) into a traffic car driving ahead at
    /// <paramref name="trafficSpeed"/>, <paramref name="offset"/> to the side; returns the lowest the racer's up
    /// axis got and whether its crash watch fired.
    /// </summary>
    private static (float lowestUp, bool crashed) RamFromBehind(string model, float offset, float trafficSpeed)
    {
        using var f = new HeadlessFixture(withContent: true);
        bool crashed = false;
        var pool = f.Build(() =>
        {
            new GameObject("Bus").AddComponent<Bus>();
            new GameObject("Floor").AddComponent<BoxCollider>(b => { b.Center = new Vector3(0f, -0.5f, 400f); b.Size = new Vector3(40f, 1f, 900f); });
            return World.Instantiate(VehicleContent.PlayerTemplate, new Vector3(0f, 0f, 10f), Quaternion.Identity)!.GetComponent<VehiclePool>()!;
        });
        Bus.Subscribe<eOnCrashPlayer>(() => crashed = true);
        f.Frames(30);
        Bus.SetEvent<eOnStartLevel>();
        f.Frames(2);
        pool.NextVehicle();
        f.Frames(150);
        var car = pool.CurVehicle;
        var p = car.Transform.Position;
        var traffic = f.Build(() => World.Instantiate(TrafficContent.CarName(model, "Red"), new Vector3(p.X + offset, 0f, p.Z + 25f), Quaternion.Identity)!
            .GetComponent<TrafficVehicle>()!);
        traffic.Follow(null, 0f, trafficSpeed);
        float lowestUp = 1f;
        for (int i = 0; i < 240 && !car.IsDestroyed; i++)
        {
            f.Frames(1);
            lowestUp = MathF.Min(lowestUp, car.Transform.Up.Y);
        }
        return (lowestUp, crashed);
    }

    public static TheoryData<string, float, float> Rams()
    {
        var data = new TheoryData<string, float, float>();
        foreach (var m in TrafficCarModels.All)
            foreach (float offset in new[] { -0.9f, 0f, 0.9f })
                foreach (float speed in new[] { 12f, 20f })
                    data.Add(m.Name, offset, speed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Rams))]
    public void A_traffic_car_rammed_from_behind_is_knocked_away_without_tipping_the_player(string model, float offset, float trafficSpeed)
    {
        var (lowestUp, crashed) = RamFromBehind(model, offset, trafficSpeed);
        Assert.False(crashed, "the crash watch fired");
        // Lying on its side or roof is below 0.3; a car shaken by the knock stays well above that.
        Assert.True(lowestUp > 0.5f, $"tipped to up.y {lowestUp:0.00}");
    }
}
