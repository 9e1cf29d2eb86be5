using Vexa.Engine;

/// <summary>
/// A hint on the race screen that goes away at the first steering input: a touch, a steering key or the stick. It
/// also gives way for good to the race's own moments (a callout, the merge flash) and to the pause card, which would
/// otherwise show with the hint over or under them.
/// </summary>
public class InGameTutorial : Component
{
    /// <summary>Labels of the race screen the hint gives way to once any of them shows.</summary>
    public GameObject[] givesWayTo = [];

    private long _shownFrame = -1;

    // A tap pressed and released within one frame shows the race screen in that very frame; its press
    // started the race and is not the player's first touch of the race.
    protected override void OnEnable() => _shownFrame = Time.FrameCount;

    protected override void Update()
    {
        if (Time.FrameCount == _shownFrame) return;
        if (Input.GetMouseButtonDown(0) || MathF.Abs(Input.GetAxis("Horizontal")) >= 0.15f || Time.TimeScale == 0f || OtherShown())
            GameObject.SetActive(false);
    }

    private bool OtherShown()
    {
        foreach (var other in givesWayTo)
            if (other != null && other.ActiveInHierarchy) return true;
        return false;
    }
}
