/*
 * Drives the CSJAd component through AdsMgr against the emulated ad network, in frames of 0.1 s.
 * An initialisation report sets sInit and arms a 1 s countdown for each kind of ad; when one runs
 * out, a load starts and is answered 0.5 s later. A close, a failed load or a failed rendering
 * arms the countdown again, so each test follows some part of this cycle. The tests change the
 * network's settings between steps, and the order matters because a setting has to be in place
 * before the frame that uses it.
 */
using Orvex;
using Orvex.Ads.Pangle;

namespace Zorbit.Tests.Ads;

public sealed class CSJAdTests : AdsTest
{
    readonly List<string> _results = new();
    readonly HashSet<int> _resultThreads = new();

    /// <summary>
    /// Stores the value with the number of the frame it came in, so a test can tell the exact frame
    /// of a callback, and notes the calling thread.
    /// </summary>
    void Result(int value)
    {
        _results.Add($"{value}@{Time.FrameCount}");
        _resultThreads.Add(Environment.CurrentManagedThreadId);
    }

    [Fact]
    public void The_initialisation_report_is_logged_on_the_frame_thread_and_starts_both_loads_a_second_later()
    {
        AdsMgr.Init();
        // Four frames are 0.4 s, short of the 0.5 s latency, so the report is still out; the fifth
        // frame brings it.
        Frames(4);
        Assert.False(Ads.sInit);
        Frames(1);

        Logged report = Assert.Single(Logs, l => l.Message.StartsWith("SDK初始化"));
        Assert.Equal("SDK初始化成功TrueSDK初始化成功信息success", report.Message);
        Assert.Equal((LogType.Info, FrameThread), (report.Type, report.ThreadId));
        Assert.True(Ads.sInit);
        // Both countdowns still read their full second in the frame of the report; they start to
        // fall in the next one.
        Assert.Equal((1f, 1f), (Ads.sLoadInterstitialCD, Ads.sRewardVideoCD));

        // Eight more frames reach 1.3 s, before the countdown ends; two more reach 1.5 s with both
        // loads under way. The native objects exist only while a load is pending, so they are null
        // again once the answer has come at about 2 s.
        Frames(8);
        Assert.Null(Ads.sInteractionNative);
        Frames(2);
        Assert.NotNull(Ads.sInteractionNative);
        Assert.NotNull(Ads.sRewardVideoNative);
        Frames(6);
        Assert.True(AdsMgr.IsReadyRewardVideo());
        Assert.NotNull(Ads.sInteractionAd);
        Assert.Null(Ads.sInteractionNative);
    }

    [Fact]
    public void Before_the_report_a_play_is_refused_and_arms_a_countdown_that_waits_for_the_report()
    {
        // The refused play sets the countdown, but it only runs once sInit is true, so 2 s later
        // it still reads 1 and no load has begun.
        Assert.False(AdsMgr.PlayRewardVideoAds(Result));
        Assert.Equal(1f, Ads.sRewardVideoCD);
        Frames(20);
        Assert.Equal(1f, Ads.sRewardVideoCD);
        Assert.Null(Ads.sRewardVideoNative);

        StartLoaded();
        Assert.True(AdsMgr.IsReadyRewardVideo());
        Assert.Empty(_results);
    }

