using Vexa.Engine;

/// <summary>In the first scene: sets the frame-rate and screen policy and loads the current location's scene.</summary>
public sealed class LevelsLoader : Component
{
    protected override void Start()
    {
        Application.TargetFrameRate = 60;
        Application.ScreenNeverSleep = true;
        // A start-up that already failed (a broken catalogue) has asked the application to quit.
        if (GameObject.Runtime.App.QuitRequested) return;
        if (World.SceneCount < 2) LoadCurrentLevel();
    }

    /// <summary>Loads the current location's scene in place of every loaded scene; it completes at the end of the frame.</summary>
    public static void LoadCurrentLevel()
    {
        if (GameSettings.instance == null)
        {
            Log.Error("No GameSettings is live: the current location cannot be loaded");
            return;
        }
        World.LoadScene(GameSettings.Location.Scene);
    }
}
