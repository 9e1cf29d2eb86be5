using System.Collections;
using Vexa.Engine;
using Vexa.Events;

/// <summary>
/// Keeps the list of race participants and, every scan period from the race start, publishes them sorted by
/// how far along the road they are (the leader last). The list is rebuilt at the start and whenever an
/// opponent joins the race.
/// </summary>
public sealed class VehicleEnumeration : Component
{
    // Authored
    public float scanPeriod = 0.5f;

    // Run time
    public List<Tracker> trackers = new();

    protected override void Awake()
    {
        Events.Subscribe<eOnInGameStart>(OnStartLevel);
        Events.Subscribe<eOnSpawnOpponent>(OnSpawnOpponent);
    }

    public void OnStartLevel() => StartRoutine(Tracking());

    public void OnSpawnOpponent() => UpdateList();

    public void UpdateList()
    {
        trackers.Clear();
        foreach (var tracker in World.FindAll<Tracker>())
            if (tracker.IsActiveAndEnabled) trackers.Add(tracker);
        foreach (var trigger in World.FindAll<BuildOpponentsTrigger>())
        {
            if (!trigger.IsActiveAndEnabled || trigger.OpponentToAcivation == null) continue;
            var found = trigger.OpponentToAcivation.GameObject.GetComponentInChildren<Tracker>();
            if (found == null) continue;
            Log.Info("Find Tracker");
            trackers.Add(found);
        }
    }

    /// <summary>
    /// A new list of the trackers by ascending position. Stable: racers level with each other keep their list order.
    /// An insertion sort, as a race has a handful of racers; it allocates only the list it returns.
    /// </summary>
    public static List<Tracker> SortedByPosition(List<Tracker> trackers)
    {
        var sorted = new List<Tracker>(trackers.Count);
        SortInto(trackers, sorted);
        return sorted;
    }

    /// <summary>Fills <paramref name="sorted"/> with the trackers by ascending position, as <see cref="SortedByPosition"/> orders them.</summary>
    public static void SortInto(List<Tracker> trackers, List<Tracker> sorted)
    {
        sorted.Clear();
        foreach (var t in trackers)
        {
            float p = t.Position;
            int at = sorted.Count;
            while (at > 0 && sorted[at - 1].Position > p) at--;
            sorted.Insert(at, t);
        }
    }

    /// <summary>
    /// The player's place in the standings at this moment: one more than the racers further along the road than
    /// the player's tracker, among the participants of the last rebuild (every active tracker when there was none).
    /// Racers level with the player do not count as ahead. 1 when the player has no tracker.
    /// </summary>
    public static int PlayerPlaceNow()
    {
        var listed = World.FindFirst<VehicleEnumeration>()?.trackers;
        IEnumerable<Tracker> racers = listed is { Count: > 0 } ? listed : World.FindAll<Tracker>().Where(t => t.IsActiveAndEnabled);
        Tracker? own = null;
        foreach (var t in racers)
            if (t.GameObject.GetComponentInParent<VehiclePool>() is { IsPlayer: true }) { own = t; break; }
        if (own == null) return 1;
        int ahead = 0;
        foreach (var t in racers.Distinct())
            if (t != own && t.Position > own.Position) ahead++;
        return ahead + 1;
    }

    private IEnumerator Tracking()
    {
        UpdateList();
        WaitForSeconds? wait = null;
        while (true)
        {
            if (wait == null || wait.Seconds != scanPeriod) wait = new WaitForSeconds(scanPeriod);
            yield return wait;
            // A new list each period: a subscriber may keep the standings it was given.
            var tracking = new eOnTracking { Trackers = new List<Tracker>(trackers.Count) };
            SortInto(trackers, tracking.Trackers);
            Events.SetEvent(tracking);
        }
    }
}
