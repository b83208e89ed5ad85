/*
 * Tests what the ad overlays draw and how they take taps, mostly on the full-screen one. The
 * drawing tests show an ad, let frames pass and compare pixels of a screenshot decoded from disk;
 * the others log the ad's callbacks with their frame. The red panel made in the constructor plays
 * the game, so a pixel tells whether the game, the darkening or the ad is seen there. Shot and Tap
 * run frames themselves, one and two, and these count towards the countdown.
 */
using Orvex.Ads;
using Orvex.Ads.Pangle;
using Orvex.Android;
using Orvex.Rendering;
using Orvex.UI;

namespace Orvex.Tests.Ads;

public sealed class AdOverlayTests : AdTest
{
    public AdOverlayTests()
    {
        // The game's screen: a red panel over the whole canvas.
        ColorBox("Game", 0, 0, 360, 640, Color.Red);
    }

    /// <summary>
    /// The capture is written during the frame that follows the request, so the file can be read
    /// only after Frames(1).
    /// </summary>
    ScreenImage Shot(string name)
    {
        ScreenCapture.CaptureScreenshot(name);
        Frames(1);
        return ScreenImage.DecodeFile(File.ReadAllBytes(Path.Combine(Application.PersistentDataPath, name)));
    }

    /// <summary>
    /// Allows 0.05 per channel, about 13 of 255 levels, and ignores alpha.
    /// </summary>
    static bool Near(Color expected, Color actual) =>
        MathF.Abs(expected.R - actual.R) < 0.05f && MathF.Abs(expected.G - actual.G) < 0.05f && MathF.Abs(expected.B - actual.B) < 0.05f;

    /// <summary>
    /// With the default two seconds, an ad shown before frame 1 finishes in frame 20. The flag in
    /// "closed" tells whether it ran to its end.
    /// </summary>
    AdShowing Showing(List<string> heard, double seconds = 2, bool closable = false, bool closesAtEnd = false) => new()
    {
        Title = "Test ad",
        Accent = Color.Green,
        Seconds = seconds,
        ClosableBeforeEnd = closable,
        ClosesAtEnd = closesAtEnd,
        Clicked = () => heard.Add($"clicked@{Time.FrameCount}"),
        Finished = () => heard.Add($"finished@{Time.FrameCount}"),
        Closed = ended => heard.Add($"closed {ended}@{Time.FrameCount}"),
    };

    [Fact]
    public void A_headless_screenshot_shows_the_ad_over_the_game_darkened_with_its_close_control_at_the_end()
    {
        Network.FullScreen.Show(Showing([]));
        ScreenImage during = Shot("during.png");
        // The first shot used frame 1, so the countdown is over by frame 21 and the second shot is
        // taken in frame 22.
        Frames(20);
        ScreenImage after = Shot("after.png");

        // Top-left pixel rows: the middle of the creative, a corner of the darkened game, the close control's spot.
        Assert.True(Near(Color.Green, during.GetPixel(180, 320)), $"the creative is green, not {during.GetPixel(180, 320)}");
        Color corner = during.GetPixel(5, 630);
        // The lower bound proves that the game still shines through: an opaque black cover would
        // give 0, an uncovered game 1.
        Assert.True(corner.R is > 0.02f and < 0.2f && corner.G < 0.05f, $"the game shows dark red under the overlay, not {corner}");
        Assert.True(Near(corner, during.GetPixel(326, 22)), "no close control before the countdown ends");
        // The control: 40 pixels wide, 14 in from the top-right corner; a white disc with a dark cross at its middle.
        Assert.True(Near(Color.White, after.GetPixel(326, 22)), $"the close control is white, not {after.GetPixel(326, 22)}");
        // The control spans x 306 to 346 and y 14 to 54, so this is its centre, where the cross
        // lies; the white sample sits 8 pixels below its top edge.
        Assert.True(after.GetPixel(326, 34).R < 0.2f, $"the cross is dark, not {after.GetPixel(326, 34)}");
    }

