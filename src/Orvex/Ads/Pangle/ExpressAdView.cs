using Orvex.Android;

namespace Orvex.Ads.Pangle;

/// <summary>The Android-side view of an <see cref="ExpressAd"/>: what the express-ad manager is handed.</summary>
internal sealed class ExpressAdView : EmulatedJavaObject
{
    static readonly ViewClass s_class = new();

    public ExpressAdView(ExpressAd ad)
        : base(s_class)
    {
        Ad = ad;
    }

    public ExpressAd Ad { get; }

    sealed class ViewClass() : EmulatedJavaClass("com.orvex.ads.ExpressAdView");
}
