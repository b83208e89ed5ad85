/*
 * Calls the static AdsMgr facade with no CSJAd component in the scene and then with one, plays 30
 * frames (3 s) and checks the answers, warnings and callbacks.
 */
using Orvex;

namespace Zorbit.Tests.Ads;

public sealed class AdsMgrTests : AdsTest
{
    public AdsMgrTests()
        : base(withAdComponent: false)
    {
    }

    [Fact]
    public void Without_the_ad_component_every_call_warns_and_answers_false_and_no_callback_runs()
    {
        var results = new List<int>();
        AdsMgr.Init();
        Assert.False(AdsMgr.PlayRewardVideoAds(results.Add));
        Assert.False(AdsMgr.PlayInterstitialAds(results.Add));
        Assert.False(AdsMgr.PlaySplashAds(results.Add));
        Assert.False(AdsMgr.IsReadyRewardVideo());
        Frames(30);

        // Init, the three play calls and the readiness query warn once each, which makes five; the
        // frames played afterwards add none.
        Assert.Equal(5, Warnings.Count(w => w == "[AdsMgr]There is no CSJAd component in the scene; no ad is shown."));
        Assert.Empty(results);
        Assert.DoesNotContain(Logs, l => l.Message.StartsWith("SDK初始化"));
    }

    [Fact]
    public void The_banner_and_the_store_jump_have_no_effect_here()
    {
        var ads = new SceneObject("Ads").AddComponent<CSJAd>();
        var results = new List<int>();
        AdsMgr.ShowBanner(results.Add);
        AdsMgr.ToAppShop();
        Frames(30);

        Assert.Empty(results);
        Assert.False(Network.IsShowingBanner || Network.IsShowingFullScreenAd);
        Assert.Empty(Warnings);
        Assert.Same(ads, CSJAd.Inst);
        // CSJAd.Inst must be null again once the component is destroyed, so the static reference
        // does not outlive its scene object.
        EngineObject.DestroyImmediate(ads);
        Assert.Null(CSJAd.Inst);
    }
}
