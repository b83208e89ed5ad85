using Orvex.Android;

namespace Orvex.Ads.Pangle;

/// <summary>
/// A loaded express (template-rendered) interstitial of the Pangle ads SDK. It is shown and destroyed
/// through <see cref="PangleSdk.ExpressAdManager"/> by its <see cref="AndroidObject"/>.
/// </summary>
public sealed class ExpressAd
{
    internal ExpressAd(AdNetwork network, AdSlot slot)
    {
        Network = network;
        Slot = slot;
        AndroidObject = new JavaObject(new ExpressAdView(this));
    }

    /// <summary>The request this ad was loaded for.</summary>
    public AdSlot Slot { get; }

    /// <summary>The ad's view on the Android side, which the express-ad manager takes.</summary>
    public JavaObject AndroidObject { get; }

    internal AdNetwork Network { get; }

    internal bool IsDestroyed { get; set; }

    /// <summary>The ad as it is on screen, and who hears it there; null while it is not on screen.</summary>
    internal (AdShowing Showing, IExpressAdInteractionListener Listener)? OnScreen { get; set; }
}
