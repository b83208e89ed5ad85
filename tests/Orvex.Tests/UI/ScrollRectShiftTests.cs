/*
 * Checks that ScrollRect.ShiftContent can move the content in the middle of a drag without
 * upsetting the drag, its speed or its change reports.
 */
using Orvex.UI;

namespace Orvex.Tests.UI;

public sealed class ScrollRectShiftTests : EventTest
{
    [Fact]
    public void A_shift_of_the_content_carries_a_drag_and_its_speed_on_from_the_new_place_and_reports_no_move()
    {
        Image view = Panel("Scroll View", 100, 100, 200, 300);
        ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();
        // Hangs from the top of the view, so Y starts at 0 and grows as the content moves up. At
        // 5000 high in a view of 300, it stays far from both ends throughout.
        RectNode content = Element(view.Node, "Content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 5000), Vector2.Zero);
        scroll.Content = content;
        scroll.Horizontal = false;
        NextFrame();
        int reports = 0;
        scroll.OnValueChanged.AddListener(_ => reports++);

        Press(200, 150);
        MoveTo(200, 200);
        MoveTo(200, 250);
        Near(100, content.AnchoredPosition.Y, "dragged");
        float speed = scroll.Velocity.Y;
        // The drag itself has reported moves; from here only the shift could add one.
        reports = 0;
        scroll.ShiftContent(new Vector2(0, 1000));
        NextFrame();
        Assert.Equal(0, reports);
        // The finger held still for a frame: the speed eases towards 0, as if nothing had moved.
        Assert.Equal(speed * (1 - Frame * 10), scroll.Velocity.Y, 2);
        MoveTo(200, 300);
        // 100 from the drag, 1000 from the shift and 50 from the last move.
        Near(1150, content.AnchoredPosition.Y, "the drag goes on from the shifted place");
        Release();
    }
}
