using Vexa.Engine;

/// <summary>The chest room's key row: the three keys light up one after another; spending one puts out the last lit slot.</summary>
public class ChestKeys : Component
{
    public ChestKey[] keys = [];
    public GameObject[] fxs = [];

    /// <summary>Sets the player's keys to three and lights the slots a tenth of a second apart (real time).</summary>
    public async Task GetAllKeys()
    {
        PlayerData.Keys = 3;
        for (int i = 0; i < PlayerData.Keys; i++)
        {
            if (i < keys.Length && keys[i] != null) keys[i].IsActive = true;
            if (i < fxs.Length) fxs[i]?.SetActive(true);
            await MainThreadTasks.WaitReal(0.1f);
            if (!IsAlive) return;
        }
    }

    public void DecreaseKeys()
    {
        int n = PlayerData.Keys;
        if (n == 0) return;
        if (n - 1 < keys.Length && keys[n - 1] != null) keys[n - 1].IsActive = false;
        if (n - 1 < fxs.Length) fxs[n - 1]?.SetActive(false);
        PlayerData.Keys = n - 1;
    }

    public void OnKeysEnded() { }
}
