namespace Orvex.Ads.Pangle;

/// <summary>Hears how a rewarded-video load ends; called on the frame thread. Exactly one of <see cref="OnError"/> and a loaded call comes per load.</summary>
public interface IRewardVideoAdListener
{
    /// <summary>The load failed (see <see cref="PangleError"/>).</summary>
    void OnError(int code, string message);

    /// <summary>A plain rewarded video loaded.</summary>
    void OnRewardVideoAdLoad(RewardVideoAd ad);

    /// <summary>A template-rendered (express) rewarded video loaded; the request asked for an express view size.</summary>
    void OnExpressRewardVideoAdLoad(RewardVideoAd ad);

    /// <summary>The loaded video's media is on the device, after the loaded call.</summary>
    void OnRewardVideoCached();
}
