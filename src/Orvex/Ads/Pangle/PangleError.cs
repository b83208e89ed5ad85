namespace Orvex.Ads.Pangle;

/// <summary>The error codes the Pangle ads SDK reports to its listeners.</summary>
public static class PangleError
{
    /// <summary>The initialisation was refused by the ad network.</summary>
    public const int InitFailed = 4000;

    /// <summary>The initialisation was given no usable application id.</summary>
    public const int InvalidAppId = 4001;

    /// <summary>The network had no ad for the request.</summary>
    public const int NoFill = 20001;

    /// <summary>An ad was requested before the SDK reported a successful initialisation.</summary>
    public const int NotInitialised = 40000;

    /// <summary>An interstitial was shown without an activity to show it in.</summary>
    public const int NoActivity = 40006;

    /// <summary>The ad was destroyed, or was never one of the SDK's.</summary>
    public const int AdGone = 40007;

    /// <summary>Another ad already covers the screen.</summary>
    public const int ScreenBusy = 40008;

    /// <summary>The ad could not render (or its video could not play).</summary>
    public const int RenderFailed = 107;
}
