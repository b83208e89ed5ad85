using Orvex;
using Orvex.Android;
using Zorbit;

/// <summary>
/// Drives the maker's own Android ad SDK ("com.tovela.sdk.MySDkPlatform"): a splash, a vertical
/// interstitial, a rewarded video, a banner and the app-store jump. It calls the SDK through the Android
/// bridge and hears back through messages the SDK sends to this component's scene object
/// ("Android_InitEnd", "Android_LoadEnd", "Android_LoadFailed", "Android_ShowEnd", "Android_Log"). It keeps
/// one interstitial and one rewarded video loaded and asks again every 3 seconds for whichever is missing.
/// </summary>
/// <remarks>
/// Callbacks take an integer: 1 for a splash, interstitial or rewarded video that has finished showing and
/// for a banner that has loaded; 0 for a banner that failed to load or whose showing has ended. Without the
/// SDK (no such Android class, or no instance) every call to it is skipped and the queries answer false.
/// </remarks>
public sealed class OrvexRequestAd : Behaviour
{
    const string SdkClassName = "com.tovela.sdk.MySDkPlatform";
    const float PollSeconds = 3f;

    internal JavaClass? orvexPlayer;
    internal JavaObject? currentActivity;
    internal JavaClass? androidJavaClass;
    internal JavaObject? androidJavaObject;
    internal bool _init_OK;
    internal Action<int>? _VerticalSplashCallback;
    internal bool _VerticalInterstitial_OK;
    internal Action<int>? _VerticalInterstitialCallback;
    internal bool _RewardVideo_OK;
    internal Action<int>? _RewardVideoCallback;
    internal Action<int>? _BannerCallback;
    internal bool _RewardVideo_Load;
    internal bool _VerticalInterstitial_Load;
    internal float _check_time;

    OrvexRequestAd()
    {
    }

    /// <summary>Shows the splash; <paramref name="callback"/> hears 1 when it has ended. Always false: a splash is not loaded ahead.</summary>
    public bool ShowVerticalSplash(Action<int>? callback)
    {
        _VerticalSplashCallback = callback;
        callAndroidFunc("ShowVerticalSplash");
        return false;
    }

    /// <summary>Shows the loaded interstitial; <paramref name="callback"/> hears 1 when it has ended. True when one was loaded.</summary>
    public bool ShowVerticalInterstitial(Action<int>? callback)
    {
        _VerticalInterstitialCallback = callback;
        callAndroidFunc("ShowVerticalInterstitial");
        return _VerticalInterstitial_OK;
    }

    /// <summary>Shows the loaded rewarded video; <paramref name="callback"/> hears 1 when it has ended. True when one was loaded.</summary>
    public bool ShowRewardVideo(Action<int>? callback)
    {
        _RewardVideoCallback = callback;
        callAndroidFunc("ShowRewardVideo");
        return _RewardVideo_OK;
    }

    /// <summary>Shows the banner; <paramref name="callback"/> hears 1 when it has loaded, 0 when it failed or has gone.</summary>
    public void ShowBanner(Action<int>? callback)
    {
        _BannerCallback = callback;
        callAndroidFunc("ShowBanner");
    }

    /// <summary>Whether the SDK has a rewarded video ready; false without the SDK.</summary>
    public bool RewardVideoIsReady() => callAndroidFunc_Bool("isReadyRewardVideo");

    /// <summary>Whether the SDK has an interstitial ready; false without the SDK.</summary>
    public bool InterstitialIsReady() => callAndroidFunc_Bool("isReadyVerticalInterstitial");

    /// <summary>Opens the app's page in the app store.</summary>
    public void ToAppShop() => callAndroidFunc("toAppShop");

    /// <summary>Message: the SDK has initialised; both ads load.</summary>
    public void Android_InitEnd()
    {
        _init_OK = true;
        LoadVerticalInterstitial();
        LoadRewardVideo();
    }

