/*
 * Checks that items are reused instead of made anew, and that the fill is asked only for indices
 * that come into view. The tests move the list by setting the content's position, jumping,
 * dragging, using the wheel or gliding, then compare Filled, MadeItemCount and the item objects
 * themselves. A row leaves only once it is outside the view and its margin of 20, so up to eight
 * rows are alive at once.
 */
using Orvex.UI.LoopScroll;

namespace Orvex.Tests.UI.LoopScroll;

public sealed class LoopListRecyclingTests : LoopListTest
{
    [Fact]
    public void Scrolling_through_100000_items_of_two_templates_keeps_only_the_view_and_margin_alive_and_fills_each_index_once()
    {
        TemplateOf = index => index % 3 == 0 ? "Tall" : "Row";
        Start(100_000);
        // The view with its margins is 340 long and no item is shorter than 50: at most 8 lines touch it.
        const int MostInView = 8;
        int mostShown = 0;
        // Shorter than the view, so no item can be passed over between two frames.
        float step = 290;
        for (float distance = step; List.LastShownIndex < 99_999; distance += step)
        {
            // The content is moved behind the list's back; the list notices in the next frame.
            Content.AnchoredPosition = new Vector2(0, distance);
            NextFrame();
            mostShown = Math.Max(mostShown, Shown().Count);
            Assert.True(Shown().Count <= MostInView, $"{Shown().Count} items shown at {distance}");
        }

        Assert.InRange(mostShown, 4, MostInView);
        // Each of the two templates has its own pool, and neither ever needs more than MostInView
        // items.
        Assert.True(List.MadeItemCount <= 2 * MostInView, $"{List.MadeItemCount} items made");
        Assert.Equal(Enumerable.Range(0, 100_000), Filled);
        // All lengths are measured by now: 33,334 items of 120 and 66,666 of 50 make 7,333,380.
        Assert.Equal(Enumerable.Range(0, 100_000).Sum(i => i % 3 == 0 ? 120.0 : 50.0), Content.Size.Y, 0);
    }

    [Fact]
    public void Items_leaving_the_view_come_back_for_other_indices_from_their_own_templates_pool()
    {
        TemplateOf = index => index < 10 ? "Row" : "Tall";
        Start(40);
        HashSet<LoopListItem> rows = Shown().Values.ToHashSet();
        List.ScrollTo(12);

        Assert.All(Shown().Values, item => Assert.Equal("Tall", item.TemplateName));
        // Even the margin above item 12 holds a Tall one, item 11, so no row stays active.
        Assert.All(rows, row => Assert.False(row.SceneObject.ActiveSelf));
        List.ScrollTo(0);
        Assert.Equal(rows, Shown().Values.ToHashSet());
        // Fill writes the index into the name, so a match proves that a reused row was filled for
        // the index it now has.
        Assert.All(rows, row => Assert.Equal(row.Index, int.Parse(row.Name["Item ".Length..])));
    }

    [Fact]
    public void A_jump_far_away_reuses_the_items_it_leaves()
    {
        Start(1000);
        Assert.Equal(7, List.MadeItemCount);
        List.ScrollTo(500);
        List.ScrollTo(20, 0.5f);
        List.SetItemCount(900);
        // The start needs seven items, having no neighbour above; the jump to 500 needs an eighth,
        // and nothing after it needs more.
        Assert.Equal(8, List.MadeItemCount);
    }

    [Fact]
    public void The_fill_sees_exactly_the_indices_coming_into_view_as_the_list_is_dragged_both_ways()
    {
        Start(100);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], Filled);
        Filled.Clear();
        Drag(200, 150, 200, 250);
        // 100 further on, the list covers 80 to 420 with its margins: items 1 to 8, of which only
        // 7 and 8 are new.
        Assert.Equal([7, 8], Filled);
        Filled.Clear();
        Drag(200, 250, 200, 150);
        Assert.Equal([0], Filled);
        Filled.Clear();
        Frames(3);
        Assert.Empty(Filled);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_and_brings_new_items()
    {
        Scroll.ScrollSensitivity = 50;
        Start(100);
        Engine.Input.MovePointer(new Vector2(200, 200));
        Engine.Input.Scroll(new Vector2(0, -4));
        NextFrame();
        // Four notches at a sensitivity of 50 move 200, and item 10, from 500 to 550, comes in
        // through the margin.
        Assert.Equal(200, List.ScrollDistance, 2);
        Assert.Equal(4, List.FirstShownIndex);
        Assert.Contains(10, Shown().Keys);
    }

    [Fact]
    public void Let_go_the_list_glides_on_filling_as_it_goes_and_stops_at_its_end()
    {
        // The shared setup turns inertia off; here the drag covers only 8 * 30 = 240 of the 700,
        // and the glide has to do the rest.
        Scroll.Inertia = true;
        Scroll.MovementType = Orvex.UI.MovementType.Clamped;
        Start(20);
        Press(200, 120);
        for (int i = 1; i <= 8; i++)
        {
            MoveTo(200, 120 + 30 * i);
        }
        Release();
        Frames(300);
        Assert.Equal(20 * 50 - 300, List.ScrollDistance, 1);
        Assert.Equal(19, List.LastShownIndex);
        Assert.Equal(Enumerable.Range(0, 20), Filled.Distinct().Order());
    }
}
