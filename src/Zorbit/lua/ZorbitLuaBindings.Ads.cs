using Orvex.Lua;

namespace ZorbitSuite;

internal static partial class ZorbitLuaBindings
{
    // A script passes one of its functions for each result callback, and a second one, where it wants to know how
    // a shown ad ended, that is called with a value of AdEnd.
    static void AddAds(LuaBindings bindings)
    {
        bindings.Class(typeof(AdsMgr), "AdsMgr")
            .Members("Init", "PlaySplashAds", "PlayInterstitialAds", "PlayRewardVideoAds", "IsReadyRewardVideo", "ShowBanner", "ToAppShop");
        bindings.Enum(typeof(AdEnd), "AdEnd");
    }
}
