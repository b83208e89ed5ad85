/*
 * Checks how a change of screen size, density, orientation or insets reaches the listeners, the
 * canvas and the safe area. Each test starts from the 1080 by 2400 screen passed to the base
 * constructor and changes it through Screen.Set or Canvases.SetScreenSize. Insets are given as
 * left, top, right, bottom, while rectangles are measured from the lower-left corner.
 */
using Orvex.UI;

namespace Orvex.Tests.UI;

/// <summary>The screen's facts, the change event, the safe area in canvas units and the fitter that follows it.</summary>
public sealed class ScreenTests : UITest
{
    public ScreenTests()
        : base(1080, 2400)
    {
    }

    [Fact]
    public void Setting_the_screen_lays_the_canvases_out_and_tells_the_listeners_once_per_change()
    {
        int heard = 0;
        Screen.Changed.AddListener(() => heard++);
        Screen.Set(1080, 2400, 411f, ScreenOrientation.Portrait, new ScreenInsets(0, 110, 0, 63));
        // The same values again are no change, so the count stays at 1.
        Screen.Set(1080, 2400, 411f, ScreenOrientation.Portrait, new ScreenInsets(0, 110, 0, 63));
        Assert.Equal(1, heard);
        // The bottom inset becomes y, and the height is 2400 - 110 - 63 = 2227.
        Assert.Equal(new Rect(0, 63, 1080, 2227), Screen.SafeArea);

        Screen.Set(2400, 1080, 411f, ScreenOrientation.Landscape, new ScreenInsets(110, 0, 0, 63));
        Assert.Equal(2, heard);
        Assert.Equal((2400, 1080, ScreenOrientation.Landscape), (Screen.Width, Screen.Height, Screen.Orientation));
        Assert.Equal(new Vector2(2400, 1080), Canvas.RectNode.Size);
        // A size alone keeps the insets that still fit, and drops those that no longer do.
        Canvases.SetScreenSize(2000, 1000);
        Assert.Equal(new ScreenInsets(110, 0, 0, 63), Screen.SafeInsets);
        // The left inset of 110 is wider than the new 100, so all insets are dropped, not just the
        // one that fails.
        Canvases.SetScreenSize(100, 50);
        Assert.Equal(ScreenInsets.None, Screen.SafeInsets);
        Assert.Equal(4, heard);
    }

    /// <summary>
    /// In the last row the top and bottom insets add up to exactly the height of 100, so a safe
    /// area of zero height is refused already.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 320f, 0, 0, 0, 0, "both sides must be at least 1")]
    [InlineData(100, 100, 0f, 0, 0, 0, 0, "density")]
    [InlineData(100, 100, 320f, -1, 0, 0, 0, "cannot be negative")]
    [InlineData(100, 100, 320f, 0, 60, 0, 40, "leave no safe area")]
    public void A_screen_that_cannot_be_is_refused(int width, int height, float dpi, int left, int top, int right, int bottom, string message)
    {
        var error = Assert.ThrowsAny<ArgumentException>(() => Screen.Set(width, height, dpi, ScreenOrientation.Portrait, new ScreenInsets(left, top, right, bottom)));
        Assert.Contains(message, error.Message);
        // A refused call must leave the earlier size in place.
        Assert.Equal((1080, 2400), (Screen.Width, Screen.Height));
    }

    [Fact]
    public void The_safe_area_in_canvas_units_divides_by_the_canvas_scale()
    {
        Canvas.ScaleFactor = 1.5f;
        RectNode box = Box("Box", 0, 0, 10, 10);
        Screen.Set(1080, 2400, 411f, ScreenOrientation.Portrait, new ScreenInsets(0, 120, 0, 60));
        // In canvas units 60 / 1.5 = 40, 1080 / 1.5 = 720 and (2400 - 180) / 1.5 = 1480.
        Assert.Equal(new Rect(0, 40, 720, 1480), Screen.SafeAreaIn(box));
    }

    [Fact]
    public void The_fitter_keeps_its_element_on_the_safe_area_and_follows_a_turn_with_the_edges_asked_for()
    {
        Canvas.ScaleFactor = 2f;
        RectNode safe = Element(Canvas.Node, "Safe", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        SafeAreaFitter fitter = safe.SceneObject.AddComponent<SafeAreaFitter>();
        // The child is the one measured, so the fitted rectangle must also reach the elements
        // below it.
        RectNode child = Element(safe, "Hud", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Screen.Set(1080, 2400, 411f, ScreenOrientation.Portrait, new ScreenInsets(0, 110, 0, 60));
        Engine.RunFrames(1, 0.02f);
        Near(new Rect(0, 60, 1080, 2230), ScreenRect(child));

        Screen.Set(2400, 1080, 411f, ScreenOrientation.Landscape, new ScreenInsets(110, 0, 0, 60));
        Engine.RunFrames(1, 0.02f);
        Near(new Rect(110, 60, 2290, 1020), ScreenRect(child));

        // Only the bottom inset is given up: y falls to 0 and the height grows to 1080, while the
        // left inset of 110 stays. No frame is run in between.
        fitter.Bottom = false;
        Near(new Rect(110, 0, 2290, 1080), ScreenRect(child));
    }
}
