/*
 * Checks where canvas elements end up on the screen and how the canvas scale is chosen. Tests set
 * a screen size, build elements from anchors, pivot, size and position, and compare their screen
 * rectangles with values worked out by hand. Element values are in canvas units and screen
 * rectangles in pixels, so the two differ by the scale factor. Layout is read straight after a
 * change with no frame in between, so results must be up to date on demand.
 */
using Orvex.UI;

namespace Orvex.Tests.UI;

public sealed class CanvasLayoutTests : UITest
{
    [Fact]
    public void A_root_canvas_covers_the_screen_in_canvas_units()
    {
        Near(new Rect(0, 0, 720, 1280), ScreenRect(Canvas.RectNode));
        Assert.Equal(new Vector2(720, 1280), Canvas.RectNode.Size);

        Canvases.SetScreenSize(1080, 1920);

        // No scaler is attached here, so the factor stays 1 and the canvas takes the new screen
        // size in full.
        Near(new Rect(0, 0, 1080, 1920), ScreenRect(Canvas.RectNode));
    }

    // Screen 1440 x 2560 with a 720 x 1280 reference: every canvas unit is two pixels. Expected screen
    // rectangles are in pixels from the lower-left corner.
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // fixed size at the centre anchor, pivot centre
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), new(0, 0), new Rect(620, 1230, 200, 100) },
        // fixed size at the lower-left anchor, pivot lower-left, moved
        { new(0, 0), new(0, 0), new(0, 0), new(100, 50), new(10, 20), new Rect(20, 40, 200, 100) },
        // upper-right anchor with pivot upper-right: hangs inside the corner
        { new(1, 1), new(1, 1), new(1, 1), new(100, 50), new(0, 0), new Rect(1240, 2460, 200, 100) },
        // stretched over the whole parent
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(0, 0), new Rect(0, 0, 1440, 2560) },
        // stretched with a 20-unit margin all round (size delta -40, centred)
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-40, -40), new(0, 0), new Rect(40, 40, 1360, 2480) },
        // stretched horizontally, 100 high, along the top edge
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, 100), new(0, 0), new Rect(0, 2360, 1440, 200) },
        // stretched vertically, 80 wide, pivot left, 10 from the left edge
        { new(0, 0), new(0, 1), new(0, 0.5f), new(80, 0), new(10, 0), new Rect(20, 0, 160, 2560) },
        // anchors covering the middle half, pivot lower-left offsets the block
        { new(0.25f, 0.25f), new(0.75f, 0.75f), new(0, 0), new(0, 0), new(5, 5), new Rect(370, 650, 720, 1280) },
    };

    /// <summary>
    /// Size is the anchor span times the parent's size plus the size delta. The pivot sits at the
    /// matching point of that span, moved by the position. In the last case the span is 360 by 640
    /// units and its corner lies at (180, 320); adding 5 gives (185, 325) units, or (370, 650)
    /// pixels.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Elements_are_placed_from_anchors_pivot_size_and_position(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position, Rect expected)
    {
        Canvases.SetScreenSize(1440, 2560);
        CanvasScaler scaler = CanvasObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;

        RectNode rect = Element(Canvas.Node, "E", anchorMin, anchorMax, pivot, size, position);

        Near(expected, ScreenRect(rect));
    }

    [Fact]
    public void Children_follow_when_the_parent_or_the_screen_changes()
    {
        RectNode panel = Element(Canvas.Node, "Panel", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-100, -100), default);
        // Pinned by its lower-right corner to that of the panel. The panel has a margin of 50 and
        // ends at x = 670, so the child starts at 620.
        RectNode child = Element(panel, "Child", new(1, 0), new(1, 0), new(1, 0), new(50, 50), default);

        Near(new Rect(620, 50, 50, 50), ScreenRect(child));

        panel.SizeDelta = new Vector2(-200, -200);
        // The margin grows to 100: the panel ends at 620 and the child moves to 570, although the
        // child itself was not touched.
        Near(new Rect(570, 100, 50, 50), ScreenRect(child));

        Canvases.SetScreenSize(1000, 1280);
        // On a 1000 wide screen the panel ends at 900, so the child starts at 850; its height
        // above the edge is unchanged.
        Near(new Rect(850, 100, 50, 50), ScreenRect(child));
    }

    /// <summary>
    /// The candidates are width / 720 and height / 1280. A match value of 0 takes the width's and 1
    /// the height's; for 1440 by 1280 that is 2 or 1. Expand takes the smaller of the two and
    /// Shrink the larger, so 1440 by 640 gives 0.5 or 2.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.ConstantPixelSize, ScreenMatchMode.MatchWidthOrHeight, 0f, 1080, 1920, 1.5f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0f, 1080, 1920, 1.5f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0f, 1440, 1280, 2f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 1f, 1440, 1280, 1f)]
    // halfway on the logarithmic scale between 2 and 0.5 is 1
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1440, 640, 1f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.Expand, 0f, 1440, 640, 0.5f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.Shrink, 0f, 1440, 640, 2f)]
    public void The_scaler_chooses_the_scale_factor(CanvasScaleMode mode, ScreenMatchMode match, float matchValue, int width, int height, float expected)
    {
        Canvases.SetScreenSize(width, height);
        CanvasScaler scaler = CanvasObject.AddComponent<CanvasScaler>();
        // Set in all cases but used just by ConstantPixelSize; the expected values of 2, 1 and 0.5
        // show that the other mode ignores it.
        scaler.ScaleFactor = 1.5f;
        scaler.ScreenMatchMode = match;
        scaler.MatchWidthOrHeight = matchValue;
        scaler.ScaleMode = mode;

        Assert.Equal(expected, Canvas.ScaleFactor, 4);
        // Canvas size times factor must give the screen again: 1440 by 640 at 0.5 is a canvas of
        // 2880 by 1280 units.
        Assert.Equal(new Vector2(width, height) / expected, Canvas.RectNode.Size);
        Near(new Rect(0, 0, width, height), ScreenRect(Canvas.RectNode), 1e-2f);
    }

    [Fact]
    public void Disabling_the_scaler_returns_to_the_canvas_own_factor()
    {
        CanvasScaler scaler = CanvasObject.AddComponent<CanvasScaler>();
        scaler.ScaleFactor = 2f;
        Assert.Equal(2f, Canvas.ScaleFactor);

        scaler.Enabled = false;

        // The scaler's value must not stay behind on the canvas; the factor returns to 1 as soon
        // as the scaler is disabled.
        Assert.Equal(1f, Canvas.ScaleFactor);
        Assert.Equal(new Vector2(720, 1280), Canvas.RectNode.Size);
    }

    [Fact]
    public void A_canvas_inside_a_canvas_is_not_a_root_and_reports_the_root_scale()
    {
        Canvas.ScaleFactor = 2f;
        RectNode inner = Element(Canvas.Node, "Inner", new(0, 0), new(1, 1), new(0.5f, 0.5f), default, default);
        Canvas nested = inner.SceneObject.AddComponent<Canvas>();

        Assert.True(Canvas.IsRootCanvas);
        Assert.False(nested.IsRootCanvas);
        Assert.Same(Canvas, nested.RootCanvas);
        // The nested canvas was never given a factor, so the 2 comes from the root.
        Assert.Equal(2f, nested.ScaleFactor);
        // At factor 2 the root is 360 by 640 units, and the stretched element still fills the
        // whole screen in pixels.
        Near(new Rect(0, 0, 720, 1280), ScreenRect(inner));
    }
}
