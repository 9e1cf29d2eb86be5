using Vexa.Engine;

/// <summary>A hint on the race screen that goes away at the first steering input: a touch, a steering key or the stick.</summary>
public class InGameTutorial : Component
{
    private long _shownFrame = -1;

    // A tap pressed and released within one frame shows the race screen in that very frame; its press
    // started the race and is not the player's first touch of the race.
    protected override void OnEnable() => _shownFrame = Time.FrameCount;

    protected override void Update()
    {
        if (Time.FrameCount == _shownFrame) return;
        if (Input.GetMouseButtonDown(0) || MathF.Abs(Input.GetAxis("Horizontal")) >= 0.15f) GameObject.SetActive(false);
    }
}
