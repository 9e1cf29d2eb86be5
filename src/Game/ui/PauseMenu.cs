using Vexa.Engine;

/// <summary>
/// The race's pause card: stops the game clock while it is shown. Resume starts the clock again; restart and quit
/// start it again and reload the level, which opens on the start screen.
/// </summary>
public class PauseMenu : Component
{
    public UIManager? ui;
    /// <summary>The card shown while paused.</summary>
    public GameObject? card;
    private float _scale = 1f;

    public bool IsPaused { get; private set; }

    protected override void Awake() => GameObject.Runtime.App.Closing += OnWindowClosing;

    /// <summary>Closing the window in a race leaves it as quit on the pause card does.</summary>
    private void OnWindowClosing()
    {
        if (ui?.inGame != null && ui.inGame.ActiveInHierarchy) QuitToStart();
    }

    /// <summary>Pauses while the race screen is shown; does nothing otherwise.</summary>
    public void Pause()
    {
        if (IsPaused || ui?.inGame == null || !ui.inGame.ActiveInHierarchy) return;
        IsPaused = true;
        _scale = Time.TimeScale;
        Time.TimeScale = 0f;
        card?.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Time.TimeScale = _scale;
        card?.SetActive(false);
    }

    public void Restart()
    {
        Resume();
        ui?.OnRestartLevel();
    }

    public void QuitToStart()
    {
        Resume();
        World.LoadScene(World.ActiveSceneName);
    }

    // The clock belongs to the whole runtime: a card gone with its level must not leave it stopped.
    protected override void OnDestroy()
    {
        GameObject.Runtime.App.Closing -= OnWindowClosing;
        Resume();
    }
}
