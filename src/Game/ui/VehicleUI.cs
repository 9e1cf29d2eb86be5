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

    protected override void Awake() => Events.Subscribe<eOnTracking>(OnTracking);

    public void OnTracking(object arg)
    {
        if (arg is not eOnTracking e || e.Trackers == null) return;
        int k = -1;
        for (int i = 0; i < e.Trackers.Count; i++)
            if (ReferenceEquals(e.Trackers[i], tracker)) { k = i; break; }
        // A tracker missing from the list (k = -1) shows one place behind everyone in it.
        Place = e.Trackers.Count - k;
        if (numberView != null) numberView.Content = PlaceText(Place);
    }

    private static readonly string[] Places = Enumerable.Range(0, 33).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    // The few places a race has are made into text once.
    private static string PlaceText(int place) =>
        place >= 0 && place < Places.Length ? Places[place] : place.ToString(CultureInfo.InvariantCulture);
}
