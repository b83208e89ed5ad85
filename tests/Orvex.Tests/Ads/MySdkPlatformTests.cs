/*
 * Drives MySdkPlatform as a game would, by Java class and method name, and reads its answers from
 * messages sent to a scene object called AdReceiver. A request is answered after the 0.5 s
 * latency, five frames, and its message is heard one frame later. StartSdk uses up seven frames,
 * so a request made right after it is reported in frame 13. Tests note how many messages have come
 * so far and compare just the newer ones through HeardSince.
 */
using Orvex.Ads;
using Orvex.Android;

namespace Orvex.Tests.Ads;

public sealed class MySdkPlatformTests : AdTest
{
    readonly MessageLog _receiver;
    readonly JavaObject _sdk;

    public MySdkPlatformTests()
    {
        // Must come before the JavaClass lookup below, which finds the class by its name. The
        // receiver's name given here has to match the SceneObject on the next line.
        Engine.JavaClasses.Register(new MySdkPlatform("AdReceiver"));
        _receiver = new SceneObject("AdReceiver").AddComponent<MessageLog>();
        _sdk = new JavaClass(MySdkPlatform.ClassName).CallStatic<JavaObject>("getInstance");
    }

    /// <summary>Writes down each message the SDK sends as "name kind@frame".</summary>
    public sealed class MessageLog : Behaviour
    {
        public List<string> Heard { get; } = new();

        /// <summary>
        /// The SDK finds these handlers by method name, so renaming one loses its message.
        /// </summary>
        public void Android_InitEnd() => Heard.Add($"InitEnd@{Time.FrameCount}");

        public void Android_LoadEnd(string kind) => Heard.Add($"LoadEnd {kind}@{Time.FrameCount}");

        public void Android_LoadFailed(string kind) => Heard.Add($"LoadFailed {kind}@{Time.FrameCount}");

        public void Android_ShowEnd(string kind) => Heard.Add($"ShowEnd {kind}@{Time.FrameCount}");

        /// <summary>
        /// Carries no frame number, so expected log lines fix the order and the text but not the
        /// time.
        /// </summary>
        public void Android_Log(string line) => Heard.Add($"Log {line}");
    }

    /// <summary>
    /// Gives Init the activity it demands; a null there raises a NullPointerException.
    /// </summary>
    sealed class ActivityObject() : EmulatedJavaObject(new ActivityClass());

    sealed class ActivityClass() : EmulatedJavaClass("android.app.Activity");

    void StartSdk()
    {
        _sdk.Call("Init", new JavaObject(new ActivityObject()));
        // InitEnd arrives in frame 6, and the seventh frame leaves a margin.
        Frames(7);
    }

    List<string> HeardSince(int count) => _receiver.Heard.Skip(count).ToList();

    [Fact]
    public void The_class_gives_one_instance_that_reports_its_initialisation_by_message_next_to_the_latency()
    {
        // Compares Instance because the JavaObject around it may be a new wrapper for each call.
        Assert.Same(_sdk.Instance, new JavaClass(MySdkPlatform.ClassName).CallStatic<JavaObject>("getInstance").Instance);
        _sdk.Call("Init", new JavaObject(new ActivityObject()));
        Frames(5);
        Assert.Empty(_receiver.Heard);
        Frames(2);

        // The answer is due at 0.5 s (frame 5); its message arrives the frame after.
        Assert.Equal(["InitEnd@6"], _receiver.Heard);
    }

    [Fact]
    public void A_failing_initialisation_only_logs_and_loads_then_fail()
    {
        // Set before StartSdk, as the failure has to be in force when Init is answered.
        Configure(s => s with { InitFails = true });
        StartSdk();
        _sdk.Call("LoadRewardVideo");
        Frames(7);

        // No InitEnd is sent. The refused load still takes the usual time: asked in frame 7,
        // reported in frame 13.
        Assert.Equal(["Log init failed: the ad network refused to start", "Log RewardVideo load failed: the SDK is not initialised", "LoadFailed RewardVideo@13"], _receiver.Heard);
        Assert.False(_sdk.Call<bool>("isReadyRewardVideo"));
    }

    [Theory]
    [InlineData("LoadVerticalInterstitial", "isReadyVerticalInterstitial", "VerticalInterstitial")]
    [InlineData("LoadRewardVideo", "isReadyRewardVideo", "RewardVideo")]
    public void A_loaded_ad_is_ready_shows_full_screen_and_reports_its_end_once_closed(string load, string isReady, string kind)
    {
        StartSdk();
        int before = _receiver.Heard.Count;
        _sdk.Call(load);
        // A second load while the first is under way must not bring a second LoadEnd.
        _sdk.Call(load);
        Frames(7);
        Assert.True(_sdk.Call<bool>(isReady));

        _sdk.Call(kind == "RewardVideo" ? "ShowRewardVideo" : "ShowVerticalInterstitial");
        Frames(1);
        Assert.True(Network.IsShowingFullScreenAd);
        // Showing uses the ad up, so another one needs a new load.
        Assert.False(_sdk.Call<bool>(isReady));
        TapClose();
        // The early tap is ignored, as neither kind may be skipped. After 20 more frames the next
        // tap presses in frame 38, and ShowEnd follows in frame 39.
        Assert.True(Network.IsShowingFullScreenAd);
        Frames(20);
        TapClose();
        Frames(1);

        Assert.False(Network.IsShowingFullScreenAd);
        Assert.Equal([$"LoadEnd {kind}@13", $"ShowEnd {kind}@39"], HeardSince(before));
    }

