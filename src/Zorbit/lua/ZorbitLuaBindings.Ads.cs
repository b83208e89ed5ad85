using Orvex.Lua;

namespace ZorbitSuite;

internal static partial class ZorbitLuaBindings
{
    // A script passes one of its functions for each result callback.
    static void AddAds(LuaBindings bindings) =>
        bindings.Class(typeof(AdsMgr), "AdsMgr")
            .Members("Init", "PlaySplashAds", "PlayInterstitialAds", "PlayRewardVideoAds", "IsReadyRewardVideo", "ShowBanner", "ToAppShop");
}
