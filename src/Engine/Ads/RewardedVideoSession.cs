namespace Vexa.Engine;

/// <summary>
/// One showing of a rewarded video. The reward is granted at most once and only before the video is closed;
/// closing twice closes once.
/// </summary>
public sealed class RewardedVideoSession
{
    private readonly Action<RewardedVideoSession> _rewarded;
    private readonly Action<RewardedVideoSession> _closed;

    public RewardedVideoSession(string adUnit, float seconds, AdCreative creative,
        Action<RewardedVideoSession> rewarded, Action<RewardedVideoSession> closed)
    {
        AdUnit = adUnit;
        Seconds = seconds;
        Creative = creative;
        _rewarded = rewarded;
        _closed = closed;
    }

    public string AdUnit { get; }
    /// <summary>How long the clip must be watched before the reward is granted.</summary>
    public float Seconds { get; }
    public AdCreative Creative { get; }
    public bool Rewarded { get; private set; }
    public bool Closed { get; private set; }

    /// <summary>The clip was watched through: the reward goes out (once).</summary>
    public void GrantReward()
    {
        if (Rewarded || Closed) return;
        Rewarded = true;
        _rewarded(this);
    }

    /// <summary>The player closed the video, watched through or not.</summary>
    public void Close()
    {
        if (Closed) return;
        Closed = true;
        _closed(this);
    }
}
