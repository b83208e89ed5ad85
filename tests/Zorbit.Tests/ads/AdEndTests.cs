/*
 * Plays rewarded videos, splash ads and interstitials through AdsMgr and checks which callbacks
 * are heard, in what order and with which AdEnd value. Result and End write into one list, _heard,
 * so a single comparison covers both the order and the absence of extra calls. A typical test
 * loads the ads, starts one, advances it with Frames, closes it by TapClose or Back, and runs
 * another frame before reading the list. The number of frames before closing matters, since it
 * decides between Watched and ClosedEarly.
 */
using Orvex;

namespace Zorbit.Tests.Ads;

/// <summary>How a shown ad ended reaches its caller, beside the result 1 of the video's start.</summary>
public sealed class AdEndTests : AdsTest
{
    readonly List<string> _heard = new();

    void Result(int value) => _heard.Add($"result {value}");

    void End(AdEnd end) => _heard.Add($"end {end}");

    /// <summary>
    /// The key is held for one frame and released in the next, so each call also moves the ad two
    /// frames on.
    /// </summary>
    void Back()
    {
        Engine!.Input.PressKey(KeyCode.Escape);
        Frames(1);
        Engine.Input.ReleaseKey(KeyCode.Escape);
        Frames(1);
    }

    [Theory]
    // Watched: the close control appears at the end of the two-second countdown. Early: it is there from the start.
    [InlineData(25, false, "end Watched")]
    [InlineData(3, false, "end ClosedEarly")]
    [InlineData(3, true, "end ClosedEarly")]
    public void A_rewarded_video_reports_its_start_then_whether_it_was_watched_to_the_end(int framesShown, bool byBackKey, string end)
    {
        StartLoaded();
        Assert.True(AdsMgr.PlayRewardVideoAds(Result, End));
        Frames(framesShown);
        // The start is heard alone while the video is still showing, so the end entry checked
        // later can only come from the closing.
        Assert.Equal(["result 1"], _heard);
        if (byBackKey)
        {
            Back();
        }
        else
        {
            TapClose();
        }
        Frames(1);

        Assert.Equal(["result 1", end], _heard);
        Assert.False(Network.IsShowingFullScreenAd);
        Assert.True(Ads.sRewardVideoCD > 0, "the next video is on its way");
    }

    /// <summary>
    /// The failure is set after loading, so the play is still accepted and returns true; the
    /// failure arrives through End within two frames. The start callback is not dropped but stays
    /// stored in sRewardVideoResultCallback.
    /// </summary>
    [Fact]
    public void A_rewarded_video_that_cannot_play_ends_as_failed_and_its_start_callback_stays_uncalled()
    {
        StartLoaded();
        Configure(s => s with { RenderFails = true });
        Assert.True(AdsMgr.PlayRewardVideoAds(Result, End));
        Frames(2);

        Assert.Equal(["end Failed"], _heard);
        Assert.NotNull(Ads.sRewardVideoResultCallback);
    }

    /// <summary>
    /// The first two plays come with no frame between them, so the second takes over the callbacks.
    /// After one frame the video has started and a third play returns false. That call passes the
    /// same End, so a single end entry shows that the refusal added nothing.
    /// </summary>
    [Fact]
    public void A_later_play_before_the_start_replaces_the_end_callback_and_a_refused_play_never_calls_it()
    {
        StartLoaded();
        var first = new List<AdEnd>();
        Assert.True(AdsMgr.PlayRewardVideoAds(null, first.Add));
        Assert.True(AdsMgr.PlayRewardVideoAds(Result, End));
        Frames(1);
        Assert.False(AdsMgr.PlayRewardVideoAds(Result, End));
        Frames(3);
        TapClose();
        Frames(1);

        Assert.Empty(first);
        Assert.Equal(["result 1", "end ClosedEarly"], _heard);
    }

    /// <summary>
    /// Closing after three frames is an early end, yet the list holds only the 1 of the start.
    /// </summary>
    [Fact]
    public void The_one_callback_form_still_hears_only_the_start()
    {
        StartLoaded();
        var results = new List<int>();
        Assert.True(AdsMgr.PlayRewardVideoAds(results.Add));
        Frames(3);
        TapClose();
        Frames(1);

        Assert.Equal([1], results);
    }

