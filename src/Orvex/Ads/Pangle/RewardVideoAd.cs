namespace Orvex.Ads.Pangle;

/// <summary>
/// A loaded rewarded video of the Pangle ads SDK. It shows once, full screen, with a countdown; the player
/// may close it early (a skip, without reward). Its interaction listener hears it on the device UI thread.
/// </summary>
public sealed class RewardVideoAd
{
    static readonly Color s_accent = new(0.95f, 0.68f, 0.1f);

    readonly AdNetwork _network;
    IRewardAdInteractionListener? _listener;
    bool _showAsked;

    internal RewardVideoAd(AdNetwork network, AdSlot slot)
    {
        _network = network;
        Slot = slot;
    }

    /// <summary>The request this video was loaded for.</summary>
    public AdSlot Slot { get; }

    /// <summary>Sets who hears what the video does on screen; calls made later go to this listener.</summary>
    public void SetRewardAdInteractionListener(IRewardAdInteractionListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listener = listener;
    }

    /// <summary>
    /// Plays the video, from the next frame: the listener hears it shown, then, as it goes, a tap on the
    /// download bar, the video's end with the reward's verification, a skip, and its close; or, when it
    /// cannot play (another ad covers the screen, or rendering fails), a video error. A video plays once;
    /// asking again does nothing.
    /// </summary>
    public void ShowRewardVideoAd()
    {
        if (_showAsked)
        {
            return;
        }
        _showAsked = true;
        _network.After(0, Play);
    }

    void Play()
    {
        AdOverlay overlay = _network.FullScreen;
        if (overlay.Showing is not null || _network.Settings.RenderFails)
        {
            Report(static l => l.OnVideoError());
            return;
        }
        overlay.Show(new AdShowing
        {
            Title = "Rewarded video",
            Accent = s_accent,
            Seconds = _network.Settings.AdSeconds,
            ClosableBeforeEnd = true,
            Clicked = () => Report(static l => l.OnAdVideoBarClick()),
            Finished = () => Report(l =>
            {
                l.OnVideoComplete();
                l.OnRewardVerify(true, Slot.RewardAmount, Slot.RewardName);
            }),
            Closed = finished => Report(l =>
            {
                if (!finished)
                {
                    l.OnVideoSkip();
                }
                l.OnAdClose();
            }),
        });
        Report(static l => l.OnAdShow());
    }

    void Report(Action<IRewardAdInteractionListener> call)
    {
        if (_listener is { } listener)
        {
            _network.OnUiThread(() => call(listener));
        }
    }
}
