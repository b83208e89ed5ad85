namespace Orvex.Ads.Pangle;

/// <summary>An ad loader of the Pangle ads SDK (<see cref="PangleSdk.CreateAdNative"/>): loads answer after the network's latency, on the frame thread.</summary>
public sealed class AdNative
{
    readonly AdNetwork _network;

    internal AdNative(AdNetwork network) => _network = network;

    /// <summary>
    /// Loads a rewarded video for <paramref name="slot"/>. <paramref name="listener"/> hears either
    /// <see cref="IRewardVideoAdListener.OnError"/> or a loaded call (the express one when the slot asks
    /// for an express view size) followed by <see cref="IRewardVideoAdListener.OnRewardVideoCached"/>.
    /// </summary>
    public void LoadRewardVideoAd(AdSlot slot, IRewardVideoAdListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Answer(slot, listener.OnError, () =>
        {
            var ad = new RewardVideoAd(_network, slot);
            if (slot.ExpressViewAcceptedSize is null)
            {
                listener.OnRewardVideoAdLoad(ad);
            }
            else
            {
                listener.OnExpressRewardVideoAdLoad(ad);
            }
            listener.OnRewardVideoCached();
        });
    }

    /// <summary>Loads express interstitials for <paramref name="slot"/>: <paramref name="listener"/> hears an error or the list of <see cref="AdSlot.AdCount"/> ads.</summary>
    public void LoadExpressInterstitialAd(AdSlot slot, IExpressAdListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Answer(slot, listener.OnError, () =>
        {
            var ads = new ExpressAd[slot.AdCount];
            for (int i = 0; i < ads.Length; i++)
            {
                ads[i] = new ExpressAd(_network, slot);
            }
            listener.OnExpressAdLoad(ads);
        });
    }

    // After the latency: an error before the SDK is up or without fill, the ads otherwise.
    void Answer(AdSlot slot, Action<int, string> error, Action fill)
    {
        ArgumentNullException.ThrowIfNull(slot);
        _network.AfterLatency(() =>
        {
            if (!PangleSdk.IsInitialisedOn(_network))
            {
                error(PangleError.NotInitialised, $"the SDK is not initialised; slot {slot.CodeId} cannot load");
            }
            else if (!_network.Fills())
            {
                error(PangleError.NoFill, $"no ad to fill slot {slot.CodeId}");
            }
            else
            {
                fill();
            }
        });
    }
}