    [Fact]
    public void Without_fill_a_load_fails_and_a_show_without_a_loaded_ad_only_logs()
    {
        StartSdk();
        // Changed after the start so that initialisation succeeds and only the fill fails.
        Configure(s => s with { FillRate = 0 });
        int before = _receiver.Heard.Count;
        _sdk.Call("LoadVerticalInterstitial");
        Frames(7);
        _sdk.Call("ShowVerticalInterstitial");
        Frames(2);

        Assert.Equal(["Log VerticalInterstitial load failed: no ad to fill the request", "LoadFailed VerticalInterstitial@13", "Log VerticalInterstitial show failed: none is loaded"], HeardSince(before));
        Assert.False(Network.IsShowingFullScreenAd);
    }

    [Fact]
    public void A_show_that_cannot_render_keeps_the_ad_loaded_and_sends_no_end()
    {
        StartSdk();
        _sdk.Call("LoadRewardVideo");
        Frames(7);
        int before = _receiver.Heard.Count;
        // Set between load and show, so the ad is loaded normally and the failure hits the show
        // alone.
        Configure(s => s with { RenderFails = true });
        _sdk.Call("ShowRewardVideo");
        // Three seconds outlast the latency and a whole two-second ad, so a ShowEnd sent by
        // mistake would be heard.
        Frames(30);

        Assert.Equal(["Log RewardVideo show failed: the ad could not render"], HeardSince(before));
        Assert.True(_sdk.Call<bool>("isReadyRewardVideo"));
    }

    [Fact]
    public void A_splash_shows_without_a_load_may_be_skipped_and_ends_by_itself()
    {
        StartSdk();
        int before = _receiver.Heard.Count;
        _sdk.Call("ShowVerticalSplash");
        Frames(6);
        Assert.True(Network.IsShowingFullScreenAd);
        // Nobody taps here: the first splash goes by itself and is reported in frame 33. The
        // second is closed by the press in frame 41, well before its two seconds are over, and
        // reported in frame 42.
        Frames(20);
        Assert.False(Network.IsShowingFullScreenAd);
        _sdk.Call("ShowVerticalSplash");
        Frames(7);
        TapClose();
        Frames(1);

        Assert.Equal(["ShowEnd VerticalSplash@33", "ShowEnd VerticalSplash@42"], HeardSince(before));
    }

    [Fact]
    public void A_banner_reports_its_load_and_its_end_when_closed_and_fails_without_fill()
    {
        StartSdk();
        int before = _receiver.Heard.Count;
        _sdk.Call("ShowBanner");
        Frames(7);
        Assert.True(Network.IsShowingBanner);
        // A banner needs no separate load; ShowBanner itself brings LoadEnd in frame 13. This
        // press falls in frame 15, so ShowEnd comes in frame 16.
        Tap(Network.Banner.CloseControl);
        Frames(1);
        Configure(s => s with { FillRate = 0 });
        _sdk.Call("ShowBanner");
        Frames(7);

        Assert.Equal(["LoadEnd BannerAd@13", "ShowEnd BannerAd@16", "Log BannerAd failed: no ad to fill the request", "LoadFailed BannerAd@23"], HeardSince(before));
        Assert.False(Network.IsShowingBanner);
    }

    [Fact]
    public void The_store_page_takes_the_focus_while_it_is_open()
    {
        var focus = new SceneObject("Focus").AddComponent<FocusLog>();
        // Works without Init, unlike the loads. The page counts as a full-screen ad, so TapClose
        // can close it.
        _sdk.Call("toAppShop");
        Frames(2);
        Assert.True(Network.IsShowingFullScreenAd);
        TapClose();
        Frames(1);

        Assert.Equal([false, true], focus.Changes);
        Assert.Contains("Log toAppShop: the store page is open", _receiver.Heard);
    }

    public sealed class FocusLog : Behaviour
    {
        public List<bool> Changes { get; } = new();

        protected override void OnApplicationFocus(bool hasFocus) => Changes.Add(hasFocus);
    }

    [Fact]
    public void Messages_without_their_receiver_are_warned_about_and_wrong_calls_raise_as_in_Java()
    {
        // An inactive object gets no messages, so InitEnd ends in a warning instead of the log.
        _receiver.SceneObject.SetActive(false);
        StartSdk();

        Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Message.Contains("no active object 'AdReceiver' receives Android_InitEnd"));
        // The cast passes one null argument; a bare null would stand for the whole argument array.
        Assert.Equal("java.lang.NullPointerException", Assert.Throws<JavaException>(() => _sdk.Call("Init", (object?)null)).JavaClass);
        // The method exists but takes no argument, and the lookup goes by name and arguments
        // together.
        Assert.Equal("java.lang.NoSuchMethodError", Assert.Throws<JavaException>(() => _sdk.Call("LoadRewardVideo", 1)).JavaClass);
    }
}
