/*
 * Runs Lua scripts against the AdsMgr table and checks what they can reach, which values they get
 * and on which thread their callbacks run. Scripts write notes, which are stored with the frame
 * number after an "@", so a single list proves both order and timing.
 */
using Orvex;

namespace Zorbit.Tests.Ads;

/// <summary>What scripts reach of the ads, and that SDK reports from other threads reach them on the frame thread only.</summary>
public sealed class LuaAdsTests : AdsTest
{
    /// <summary>
    /// Filled by the "onthread" function, which scripts call from inside a callback to record the
    /// thread they run on.
    /// </summary>
    readonly HashSet<int> _scriptThreads = new();

    public LuaAdsTests()
    {
        Lua.RegisterFunction("onthread", _ =>
        {
            _scriptThreads.Add(Environment.CurrentManagedThreadId);
            return 0;
        });
    }

    [Theory]
    [InlineData("Init")]
    [InlineData("PlaySplashAds")]
    [InlineData("PlayInterstitialAds")]
    [InlineData("PlayRewardVideoAds")]
    [InlineData("IsReadyRewardVideo")]
    [InlineData("ShowBanner")]
    [InlineData("ToAppShop")]
    public void Every_listed_member_of_the_facade_is_a_function(string member) =>
        Assert.Equal("function", Run($"return type(AdsMgr.{member})"));

    [Fact]
    public void The_ad_component_itself_is_not_reachable() => Assert.Equal("nil", Run("return type(CSJAd)"));

    [Fact]
    public void A_script_plays_a_rewarded_video_with_a_Lua_callback_called_on_the_frame_thread()
    {
        Run("""
            AdsMgr.Init()
            note('before ' .. tostring(AdsMgr.PlayRewardVideoAds(function(result) note('refused ' .. result) end)))
            """);
        // At 0.1 s a frame this is 2.2 s, enough for the report, the 1 s countdown and the answers
        // to both loads.
        Frames(22);
        Run("""
            note('ready ' .. tostring(AdsMgr.IsReadyRewardVideo()))
            note('played ' .. tostring(AdsMgr.PlayRewardVideoAds(function(result) onthread() note('result ' .. result) end)))
            note('interstitial ' .. tostring(AdsMgr.PlayInterstitialAds(function(result) note('never ' .. result) end)))
            AdsMgr.ShowBanner(function(result) note('never ' .. result) end)
            AdsMgr.ToAppShop()
            """);
        Frames(1);

        // The plays return in frame 22 and the video's callback comes in frame 23. The refused,
        // interstitial and banner callbacks leave no note at all.
        Assert.Equal(["before false@0", "ready true@22", "played true@22", "interstitial true@22", "result 1@23"], Notes);
        Assert.Equal([FrameThread], _scriptThreads);
    }

    [Fact]
    public void A_callback_that_raises_is_reported_and_the_ads_go_on()
    {
        Run("AdsMgr.Init()");
        Frames(22);
        Run("AdsMgr.PlayRewardVideoAds(function(result) error('callback broke') end)");
        Frames(1);

        Assert.Contains(Errors, e => e.Contains("callback broke"));
        // The callback is cleared although it raised an error, so a later video cannot call the
        // broken function again.
        Assert.Null(Ads.sRewardVideoResultCallback);
        Assert.False(AdsMgr.IsReadyRewardVideo());
    }
}
