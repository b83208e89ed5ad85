using System.Diagnostics;
using Orvex;
using Orvex.Ads.Pangle;
using Orvex.Android;
using Zorbit;

/// <summary>
/// The ad component over the Pangle ads SDK: keeps one rewarded video and one interstitial loaded in
/// advance, reloads each about a second after it was used or failed, and tells the caller of a rewarded
/// video when it has started. It lives on an object of the first scene; <see cref="AdsMgr"/> reaches it
/// through <see cref="Inst"/>.
/// </summary>
/// <remarks>
/// The application id and the two slot ids are settings of the section "Zorbit.Ads" ("App_ID",
/// "sRewardedVideo", "sInterstitial"). All ad state belongs to the frame thread: the SDK reports its
/// initialisation and the rewarded video's events on the device's UI thread, and each of those reports is
/// handed to the frame thread (<see cref="ZAsync.AddMainThreadCall"/>) before it changes anything here or
/// calls a script.
/// </remarks>
public sealed partial class CSJAd : Behaviour
{
    /// <summary>The configuration section of the ad ids.</summary>
    public const string ConfigSection = "Zorbit.Ads";

    /// <summary>The engine's Android player class, whose static field "currentActivity" is the game's activity.</summary>
    internal const string PlayerClassName = OrvexPlayerClass.ClassName;

    const int ImageWidth = 480;
    const int ImageHeight = 960;
    const string RewardName = "金币";
    const int RewardAmount = 3;
    const string UserId = "lbkn419";

    internal bool sInit;
    internal AdNative? sRewardVideoNative;
    internal RewardVideoAd? sRewardVideoAd;
    internal float sRewardVideoCD = -1f;
    internal Action<int>? sRewardVideoResultCallback;
    internal AdNative? sInteractionNative;
    internal ExpressAd? sInteractionAd;
    internal float sLoadInterstitialCD = -1f;
    internal JavaObject? activity;
    bool _warnedNoActivity;
    // How a shown ad ended is told through these, apart from the start result's fields.
    Action<AdEnd>? _rewardVideoEndCallback;
    Action<AdEnd>? _shownVideoEndCallback;
    bool _shownVideoCompleted;
    readonly List<Action<AdEnd>> _interstitialEndCallbacks = new();

    CSJAd()
    {
    }

    /// <summary>The ad component; set when it is created.</summary>
    public static CSJAd? Inst { get; private set; }

    /// <summary>The rewarded-video slot id (setting "sRewardedVideo").</summary>
    public static string? sRewardedVideo => AppEngine.GetConfig(ConfigSection, "sRewardedVideo");

    /// <summary>The interstitial slot id (setting "sInterstitial").</summary>
    public static string? sInterstitial => AppEngine.GetConfig(ConfigSection, "sInterstitial");

    /// <summary>The application's id with the ad network (setting "App_ID").</summary>
    public static string? App_ID => AppEngine.GetConfig(ConfigSection, "App_ID");

    /// <summary>
    /// Starts the SDK's initialisation and returns. Its report is logged; a success starts loading (the
    /// interstitial first, a second later), a failure leaves every ad off until the next call.
    /// </summary>
    public void Init()
    {
        // The SDK reports from another thread, which can only queue on a dispatcher that already exists.
        _ = ZAsyncManager.Instance;
        sInit = false;
        PangleSdk.Init(App_ID ?? "", (success, message) => OnFrameThread(() => OnInitReport(success, message)));
    }

    /// <summary>Shows the loaded rewarded video, keeping <paramref name="resultCallback"/> for its start; false (and a load arranged) when none is ready.</summary>
    internal bool PlayRewardVideoAds(Action<int>? resultCallback) => PlayRewardVideoAds(resultCallback, null);

    /// <summary>As <see cref="PlayRewardVideoAds(Action{int})"/>, keeping <paramref name="endCallback"/> for how the video ends.</summary>
    internal bool PlayRewardVideoAds(Action<int>? resultCallback, Action<AdEnd>? endCallback)
    {
        if (sRewardVideoAd is not null)
        {
            sRewardVideoResultCallback = resultCallback;
            _rewardVideoEndCallback = endCallback;
            sRewardVideoAd.ShowRewardVideoAd();
            return true;
        }
        if (sRewardVideoNative is null)
        {
            LoadRewardVideoAds();
        }
        return false;
    }

