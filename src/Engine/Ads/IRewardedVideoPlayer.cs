namespace Vexa.Engine;

/// <summary>The surface that plays a rewarded video to the player (a full-screen overlay).</summary>
public interface IRewardedVideoPlayer
{
    /// <summary>
    /// Starts playing <paramref name="session"/>; the player calls <see cref="RewardedVideoSession.GrantReward"/>
    /// when the clip has been watched through and <see cref="RewardedVideoSession.Close"/> when it is closed.
    /// False when it cannot play now (nothing is shown then).
    /// </summary>
    bool Play(RewardedVideoSession session);
}
