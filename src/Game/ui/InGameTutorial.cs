using Vexa.Engine;

/// <summary>A hint on the race screen that goes away at the first touch.</summary>
public class InGameTutorial : Component
{
    private long _shownFrame = -1;

    // A tap pressed and released within one frame shows the race screen in that very frame; its press
    // started the race and is not the player's first touch of the race.
    protected override void OnEnable() => _shownFrame = Time.FrameCount;

    protected override void Update()
    {
        if (Time.FrameCount == _shownFrame) return;
        if (Input.GetMouseButtonDown(0)) GameObject.SetActive(false);
    }
}