    /// <summary>Shows the loaded interstitial; false (and a load arranged) when none is ready. The callback is not used.</summary>
    internal bool PlayInterstitialAds(Action<int>? resultCallback) => PlayInterstitialAds(resultCallback, null);

    /// <summary>
    /// As <see cref="PlayInterstitialAds(Action{int})"/>; <paramref name="endCallback"/> hears how the interstitial
    /// ends. Every caller of an interstitial that is on screen already hears its end.
    /// </summary>
    internal bool PlayInterstitialAds(Action<int>? resultCallback, Action<AdEnd>? endCallback)
    {
        Log("tovela1 PlayInterstitialAds");
        if (sInteractionAd is null)
        {
            if (sInteractionNative is null)
            {
                LoadInterstitialAds();
            }
            return false;
        }
        if (endCallback is not null)
        {
            _interstitialEndCallbacks.Add(endCallback);
        }
        PangleSdk.ExpressAdManager.ShowExpressInterstitialAd(GetActivity(), sInteractionAd.AndroidObject, new InteractionAdInteractionListener(this));
        return true;
    }

    /// <summary>Whether a rewarded video is loaded.</summary>
    internal bool IsReadyRewardVideo() => sRewardVideoAd is not null;

    /// <summary>Arms the rewarded-video countdown.</summary>
    internal void LoadRewardVideoAds() => Arm(ref sRewardVideoCD);

    /// <summary>Arms the interstitial countdown.</summary>
    internal void LoadInterstitialAds() => Arm(ref sLoadInterstitialCD);

    /// <summary>Starts a rewarded-video load now: false when one is loaded (or the slot id is not set), true when one loads.</summary>
    internal bool _LoadRewardVideoAds()
    {
        if (sRewardVideoAd is not null)
        {
            return false;
        }
        if (sRewardVideoNative is not null)
        {
            return true;
        }
        if (Request(sRewardedVideo) is not { } slot)
        {
            return false;
        }
        sRewardVideoNative = PangleSdk.CreateAdNative();
        sRewardVideoNative.LoadRewardVideoAd(slot, new RewardVideoAdListener(this));
        return true;
    }

    /// <summary>Starts an interstitial load now: false when one is loaded (or the slot id is not set), true when one loads.</summary>
    internal bool _LoadInterstitialAds()
    {
        if (sInteractionAd is not null)
        {
            Log("tovela1 _LoadInterstitialAds 0");
            return false;
        }
        if (sInteractionNative is not null)
        {
            Log("tovela1 _LoadInterstitialAds 1");
            return true;
        }
        if (Request(sInterstitial) is not { } slot)
        {
            return false;
        }
        Log("tovela1 _LoadInterstitialAds 2");
        sInteractionNative = PangleSdk.CreateAdNative();
        sInteractionNative.LoadExpressInterstitialAd(slot, new InteractionAdListener(this));
        return true;
    }

    /// <summary>Forgets the loaded rewarded video.</summary>
    public void clearRewardVideoAd() => sRewardVideoAd = null;

    /// <summary>Destroys and forgets the loaded interstitial.</summary>
    public void clearInterstitialAds()
    {
        if (sInteractionAd is null)
        {
            return;
        }
        PangleSdk.ExpressAdManager.DestroyExpressAd(sInteractionAd.AndroidObject);
        sInteractionAd = null;
    }

    /// <summary>
    /// The game's activity, read once from the player class's static field "currentActivity" and kept;
    /// null where there is no Android player (a desktop profile), which is warned about once.
    /// </summary>
    public JavaObject? GetActivity()
    {
        if (activity is not null)
        {
            return activity;
        }
        try
        {
            activity = new JavaClass(PlayerClassName).GetStatic<JavaObject>("currentActivity");
        }
        catch (JavaException ex)
        {
            if (!_warnedNoActivity)
            {
                _warnedNoActivity = true;
                Zorbit.Log.Warning("[CSJAd]There is no Android activity to show interstitials in: {0}", ex.Message);
            }
        }
        return activity;
    }

    /// <summary>Keeps the component as <see cref="Inst"/>.</summary>
    protected override void Awake() => Inst = this;

