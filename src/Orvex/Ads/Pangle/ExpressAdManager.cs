using Orvex.Android;

namespace Orvex.Ads.Pangle;

/// <summary>
/// The Pangle ads SDK's shared manager of express ads (<see cref="PangleSdk.ExpressAdManager"/>): shows an
/// express interstitial full screen and destroys express ads. Its listeners are called on the frame thread.
/// </summary>
public sealed class ExpressAdManager
{
    static readonly Color s_accent = new(0.16f, 0.45f, 0.9f);

    ExpressAdManager()
    {
    }

    internal static ExpressAdManager Shared { get; } = new();

    /// <summary>
    /// Shows the express interstitial <paramref name="ad"/> (its <see cref="ExpressAd.AndroidObject"/>) in
    /// <paramref name="activity"/>, from the next frame. <paramref name="listener"/> hears the render's
    /// success (then the ad shows, may be clicked and is closed once its countdown allows) or its failure:
    /// no activity, an ad that is destroyed, another ad on screen, or a render failure of the network. An
    /// ad already on screen stays as it is.
    /// </summary>
    public void ShowExpressInterstitialAd(JavaObject? activity, JavaObject ad, IExpressAdInteractionListener listener)
    {
        ArgumentNullException.ThrowIfNull(ad);
        ArgumentNullException.ThrowIfNull(listener);
        AdNetwork network = ad.Instance is ExpressAdView view ? view.Ad.Network : AdNetwork.Current;
        network.After(0, () => Show(network, activity, ad, listener));
    }

    /// <summary>
    /// Releases the express ad <paramref name="ad"/>; it cannot show again. An ad on screen leaves it, and its
    /// listener hears <see cref="IExpressAdInteractionListener.OnAdRemoved"/> in the next frame.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="ad"/> is not the Android object of an express ad.</exception>
    public void DestroyExpressAd(JavaObject ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        ExpressAd express = (ad.Instance as ExpressAdView)?.Ad
            ?? throw new ArgumentException($"A {ad.ClassName} is not an express ad.", nameof(ad));
        express.IsDestroyed = true;
        if (express.OnScreen is not { } onScreen)
        {
            return;
        }
        express.OnScreen = null;
        AdOverlay overlay = express.Network.FullScreen;
        if (ReferenceEquals(overlay.Showing, onScreen.Showing))
        {
            overlay.Dismiss();
        }
        express.Network.After(0, () => onScreen.Listener.OnAdRemoved(ad));
    }

    static void Show(AdNetwork network, JavaObject? activity, JavaObject ad, IExpressAdInteractionListener listener)
    {
        if (ad.Instance is not ExpressAdView { Ad: { IsDestroyed: false } express })
        {
            listener.OnRenderFail(ad, PangleError.AdGone, $"the {ad.ClassName} is not a live express ad");
            return;
        }
        if (express.OnScreen is not null)
        {
            return;
        }
        AdOverlay overlay = network.FullScreen;
        (int Code, string Message)? failure =
            activity is null ? (PangleError.NoActivity, "there is no activity to show the interstitial in")
            : overlay.Showing is not null ? (PangleError.ScreenBusy, "another ad covers the screen")
            : network.Settings.RenderFails ? (PangleError.RenderFailed, "the interstitial could not render")
            : null;
        if (failure is { } fail)
        {
            listener.OnRenderFail(ad, fail.Code, fail.Message);
            return;
        }
        System.Numerics.Vector2 size = express.Slot.ExpressViewAcceptedSize ?? express.Slot.ImageAcceptedSize;
        listener.OnRenderSuccess(ad, size.X, size.Y);
        var showing = new AdShowing
        {
            Title = "Interstitial",
            Accent = s_accent,
            Seconds = network.Settings.AdSeconds,
            Clicked = () => listener.OnAdClicked(ad),
            Closed = _ =>
            {
                express.OnScreen = null;
                listener.OnAdClose(ad);
            },
        };
        express.OnScreen = (showing, listener);
        overlay.Show(showing);
        listener.OnAdShow(ad);
    }
}
