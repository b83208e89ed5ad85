/*
 * Tests the OrvexRequestAd component, which calls a Java SDK object and gets its answers as scene
 * messages such as Android_LoadEnd, with the kind of ad as text. Most tests register RecordingSdk,
 * which only writes down the calls, and send the messages by hand; the last one uses the emulated
 * MySdkPlatform, which answers by itself. Start has to register the SDK before the component's
 * first frame, because that is when the component looks for it. The tests then usually clear the
 * recorded calls, so that only those of the step under test remain.
 */
using Orvex;
using Orvex.Android;

namespace Zorbit.Tests.Ads;

public sealed class OrvexRequestAdTests : AdsTest
{
    const string SdkName = "com.tovela.sdk.MySDkPlatform";

    readonly RecordingSdk _sdk = new();
    readonly Dictionary<string, List<int>> _results = new();

    public OrvexRequestAdTests()
        : base(withAdComponent: false)
    {
    }

    /// <summary>Writes down every call the component makes on the SDK instance; answers the two queries from its fields.</summary>
    sealed class RecordingSdk() : EmulatedJavaClass(SdkName)
    {
        public List<string> Calls { get; } = new();

        public bool RewardReady { get; set; }

        /// <summary>
        /// Each getInstance call gives a new wrapper, but all of them write into the Calls list of
        /// the same class object.
        /// </summary>
        protected override object? CallStatic(string method, object?[] args) =>
            method == "getInstance" ? new Instance(this) : base.CallStatic(method, args);

        sealed class Instance(RecordingSdk sdk) : EmulatedJavaObject(sdk)
        {
            protected override object? Call(string method, object?[] args)
            {
                // A call without arguments is recorded by its name alone. Java objects appear as
                // their class name and other values as text, as in
                // "Init(com.orvex.player.OrvexPlayerActivity)".
                sdk.Calls.Add(args.Length == 0 ? method : $"{method}({string.Join(",", args.Select(a => (a as EmulatedJavaObject)?.Class.Name ?? a?.ToString() ?? "null"))})");
                return method switch
                {
                    "isReadyRewardVideo" => sdk.RewardReady,
                    "isReadyVerticalInterstitial" => false,
                    _ => null,
                };
            }
        }
    }

    /// <summary>
    /// Plays one frame of only 0.01 s, so the component starts while its poll timer hardly moves;
    /// three frames of 1 s then bring it to 3.01 s and to exactly one poll.
    /// </summary>
    OrvexRequestAd Start(bool withSdk = true)
    {
        if (withSdk)
        {
            Engine!.JavaClasses.Register(_sdk);
        }
        OrvexRequestAd ad = new SceneObject("OrvexRequestAd").AddComponent<OrvexRequestAd>();
        Engine!.RunFrames(1, 0.01f);
        return ad;
    }

    /// <summary>
    /// Makes a callback that files its values under the given kind. The list is created at the
    /// first value, so a kind that was never called has no entry in _results.
    /// </summary>
    Action<int> Heard(string kind) => value => (_results.TryGetValue(kind, out var list) ? list : _results[kind] = new()).Add(value);

    [Fact]
    public void At_start_it_takes_the_SDK_instance_and_starts_it_with_the_game_activity()
    {
        OrvexRequestAd ad = Start();

        Assert.NotNull(ad.androidJavaObject);
        Assert.Equal("com.orvex.player.OrvexPlayerActivity", ad.currentActivity!.ClassName);
        Assert.Equal(["Init(com.orvex.player.OrvexPlayerActivity)"], _sdk.Calls);
    }

    [Fact]
    public void The_end_of_the_initialisation_loads_the_interstitial_then_the_video_and_shows_wait_for_the_loads()
    {
        OrvexRequestAd ad = Start();
        _sdk.Calls.Clear();
        ad.SceneObject.SendMessage("Android_InitEnd", "");

        Assert.True(ad._init_OK);
        Assert.Equal(["LoadVerticalInterstitial", "LoadRewardVideo"], _sdk.Calls);
        // No load has been reported yet, so the answer is false; it turns true after
        // Android_LoadEnd and stays true for the second show, since showing alone does not reset
        // it.
        Assert.False(ad.ShowRewardVideo(Heard("video")));
        ad.SceneObject.SendMessage("Android_LoadEnd", "RewardVideo");
        Assert.True(ad.ShowRewardVideo(Heard("video")));
        Assert.True(ad.ShowRewardVideo(Heard("video")));
        Assert.False(ad.ShowVerticalSplash(Heard("splash")));
        // Three video shows give three SDK calls, so a show that answers false is still passed on
        // to the SDK.
        Assert.Equal(["LoadVerticalInterstitial", "LoadRewardVideo", "ShowRewardVideo", "ShowRewardVideo", "ShowRewardVideo", "ShowVerticalSplash"], _sdk.Calls);
    }

