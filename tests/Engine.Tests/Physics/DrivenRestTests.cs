using System.Numerics;
using Vexa.Engine;
using Vexa.Testing;
using static Vexa.Tests.Physics.PhysicsKit;

namespace Vexa.Tests.Physics;

/// <summary>A dynamic body that game code moves by its transform every step, the way a knocked traffic car is
/// driven again when it comes back from the pool, sleeps while physics leaves it at rest.</summary>
public sealed class DrivenRestTests
{
    /// <summary>Moves its object's transform along +z every physics step while <see cref="Driving"/>.</summary>
    private sealed class Driver : Component
    {
        public bool Driving = true;
        public float Speed = 12f;
        protected override void FixedUpdate()
        {
            if (Driving) Transform.Position += new Vector3(0, 0, Speed * Time.DeltaTime);
        }
    }

    private static (GameObject car, Driver driver, Rigidbody body) DrivenCar(Vector3 at, List<string>? journal = null)
    {
        var car = Box("car", at, new Vector3(1.6f, 1f, 3f), BodyKind.Dynamic, mass: 900f, journal: journal);
        return (car, car.AddComponent<Driver>(), car.GetComponent<Rigidbody>()!);
    }

    /// <summary>Asleep, the car still lands exactly where code puts it, drives through a trigger, is hit by rays,
    /// reads as still, and stays in contact with the road it rests on.</summary>
    [Fact]
    public void A_driven_car_at_rest_sleeps_and_still_meets_triggers_rays_and_the_road()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        Ground("road", 6f, 80f, startZ: -10f, journal: journal);
        Box("gate", new Vector3(0, 1, 20), new Vector3(8, 2, 1), trigger: true, journal: journal);
        var (car, _, body) = DrivenCar(new Vector3(0, 0.5f, 0), journal);

        f.Frames(30); // 6 units along
        Assert.True(body.IsSleeping);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Contains("road*car", journal);
        Assert.True(Vexa.Engine.Physics.Raycast(new Vector3(0, 5, car.Transform.Position.Z), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("car", hit.Collider.Name);

        var p0 = car.Transform.Position;
        f.Frames(120); // through the gate at z = 20
        Assert.True(body.IsSleeping);
        Assert.Equal(p0.X, car.Transform.Position.X, 5);
        Assert.Equal(p0.Y, car.Transform.Position.Y, 5);
        Assert.Equal(p0.Z + 24f, car.Transform.Position.Z, 3);
        Assert.Equal(new[] { "gate+car", "gate-car" }, journal.Where(e => e.StartsWith("gate")));
        Assert.DoesNotContain("road/car", journal);
    }

    public enum Waker { Touch, Push, LetGo }

    /// <summary>Whatever wakes it, the car goes on from rest: a ball rolled into it pushes it, a velocity change from
    /// code moves it at exactly that velocity, and when code stops moving it physics takes it (here: it falls, as it
    /// was driven in the air).</summary>
    [Theory]
    [InlineData(Waker.Touch)]
    [InlineData(Waker.Push)]
    [InlineData(Waker.LetGo)]
    public void A_sleeping_driven_car_wakes_from_rest(Waker waker)
    {
        using var f = new HeadlessFixture();
        float y = waker == Waker.LetGo ? 3f : 0.5f;
        if (waker != Waker.LetGo) Ground("road", 6f, 80f, startZ: -10f);
        var (car, driver, body) = DrivenCar(new Vector3(0, y, 0));
        if (waker == Waker.LetGo) body.UseGravity = false; // it hangs where it is driven, then falls once let go
        f.Frames(10);
        Assert.True(body.IsSleeping);

        switch (waker)
        {
            case Waker.Touch:
                // Still driven: a ball thrown from the side meets it a little farther on.
                var ball = Sphere("ball", car.Transform.Position + new Vector3(-4, 0, 2.2f), 0.5f, mass: 2000f);
                ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(15, 0, 0);
                bool woke = false;
                for (int i = 0; i < 30; i++) { f.Frames(1); woke |= !body.IsSleeping; }
                Assert.True(woke);
                Assert.True(car.Transform.Position.X > 0.5f, $"pushed to {car.Transform.Position}");
                break;
            case Waker.Push:
                driver.Driving = false;
                body.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
                Assert.Equal(3f, body.Velocity.X, 4);
                Assert.Equal(0f, body.Velocity.Z, 4);
                float x = car.Transform.Position.X;
                f.Frames(1);
                Assert.Equal(x + 3f / 60f, car.Transform.Position.X, 2);
                break;
            case Waker.LetGo:
                body.UseGravity = true;
                driver.Driving = false;
                f.Frames(30);
                Assert.False(body.IsSleeping);
                Assert.True(car.Transform.Position.Y < y - 1f, $"fell to {car.Transform.Position}");
                Assert.Equal(0f, body.Velocity.Z, 3); // nothing of the moves code made is left in it
                break;
        }
    }

    /// <summary>A car that slept while driven and is then switched off, as a pooled car is, can still be pushed by
    /// code, and comes back moving with that push.</summary>
    [Fact]
    public void A_sleeping_driven_car_switched_off_can_still_be_pushed()
    {
        using var f = new HeadlessFixture();
        Ground("road", 6f, 80f, startZ: -10f);
        var (car, driver, body) = DrivenCar(new Vector3(0, 0.5f, 0));
        f.Frames(10);
        Assert.True(body.IsSleeping);
        car.SetActive(false);
        driver.Driving = false;
        body.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
        car.SetActive(true);
        f.Frames(1);
        Assert.False(body.IsSleeping);
        Assert.True(body.Velocity.X > 2f, $"velocity {body.Velocity}");
    }

    /// <summary>A body that physics moves while code moves it (here it falls) never sleeps.</summary>
    [Fact]
    public void A_driven_body_that_physics_also_moves_stays_awake()
    {
        using var f = new HeadlessFixture();
        var (_, _, body) = DrivenCar(new Vector3(0, 50f, 0));
        for (int i = 0; i < 30; i++)
        {
            f.Frames(1);
            Assert.False(body.IsSleeping);
        }
        Assert.True(body.Velocity.Y < -3f);
    }
}
