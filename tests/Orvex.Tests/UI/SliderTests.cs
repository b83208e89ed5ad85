/*
 * Tests a slider with real pointer input and with values set directly. MakeSlider builds the
 * track, fill and handle, and the pointer helpers then press, move and release at screen points.
 * The horizontal track runs from x 100 to 300 and the vertical one from y 100 to 300, so an
 * expected value is the distance along the track divided by 200, flipped for the reversed
 * directions.
 */
using Orvex.UI;

namespace Orvex.Tests.UI;

public sealed class SliderTests : EventTest
{
    /// <summary>A 200 x 20 slider at (100, 100) with a fill area and a handle area spanning it.</summary>
    (Slider Slider, RectNode Fill, RectNode Handle) MakeSlider(SliderDirection direction = SliderDirection.LeftToRight)
    {
        // The two vertical directions swap the sides to 20 x 200, so the track is 200 long in the
        // direction of travel either way.
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        Image background = Panel("Slider", 100, 100, vertical ? 20 : 200, vertical ? 200 : 20);
        Slider slider = background.SceneObject.AddComponent<Slider>();
        RectNode fillArea = Element(background.Node, "Fill Area", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        RectNode fill = Element(fillArea, "Fill", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        fill.SceneObject.AddComponent<Image>();
        RectNode handleArea = Element(background.Node, "Handle Area", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        RectNode handle = Element(handleArea, "Handle", Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(20, 20), Vector2.Zero);
        handle.SceneObject.AddComponent<Image>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Direction = direction;
        return (slider, fill, handle);
    }

    /// <summary>
    /// The point lies 50 along the horizontal track, 50 / 200 = 0.25, and reads 0.75 from the
    /// right. On the vertical track y 250 is 150 up, giving 0.75 from the bottom and 0.25 from the
    /// top.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 150, 110, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 150, 110, 0.75f)]
    [InlineData(SliderDirection.BottomToTop, 110, 250, 0.75f)]
    [InlineData(SliderDirection.TopToBottom, 110, 250, 0.25f)]
    public void Pressing_the_track_jumps_to_the_pointer(SliderDirection direction, float x, float y, float expected)
    {
        var (slider, _, _) = MakeSlider(direction);
        // The start value differs from the expected one and keeps the handle off the pressed
        // point. At 0.5 the handle is centred 100 along the track, while the press is 50 from one
        // end.
        slider.Value = direction is SliderDirection.LeftToRight ? 1 : 0.5f;
        Press(x, y);
        Near(expected, slider.Value, "value");
    }

    [Fact]
    public void Dragging_follows_the_pointer_at_once_and_the_fill_and_handle_follow_the_value()
    {
        var (slider, fill, handle) = MakeSlider();
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        Press(150, 110);
        MoveTo(153, 110);
        MoveTo(250, 110);
        MoveTo(400, 110);
        Release();

        // The press gives 0.25 and the moves 0.265, 0.75 and 1, the last held at the maximum
        // because x 400 is past the end. Release adds no fifth call.
        Assert.Equal(4, values.Count);
        Near(0.265f, values[1], "after a move below the drag threshold");
        Near(1f, slider.Value, "past the end");
        Assert.Equal(new Vector2(1, 1), fill.AnchorMax);
        Assert.Equal(new Vector2(1, 0), handle.AnchorMin);
    }

    [Fact]
    public void Grabbing_the_handle_keeps_the_spot_under_the_pointer()
    {
        var (slider, _, _) = MakeSlider();
        slider.Value = 0.5f;
        NextFrame();
        // The handle is centred at x 200, so this grabs it 5 to the right. Jumping to the pointer
        // would give 0.525 instead of leaving 0.5.
        Press(205, 110);
        Near(0.5f, slider.Value, "on press");
        MoveTo(225, 110);
        Near(0.6f, slider.Value, "after moving 20 of 200");
    }

    [Theory]
    [InlineData(0, 10, false, 3.3f, 3.3f)]
    [InlineData(0, 10, true, 3.3f, 3)]
    [InlineData(0, 10, true, 3.6f, 4)]
    [InlineData(0, 10, false, -2, 0)]
    [InlineData(-5, 5, false, 9, 5)]
    public void Values_stay_within_bounds_and_whole_when_asked(float min, float max, bool whole, float set, float expected)
    {
        var (slider, _, _) = MakeSlider();
        // The bounds go in before the value, because a value such as 3.3 would otherwise meet the
        // default maximum of 1.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.Value = set;
        Near(expected, slider.Value, "value");
        Near((expected - min) / (max - min), slider.NormalizedValue, "normalised");
    }

    [Fact]
    public void Whole_numbers_snap_dragging_to_steps()
    {
        var (slider, _, _) = MakeSlider();
        slider.MaxValue = 4;
        slider.WholeNumbers = true;
        // 0.6 of the range 0 to 4 is 2.4, which snaps to 2.
        Press(100 + 200 * 0.6f, 110);
        Assert.Equal(2f, slider.Value);
    }
}
