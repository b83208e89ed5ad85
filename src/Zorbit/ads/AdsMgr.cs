using Orvex;
using Zorbit;

/// <summary>
/// The one way the game shows advertisements. Every operation goes to the ad component <see cref="CSJAd"/>
/// of the first scene (<see cref="CSJAd.Inst"/>); without one, each call warns and answers false. Ad
/// operations never raise; a result callback takes an integer, 1 meaning the ad has run.
/// </summary>
/// <remarks>
/// Each play operation also has a form with an end callback, which hears once how an ad that was handed to the
/// SDK has ended (<see cref="AdEnd"/>): a rewarded video <see cref="AdEnd.Watched"/> or
/// <see cref="AdEnd.ClosedEarly"/>, an interstitial <see cref="AdEnd.Closed"/>, either <see cref="AdEnd.Failed"/>
/// when it could not show after all. It is never called when the play returned false. Grant a reward on
/// <see cref="AdEnd.Watched"/> only: the result 1 comes when the video starts.
/// </remarks>
public static class AdsMgr
{
    /// <summary>Starts a new initialisation of the ads SDK; loading starts once it reports success.</summary>
    public static void Init() => Ads?.Init();

    /// <summary>Shows the interstitial, exactly as <see cref="PlayInterstitialAds(Action{int})"/>; <paramref name="resultCallback"/> is never called.</summary>
    public static bool PlaySplashAds(Action<int>? resultCallback) => PlayInterstitialAds(resultCallback);

    /// <summary>Shows the interstitial, exactly as <see cref="PlayInterstitialAds(Action{int}, Action{AdEnd})"/>.</summary>
    public static bool PlaySplashAds(Action<int>? resultCallback, Action<AdEnd>? endCallback) => PlayInterstitialAds(resultCallback, endCallback);

    /// <summary>Shows the loaded interstitial; true when one was handed to the SDK. <paramref name="resultCallback"/> is never called.</summary>
    public static bool PlayInterstitialAds(Action<int>? resultCallback) => Ads?.PlayInterstitialAds(resultCallback) ?? false;

    /// <summary>
    /// Shows the loaded interstitial as <see cref="PlayInterstitialAds(Action{int})"/>; when that answers true,
    /// <paramref name="endCallback"/> hears <see cref="AdEnd.Closed"/> once the interstitial is off screen, or
    /// <see cref="AdEnd.Failed"/> when it could not render.
    /// </summary>
    public static bool PlayInterstitialAds(Action<int>? resultCallback, Action<AdEnd>? endCallback) =>
        Ads?.PlayInterstitialAds(resultCallback, endCallback) ?? false;

    /// <summary>
    /// Shows the loaded rewarded video; true when one was handed to the SDK, and then
    /// <paramref name="resultCallback"/> is called with 1 when the video has started on screen. False when
    /// none is ready: the callback is dropped and a load is arranged.
    /// </summary>
    public static bool PlayRewardVideoAds(Action<int>? resultCallback) => Ads?.PlayRewardVideoAds(resultCallback) ?? false;

    /// <summary>
    /// Shows the loaded rewarded video as <see cref="PlayRewardVideoAds(Action{int})"/>; when that answers true,
    /// <paramref name="endCallback"/> hears, once the video is off screen, <see cref="AdEnd.Watched"/> (played to
    /// its end: grant the reward) or <see cref="AdEnd.ClosedEarly"/>, or <see cref="AdEnd.Failed"/> when it
    /// could not play. A later play before the video has started replaces both callbacks.
    /// </summary>
    public static bool PlayRewardVideoAds(Action<int>? resultCallback, Action<AdEnd>? endCallback) =>
        Ads?.PlayRewardVideoAds(resultCallback, endCallback) ?? false;

    /// <summary>Whether a rewarded video is loaded and ready to show.</summary>
    public static bool IsReadyRewardVideo() => Ads?.IsReadyRewardVideo() ?? false;

    /// <summary>Banners do not run through this facade: returns at once and never calls <paramref name="callback"/>.</summary>
    public static void ShowBanner(Action<int>? callback)
    {
    }

    /// <summary>The store jump does not run through this facade: returns at once.</summary>
    public static void ToAppShop()
    {
    }

    static CSJAd? Ads
    {
        get
        {
            if (EngineObject.Exists(CSJAd.Inst))
            {
                return CSJAd.Inst;
            }
            Log.Warning("[AdsMgr]There is no CSJAd component in the scene; no ad is shown.");
            return null;
        }
    }
}
