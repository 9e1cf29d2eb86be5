using Vexa.Engine;
using Vexa.Events;

/// <summary>Keeps parts of the start screen hidden until the upgrades have been unlocked.</summary>
public class StartUIDialog : Component
{
    public GameObject[] firstStartLock = [];

    protected override void Awake()
    {
        Events.Subscribe<eOnUpdatesUnlock>(OnUpdatesUnlock);
        UpdateView();
    }

    public void UpdateView()
    {
        bool unlocked = PlayerData.UnlockUpgrades;
        foreach (var go in firstStartLock) go?.SetActive(unlocked);
    }

    public void OnUpdatesUnlock() => UpdateView();
}
