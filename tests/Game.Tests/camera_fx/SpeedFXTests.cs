/*
 * Checks how SpeedFX turns a speed into particle emission and start speed. Fx builds a
 * switched-off particle object and an effect with known settings inside the VehicleRig fixture.
 * One test calls Apply directly to pin down the formula. The other drives the effect with bus
 * events and frames, and its steps depend on each other: start, delay, player announced, level
 * failed.
 */
using System.Numerics;
using Vexa.Engine;
using Vexa.Tests.Vehicles;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.CameraFx;

public sealed class SpeedFXTests : IDisposable
{
    private readonly VehicleRig _rig = new();
    public void Dispose() => _rig.Dispose();

    private SpeedFX Fx() => _rig.F.Build(() =>
    {
        var lines = _rig.F.Object("Lines");
        // 99 is a marker that the tested speeds do not produce, so a reading of 99 later shows
        // that the effect has not written to the particles.
        var particles = lines.AddComponent<ParticleSystem>(p => { p.EmissionRate = 99f; p.StartSpeed = 99f; });
        lines.SetActive(false);
        return _rig.F.Object("SpeedFX").AddComponent<SpeedFX>(fx =>
        {
            fx.particles = particles;
            fx.StartDelay = 1f;
            fx.updatePeriod = 0.1f;
            fx.emissionStartValue = 5f;
            fx.emissionOnSpeed = 10f;
            fx.factorEmissionBySpeed = 2f;
            fx.speedStartValue = 3f;
            fx.factorSpeedBySpeed = 0.5f;
        });
    });

    /// <summary>
    /// With these settings 10.5 gives emission 5 + 2 * 10.5 = 26 and start speed 3 + 0.5 * 10.5 =
    /// 8.25. At exactly 10 emission is 0, while the start speed is still 3 + 5 = 8.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 8f)] // exactly at the threshold: nothing emitted
    [InlineData(10.5f, 26f, 8.25f)] // just above: the start value plus the speed's share
    [InlineData(4f, 0f, 5f)] // below it the start speed still follows
    [InlineData(0f, 0f, 3f)]
    public void Emission_starts_strictly_above_the_threshold_and_the_start_speed_always_follows(float speed, float emission, float startSpeed)
    {
        var fx = Fx();
        fx.Apply(speed);
        Assert.Equal(emission, fx.particles!.EmissionRate, 4);
        Assert.Equal(startSpeed, fx.particles.StartSpeed, 4);
    }

    [Fact]
    public void The_effect_waits_out_its_delay_follows_the_current_model_and_stops_at_the_level_end()
    {
        var fx = Fx();
        // No player at the start: the effect runs without one and picks up the model announced later.
        Bus.SetEvent<eOnInGameStart>();
        // The delay is 1 second: 30 frames end inside it, and the 40 below carry the total past
        // it.
        _rig.F.Frames(30);
        Assert.False(fx.particles!.GameObject.ActiveSelf);
        _rig.F.Frames(40);
        Assert.True(fx.particles.GameObject.ActiveSelf);
        Assert.Null(fx.Player);
        Assert.Equal(99f, fx.particles.StartSpeed);

        var player = (PlayerVehicle)_rig.Pool<PlayerVehicle>(2, isPlayer: true).CurVehicle;
        _rig.F.Frames(1);
        Assert.Same(player, fx.Player);
        player.EnableVehicle();
        player._lockPhysicsStep = true; // the body coasts at the speed set here
        player.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 30f);
        // Eight frames give the 0.1 second update period time to elapse, so the new velocity
        // reaches the particles.
        _rig.F.Frames(8);
        Assert.Equal(3f + 0.5f * 30f, fx.particles.StartSpeed, 3);
        Assert.Equal(5f + 2f * 30f, fx.particles.EmissionRate, 3);

        Bus.SetEvent<eOnLevelFail>();
        Assert.False(fx.particles.GameObject.ActiveSelf);
        float before = fx.particles.StartSpeed;
        // The speed changes after the level has ended; an effect that was still updating would
        // move the start speed from 18 to 5.5.
        player.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 5f);
        _rig.F.Frames(20);
        Assert.Equal(before, fx.particles.StartSpeed);
    }
}
