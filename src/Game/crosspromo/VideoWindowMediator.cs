using System.Collections;
using Vexa.Engine;

/// <summary>
/// Decides when the promotion window shows: each show request picks the next game, fills the view and
/// shows it once its video is prepared, unless a hide request came in between.
/// </summary>
public class VideoWindowMediator : Component
{
    // Shared by every mediator of the run.
    private sealed class RunState
    {
        public bool _shoulBeHidden;
    }

    protected VideoWindowView? videoWindowView;
    public ConfigController? configController;

    /// <summary>The window has been hidden since the last show request (shared by every mediator of the run).</summary>
    public static bool shoulBeHidden
    {
        get => World.State<RunState>()._shoulBeHidden;
        set => World.State<RunState>()._shoulBeHidden = value;
    }

    public VideoWindowView? View => videoWindowView;

    public void ShowVideo()
    {
        shoulBeHidden = false;
        var data = configController?.GetRandomData;
        if (data == null) StartRoutine(GetVideoData());
        else videoWindowView?.Show(data, OnPrepareComplete);
    }

    public void HideVideo()
    {
        shoulBeHidden = true;
        videoWindowView?.Hide();
    }

    private void OnPrepareComplete(VideoPlayer videoPlayer)
    {
        if (!shoulBeHidden) videoWindowView?.Show();
        videoPlayer.prepareCompleted -= OnPrepareComplete;
    }

    private IEnumerator GetVideoData()
    {
        yield return new WaitUntil(() => configController?.GetRandomData != null);
        if (shoulBeHidden) yield break;
        var data = configController?.GetRandomData;
        if (data != null) videoWindowView?.Show(data, OnPrepareComplete);
    }
}
