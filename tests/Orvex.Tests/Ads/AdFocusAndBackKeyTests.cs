/*
 * Checks who hears the back key and the focus change while an ad is up. The ad's side is logged in
 * _heard through the callbacks of Showing, the game's side in GameKeys.Heard, and both stamp
 * entries with the frame number. The expected strings therefore depend on the exact count of
 * frames run: Back and TapClose take two frames apiece, and the first of them sees the press.
 */
using Orvex.Ads;
using Orvex.Ads.Pangle;

namespace Orvex.Tests.Ads;

/// <summary>A full-screen ad stands in front of the game as an ad activity does on a phone: it has the focus and the back key.</summary>
public sealed class AdFocusAndBackKeyTests : AdTest
{
    readonly GameKeys _game;
    readonly List<string> _heard = new();

    public AdFocusAndBackKeyTests()
    {
        _game = new SceneObject("Game").AddComponent<GameKeys>();
    }

    /// <summary>
    /// Two seconds are 20 frames of 0.1 s, so an ad shown after frame 1 finishes in frame 21.
    /// </summary>
    AdShowing Showing(bool closable) => new()
    {
        Title = "Test ad",
        Accent = Color.Green,
        Seconds = 2,
        ClosableBeforeEnd = closable,
        Finished = () => _heard.Add($"finished@{Time.FrameCount}"),
        Closed = ended => _heard.Add($"closed {ended}@{Time.FrameCount}"),
    };

    /// <summary>
    /// The release gets its own frame so that the next Back counts as a new press.
    /// </summary>
    void Back()
    {
        Engine.Input.PressKey(KeyCode.Escape);
        Frames(1);
        Engine.Input.ReleaseKey(KeyCode.Escape);
        Frames(1);
    }

    [Fact]
    public void The_game_loses_focus_while_a_full_screen_ad_shows_and_gets_it_back_when_it_closes()
    {
        Frames(1);
        Network.FullScreen.Show(Showing(closable: true));
        Frames(1);
        Assert.False(Application.IsFocused);
        TapClose();
        Frames(1);

        Assert.True(Application.IsFocused);
        // The tap presses in frame 3, which closes the ad, and the focus returns one frame later,
        // in frame 4.
        Assert.Equal(["focus False@2", "focus True@4"], _game.Heard);
    }

    [Fact]
    public void A_banner_leaves_the_game_its_focus_and_its_back_key()
    {
        Frames(1);
        Network.Banner.Show(Showing(closable: true));
        Back();

        Assert.True(Application.IsFocused);
        Assert.Equal(["back@2"], _game.Heard);
        Assert.True(Network.IsShowingBanner);
    }

    [Theory]
    // A skippable ad closes at once; one without a close control swallows the key until its countdown ends.
    [InlineData(true, new[] { "closed False@2" }, new[] { "focus False@2", "focus True@3", "back@23" })]
    [InlineData(false, new[] { "finished@21", "closed True@21" }, new[] { "focus False@2", "focus True@22", "back@23" })]
    public void The_back_key_goes_to_the_ad_and_closes_it_where_it_may_close_never_to_the_game(bool closable, string[] adHeard, string[] gameHeard)
    {
        // The first Back presses in frame 2 and the wait ends at frame 20, with the unskippable ad
        // still up. Its second Back presses in frame 21, just as the countdown ends, so "finished"
        // and "closed True" share that frame.
        Frames(1);
        Network.FullScreen.Show(Showing(closable));
        Back();
        Frames(17);
        if (!closable)
        {
            Assert.True(Network.IsShowingFullScreenAd);
            Back();
        }
        else
        {
            // Stands in for the two frames of the other branch's Back, so the last press falls in
            // frame 23 either way.
            Frames(2);
        }
        Back();

        Assert.Equal(adHeard, _heard);
        Assert.Equal(gameHeard, _game.Heard);
        Assert.False(Network.IsShowingFullScreenAd);
    }

    [Fact]
    public void Back_on_a_rewarded_video_skips_and_closes_it()
    {
        var recorder = new PangleRecorder();
        PangleSdk.Init("8894955", (_, _) => { });
        // Six frames are 0.6 s, enough to pass the 0.5 s latency; the load below waits as long.
        Frames(6);
        PangleSdk.CreateAdNative().LoadRewardVideoAd(new AdSlot.Builder().SetCodeId("208208862").Build(), recorder);
        Frames(6);
        RewardVideoAd video = recorder.Video ?? throw new InvalidOperationException("no video loaded");
        video.SetRewardAdInteractionListener(recorder);
        video.ShowRewardVideoAd();
        Frames(3);
        Back();

        Assert.Equal(["shown", "skipped", "closed"], recorder.Events.Select(e => e[..e.IndexOf('@')]).Where(e => e is "shown" or "skipped" or "closed" or "complete"));
        Assert.DoesNotContain(_game.Heard, h => h.StartsWith("back", StringComparison.Ordinal));
    }

    /// <summary>The game's side: the back key and the focus as a game's behaviour sees them.</summary>
    public sealed class GameKeys : Behaviour
    {
        public List<string> Heard { get; } = new();

        protected override void Update()
        {
            // GetKeyDown is true just in the frame of the press, so a held key is logged once.
            if (Input.GetKeyDown(KeyCode.Escape))
            {
                Heard.Add($"back@{Time.FrameCount}");
            }
        }

        protected override void OnApplicationFocus(bool hasFocus) => Heard.Add($"focus {hasFocus}@{Time.FrameCount}");
    }
}