    /// <summary>Message: a load of the kind <paramref name="param"/> has ended.</summary>
    public void Android_LoadEnd(string param)
    {
        switch (param)
        {
            case "VerticalInterstitial":
                _VerticalInterstitial_OK = true;
                break;
            case "RewardVideo":
                _RewardVideo_OK = true;
                break;
            case "BannerAd":
                _BannerCallback?.Invoke(1);
                break;
        }
    }

    /// <summary>Message: a load of the kind <paramref name="param"/> has failed; the next poll asks again.</summary>
    public void Android_LoadFailed(string param)
    {
        switch (param)
        {
            case "VerticalInterstitial":
                _VerticalInterstitial_Load = false;
                break;
            case "RewardVideo":
                _RewardVideo_Load = false;
                break;
            case "BannerAd":
                _BannerCallback?.Invoke(0);
                break;
        }
    }

    /// <summary>Message: the ad of the kind <paramref name="param"/> has finished showing; an interstitial or video loads the next.</summary>
    public void Android_ShowEnd(string param)
    {
        switch (param)
        {
            case "VerticalSplash":
                _VerticalSplashCallback?.Invoke(1);
                break;
            case "VerticalInterstitial":
                _VerticalInterstitialCallback?.Invoke(1);
                LoadVerticalInterstitial();
                break;
            case "RewardVideo":
                _RewardVideoCallback?.Invoke(1);
                LoadRewardVideo();
                break;
            case "BannerAd":
                _BannerCallback?.Invoke(0);
                break;
        }
    }

    /// <summary>Message: a line of the SDK's own log, written to the engine log.</summary>
    public void Android_Log(string param) => Orvex.Console.Log("Android Log:" + param);

    /// <summary>Reaches the SDK and starts it with the game's activity.</summary>
    protected override void Start()
    {
        try
        {
            orvexPlayer = new JavaClass(CSJAd.PlayerClassName);
            currentActivity = orvexPlayer.GetStatic<JavaObject>("currentActivity");
            androidJavaClass = new JavaClass(SdkClassName);
            androidJavaObject = androidJavaClass.CallStatic<JavaObject>("getInstance");
        }
        catch (JavaException ex)
        {
            Log.Warning("[OrvexRequestAd]The Android ad SDK cannot be reached, its ads are off: {0}", ex.Message);
        }
        if (androidJavaObject is not null)
        {
            callAndroidFunc("Init", currentActivity);
        }
    }

    /// <summary>Every 3 seconds asks for whichever of the rewarded video and the interstitial is neither loaded nor asked for.</summary>
    protected override void Update()
    {
        _check_time += Time.DeltaTime;
        if (_check_time < PollSeconds)
        {
            return;
        }
        _check_time = 0f;
        if (!_RewardVideo_OK && !_RewardVideo_Load)
        {
            LoadRewardVideo();
        }
        if (!_VerticalInterstitial_OK && !_VerticalInterstitial_Load)
        {
            LoadVerticalInterstitial();
        }
    }

    void LoadVerticalInterstitial()
    {
        _VerticalInterstitial_Load = true;
        _VerticalInterstitialCallback = null;
        _VerticalInterstitial_OK = false;
        callAndroidFunc("LoadVerticalInterstitial");
    }

    void LoadRewardVideo()
    {
        _RewardVideo_Load = true;
        _RewardVideoCallback = null;
        _RewardVideo_OK = false;
        callAndroidFunc("LoadRewardVideo");
    }

    void callAndroidFunc(string funcName, params object?[] args)
    {
        if (androidJavaObject is null)
        {
            return;
        }
        try
        {
            androidJavaObject.Call(funcName, args);
        }
        catch (JavaException ex)
        {
            Log.Error("[OrvexRequestAd]{0} failed: {1}", funcName, ex.Message);
        }
    }

    bool callAndroidFunc_Bool(string funcName, params object?[] args)
    {
        if (androidJavaObject is null)
        {
            return false;
        }
        try
        {
            return androidJavaObject.Call<bool>(funcName, args);
        }
        catch (JavaException ex)
        {
            Log.Error("[OrvexRequestAd]{0} failed: {1}", funcName, ex.Message);
            return false;
        }
    }
}
