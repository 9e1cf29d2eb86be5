namespace Vexa.Engine;

/// <summary>
/// Plays a local video file into a texture through the runtime's video decoder. <see cref="Prepare"/> starts
/// decoding; preparation completes when the first frame has reached the texture, and later frames follow
/// while the player is active. A file that cannot be decoded (or no decoder) never completes preparation;
/// why is said in one info line.
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>The local file to play.</summary>
    public string url = "";
    public Texture? targetTexture;
    public bool isLooping = true;

    private IVideoStream? _stream;
    private bool _problemSaid;

    /// <summary>Raised once per preparation, when the first frame is in the texture.</summary>
    public event Action<VideoPlayer>? prepareCompleted;
    /// <summary>How many handlers wait for the preparation to complete.</summary>
    public int PrepareWaiters => prepareCompleted?.GetInvocationList().Length ?? 0;

    public bool isPrepared { get; private set; }
    public bool isPreparing => _stream != null && !isPrepared;

    public void Prepare()
    {
        StopDecoding();
        isPrepared = false;
        _problemSaid = false;
        if (targetTexture == null || url.Length == 0) return;
        var decoder = GameObject.Runtime.Services.Find<IVideoDecoder>();
        if (decoder == null)
        {
            Log.Info("No video decoder is installed: videos are not played");
            return;
        }
        _stream = decoder.Open(url, targetTexture.Width, targetTexture.Height, isLooping);
    }

    public void Stop()
    {
        StopDecoding();
        isPrepared = false;
    }

    protected override void Update()
    {
        if (_stream == null || targetTexture == null) return;
        if (_stream.TryReadFrame(targetTexture.Pixels))
        {
            targetTexture.Apply();
            if (!isPrepared)
            {
                isPrepared = true;
                prepareCompleted?.Invoke(this);
            }
        }
        else if (!isPrepared && !_problemSaid && _stream.Problem is { } problem)
        {
            _problemSaid = true;
            Log.Info($"Video {Path.GetFileName(url)} cannot be played: {problem}");
        }
    }

    protected override void OnDestroy() => StopDecoding();

    private void StopDecoding()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
