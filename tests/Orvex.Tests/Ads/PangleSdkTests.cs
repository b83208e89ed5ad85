/*
 * Tests the emulated Pangle ad SDK from initialisation to closing an ad, by counting frames and
 * comparing what a recorder heard. Most tests start the SDK, load a reward video or an
 * interstitial, run frames until the answer is in, then show the ad. Expected events read as
 * text@frame. StartSdk and a load take six frames each, so a show requested after frame 12 is
 * answered in frame 13. Loads and interstitials are expected to call back on the frame thread,
 * initialisation and a reward video on screen on another.
 */
using Orvex.Ads.Pangle;
using Orvex.Android;

namespace Orvex.Tests.Ads;

public sealed class PangleSdkTests : AdTest
{
    readonly PangleRecorder _heard = new();

    /// <summary>
    /// The size and the reward come back in expected events, as in rendered 480x960 and reward True
    /// 3 金币, so changing a value here breaks those lists.
    /// </summary>
    static AdSlot Slot(string id = "208208862", int count = 1) =>
        new AdSlot.Builder().SetCodeId(id).SetImageAcceptedSize(480, 960).SetRewardName("金币").SetRewardAmount(3)
            .SetUserID("player").SetOrientation(AdOrientation.Vertical).SetAdCount(count).Build();

    // A stand-in for the game's activity.
    static JavaObject Activity() => new(new ActivityObject());

    sealed class ActivityObject() : EmulatedJavaObject(new ActivityClass());

    sealed class ActivityClass() : EmulatedJavaClass("android.app.Activity");

    (bool Success, string Message, int Thread)? StartSdk(string appId = "8894955")
    {
        (bool, string, int)? report = null;
        // The callback runs on another thread, so it notes that thread's id itself; the report
        // stays null if no answer comes within the six frames.
        PangleSdk.Init(appId, (ok, message) => report = (ok, message, Environment.CurrentManagedThreadId));
        Frames(6);
        return report;
    }

    [Fact]
    public void The_initialisation_reports_once_after_the_latency_on_the_device_UI_thread()
    {
        (bool, string, int)? report = null;
        int reports = 0;
        PangleSdk.Init("8894955", (ok, message) =>
        {
            reports++;
            report = (ok, message, Environment.CurrentManagedThreadId);
        });
        Frames(4);
        Assert.Null(report);
        Frames(2);

        Assert.Equal(1, reports);
        (bool success, string message, int thread) = report!.Value;
        Assert.True(success, message);
        Assert.NotEqual(FrameThread, thread);
    }

    /// <summary>
    /// Code 4000 is the configured failure; 4001 answers an empty id and app-1 although no failure
    /// is configured for them.
    /// </summary>
    [Theory]
    [InlineData("8894955", false, true, "success")]
    [InlineData("8894955", true, false, "code 4000")]
    [InlineData("", false, false, "code 4001")]
    [InlineData("app-1", false, false, "code 4001")]
    public void The_initialisation_fails_when_told_to_or_without_an_application_id(string appId, bool initFails, bool success, string message)
    {
        Configure(s => s with { InitFails = initFails });
        (bool ok, string text, _) = StartSdk(appId)!.Value;
        Assert.Equal(success, ok);
        Assert.Contains(message, text);
    }

    /// <summary>
    /// Without Init both loads are refused, yet only after the usual latency: requested before
    /// frame 1, heard in frame 5.
    /// </summary>
    [Fact]
    public void Nothing_loads_before_a_successful_initialisation()
    {
        PangleSdk.CreateAdNative().LoadRewardVideoAd(Slot(), _heard);
        PangleSdk.CreateAdNative().LoadExpressInterstitialAd(Slot(), _heard);
        Frames(6);

        Assert.Equal(["error 40000@5", "error 40000@5"], _heard.Events);
    }

    /// <summary>
    /// Both requests follow the six frames of StartSdk and are answered five frames on, 6 + 5 = 11,
    /// in the order they were made. The interstitial's count comes back in its event, and a fill
    /// rate of 0 gives one error per request.
    /// </summary>
    [Theory]
    [InlineData(1.0, 1, new[] { "video loaded@11", "cached@11", "1 loaded@11" })]
    [InlineData(1.0, 3, new[] { "video loaded@11", "cached@11", "3 loaded@11" })]
    [InlineData(0.0, 1, new[] { "error 20001@11", "error 20001@11" })]
    public void Loads_answer_on_the_frame_thread_after_the_latency_with_ads_or_no_fill(double fillRate, int count, string[] heard)
    {
        StartSdk();
        Configure(s => s with { FillRate = fillRate });
        PangleSdk.CreateAdNative().LoadRewardVideoAd(Slot(), _heard);
        PangleSdk.CreateAdNative().LoadExpressInterstitialAd(Slot("802130664", count), _heard);
        Frames(6);

        Assert.Equal(heard, _heard.Events);
        Assert.Equal([FrameThread], _heard.Threads);
    }

