using System.Numerics;
using Orvex;
using Orvex.Ads;
using Orvex.Android;

namespace Zorbit.Tests.Ads;

/// <summary>
/// A running Lua module whose settings carry the ad ids, the game's activity where the player class puts it,
/// the device's ad network answering after half a second and running ads for two, frames of a tenth of a
/// second, and the ad component on a scene object.
/// </summary>
public abstract class AdsTest : LuaModuleTest
{
    protected const float Dt = 0.1f;

    protected const string AdsConfigs = "[Zorbit.Ads]\nApp_ID = 8894955\nsRewardedVideo = 208208862\nsInterstitial = 802130664\n";

    protected AdsTest(bool withAdComponent = true, bool withActivity = true)
    {
        StartDevice(DevicePlatform.Windows, LuaConfigs + AdsConfigs);
        if (withActivity && Engine!.JavaClasses.Find(CSJAd.PlayerClassName) is null)
        {
            Engine.JavaClasses.Register(new PlayerClass());
        }
        AdNetwork.Current.Settings = new AdNetworkSettings { Latency = 0.5, AdSeconds = 2 };
        if (withAdComponent)
        {
            Ads = new SceneObject("Ads").AddComponent<CSJAd>();
        }
    }

    protected CSJAd Ads { get; } = null!;

    protected static AdNetwork Network => AdNetwork.Current;

    protected static int FrameThread => Environment.CurrentManagedThreadId;

    protected void Frames(int count) => Engine!.RunFrames(count, Dt);

    protected static void Configure(Func<AdNetworkSettings, AdNetworkSettings> change) => Network.Settings = change(Network.Settings);

    /// <summary>Starts the SDK and plays until both ads have loaded: report at 0.5 s, loads at 1.5 s, answers at 2 s.</summary>
    protected void StartLoaded()
    {
        AdsMgr.Init();
        Frames(22);
    }

    /// <summary>Taps where the full-screen overlay has its close control on the default 720x1280 screen.</summary>
    protected void TapClose()
    {
        Engine!.Input.MovePointer(new Vector2(720 - 28 - 40, 1280 - 28 - 40));
        Engine.Input.PressPointer(0);
        Frames(1);
        Engine.Input.ReleasePointer(0);
        Frames(1);
    }

    /// <summary>The engine's Android player class with the game's activity in "currentActivity".</summary>
    sealed class PlayerClass() : EmulatedJavaClass(CSJAd.PlayerClassName)
    {
        readonly ActivityObject _activity = new();

        protected override object? GetStatic(string field) => field == "currentActivity" ? _activity : base.GetStatic(field);
    }

    sealed class ActivityObject() : EmulatedJavaObject(new ActivityClass());

    sealed class ActivityClass() : EmulatedJavaClass("com.orvex.player.OrvexPlayerActivity");
}
