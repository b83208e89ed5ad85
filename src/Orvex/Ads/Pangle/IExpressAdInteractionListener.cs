using Orvex.Android;

namespace Orvex.Ads.Pangle;

/// <summary>Hears what happens to an express interstitial that was asked to show; called on the frame thread with the ad's Android object.</summary>
public interface IExpressAdInteractionListener
{
    /// <summary>The ad rendered at this size (pixels); it shows next.</summary>
    void OnRenderSuccess(JavaObject ad, float width, float height);

    /// <summary>The ad could not render and does not show (see <see cref="PangleError"/>).</summary>
    void OnRenderFail(JavaObject ad, int code, string message);

    /// <summary>The ad is on screen.</summary>
    void OnAdShow(JavaObject ad);

    /// <summary>The player tapped the ad.</summary>
    void OnAdClicked(JavaObject ad);

    /// <summary>The player closed the ad.</summary>
    void OnAdClose(JavaObject ad);

    /// <summary>The ad was destroyed while on screen and is gone from it.</summary>
    void OnAdRemoved(JavaObject ad);
}
