using Vexa.Engine;

namespace Vexa.Content.Vehicles;

/// <summary>
/// When the player crashes before the finish, the active model is hidden and its wreck takes its place, freed from the model and
/// blown apart; the parts are put away again after a while.
/// </summary>
public sealed class WreckOnCrash : Component
{
    public GameObject? wreck;
    public float wreckLifetime = 6f;

    private bool _finished;

    protected override void Awake()
    {
        Vexa.Events.Events.Subscribe<eOnCrashPlayer>(OnCrash);
        Vexa.Events.Events.Subscribe<eOnPlayerFinish>(() => _finished = true);
    }

    /// <summary>A car stopped by the wall behind the finish trips the crash watch too; that is no wreck.</summary>
    public void OnCrash()
    {
        if (_finished || wreck == null || !GameObject.ActiveInHierarchy || wreck.ActiveSelf) return;
        wreck.Transform.SetParent(null, true);
        wreck.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        // Freed first, so the model's own parts are all that is left to hide.
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>()) r.Enabled = false;
        foreach (var s in GameObject.GetComponentsInChildren<BlobShadow>()) s.Enabled = false;
        wreck.SetActive(true);
        var w = wreck;
        Invoke(() => w.SetActive(false), wreckLifetime);
    }
}
