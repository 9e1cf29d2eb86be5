using Vexa.Engine;

/// <summary>
/// The promotion window: the promoted game's video (played into <see cref="_texture"/>) and its name. Filling
/// it prepares the video; the window shows only when asked. A tap reports "cross_" + the game's id to
/// attribution and opens its store link.
/// </summary>
public sealed class VideoWindowView : Component
{
    public Image? _image;
    public Texture? _texture;
    public Text? _name;
    public GameObject? _container;
    public VideoPlayer? _videoPlayer;

    private string _url = "";
    private string _id = "";

    /// <summary>The id and store link of the game shown last.</summary>
    public (string Id, string Url) Shown => (_id, _url);

    public void Show(VideoData videoData, Action<VideoPlayer> onReady)
    {
        if (_image != null) _image.Texture = _texture;
        if (_name != null) _name.Content = videoData.name ?? "";
        _url = videoData.url ?? "";
        _id = videoData.id ?? "";
        if (_videoPlayer == null) return;
        // Each asking shows the next game; a video that never prepares must not gather one handler per asking.
        _videoPlayer.prepareCompleted -= onReady;
        _videoPlayer.prepareCompleted += onReady;
        _videoPlayer.url = videoData.path ?? "";
        _videoPlayer.targetTexture = _texture;
        _videoPlayer.Prepare();
    }

    public void Show() => _container?.SetActive(true);

    public void Hide() => _container?.SetActive(false);

    public void OnPlayClick()
    {
        GameObject.Runtime.Services.Find<IAttribution>()?.GetInstance(AttributionService.ApiKey)?.SendEvent("cross_" + _id);
        // The link comes from a downloaded document: the opener takes only web and store-page addresses.
        if (GameObject.Runtime.Services.Find<IUrlOpener>()?.Open(_url) == true) Log.Info($"Promotion of '{Log.Printable(_id)}' opened {Log.Printable(_url, 200)}");
    }
}
