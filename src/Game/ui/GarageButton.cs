using Vexa.Engine;
using Vexa.Events;

/// <summary>Passes the bought speed and boost upgrades on to the scene's wired hooks.</summary>
public class GarageButton : Component
{
    public WiredEvent? OnUpgradeSpeed;
    public WiredEvent? OnUpgradeTime;

    protected override void Awake()
    {
        Events.Subscribe<eOnUpgradeSpeed>(UpgradeSpeed);
        Events.Subscribe<eOnUpgradeTime>(UpgradeTime);
    }

    private void UpgradeSpeed() => OnUpgradeSpeed?.Invoke();

    private void UpgradeTime() => OnUpgradeTime?.Invoke();
}