    [Fact]
    public void The_countdown_bar_fills_as_the_ad_runs()
    {
        Network.FullScreen.Show(Showing([], seconds: 4));
        // With the frame of the shot, 2.1 of 4 s have passed. The bar runs from x 36 to 324, so it
        // is white up to about 187, which puts 120 in the elapsed part and 260 in the remaining
        // one.
        Frames(20);
        ScreenImage half = Shot("half.png");

        // The bar runs under the creative from 10% to 90% of the width: white up to the middle, grey after.
        int row = 640 - (int)(640 * 0.2f);
        Assert.True(Near(Color.White, half.GetPixel(120, row)), $"elapsed part white, not {half.GetPixel(120, row)}");
        Assert.True(Near(new Color(0.25f, 0.25f, 0.25f), half.GetPixel(260, row)), $"remaining part grey, not {half.GetPixel(260, row)}");
    }

    [Theory]
    [InlineData(false, false, new[] { "finished@20", "closed True@22" })]
    [InlineData(true, false, new[] { "closed False@2" })]
    [InlineData(false, true, new[] { "finished@20", "closed True@20" })]
    public void The_close_control_closes_when_allowed_and_a_self_closing_ad_goes_at_its_end(bool closable, bool closesAtEnd, string[] expected)
    {
        var heard = new List<string>();
        Network.FullScreen.Show(Showing(heard, closable: closable, closesAtEnd: closesAtEnd));
        Frames(1);
        if (closable)
        {
            // Pressed in frame 2, which is when the ad closes; the release in frame 3 adds
            // nothing.
            TapClose();
        }
        else
        {
            // This early tap must do nothing. The wait then ends at frame 21, so the later tap
            // presses in frame 22, after "finished@20".
            TapClose();
            Frames(18);
            if (!closesAtEnd)
            {
                TapClose();
            }
        }
        Frames(2);

        Assert.Equal(expected, heard);
        Assert.False(Network.IsShowingFullScreenAd);
    }

    [Fact]
    public void Taps_on_the_overlay_do_not_reach_the_game_below()
    {
        var systemObject = new SceneObject("EventSystem");
        systemObject.AddComponent<EventSystem>();
        systemObject.AddComponent<StandaloneInputModule>().ForceModuleActive = true;
        CanvasObject.AddComponent<GraphicRaycaster>();
        // Turns the red panel into a button, so a tap that got through the overlay would be
        // counted.
        Button button = Canvas.GetComponentInChildren<Image>()!.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var heard = new List<string>();
        Network.FullScreen.Show(Showing(heard));

        Tap(Network.FullScreen.Creative);
        Network.FullScreen.Dismiss();
        // Creative gives just the position here, as the ad is gone. The click that now reaches the
        // button proves it was wired up, and the missing "closed" entry shows that Dismiss does
        // not call Closed.
        Tap(Network.FullScreen.Creative);

        Assert.Equal(["clicked@1"], heard);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_banner_runs_along_the_bottom_beside_a_full_screen_ad()
    {
        Network.Banner.Show(Showing([], seconds: 0, closable: true));
        ScreenImage shot = Shot("banner.png");

        Assert.True(Near(Color.Green, shot.GetPixel(100, 630)), $"the banner is at the bottom, not {shot.GetPixel(100, 630)}");
        // Full red, not dark red: a banner does not darken the game.
        Assert.True(Near(Color.Red, shot.GetPixel(100, 300)), "the game shows above the banner");
        Assert.True(Network.IsShowingBanner);
        Assert.False(Network.IsShowingFullScreenAd);
    }

    [Fact]
    public void The_banners_title_fills_its_strip()
    {
        Orvex.Tests.UI.TestFonts.UseGameChain();
        Network.Banner.Show(Showing([], seconds: 0, closable: true));
        Text title = Assert.Single(Network.Banner.SceneObject.GetComponentsInChildren<Text>());

        Span<Vector3> strip = stackalloc Vector3[4];
        Span<Vector3> text = stackalloc Vector3[4];
        Network.Banner.Creative.RectNode.GetWorldCorners(strip);
        title.RectNode.GetWorldCorners(text);

        // Spans are copied to arrays so that the four corners are compared by value.
        Assert.Equal(strip.ToArray(), text.ToArray());
    }

    [Fact]
    public void A_second_ad_on_a_busy_overlay_is_refused()
    {
        Network.FullScreen.Show(Showing([]));
        // A busy overlay neither queues nor replaces an ad, so a caller has to wait until the
        // first one has gone.
        Assert.Throws<InvalidOperationException>(() => Network.FullScreen.Show(Showing([])));
    }
}