    /// <summary>
    /// Each row holds the message, the kind, the callback and value expected, and the SDK calls
    /// that follow. The end of an interstitial or video loads the next one, while splash and banner
    /// load nothing. A banner hears 1 when loaded and 0 when it failed or ended. Kinds must match
    /// exactly: "rewardvideo" and "Banner" reach no callback.
    /// </summary>
    public static TheoryData<string, string, string, string[]> Messages => new()
    {
        { "Android_ShowEnd", "VerticalSplash", "splash 1", [] },
        { "Android_ShowEnd", "VerticalInterstitial", "interstitial 1", ["LoadVerticalInterstitial"] },
        { "Android_ShowEnd", "RewardVideo", "video 1", ["LoadRewardVideo"] },
        { "Android_ShowEnd", "BannerAd", "banner 0", [] },
        { "Android_LoadEnd", "BannerAd", "banner 1", [] },
        { "Android_LoadFailed", "BannerAd", "banner 0", [] },
        { "Android_LoadEnd", "rewardvideo", "", [] },
        { "Android_ShowEnd", "Banner", "", [] },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Each_message_calls_the_callback_of_its_kind_with_its_value(string message, string kind, string heard, string[] calls)
    {
        OrvexRequestAd ad = Start();
        // All four callbacks are set, so a message that reached the wrong kind would show up in
        // the result. No load has ended, which means that a show keeps its callback even when it
        // answers false.
        ad.ShowVerticalSplash(Heard("splash"));
        ad.ShowVerticalInterstitial(Heard("interstitial"));
        ad.ShowRewardVideo(Heard("video"));
        ad.ShowBanner(Heard("banner"));
        _sdk.Calls.Clear();

        ad.SceneObject.SendMessage(message, kind);

        Assert.Equal(heard, string.Join(";", _results.Select(r => $"{r.Key} {string.Join(",", r.Value)}")));
        Assert.Equal(calls, _sdk.Calls);
    }

    [Fact]
    public void A_video_that_ended_with_no_callback_still_loads_the_next_and_the_callbacks_of_the_splash_and_banner_stay()
    {
        OrvexRequestAd ad = Start();
        ad.ShowVerticalSplash(Heard("splash"));
        ad.ShowBanner(Heard("banner"));
        _sdk.Calls.Clear();
        ad.SceneObject.SendMessage("Android_ShowEnd", "RewardVideo");
        ad.SceneObject.SendMessage("Android_ShowEnd", "VerticalSplash");
        ad.SceneObject.SendMessage("Android_ShowEnd", "VerticalSplash");
        ad.SceneObject.SendMessage("Android_LoadEnd", "BannerAd");
        ad.SceneObject.SendMessage("Android_ShowEnd", "BannerAd");

        Assert.Equal(["LoadRewardVideo"], _sdk.Calls);
        // Two ends give two values because the splash callback is not removed after its first
        // call; the banner's stays in the same way.
        Assert.Equal([1, 1], _results["splash"]);
        Assert.Equal([1, 0], _results["banner"]);
        // After the end of a video the next load is marked as asked for, and the ready mark is off
        // until that load is answered.
        Assert.True(ad._RewardVideo_Load);
        Assert.False(ad._RewardVideo_OK);
    }

    [Fact]
    public void A_failed_load_is_asked_for_again_at_the_next_poll()
    {
        OrvexRequestAd ad = Start();
        ad.SceneObject.SendMessage("Android_InitEnd", "");
        ad.SceneObject.SendMessage("Android_LoadEnd", "VerticalInterstitial");
        // The failure takes back the mark of a load under way, so the next poll asks for the video
        // again; the interstitial is ready and is left alone.
        ad.SceneObject.SendMessage("Android_LoadFailed", "RewardVideo");
        _sdk.Calls.Clear();
        Engine!.RunFrames(3, 1f);

        Assert.Equal(["LoadRewardVideo"], _sdk.Calls);
        Assert.True(ad._VerticalInterstitial_OK);
    }

    [Theory]
    [InlineData(1f, new[] { 1f, 2f, 0f, 1f, 2f, 0f, 1f, 2f, 0f })]
    [InlineData(2f, new[] { 2f, 0f, 2f, 0f, 2f, 0f })]
    public void Polls_fall_every_three_seconds_and_drop_the_overshoot(float dt, float[] sums)
    {
        OrvexRequestAd ad = Start();
        // Removes the 0.01 s left by Start, so that the sums are whole numbers and can be compared
        // exactly.
        ad._check_time = 0f;
        var seen = new List<float>();
        for (int i = 0; i < sums.Length; i++)
        {
            Engine!.RunFrames(1, dt);
            seen.Add(ad._check_time);
        }
        Assert.Equal(sums, seen);
    }

    [Fact]
    public void The_first_poll_asks_for_both_ads_without_waiting_for_the_initialisation()
    {
        OrvexRequestAd ad = Start();
        _sdk.Calls.Clear();
        Engine!.RunFrames(3, 1f);

        // The poll asks for the video first, the reverse of the order used at the end of the
        // initialisation.
        Assert.Equal(["LoadRewardVideo", "LoadVerticalInterstitial"], _sdk.Calls);
        _sdk.RewardReady = true;
        Assert.True(ad.RewardVideoIsReady());
        Assert.False(ad.InterstitialIsReady());
        ad.ToAppShop();
        Assert.Equal("toAppShop", _sdk.Calls[^1]);
    }

    [Fact]
    public void Without_the_SDK_every_call_is_skipped_callbacks_are_kept_and_only_the_first_poll_asks()
    {
        OrvexRequestAd ad = Start(withSdk: false);
        Assert.False(ad.ShowRewardVideo(Heard("video")));
        Assert.False(ad.ShowVerticalInterstitial(Heard("interstitial")));
        Assert.False(ad.RewardVideoIsReady() || ad.InterstitialIsReady());
        // Ten seconds hold three polls. The first marks both loads as asked for, and without an
        // SDK no answer comes to take the marks back.
        Engine!.RunFrames(10, 1f);

        Assert.Null(ad.androidJavaObject);
        Assert.Single(Warnings, w => w.StartsWith("[OrvexRequestAd]The Android ad SDK cannot be reached"));
        Assert.True(ad._RewardVideo_Load && ad._VerticalInterstitial_Load);
        // Without the SDK a video show does not store its callback, whereas ShowBanner does.
        Assert.Null(ad._RewardVideoCallback);
        ad.ShowBanner(Heard("banner"));
        Assert.NotNull(ad._BannerCallback);
    }

    [Fact]
    public void The_SDK_log_reaches_the_engine_log_right_after_its_label()
    {
        OrvexRequestAd ad = Start();
        ad.SceneObject.SendMessage("Android_Log", "loaded 2 ads");

        Logged line = Assert.Single(Logs, l => l.Message.StartsWith("Android Log:"));
        Assert.Equal(("Android Log:loaded 2 ads", LogType.Info), (line.Message, line.Type));
    }

    [Fact]
    public void Over_the_emulated_SDK_a_rewarded_video_loads_shows_and_reports_1_when_closed_then_the_next_loads()
    {
        Engine!.JavaClasses.Register(new MySdkPlatform());
        // The object carries the receiver name because the emulated SDK addresses its messages to
        // a scene object by name.
        OrvexRequestAd ad = new SceneObject(MySdkPlatform.DefaultReceiver).AddComponent<OrvexRequestAd>();
        Frames(14);
        Assert.True(ad._init_OK && ad._RewardVideo_OK && ad._VerticalInterstitial_OK);
        Assert.True(ad.RewardVideoIsReady());

        Assert.True(ad.ShowRewardVideo(Heard("video")));
        // These 2.2 s outlast the 2 s ad, so its close control can be tapped.
        Frames(22);
        TapClose();
        Frames(1);

        Assert.Equal([1], _results["video"]);
        Assert.True(ad._RewardVideo_Load);
        Frames(7);
        Assert.True(ad._RewardVideo_OK);
    }
}
