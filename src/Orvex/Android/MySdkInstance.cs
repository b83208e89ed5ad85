using Orvex.Ads;

namespace Orvex.Android;

/// <summary>
/// The instance of <see cref="MySdkPlatform"/>. Its methods, each taking no argument unless said:
/// "Init" (the activity), "LoadVerticalInterstitial", "LoadRewardVideo", "ShowVerticalSplash",
/// "ShowVerticalInterstitial", "ShowRewardVideo", "ShowBanner", "isReadyRewardVideo" and
/// "isReadyVerticalInterstitial" (booleans), and "toAppShop".
/// </summary>
/// <remarks>
/// Messages it sends, each with one text: "Android_InitEnd" once initialised; "Android_LoadEnd" and
/// "Android_LoadFailed" with the kind ("VerticalInterstitial", "RewardVideo", "BannerAd") when a load ends;
/// "Android_ShowEnd" with the kind ("VerticalSplash" too) when an ad that showed has gone; "Android_Log"
/// with a line about what happened, failures included. A show that fails sends no "Android_ShowEnd" and
/// leaves a loaded ad loaded. Interstitials and rewarded videos can be closed once their countdown has ended,
/// a splash may be skipped and closes at its end. Loads before the initialisation has ended fail. While the store page covers
/// the game, the game has no focus.
/// </remarks>
public sealed class MySdkInstance : EmulatedJavaObject
{
    const string Interstitial = "VerticalInterstitial";
    const string RewardVideo = "RewardVideo";
    const string Banner = "BannerAd";
    const string Splash = "VerticalSplash";

    readonly MySdkPlatform _platform;
    readonly Dictionary<string, AdState> _ads = new() { [Interstitial] = new(), [RewardVideo] = new() };
    bool _initialised;

    internal MySdkInstance(MySdkPlatform platform)
        : base(platform)
    {
        _platform = platform;
    }

    sealed class AdState
    {
        public bool Loading;
        public bool Loaded;
    }

    static AdNetwork Network => AdNetwork.Current;

    /// <inheritdoc/>
    protected internal override object? Call(string method, object?[] args)
    {
        switch (method, args)
        {
            case ("Init", [EmulatedJavaObject]):
                Init();
                return null;
            case ("Init", [null]):
                throw new JavaException("java.lang.NullPointerException", "Init was given a null activity");
            case ("LoadVerticalInterstitial", []):
                Load(Interstitial);
                return null;
            case ("LoadRewardVideo", []):
                Load(RewardVideo);
                return null;
            case ("ShowVerticalInterstitial", []):
                Show(Interstitial, "Interstitial", new Color(0.55f, 0.3f, 0.85f));
                return null;
            case ("ShowRewardVideo", []):
                Show(RewardVideo, "Rewarded video", new Color(0.2f, 0.7f, 0.35f));
                return null;
            case ("ShowVerticalSplash", []):
                ShowSplash();
                return null;
            case ("ShowBanner", []):
                ShowBanner();
                return null;
            case ("isReadyRewardVideo", []):
                return _ads[RewardVideo].Loaded;
            case ("isReadyVerticalInterstitial", []):
                return _ads[Interstitial].Loaded;
            case ("toAppShop", []):
                OpenStore();
                return null;
            default:
                return base.Call(method, args);
        }
    }

    void Init() => Network.AfterLatency(() =>
    {
        if (Network.Settings.InitFails)
        {
            Log("init failed: the ad network refused to start");
            return;
        }
        _initialised = true;
        Send("Android_InitEnd", "");
    });

    void Load(string kind)
    {
        AdState state = _ads[kind];
        if (state.Loading)
        {
            return;
        }
        state.Loading = true;
        state.Loaded = false;
        Network.AfterLatency(() =>
        {
            state.Loading = false;
            if (Refusal() is { } why)
            {
                Log($"{kind} load failed: {why}");
                Send("Android_LoadFailed", kind);
                return;
            }
            state.Loaded = true;
            Send("Android_LoadEnd", kind);
        });
    }

    void Show(string kind, string title, Color accent)
    {
        AdState state = _ads[kind];
        Network.After(0, () =>
        {
            if ((state.Loaded ? ShowProblem() : "none is loaded") is { } why)
            {
                Log($"{kind} show failed: {why}");
                return;
            }
            state.Loaded = false;
            Network.FullScreen.Show(new AdShowing
            {
                Title = title,
                Accent = accent,
                Seconds = Network.Settings.AdSeconds,
                Closed = _ => Send("Android_ShowEnd", kind),
            });
        });
    }

    void ShowSplash() => Network.AfterLatency(() =>
    {
        if ((Refusal() ?? ShowProblem()) is { } why)
        {
            Log($"{Splash} failed: {why}");
            return;
        }
        Network.FullScreen.Show(new AdShowing
        {
            Title = "Splash",
            Accent = new Color(0.9f, 0.35f, 0.3f),
            Seconds = Network.Settings.AdSeconds,
            ClosableBeforeEnd = true,
            ClosesAtEnd = true,
            Closed = _ => Send("Android_ShowEnd", Splash),
        });
    });

    void ShowBanner() => Network.AfterLatency(() =>
    {
        if ((Refusal() ?? (Network.Settings.RenderFails ? "the banner could not render" : null)) is { } why)
        {
            Log($"{Banner} failed: {why}");
            Send("Android_LoadFailed", Banner);
            return;
        }
        if (Network.Banner.Showing is null)
        {
            Network.Banner.Show(new AdShowing
            {
                Title = "Banner",
                Accent = new Color(0.2f, 0.6f, 0.75f),
                Closed = _ => Send("Android_ShowEnd", Banner),
            });
        }
        Send("Android_LoadEnd", Banner);
    });

    void OpenStore() => Network.After(0, () =>
    {
        if (Network.FullScreen.Showing is not null)
        {
            Log("toAppShop: an ad covers the screen, the store does not open");
            return;
        }
        IDisposable focus = Engine.Require().HoldFocus();
        Network.FullScreen.Show(new AdShowing
        {
            Title = "App store",
            Accent = new Color(0.85f, 0.85f, 0.85f),
            ClosableBeforeEnd = true,
            Closed = _ => focus.Dispose(),
        });
        Log("toAppShop: the store page is open");
    });

    string? Refusal() =>
        !_initialised ? "the SDK is not initialised"
        : !Network.Fills() ? "no ad to fill the request"
        : null;

    string? ShowProblem() =>
        Network.FullScreen.Showing is not null ? "another ad covers the screen"
        : Network.Settings.RenderFails ? "the ad could not render"
        : null;

    void Log(string line) => Send("Android_Log", line);

    // Messages arrive as the engine delivers them to an object: next frame, on the frame thread.
    void Send(string method, string text) => Network.After(0, () =>
    {
        if (SceneObject.Find(_platform.ReceiverName) is { } receiver)
        {
            receiver.SendMessage(method, text);
        }
        else
        {
            Console.LogWarning($"{MySdkPlatform.ClassName}: no active object '{_platform.ReceiverName}' receives {method}({text}).");
        }
    });
}
