using Vexa.Engine;

/// <summary>Switches its object off a while after every time it is switched on (effects, popups).</summary>
public class AutoDisable : Component
{
    /// <summary>Seconds of game time the object stays on.</summary>
    public float delayToDisable = 1f;

    protected override void OnEnable() => Invoke(Disable, delayToDisable);

    public void Disable() => GameObject.SetActive(false);
}
