namespace Orvex.Ads.Pangle;

/// <summary>Hears how an express-interstitial load ends; called on the frame thread, exactly one call per load.</summary>
public interface IExpressAdListener
{
    /// <summary>The load failed (see <see cref="PangleError"/>).</summary>
    void OnError(int code, string message);

    /// <summary>The load gave these ads, as many as the request's <see cref="AdSlot.AdCount"/>.</summary>
    void OnExpressAdLoad(IReadOnlyList<ExpressAd> ads);
}
