using System.Collections;
using Vexa.Engine;
using Vexa.Events;

/// <summary>
/// Reports, from the race start and then every period, how far the player has come from the start line to the
/// finish line, as a fraction from 0 to 1. A level without a finish reports nothing.
/// </summary>
public sealed class PlayerProgress : Component
{
    // Authored
    public float periodUpdate = 1f;

    // Run time
    private GameObject? _player;
    private float _startPosition;
    private float _levelLength;

    protected override void Awake()
    {
        Events.Subscribe<eOnStartLevel>(OnStartLevel);
        Events.Subscribe<eOnPlayerUpdate>(OnPlayerUpdate);
    }

    public void OnPlayerUpdate(object arg)
    {
        if (arg is eOnPlayerUpdate { PlayerVehicle: { } vehicle }) _player = vehicle.GameObject;
    }

    public void OnStartLevel()
    {
        var finish = World.FindFirst<FinishZone>();
        var player = World.FindFirst<PlayerVehicle>();
        if (finish == null || player == null) return;
        _startPosition = player.Transform.Position.Z;
        _levelLength = finish.Transform.Position.Z - _startPosition;
        _player = player.GameObject;
        StartRoutine(UpdateProgress());
    }

    /// <summary>
    /// The player's share of the way from the start to the finish, clamped to [0, 1]. A finish level with the start
    /// (or behind it) has no way to go: the player is then at its end once level with the finish, else at its start.
    /// </summary>
    public static float Fraction(float z, float start, float length)
    {
        if (!(length > 0f)) return z >= start + length ? 1f : 0f;
        return Mathf.Clamp01((z - start) / length);
    }

    private IEnumerator UpdateProgress()
    {
        // One event and one wait, reused: subscribers read the position while the event is raised.
        var progress = new eOnPlayerProgress();
        WaitForSeconds? wait = null;
        while (true)
        {
            if (_player != null && _player.IsAlive)
            {
                progress.Position = Fraction(_player.Transform.Position.Z, _startPosition, _levelLength);
                Events.SetEvent(progress);
            }
            if (wait == null || wait.Seconds != periodUpdate) wait = new WaitForSeconds(periodUpdate);
            yield return wait;
        }
    }
}
