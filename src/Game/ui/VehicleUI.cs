using System.Globalization;
using Vexa.Engine;
using Vexa.Events;

/// <summary>Shows the place of one racer from the published standings: the leader, last in the list, is 1.</summary>
public class VehicleUI : Component
{
    // Authored
    public Text? numberView;
    public Tracker? tracker;

    /// <summary>The place shown last; 0 before the first standings.</summary>
    public int Place { get; private set; }

    // The player's label holds the place its race ended in from that moment on.
    private bool _final;

    protected override void Awake()
    {
        Events.Subscribe<eOnTracking>(OnTracking);
        Events.Subscribe<eOnPlayerFinish>(OnRaceEnd);
        Events.Subscribe<eOnLevelFail>(OnRaceEnd);
        Events.Subscribe<eOnLevelDone>(OnRaceEnd);
    }

    /// <summary>For the player's label: shows the place the level controller fixed when the race ended, at once, and keeps it.</summary>
    public void OnRaceEnd()
    {
        if (tracker == null || tracker.GameObject.GetComponentInParent<VehiclePool>() is not { IsPlayer: true }) return;
        if (World.FindFirst<LevelController>() is not { PlayerPlace: > 0 } controller) return;
        _final = true;
        Show(controller.PlayerPlace);
    }

    public void OnTracking(object arg)
    {
        if (_final || arg is not eOnTracking e || e.Trackers == null) return;
        int k = -1;
        for (int i = 0; i < e.Trackers.Count; i++)
            if (ReferenceEquals(e.Trackers[i], tracker)) { k = i; break; }
        // A tracker missing from the list (k = -1) shows one place behind everyone in it.
        Show(e.Trackers.Count - k);
    }

    private void Show(int place)
    {
        Place = place;
        if (numberView != null) numberView.Content = PlaceText(Place);
    }

    private static readonly string[] Places = Enumerable.Range(0, 33).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    // The few places a race has are made into text once.
    private static string PlaceText(int place) =>
        place >= 0 && place < Places.Length ? Places[place] : place.ToString(CultureInfo.InvariantCulture);
}
