namespace Orvex.Ads.Pangle;

/// <summary>
/// Hears what happens to a rewarded video on screen. As on a device, these calls come on the device's UI
/// thread, not on the frame thread: hand them over before touching game state.
/// </summary>
public interface IRewardAdInteractionListener
{
    /// <summary>The video is on screen.</summary>
    void OnAdShow();

    /// <summary>The player tapped the video's download bar.</summary>
    void OnAdVideoBarClick();

    /// <summary>The player closed the video.</summary>
    void OnAdClose();

    /// <summary>The video played to its end.</summary>
    void OnVideoComplete();

    /// <summary>The player closed the video before its end.</summary>
    void OnVideoSkip();

    /// <summary>The video could not play.</summary>
    void OnVideoError();

    /// <summary>The ad network checked the reward: whether it is granted, and its amount and name from the request.</summary>
    void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName);
}
