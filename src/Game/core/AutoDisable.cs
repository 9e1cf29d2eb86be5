using Vexa.Engine;

/// <summary>Switches its object off a while after every time it is switched on (effects, popups).</summary>
public class AutoDisable : Component
{
    /// <summary>Seconds of game time the object stays on.</summary>
    public float delayToDisable = 1f;

    // A switch-off still pending from an earlier activation is dropped: each activation gets its full delay.
    protected override void OnEnable()
    {
        CancelInvokes();
        Invoke(Disable, delayToDisable);
    }

    public void Disable() => GameObject.SetActive(false);
}