    /// <summary>Counts the reload countdowns down once the SDK is up, interstitial first, and loads when one runs out.</summary>
    protected override void Update()
    {
        if (!sInit)
        {
            return;
        }
        float dt = Time.DeltaTime;
        if (sLoadInterstitialCD > 0f)
        {
            sLoadInterstitialCD -= dt;
            if (sLoadInterstitialCD <= 0f)
            {
                _LoadInterstitialAds();
            }
        }
        if (sRewardVideoCD > 0f)
        {
            sRewardVideoCD -= dt;
            if (sRewardVideoCD <= 0f)
            {
                _LoadRewardVideoAds();
            }
        }
    }

    /// <summary>Lets a later component take <see cref="Inst"/>.</summary>
    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            Inst = null;
        }
    }

    void OnInitReport(bool success, string message)
    {
        if (!success)
        {
            Orvex.Console.Log("SDK初始化失败" + success + "SDK初始化失败信息" + message);
            return;
        }
        Orvex.Console.Log("SDK初始化成功" + success + "SDK初始化成功信息" + message);
        sInit = true;
        LoadInterstitialAds();
        LoadRewardVideoAds();
    }

    void OnAdShow()
    {
        sRewardVideoAd = null;
        Action<int>? callback = sRewardVideoResultCallback;
        sRewardVideoResultCallback = null;
        _shownVideoEndCallback = _rewardVideoEndCallback;
        _rewardVideoEndCallback = null;
        _shownVideoCompleted = false;
        callback?.Invoke(1);
    }

    void OnVideoComplete() => _shownVideoCompleted = true;

    void OnAdClose()
    {
        sRewardVideoAd = null;
        LoadRewardVideoAds();
        EndShownVideo(_shownVideoCompleted ? AdEnd.Watched : AdEnd.ClosedEarly);
    }

    void OnVideoError()
    {
        Log("tovela1 OnVideoError 0");
        sRewardVideoAd = null;
        LoadRewardVideoAds();
        // A video that never started takes the end callback its play left.
        if (_shownVideoEndCallback is null)
        {
            _shownVideoEndCallback = _rewardVideoEndCallback;
            _rewardVideoEndCallback = null;
        }
        EndShownVideo(AdEnd.Failed);
    }

    void EndShownVideo(AdEnd end)
    {
        Action<AdEnd>? callback = _shownVideoEndCallback;
        _shownVideoEndCallback = null;
        _shownVideoCompleted = false;
        callback?.Invoke(end);
    }

    /// <summary>Tells every caller of the interstitial that went off screen how it ended.</summary>
    void EndInterstitial(AdEnd end)
    {
        if (_interstitialEndCallbacks.Count == 0)
        {
            return;
        }
        Action<AdEnd>[] callbacks = _interstitialEndCallbacks.ToArray();
        _interstitialEndCallbacks.Clear();
        // One caller's failing callback must not keep the others from hearing.
        foreach (Action<AdEnd> callback in callbacks)
        {
            try
            {
                callback(end);
            }
            catch (Exception ex)
            {
                Orvex.Console.LogException(ex, "an interstitial's end callback");
            }
        }
    }

    // Reports from the device's threads wait for the frame thread; one that arrives after the component is gone is dropped.
    void OnFrameThread(Action report) => ZAsync.AddMainThreadCall(() =>
    {
        if (IsAlive)
        {
            report();
        }
    });

    static void Arm(ref float countdown)
    {
        if (countdown <= 0f)
        {
            countdown = 1f;
        }
    }

    static AdSlot? Request(string? slotId) => string.IsNullOrEmpty(slotId)
        ? null
        : new AdSlot.Builder()
            .SetCodeId(slotId)
            .SetImageAcceptedSize(ImageWidth, ImageHeight)
            .SetRewardName(RewardName)
            .SetRewardAmount(RewardAmount)
            .SetUserID(UserId)
            .SetOrientation(AdOrientation.Vertical)
            .SetMediaExtra("")
            .Build();

    // The component's diagnostic sink: silent unless the build defines CSJAD_TRACE.
    [Conditional("CSJAD_TRACE")]
    static void Log(string text) => Zorbit.Log.Trace(text);
}