    [Fact]
    public void A_slot_with_an_express_view_size_loads_a_template_video()
    {
        StartSdk();
        AdSlot express = new AdSlot.Builder().SetCodeId("1").SetExpressViewAcceptedSize(360, 640).Build();
        PangleSdk.CreateAdNative().LoadRewardVideoAd(express, _heard);
        Frames(6);
        Assert.Equal(["express video loaded@11", "cached@11"], _heard.Events);
    }

    /// <summary>
    /// Leaves twelve frames elapsed and two load events in the recorder; the frame numbers and
    /// skipped entries of the callers rely on both.
    /// </summary>
    RewardVideoAd LoadVideo()
    {
        StartSdk();
        PangleSdk.CreateAdNative().LoadRewardVideoAd(Slot(), _heard);
        Frames(6);
        RewardVideoAd video = _heard.Video!;
        video.SetRewardAdInteractionListener(_heard);
        return video;
    }

    /// <summary>
    /// Shown in frame 13 and complete in frame 33, the video lasts 20 frames; the reward comes in
    /// the same frame as completion, while closing waits for the tap. The second show adds neither
    /// a shown event nor an error.
    /// </summary>
    [Fact]
    public void A_rewarded_video_shows_counts_down_verifies_the_reward_and_closes_with_its_events_on_the_UI_thread()
    {
        RewardVideoAd video = LoadVideo();
        var onScreen = new PangleRecorder();
        video.SetRewardAdInteractionListener(onScreen);
        video.ShowRewardVideoAd();
        video.ShowRewardVideoAd();
        // Showing waits for the next frame, so nothing is on screen right after the call.
        Assert.False(Network.IsShowingFullScreenAd);
        Frames(1);
        Assert.True(Network.IsShowingFullScreenAd);
        Tap(Network.FullScreen.Creative);
        Frames(20);
        Assert.True(Network.IsShowingFullScreenAd);
        TapClose();

        Assert.False(Network.IsShowingFullScreenAd);
        Assert.Equal(["shown@13", "bar clicked@14", "complete@33", "reward True 3 金币@33", "closed@36"], onScreen.Events);
        Assert.Equal([Network.UiThreadId], onScreen.Threads);
        Assert.NotEqual(FrameThread, Network.UiThreadId);
    }

    /// <summary>
    /// Closing comes well before the video's 20 frames are over; the 30 frames run afterwards would
    /// let a late completion or reward turn up.
    /// </summary>
    [Fact]
    public void A_rewarded_video_closed_before_its_end_is_skipped_without_reward()
    {
        RewardVideoAd video = LoadVideo();
        int before = _heard.Events.Count;
        video.ShowRewardVideoAd();
        Frames(2);
        TapClose();
        Frames(30);

        Assert.Equal(["shown", "skipped", "closed"], _heard.Events.Skip(before).Select(e => e.Split('@')[0]));
    }

    [Fact]
    public void A_rewarded_video_that_cannot_render_reports_only_a_video_error()
    {
        RewardVideoAd video = LoadVideo();
        int before = _heard.Events.Count;
        // Set after loading, so that the load succeeds and only the show meets the failure.
        Configure(s => s with { RenderFails = true });
        video.ShowRewardVideoAd();
        Frames(2);

        Assert.False(Network.IsShowingFullScreenAd);
        Assert.Equal(["video error@13"], _heard.Events.Skip(before));
    }

    ExpressAd LoadInterstitial()
    {
        StartSdk();
        PangleSdk.CreateAdNative().LoadExpressInterstitialAd(Slot("802130664"), _heard);
        Frames(6);
        return _heard.Interstitials[0];
    }