    [Fact]
    public void A_rewarded_video_reports_its_start_once_to_the_last_caller_on_the_frame_thread_and_the_next_one_loads_after_its_close()
    {
        StartLoaded();
        var first = new List<int>();
        Assert.True(AdsMgr.PlayRewardVideoAds(first.Add));
        Assert.True(AdsMgr.PlayRewardVideoAds(Result));
        // No frame has run since the two plays, so the video has not started and still counts as
        // ready. The second play has replaced the first callback, which is why only Result hears
        // of the start.
        Assert.True(AdsMgr.IsReadyRewardVideo());
        Frames(1);

        Assert.Empty(first);
        Assert.Equal([$"1@{Time.FrameCount}"], _results);
        Assert.Equal([FrameThread], _resultThreads);
        Assert.False(AdsMgr.IsReadyRewardVideo());
        Assert.False(AdsMgr.PlayRewardVideoAds(Result));
        Assert.True(Network.IsShowingFullScreenAd);

        // Twenty frames let the 2 s ad run out before the tap on its close control.
        Frames(20);
        TapClose();
        Assert.False(Network.IsShowingFullScreenAd);
        Assert.Equal(1f, Ads.sRewardVideoCD);
        // The countdown of 1 s and the answer after 0.5 s need about 15 frames; 17 leave a small
        // margin.
        Frames(17);
        Assert.True(AdsMgr.IsReadyRewardVideo());
        Assert.Single(_results);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_interstitial_shows_never_calls_back_and_is_destroyed_and_reloaded_after_its_close(bool asSplash)
    {
        StartLoaded();
        ExpressAd shown = Ads.sInteractionAd!;
        // Splash and interstitial draw on the same loaded ad, sInteractionAd, so both cases expect
        // the same course of events.
        Assert.True(asSplash ? AdsMgr.PlaySplashAds(Result) : AdsMgr.PlayInterstitialAds(Result));
        Frames(1);
        Assert.True(Network.IsShowingFullScreenAd);
        // The ad object has to stay referenced while it is on screen; it is dropped at the close.
        Assert.Same(shown, Ads.sInteractionAd);

        Frames(20);
        TapClose();
        Assert.False(Network.IsShowingFullScreenAd);
        Assert.Null(Ads.sInteractionAd);
        Frames(17);

        Assert.NotNull(Ads.sInteractionAd);
        Assert.NotSame(shown, Ads.sInteractionAd);
        Assert.Empty(_results);
    }

    [Fact]
    public void Without_fill_the_loads_retry_once_a_second_for_as_long_as_they_fail()
    {
        Configure(s => s with { FillRate = 0 });
        AdsMgr.Init();
        int attempts = 0;
        bool wasLoading = false;
        for (int i = 0; i < 100; i++)
        {
            Frames(1);
            // The native object is set only while a load is pending, so each change from null to
            // set counts as one try.
            if (Ads.sRewardVideoNative is not null && !wasLoading)
            {
                attempts++;
            }
            wasLoading = Ads.sRewardVideoNative is not null;
            Assert.False(AdsMgr.IsReadyRewardVideo());
        }

        // Report at 0.5 s; then each try takes 0.5 s for the answer and a countdown of 1 s that starts in the frame
        // of the answer: tries at 1.4, 2.8, 4.2 ... 9.8 s.
        Assert.Equal(7, attempts);
        Assert.False(AdsMgr.PlayInterstitialAds(Result));
    }

    [Fact]
    public void A_failed_initialisation_logs_once_and_nothing_loads_until_the_next_one()
    {
        Configure(s => s with { InitFails = true });
        AdsMgr.Init();
        Frames(40);

        Assert.StartsWith("SDK初始化失败FalseSDK初始化失败信息code 4000", Assert.Single(Logs, l => l.Message.StartsWith("SDK初始化")).Message);
        Assert.False(Ads.sInit);
        // This refused play arms the countdown as well, yet nothing loads in the next 2 s because
        // sInit stayed false.
        Assert.False(AdsMgr.PlayRewardVideoAds(Result));
        Frames(20);
        Assert.Null(Ads.sRewardVideoNative);

        Configure(s => s with { InitFails = false });
        StartLoaded();
        Assert.True(AdsMgr.IsReadyRewardVideo());
    }

    [Fact]
    public void An_interstitial_that_cannot_render_is_dropped_and_reloaded()
    {
        StartLoaded();
        // The failure is switched on only after the load, so the ad is ready and the play is
        // accepted; the rendering fails in the next frame.
        Configure(s => s with { RenderFails = true });
        Assert.True(AdsMgr.PlayInterstitialAds(Result));
        Frames(1);

        Assert.False(Network.IsShowingFullScreenAd);
        Assert.Null(Ads.sInteractionAd);
        // Depending on whether the countdown already ran in the frame of the failure, it reads 1
        // or 0.9; the range admits both.
        Assert.InRange(Ads.sLoadInterstitialCD, 0.85f, 1f);
        Configure(s => s with { RenderFails = false });
        Frames(17);
        Assert.NotNull(Ads.sInteractionAd);
    }

    [Fact]
    public void A_rewarded_video_that_cannot_play_keeps_its_callback_uncalled_until_a_later_video_starts()
    {
        StartLoaded();
        Configure(s => s with { RenderFails = true });
        Assert.True(AdsMgr.PlayRewardVideoAds(Result));
        Frames(1);

        Assert.Empty(_results);
        // The callback is used up only by a video that starts, so a failed one leaves it stored
        // while the next ad loads.
        Assert.NotNull(Ads.sRewardVideoResultCallback);
        Assert.False(AdsMgr.IsReadyRewardVideo());
        Configure(s => s with { RenderFails = false });
        Frames(17);
        Assert.True(AdsMgr.IsReadyRewardVideo());
    }

    [Fact]
    public void An_interstitial_load_keeps_the_first_of_several_ads_and_retries_an_empty_list()
    {
        // Calling the listener directly gives it lists of chosen lengths without going through the
        // network.
        var listener = new CSJAd.InteractionAdListener(Ads);
        StartLoaded();
        ExpressAd[] loaded = [Ads.sInteractionAd!, .. Enumerable.Range(0, 2).Select(_ => Ads.sInteractionAd!)];
        Ads.clearInterstitialAds();

        // An empty list is treated like a failed load: no ad is kept and the 1 s countdown is
        // armed.
        listener.OnExpressAdLoad([]);
        Assert.Null(Ads.sInteractionAd);
        Assert.Equal(1f, Ads.sLoadInterstitialCD);

        listener.OnExpressAdLoad(loaded);
        Assert.Same(loaded[0], Ads.sInteractionAd);
    }

    [Fact]
    public void Without_the_Android_player_an_interstitial_cannot_show_which_is_warned_about_once()
    {
        // The base constructor registered the player class, so it has to be removed again before
        // the ads start.
        Engine!.JavaClasses.Unregister(CSJAd.PlayerClassName);
        StartLoaded();
        // The play is accepted because an ad is loaded; the missing activity only matters when the
        // ad is to be shown. The second accepted play fails the same way, and the single warning
        // shows that it is not repeated.
        Assert.True(AdsMgr.PlayInterstitialAds(Result));
        Frames(18);
        Assert.True(AdsMgr.PlayInterstitialAds(Result));
        Frames(1);

        Assert.False(Network.IsShowingFullScreenAd);
        Assert.Single(Warnings, w => w.StartsWith("[CSJAd]There is no Android activity"));
        Assert.Null(Ads.GetActivity());
    }

    [Fact]
    public void The_game_entry_starts_the_ads_when_the_game_starts()
    {
        // The scripts must exist before the Game component is added, since it runs them in its
        // first frames.
        WriteScript("Init", "");
        WriteScript("Game", "note('Game') return {}");
        new SceneObject("Entry").AddComponent<Game>();
        Frames(3);
        Assert.Equal(["Game@3", "Game@3"], Notes);
        Frames(6);

        Assert.Single(Logs, l => l.Message == "SDK初始化成功TrueSDK初始化成功信息success");
    }
}
