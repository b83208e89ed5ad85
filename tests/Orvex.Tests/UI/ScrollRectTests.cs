/*
 * Checks how a ScrollRect moves its content under drags, the wheel, gliding and direct setting of
 * its position. The tests start from MakeList, whose content of 1000 in a view of 300 leaves 700
 * to scroll. AnchoredPosition.Y is 0 at the top and 700 at the bottom, while the normalised
 * position runs the other way, from 1 to 0. Most tests switch inertia off so that the content
 * rests where the input leaves it.
 */
using Orvex.UI;

namespace Orvex.Tests.UI;

public sealed class ScrollRectTests : EventTest
{
    /// <summary>A 200 x 300 viewport at (100, 100) with content 200 x 1000 anchored at its top.</summary>
    (ScrollRect Scroll, RectNode Content) MakeList(MovementType movement = MovementType.Elastic, bool inertia = true)
    {
        Image view = Panel("Scroll View", 100, 100, 200, 300);
        view.SceneObject.AddComponent<RectMask2D>();
        ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();
        // The width offset is 0 because the content stretches between the view's left and right
        // edges, which gives it the 200 of the view.
        RectNode content = Element(view.Node, "Content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 1000), Vector2.Zero);
        content.SceneObject.AddComponent<Image>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        scroll.Inertia = inertia;
        // Runs one frame with the settings in place before a test gives any input.
        NextFrame();
        return (scroll, content);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_after_the_threshold()
    {
        var (_, content) = MakeList(inertia: false);
        Press(200, 150);
        // Exactly the threshold of 10 pixels, so the drag begins here, and the distance covered
        // before it began is not lost.
        MoveTo(200, 160);
        Near(10, content.AnchoredPosition.Y, "once dragging begins the content catches up with the pointer");
        MoveTo(200, 250);
        // Also goes 60 to the right, which must leave X at 0.
        MoveTo(260, 300);
        Release();
        Near(150, content.AnchoredPosition.Y, "moved up with the pointer");
        Near(0, content.AnchoredPosition.X, "the horizontal switch is off");
    }

    [Fact]
    public void Clamped_content_stops_at_its_ends()
    {
        var (scroll, content) = MakeList(MovementType.Clamped, inertia: false);
        // Pulls 80 down from the top, where there is nothing more to show.
        Drag(200, 200, 200, 120);
        Near(0, content.AnchoredPosition.Y, "cannot go past the top");
        // One drag inside the view covers at most 280, so three of them ask for 840, more than the
        // 700 available.
        Drag(200, 110, 200, 390);
        Drag(200, 110, 200, 390);
        Drag(200, 110, 200, 390);
        Near(700, content.AnchoredPosition.Y, "cannot go past the bottom");
        Near(0, scroll.VerticalNormalizedPosition, "bottom end");
    }

    [Fact]
    public void Elastic_content_stretches_with_resistance_and_springs_back()
    {
        var (scroll, content) = MakeList(MovementType.Elastic, inertia: false);
        Press(200, 390);
        MoveTo(200, 300);
        MoveTo(200, 190);
        // Read while the pointer is still down, since the content springs back once it is
        // released.
        float pulled = content.AnchoredPosition.Y;
        Assert.True(pulled < 0 && pulled > -200, $"pulled past the top by {-pulled}, less than the 200 the pointer moved");
        Release();
        for (int i = 0; i < 60; i++)
        {
            NextFrame();
        }
        Near(0, content.AnchoredPosition.Y, "back at the top", 0.05f);
        // Must be exactly zero: the spring has to come to rest, not just slow down.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Let_go_it_glides_and_slows_down_by_the_deceleration_rate()
    {
        var (scroll, content) = MakeList(MovementType.Clamped, inertia: true);
        Press(200, 150);
        // The first move of 12 already passes the threshold, and steady steps over ten frames let
        // the speed build up.
        for (int i = 1; i <= 10; i++)
        {
            MoveTo(200, 150 + 12 * i);
        }
        Release();
        float speed = scroll.Velocity.Y;
        Assert.True(speed > 300, $"speed {speed}");
        float before = content.AnchoredPosition.Y;
        NextFrame(0.5f);
        // The rate is the share of speed left after one second, so half a second leaves the square
        // root of 0.135, about 37 percent.
        Near(speed * MathF.Pow(0.135f, 0.5f), scroll.Velocity.Y, "speed after half a second", 0.5f);
        // The frame slows the speed first and then moves the content by the reduced speed over the
        // whole half second.
        Near(before + scroll.Velocity.Y * 0.5f, content.AnchoredPosition.Y, "position after half a second", 0.5f);
        for (int i = 0; i < 300; i++)
        {
            NextFrame();
        }
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void The_wheel_scrolls_by_the_sensitivity_and_clamps()
    {
        var (scroll, content) = MakeList(MovementType.Clamped, inertia: false);
        scroll.ScrollSensitivity = 40;
        Engine.Input.MovePointer(new Vector2(200, 200));
        Engine.Input.Scroll(new Vector2(0, -2));
        NextFrame();
        // Two notches at a sensitivity of 40 move the content up by 80.
        Near(80, content.AnchoredPosition.Y, "wheel towards the user shows what lies below");
        // Asks for 200 downwards with only 80 left to the top.
        Engine.Input.Scroll(new Vector2(0, 5));
        NextFrame();
        Near(0, content.AnchoredPosition.Y, "clamped at the top");
    }

    [Fact]
    public void Normalised_position_reads_and_moves_the_view_and_reports_changes()
    {
        var (scroll, content) = MakeList(MovementType.Clamped);
        var reported = new List<Vector2>();
        scroll.OnValueChanged.AddListener(reported.Add);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        scroll.VerticalNormalizedPosition = 0.5f;
        // Half of the 700 that can be scrolled.
        Near(350, content.AnchoredPosition.Y, "half way");
        NextFrame();
        // The second frame shows that a position that has not changed is not reported again.
        NextFrame();
        Assert.Single(reported);
        Assert.Equal(0.5f, reported[0].Y, 3);
    }

    [Fact]
    public void Switched_off_axes_do_not_move_and_can_be_switched_on_again()
    {
        var (scroll, content) = MakeList(MovementType.Clamped, inertia: false);
        // MakeList has already switched the horizontal axis off, so now neither axis can move.
        scroll.Vertical = false;
        Drag(200, 150, 200, 250);
        Near(0, content.AnchoredPosition.Y, "vertical off");
        scroll.Vertical = true;
        Drag(200, 150, 200, 250);
        Near(100, content.AnchoredPosition.Y, "vertical on");
    }

    [Fact]
    public void Content_smaller_than_the_view_does_not_scroll_when_clamped()
    {
        var (_, content) = MakeList(MovementType.Clamped, inertia: false);
        // At 100 high in a view of 300 there is nothing to scroll, so the drag of 100 must leave
        // the content at the top.
        content.SizeDelta = new Vector2(0, 100);
        Drag(200, 150, 200, 250);
        Near(0, content.AnchoredPosition.Y, "short content");
    }

    [Fact]
    public void A_button_in_the_list_clicks_on_a_tap_but_not_after_a_drag()
    {
        var (_, content) = MakeList(MovementType.Clamped, inertia: false);
        // Fills the top 100 of the content, from y 300 to 400 on the screen, so both the tap at
        // 350 and the drag from 320 start on the button.
        RectNode row = Element(content, "Row", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 100), Vector2.Zero);
        row.SceneObject.AddComponent<Image>();
        Button button = row.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Click(200, 350);
        // The row moves up with the pointer, which is still over the button on release; the click
        // is missing because the drag took the press.
        Drag(200, 320, 200, 380);
        Assert.Equal(1, clicks);
        Near(60, content.AnchoredPosition.Y, "the drag scrolled the list");
    }
}
