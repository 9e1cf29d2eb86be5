using System.Collections;
using Vexa.Engine;
using Vexa.Events;

/// <summary>Flashes the merge effect on every model change of the player's vehicle.</summary>
public class InGameDialog : Component
{
    public GameObject? merdgeFX;
    public float mergeFXLifeTime = 2f;

    protected override void Awake() => Events.Subscribe<eOnPlayerUpdate>(OnPlayerUpdate);

    /// <summary>Flashes the merge effect; while the race screen is hidden (after the result) there is nothing to flash.</summary>
    public void OnPlayerUpdate()
    {
        if (GameObject.ActiveInHierarchy) StartRoutine(MergeFX());
    }

    // Each merge runs its own flash; an earlier one may hide the flash while a later one still waits.
    private IEnumerator MergeFX()
    {
        merdgeFX?.SetActive(true);
        yield return new WaitForSeconds(mergeFXLifeTime);
        merdgeFX?.SetActive(false);
    }
}