    /// <summary>
    /// Unlike a rewarded video, a second play during the ad is accepted and its caller is added to
    /// those told of the close. The back key leaves this ad open and reports nothing; 20 frames
    /// later the tap closes it. Result would have left an entry in _heard, so its absence proves it
    /// was not called.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_caller_of_a_shown_interstitial_hears_its_close_and_its_start_callback_is_never_called(bool asSplash)
    {
        StartLoaded();
        var second = new List<AdEnd>();
        Assert.True(asSplash ? AdsMgr.PlaySplashAds(Result, End) : AdsMgr.PlayInterstitialAds(Result, End));
        Frames(2);
        Assert.True(Network.IsShowingFullScreenAd);
        Assert.True(AdsMgr.PlayInterstitialAds(null, second.Add));
        Back();
        Assert.True(Network.IsShowingFullScreenAd);
        Assert.Empty(_heard);
        Frames(20);
        TapClose();
        Frames(1);

        Assert.Equal(["end Closed"], _heard);
        Assert.Equal([AdEnd.Closed], second);
        Assert.False(Network.IsShowingFullScreenAd);
    }

    [Fact]
    public void An_interstitial_that_cannot_render_ends_as_failed()
    {
        StartLoaded();
        Configure(s => s with { RenderFails = true });
        Assert.True(AdsMgr.PlayInterstitialAds(null, End));
        Frames(2);

        Assert.Equal(["end Failed"], _heard);
        Assert.Null(Ads.sInteractionAd);
    }

    /// <summary>
    /// The raising callback is registered first, so the second caller hears the close only if the
    /// exception is caught for each callback separately.
    /// </summary>
    [Fact]
    public void An_end_callback_that_raises_is_reported_and_the_other_callers_still_hear()
    {
        StartLoaded();
        Assert.True(AdsMgr.PlayInterstitialAds(null, _ => throw new InvalidOperationException("end callback broke")));
        Assert.True(AdsMgr.PlayInterstitialAds(null, End));
        Frames(22);
        TapClose();
        Frames(1);

        Assert.Contains(Logs, l => l.Type is LogType.Error or LogType.Exception && l.Message.Contains("end callback broke"));
        Assert.Equal(["end Closed"], _heard);
    }

    /// <summary>
    /// The script calls Init itself instead of StartLoaded, so frames have to pass before the first
    /// play. The same play script runs twice: closed after 3 frames it gives no reward, after 25 it
    /// does. Notes are compared up to their '@'.
    /// </summary>
    [Fact]
    public void A_script_grants_a_reward_only_for_a_watched_video()
    {
        Run("""
            AdsMgr.Init()
            note(string.format('ends %d %d %d %d', AdEnd.Watched, AdEnd.ClosedEarly, AdEnd.Closed, AdEnd.Failed))
            """);
        Frames(22);
        const string play = """
            AdsMgr.PlayRewardVideoAds(function(result) note('started ' .. result) end,
                function(ending) note(ending == AdEnd.Watched and 'reward' or 'no reward') end)
            """;
        Run(play);
        Frames(3);
        TapClose();
        Frames(20);
        Run(play);
        Frames(25);
        TapClose();
        Frames(1);

        Assert.Equal(["ends 1 2 3 4", "started 1", "no reward", "started 1", "reward"], Notes.Select(n => n[..n.IndexOf('@')]));
    }

    /// <summary>
    /// Back is pressed before, during and after the video. Clearing the notes after the first press
    /// means the single OnBackKey left at the end belongs to the third, so the second closed the
    /// video without reaching the script.
    /// </summary>
    [Fact]
    public void While_a_video_shows_the_back_key_closes_it_and_the_game_tables_OnBackKey_is_not_called()
    {
        WriteScript("Init", "");
        WriteScript("Game", """
            local Game = {}
            function Game:OnBackKey() note('OnBackKey') end
            return Game
            """);
        new SceneObject("Entry").AddComponent<Game>();
        Frames(25);
        Back();
        Assert.Equal(["OnBackKey"], Notes.Select(n => n[..n.IndexOf('@')]));
        Notes.Clear();
        Assert.True(AdsMgr.PlayRewardVideoAds(null, End));
        Frames(3);
        Back();
        Frames(1);
        Back();

        Assert.Equal(["end ClosedEarly"], _heard);
        Assert.Equal(["OnBackKey"], Notes.Select(n => n[..n.IndexOf('@')]));
    }
}
