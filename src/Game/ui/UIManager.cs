using Vexa.Engine;
using Vexa.Events;

/// <summary>
/// Switches the level's screens on and off. Buttons and wired hooks call its operations; the level's end
/// events swap the in-game screen for the result screens. Next level and restart are scene reloads, so no
/// operation ever switches back to the start screen by hand.
/// </summary>
public class UIManager : Component
{
    public GameObject? levelDone;
    public GameObject? levelStart;
    public GameObject? inGame;
    public GameObject? levelFail;
    public GameObject? garage;
    public GameObject? chest;
    public GameObject? debugUI;
    public GameObject? getPrize;

    protected override void Awake()
    {
        Events.Subscribe<eOnLevelDone>(OnLevelDone);
        Events.Subscribe<eOnLevelFail>(OnLevelFail);
    }

    protected override void Start() => levelStart?.SetActive(true);

    public void OnStartLevel()
    {
        levelStart?.SetActive(false);
        inGame?.SetActive(true);
        Events.SetEvent<eOnInGameStart>();
    }

    public void OnNextLevel() => Events.SetEvent<eOnNextLevel>();

    /// <summary>Skipping a level advances exactly like the next-level control.</summary>
    public void OnSkipLevel() => Events.SetEvent<eOnNextLevel>();

    public void OnRestartLevel()
    {
        inGame?.SetActive(false);
        Events.SetEvent<eOnRestartLevel>();
        // The level controller loads the same scene; the engine keeps one pending load, so it happens once.
        World.LoadScene(World.ActiveSceneName);
    }

    /// <summary>Only the first result of a race counts, and none before the race screen was shown.</summary>
    public void OnLevelDone()
    {
        if (inGame == null || !inGame.ActiveInHierarchy) return;
        inGame.SetActive(false);
        levelDone?.SetActive(true);
    }

    public void OnLevelFail()
    {
        if (inGame == null || !inGame.ActiveInHierarchy) return;
        inGame.SetActive(false);
        levelFail?.SetActive(true);
    }

    public void OnGarageStart() => garage?.SetActive(true);

    public void OnGarageExit() => garage?.SetActive(false);

    public void OnChestClose()
    {
        chest?.SetActive(false);
        Events.SetEvent<eOnDialogClose>();
    }

    public void OpenGetPrize() => getPrize?.SetActive(true);

    public void CloseGetPrize() => getPrize?.SetActive(false);

    public void OnHidenButton() => debugUI?.SetActive(true);

    public void OnLeaderStartTarget() => inGame?.SetActive(false);
}
