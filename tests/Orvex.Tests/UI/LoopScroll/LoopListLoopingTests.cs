/*
 * Checks a list whose ends join, so that scrolling past either one goes on with the items from the
 * other. The constructor turns looping on and the margin off before a test calls Start; the tests
 * then drag or jump and compare indices and places. With the usual ten rows of 50 one round is 500
 * long, and positions are reasoned about modulo that length.
 */
using Orvex.UI.LoopScroll;

namespace Orvex.Tests.UI.LoopScroll;

public sealed class LoopListLoopingTests : LoopListTest
{
    public LoopListLoopingTests()
    {
        List.Looping = true;
        List.Margin = 0;
    }

    [Fact]
    public void Above_the_first_item_comes_the_last_and_after_the_last_the_first()
    {
        Start(10);
        Drag(200, 300, 200, 200);
        // Dragging back past the start gives a negative distance: the 100 above item 0 hold items
        // 8 and 9, so the first shown index is greater than the last.
        Assert.Equal(-100, List.ScrollDistance, 2);
        Assert.Equal((8, 3), (List.FirstShownIndex, List.LastShownIndex));
        Near(new Rect(0, 250, 200, 50), InView(List.GetShownItem(8)!), 1e-2f);
        Near(new Rect(0, 300 - 100 - 50, 200, 50), InView(List.GetShownItem(0)!), 1e-2f);

        List.ScrollTo(9, 1f);
        Assert.Equal((4, 9), (List.FirstShownIndex, List.LastShownIndex));
        // Item 9 at the view's end means the view covers 200 to 500 of the round; 100 further on
        // it covers 300 to 600, which is items 6 to 9 and then 0 and 1.
        Drag(200, 200, 200, 300);
        Assert.Equal((6, 1), (List.FirstShownIndex, List.LastShownIndex));
        Near(new Rect(0, 0, 200, 50), InView(List.GetShownItem(1)!), 1e-2f);
    }

    [Fact]
    public void A_long_ride_round_and_round_keeps_the_content_near_its_start()
    {
        Start(10);
        int[] firsts = new int[40];
        for (int i = 0; i < 40; i++)
        {
            Drag(200, 120, 200, 380, steps: 4);
            // The second drag ends 520 in, which is 20 into the next round, so item 0 is first
            // again.
            firsts[i] = List.FirstShownIndex;
            // The content may stray at most one round from its start, however far the drags add
            // up.
            Assert.InRange(List.ScrollDistance, -500, 500);
        }
        // Each drag moves 260: 5.2 items further on.
        Assert.Equal(Enumerable.Range(1, 40).Select(i => (int)(i * 5.2f) % 10), firsts);
        Assert.True(List.MadeItemCount <= 8, $"{List.MadeItemCount} items made");
    }

    [Fact]
    public void A_list_shorter_than_its_view_shows_its_items_more_than_once()
    {
        Start(3);
        // Shown keeps one item per index and would hide the repeats, so the content's children are
        // read directly.
        List<int> shown = Enumerable.Range(0, Content.ChildCount)
            .Select(i => Content.GetChild(i).SceneObject)
            .Where(o => o.ActiveSelf && o.GetComponent<LoopListItem>() is { Index: >= 0 })
            .Select(o => o.GetComponent<LoopListItem>()!.Index)
            .Order()
            .ToList();
        Assert.Equal([0, 0, 1, 1, 2, 2], shown);
        // Three rows make 150, half the view, and the fill is asked separately for each appearance
        // of an index.
        Assert.Equal([0, 1, 2, 0, 1, 2], Filled);
    }

    [Fact]
    public void Scroll_to_takes_the_nearest_way_round()
    {
        Start(10);
        List.ScrollTo(9);
        // Item 9 lies 450 ahead or 50 back, so the list goes back.
        Assert.Equal(-50, List.ScrollDistance, 2);
        List.ScrollTo(2);
        Assert.Equal(100, List.ScrollDistance, 2);
    }

    [Fact]
    public void Looping_has_no_ends_to_reach_and_turning_it_off_brings_them_back()
    {
        int ends = 0;
        // Both callbacks share one counter and are set before Start, since a list without looping
        // can reach its end while it is being started.
        List.OnReachEnd = _ => ends++;
        List.OnReachStart = _ => ends++;
        Start(4);
        Drag(200, 300, 200, 150);
        Assert.Equal(0, ends);

        List.Looping = false;
        List.RefreshAllShownItems();
        Assert.Equal(Orvex.UI.MovementType.Elastic, Scroll.MovementType);
        Assert.Equal(0, List.ScrollDistance);
        // Four rows are 200 long in a view of 300, so the end is reached as soon as looping is
        // off.
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_looping_grid_wraps_by_lines_and_starts_each_round_on_a_new_line()
    {
        Template("Cell", new Vector2(40, 50));
        TemplateOf = _ => "Cell";
        List.GridCount = 3;
        Start(7);
        // Lines of 50: 0 1 2 | 3 4 5 | 6 | 0 1 2 | 3 4 5 | 6 fill the view of 300.
        ILookup<int, Rect> places = Enumerable.Range(0, Content.ChildCount)
            .Select(i => Content.GetChild(i).SceneObject)
            .Where(o => o.ActiveSelf && o.GetComponent<LoopListItem>() is { Index: >= 0 })
            .Select(o => o.GetComponent<LoopListItem>()!)
            .ToLookup(item => item.Index, InView);
        // One round is three lines, 150 long, so each item appears twice, 150 apart. Item 6 has a
        // line to itself, and item 0 follows on the next line, not beside it.
        Assert.Equal([150f, 0f], places[6].Select(r => MathF.Round(r.Y)).OrderDescending());
        Assert.Equal([250f, 100f], places[0].Select(r => MathF.Round(r.Y)).OrderDescending());
        Assert.All(places[0], r => Assert.Equal(0, r.X, 2));
        Assert.All(places[5], r => Assert.Equal(200f * 2 / 3, r.X, 2));
    }
}
