/// <summary>
/// How an ad that was shown has ended, as the end callback of <see cref="AdsMgr.PlayRewardVideoAds(System.Action{int}, System.Action{AdEnd})"/>
/// and <see cref="AdsMgr.PlayInterstitialAds(System.Action{int}, System.Action{AdEnd})"/> reports it. Scripts read
/// the values from the global table <c>AdEnd</c>.
/// </summary>
public enum AdEnd
{
    /// <summary>The rewarded video played to its end and was then closed: grant the reward.</summary>
    Watched = 1,

    /// <summary>The player closed the rewarded video before its end (or pressed back): no reward.</summary>
    ClosedEarly = 2,

    /// <summary>The interstitial was closed, or taken off screen, and the game is in front again.</summary>
    Closed = 3,

    /// <summary>The ad could not show after all (the video could not play, the interstitial could not render).</summary>
    Failed = 4,
}
