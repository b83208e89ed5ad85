/*
 * Carries the ads SDK's reports back into CSJAd's state. A load listener stores the ad it
 * receives, or arms the reload countdown on failure; an interaction listener follows the shown ad
 * to its end. Rewarded-video events are queued for the frame thread first, while interstitial
 * events change the state directly. The native fields mark a load in progress, so each load result
 * must clear its own.
 */
using Orvex.Ads.Pangle;
using Orvex.Android;

public sealed partial class CSJAd
{
    /// <summary>Hears a rewarded-video load (frame thread).</summary>
    internal sealed class RewardVideoAdListener(CSJAd mgr) : IRewardVideoAdListener
    {
        readonly CSJAd _mgr = mgr;

        public void OnError(int code, string message)
        {
            Log($"tovela1 RewardVideoAdListener OnError {code} {message}");
            // While this field is set, _LoadRewardVideoAds takes a load to be running and requests
            // nothing, so leaving it would stop the retry.
            _mgr.sRewardVideoNative = null;
            // Only arms the one-second countdown; Update makes the request when it runs out.
            _mgr.LoadRewardVideoAds();
        }

        public void OnRewardVideoAdLoad(RewardVideoAd ad)
        {
            _mgr.sRewardVideoNative = null;
            // Attached before the ad is stored, since a stored ad counts as ready and may be
            // shown.
            ad.SetRewardAdInteractionListener(new RewardAdInteractionListener(_mgr));
            _mgr.sRewardVideoAd = ad;
        }

        public void OnExpressRewardVideoAdLoad(RewardVideoAd ad) => Log("tovela1 OnExpressRewardVideoAdLoad");

        public void OnRewardVideoCached()
        {
        }
    }

    /// <summary>Hears a rewarded video on screen; its calls come on the device UI thread and are handed to the frame thread.</summary>
    internal sealed class RewardAdInteractionListener(CSJAd mgr) : IRewardAdInteractionListener
    {
        readonly CSJAd _mgr = mgr;

        public void OnAdShow() => _mgr.OnFrameThread(_mgr.OnAdShow);

        public void OnAdVideoBarClick()
        {
        }

        public void OnAdClose() => _mgr.OnFrameThread(_mgr.OnAdClose);

        /// <summary>
        /// Sets the flag that CSJAd.OnAdClose reads: the end is Watched if this ran before the
        /// close, otherwise ClosedEarly.
        /// </summary>
        public void OnVideoComplete() => _mgr.OnFrameThread(_mgr.OnVideoComplete);

        public void OnVideoSkip()
        {
        }

        public void OnVideoError() => _mgr.OnFrameThread(_mgr.OnVideoError);

        public void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName)
        {
        }
    }

    /// <summary>Hears an interstitial load (frame thread).</summary>
    internal sealed class InteractionAdListener(CSJAd mgr) : IExpressAdListener
    {
        readonly CSJAd _mgr = mgr;

        public void OnError(int code, string message)
        {
            Log($"tovela1 {code}, error : {message}");
            _mgr.sInteractionNative = null;
            _mgr.LoadInterstitialAds();
        }

        public void OnExpressAdLoad(IReadOnlyList<ExpressAd> ads)
        {
            Log($"tovela1 OnExpressAdLoad {ads.Count}");
            _mgr.sInteractionNative = null;
            // Only the first ad is kept; an empty list counts as a failed load and arms another
            // try.
            if (ads.Count > 0)
            {
                _mgr.sInteractionAd = ads[0];
            }
            else
            {
                _mgr.LoadInterstitialAds();
            }
        }
    }

    /// <summary>Hears an interstitial that was asked to show (frame thread).</summary>
    internal sealed class InteractionAdInteractionListener(CSJAd mgr) : IExpressAdInteractionListener
    {
        readonly CSJAd _mgr = mgr;

        public void OnRenderSuccess(JavaObject ad, float width, float height)
        {
        }

        public void OnRenderFail(JavaObject ad, int code, string message)
        {
            Log($"tovela1 OnAdViewRenderError {code}  {message}");
            // Runs before the callbacks, so one that plays again at once gets false instead of the
            // spent ad.
            Retry();
            _mgr.EndInterstitial(AdEnd.Failed);
        }

        public void OnAdShow(JavaObject ad)
        {
        }

        public void OnAdClicked(JavaObject ad) => Log("tovela1 OnAdClicked");

        public void OnAdClose(JavaObject ad)
        {
            Log("tovela1 OnAdClose");
            Retry();
            _mgr.EndInterstitial(AdEnd.Closed);
        }

        /// <summary>
        /// Directly after OnAdClose this finds the callback list emptied and the countdown armed,
        /// so callers hear one end.
        /// </summary>
        public void OnAdRemoved(JavaObject ad)
        {
            Log("tovela1 onAdRemoved");
            Retry();
            _mgr.EndInterstitial(AdEnd.Closed);
        }

        /// <summary>
        /// The old ad has to be cleared for the reload to work, because _LoadInterstitialAds
        /// returns without a request while one is held.
        /// </summary>
        void Retry()
        {
            _mgr.clearInterstitialAds();
            _mgr.LoadInterstitialAds();
        }
    }
}
