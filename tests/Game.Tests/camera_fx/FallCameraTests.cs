using System.Numerics;
using Vexa.Content;
using Vexa.Content.Autoplay;
using Vexa.Content.Finish;
using Vexa.Content.Road;
using Vexa.Content.Scenery;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.CameraFx;

/// <summary>The race camera and its stats on the first real level, with the player's car thrown off the road's edge.</summary>
public sealed class FallCameraTests
{
    private sealed class Race : IDisposable
    {
        public HeadlessFixture F { get; } = new(withContent: true);
        public RaceReport Report { get; }
        public StringWriter Output { get; } = new();
        public Vehicle Car => World.FindAll<VehiclePool>().First(p => p.IsPlayer).CurVehicle;
        public Camera Camera => Camera.Main!;
        public bool Ended => Report.ResultsWritten > 0;

        public Race()
        {
            Report = AutoplayContent.Attach(F.Runtime, autopilot: true, levels: 0, seed: 1, stats: true, steer: false);
            Report.Output = Output;
            F.LoadScene(ContentRegistry.FirstScene);
            F.UntilStep("the race starts", () => Report.Racing, 60 * 20);
        }

        /// <summary>The stats line's longest stretch out of view, in seconds.</summary>
        public float LongestOut() => Stat("longest_out_s=");

        /// <summary>The stats line's share of the race the car was in view.</summary>
        public float InView() => Stat("in_view=");

        private float Stat(string key)
        {
            var line = Output.ToString().Split('\n').First(l => l.StartsWith("stats:", StringComparison.Ordinal));
            var from = line[(line.IndexOf(key, StringComparison.Ordinal) + key.Length)..];
            return float.Parse(from.Split(' ')[0].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        }

        /// <summary>Whether the car's top is under the ground drawn where it is.</summary>
        public bool UnderTheGround()
        {
            var top = CameraSight.BodyTop(Car.Transform);
            return SectionScenery.GroundHeightAt(top, World.FindAll<SectionScenery>()) is float g && top.Y < g;
        }

        public void Dispose() => F.Dispose();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_car_thrown_off_the_road_edge_stays_whole_in_view_and_its_race_ends_as_it_sinks_into_the_ground(float side)
    {
        using var race = new Race();
        race.F.FramesStep("up to speed", 60 * 3);
        var car = race.Car;
        float ground = car.Transform.Position.Y;
        // Thrown sideways over the verge as a pad's stunt throws a car, its own driving held for the flight: it comes
        // down beyond the verge, where the ground has no floor, and is drawn back toward the road as it falls.
        race.F.Step("thrown off the edge", () =>
        {
            car._lockPhysicsStep = true;
            car._rigidbody.Velocity += new Vector3(side * 22f, 5f, 0f);
        });
        bool overEdge = false;
        double? sunkAt = null;
        for (int frame = 0; !race.Ended; frame++)
        {
            Assert.True(frame < 60 * 10, "the race never ended");
            var q = car.Transform.Position;
            if (MathF.Abs(q.X) > RoadCrossSection.VergeHalfWidth + 3f && q.Y < ground - 1.5f) car._lockPhysicsStep = false;
            race.F.Frames(1);
            if (race.Ended || car.IsDestroyed) break;
            if (race.UnderTheGround()) sunkAt ??= Time.GameTimeExact;
            overEdge |= MathF.Abs(car.Transform.Position.X) > RoadCrossSection.VergeHalfWidth;
            var p = car.Transform.Position;
            CameraSight.ViewportExtent(race.Camera, car.Transform, out var min, out var max);
            Assert.True(CameraSight.WholeInFrustum(race.Camera, car.Transform),
                $"frame {frame}: car at {p} seen at {min}-{max} from {race.Camera.Transform.Position} looking {race.Camera.Transform.Forward}");
            // Never down into the void under the world: the camera stays over the ground the car left.
            Assert.True(race.Camera.Transform.Position.Y > ground + 2f, $"frame {frame}: camera down at {race.Camera.Transform.Position}");
        }
        Assert.True(overEdge, "the car never went over the edge");
        // The race ends as the car goes down into the ground (within a frame or two), not when it reaches the death zone far below.
        Assert.True(race.UnderTheGround(), $"the race ended with the car over the ground at {car.Transform.Position}");
        double late = Time.GameTimeExact - (sunkAt ?? Time.GameTimeExact);
        Assert.True(late < 0.05, $"the race ended {late:0.000} s after the car sank into the ground");
        Assert.EndsWith(" end=fall", race.Report.LastResult);
        Assert.True(race.InView() >= 0.99f, race.Output.ToString());
    }

    [Theory]
    // The camera turned away for the first second of the race, before any merge: that second is out of view.
    [InlineData(false, 0.9f)]
    // The car sunk under the drawn ground beside the road and held there until the crash watch ends the race: seen by
    // no camera, though no collider stands between.
    [InlineData(true, 1.5f)]
    public void The_stats_count_the_whole_race_and_a_car_under_the_ground_as_out_of_view(bool sunk, float longestOut)
    {
        using var race = new Race();
        var car = race.Car;
        if (!sunk)
        {
            var controller = race.Camera.GetComponent<CameraController>()!;
            controller.Enabled = false;
            race.F.Step("look at the sky", () => race.Camera.Transform.Rotation = Quat.LookRotation(Vector3.UnitY + Vector3.UnitZ * 0.01f));
            race.F.FramesStep("a second looking away", 60);
            controller.Enabled = true;
            race.F.UntilStep("the race ends", () => race.Ended, 60 * 200);
        }
        else
        {
            race.F.FramesStep("up to speed", 60 * 3);
            var p = car.Transform.Position;
            // The fall rule would end the race at once: held off, the measure alone is tried.
            World.FindFirst<GroundFallWatch>()!.Enabled = false;
            race.F.Step("sunk beside the road", () =>
            {
                car._rigidbody.IsKinematic = true;
                car._rigidbody.Position = new Vector3(RoadCrossSection.VergeHalfWidth + 4f, p.Y - 3f, p.Z);
                car._rigidbody.Velocity = Vector3.Zero;
            });
            race.F.UntilStep("the crash watch ends the race", () => race.Ended, 60 * 10);
            race.F.Check("the camera had the car in its view", () => CameraSight.WholeInFrustum(race.Camera, car.Transform));
        }
        race.F.Check("the stretch out of view is counted", () => race.LongestOut() >= longestOut, () => race.Output.ToString());
    }
}
