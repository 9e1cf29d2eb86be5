using System.Collections;
using Vexa.Engine;
using Vexa.Events;

/// <summary>
/// Speed lines: from a short while after the race starts until the level ends, the particles' start speed
/// follows the player's speed, and they are emitted only above a speed threshold.
/// </summary>
public sealed class SpeedFX : Component
{
    // ---- authored
    public float StartDelay = 2f;
    public float emissionStartValue;
    public float emissionOnSpeed = 10f;
    public float factorEmissionBySpeed = 1f;
    public float speedStartValue;
    public float factorSpeedBySpeed = 1f;
    public float updatePeriod = 0.1f;
    public ParticleSystem? particles;

    // ---- run-time state
    private PlayerVehicle? _player;

    /// <summary>The player model whose speed is shown (null when none is known).</summary>
    public PlayerVehicle? Player => _player;

    protected override void Awake()
    {
        Events.Subscribe<eOnInGameStart>(OnInGameStart);
        Events.Subscribe<eOnLevelDone>(StopFX);
        Events.Subscribe<eOnLevelFail>(StopFX);
        Events.Subscribe<eOnPlayerUpdate>(OnPlayerUpdate);
    }

    public void OnInGameStart() => StartRoutine(PlayerSpeedShow());

    public void OnPlayerUpdate(object arg)
    {
        if (arg is eOnPlayerUpdate e) _player = e.PlayerVehicle;
    }

    public IEnumerator PlayerSpeedShow()
    {
        _player = World.FindFirst<PlayerVehicle>();
        yield return new WaitForSeconds(StartDelay);
        particles?.GameObject.SetActive(true);
        var wait = new WaitForSeconds(updatePeriod);
        while (true)
        {
            // With no player known the update is skipped; the next one looks again.
            if (_player != null && particles != null) Apply(_player.CurrentSpeed);
            yield return wait;
        }
    }

    /// <summary>Sets the particles for vehicle speed <paramref name="v"/>.</summary>
    public void Apply(float v)
    {
        if (particles == null) return;
        particles.StartSpeed = speedStartValue + v * factorSpeedBySpeed;
        // With reduced motion on the lines are not drawn; the setting is read at every update, so it acts at once.
        particles.EmissionRate = v > emissionOnSpeed && !PlayerSettings.ReducedMotion ? emissionStartValue + v * factorEmissionBySpeed : 0f;
    }

    public void StopFX()
    {
        StopAllRoutines();
        particles?.GameObject.SetActive(false);
    }
}