    /// <summary>
    /// The close control is still inactive after the tap on the creative and usable 20 frames
    /// later, hence the wait before TapClose. The second show, made while the ad is on screen, adds
    /// no event.
    /// </summary>
    [Fact]
    public void An_interstitial_renders_shows_is_clicked_and_closes_once_its_countdown_allows()
    {
        ExpressAd ad = LoadInterstitial();
        int before = _heard.Events.Count;
        PangleSdk.ExpressAdManager.ShowExpressInterstitialAd(Activity(), ad.AndroidObject, _heard);
        Frames(1);
        PangleSdk.ExpressAdManager.ShowExpressInterstitialAd(Activity(), ad.AndroidObject, _heard);
        Tap(Network.FullScreen.Creative);
        Assert.False(Network.FullScreen.CloseControl.SceneObject.ActiveInHierarchy);
        Frames(20);
        TapClose();

        Assert.Equal(["rendered 480x960@13", "shown@13", "clicked@14", "closed@36"], _heard.Events.Skip(before));
        Assert.Equal([FrameThread], _heard.Threads);
    }

    /// <summary>
    /// Each row holds a label, whether an activity is passed, whether the ad is destroyed first,
    /// and the expected code. The label also steers the test, which makes rendering fail only for
    /// render failure, so renaming that row would change the case.
    /// </summary>
    public static TheoryData<string, bool, bool, int> RenderFailures => new()
    {
        { "no activity", false, false, PangleError.NoActivity },
        { "render failure", true, false, PangleError.RenderFailed },
        { "destroyed ad", true, true, PangleError.AdGone },
    };

    [Theory]
    [MemberData(nameof(RenderFailures))]
    public void An_interstitial_that_cannot_render_reports_why_and_does_not_show(string failure, bool withActivity, bool destroyFirst, int code)
    {
        ExpressAd ad = LoadInterstitial();
        int before = _heard.Events.Count;
        Configure(s => s with { RenderFails = failure == "render failure" });
        if (destroyFirst)
        {
            PangleSdk.ExpressAdManager.DestroyExpressAd(ad.AndroidObject);
        }
        PangleSdk.ExpressAdManager.ShowExpressInterstitialAd(withActivity ? Activity() : null, ad.AndroidObject, _heard);
        Frames(2);

        Assert.False(Network.IsShowingFullScreenAd);
        Assert.Equal([$"render failed {code}@13"], _heard.Events.Skip(before));
    }

    /// <summary>
    /// Destroying clears the screen at once, but the removed event waits for the next frame: shown
    /// in 13, removed in 14. A second destroy adds no further event.
    /// </summary>
    [Fact]
    public void Destroying_an_interstitial_on_screen_takes_it_off_and_reports_it_removed_next_frame()
    {
        ExpressAd ad = LoadInterstitial();
        PangleSdk.ExpressAdManager.ShowExpressInterstitialAd(Activity(), ad.AndroidObject, _heard);
        Frames(1);
        PangleSdk.ExpressAdManager.DestroyExpressAd(ad.AndroidObject);
        Assert.False(Network.IsShowingFullScreenAd);
        Assert.DoesNotContain(_heard.Events, e => e.StartsWith("removed"));
        Frames(1);

        Assert.Equal("removed@14", _heard.Events[^1]);
        PangleSdk.ExpressAdManager.DestroyExpressAd(ad.AndroidObject);
        Frames(2);
        Assert.Single(_heard.Events, e => e.StartsWith("removed"));
    }

    [Fact]
    public void An_ad_cannot_show_over_another()
    {
        ExpressAd ad = LoadInterstitial();
        PangleSdk.CreateAdNative().LoadRewardVideoAd(Slot(), _heard);
        Frames(6);
        _heard.Video!.SetRewardAdInteractionListener(_heard);
        PangleSdk.ExpressAdManager.ShowExpressInterstitialAd(Activity(), ad.AndroidObject, _heard);
        Frames(1);
        _heard.Video.ShowRewardVideoAd();
        Frames(1);

        Assert.Equal("video error", _heard.Events[^1].Split('@')[0]);
        Assert.True(Network.IsShowingFullScreenAd);
    }

    /// <summary>
    /// The setters throw at once, before Build, and carry the refused value; three ads pass in the
    /// load test above, four do not. An activity is a Java object but no ad, so destroying it is an
    /// argument error.
    /// </summary>
    [Fact]
    public void Requests_are_checked_as_they_are_built()
    {
        Assert.Throws<InvalidOperationException>(() => new AdSlot.Builder().Build());
        Assert.Equal(4, Assert.Throws<ArgumentOutOfRangeException>(() => new AdSlot.Builder().SetAdCount(4)).ActualValue);
        Assert.Equal((AdOrientation)2, Assert.Throws<ArgumentOutOfRangeException>(() => new AdSlot.Builder().SetOrientation((AdOrientation)2)).ActualValue);
        Assert.Throws<ArgumentException>(() => PangleSdk.ExpressAdManager.DestroyExpressAd(Activity()));
    }
}
