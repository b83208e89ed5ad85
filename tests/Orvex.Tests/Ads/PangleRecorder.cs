/*
 * Implements the load and interaction listeners for rewarded videos and express ads in one object,
 * so a test can pass the same recorder at each step and read one log in order of arrival. The
 * callbacks go through Note, and the loaded ads are kept so that the test can show them.
 */
using Orvex.Ads.Pangle;
using Orvex.Android;

namespace Orvex.Tests.Ads;

/// <summary>Hears every SDK listener call as "event@frame", and which threads they came on.</summary>
public sealed class PangleRecorder : IRewardVideoAdListener, IRewardAdInteractionListener, IExpressAdListener, IExpressAdInteractionListener
{
    /// <summary>
    /// Guards both collections, because callbacks may come on other threads than the test's.
    /// </summary>
    readonly object _gate = new();
    readonly List<string> _events = new();
    readonly HashSet<int> _threads = new();

    public List<string> Events
    {
        get
        {
            lock (_gate)
            {
                // Returns a copy, so a test can walk through the list while further callbacks are
                // added.
                return _events.ToList();
            }
        }
    }

    public HashSet<int> Threads
    {
        get
        {
            lock (_gate)
            {
                return _threads.ToHashSet();
            }
        }
    }

    /// <summary>
    /// Null until one of the two video load callbacks has come.
    /// </summary>
    public RewardVideoAd? Video { get; private set; }

    public IReadOnlyList<ExpressAd> Interstitials { get; private set; } = [];

    void Note(string text)
    {
        lock (_gate)
        {
            _events.Add($"{text}@{Time.FrameCount}");
            _threads.Add(Environment.CurrentManagedThreadId);
        }
    }

    /// <summary>
    /// Keeps the code and drops the message text.
    /// </summary>
    public void OnError(int code, string message) => Note($"error {code}");

    public void OnRewardVideoAdLoad(RewardVideoAd ad)
    {
        // Stored before the event is noted, so a test that sees "video loaded" also finds the
        // video.
        Video = ad;
        Note("video loaded");
    }

    public void OnExpressRewardVideoAdLoad(RewardVideoAd ad)
    {
        Video = ad;
        Note("express video loaded");
    }

    public void OnRewardVideoCached() => Note("cached");

    public void OnAdShow() => Note("shown");

    public void OnAdVideoBarClick() => Note("bar clicked");

    public void OnAdClose() => Note("closed");

    public void OnVideoComplete() => Note("complete");

    public void OnVideoSkip() => Note("skipped");

    public void OnVideoError() => Note("video error");

    /// <summary>
    /// For example true, 1 and "coins" become "reward True 1 coins@12" in frame 12.
    /// </summary>
    public void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName) => Note($"reward {rewardVerify} {rewardAmount} {rewardName}");

    public void OnExpressAdLoad(IReadOnlyList<ExpressAd> ads)
    {
        Interstitials = ads;
        Note($"{ads.Count} loaded");
    }

    public void OnRenderSuccess(JavaObject ad, float width, float height) => Note($"rendered {width}x{height}");

    public void OnRenderFail(JavaObject ad, int code, string message) => Note($"render failed {code}");

    /// <summary>
    /// Writes the same word as the overload without a parameter, so the log does not tell a video
    /// from an express ad; the close callbacks do likewise.
    /// </summary>
    public void OnAdShow(JavaObject ad) => Note("shown");

    public void OnAdClicked(JavaObject ad) => Note("clicked");

    public void OnAdClose(JavaObject ad) => Note("closed");

    public void OnAdRemoved(JavaObject ad) => Note("removed");
}
